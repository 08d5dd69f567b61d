/*
 * Checks asynchronous work that finishes on a later engine step, namely scene loads and the
 * unused-asset sweep, and also which addresses Application.OpenURL passes on. Scene builders and
 * the URL opener are replaced by small recorders, so each test sees exactly what was run.
 */
namespace Ostrelan.Platform.Tests.Core;

/// <summary>A scene load held back until it is allowed, the loads behind it, and the unused-asset sweep.</summary>
public sealed class HeldSceneLoadTests : EngineTest
{
    [Fact]
    public void A_held_load_lands_only_once_allowed_and_holds_the_loads_requested_after_it()
    {
        var built = new List<string>();
        SceneManager.Register("Next", _ => built.Add("Next"));
        SceneManager.Register("After", _ => built.Add("After"));
        SceneManager.Register("Here", _ => new SceneObject("here"));
        SceneManager.LoadSceneNow("Here");

        var next = SceneManager.LoadSceneAsync("Next");
        next.AllowSceneActivation = false;
        // Requested while the first load is held, so it has to wait in line although nothing holds
        // it back itself.
        var after = SceneManager.LoadScene("After", LoadSceneMode.Additive);
        for (int i = 0; i < 5; i++)
            EngineLoop.Step(1f / 60f);

        Assert.Empty(built);
        Assert.Equal("Here", SceneManager.ActiveScene.Name);
        // A held load stops at 0.9 and reaches 1 only after it lands, so 1 is no signal for
        // allowing it.
        Assert.Equal(0.9f, next.Progress);
        Assert.False(next.IsDone || after.IsDone);

        next.AllowSceneActivation = true;
        // A single step lands both loads, in the order requested. The additive one leaves "Next"
        // as the active scene.
        EngineLoop.Step(1f / 60f);

        Assert.Equal(["Next", "After"], built);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        Assert.True(next.IsDone && after.IsDone);
        Assert.Equal(1f, next.Progress);
    }

    [Fact]
    public void Unloading_unused_assets_ends_in_the_next_frame()
    {
        var op = Resources.UnloadUnusedAssets();
        Assert.False(op.IsDone);
        EngineLoop.Step(1f / 60f);
        Assert.True(op.IsDone);
    }

    /// <summary>
    /// Only absolute http and https addresses pass, with the scheme in any letter case. Other
    /// schemes, bare paths, option-like text, an unescaped space and empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.veskco.ostrelan", true)]
    [InlineData("http://127.0.0.1:24030/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("--help", false)]
    [InlineData("/password_reset", false)]
    [InlineData("password_reset", false)]
    [InlineData("HTTPS://Example.com/Reset", true)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        var seen = new List<Uri>();
        // Stands in for the browser and reports success, so a refused address must both return
        // false and leave this list empty.
        Application.UrlOpener = uri =>
        {
            seen.Add(uri);
            return true;
        };

        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }
}
