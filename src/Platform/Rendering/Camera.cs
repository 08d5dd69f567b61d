using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform;

/// <summary>
/// A view into the scene: perspective (vertical field of view) or orthographic (half-height), near and far
/// planes, the layers it draws, where on its target it draws (a viewport rectangle in 0..1, origin bottom left)
/// and the target itself (the screen, or a render texture). Cameras draw in ascending <see cref="Depth"/>.
/// The projections work headless from the screen size: screen points are pixels from the bottom-left corner of
/// the target, viewport points fractions of the camera's rectangle; both carry the distance in front of the
/// camera as z (negative behind it).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _aspect = -1f;
    private Rect _rect = new(0f, 0f, 1f, 1f);

    private static List<Camera> Live => RenderRegistry.Current.Cameras;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Draw order: lower depths draw first, so higher ones land on top.</summary>
    public float Depth { get; set; }

    /// <summary>Bit i set draws layer i.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where the camera draws on its target, in fractions (origin bottom left); clamped to 0..1.</summary>
    public Rect Rect
    {
        get => _rect;
        set
        {
            float x0 = Math.Clamp(value.X, 0f, 1f), y0 = Math.Clamp(value.Y, 0f, 1f);
            float x1 = Math.Clamp(value.X + value.Width, 0f, 1f), y1 = Math.Clamp(value.Y + value.Height, 0f, 1f);
            _rect = new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }
    }

    /// <summary>The render texture the camera draws into, or null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width over height: the pixel rectangle's unless set; <see cref="ResetAspect"/> goes back to that.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect > 0f)
                return _aspect;
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set => _aspect = float.IsFinite(value) && value > 0f ? value : -1f;
    }

    public void ResetAspect() => _aspect = -1f;

    /// <summary>The size in pixels of what the camera draws on: its target texture or the screen.</summary>
    public (int Width, int Height) TargetSize =>
        TargetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>The camera's rectangle on its target in pixels (origin bottom left).</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(_rect.X * w, _rect.Y * h, _rect.Width * w, _rect.Height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in Live)
            {
                if (!camera.IsDestroyed && camera.CompareTag(MainCameraTag))
                    return camera;
            }

            return null;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => Live;

    /// <summary>Fills <paramref name="result"/> with the enabled cameras in drawing order (depth, then enabling order).</summary>
    public static void GetAllCameras(List<Camera> result)
    {
        result.Clear();
        foreach (var c in Live)
        {
            int i = result.Count;
            while (i > 0 && result[i - 1].Depth > c.Depth)
                i--;
            result.Insert(i, c);
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>Camera space to clip space (row vectors; clip depth −w..w from near to far).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(NearClip, 1e-5f), f = MathF.Max(FarClip, n + 1e-4f);
            float aspect = Aspect;
            if (Orthographic)
            {
                float h = MathF.Max(OrthographicSize, 1e-6f);
                return new Matrix4x4(
                    1f / (h * aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }

            float y = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * 0.5f * Rotations.Deg2Rad);
            return new Matrix4x4(
                y / aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 point)
    {
        var view = Vector3.Transform(point, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f)
            w = w < 0f ? -1e-7f : 1e-7f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    /// <summary>Pixels from the target's bottom-left corner, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 point) => ViewportToScreenPoint(WorldToViewportPoint(point));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z);
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
            local = new Vector3(nx * z * tan * Aspect, ny * z * tan, z);
        }

        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClip));
        if (Orthographic)
            return new Ray(near, Transform.Forward);
        return new Ray(near, near - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);
}
