namespace VeskCo.Osk.Loading;

/// <summary>Distinct bundle names in first-appearance order, with a list of each followed by its manifest built on first use.</summary>
public sealed class BundleList
{
    private readonly List<string> _bundles = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private List<string>? _withManifests;

    public IReadOnlyList<string> Bundles => _bundles;

    public IReadOnlyList<string> BundlesAndManifests => _withManifests ??= BundleNameUtils.GetBundlesAndManifests(_bundles);

    /// <summary>Adds a name not yet held; a built manifest list grows with it.</summary>
    public void Add(string bundle)
    {
        if (!_seen.Add(bundle))
            return;
        _bundles.Add(bundle);
        if (_withManifests is not null)
        {
            _withManifests.Add(bundle);
            _withManifests.Add(BundleNameUtils.AddManifestExtension(bundle));
        }
    }
}
