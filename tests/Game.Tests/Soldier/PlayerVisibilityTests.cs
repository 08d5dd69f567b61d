using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

public sealed class PlayerVisibilityTests : GameTest
{
    // watched, mode, scoped, same team, in sight, firing, spotted, dead, spectator → shown, stops deciding
    [Theory]
    [InlineData(false, CameraMode.FirstPerson, false, false, false, false, false, false, false, false, false)]
    [InlineData(false, CameraMode.FirstPerson, false, false, true, false, false, false, false, true, false)]
    [InlineData(false, CameraMode.FirstPerson, false, false, false, true, false, false, false, true, false)]
    [InlineData(false, CameraMode.FirstPerson, false, false, false, false, true, false, false, true, false)]
    [InlineData(false, CameraMode.Dead, false, false, false, false, false, true, false, true, false)]
    [InlineData(false, CameraMode.FirstPerson, false, false, false, false, false, false, true, true, false)]
    [InlineData(false, CameraMode.FirstPerson, true, true, false, false, false, false, false, true, false)]
    [InlineData(true, CameraMode.FirstPerson, false, false, false, false, false, false, false, true, false)]
    [InlineData(true, CameraMode.FirstPerson, true, false, true, true, true, false, true, false, false)]
    [InlineData(true, CameraMode.SpectatorPanning, true, false, false, false, false, false, false, true, false)]
    [InlineData(true, CameraMode.Dead, true, false, false, false, false, true, false, true, true)]
    [InlineData(true, CameraMode.End, true, false, false, false, false, false, false, true, true)]
    public void The_model_is_shown_for_the_right_reasons(bool watched, CameraMode mode, bool scoped, bool sameTeam,
        bool inSight, bool firing, bool spotted, bool dead, bool spectator, bool shown, bool stops)
    {
        var facts = new VisibilityFacts(watched, mode, scoped, sameTeam, inSight, firing, spotted, dead, spectator);
        Assert.Equal((shown, stops), (PlayerVisibility.Decide(facts, out bool stop), stop));
    }

    // Shot times, then the time asked: firing until three seconds after the last shot, not at three.
    [Theory]
    [InlineData(new[] { 0f }, 0f, true)]
    [InlineData(new[] { 0f }, 2.99f, true)]
    [InlineData(new[] { 0f }, 3f, false)]
    [InlineData(new[] { 0f, 2f }, 4.5f, true)]
    [InlineData(new[] { 0f, 2f }, 5f, false)]
    [InlineData(new float[0], 0f, false)]
    public void Each_shot_restarts_the_firing_window(float[] shots, float now, bool firing)
    {
        var visibility = new FiringWindow();
        foreach (float shot in shots)
            visibility.MarkFired(shot);
        Assert.Equal(firing, visibility.IsFiringAt(now));
    }

    // Watcher at the origin looking along +Z; the enemy stands at z = distance; an optional wall across the line.
    [Theory]
    [InlineData(15f, 5f, 0f, true)]       // close: seen even behind a wall
    [InlineData(40f, 0f, 0f, true)]       // far, free line
    [InlineData(40f, 10f, 0f, false)]     // far, wall close in front of the watcher
    [InlineData(40f, 20f, 0f, true)]      // far, the only wall is past the sight rays' reach
    [InlineData(40f, 0f, 180f, false)]    // far, behind the camera
    public void In_sight_needs_nearness_or_view_and_a_free_short_line(float distance, float wallAt, float cameraYaw, bool expected)
    {
        if (wallAt > 0f)
        {
            var wall = new SceneObject("wall");
            wall.Transform.Position = new Vector3(0f, 1f, wallAt);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 0.5f);
            Physics.SyncTransforms();
        }
        Vector3 root = new(0f, 0f, distance);
        var bounds = new Bounds(root + new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 0.6f));
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, cameraYaw * MathF.PI / 180f));
        bool inSight = PlayerVisibility.ComputeInSight(Vector3.Zero, new Vector3(0f, 1.6f, 0f), root,
            root + new Vector3(0f, 1.6f, 0f), bounds, 20f * 20f, new Vector3(0f, 1.6f, 0f), forward, 60f,
            Physics.DefaultRaycastLayers);
        Assert.Equal(expected, inSight);
    }

    [Fact]
    public void Through_the_match_camera_a_far_enemy_behind_cover_is_hidden_and_one_in_the_open_shown()
    {
        // Alice looks along +z past the 5 m ledge (x 27..33, z 17..23); Carol stands right behind it, Bob beside
        // its line; both more than the 20 m of sight at any angle away from her, and looking away.
        using var field = new SpottingField([("alice", 1, new Vector3(30f, 0f, 8f), 0f), ("bob", 2, new Vector3(40f, 0f, 32f), 0f),
            ("carol", 2, new Vector3(30f, 0f, 32f), 0f)]);
        var changes = new List<(string Player, bool InSight)>();
        PlayerVisibility.VisibilityChange += (character, inSight) =>
        {
            if (ReferenceEquals(character.NetworkManager, field.Clients["alice"]))
                changes.Add((((PlayerBehaviour)character).PlayerId, inSight));
        };
        MatchCameraRig rig = MatchCameraRig.Create();
        rig.Target.SetTarget(field.Own("alice"));
        // The local soldier is there: the overview gives way to the third person at once.
        field.RunUntil(() => rig.Modes.CurrentMode == CameraMode.ThirdPerson, 10);
        field.Run(0.5);

        PlayerVisibility OnAlice(string player) => (PlayerVisibility)SpottingField.Soldier(field.Clients["alice"], player)!.PlayerVisibility!;
        Renderer Body(string player) => SpottingField.Soldier(field.Clients["alice"], player)!.PlayerModel!.GetComponentInChildren<Renderer>(includeInactive: true)!;
        Assert.True(OnAlice("bob").IsInSight);
        Assert.True(Body("bob").Enabled);
        Assert.False(OnAlice("carol").IsInSight);
        Assert.False(Body("carol").Enabled);
        Assert.Contains(("bob", true), changes);
        Assert.DoesNotContain(("carol", true), changes);
        // Alice's own soldier shows in third person.
        Assert.True(Body("alice").Enabled);
    }
}
