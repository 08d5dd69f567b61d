/*
 * Runs the client as a whole with its service addresses pointing at a closed local port and steers
 * it through an input script that presses keys and buttons, takes screenshots and writes log
 * marks. The test then judges the run from outside, by exit code, by which marks reached the
 * output and by how much the pictures differ.
 */
using System.Net;
using System.Net.Sockets;

namespace Ostrelan.Client.Tests.UI;

/// <summary>
/// The loading screen in a window with the services out of reach: it keeps trying the settings file; Escape asks
/// whether to quit, the question's "×" closes it and the game goes on, and the quit button ends the client.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LoadingScreenWindowTests
{
    [SkippableFact]
    public void Escape_asks_to_quit_the_cross_closes_the_question_and_its_quit_button_ends_the_client()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-loading-window-");
        // Port 0 lets the system pick a free port. Stopping the listener leaves an address where
        // nothing listens, so connections are refused at once instead of timing out.
        using (var closed = new TcpListener(IPAddress.Loopback, 0))
        {
            closed.Start();
            string nowhere = "http://127.0.0.1:" + ((IPEndPoint)closed.LocalEndpoint).Port;
            closed.Stop();
            client.Environment["OSTRELAN_STATIC_HOST"] = nowhere;
            client.Environment["OSTRELAN_DATA_SERVICE"] = nowhere + "/v3";
        }

        string loading = Path.Combine(client.Root, "loading.png"), asked = Path.Combine(client.Root, "asked.png"), closedShot = Path.Combine(client.Root, "closed.png");
        string script = Path.Combine(client.Root, "quit.txt");
        // The last mark is a trap: it is logged five seconds after the quit button is pressed, so
        // it appears in the output only if the client failed to end.
        File.WriteAllText(script, string.Join('\n',
            "wait-log Loading: CHECKING GAME VERSION... (2)",
            "frames 10",
            "shot " + loading,
            "key Escape 0.1",
            "seconds 1",
            "shot " + asked,
            "press-on Close Button",
            "release",
            "seconds 1",
            "shot " + closedShot,
            "log cross pressed",
            "key Escape 0.1",
            "seconds 1",
            "press-on Right Button",
            "release",
            "seconds 5",
            "log still running") + "\n");

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(120), "--input-script", script);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        Assert.Contains("cross pressed", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("still running", stdout, StringComparison.Ordinal);
        foreach (string shot in new[] { loading, asked, closedShot })
            Assert.True(File.Exists(shot) && WindowSmokeTests.Inspect(shot).Colours > 1, "No screenshot " + shot + ": " + stdout);
        // The untouched loading picture is the baseline for both comparisons: the question must
        // change more than 5% of the pixels, and closing it must bring the difference back under
        // 5%, which leaves room for moving parts.
        Assert.True(ClientRun.ShareOfDifferentPixels(loading, asked) > 0.05, "The quit question did not show.");
        Assert.True(ClientRun.ShareOfDifferentPixels(loading, closedShot) < 0.05, "The cross did not close the question.");
    }
}
