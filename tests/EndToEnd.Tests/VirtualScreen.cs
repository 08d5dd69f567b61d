namespace Ostrelan.EndToEnd.Tests;

/// <summary>The window tests need a screen: a virtual one under CI (xvfb-run), else they are skipped.</summary>
internal static class VirtualScreen
{
    public static void Require()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Assert.Fail("No display to open the game window on; CI must run the tests under a virtual screen (xvfb-run).");
        Skip.If(true, "No display available.");
    }
}
