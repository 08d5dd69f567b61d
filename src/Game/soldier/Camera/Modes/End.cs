using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Game.Character;

namespace Tavrin.Rezava.Camera.Modes;

/// <summary>
/// After the match: a slow receding sweep around the last killer after an elimination, otherwise around the
/// last zone that changed hands, otherwise the first zone of the match.
/// </summary>
public sealed class End : CameraModeBase
{
    private readonly List<IPlayerLife> _lives = new();
    private Vector3? _killerPosition;
    private Vector3? _zonePosition;
    private VictoryType _victoryType;

    public End(CameraModeController owner)
        : base(owner)
    {
        CaptureZone.OnCaptureZone += OnZone;
        CaptureZone.OnCaptureZoneCreated += OnZone;
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        NPCBehaviour.OnCreateNPC += OnCreateNpc;
    }

    public Vector3 TargetPosition { get; private set; }

    protected override void OnEndGame(GameManager manager)
    {
        if (!IsGameFinish)
            _victoryType = manager.VictoryType;
        base.OnEndGame(manager);
    }

    private void OnZone(CaptureZone zone) => _zonePosition = Centre(zone);

    private static Vector3 Centre(CaptureZone zone) =>
        zone.Transform.Position + (zone.SceneObject.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero);

    private void OnCreatePlayer(PlayerBehaviour player) => OnCreateCharacter(player);

    private void OnCreateNpc(NPCBehaviour npc) => OnCreateCharacter(npc);

    private void OnCreateCharacter(CharacterBehaviour character)
    {
        if (character.PlayerLife is not { } life || _lives.Contains(life))
            return;
        _lives.Add(life);
        life.OnKilled += OnKilled;
    }

    private void OnKilled(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetDamageData()?.From?.PlayerModel?.HeadTransform is { } head)
            _killerPosition = head.Position;
    }

    /// <summary>Where the sweep looks, in order of preference; the origin, logged, without any of them.</summary>
    public Vector3 ChooseTarget()
    {
        Vector3? first = GameManager.Instance?.CaptureZones is { Count: > 0 } zones ? Centre(zones[0]) : null;
        if (ChooseTarget(_victoryType, _killerPosition, _zonePosition, first) is { } target)
            return target;
        PlatformLog.LogError("Could not get End camera mode target. Defaulting to origin");
        return Vector3.Zero;
    }

    /// <summary>
    /// The last killer's head after an elimination, else the last zone that changed hands, else the match's first
    /// zone; none when there is none of them.
    /// </summary>
    public static Vector3? ChooseTarget(VictoryType victory, Vector3? killer, Vector3? lastZone, Vector3? firstZone) =>
        victory == VictoryType.Elimination && killer is { } head ? head : lastZone ?? firstZone;

    public override void Enter(CameraMode previousMode)
    {
        TargetPosition = ChooseTarget();
        if (Camera is not { Camera: { } camera } rig)
            return;
        rig.FieldOfView = 60f;
        rig.CameraMode = CameraController.Mode.None;
        camera.Transform.Position = TargetPosition + new Vector3(0f, 10f, -10f);
        camera.Transform.LookAt(TargetPosition);
    }

    public override CameraMode Update()
    {
        if (Camera?.Camera is { } camera)
        {
            Transform view = camera.Transform;
            view.Position += Vector3.Transform(new Vector3(10f, 0f, -5f) * Owner.FrameTime, view.Rotation);
            view.LookAt(TargetPosition);
        }
        return CameraMode.None;
    }

    public override bool CanTransitionFrom(CameraMode mode) => mode >= CameraMode.ThirdPerson && mode <= CameraMode.SpectatorPanning;

    public override void OnDestroy()
    {
        base.OnDestroy();
        CaptureZone.OnCaptureZone -= OnZone;
        CaptureZone.OnCaptureZoneCreated -= OnZone;
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        NPCBehaviour.OnCreateNPC -= OnCreateNpc;
        foreach (IPlayerLife life in _lives)
            life.OnKilled -= OnKilled;
        _lives.Clear();
    }
}
