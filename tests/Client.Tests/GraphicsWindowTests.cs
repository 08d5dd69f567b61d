using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// The practice match in a window under the graphics presets a player stores: low draws the world at half size
/// without shadows, very high at full size with them; the map's fog (two-colour on low, the look-up fog on very
/// high) veils the distance and leaves the near ground as it is.
/// </summary>
public sealed class GraphicsWindowTests
{
    private static string ThirdPerson(ClientRun client, string script, string name, int preset, params string[] extra)
    {
        string data = Path.Combine(client.Root, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"format\":1,\"int\":{\"setting:v2:PlayerQualityLevel\":" + preset + "},\"float\":{},\"string\":{}}");
        string shots = Path.Combine(client.Root, name + "-shots");
        // Four clients share the cores at once under software GL: the limit allows for it.
        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(480), data,
            ["--practice", "--frames", "600", "--mode-shots", shots, "--input-script", script, .. extra]);
        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        string shot = Path.Combine(shots, "ThirdPerson.png");
        Assert.True(File.Exists(shot), "No third-person view was saved: " + stdout);
        return shot;
    }

    [SkippableFact]
    public async Task Low_and_very_high_draw_the_same_match_differently_and_both_fogs_veil_only_the_distance()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-graphics-");
        string script = Path.Combine(client.Root, "confirm.txt");
        File.WriteAllText(script, "frames 3\nkey Return 0.1\n");
        // The four runs count frames, not time, and keep their own folders: they play side by side.
        string[] names = ["low", "very-high", "low-no-fog", "very-high-no-fog"];
        string[] shots = await Task.WhenAll(
            Task.Run(() => ThirdPerson(client, script, names[0], 0)),
            Task.Run(() => ThirdPerson(client, script, names[1], 3)),
            Task.Run(() => ThirdPerson(client, script, names[2], 0, "--fog-off")),
            Task.Run(() => ThirdPerson(client, script, names[3], 3, "--fog-off")));
        (string low, string veryHigh, string lowWithoutFog, string veryHighWithoutFog) = (shots[0], shots[1], shots[2], shots[3]);
        for (int i = 0; i < shots.Length; i++)
            Assert.True(WindowSmokeTests.Inspect(shots[i]).Colours > 1, names[i] + " shows a single colour.");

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
