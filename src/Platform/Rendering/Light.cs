using System.Numerics;

namespace Ostrelan.Platform;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>
/// A light. The drawing side lights the scene with one directional light (the sun: <see cref="RenderSettings.Sun"/>,
/// else the brightest enabled directional light) plus the ambient colour; point and spot lights are kept for
/// the game's effects but not drawn.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The way the light travels: the object's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The directional light that lights the scene, or null.</summary>
    public static Light? FindSun()
    {
        if (RenderSettings.Sun is { IsActiveAndEnabled: true } sun)
            return sun;
        Light? best = null;
        foreach (var light in RenderRegistry.Current.Lights)
        {
            if (light.Type == LightType.Directional && (best is null || light.Intensity > best.Intensity))
                best = light;
        }

        return best;
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Lights.Remove(this);
}
