using System.IO.Compression;

namespace Ostrelan.Platform.Bundles;

/// <summary>
/// Writes a bundle archive. The same assets in the same order give the same bytes: entries carry a fixed time
/// and the manifest is written in a fixed member order. Used by the content build and by tests.
/// </summary>
public sealed class BundleWriter
{
    // Any fixed time; zip stores local times from 1980 on.
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly string _name;
    private readonly List<string> _dependencies = new();
    private readonly List<(BundleAssetInfo Info, byte[] Content)> _assets = new();

    public BundleWriter(string name)
    {
        if (!BundlePaths.IsValidBundleName(name))
            throw new ArgumentException($"\"{name}\" is not a valid bundle name.", nameof(name));
        _name = name;
    }

    public BundleWriter DependsOn(string bundle)
    {
        _dependencies.Add(bundle);
        return this;
    }

    /// <summary>
    /// Adds an asset; its file in the archive is named from its index and <paramref name="extension"/>. A texture
    /// marked <paramref name="readable"/> loads with pixels the code can read.
    /// </summary>
    public BundleWriter Add(string assetName, AssetKind kind, byte[] content, string extension = "", bool readable = false)
    {
        ArgumentNullException.ThrowIfNull(content);
        string safeExtension = new string(extension.Where(c => char.IsAsciiLetterOrDigit(c) || c == '.').ToArray());
        string path = $"assets/{_assets.Count:D4}{safeExtension}";
        _assets.Add((new BundleAssetInfo(assetName, kind, path, readable), content));
        return this;
    }

    public BundleManifest Manifest => new(_name, _dependencies.ToArray(), _assets.Select(a => a.Info).ToArray());

    public void WriteTo(Stream output)
    {
        var manifest = Manifest;
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        Write(zip, BundlePaths.ManifestEntry, manifest.ToJson());
        foreach (var (info, content) in _assets)
            Write(zip, info.Path, content);
    }

    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }

    private static void Write(ZipArchive zip, string path, byte[] content)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(content);
    }
}
