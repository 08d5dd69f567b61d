using System.Text;
using Ostrelan.Platform.Bundles;
using Ostrelan.Platform.Scenes;

namespace Ostrelan.ContentBuild;

/// <summary>
/// A map with a tutorial firing range pools its targets from one template at run time; a template without its
/// tagged bullseye would only show up as targets no bullet can hit, so the build refuses it.
/// </summary>
internal static class TutorialRangeCheck
{
    public const string RangeComponent = "TutorialTargetController";
    public const string TemplateBundle = "assets";
    public const string TemplateAsset = "TutorialTarget";
    public const string BullseyeTag = "TutorialTarget";

    public static void Check(List<BundleSource> sources)
    {
        var byName = sources.ToDictionary(s => s.Name, StringComparer.Ordinal);
        foreach (var bundle in sources)
        {
            foreach (var asset in bundle.Assets)
            {
                if (asset.Kind == AssetKind.Scene && UsesRange(Read(asset)))
                    CheckTemplate(asset, byName);
            }
        }
    }

    private static void CheckTemplate(AssetFile map, Dictionary<string, BundleSource> byName)
    {
        var template = byName.TryGetValue(TemplateBundle, out var bundle)
            ? bundle.Assets.FirstOrDefault(a => a.Name == TemplateAsset && a.Kind == AssetKind.Scene)
            : null;
        if (template is null)
            throw new ContentBuildException(
                $"{map.ContentPath}: its {RangeComponent} needs the target template \"{TemplateAsset}.scene.json\" in {BundleSources.Folder}/{TemplateBundle}, which is missing");
        var description = Read(template);
        bool bullseye = description.AllObjects().Any(o => o.Tag == BullseyeTag
            && (o.Components.Any(c => c.Type == "SphereCollider") || (o.Primitive == "sphere" && o.Collider)));
        if (!bullseye)
            throw new ContentBuildException(
                $"{template.ContentPath}: the target template has no sphere collider tagged \"{BullseyeTag}\" for its bullseye");
    }

    private static bool UsesRange(SceneDescription scene) =>
        scene.AllObjects().Any(o => o.Components.Any(c => c.Type == RangeComponent));

    // The packer has read every scene before; a fault here would have stopped it already.
    private static SceneDescription Read(AssetFile asset)
    {
        string text = Encoding.UTF8.GetString(File.ReadAllBytes(asset.FullPath)).TrimStart('\uFEFF');
        return SceneDescription.Read(text, asset.ContentPath, out var errors)
               ?? throw new ContentBuildException($"{asset.ContentPath}:\n  " + string.Join("\n  ", errors));
    }
}
