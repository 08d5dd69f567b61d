/*
 * Follows a TutorialMarker made from its template through its waypoints: Set supplies them, Arrive
 * or OnTriggerEnter stands for somebody reaching one, and the marker's position, queue and raised
 * keys show the result. A waypoint is a Vector4 with the position in X, Y and Z and the yaw in
 * degrees in W. The base constructor turns the tutorial on first, without which the indicator made
 * here would remove itself.
 */
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Osk.Tutorial;

namespace Ostrelan.Game.Tests.Tutorial.Level;

/// <summary>The waypoint marker from its template: waypoints in turn, the key after the last, the yaw rule and who arrives.</summary>
public sealed class TutorialMarkerTests : TutorialLevelTest
{
    private readonly TutorialMarker _marker;
    private readonly TutorialOffscreenIndicator _indicator;

    public TutorialMarkerTests()
    {
        _indicator = new SceneObject("Indicator").AddComponent<TutorialOffscreenIndicator>();
        var copy = TutorialTemplates.Read("TutorialMarker").Instantiate()!;
        _marker = copy.GetComponent<TutorialMarker>()!;
        Frame();
    }

    [Fact]
    public void Three_waypoints_raise_the_key_once_at_the_third_and_the_marker_and_arrow_follow_each()
    {
        Vector4[] flank = [new(127.3f, 0.5f, 126.6f, 135f), new(108f, 0.5f, 126.95f, 45f), new(106.5f, 0.5f, 120f, 0f)];
        _marker.Set(TutorialStageKey.Flank, flank);
        Frame();
        Assert.True(_marker.SceneObject.ActiveSelf);
        Assert.Same(_marker.SceneObject, _indicator.target);

        // Each pass sees the marker at waypoint i with no key raised yet, then arrives. The third
        // arrival finds no waypoint left, so it raises the key and switches the marker off.
        for (int i = 0; i < flank.Length; i++)
        {
            Assert.Equal(new Vector3(flank[i].X, flank[i].Y, flank[i].Z), _marker.Transform.Position);
            Assert.Empty(Raised);
            _marker.Arrive();
            Frame();
        }

        Assert.Equal([TutorialStageKey.Flank], Raised);
        Assert.False(_marker.SceneObject.ActiveSelf);
        Assert.Equal(TutorialStageKey.None, _marker.eventToRaise);
        // A second arrival after the last raises nothing.
        _marker.Arrive();
        Assert.Single(Raised);
    }

    [Theory]
    [InlineData(true, 135f)]
    [InlineData(false, 0f)]
    public void Only_an_enabled_box_volume_takes_the_waypoint_s_yaw(bool box, float expectedYaw)
    {
        // Set before the waypoint, because the yaw is decided when Set places the marker.
        _marker.BoxColliderEnabled(box);
        _marker.Set(TutorialStageKey.Crawl, [new Vector4(128f, 0.5f, 114f, 135f)]);
        Assert.Equal(expectedYaw, Rotations.ToEuler(_marker.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void A_new_set_queues_behind_waypoints_still_pending()
    {
        _marker.Set(TutorialStageKey.Move, [new Vector4(1f, 0f, 1f, 0f), new Vector4(2f, 0f, 2f, 0f)]);
        // The new set's first waypoint takes the marker at once, in place of (1, 0, 1). The rest
        // of the set joins the end of the queue, behind the (2, 0, 2) still waiting there.
        _marker.Set([new Vector4(3f, 0f, 3f, 0f), new Vector4(4f, 0f, 4f, 0f)]);
        Assert.Equal(new Vector3(3f, 0f, 3f), _marker.Transform.Position);
        Assert.Equal([new Vector4(2f, 0f, 2f, 0f), new Vector4(4f, 0f, 4f, 0f)], _marker.QueuedPositions);
    }

    [Fact]
    public void Only_the_local_player_s_soldier_completes_a_waypoint()
    {
        _marker.Set(TutorialStageKey.Run, [new Vector4(142f, 0.5f, 106.3f, 0f)]);
        var crate = new SceneObject("Grenade").AddComponent<SphereCollider>();
        var botBody = new SceneObject("Bot");
        botBody.AddComponent<NPCBehaviour>();
        var botCollider = botBody.AddComponent<CapsuleCollider>();

        // The trigger handler is called directly, so no physics step is needed. Neither a collider
        // without a soldier nor one on a bot may count as an arrival.
        _marker.OnTriggerEnter(crate);
        _marker.OnTriggerEnter(botCollider);

        Assert.Empty(Raised);
        Assert.True(_marker.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The height is 1.2 less 0.3 times the phase, which grows by 1.8 a second and stops at 1. At
    /// 0.25 s that is 1.2 - 0.3 * 0.45 = 1.065. The cycle restarts after 2/1.8 = 1.111 s, so 1.2 s
    /// is 0.089 s into the next one: 1.2 - 0.3 * 0.16 = 1.152.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.2f)]
    [InlineData(0.25f, 1.065f)]
    [InlineData(0.6f, 0.9f)] // down after 1/1.8 s
    [InlineData(1.0f, 0.9f)] // stays down
    [InlineData(1.2f, 1.152f)] // back at the top after 2/1.8 s, sinking again
    public void The_arrow_sinks_in_a_second_s_fraction_stays_down_then_jumps_back(float seconds, float height)
    {
        _marker.Set([new Vector4(0f, 0f, 20f, 0f)]);
        Frame();
        _marker.time = seconds;
        // A step of zero length redraws the pose without moving the time just set.
        _marker.Step(0f);
        Assert.Equal(height, _marker.ArrowTransform!.LocalPosition.Y, 2);
        // The wheel turns 15 degrees a second, so it stands at 18 degrees after 1.2 s.
        Assert.InRange(Rotations.ToEuler(_marker.WheelContainer!.Rotation).Y, seconds * 15f - 0.01f, seconds * 15f + 0.01f);
        // The arrow faces the camera about the vertical only.
        var facing = _marker.ArrowTransform.Forward;
        Assert.Equal(0f, facing.Y, 3);
        Assert.True(Vector3.Dot(facing, Vector3.Normalize((Camera.Transform.Position - _marker.ArrowTransform.Position) with { Y = 0f })) > 0.99f);
    }
}
