using Ostrelan.Platform.Bundles;

namespace Ostrelan.Platform.Scenes;

/// <summary>
/// A scene file read as the template of one object: its first root object, built afresh for every copy, with
/// its assets taken from the bundle it came from. A scene asset asked for as this type gives it.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, SceneDescription description, AssetBundle? bundle)
    {
        Name = name;
        Description = description;
        Bundle = bundle;
    }

    public string Name { get; }

    public SceneDescription Description { get; }

    public AssetBundle? Bundle { get; }

    /// <summary>A new copy, inactive, under <paramref name="parent"/> or as a root of the active scene; null when the file has no object.</summary>
    public SceneObject? Instantiate(Transform? parent = null) => SceneBuilder.BuildTemplateCopy(Description, Bundle, parent);
}
