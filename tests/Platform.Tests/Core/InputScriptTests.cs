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
    [InlineData("look-at 1 2", "line 1")]
    [InlineData("look-at 1 2 3 0", "line 1")]
    [InlineData("walk-to 1", "line 1")]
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

    // A look whose speed and sense the script does not know, as a game's settings can make it.
    // A look that eases behind the finger turns on after each drag, so a step's effect is seen late.
    [Theory]
    [InlineData(0.2f, 0.2f, 1f)]
    [InlineData(0.05f, -0.08f, 0.25f)]
    [InlineData(-0.6f, 0.3f, 0.5f)]
    public void A_look_at_steers_an_unknown_look_until_the_camera_faces_the_point(float degreesRight, float degreesUp, float ease)
    {
        Screen.SetSize(1000, 500);
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        DragLook look = eye.AddComponent<DragLook>();
        look.Rate = new Vector2(degreesRight, degreesUp);
        look.Ease = ease;
        // Behind and above on the left: a long turn that lifts the finger and puts it back.
        var point = new Vector3(-8f, 3f, -6f);
        PlayToTheEnd("limit 60\nlook-at -8 3 -6 0.05\nlog faced");
        Assert.Contains(Log.Lines, l => l.Message == "faced");
        Vector3 toPoint = Vector3.Normalize(point - eye.Transform.Position);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(eye.Transform.Forward, toPoint), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 0.1f, $"{off} degrees off");
        Assert.False(Input.GetKey(KeyCode.Mouse0));
    }

    [Fact]
    public void A_walk_to_holds_W_while_steering_toward_the_point_and_lets_go_there()
    {
        Screen.SetSize(1000, 500);
        // A body with its camera three metres behind it, as a third-person view follows a soldier.
        var body = new SceneObject("Body");
        DragLook look = body.AddComponent<DragLook>();
        look.Rate = new Vector2(-0.15f, 0.1f);
        look.Speed = 2f;
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.SetParent(body.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0f, 1.5f, -3f);
        // Behind on the right: it turns before it walks, then walks the rest.
        PlayToTheEnd("limit 60\nwalker Body\nwalk-to 6 -9 0.4\nlog there");
        Assert.Contains(Log.Lines, l => l.Message == "there");
        Vector3 at = body.Transform.Position;
        Assert.True(new Vector2(at.X - 6f, at.Z + 9f).Length() <= 0.5f, $"stopped at {at}");
        Assert.False(Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void A_look_at_a_look_that_never_turns_gives_up_at_the_limit()
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        InputScript script = InputScript.Parse("limit 2\nlook-at 0 0 -5\nlog after", out string error)!;
        Assert.True(script is not null, error);
        InputScriptPlayer player = script.Play();

        for (int i = 0; i < 40; i++)
            Frame(0.1f);
        Assert.True(player.Finished);
        Assert.Equal((true, InputScriptPlayer.GaveUpExitCode), (Application.QuitRequested, Application.ExitCode));
        Assert.Contains(Errors, l => l.Contains("line 2: gave up looking at \"0 0 -5\" after 2 s", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.Message == "after");
    }

    // Plays the script at 30 frames a second until it is over, or fails after 100 s of game time.
    private static void PlayToTheEnd(string text)
    {
        InputScript script = InputScript.Parse(text, out string error)!;
        Assert.True(script is not null, error);
        InputScriptPlayer player = script.Play();
        for (int i = 0; i < 3000 && !player.Finished; i++)
            Frame(1f / 30f);
        Assert.True(player.Finished);
    }

    // Turns its camera by touch 0's moves, degrees a pixel right and up, and walks it forward while W is held.
    private sealed class DragLook : Behaviour
    {
        public Vector2 Rate;
        public float Speed;
        public float Ease = 1f;
        private float _yaw;
        private float _pitch;
        private float _shownYaw;
        private float _shownPitch;

        protected internal override void Update()
        {
            foreach (Touch touch in Input.Touches)
            {
                if (touch.FingerId == 0 && touch.Phase == TouchPhase.Moved)
                {
                    _yaw += touch.DeltaPosition.X * Rate.X;
                    _pitch = Math.Clamp(_pitch + touch.DeltaPosition.Y * Rate.Y, -80f, 80f);
                }
            }
            _shownYaw += (_yaw - _shownYaw) * Ease;
            _shownPitch += (_pitch - _shownPitch) * Ease;
            Transform.Rotation = Rotations.Euler(-_shownPitch, _shownYaw, 0f);
            if (Input.GetKey(KeyCode.W))
            {
                Vector3 ahead = Transform.Forward with { Y = 0f };
                Transform.Position += Vector3.Normalize(ahead) * Speed * Time.DeltaTime;
            }
        }
    }
}
