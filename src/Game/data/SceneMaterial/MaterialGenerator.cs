using Ostrelan.Platform;

namespace Tavrin.SceneMaterial;

/// <summary>Authoring aid that holds the grid being built for a map and the sources it is built from.</summary>
public sealed class MaterialGenerator : Behaviour
{
    /// <summary>Layers sampled when the grid is generated.</summary>
    public int Level;

    public SceneObject? MeshTerrain;

    public SceneObject? SceneTerrain;

    /// <summary>The grid file being authored.</summary>
    public byte[]? Asset;

    public SceneMaterialData? Data = new();

    public bool HasData => Data?.Materials is not null;
}
