using System.Numerics;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Game.Character;

public sealed partial class PlayerBehaviour
{
    /// <summary>Beyond this distance (5 m) a remote copy snaps, or the server corrects the owner.</summary>
    public const float SnapDistanceSquared = 25f;

    /// <summary>Within this distance (0.2 m) a copy closes the gap directly.</summary>
    public const float CloseDistanceSquared = 0.04f;

    /// <summary>Corrections nearer than 1 m are not worth a visible jump.</summary>
    public const float CorrectionThresholdSquared = 1f;

    public const float OwnerLerpTime = 0.3f;
    public const float RotationLerpTime = 0.15f;

    private Vector3 _lerpStartingPosition;
    private Vector3 _targetPosition;
    private float _timeSinceNewPosition;
    private float _lerpTime;
    private float _targetYaw;
    private float _lerpStartingYaw;
    private float _timeSinceNewYaw;

    /// <summary>Easing of the remote yaw smoothing over its 0.15 s; linear unless the template sets another.</summary>
    public Func<float, float> RotationLerpCurve { get; set; } = t => t;

    // ---- state ----

    protected override void WriteState(NetworkData data)
    {
        if (IsSyncing)
            data.Write(LerpPosition, -WorldExtent, WorldExtent, StatePositionStep);
        else
            WritePlayerPositionState(data);
        data.Write(LobbyPlayerId, 0, EntityIdMax);
        WritePlayerStressState(data);
        WritePlayerLifeState(data);
        WritePlayerWeaponState(data);
        WritePlayerControlsState(data);
        WritePlayerPlayingState(data);
        PlayerTerrainNetworkState?.WriteState(data);
        PlayerSpottingNetworkState?.WriteState(data);
    }

    protected override void ReadState(NetworkData data)
    {
        // The owner's own copy is its own, unless a reconnection left it out of step.
        if (HasControl && !_outOfSync)
            return;
        _outOfSync = false;
        LerpPosition = ReadPlayerPositionState(data);
        int lobbyPlayerId = data.ReadInt(0, EntityIdMax);
        if (IsSetUp && lobbyPlayerId != LobbyPlayerId)
            PlatformLog.LogWarning($"{this}: state names lobby player {lobbyPlayerId}, not {LobbyPlayerId}; ignored");
        ReadPlayerStressState(data);
        ReadPlayerLifeState(data);
        ReadPlayerWeaponState(data);
        ReadPlayerControlsState(data);
        ReadPlayerPlayingState(data);
        PlayerTerrainNetworkState?.ReadState(data);
        PlayerSpottingNetworkState?.ReadState(data);
        JudgeReportedPosition();
    }

    // ---- corrections ----

    private void SyncPositionRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null || IsServerPeer)
            return;
        Vector3 position = data.ReadVector3();
        if (!StateCheck.InRange(position, -WorldExtent, WorldExtent, "corrected position", this))
            return;
        if (Vector3.DistanceSquared(Transform.Position, position) < CorrectionThresholdSquared)
            return;
        LerpPosition = position;
        IsSyncing = true;
        S.OnSyncPosition?.Invoke(this);
    }

    private void SendCorrection(Vector3 position)
    {
        if (Controller is not { } controller)
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(position);
        RPC(SyncPositionRpcName, data, controller);
    }

    // ---- each frame ----

    protected override void SetPosition()
    {
        if (!IsReady)
            return;
        if (!HasControl)
        {
            float distance = Vector3.DistanceSquared(Transform.Position, LerpPosition);
            // The server has judged every position it takes (a refused one never becomes the target), so a
            // copy left far behind, as by a fall faster than the walk it interpolates at, catches up at once.
            if (distance > SnapDistanceSquared)
            {
                MoveTo(LerpPosition);
            }
            else if (distance > CloseDistanceSquared)
            {
                LerpToPosition();
            }
            else if (IsServerPeer)
            {
                MoveTo(LerpPosition);
            }
            else
            {
                Transform.Position = Vector3.Lerp(Transform.Position, LerpPosition, 0.5f);
            }
        }
        else if (IsSyncing)
        {
            LerpToPosition();
        }
        _targetPosition = LerpPosition;
    }

    private void LerpToPosition()
    {
        Vector3 current = Transform.Position;
        float distance = Vector3.Distance(current, LerpPosition);
        float speed = EffectorsApplier is { } applier ? (applier.PlayerVelocityDirection * applier.PlayerVelocityMagnitude).Length() : 0f;
        if (speed < 1e-5f)
            speed = RunningSpeed;
        if (LerpPosition != _targetPosition)
        {
            _timeSinceNewPosition = 0f;
            _lerpStartingPosition = current;
            _lerpTime = HasControl ? OwnerLerpTime : speed > 0f ? distance / speed : 0f;
        }
        if (_timeSinceNewPosition < _lerpTime)
            _timeSinceNewPosition += Time.DeltaTime;
        float t = _lerpTime > 0f ? Math.Clamp(_timeSinceNewPosition / _lerpTime, 0f, 1f) : 1f;
        Vector3 next = Vector3.Lerp(_lerpStartingPosition, LerpPosition, t);
        if (StateCheck.IsFinite(next))
            MoveTo(next);
        if (distance < 0.2f && IsSyncing)
        {
            IsSyncing = false;
            S.PositionSynced?.Invoke(this);
        }
    }

    protected override void SetRotation()
    {
        if (HasControl || CharacterController is not { } controller)
            return;
        float yaw = controller.InputYaw;
        if (!IsServerPeer && !IsLocalPlayer)
        {
            if (MathF.Abs(DeltaAngle(yaw, _targetYaw)) > 1f)
            {
                _timeSinceNewYaw = 0f;
                _lerpStartingYaw = Rotations.ToEuler(Transform.Rotation).Y;
            }
            _targetYaw = yaw;
            if (_timeSinceNewYaw < RotationLerpTime)
                _timeSinceNewYaw += Time.DeltaTime;
            float t = RotationLerpCurve(Math.Clamp(_timeSinceNewYaw / RotationLerpTime, 0f, 1f));
            yaw = _lerpStartingYaw + DeltaAngle(_lerpStartingYaw, _targetYaw) * t;
        }
        // A body lying along the ground (prone and settled, or rising and not yet upright) fits the slope under it.
        Quaternion yawRotation = Rotations.Euler(0f, yaw, 0f);
        bool prone = Stance == Enums.Stance.Prone;
        Quaternion target = yawRotation;
        float factor = 0.25f;
        if ((_playerCapsuleCollider?.ConformToSlope ?? prone) != prone)
        {
            Vector3 fit = SlopeUtils.GetRotationToFitRaycastHitSlope(Transform.Position, Vector3.Transform(Vector3.UnitZ, yawRotation), Vector3.UnitY, LevelMask);
            target = Rotations.Euler(fit.X, yaw, fit.Z);
            factor = 0.5f;
        }
        Quaternion blended = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, target, factor));
        Vector3 euler = Rotations.ToEuler(blended);
        Quaternion turned = Rotations.Euler(euler.X, yaw, euler.Z);
        // Within float noise of where it stands (a settled soldier between reports): left alone, see MoveTo.
        if (MathF.Abs(Quaternion.Dot(Quaternion.Normalize(turned), Transform.Rotation)) <= 1f - 1e-7f)
            Transform.Rotation = turned;
    }

    // Setting a transform marks the soldier's whole hierarchy moved, and the physics then re-places his body
    // and hit boxes: between reports the copy stands still, so only a real move sets it.
    private void MoveTo(Vector3 position)
    {
        if (Transform.Position != position)
            Transform.Position = position;
    }

    private static float DeltaAngle(float from, float to) => Rotations.DeltaAngle(from, to);
}
