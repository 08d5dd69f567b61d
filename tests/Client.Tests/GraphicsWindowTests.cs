using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// The practice match in a window under the graphics presets a player stores: low draws the world at half size
/// without shadows, very high at full size with them; the map's fog (two-colour on low, the look-up fog on very
/// high) veils the distance and leaves the near ground as it is.
/// </summary>
public sealed class GraphicsWindowTests
{
    private static string ThirdPerson(ClientRun client, string name, int preset, params string[] extra)
    {
        string data = Path.Combine(client.Root, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"format\":1,\"int\":{\"setting:v2:PlayerQualityLevel\":" + preset + "},\"float\":{},\"string\":{}}");
        string shots = Path.Combine(client.Root, name + "-shots");
        string script = Path.Combine(client.Root, "confirm.txt");
        File.WriteAllText(script, "frames 3\nkey Return 0.1\n");
        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(180), data,
            ["--practice", "--frames", "600", "--mode-shots", shots, "--input-script", script, .. extra]);
        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        string shot = Path.Combine(shots, "ThirdPerson.png");
        Assert.True(File.Exists(shot), "No third-person view was saved: " + stdout);
        Assert.True(WindowSmokeTests.Inspect(shot).Colours > 1, name + " shows a single colour.");
        return shot;
    }

    [SkippableFact]
    public void Low_and_very_high_draw_the_same_match_differently_and_both_fogs_veil_only_the_distance()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-graphics-");
        string low = ThirdPerson(client, "low", 0);
        string veryHigh = ThirdPerson(client, "very-high", 3);
        string lowWithoutFog = ThirdPerson(client, "low-no-fog", 0, "--fog-off");
        string veryHighWithoutFog = ThirdPerson(client, "very-high-no-fog", 3, "--fog-off");

        double presets = ClientRun.ShareOfDifferentPixels(low, veryHigh);
        Assert.True(presets is > 0.005 and < 0.6, $"Low and very high differ in {presets:P1} of the picture.");

        // The horizon band holds the far buildings, which the fog greys; the bottom strip is the near ground.
        double far = Share(low, lowWithoutFog, 0.38, 0.55);
        double near = Share(low, lowWithoutFog, 0.9, 1.0);
        Assert.True(far > 0.05, $"The fog changed only {far:P1} of the distance.");
        Assert.True(near < far / 2, $"The fog changed {near:P1} of the near ground against {far:P1} of the distance.");

        // Very high draws the look-up fog, from the table the map bakes.
        double lookUpFar = Share(veryHigh, veryHighWithoutFog, 0.38, 0.55);
        double lookUpNear = Share(veryHigh, veryHighWithoutFog, 0.9, 1.0);
        Assert.True(lookUpFar > 0.05, $"The look-up fog changed only {lookUpFar:P1} of the distance.");
        Assert.True(lookUpNear < lookUpFar / 2, $"The look-up fog changed {lookUpNear:P1} of the near ground against {lookUpFar:P1} of the distance.");
    }

    // The share of sampled pixels that differ clearly between two screenshots within a band of rows (0 the top).
    private static double Share(string a, string b, double fromTop, double toTop)
    {
        var first = RL.LoadImage(a);
        var second = RL.LoadImage(b);
        try
        {
            int differ = 0, count = 0;
            for (int y = (int)(first.Height * fromTop); y < (int)(first.Height * toTop); y += 2)
            {
                for (int x = 0; x < first.Width; x += 2)
                {
                    var p = RL.GetImageColor(first, x, y);
                    var q = RL.GetImageColor(second, x, y);
                    count++;
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                        differ++;
                }
            }

            return count == 0 ? 0 : (double)differ / count;
        }
        finally
        {
            RL.UnloadImage(first);
            RL.UnloadImage(second);
        }
    }
}
