using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>Turns its object toward a target each late update, only about the axes whose flags are set.</summary>
public sealed class LookAt : LateBehaviour
{
    public Transform? target;
    public bool rotateX = true;
    public bool rotateY = true;
    public bool rotateZ = true;

    public override void UpdateLate() => ForceUpdate();

    public void ForceUpdate()
    {
        if (target is null || target.IsDestroyed)
            return;
        var transform = Transform;
        var before = transform.EulerAngles;
        transform.LookAt(target);
        var after = transform.EulerAngles;
        transform.EulerAngles = new System.Numerics.Vector3(
            rotateX ? after.X : before.X,
            rotateY ? after.Y : before.Y,
            rotateZ ? after.Z : before.Z);
    }
}
