/*
 * Checks the on-screen joystick and aim area at two levels. The maths classes pass plain numbers
 * to static functions, while TouchControlsTests builds a canvas and sends scripted fingers and
 * keys through Input and the event system. What comes out is read from a recording Soldier, which
 * hears movement as events and receives turns as method calls. Touch and Lift change one finger
 * and then run a frame, so a gesture is a landing followed by moves, in that order. Input.Source,
 * Screen.Dpi and LocalAimTarget are static state that the constructor must set before the first
 * gesture.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Controls;

public sealed class JoystickMathsTests
{
    /// <summary>
    /// The direction is the offset divided by its own length: (-30, -40) is 50 long and gives
    /// (-0.6, -0.8). The run flag compares the length in canvas units, not pixels, so 170 px × 0.5
    /// = 85 still walks under a threshold of 90.
    /// </summary>
    [Theory]
    // offset px, canvas units per px, run threshold → direction x, z, runs
    [InlineData(0f, 0f, 1f, 90f, 0f, 0f, false)] // on the centre: no direction, walking
    [InlineData(90f, 0f, 1f, 90f, 1f, 0f, false)] // exactly on the threshold walks
    [InlineData(90.5f, 0f, 1f, 90f, 1f, 0f, true)] // any farther runs
    [InlineData(0f, 3f, 1f, 90f, 0f, 1f, false)] // no dead zone: a tiny offset is a full direction
    [InlineData(-30f, -40f, 1f, 90f, -0.6f, -0.8f, false)]
    [InlineData(200f, 0f, 0.5f, 90f, 1f, 0f, true)] // 200 px on a screen twice the reference width is 100 units
    [InlineData(170f, 0f, 0.5f, 90f, 1f, 0f, false)]
    public void The_offset_gives_a_unit_direction_and_the_run_flag(float x, float y, float unitsPerPixel, float threshold, float dx, float dz, bool runs)
    {
        (Vector3 direction, bool beyond, _) = MovementControls.Evaluate(new Vector2(x, y), unitsPerPixel, threshold);

        Assert.Equal(dx, direction.X, 4);
        Assert.Equal(0f, direction.Y);
        Assert.Equal(dz, direction.Z, 4);
        Assert.Equal(runs, beyond);
    }

    /// <summary>
    /// The limit applies to the length and keeps the direction, with a threshold of 90 giving 180.
    /// A zero offset has no direction, so it must come back as zero and not as NaN.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 50f, 0f)]
    [InlineData(270f, 0f, 180f, 0f)] // three thresholds away: held at two
    [InlineData(0f, -500f, 0f, -180f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_knob_follows_the_finger_up_to_twice_the_threshold(float x, float y, float kx, float ky)
    {
        Vector2 knob = MovementControls.KnobPosition(new Vector2(x, y), 90f);

        Assert.Equal(kx, knob.X, 3);
        Assert.Equal(ky, knob.Y, 3);
    }
}

public sealed class AimMathsTests
{
    private const float Dpi = 100f;
    private const float Width = 1280f;

    /// <summary>
    /// Equal last and current deltas blend to themselves, so the later rows show acceleration
    /// alone. The smoothed value is returned before acceleration: 400 stays 400, while its turn is
    /// held at 320 × 0.45 = 144°. At 40 px the turn is 40 × 3.2 × 0.45 = 57.6°.
    /// </summary>
    [Theory]
    // last delta, this delta → smoothed, degrees (sensitivity 1, 100 dpi: 0.45° a pixel before acceleration)
    [InlineData(0f, 10f, 6f, 2.7f)] // smoothed toward the last: 0.4 × 0 + 0.6 × 10
    [InlineData(10f, -10f, -10f, -4.5f)] // a reversal is taken raw
    [InlineData(40f, 40f, 40f, 57.6f)] // 40 px: accelerated × 3.2 to 128 px
    [InlineData(400f, 400f, 400f, 144f)] // accelerated past a quarter of the width: held at 320 px
    [InlineData(-400f, -400f, -400f, -144f)]
    public void A_horizontal_drag_is_smoothed_accelerated_and_clamped(float last, float delta, float smoothed, float degrees)
    {
        (Vector2 s, Vector2 d) = AimPanel.Aim(new Vector2(last, 0f), new Vector2(delta, 0f), Width, Dpi, 1f);

        Assert.Equal(smoothed, s.X, 3);
        Assert.Equal(degrees, d.X, 3);
        Assert.Equal(0f, d.Y);
    }

    /// <summary>
    /// Vertical drags gain less than horizontal ones: 40 px counts as 80, so 80 × 0.45 = 36°,
    /// against 57.6° for the same distance sideways.
    /// </summary>
    [Theory]
    [InlineData(20f, 9f)] // vertical accelerates only past 20 px: 20 × 0.45
    [InlineData(40f, 36f)] // × 2
    public void A_vertical_drag_accelerates_past_its_own_clamp(float delta, float degrees)
    {
        (_, Vector2 d) = AimPanel.Aim(new Vector2(0f, delta), new Vector2(0f, delta), Width, Dpi, 1f);

        Assert.Equal(degrees, d.Y, 3);
    }

    [Fact]
    public void Sensitivity_and_density_scale_the_turn_per_inch()
    {
        (_, Vector2 slow) = AimPanel.Aim(new Vector2(10f, 0f), new Vector2(10f, 0f), Width, 200f, 0.7f);

        // Ten pixels at 200 dpi are 0.05 inch, so 45° an inch at sensitivity 0.7 gives 1.575°. The
        // drag is short enough that acceleration plays no part.
        Assert.Equal(10f / 200f * 45f * 0.7f, slow.X, 4);
    }
}

/// <summary>The touch controls on a 1280 × 720 canvas, driven through the event system by a scripted hand.</summary>
public sealed class TouchControlsTests : GameTest
{
    /// <summary>
    /// Stands in for the player's soldier and keeps what the controls send, so tests can read the
    /// outcome without a game running.
    /// </summary>
    private sealed class Soldier : IAimTarget
    {
        /// <summary>
        /// Kept in arrival order; tests read the last entry for the current state and skip a known
        /// count to look at later entries only.
        /// </summary>
        public readonly List<string> Events = new();
        public Vector3 Direction;
        public float Yaw;
        public float Pitch;

        public bool IsScoped { get; set; }

        public float ScopedAimFactor => 0.5f;

        /// <summary>
        /// Replaces the stored value, unlike AddPitch, which sums. That is why a dropped turn reads
        /// as exactly 0 while the tilt already applied stays.
        /// </summary>
        public void SetPendingYaw(float degrees) => Yaw = degrees;

        public void AddPitch(float degrees) => Pitch += degrees;

        /// <summary>
        /// Subscribes to the joystick's events; without this call Events would stay empty. A Moving
        /// event becomes "run" or "walk" from its threshold flag, so one list shows both order and
        /// pace.
        /// </summary>
        public void AddMovementControls(IMovementControls controls)
        {
            controls.BeginMovement += (_, _) => Events.Add("begin");
            controls.EndMovement += (_, _) => Events.Add("end");
            controls.Moving += (_, e) =>
            {
                Direction = e.Direction;
                Events.Add(e.BeyondThreshold ? "run" : "walk");
            };
        }
    }

    private readonly ScriptedInput _hand = new();
    private readonly Soldier _soldier = new();
    private readonly MovementControls _controls;

    /// <summary>
    /// The input source, density and canvas are in place before the controls are created, and the
    /// soldier is set before the first frame. At 1280 × 720 one canvas unit equals one pixel, which
    /// lets the tests use the same numbers for both.
    /// </summary>
    public TouchControlsTests()
    {
        Input.Source = _hand;
        Screen.Dpi = 100f;
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        _controls = TouchControls.Create(canvas.Transform);
        LocalAimTarget.Set(_soldier);
        Frame();
    }

    /// <summary>
    /// Serves for landing and for moving: the first call for a finger presses it, later ones drag
    /// it until Lift. The frame is what lets the event system see the change.
    /// </summary>
    private void Touch(int finger, float x, float y)
    {
        _hand.SetTouch(finger, new Vector2(x, y));
        Frame();
    }

    private void Lift(int finger)
    {
        _hand.ReleaseTouch(finger);
        Frame();
    }

    [Fact]
    public void Keys_held_walk_the_joystick_in_their_direction_and_releasing_them_stops()
    {
        // Keys are turned into a simulated finger over several frames: it lands on the joystick's
        // centre, then sits 72 px out along the diagonal, and only then does the walk reach the
        // soldier. 72 is under the run threshold of 90, so this walks.
        _hand.SetKey(KeyCode.W, true);
        _hand.SetKey(KeyCode.D, true);
        Frame();
        Assert.Equal(new Vector2(256f, 108f), KeyStick.Centre); // the right-handed joystick's place, (0.2, 0.15) of the canvas
        Assert.Equal(1, Input.TouchCount);
        Frame();
        Assert.Equal(new Vector2(256f + 72f * MathF.Sqrt(0.5f), 108f + 72f * MathF.Sqrt(0.5f)), Input.GetTouch(0).Position);
        Frame();

        // An "end" comes before the first "begin". It belongs to the start of the gesture, not to
        // the setup, since a look drag leaves the log empty.
        Assert.Equal(["end", "begin", "walk"], _soldier.Events.Take(3));
        Assert.Equal(MathF.Sqrt(0.5f), _soldier.Direction.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), _soldier.Direction.Z, 3);

        _hand.SetKey(KeyCode.LeftShift, true);
        Frame();
        Assert.Equal("run", _soldier.Events[^1]);

        _hand.SetKey(KeyCode.W, false);
        _hand.SetKey(KeyCode.D, false);
        // Releasing takes two frames to show as an "end", so checking after one would be too
        // early.
        Frame();
        Frame();
        Assert.Equal("end", _soldier.Events[^1]);
    }

    [Fact]
    public void A_cancel_ends_the_movement_at_once_and_the_finger_is_ignored_until_it_lands_again()
    {
        // Landing on the joystick's centre makes the offset the same whether it is measured from
        // the press or from the centre. The last move is 90 px up, exactly on the threshold, so it
        // still walks.
        Touch(0, 256f, 108f);
        Touch(0, 256f, 168f);
        Touch(0, 256f, 198f);
        Assert.Equal("walk", _soldier.Events[^1]);
        Assert.Equal(1f, _soldier.Direction.Z, 3);

        EventSystem.Current.CancelAll();
        Assert.Equal("end", _soldier.Events[^1]);
        // Taken after the cancel's own "end", so the check below looks only at what the still-held
        // finger adds.
        int count = _soldier.Events.Count;
        Touch(0, 366f, 198f);
        Lift(0);
        Assert.DoesNotContain("walk", _soldier.Events.Skip(count));

        Touch(0, 256f, 108f);
        Touch(0, 186f, 108f);
        Touch(0, 176f, 108f);
        Assert.Equal("walk", _soldier.Events[^1]);
        Assert.Equal(-1f, _soldier.Direction.X, 3);
    }

    [Fact]
    public void A_drag_on_the_look_half_turns_and_tilts_and_lifting_drops_the_pending_turn()
    {
        Touch(0, 900f, 300f);
        Touch(0, 920f, 300f);
        Touch(0, 930f, 300f);
        Touch(0, 940f, 310f);

        Assert.True(_soldier.Yaw > 0f);
        Assert.True(_soldier.Pitch > 0f);
        // No movement event may come from a finger that landed on the look half.
        Assert.Empty(_soldier.Events);

        Lift(0);
        Assert.Equal(0f, _soldier.Yaw);
    }

    [Fact]
    public void A_connection_time_out_ends_the_walk_and_the_aim_drag_until_the_fingers_land_again()
    {
        // Finger 1 walks and finger 0 aims at the same time, so a single lost connection has to
        // stop both.
        Touch(1, 256f, 108f);
        Touch(1, 256f, 168f);
        Touch(1, 256f, 178f);
        Touch(0, 900f, 300f);
        Touch(0, 920f, 300f);
        Touch(0, 930f, 300f);
        Assert.Equal("walk", _soldier.Events[^1]);

        LocalFireTarget.LoseConnection();
        Assert.Equal("end", _soldier.Events[^1]);
        Assert.Equal(0f, _soldier.Yaw);
        // Pitch accumulates and is not reset by the time-out, so its value is saved and compared
        // after further moves that go upwards as well as sideways.
        float pitch = _soldier.Pitch;
        Touch(1, 256f, 198f);
        Touch(0, 960f, 330f);
        Touch(0, 990f, 360f);
        Assert.Equal("end", _soldier.Events[^1]);
        Assert.Equal((0f, pitch), (_soldier.Yaw, _soldier.Pitch));

        // Only finger 0 is lifted and landed again, which is enough to bring its aim back while
        // finger 1 stays down.
        Lift(0);
        Touch(0, 900f, 300f);
        Touch(0, 920f, 300f);
        Touch(0, 930f, 300f);
        Assert.True(_soldier.Yaw > 0f);
    }

    /// <summary>
    /// Fixed row: the finger is (314, 292) from the centre, 428.79 long; cut to 180 this is
    /// (131.81, 122.58), so the knob sits at (387.81, 230.58). The trailing fixed row turns this
    /// round: the base moves to the finger minus that vector, (438.19, 277.42). Following from the
    /// press gives 570 - 180 = 390.
    /// </summary>
    [Theory]
    // preset, "Static Joystick", "control:enabled:Joystick" → base centre and knob centre while dragging, base shown after
    [InlineData(ControlsPreset.Preset.RightHanded, false, false, 256f, 108f, 387.81f, 230.58f, true)] // fixed
    [InlineData(ControlsPreset.Preset.RightHandedPro, false, true, 300f, 400f, 480f, 400f, false)] // snap: lands under the press
    [InlineData(ControlsPreset.Preset.Custom, true, false, 300f, 400f, 480f, 400f, false)] // snap
    [InlineData(ControlsPreset.Preset.Custom, false, false, 390f, 400f, 570f, 400f, false)] // follow: trails past twice the threshold
    [InlineData(ControlsPreset.Preset.Custom, false, true, 438.19f, 277.42f, 570f, 400f, true)] // fixed, trailing from its place
    public void The_joystick_form_follows_the_stored_preset(ControlsPreset.Preset preset, bool isStatic, bool enabled,
        float baseX, float baseY, float knobX, float knobY, bool shownAfter)
    {
        // The two switches are stored before the preset is saved, and the ring is checked with no
        // frame in between, so the new form must already be in force when SavePreset returns.
        Settings.SetBool(ControlKeys.StaticJoystick, isStatic);
        Settings.SetBool(ControlKeys.EnabledKey(ControlKeys.Joystick), enabled);
        ControlsPreset.SavePreset(preset);
        var ring = _controls.Joystick!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(shownAfter, ring.Enabled);

        Touch(0, 300f, 400f);
        Touch(0, 570f, 400f); // one drag event three run thresholds (90 units) to the right of the press

        Assert.True(ring.Enabled);
        Assert.Equal(new Vector2(baseX, baseY), _controls.Joystick.ScreenBounds.Center, new Vector2Comparer(0.05f));
        Assert.Equal(new Vector2(knobX, knobY), _controls.Handle!.ScreenBounds.Center, new Vector2Comparer(0.05f));
        Assert.Equal("run", _soldier.Events[^1]);

        Lift(0);
        Assert.Equal(shownAfter, ring.Enabled);
        Assert.False(_controls.Handle.SceneObject.ActiveSelf);
        // Whatever the form moved during the drag, the base returns to its resting place when the
        // finger lifts.
        Assert.Equal(new Vector2(256f, 108f), _controls.Joystick.ScreenBounds.Center, new Vector2Comparer(0.05f));
    }

    [Fact]
    public void Running_fades_the_dynamic_buttons_out_and_walking_fades_them_back_in_once()
    {
        var group = _controls.DynamicButtons!;
        Touch(0, 256f, 108f);
        Touch(0, 256f, 168f);
        Assert.Equal(1f, group.Alpha);

        Touch(0, 256f, 238f);
        // Interaction goes off as soon as running starts, before the fade is over, so half-faded
        // buttons take no presses.
        Assert.False(group.Interactable);
        var pictures = _controls.Handle!.SceneObject.GetComponent<JoystickImageSelector>()!;
        Assert.True(pictures.RunningImage!.Enabled && !pictures.WalkingImage!.Enabled);
        for (int i = 0; i < 30; i++)
            Frame();
        Assert.Equal(0f, group.Alpha);

        Touch(0, 256f, 178f);
        Assert.True(group.Interactable);
        // Alpha is sampled twice during the fade in. A restart on the second walk event would hold
        // the value back, so the second sample must be at least 0.2 higher and the fade must
        // finish within a further 0.2 s.
        Frame(0.1f);
        float partly = group.Alpha;
        Touch(0, 256f, 183f); // walking again must not restart the fade
        Frame(0.1f);
        Assert.InRange(partly, 0.2f, 0.5f);
        Assert.InRange(group.Alpha, partly + 0.2f, 1f);
        Frame(0.2f);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// Compares by distance because the expected centres are rounded to two decimals.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, and a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_focus_change_or_pause_restarts_the_aim_drag_and_a_forced_stop_holds_until_the_finger_lands_again()
    {
        var aim = SceneObject.FindObjectOfType<AimPanel>()!;
        Touch(0, 900f, 300f);
        Touch(0, 920f, 300f);
        Touch(0, 930f, 300f);
        Assert.True(_soldier.Yaw > 0f);

        Application.NotifyFocus(false);
        Assert.Equal(0f, _soldier.Yaw);
        Touch(0, 1100f, 300f); // the finger's jump while away turns nothing: a new drag starts there
        Assert.Equal(0f, _soldier.Yaw);
        // Pausing restarts the drag once more, so the move to 1110 only sets a new starting point
        // and the one to 1120 is the first to turn.
        Application.NotifyPause(true);
        Touch(0, 1110f, 300f);
        Assert.Equal(0f, _soldier.Yaw);
        Touch(0, 1120f, 300f);
        Assert.True(_soldier.Yaw > 0f);

        // Stricter than a focus change: moving on does not start a new drag, and the finger has to
        // lift and land first.
        aim.ForceStopAim();
        Assert.Equal(0f, _soldier.Yaw);
        Touch(0, 1130f, 300f);
        Touch(0, 1140f, 300f);
        Assert.Equal(0f, _soldier.Yaw);
        Lift(0);
        Touch(0, 900f, 300f);
        Touch(0, 920f, 300f);
        Touch(0, 930f, 300f);
        Assert.True(_soldier.Yaw > 0f);
    }

    [Fact]
    public void A_second_finger_on_the_movement_half_cannot_end_the_first_finger_s_walk()
    {
        Touch(0, 256f, 108f);
        Touch(0, 256f, 168f);
        Touch(2, 400f, 300f);
        Touch(2, 450f, 300f);
        Lift(2);
        // The first entry is skipped because a gesture opens with an "end"; a later one would mean
        // that finger 2 had stopped finger 0.
        Assert.DoesNotContain("end", _soldier.Events.Skip(1));

        Touch(0, 256f, 178f);
        Assert.Equal("walk", _soldier.Events[^1]);
        Lift(0);
        Assert.Equal("end", _soldier.Events[^1]);
    }

    [Fact]
    public void While_scoped_the_turn_is_slowed_by_the_soldier_s_factor()
    {
        Touch(0, 900f, 300f);
        Touch(0, 920f, 300f);
        Touch(0, 930f, 300f);
        // Both drags use the same points, so acceleration and smoothing match and the scope factor
        // is the only difference. Lifting in between clears the pending turn.
        float open = _soldier.Yaw;
        Lift(0);

        _soldier.IsScoped = true;
        Touch(0, 900f, 300f);
        Touch(0, 920f, 300f);
        Touch(0, 930f, 300f);

        Assert.Equal(open * 0.5f, _soldier.Yaw, 4);
    }
}
