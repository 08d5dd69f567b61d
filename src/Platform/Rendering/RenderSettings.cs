namespace Ostrelan.Platform;

/// <summary>Scene-wide lighting of the world: the ambient colour and the sun. Fog is set through shader globals.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Color Ambient = new(0.35f, 0.37f, 0.42f);
        public Light? Sun;
    }

    private static State Current => Engine.State<State>();

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color AmbientLight
    {
        get => Current.Ambient;
        set => Current.Ambient = value;
    }

    /// <summary>The directional light that lights the scene; when null the brightest directional light does.</summary>
    public static Light? Sun
    {
        get => Current.Sun is { IsDestroyed: false } sun ? sun : null;
        set => Current.Sun = value;
    }
}
