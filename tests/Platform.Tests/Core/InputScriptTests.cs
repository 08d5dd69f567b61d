using System.Numerics;

namespace Ostrelan.Platform.Tests.Core;

/// <summary>Input scripts: what they refuse, and that the game reads a played script as it reads the devices.</summary>
public sealed class InputScriptTests : EngineTest
{
    [Theory]
    [InlineData("frames 2\n# a comment\n\nkey W 0.5\npress 0.5 0.5\ndrag 10 -4 2\nrelease\nwait-log Game started\nshot a.png\nquit", null)]
    [InlineData("frames two", "line 1")]
    [InlineData("frames 1\nkey Q", "line 2")]
    [InlineData("key-down Hyper", "line 1")]
    [InlineData("press 1.5 0.5", "line 1")]
    [InlineData("drag 10 0 0", "line 1")]
    [InlineData("seconds -1", "line 1")]
    [InlineData("wait-log", "line 1")]
    [InlineData("jump 3", "line 1")]
    [InlineData("frames 1\nrepeat-until-log hit\nframes 1", "line 2")]
    [InlineData("end", "line 1")]
    [InlineData("limit soon", "line 1")]
    public void A_script_reads_every_step_or_names_the_first_line_it_cannot_read(string text, string? fault)
    {
        InputScript? script = InputScript.Parse(text, out string error);
        if (fault is null)
        {
            Assert.True(script is not null, error);
            Assert.Equal(8, script.Steps.Count);
        }
        else
        {
            Assert.Null(script);
            Assert.Contains(fault, error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_played_script_holds_keys_for_game_time_waits_for_log_lines_and_drags_touch_zero_like_a_mouse()
    {
        Screen.SetSize(1000, 500);
        InputScript script = InputScript.Parse(
            "wait-log ready\nkey W 0.5\npress 0.25 0.2\ndrag 30 -6 3\nrelease\n" +
            "repeat-until-log hit\nkey Space 0.1\nend\nlog done", out string error)!;
        Assert.True(script is not null, error);
        InputScriptPlayer player = script.Play();

        for (int i = 0; i < 10; i++)
            Frame(0.1f);
        Assert.False(Input.GetKey(KeyCode.W));
        PlatformLog.Log("the game is ready");

        int held = 0;
        while (!Input.GetKey(KeyCode.Mouse0))
        {
            Frame(0.1f);
            if (Input.GetKey(KeyCode.W))
                held++;
            Assert.True(held < 20, "W was never let go");
        }
        // Half a second of game time at a tenth of a second a frame, and one more frame to let go.
        Assert.InRange(held, 5, 7);
        Touch press = Assert.Single(Input.Touches);
        Assert.Equal((0, TouchPhase.Began, new Vector2(250f, 400f)), (press.FingerId, press.Phase, press.Position));
        Assert.Equal(new Vector2(250f, 400f), Input.MousePosition);

        var moves = new List<Vector2>();
        while (Input.GetKey(KeyCode.Mouse0))
        {
            Frame(0.1f);
            if (Input.Touches.FirstOrDefault() is { Phase: TouchPhase.Moved } move)
                moves.Add(move.DeltaPosition);
        }
        Assert.Equal(Enumerable.Repeat(new Vector2(10f, -2f), 3), moves);

        // The loop taps until its line comes, then goes on.
        int taps = 0;
        for (int i = 0; i < 40; i++)
        {
            Frame(0.1f);
            if (Input.GetKeyDown(KeyCode.Space) && ++taps == 3)
                PlatformLog.Log("a hit");
        }
        Assert.Equal(3, taps);
        Assert.True(player.Finished);
        Assert.Contains(Log.Lines, l => l.Message == "done");
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("limit 2\nwait-log never")]
    [InlineData("limit 2\nrepeat-until-log never\nframes 1\nend")]
    public void A_wait_or_a_loop_that_outlasts_the_limit_ends_the_run_with_an_error_naming_its_line(string text)
    {
        InputScript script = InputScript.Parse(text + "\nlog after", out string error)!;
        Assert.True(script is not null, error);
        InputScriptPlayer player = script.Play();

        for (int i = 0; i < 15; i++)
            Frame(0.1f);
        Assert.False(player.Finished);
        for (int i = 0; i < 10; i++)
            Frame(0.1f);
        Assert.True(player.Finished);
        Assert.Equal((true, InputScriptPlayer.GaveUpExitCode), (Application.QuitRequested, Application.ExitCode));
        Assert.Contains(Errors, l => l.Contains("line 2: gave up waiting for \"never\" after 2 s", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.Message == "after");
    }
}
