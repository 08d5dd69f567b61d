using System.Numerics;
using Ostrelan.Game.Tests.Match;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>
/// Alice walks, then runs, across the mesh-terrain test map from its gravel quarter onto its rock quarter, on a
/// dedicated server with two clients, her models animated by the game's own controller and clips.
/// </summary>
public sealed class FootstepTests : GameTest
{
    private readonly LobbySession _session;
    private readonly NetworkManager _alice;
    private readonly NetworkManager _bob;
    private readonly ScriptedMovement _joystick = new();
    private readonly AudioListenerInit _ears;

    public FootstepTests()
    {
        ContentMaps.LoadSpeeds();
        SoundManager.Ensure();
        _session = new LobbySession();
        _session.Parameters.Values["speed"] = 5f;
        _session.Parameters.Values["crouch_speed"] = 2.5f;
        _session.Parameters.Values["prone_speed"] = 1f;
        _session.Match.Map = "surface_mesh";
        var manager = ContentMaps.Load("surface_mesh");
        ContentMaps.LoadBundle(manager, BundleSoldierAssets.AnimationBundle);
        _session.Assets.Controller = new BundleSoldierAssets(manager).GetAnimatorController();
        Assert.NotNull(_session.Assets.Controller);
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        _alice = _session.Join("alice");
        _bob = _session.Join("bob");
        _session.RunUntil(() => _session.Network.LobbyPlayers.Values.All(p => p.Connection is not null));
        _session.LoadLevel(player => player == "alice" ? new Vector3(-10f, 0f, -12f) : new Vector3(15f, 0f, -15f));
        _session.RunUntil(() => Copies.All(c => c is { IsReady: true }));
        // Alice's client steers her soldier by the test's joystick, facing +z, without the aim's sway.
        Own.MovementInputController!.AddMovementControls(_joystick);
        var controller = (VeskCo.Game.Character.LegacyCharacterController)Own.CharacterController!;
        foreach (VeskCo.Game.Character.IYawEffector sway in controller.YawEffectors.ToArray())
            controller.UnregisterYawEffector(sway);
        controller.ForceSetYaw(0f);
        // The map's listener hears from Alice's own soldier, as the camera would put it.
        _ears = AudioListenerInit.Current!;
        _ears.Follow = Own.Transform;
        _session.Run(1.0);
    }

    public override void Dispose()
    {
        _session.Dispose();
        SceneMaterials.Instance.Load(new List<object?>());
        base.Dispose();
    }

    private PlayerBehaviour Own => LobbySession.Find<PlayerBehaviour>(_alice, p => p.PlayerId == "alice")!;

    private PlayerBehaviour?[] Copies =>
        [.. new[] { _session.ServerManager, _alice, _bob }.Select(m => LobbySession.Find<PlayerBehaviour>(m, p => p.PlayerId == "alice"))];

    /// <summary>Runs for a while, noting the clip of every step each client's copy plays.</summary>
    private (List<string> Own, List<string> OnBob) Listen(double seconds)
    {
        PlayerFootSteps own = Copies[1]!.PlayerFootSteps!, onBob = Copies[2]!.PlayerFootSteps!;
        var heard = (Own: new List<string>(), OnBob: new List<string>());
        int ownSteps = own.StepsPlayed, bobSteps = onBob.StepsPlayed;
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            _session.Frame();
            if (own.StepsPlayed != ownSteps)
                heard.Own.Add(own.LastPlayed!.Name);
            if (onBob.StepsPlayed != bobSteps)
                heard.OnBob.Add(onBob.LastPlayed!.Name);
            (ownSteps, bobSteps) = (own.StepsPlayed, onBob.StepsPlayed);
        }

        return heard;
    }

    [Fact]
    public void Steps_sound_the_owner_s_ground_at_the_walking_and_running_pace_on_clients_only()
    {
        var still = Listen(1.0);
        _joystick.Move(Vector3.UnitZ, run: false);
        var walking = Listen(3.0);
        _joystick.Move(Vector3.UnitZ, run: true);
        var running = Listen(3.0);

        Assert.Empty(still.OnBob);
        Assert.InRange(walking.OnBob.Count, 4, 7);
        Assert.InRange(running.OnBob.Count, 7, 11);
        // The remote copy sounds as the owner's own: the same ground, step for step within a frame or two.
        Assert.InRange(walking.Own.Count + running.Own.Count, walking.OnBob.Count + running.OnBob.Count - 1, walking.OnBob.Count + running.OnBob.Count + 1);
        Assert.All(walking.OnBob, clip => Assert.StartsWith("gravel_walk_", clip));
        Assert.StartsWith("rock_walk_", running.OnBob[^1]);
        Assert.True(Own.Transform.Position.Z > 2f, $"alice reached z {Own.Transform.Position.Z}");
        // The dedicated server's copy has no footstep player at all.
        Assert.Null(Copies[0]!.PlayerFootSteps);
        Assert.DoesNotContain(Errors, e => e.Contains("Not controller", StringComparison.Ordinal));
    }

    [Fact]
    public void Steps_farther_than_20_m_from_the_listener_or_with_the_sound_off_are_dropped()
    {
        var spot = new SceneObject("spot");
        _ears.Follow = spot.Transform;
        spot.Transform.Position = Own.Transform.Position + new Vector3(25f, 0f, 0f);
        _joystick.Move(Vector3.UnitX * -1f, run: false);
        var far = Listen(2.0);
        spot.Transform.Position = Own.Transform.Position + new Vector3(15f, 0f, 0f);
        var near = Listen(2.0);
        Settings.SetBool(SoundManager.SoundSetting, false);
        var muted = Listen(2.0);

        Assert.Empty(far.OnBob);
        Assert.Empty(far.Own);
        Assert.NotEmpty(near.OnBob);
        Assert.Empty(muted.OnBob);
        Assert.Empty(muted.Own);
    }

    [Fact]
    public void A_step_sounds_up_to_20_m_away_softer_when_slow_only_for_the_heavier_clip_and_not_twice_alike()
    {
        // Walking first; no frame runs from here on, so only these calls step.
        _joystick.Move(Vector3.UnitZ, run: false);
        _session.Run(1.0);
        PlayerFootSteps steps = Copies[2]!.PlayerFootSteps!;
        var animator = steps.Animator!;
        var record = Ostrelan.Platform.Audio.AudioSystem.Ensure().Record;
        var playing = new List<Ostrelan.Platform.Animation.AnimatorClipInfo>();
        // The step event of the clip heaviest at that speed (the blend follows the speed at once).
        Ostrelan.Platform.Animation.AnimationEvent Heaviest(float speed)
        {
            animator.SetFloat("VelocityX", 0f);
            animator.SetFloat("VelocityY", speed);
            animator.GetCurrentAnimatorClipInfo(0, playing);
            return playing.OrderByDescending(c => c.Weight).First().Clip.Events.First(e => e.FunctionName == "FootStepsEvent");
        }
        int Step(float speed, Ostrelan.Platform.Animation.AnimationEvent? raised = null)
        {
            int before = steps.StepsPlayed;
            var e = Heaviest(speed);
            steps.FootStepsEvent(raised ?? e);
            return steps.StepsPlayed - before;
        }

        var spot = new SceneObject("spot");
        _ears.Follow = spot.Transform;
        Vector3 foot = steps.LeftFoot!.Position;
        spot.Transform.Position = foot + new Vector3(0f, 0f, 20.01f);
        Assert.Equal(0, Step(3f));
        spot.Transform.Position = foot + new Vector3(0f, 0f, 19.999f);
        Assert.Equal(1, Step(3f));
        float full = record.Entries.Last().Volume;
        Assert.True(full > 0f);
        // Full from 3 m/s on (running now), half as loud at half that.
        Assert.Equal(1, Step(6f));
        Assert.Equal(full, record.Entries.Last().Volume, 4);
        Assert.Equal(1, Step(1.5f));
        Assert.Equal(full / 2f, record.Entries.Last().Volume, 4);
        // The walking clip's step while the running clip is the heavier: no step.
        var walking = Heaviest(3f);
        Assert.Equal(0, Step(6f, walking));

        // The table's draws: a repeat of the last step is drawn over, four draws at most.
        var map = steps.MaterialToSoundDictionary!;
        var original = map.Random;
        try
        {
            int LastIndex() => steps.LastPlayed!.Name.EndsWith("_1", StringComparison.Ordinal) ? 0 : 1;
            int last = LastIndex();
            var random = new ScriptedRandom(last, last, 1 - last);
            map.Random = random;
            Step(3f);
            Assert.Equal((1 - last, 3), (LastIndex(), random.Drawn));
            last = LastIndex();
            random = new ScriptedRandom(last, last, last, last, 1 - last);
            map.Random = random;
            Step(3f);
            Assert.Equal((last, 4), (LastIndex(), random.Drawn));
        }
        finally
        {
            map.Random = original;
        }
    }

    [Fact]
    public void The_hub_plays_the_stance_change_rustle_of_the_owner_and_the_body_fall_of_each_copy()
    {
        var record = Ostrelan.Platform.Audio.AudioSystem.Ensure().Record;
        Own.CharacterController!.SetStance(Enums.Stance.Crouch);
        Assert.Single(record.Of("foley_stand_to_crouch"));
        Copies[2]!.PlayerSound!.PlayBodyFallSound();
        var fall = Assert.Single(record.Of("foley_body_fall"));
        Assert.Equal("CharacterAudio", fall.Source);
        Assert.Equal("Master/SFX", fall.Group);
        // The server's copy has no hub: nothing is heard there.
        Assert.Null(Copies[0]!.PlayerSound);
    }

    [Fact]
    public void Crouched_and_prone_steps_come_from_their_own_tables()
    {
        // A full push: below half its pace a crouched or prone body blends mostly still, and a still clip makes no steps.
        Own.SetStance(Enums.Stance.Crouch);
        _session.Run(1.0);
        _joystick.Move(Vector3.UnitX, run: true);
        var crouched = Listen(3.0);
        _joystick.Stop();
        Own.SetStance(Enums.Stance.Prone);
        _session.Run(2.0);
        _joystick.Move(Vector3.UnitZ, run: true);
        var prone = Listen(3.0);

        Assert.NotEmpty(crouched.OnBob);
        Assert.All(crouched.OnBob, clip => Assert.StartsWith("gravel_crouch_", clip));
        Assert.NotEmpty(prone.OnBob);
        Assert.All(prone.OnBob, clip => Assert.Equal("gravel_prone_1", clip));
    }
}
