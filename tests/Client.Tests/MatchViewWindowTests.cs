/*
 * Plays the practice match once in a window, then compares the two pictures the run saves, so a
 * blank view or a view that never changes fails the test.
 */
namespace Ostrelan.Client.Tests;

/// <summary>The practice match in a window: the view shows the map from above, then the soldier from behind.</summary>
public sealed class MatchViewWindowTests
{
    [SkippableFact]
    public void The_overview_and_the_third_person_view_both_draw_the_match_and_differ()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-view-");
        string shots = Path.Combine(client.Root, "shots");
        // Enter answers the practice question.
        string script = Path.Combine(client.Root, "confirm.txt");
        File.WriteAllText(script, "frames 3\nkey Return 0.1\n");
        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(180),
            "--practice", "--frames", "600", "--mode-shots", shots, "--input-script", script);
        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");

        string overview = Path.Combine(shots, "Overview.png"), behind = Path.Combine(shots, "ThirdPerson.png");
        // Checked before the pictures are read, so a missing one fails with the client's own
        // output.
        Assert.True(File.Exists(overview) && File.Exists(behind), "A view was not saved: " + stdout);
        Assert.True(WindowSmokeTests.Inspect(overview).Colours > 1, "The overview shows a single colour.");
        Assert.True(WindowSmokeTests.Inspect(behind).Colours > 1, "The third-person view shows a single colour.");
        // Several colours in each picture would not show that the view changed; over a fifth of
        // the compared pixels must differ too.
        Assert.True(ClientRun.ShareOfDifferentPixels(overview, behind) > 0.2, "The overview and the third-person view look alike.");
    }
}
