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

    /// <summary>Where the sweep looks, in order of preference.</summary>
    public Vector3 ChooseTarget()
    {
        if (_victoryType == VictoryType.Elimination && _killerPosition is { } killer)
            return killer;
        if (_zonePosition is { } zone)
            return zone;
        if (GameManager.Instance?.CaptureZones is { Count: > 0 } zones)
            return Centre(zones[0]);
        PlatformLog.LogError("Could not get End camera mode target. Defaulting to origin");
        return Vector3.Zero;
    }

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
