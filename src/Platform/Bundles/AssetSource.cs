namespace Ostrelan.Platform.Bundles;

/// <summary>What an asset reader is given: the asset's entry, its bytes and the bundle it comes from.</summary>
public sealed class AssetSource
{
    private string? _text;

    internal AssetSource(AssetBundle bundle, BundleAssetInfo info, byte[] bytes)
    {
        Bundle = bundle;
        Info = info;
        Bytes = bytes;
    }

    public AssetBundle Bundle { get; }

    public BundleAssetInfo Info { get; }

    public string Name => Info.Name;

    public AssetKind Kind => Info.Kind;

    public byte[] Bytes { get; }

    public string Text => _text ??= TextAsset.DecodeUtf8(Bytes);

    /// <summary>"bundle/asset", for error lines.</summary>
    public string Label => $"{Bundle.Name}/{Info.Name}";
}
