/*
 * Drives KeyboardControls with scripted key states and checks what reaches the soldier and which
 * movement events are raised. The constructor installs the scripted input as Input.Source, makes a
 * soldier that records each call as a word, and gives the controls a promise of the local player
 * that the tests resolve themselves. The movement events all write to one list, so a test compares
 * their order as well as their number. A key change has no effect until the next Frame().
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;

namespace Ostrelan.Game.Tests.Controls;

public sealed class KeyboardControlsTests : GameTest
{
    private sealed class Soldier : Behaviour, IKeyboardTarget
    {
        public readonly List<string> Calls = new();

        public void Fire() => Calls.Add("fire");

        public void StartHolding() => Calls.Add("hold");

        public void StopHolding() => Calls.Add("release");

        public void SetStance(Stance stance) => Calls.Add(stance.ToString());

        public void SetScoped(bool scoped) => Calls.Add(scoped ? "scoped" : "unscoped");
    }

    private readonly ScriptedInput _keys = new();
    private readonly Promise<SceneObject> _localPlayer = new();
    private readonly Soldier _soldier;
    private readonly KeyboardControls _controls;
    private readonly List<string> _movement = new();
    private Vector3 _direction;

    public KeyboardControlsTests()
    {
        Input.Source = _keys;
        _soldier = new SceneObject("Soldier").AddComponent<Soldier>();
        _controls = new KeyboardControls(_localPlayer);
        _controls.BeginMovement += (_, _) => _movement.Add("begin");
        _controls.EndMovement += (_, _) => _movement.Add("end");
        // Only the latest direction is kept, while the word list grows with each event.
        _controls.Moving += (_, e) =>
        {
            _direction = e.Direction;
            _movement.Add(e.BeyondThreshold ? "run" : "walk");
        };
    }

    public override void Dispose()
    {
        // Takes the controls off the update loop before the base class tears down the rest.
        _controls.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each character is parsed as a KeyCode name, so only single-letter keys fit. A digit would
    /// parse as the enum's numeric value, so the number keys and Space go through SetKey.
    /// </summary>
    private void Hold(string keys, bool down)
    {
        foreach (char k in keys)
            _keys.SetKey(Enum.Parse<KeyCode>(k.ToString()), down);
    }

    /// <summary>
    /// W and D sum to (1, 0, 1), whose length is √2, so each part becomes 0.7071. With W, S and D
    /// the first two cancel and (1, 0, 0) is left. A zero sum must stay zero, since dividing it by
    /// its length would give NaN and fail the comparison.
    /// </summary>
    [Theory]
    [InlineData("W", 0f, 1f)]
    [InlineData("S", 0f, -1f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("WD", 0.7071f, 0.7071f)]
    [InlineData("SA", -0.7071f, -0.7071f)]
    [InlineData("WS", 0f, 0f)] // cancelled, yet still moving
    [InlineData("WSAD", 0f, 0f)]
    [InlineData("WSD", 1f, 0f)]
    public void Held_keys_move_in_their_normalised_sum_and_always_run(string keys, float x, float z)
    {
        _localPlayer.Resolve(_soldier.SceneObject);
        Hold(keys, true);
        Frame();

        Assert.Equal(["begin", "run"], _movement);
        Assert.Equal(x, _direction.X, 3);
        Assert.Equal(0f, _direction.Y);
        Assert.Equal(z, _direction.Z, 3);
    }

    [Fact]
    public void Nothing_moves_before_the_local_player_exists_and_releasing_the_keys_ends_the_movement_once()
    {
        Hold("W", true);
        Frame();
        Assert.Empty(_movement);

        _localPlayer.Resolve(_soldier.SceneObject);
        // While W is held each frame raises begin and run again, so two frames give two pairs. The
        // five frames after the release add a single end between them.
        Frame();
        Frame();
        Hold("W", false);
        for (int i = 0; i < 5; i++)
            Frame();

        Assert.Equal(["begin", "run", "begin", "run", "end"], _movement);
    }

    [Fact]
    public void Space_holds_the_breath_and_fires_on_release_the_number_keys_pick_a_stance_and_E_toggles_its_own_scope_flag()
    {
        _localPlayer.Resolve(_soldier.SceneObject);
        Hold("E", true);
        Frame();
        Hold("E", false);
        _keys.SetKey(KeyCode.Space, true);
        // Two frames with Space down still give one hold; the release then gives release before
        // fire.
        Frame();
        Frame();
        _keys.SetKey(KeyCode.Space, false);
        Frame();
        // Both keys go down in the same frame, yet only one stance call follows, Prone.
        _keys.SetKey(KeyCode.Alpha3, true);
        _keys.SetKey(KeyCode.Alpha1, true);
        Frame();
        _keys.SetKey(KeyCode.Alpha3, false);
        _keys.SetKey(KeyCode.Alpha1, false);
        _keys.TapKey(KeyCode.Alpha2);
        _keys.TapKey(KeyCode.E); // a tap shorter than a frame still counts
        Frame();

        // The soldier only records SetScoped and exposes no scope state, so the second E can give
        // unscoped only from a flag the controls keep.
        Assert.Equal(["scoped", "hold", "release", "fire", "Prone", "Crouch", "unscoped"], _soldier.Calls);
        Assert.Equal(["end"], _movement); // once, in the first frame without movement keys
    }

    [Fact]
    public void Disposed_controls_leave_the_update_loop()
    {
        _localPlayer.Resolve(_soldier.SceneObject);
        // The test class disposes the controls again afterwards, so Dispose must bear a second
        // call.
        _controls.Dispose();
        _keys.SetKey(KeyCode.Space, true);
        Frame();

        Assert.Empty(_soldier.Calls);
    }
}
