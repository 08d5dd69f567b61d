using System.Numerics;

namespace Ostrelan.Platform;

public static class CameraViewport
{
    /// <summary>
    /// The point in the camera's viewport: x and y from 0 to 1 across the view (origin bottom left), z the
    /// distance in front of the camera along its forward axis. Points behind the camera have a negative z.
    /// </summary>
    public static Vector3 WorldToViewportPoint(this Camera camera, Vector3 point)
    {
        var transform = camera.Transform;
        var local = Vector3.Transform(point - transform.Position, Quaternion.Inverse(transform.Rotation));
        float halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad) * local.Z;
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        float halfWidth = halfHeight * aspect;
        return new Vector3(0.5f + local.X / (2f * halfWidth), 0.5f + local.Y / (2f * halfHeight), local.Z);
    }
}
