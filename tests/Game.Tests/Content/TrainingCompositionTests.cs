/*
 * Checks two parts of the basic training: HudTutorialControls acting on a real MatchHud, and the
 * choice of a bot's soldier in TrainingBots.Pick. The first test calls the controls and reads the
 * resulting state of the HUD's objects. The second sends scripted keys and touches through the
 * input system, frame by frame, to a Walker that notes the movement events it receives.
 * Input.Source, the screen size and the aim target are static, so they are set before the first
 * frame is stepped.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Training;
using static TutorialStageKey;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The basic training's hold on the match canvas's controls, and the soldiers its bots play.</summary>
public sealed class TrainingCompositionTests : GameTest
{
    [Fact]
    public void The_training_locks_and_opens_the_real_controls_shows_hints_and_stores_the_right_handed_layout()
    {
        // Starts from a different layout, so the right-handed one found later must have been
        // stored by RunRightHandedPreset.
        ControlsPreset.SavePreset(ControlsPreset.Preset.LeftHandedPro);
        MatchHud hud = MatchHud.Create();
        hud.SceneObject.SetActive(true);
        var controls = new HudTutorialControls(hud, container: null);
        Graphic aim = hud.Movement!.Transform.Find("Aim Panel")!.SceneObject.GetComponent<Graphic>()!;
        SceneObject scope = hud.Movement.Transform.Find("Dynamic Buttons")!.Find(ControlKeys.Zoom)!.SceneObject;

        controls.SetReceivesTouches(Turn, false);
        controls.SetImageShown(ScopeOut, false);
        // The hint is shown on a button whose own image was just hidden, so hint graphics are left
        // out of the check that the button's graphics are off.
        controls.ShowAnimation(ScopeOut);
        controls.SetReloadEnabled(false);
        controls.HideUnusedHud();
        controls.RunRightHandedPreset();

        Assert.False(aim.RaycastTarget);
        Assert.All(scope.GetComponentsInChildren<Graphic>(includeInactive: true).Where(g => !g.SceneObject.Name.StartsWith("Tutorial Hint", StringComparison.Ordinal)),
            g => Assert.False(g.Enabled));
        Assert.Contains(scope.GetComponentsInChildren<TutorialHintPulse>(includeInactive: true), hint => hint.SceneObject.ActiveSelf);
        Assert.True(hud.Combat!.GunInfo!.Disabled);
        Assert.False(hud.KillFeed!.SceneObject.ActiveSelf);
        Assert.False(hud.Minimap!.SceneObject.ActiveSelf);
        Assert.Equal(ControlsPreset.Preset.RightHanded, ControlsPreset.LoadPreset());

        controls.SetReceivesTouches(Turn, true);
        // Shown through ScopeOut and hidden through ScopeIn: both keys stand for the same button.
        controls.HideAnimation(ScopeIn);
        Assert.True(aim.RaycastTarget);
        Assert.DoesNotContain(scope.GetComponentsInChildren<TutorialHintPulse>(includeInactive: true), hint => hint.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Stands in for the soldier and only records which movement events arrive; the aim members do
    /// nothing.
    /// </summary>
    private sealed class Walker : IAimTarget
    {
        public readonly List<string> Events = new();

        public bool IsScoped => false;

        public float ScopedAimFactor => 1f;

        public void SetPendingYaw(float degrees)
        {
        }

        public void AddPitch(float degrees)
        {
        }

        /// <summary>
        /// Receives the controls once this target is set. The event arguments are dropped, as the
        /// tests only ask whether movement came through.
        /// </summary>
        public void AddMovementControls(IMovementControls controls)
        {
            controls.BeginMovement += (_, _) => Events.Add("begin");
            controls.Moving += (_, _) => Events.Add("move");
        }
    }

    [Fact]
    public void The_movement_lock_holds_the_keys_as_it_holds_a_finger_on_the_move_half()
    {
        var hand = new ScriptedInput();
        Input.Source = hand;
        // A fixed size keeps the finger's start at x 200 well inside the left half, which ends at
        // 640.
        Screen.SetSize(1280, 720);
        MatchHud hud = MatchHud.Create();
        hud.SceneObject.SetActive(true);
        var controls = new HudTutorialControls(hud, container: null);
        controls.RunRightHandedPreset();
        var walker = new Walker();
        LocalAimTarget.Set(walker);
        Frame();

        // Clears the record first, so each check sees only its own walk. The input stays held for
        // five frames, and two more frames after the lift let the release be handled before the
        // next walk.
        void Walk(Action input, Action lift)
        {
            walker.Events.Clear();
            input();
            for (int i = 0; i < 5; i++)
                Frame();
            lift();
            Frame();
            Frame();
        }

        Vector2 finger = new(200f, 300f);
        void Drag()
        {
            // The finger lands and rests for a frame before it moves, so there is a start point to
            // drag from. It then goes up 20 at a time, from y 300 to 380 in four frames.
            hand.SetTouch(0, finger);
            Frame();
            for (int i = 1; i <= 4; i++)
            {
                hand.SetTouch(0, finger + new Vector2(0f, 20f * i));
                Frame();
            }
        }

        // Shown but locked, as from the spotting stage on: neither the keys nor a drag move the soldier.
        controls.SetImageShown(TutorialStageKey.Run, true);
        controls.SetReceivesTouches(TutorialStageKey.Run, false);
        Walk(() => hand.SetKey(KeyCode.W, true), () => hand.SetKey(KeyCode.W, false));
        Assert.DoesNotContain("move", walker.Events);
        Walk(Drag, () => hand.ReleaseTouch(0));
        Assert.DoesNotContain("move", walker.Events);

        // The same two inputs again with the lock open, which proves that the silence above came
        // from the lock and not from input that never arrived.
        controls.SetReceivesTouches(TutorialStageKey.Run, true);
        Walk(() => hand.SetKey(KeyCode.W, true), () => hand.SetKey(KeyCode.W, false));
        Assert.Contains("move", walker.Events);
        Walk(Drag, () => hand.ReleaseTouch(0));
        Assert.Contains("move", walker.Events);

        // Keys still held when a stage takes the movement away (the spotting stage): the soldier stops at once.
        hand.SetKey(KeyCode.W, true);
        // Three frames with the key down get the soldier moving, and the key is not lifted
        // afterwards.
        for (int i = 0; i < 3; i++)
            Frame();
        controls.ForceStopMovement();
        controls.SetReceivesTouches(TutorialStageKey.Run, false);
        // Cleared after the stop and the lock, so only movement raised later than both would fail
        // the check.
        walker.Events.Clear();
        for (int i = 0; i < 5; i++)
            Frame();
        Assert.DoesNotContain("move", walker.Events);
    }

    [Theory]
    [InlineData(Role.Rifle, "rifleman")]
    [InlineData(Role.Rezava, "sniper")]
    [InlineData(Role.Scout, "last")] // none of the role: the last one walked
    public void A_bot_plays_the_first_soldier_of_its_role_else_the_last_one_owned(Role role, string expected)
    {
        (string Name, Role Role)[] owned = [("scout", Role.Scout), ("rifleman", Role.Rifle), ("sniper", Role.Rezava), ("last", Role.Rifle)];
        var byName = owned.ToDictionary(o => o.Name, o => o.Role);
        // For the scout row the only scout is taken out, so no name matches and the last one is
        // expected. The rifle row keeps two riflemen, "rifleman" and "last", and expects the
        // earlier.
        string[] names = role == Role.Scout ? ["rifleman", "sniper", "last"] : owned.Select(o => o.Name).ToArray();

        Assert.Equal(expected, TrainingBots.Pick(names, n => byName[n], role));
        // With nobody owned there is no last one to fall back on, so the answer is null.
        Assert.Null(TrainingBots.Pick(Array.Empty<string>(), n => byName[n], role));
    }
}
