namespace Ostrelan.Platform;

/// <summary>
/// A loaded 3D model: a template object tree (nodes with their transforms, mesh and skinned renderers with
/// materials, bones) to instantiate like any other template, plus what the file held beside it: meshes,
/// materials, textures and animation clips.
/// </summary>
public sealed class ModelTemplate
{
    internal ModelTemplate(string name, SceneObject root, IReadOnlyList<Mesh> meshes, IReadOnlyList<Material> materials,
        IReadOnlyList<Texture2D> textures, IReadOnlyList<ModelAnimationClip> clips)
    {
        Name = name;
        Root = root;
        Meshes = meshes;
        Materials = materials;
        Textures = textures;
        Clips = clips;
    }

    public string Name { get; }

    /// <summary>The template's root object (named after the model); the file's scene nodes are its children.</summary>
    public SceneObject Root { get; }

    public IReadOnlyList<Mesh> Meshes { get; }

    public IReadOnlyList<Material> Materials { get; }

    public IReadOnlyList<Texture2D> Textures { get; }

    public IReadOnlyList<ModelAnimationClip> Clips { get; }

    public ModelAnimationClip? FindClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
                return clip;
        }

        return null;
    }

    /// <summary>A live copy of the model in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Transform? parent = null) => EngineObject.Instantiate(Root, parent);
}
