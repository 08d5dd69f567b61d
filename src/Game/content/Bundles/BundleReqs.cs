using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The bundles' content tags (key "bundle_requirements"): rows of "tag" and "bundle", kept per tag and for all
/// tagged bundles, each in first-appearance order. Main thread.
/// </summary>
public sealed class BundleReqs : VorlaData
{
    public const string DataKey = "bundle_requirements";

    private Dictionary<string, BundleList> _byTag = new(StringComparer.Ordinal);
    private BundleList _allTagged = new();

    public static BundleReqs Instance => GameSession.Of<BundleReqs>();

    public override string Key => DataKey;

    /// <summary>The table has rows of the tag.</summary>
    public bool HasTag(string tag) => _byTag.ContainsKey(tag);

    public IReadOnlyList<string> GetBundlesForTag(string tag) => Tag(tag)?.Bundles ?? [];

    public IReadOnlyList<string> GetBundlesAndManifestsForTag(string tag) => Tag(tag)?.BundlesAndManifests ?? [];

    /// <summary>The one bundle of a tag that holds exactly one; otherwise null (logged).</summary>
    public string? GetBundleForExclusiveTag(string tag)
    {
        if (_byTag.TryGetValue(tag, out var list) && list.Bundles.Count == 1)
            return list.Bundles[0];
        Log.Error($"this tag is not exclusive or does not exist: {tag}");
        return null;
    }

    public IReadOnlyList<string> GetAllTaggedBundles() => _allTagged.Bundles;

    public IReadOnlyList<string> GetAllTaggedBundlesAndManifests() => _allTagged.BundlesAndManifests;

    /// <summary>Replaces the tags once every row has loaded; missing texts are empty.</summary>
    public override void Load(object data)
    {
        if (data is not List<object?> rows)
            throw new InvalidDataException($"`{Key}`: the document is not a list of rows.");
        var byTag = new Dictionary<string, BundleList>(StringComparer.Ordinal);
        var all = new BundleList();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not Dictionary<string, object?> row)
                throw new InvalidDataException($"`{Key}` row {i}: not an object.");
            var tag = CastUtils.CastToString(row.GetValueOrDefault("tag"));
            var bundle = CastUtils.CastToString(row.GetValueOrDefault("bundle"));
            if (!byTag.TryGetValue(tag, out var list))
                byTag[tag] = list = new BundleList();
            list.Add(bundle);
            all.Add(bundle);
        }

        (_byTag, _allTagged) = (byTag, all);
    }

    private BundleList? Tag(string tag)
    {
        if (_byTag.TryGetValue(tag, out var list))
            return list;
        Log.Error($"could not find bundles with tag: {tag}");
        return null;
    }
}
