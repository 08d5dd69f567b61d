namespace Ostrelan.Client.Tests;

/// <summary>
/// Practice in a window, played by a script: the back key does nothing while the soldier lives, the quit button
/// asks first, and confirming leaves the match the way an ended one leaves, restarting into the menu.
/// </summary>
public sealed class QuitWindowTests
{
    private const string Script =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 1.5
        shot {shots}/before.png
        key Escape 0.1
        seconds 1.5
        shot {shots}/escape.png
        log Escape was pressed
        press-on Home Button
        release
        wait-log Asking before quitting the match
        seconds 1.5
        shot {shots}/question.png
        press-on Right Button
        release
        wait-log Restarting into the menu
        quit 0
        """;

    [SkippableFact]
    public void Escape_is_inert_in_practice_and_the_quit_button_asks_then_leaves_the_match()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-quit-");
        string shots = Path.Combine(client.Root, "shots");
        string script = Path.Combine(client.Root, "quit.txt");
        File.WriteAllText(script, Script.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(180),
            "--practice", "--width", "1280", "--height", "720", "--input-script", script);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        int escape = stdout.IndexOf("Escape was pressed", StringComparison.Ordinal);
        int asked = stdout.IndexOf("Asking before quitting the match", StringComparison.Ordinal);
        int leaving = stdout.IndexOf("Leaving the match at the player's request", StringComparison.Ordinal);
        int restart = stdout.IndexOf("Restarting into the menu", StringComparison.Ordinal);
        Assert.True(escape >= 0 && asked > escape && leaving > asked && restart > leaving, "Escape asked, or the button did not ask before leaving for the menu: " + stdout);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(stdout, "Leaving the match at the player's request"));

        string Shot(string name) => Path.Combine(shots, name + ".png");
        // The question dims the whole match; Escape changed little (the soldier breathes, nothing more).
        double afterEscape = ClientRun.ShareOfDifferentPixels(Shot("before"), Shot("escape"));
        double question = ClientRun.ShareOfDifferentPixels(Shot("before"), Shot("question"));
        Assert.True(question > 0.5, $"The quit question did not show: {question:0.00} of the picture changed.");
        Assert.True(afterEscape < question / 3, $"Escape changed the screen in practice: {afterEscape:0.00} against {question:0.00} for the question.");
    }
}
