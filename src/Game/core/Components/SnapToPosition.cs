using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>At its first frame, moves its object to the world position of another (rotation unchanged).</summary>
public sealed class SnapToPosition : Behaviour
{
    private Transform? _snapToThis;

    /// <summary>The transform to snap to; set when the scene is built.</summary>
    public Transform? SnapToThis
    {
        get => _snapToThis;
        set => _snapToThis = value;
    }

    protected override void Start()
    {
        if (_snapToThis == null)
        {
            PlatformLog.LogError($"SnapToPosition on '{Name}' has nothing to snap to.", this);
            return;
        }

        Transform.Position = _snapToThis.Position;
    }
}
