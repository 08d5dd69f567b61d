/*
 * Checks how texts are looked up by key and language, and how views and labels follow a language
 * change. The constructor saves Table as the stored localisation data in the test's own directory
 * before any Localisation is used, and the tests then choose a column with SetLanguage. Lookups go
 * through an instance, the static Localisation._, ViewResources or a LocaliseText component, and
 * all must agree.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace Ostrelan.Game.Tests.Data;

public sealed class LocalisationTests : GameTest
{
    /// <summary>
    /// Each row serves one fallback step: "play" has its own German text, "close" has an empty one,
    /// and "shop" has only the default column.
    /// </summary>
    private const string Table = """
        [ { "key": "play", "default": "Play", "english": "Play", "german": "Spielen" },
          { "key": "close", "default": "Close", "english": "Close", "german": "" },
          { "key": "shop", "default": "Shop" } ]
        """;

    public LocalisationTests()
    {
        // The path is set first so that the table saved next lands under TempDir.
        Application.PersistentDataPath = Path.Combine(TempDir, "data");
        VersionedData.Save(Localisation.DataKey, Table, "1");
    }

    public override void Dispose()
    {
        // The path is static and would otherwise carry over into later tests.
        Application.PersistentDataPath = null!;
        base.Dispose();
    }

    /// <summary>
    /// An empty cell counts as missing, so German "close" gives "Close". A language without a
    /// column, like "klingon", reads the default column throughout.
    /// </summary>
    [Theory]
    // language, key, text: the language's column, else "default", else the key itself
    [InlineData("german", "play", "Spielen")]
    [InlineData("german", "close", "Close")]
    [InlineData("German", "shop", "Shop")]
    [InlineData("english", "play", "Play")]
    [InlineData("klingon", "play", "Play")]
    [InlineData("german", "missing_key", "missing_key")]
    public void Texts_fall_back_to_the_default_column_and_then_to_the_key(string language, string key, string text)
    {
        var localisation = new Localisation();
        localisation.SetLanguage(language);
        Assert.Equal(text, localisation.GetString(key, key));
        // ViewResources.Text gets no Localisation, so the language set on this new instance has to
        // reach it by itself.
        Assert.Equal(text, ViewResources.Text(key));
        Assert.Equal("fallback", localisation.GetString("missing_key", "fallback"));
    }

    [Fact]
    public void Views_and_labels_follow_a_change_of_language()
    {
        var localisation = Localisation.Instance;
        localisation.SetLanguage("english");
        var field = new ViewField<string>(string.Empty);
        using var binding = ViewResources.BindText(field, "play");

        var label = new SceneObject("label");
        // Both objects stay inactive while they are built, so the key is set and the language
        // changed before their components become active.
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        text.Content = "scene text";
        var keyed = label.AddComponent<LocaliseText>();
        keyed.key = "play";
        var unkeyed = new SceneObject("plain");
        unkeyed.SetActive(false);
        var plain = unkeyed.AddComponent<Text>();
        plain.Content = "scene text";
        unkeyed.AddComponent<LocaliseText>();

        // The field was bound under English and must update through its binding; the label picks
        // up German when it is activated afterwards.
        localisation.SetLanguage("german");
        label.SetActive(true);
        unkeyed.SetActive(true);

        Assert.Equal("Spielen", field.Value);
        Assert.Equal("Spielen", text.Content);
        // A LocaliseText without a key leaves the scene's own text alone.
        Assert.Equal("scene text", plain.Content);
        Assert.Equal("Spielen", Localisation._("play"));
        Assert.Equal("nothing", Localisation._("nothing"));
    }

    [Fact]
    public void A_duplicate_key_fails_the_load_and_keeps_the_texts()
    {
        var localisation = new Localisation();
        localisation.SetLanguage("german");
        Assert.Throws<InvalidDataException>(() => localisation.Load(VeskCo.Utils.PlainJson.Decode("""[ { "key": "a", "german": "x" }, { "key": "a" } ]""")!));
        Assert.Equal("Spielen", localisation.GetString("play", "play"));
    }
}
