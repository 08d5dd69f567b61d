namespace Ostrelan.Platform;

/// <summary>The world's enabled renderers, cameras, lights and flares, in lists the frame walks without allocating.</summary>
internal sealed class RenderRegistry
{
    public readonly List<Renderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<LensFlare> Flares = new();

    public static RenderRegistry Current => Engine.State<RenderRegistry>();

    public void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
            return;
        renderer.RegistryIndex = Renderers.Count;
        Renderers.Add(renderer);
    }

    /// <summary>Swap-removes, so a renderer leaves in constant time.</summary>
    public void Remove(Renderer renderer)
    {
        int i = renderer.RegistryIndex;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], renderer))
            return;
        int last = Renderers.Count - 1;
        if (i != last)
        {
            Renderers[i] = Renderers[last];
            Renderers[i].RegistryIndex = i;
        }

        Renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }
}
