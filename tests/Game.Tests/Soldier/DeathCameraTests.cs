/*
 * Runs the death camera on a hand-driven clock and checks its phases, what it looks at, its fade
 * and where it hands over. The constructor builds the camera, a victim being watched and a killer
 * on the other team, and leaves the camera in third person. Kill records the fatal damage, applies
 * it and steps into the Dead mode; RunTo then advances to a given second after that. Later tests
 * cover deaths without a recorded kill, a match ending midway and a missing fade image.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Tavrin.Rezava.Camera.Modes;

namespace Ostrelan.Game.Tests.Soldier;

public sealed class DeathCameraTests : GameTest
{
    /// <summary>
    /// The bullet flies along -Z from 20 units away and drops slightly, from 1.6 to 1.4, to end at
    /// the victim standing at the origin.
    /// </summary>
    private static readonly Vector3 ShotFrom = new(0f, 1.6f, 20f);
    private static readonly Vector3 ShotHit = new(0f, 1.4f, 0f);

    private readonly CameraModeController _modes;
    private readonly CameraTarget _target;
    private readonly CanvasGroup _fade;
    private readonly DummyCharacterBehaviour _victim;
    private readonly DummyCharacterBehaviour _killer;
    /// <summary>
    /// Seconds since the death camera began; Kill sets it back to zero and Step adds to it.
    /// </summary>
    private float _time;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this setup runs afresh each time.
    /// StartModes must come before the fade is assigned, because the Dead property looks its mode
    /// up in Modes. The last line moves to ThirdPerson, since Dead may not follow Overview.
    /// </summary>
    public DeathCameraTests()
    {
        var pivot = new SceneObject("pivot");
        _target = pivot.AddComponent<CameraTarget>();
        var cameraObject = new SceneObject("camera");
        var controller = cameraObject.AddComponent<CameraController>();
        controller.FarCamera = cameraObject.AddComponent<Camera>();
        controller.TargetObject = pivot.Transform;
        _modes = cameraObject.AddComponent<CameraModeController>();
        _modes.Target = _target;
        _modes.StartModes();
        _fade = new SceneObject("fade").AddComponent<CanvasGroup>();
        _fade.Alpha = 0f;
        Dead.FadeOutImage = _fade;
        _victim = Character("victim", Team.Team1);
        _killer = Character("killer", Team.Team2);
        _target.SetTarget(_victim);
        Assert.True(_modes.SetCameraMode(CameraMode.ThirdPerson));
    }

    private Dead Dead => (Dead)_modes.Modes[CameraMode.Dead];

    private CameraController Rig => _modes.Camera!;

    private static DummyCharacterBehaviour Character(string name, Team team)
    {
        var character = new SceneObject(name).AddComponent<DummyCharacterBehaviour>();
        character.SetComponents(null, null, null, null);
        character.SetTeam(team);
        return character;
    }

    // The fatal damage reaches the camera, then the watched soldier falls and the next frame starts the death camera.
    private void Kill(DamageType type, CharacterBehaviour? from)
    {
        // The victim must still be the watched target at this point, as a kill of anyone else is
        // not recorded.
        Dead.RecordKill(new DamageData(from, _victim, 100, 100, ShotFrom, ShotHit, type, BodyPartType.Body));
        _victim.TakeDamage(0, 100, ShotFrom, ShotHit, BodyPartType.Body, type);
        Step(1f / 60f);
        Assert.Equal(CameraMode.Dead, _modes.CurrentMode);
        // The clock is zeroed after the step that entered Dead, so the seconds in the tests count
        // from the mode's start and not from the damage.
        _time = 0f;
    }

    /// <summary>
    /// Steps the modes but not the CameraController. Orbit settings are therefore checked on the
    /// rig, while the view moves only where the death mode places it directly.
    /// </summary>
    private void Step(float dt)
    {
        _modes.Step(dt);
        _time += dt;
    }

    /// <summary>
    /// Advances in steps of at most 0.05 s and shortens the last one to land on the requested
    /// second; the small margin avoids an extra step from rounding. It stops as soon as the mode is
    /// no longer Dead, so a target past the handover may end early.
    /// </summary>
    private void RunTo(float seconds)
    {
        while (_time < seconds - 1e-4f && _modes.CurrentMode == CameraMode.Dead)
            Step(MathF.Min(0.05f, seconds - _time));
    }

    // A bullet's death camera, phase by phase; the spectator view takes over at 5.3 s, before the fade completes.
    [Theory]
    [InlineData(0.5f, CameraMode.Dead, Dead.State.Dying)]
    [InlineData(1.75f, CameraMode.Dead, Dead.State.ToHitPosition)]
    [InlineData(3f, CameraMode.Dead, Dead.State.BulletPath)]
    [InlineData(4.5f, CameraMode.Dead, Dead.State.LookAt)]
    [InlineData(5.2f, CameraMode.Dead, Dead.State.FadeOut)]
    [InlineData(5.35f, CameraMode.SpectatorThirdPerson, Dead.State.FadeOut)]
    public void A_bullet_s_death_camera_runs_its_phases_on_the_clock(float seconds, CameraMode mode, Dead.State state)
    {
        Kill(DamageType.Bullet, _killer);
        RunTo(seconds);
        Assert.Equal(mode, _modes.CurrentMode);
        Assert.Equal(state, Dead.CurrentState);
    }

    [Fact]
    public void The_camera_rises_over_the_body_flies_back_along_the_bullet_turns_to_the_killer_and_fades()
    {
        Transform view = Rig.Camera!.Transform;
        Kill(DamageType.Bullet, _killer);
        Assert.Equal(60f, Rig.FieldOfView);

        RunTo(1f);
        Assert.Equal(CameraController.Mode.Orbit, Rig.CameraMode);
        Assert.Equal(45f, Rotations.ToEuler(Rig.Rotation).X, 0.01f);
        Assert.True(Rig.TargetDistance == 10f && Rig.DistanceTime == Dead.MaxTime);

        // Gliding toward the impact, turning back toward the shooter.
        view.Position = new Vector3(0f, 8f, -8f);
        // The view was placed by hand just before, as the unstepped rig has not moved it into the
        // orbit. From there the distance to the impact is about 10.4, and at least 30 percent of
        // it must be covered by 1.9 s.
        RunTo(1.9f);
        Assert.Equal(CameraController.Mode.None, Rig.CameraMode);
        Assert.True(Vector3.Distance(view.Position, ShotHit) < Vector3.Distance(new Vector3(0f, 8f, -8f), ShotHit) * 0.7f);

        // Half way along the bullet's line, looking at where it came from.
        RunTo(3f);
        // The flight ends ShooterClearance short of the muzzle position, measured along the
        // bullet's line towards the victim. At 3 s the camera is midway between impact and stop,
        // and at 3.99 s almost at the stop.
        Vector3 stop = ShotFrom + Dead.ShooterClearance * Vector3.Normalize(ShotHit - ShotFrom);
        Assert.True(Vector3.Distance(Vector3.Lerp(ShotHit, stop, 0.5f), view.Position) < 0.05f);
        Assert.Equal(1f, Vector3.Dot(view.Forward, Vector3.Normalize(ShotFrom - view.Position)), 0.001f);
        RunTo(3.99f);
        Assert.True(Vector3.Distance(stop, view.Position) < 0.1f);

        // The pivot jumps to the killer, so the match screen watches him.
        var watched = new List<CharacterBehaviour>();
        // Subscribed only after the flight, so the list holds just the target changes made from
        // here on.
        CameraTarget.OnChangeTarget += watched.Add;
        RunTo(4.5f);
        Assert.Same(_killer, _target.TargetAsCharacterBehaviour);
        Assert.Contains(_killer, watched);
        Assert.Equal(CameraController.Mode.LookAt, Rig.CameraMode);
        Assert.Equal(0f, _fade.Alpha);

        RunTo(5.2f);
        Assert.Equal(0.5f, _fade.Alpha, 0.05f);
        // The fade is about half done at 5.2 s and the handover comes before it completes, so
        // leaving the mode must clear the image and forget the killer.
        RunTo(5.35f);
        Assert.Equal(CameraMode.SpectatorThirdPerson, _modes.CurrentMode);
        Assert.Equal(0f, _fade.Alpha);
        Assert.Null(Dead.Killer);
    }

    // A grenade or one's own hand: a slow orbit above the body for the whole time, never a look at the thrower.
    [Theory]
    [InlineData(DamageType.Grenade, false)]
    [InlineData(DamageType.Bullet, true)]
    public void A_grenade_or_one_s_own_hand_gets_an_orbit_above_the_body(DamageType type, bool ownHand)
    {
        // The second row is a bullet whose shooter is the victim, so the damage type alone cannot
        // decide between the orbit and the bullet flight.
        Kill(type, ownHand ? _victim : _killer);
        RunTo(2f);
        Vector3 euler = Rotations.ToEuler(Rig.Rotation);
        Assert.Equal(45f, euler.X, 0.01f);
        // The orbit has turned a quarter circle after 2 s while its pitch holds at 45 degrees.
        Assert.Equal(90f, Rotations.WrapDegrees(euler.Y), 1f);
        Assert.Equal(CameraController.Mode.Orbit, Rig.CameraMode);
        RunTo(4.5f);
        // At this second a bullet's death camera would already watch the killer; here the target
        // must still be the victim.
        Assert.Same(_victim, _target.TargetAsCharacterBehaviour);
        Assert.Equal(0f, _fade.Alpha);
        RunTo(5.35f);
        Assert.Equal(CameraMode.SpectatorThirdPerson, _modes.CurrentMode);
    }

    [Fact]
    public void A_death_without_a_recorded_kill_skips_the_death_camera()
    {
        // The damage is applied without RecordKill. The first step still enters Dead because the
        // soldier has fallen, and the second leaves it at once for lack of a kill to show.
        _victim.TakeDamage(0, 100, ShotFrom, ShotHit, BodyPartType.Body, DamageType.Bullet);
        Step(1f / 60f);
        Assert.Equal(CameraMode.Dead, _modes.CurrentMode);
        Step(1f / 60f);
        Assert.Equal(CameraMode.SpectatorThirdPerson, _modes.CurrentMode);
    }

    [Fact]
    public void Only_a_kill_of_the_watched_character_is_recorded()
    {
        // This character shares the victim's team but is not the camera's target, so its death
        // must leave Killer empty.
        DummyCharacterBehaviour other = Character("other", Team.Team1);
        Dead.RecordKill(new DamageData(_killer, other, 100, 100, ShotFrom, ShotHit, DamageType.Bullet, BodyPartType.Body));
        Assert.Null(Dead.Killer);
        // A grenade thrown by someone else sets the grenade flag without counting as suicide; the
        // two are told apart by type and by attacker.
        Dead.RecordKill(new DamageData(_killer, _victim, 100, 100, ShotFrom, ShotHit, DamageType.Grenade, BodyPartType.Body));
        Assert.Same(_killer, Dead.Killer);
        Assert.True(Dead.IsGrenade);
        Assert.False(Dead.IsSuicide);
    }

    [Fact]
    public void The_match_ending_during_the_death_camera_starts_the_end_view_on_the_next_frame_and_clears_the_fade()
    {
        Kill(DamageType.Bullet, _killer);
        // At 5.2 s the fade is partly up, which the next check confirms; without it the final zero
        // would prove nothing.
        RunTo(5.2f);
        Assert.True(_fade.Alpha > 0f);
        // The flag is held by each mode, so it is set on all of them. Reflection through the base
        // class reaches its setter whatever its visibility.
        foreach (ICameraMode mode in _modes.Modes.Values)
            typeof(CameraModeBase).GetProperty(nameof(CameraModeBase.IsGameFinish))!.SetValue(mode, true);
        Step(1f / 60f);
        Assert.Equal(CameraMode.End, _modes.CurrentMode);
        Assert.Equal(0f, _fade.Alpha);
    }

    [Fact]
    public void A_missing_fade_is_reported_once_and_the_death_camera_still_runs()
    {
        Dead.FadeOutImage = null;
        Kill(DamageType.Bullet, _killer);
        RunTo(5.35f);
        Assert.Equal(CameraMode.SpectatorThirdPerson, _modes.CurrentMode);
        // The fade phase spans several steps before the handover, yet the message may appear just
        // once among the errors.
        Assert.Single(Errors, Dead.MissingFadeMessage);
    }
}
