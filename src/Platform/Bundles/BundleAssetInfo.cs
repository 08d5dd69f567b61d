namespace Ostrelan.Platform.Bundles;

/// <summary>
/// One asset of a bundle as its manifest lists it: its name, its kind and its entry in the archive. A readable
/// texture loads with pixels the code can read (a splat map sampled on the server), not only for the renderer.
/// </summary>
public sealed record BundleAssetInfo(string Name, AssetKind Kind, string Path, bool Readable = false);
