using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;

namespace Tavrin.Rezava.Camera.Modes;

/// <summary>The map seen from straight above at the map's minimap camera position, until the local soldier exists.</summary>
public sealed class Overview : CameraModeBase
{
    private Vector3? _position;

    public Overview(CameraModeController owner)
        : base(owner)
    {
        GameManager.OnLoadGame += OnLoadGame;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
    }

    public bool IsSpawned { get; private set; }

    private void OnLoadGame(GameManager manager)
    {
        // The map names its layers as it loads: only now can the detail meshes be shown or hidden.
        Camera?.ApplyShowDetailMeshes();
        if (SceneObject.Find(MapParameters.ObjectName)?.GetComponent<MapParameters>() is not { } parameters)
        {
            PlatformLog.LogWarning("The map has no \"" + MapParameters.ObjectName + "\": the overview stays where it is");
            return;
        }
        _position = parameters.MinimapCameraPosition;
        Place();
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player) => IsSpawned = true;

    /// <summary>Straight down from the map's overview point.</summary>
    private void Place()
    {
        if (_position is not { } position || Camera?.Camera is not { } camera)
            return;
        camera.Transform.Position = position;
        camera.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
    }

    public override void Enter(CameraMode previousMode)
    {
        if (Camera is { } rig)
            rig.CameraMode = CameraController.Mode.None;
        Place();
    }

    public override CameraMode Update() => IsSpawned ? CameraMode.ThirdPerson : CameraMode.None;

    public override bool CanTransitionFrom(CameraMode mode) => mode == CameraMode.None;

    public override void OnDestroy()
    {
        base.OnDestroy();
        GameManager.OnLoadGame -= OnLoadGame;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
    }
}
