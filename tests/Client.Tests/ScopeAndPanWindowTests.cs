using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// Practice in a window, played by a script: the view looks past the soldier's shoulder, the panning area swings
/// it round him and back, and the scope button zooms under the vignette on a click but not on a drag.
/// </summary>
public sealed class ScopeAndPanWindowTests
{
    private const string Script =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 1.5
        shot {shots}/behind.png
        press-on Panner
        drag 100 0 10
        seconds 1
        shot {shots}/panned.png
        release
        seconds 2
        shot {shots}/home.png
        press-on Zoom
        release
        seconds 2
        shot {shots}/scoped.png
        press-on Zoom
        drag 80 0 10
        release
        seconds 1
        shot {shots}/dragged.png
        quit 0
        """;

    [SkippableFact]
    public void The_view_clears_the_aim_point_pans_round_the_soldier_and_a_click_on_scope_zooms_under_the_vignette()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-scope-");
        string shots = Path.Combine(client.Root, "shots");
        string script = Path.Combine(client.Root, "scope.txt");
        File.WriteAllText(script, Script.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(180),
            "--practice", "--bot-ahead", "10", "--width", "1280", "--height", "720", "--input-script", script);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        string Shot(string name) => Path.Combine(shots, name + ".png");
        string[] names = ["behind", "panned", "home", "scoped", "dragged"];
        Assert.All(names, n => Assert.True(File.Exists(Shot(n)), n + " was not saved: " + stdout));

        // The soldier's khaki stands left of the screen's centre, and the centre line below the aim is clear of him.
        double centre = Share(Shot("behind"), 610, 450, 670, 700, IsKhaki);
        double left = Share(Shot("behind"), 420, 450, 560, 700, IsKhaki);
        Assert.True(centre < 0.1 && left > 0.3, $"The soldier is not beside the aim point: khaki {centre:0.00} at the centre, {left:0.00} left of it.");

        double panned = ClientRun.ShareOfDifferentPixels(Shot("behind"), Shot("panned"));
        double home = ClientRun.ShareOfDifferentPixels(Shot("behind"), Shot("home"));
        // Much of both views is the same sky, so a swing changes a quarter of the picture or so.
        Assert.True(panned > 0.2, $"The drag on the panning area did not swing the view: {panned:0.00} changed.");
        Assert.True(home < panned / 2, $"The view did not swing home after the release: {home:0.00} still changed, {panned:0.00} panned.");

        Assert.True(ClientRun.ShareOfDifferentPixels(Shot("home"), Shot("scoped")) > 0.2, "The click on SCOPE did not zoom.");
        // The vignette darkens the sides of the scoped view; a drag from the button leaves the scope on.
        double unscopedEdge = EdgeBrightness(Shot("home"));
        foreach (string scoped in new[] { "scoped", "dragged" })
        {
            double edge = EdgeBrightness(Shot(scoped));
            Assert.True(edge < unscopedEdge * 0.8, $"No vignette in {scoped}: edge brightness {edge:0} against {unscopedEdge:0} unscoped.");
        }
    }

    private static bool IsKhaki(Raylib_cs.Color p) => p.R > 100 && p.R > p.G && p.G > p.B && p.R - p.B > 40;

    private static double EdgeBrightness(string path) =>
        (Mean(path, 0, 200, 40, 320) + Mean(path, 1240, 200, 1280, 320)) / 2;

    private static double Share(string path, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test) =>
        Over(path, x0, y0, x1, y1, p => test(p) ? 1 : 0);

    private static double Mean(string path, int x0, int y0, int x1, int y1) =>
        Over(path, x0, y0, x1, y1, p => (p.R + p.G + p.B) / 3.0);

    private static double Over(string path, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, double> value)
    {
        var image = RL.LoadImage(path);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            double sum = 0;
            int count = 0;
            for (int y = y0; y < y1; y += 2)
            {
                for (int x = x0; x < x1; x += 2)
                {
                    sum += value(RL.GetImageColor(image, x, y));
                    count++;
                }
            }
            return sum / count;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
