/*
 * Checks the texts and colours that ViewResources hands to bound fields, and the reading of key
 * and value pairs by CustomViewData. A binding writes its field when it is made and again whenever
 * the language or the entry changes, until it is disposed. The resources are reached through
 * static members, so the language set by one step holds for those after it.
 */
using Ostrelan.Platform.Views;

namespace Ostrelan.Platform.Tests.Views;

public sealed class ResourceAndDataTests : EngineTest
{
    [Fact]
    public void Bound_texts_follow_the_language_and_fall_back_to_the_shared_value()
    {
        var txt = ViewResources.Dictionary(ViewResources.Texts);
        txt.Set("main_quit_title", "Quit?", "English");
        txt.Set("main_quit_title", "Beenden?", "German");
        // Stored without a language, this is the value used in English and German alike.
        txt.Set("ok", "OK");
        ViewResources.Language = "English";
        var title = new ViewField<string>("");
        var ok = new ViewField<string>("");
        using var bindTitle = ViewResources.BindText(title, "main_quit_title");
        using var bindOk = ViewResources.BindText(ok, "ok");
        Assert.Equal(("Quit?", "OK"), (title.Value, ok.Value));

        ViewResources.Language = "German";
        Assert.Equal(("Beenden?", "OK"), (title.Value, ok.Value));

        txt.Set("main_quit_title", "Spiel beenden?", "German");
        Assert.Equal("Spiel beenden?", title.Value);

        // Once disposed, the binding no longer writes, so the title keeps its German text in
        // English. The using declaration disposes it again at the end, which must do no harm.
        bindTitle.Dispose();
        ViewResources.Language = "English";
        Assert.Equal("Spiel beenden?", title.Value);
        Assert.Equal("missing_key", ViewResources.Text("missing_key"));
    }

    [Fact]
    public void Colours_are_read_from_html_texts_and_bad_ones_are_left_out()
    {
        var colors = ViewResources.Dictionary(ViewResources.Colors);
        colors.Set("red", "#F03C3CFF");
        colors.Set("broken", "reddish");
        var field = new ViewField<Color>(Color.White);
        using var _ = ViewResources.BindColor(field, "broken");

        // F0 is 240 and 3C is 60.
        Assert.Equal(Color.FromBytes(240, 60, 60), ViewResources.Color("red"));
        Assert.Null(ViewResources.Color("broken"));
        Assert.Null(ViewResources.Color("absent"));
        Assert.Equal(Color.White, field.Value);
    }

    /// <summary>
    /// Blanks around keys and values are trimmed, an empty value is allowed, and whatever follows a
    /// second equals sign is dropped.
    /// </summary>
    [Theory]
    [InlineData(" mode = fast ; count=3 ", "mode=fast;count=3")]
    [InlineData("a=1=2", "a=1")]
    [InlineData("k=", "k=")]
    public void Custom_view_data_reads_pairs_and_writes_them_back(string text, string written)
    {
        Assert.True(CustomViewData.TryParse(text, out var data, out var error), error);
        Assert.Equal(written, data.ToString());
    }

    /// <summary>
    /// A closing semicolon leaves an empty last piece, which is an error. Pairs read before the bad
    /// piece are not kept, and Parse throws FormatException even for null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a=1;")]
    [InlineData("a=1;b")]
    [InlineData("a=1;a=2")]
    [InlineData(null)]
    public void Custom_view_data_fails_whole_on_a_bad_piece(string? text)
    {
        Assert.False(CustomViewData.TryParse(text, out var data, out var error));
        Assert.Empty(data);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Throws<FormatException>(() => CustomViewData.Parse(text!));
    }
}
