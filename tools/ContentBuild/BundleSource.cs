using Ostrelan.Platform.Bundles;

namespace Ostrelan.ContentBuild;

/// <summary>One bundle to pack: its name, dependencies, variant and asset files, gathered from content/.</summary>
internal sealed record BundleSource(string Name, IReadOnlyList<string> Dependencies, string Variant, IReadOnlyList<AssetFile> Assets);

/// <summary>An asset to pack: its name in the bundle, its kind and the file it is read from.</summary>
internal sealed record AssetFile(string Name, AssetKind Kind, string FullPath)
{
    /// <summary>The content-relative path, for messages.</summary>
    public required string ContentPath { get; init; }

    /// <summary>A texture the code reads pixels of (the bundle definition's "readable" list).</summary>
    public bool Readable { get; init; }
}
