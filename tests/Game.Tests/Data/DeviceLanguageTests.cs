/*
 * Sets the thread's UI culture, lets Localisation download the matching language and compares the
 * texts in both the table and ViewResources. The constructor publishes a small table under version
 * 3, in which "shop" has no German text and no row has a Japanese one, so the fallback can be
 * seen. Dispose puts the culture back.
 */
using System.Globalization;
using Ostrelan.Platform.Views;

namespace Ostrelan.Game.Tests.Data;

/// <summary>The texts follow the device's language through a download from the local services.</summary>
public sealed class DeviceLanguageTests : DataHostTest
{
    /// <summary>
    /// Captured during construction, before a test changes the culture.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentUICulture;

    public DeviceLanguageTests()
    {
        WriteDataVersions("""[ { "client": "44.0", "data": "3", "bundles": "b3" } ]""");
        // The folder name must equal the "data" value above, or the download finds nothing.
        WriteContent("json/3/localisation.json", """
            [ { "key": "play", "default": "Play", "english": "Play", "german": "Spielen" },
              { "key": "shop", "default": "Shop", "english": "Shop" } ]
            """);
        FetchDataVersions();
    }

    public override void Dispose()
    {
        CultureInfo.CurrentUICulture = _culture;
        base.Dispose();
    }

    /// <summary>
    /// Waits for the whole routine and not for texts.IsDone, since a failed language is followed by
    /// a second attempt in English.
    /// </summary>
    private void DownloadDeviceLanguage(Localisation texts)
    {
        bool done = false;
        Host.StartCoroutine(Then(texts.DownloadDeviceLanguage(), () => done = true));
        RunUntil(() => done);
    }

    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action done)
    {
        // Passes on every yielded value so the host still waits as the routine asks, and signals
        // only once it has run out.
        while (routine.MoveNext())
            yield return routine.Current;
        done();
    }

    [Theory]
    // device culture, column read, the two texts
    [InlineData("de-DE", "german", "Spielen", "Shop")]
    [InlineData("de-AT", "german", "Spielen", "Shop")]
    [InlineData("en-GB", "english", "Play", "Shop")]
    [InlineData("ja-JP", "japanese", "Play", "Shop")]
    public void The_device_language_chooses_the_column_and_a_missing_one_falls_back_to_the_default(string culture, string language, string play, string shop)
    {
        // Must be set before the download, which reads it. The region does not matter: de-AT gives
        // german just like de-DE.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        var texts = new Localisation();
        DownloadDeviceLanguage(texts);

        // The language is recorded even when its column is missing: ja-JP reports japanese but
        // shows the default texts.
        Assert.Equal(language, texts.Language);
        Assert.Equal((play, shop), (texts.GetString("play", "?"), texts.GetString("shop", "?")));
        Assert.Equal((play, shop), (ViewResources.Text("play"), ViewResources.Text("shop")));
    }

    [Fact]
    public void A_failed_download_keeps_the_language_and_texts_in_place()
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
        var texts = new Localisation();
        DownloadDeviceLanguage(texts);
        // A new data version whose table the services lack: the download fails, in French and again in English.
        WriteDataVersions("""[ { "client": "44.0", "data": "4", "bundles": "b4" } ]""");
        FetchDataVersions();

        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("fr-FR");
        DownloadDeviceLanguage(texts);

        Assert.True(texts.HadError);
        // Still german although the device now asks for French, so language and texts keep
        // matching.
        Assert.Equal("german", texts.Language);
        Assert.Equal("Spielen", ViewResources.Text("play"));
    }
}
