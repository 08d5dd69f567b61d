using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// A glow drawn on the screen over its object's position, as seen by the main camera. It fades in while the
/// position is in view and not hidden behind a collider, and out when it is, at <see cref="FadeSpeed"/> per second.
/// </summary>
public sealed class LensFlare : Behaviour
{
    public float Brightness { get; set; } = 1f;

    /// <summary>Change of the fade per second (1 = a full fade in one second).</summary>
    public float FadeSpeed { get; set; } = 3f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The picture drawn (a pixel texture); a soft disc when null.</summary>
    public Texture? Texture { get; set; }

    /// <summary>How far the flare has faded in, 0..1.</summary>
    public float Fade { get; internal set; }

    /// <summary>Whether the main camera saw the position on the last update.</summary>
    public bool IsInSight { get; private set; }

    /// <summary>Layers that hide the flare; everything but the flare's own object by default.</summary>
    public int OcclusionMask { get; set; } = Physics.DefaultRaycastLayers;

    protected internal override void OnEnable() => RenderRegistry.Current.Flares.Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Current.Flares.Remove(this);
        Fade = 0f;
    }

    protected internal override void LateUpdate()
    {
        var camera = Camera.Main;
        IsInSight = camera is not null && Sees(camera, Transform.Position);
        float step = MathF.Max(0f, FadeSpeed) * Time.UnscaledDeltaTime;
        Fade = Math.Clamp(Fade + (IsInSight ? step : -step), 0f, 1f);
    }

    private bool Sees(Camera camera, Vector3 position)
    {
        var v = camera.WorldToViewportPoint(position);
        if (v.Z <= camera.NearClip || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f)
            return false;
        var from = camera.Transform.Position;
        if (!Physics.Linecast(from, position, out var hit, OcclusionMask, QueryTriggerInteraction.Ignore))
            return true;
        // The colliders of the flare's own model do not hide it.
        return hit.Transform is { } t && t.IsChildOf(Transform.Root);
    }
}
