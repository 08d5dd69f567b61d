namespace Ostrelan.Platform;

/// <summary>A view into the scene. The renderer draws through the enabled camera of highest depth.</summary>
public sealed class Camera : Behaviour
{
    private static List<Camera> Live => Engine.State<List<Camera>>();

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    public float Depth { get; set; }

    /// <summary>The enabled camera of highest depth (first enabled wins a tie), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var camera in Live)
            {
                if (camera.IsDestroyed)
                    continue;
                if (best is null || camera.Depth > best.Depth)
                    best = camera;
            }

            return best;
        }
    }

    public static IReadOnlyList<Camera> AllEnabled => Live;

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);
}
