/*
 * Drives a MatchCameraRig inside a running loopback game and reads back its mode, field of view
 * and position, and the dispersion circle shown with it. A rig test first builds a SpottingField
 * or LobbySession, hands the client's own soldier to Rig, waits until the camera reaches
 * ThirdPerson, and only then triggers the change it checks. Scope and breath are set straight on
 * the client's soldier, while damage and zone capture start on the server and must reach the
 * client before the camera can react. Weapon parameters, units and pan input are shared through
 * static access, so they are not tied to one rig.
 */
using System.Numerics;
using Enums;
using Ostrelan.Game.Tests.Match;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Tavrin.Rezava.Camera.Modes;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The match view's camera rig on a client over loopback: the scope's view and the camera after the match.</summary>
public sealed class MatchCameraTests : GameTest
{
    public override void Dispose()
    {
        // The parameters sit in a shared instance; loading an empty list keeps the scope test's
        // magnification of 4 from reaching a later test.
        WeaponParameters.Instance.Load(new List<object?>());
        base.Dispose();
    }

    /// <summary>
    /// The aspect is pinned because the expected vertical angles are computed for 16:9, and the
    /// linear curve makes a share of the time equal the same share of a zoom.
    /// </summary>
    private static MatchCameraRig Rig(PlayerBehaviour watched)
    {
        MatchCameraRig rig = MatchCameraRig.Create();
        rig.Camera.Aspect = 16f / 9f;
        rig.Controller.InterpolationCurve = EasingCurve.Linear;
        rig.Target.SetTarget(watched);
        return rig;
    }

    [Fact]
    public void Scoped_the_camera_looks_through_the_soldier_s_eyes_narrowed_by_its_magnification_and_holding_breath_zooms_a_degree()
    {
        using var field = new SpottingField([("alice", 1, new Vector3(0f, 0f, 0f), 0f), ("bob", 2, SoldierRange.BobSpot, 0f)]);
        // The rifleman's weapon magnifies four times.
        Units.Instance.GetUnit(1).PrimaryWeapon = new WeaponData("m4a1", "M4A1", string.Empty, string.Empty, true, true);
        // The "weapon" value must match the id given to WeaponData above, or the magnification
        // would belong to another weapon.
        WeaponParameters.Instance.Load(PlainJson.Decode("""[{"weapon": "m4a1", "id": "magnification", "initial": 4}]""")!);
        PlayerBehaviour own = field.Own("alice");
        MatchCameraRig rig = Rig(own);
        rig.Modes.SoldierService = field.Session.Parameters;
        field.RunUntil(() => rig.Modes.CurrentMode == CameraMode.ThirdPerson, 10);
        float unscoped = FieldOfView.GetVerticalFoV(16f / 9f, 1f, FieldOfView.HorizontalFieldOfView);
        Assert.Equal(unscoped, rig.Camera.FieldOfView, 0.01f);

        own.SetScoped(true);
        // A single frame has to be enough for the rig to notice the scope and switch modes.
        field.Session.Frame();
        Assert.Equal(CameraMode.FirstPerson, rig.Modes.CurrentMode);
        float scoped = FieldOfView.GetVerticalFoV(16f / 9f, 4f, FieldOfView.HorizontalFieldOfView);
        // A literal angle checks the helper itself; the next assertion alone would still pass if
        // GetVerticalFoV were wrong in both places.
        Assert.Equal(12.3f, scoped, 0.1f);
        Assert.Equal(scoped, rig.Camera.FieldOfView, 0.01f);
        // The camera sits in the head, looking along the aim.
        Assert.True(Vector3.Distance(own.PlayerModel!.HeadTransform!.Position, rig.Camera.Transform.Position) < 0.01f);

        // Half the 0.4 s focus in (a linear curve): half a degree; all of it: one degree.
        own.PlayerBreathing!.StartHolding();
        field.Run(0.2);
        Assert.Equal(scoped - 0.5f, rig.Camera.FieldOfView, 0.02f);
        // Together with the 0.2 s above this makes 0.5 s, past the 0.4 s focus, so the zoom has
        // stopped at its full degree and the tolerance can be tighter.
        field.Run(0.3);
        Assert.Equal(scoped - 1f, rig.Camera.FieldOfView, 0.001f);
        own.PlayerBreathing.StopHolding();
        field.Run(0.5);
        Assert.Equal(scoped, rig.Camera.FieldOfView, 0.001f);

        own.SetScoped(false);
        field.Session.Frame();
        Assert.Equal(CameraMode.ThirdPerson, rig.Modes.CurrentMode);
        Assert.Equal(unscoped, rig.Camera.FieldOfView, 0.01f);
    }

    /// <summary>
    /// What the watched soldier does in a case; Nothing is the control that proves the circle would
    /// otherwise have stayed visible.
    /// </summary>
    public enum Hider
    {
        Nothing,
        Running,
        Reloading,
        Panning,
        Death,
    }

    [Theory]
    [InlineData(Hider.Nothing)]
    [InlineData(Hider.Running)]
    [InlineData(Hider.Reloading)]
    [InlineData(Hider.Panning)]
    [InlineData(Hider.Death)]
    public void The_dispersion_circle_hides_at_once_while_the_watched_soldier_runs_reloads_pans_or_dies(Hider hider)
    {
        // The weapon is assigned before the spawn so that the soldier comes into the match already
        // carrying it; the circle's size and the reload both depend on PlayerWeapon.
        using var field = new SpottingField([("alice", 1, new Vector3(0f, 0f, 0f), 0f), ("bob", 2, SoldierRange.BobSpot, 0f)],
            beforeSpawn: () => Units.Instance.GetUnit(1).PrimaryWeapon = new WeaponData("m4a1", "M4A1", string.Empty, string.Empty, true, true));
        PlayerBehaviour own = field.Own("alice");
        MatchCameraRig rig = Rig(own);
        var canvas = RectTransform.Create("canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        // As on a client: in this one process the server's root would have the circle remove itself.
        GameNetwork.Instance!.IsSinglePlayerInstance = true;
        DispersionCircle circle = AimWidgets.Create(canvas).Circle;
        GameNetwork.Instance.IsSinglePlayerInstance = false;
        // The circle must be seen active first, otherwise the hidden state checked below could
        // simply mean that it had not appeared yet.
        field.RunUntil(() => rig.Modes.CurrentMode == CameraMode.ThirdPerson && circle.IsActive, 20);
        // The expected size follows from both the weapon's radius and the camera's present angle,
        // so it is computed only after the camera has settled in ThirdPerson.
        float shown = DispersionCircle.TargetSize(own.PlayerWeapon!.Radius, rig.Camera.FieldOfView);
        Assert.Equal(shown, circle.Size, 0.01f);
        Assert.True(circle.DispersionCircleImage!.Enabled);

        var joystick = new ScriptedMovement();
        own.MovementInputController!.AddMovementControls(joystick);
        try
        {
            switch (hider)
            {
                case Hider.Running:
                    joystick.Move(new Vector3(0f, 0f, 1f), run: true);
                    break;
                case Hider.Reloading:
                    own.PlayerWeapon.Reload();
                    break;
                case Hider.Panning:
                    PanInput.BeginPan();
                    break;
                case Hider.Death:
                    // The damage is dealt to the server's soldier, so the client's copy dies only
                    // once the news arrives; the wait keeps that delay out of the 0.1 s allowed
                    // for hiding.
                    field.ServerSoldier("alice").TakeSelfDamage(500, Vector3.Zero, Vector3.Zero, BodyPartType.Other, DamageType.Falling);
                    field.RunUntil(() => own.IsDead, 50);
                    break;
            }
            field.Run(0.1);
            Assert.Equal(hider == Hider.Nothing, circle.IsActive);
            Assert.Equal(hider == Hider.Nothing, circle.DispersionCircleImage.Enabled);
        }
        finally
        {
            // Pan input is static and would stay on for later tests; the finally block ends it
            // even when an assertion fails.
            PanInput.EndPan();
        }
    }

    // Victory, killer's head, last zone that changed hands, the match's first zone → where the end camera looks.
    public static TheoryData<VictoryType, Vector3?, Vector3?, Vector3?, Vector3?> EndTargets => new()
    {
        { VictoryType.Elimination, new Vector3(1f, 2f, 3f), new Vector3(9f, 0f, 9f), new Vector3(5f, 0f, 5f), new Vector3(1f, 2f, 3f) },
        { VictoryType.Capture, new Vector3(1f, 2f, 3f), new Vector3(9f, 0f, 9f), new Vector3(5f, 0f, 5f), new Vector3(9f, 0f, 9f) },
        { VictoryType.Elimination, null, new Vector3(9f, 0f, 9f), new Vector3(5f, 0f, 5f), new Vector3(9f, 0f, 9f) },
        { VictoryType.Elimination, null, null, new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, 5f) },
        { VictoryType.Time, new Vector3(1f, 2f, 3f), null, null, null },
    };

    /// <summary>
    /// The killer counts only after an elimination; otherwise the last zone is used, then the
    /// first, then null. In the Capture row the killer at (1, 2, 3) is passed over for the last
    /// zone at (9, 0, 9), and in the Time row a known killer still gives null because there is no
    /// zone.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndTargets))]
    public void The_end_camera_looks_at_the_killer_after_an_elimination_else_at_a_zone(VictoryType victory, Vector3? killer, Vector3? lastZone, Vector3? firstZone, Vector3? expected) =>
        Assert.Equal(expected, End.ChooseTarget(victory, killer, lastZone, firstZone));

    [Fact]
    public void When_the_match_ends_the_camera_leaves_the_third_person_for_a_sweep_around_the_captured_zone()
    {
        using var session = new LobbySession();
        session.Parameters.Values[CaptureZone.CapSpeedParameter] = 50f;
        PersistentData.GameInfo.Map = "testmap";
        GameManager manager = session.Templates.SpawnManager(session.ServerManager)!;
        session.Network.SceneObject.AddComponent<CaptureZones>().CaptureZoneEntity = session.Templates.CaptureZone;
        session.Frame();
        MatchFlowTests.RegisterMap(warmup: 1, gameTime: 60, spawnInZone: true);
        session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        Tavrin.Network.NetworkManager alice = session.Join("alice");
        session.Join("bob");
        // Searches anew on each call, since the soldier does not exist on the client until the
        // match has spawned it; until then the result is null.
        PlayerBehaviour? Own() => LobbySession.Find<PlayerBehaviour>(alice, p => p.PlayerId == "alice");
        // Both sides must be ready: the server has started the game and alice's client holds a
        // loaded soldier. The non-null Own() below relies on this.
        session.RunUntil(() => manager.StartGameFired && Own() is { IsReady: true }, 2000);

        MatchCameraRig rig = Rig(Own()!);
        var changes = new List<(CameraMode From, CameraMode To)>();
        CameraModeController.OnChangeMode += (_, from, to) => changes.Add((from, to));
        session.RunUntil(() => rig.Modes.CurrentMode == CameraMode.ThirdPerson, 10);
        CaptureZone zone = Assert.Single(manager.CaptureZones);
        // It is the server's copy of alice that enters the zone; the client's camera learns of the
        // victory only through the session.
        zone.Enter(session.Network.LobbyPlayers["alice"].PlayerBehaviour!);
        session.RunUntil(() => rig.Modes.CurrentMode == CameraMode.End, 1000);

        // Only the last change is compared, so earlier switches do not matter, but End must be
        // entered straight from ThirdPerson.
        Assert.Equal((CameraMode.ThirdPerson, CameraMode.End), changes[^1]);
        Assert.Equal(VictoryType.Capture, manager.VictoryType);
        var end = (End)rig.Modes.Modes[CameraMode.End];
        Assert.Equal(zone.Transform.Position, end.TargetPosition);
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("Could not get End camera mode target"));
        // Compared without a tolerance: the end camera uses a fixed angle, not one worked out from
        // aspect and magnification.
        Assert.Equal(60f, rig.Camera.FieldOfView);

        // A slow sweep away, always looking at the zone; the match's end is never left.
        float before = Vector3.Distance(rig.Camera.Transform.Position, end.TargetPosition);
        session.Run(1);
        Transform view = rig.Camera.Transform;
        Assert.True(Vector3.Distance(view.Position, end.TargetPosition) > before);
        // A dot product of 1 means the view points straight at the zone; the tolerance of 0.001
        // allows about 2.6 degrees of error.
        Assert.Equal(1f, Vector3.Dot(view.Forward, Vector3.Normalize(end.TargetPosition - view.Position)), 0.001f);
        Assert.Equal(CameraMode.End, rig.Modes.CurrentMode);
    }
}
