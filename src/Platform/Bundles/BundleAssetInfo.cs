namespace Ostrelan.Platform.Bundles;

/// <summary>One asset of a bundle as its manifest lists it: its name, its kind and its entry in the archive.</summary>
public sealed record BundleAssetInfo(string Name, AssetKind Kind, string Path);
