using System.IO.Compression;
using System.IO.Hashing;

namespace Ostrelan.Platform.Bundles;

/// <summary>
/// An opened bundle file: the zip archive in memory and its checked manifest. Entry reads are serialised,
/// so workers of asynchronous loads and the main thread may read at once. Opening reads no game state and
/// may run on any thread.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    // Far above any asset we ship; stops a damaged or hostile size field from exhausting memory.
    internal const long MaxEntryBytes = 256L * 1024 * 1024;
    private const long MaxManifestBytes = 4L * 1024 * 1024;

    private readonly object _lock = new();
    // Let go on dispose: a bundle still referenced after its unload (by a finished scene load, say) must not keep
    // the whole file's bytes alive.
    private ZipArchive? _zip;

    private BundleArchive(ZipArchive zip, BundleManifest manifest)
    {
        _zip = zip;
        Manifest = manifest;
    }

    public BundleManifest Manifest { get; }

    /// <summary>Opens an archive held in memory; throws <see cref="BundleFormatException"/> for any fault of format.</summary>
    public static BundleArchive Open(byte[] data)
    {
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException or IOException)
        {
            throw new BundleFormatException($"it is not a zip archive ({e.Message})");
        }

        try
        {
            // The zip reader finds the first of two entries of one name; which one a bundle means is unknown.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                if (!names.Add(e.FullName))
                    throw new BundleFormatException($"the archive holds the file \"{e.FullName}\" twice");
            }

            var entry = zip.GetEntry(BundlePaths.ManifestEntry)
                        ?? throw new BundleFormatException($"the archive has no \"{BundlePaths.ManifestEntry}\"");
            var manifest = BundleManifest.Parse(ReadEntry(entry, MaxManifestBytes, BundlePaths.ManifestEntry));
            foreach (var asset in manifest.Assets)
            {
                if (zip.GetEntry(asset.Path) is null)
                    throw new BundleFormatException($"asset \"{asset.Name}\" names the file \"{asset.Path}\", which the archive lacks");
            }

            return new BundleArchive(zip, manifest);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    /// <summary>The bytes of an asset's entry; throws <see cref="BundleFormatException"/> when the entry is damaged.</summary>
    public byte[] Read(BundleAssetInfo asset)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_zip is null, this);
            var entry = _zip.GetEntry(asset.Path) ?? throw new BundleFormatException($"the file \"{asset.Path}\" is missing");
            return ReadEntry(entry, MaxEntryBytes, asset.Path);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _zip?.Dispose();
            _zip = null;
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry, long limit, string path)
    {
        if (entry.Length > limit)
            throw new BundleFormatException($"the file \"{path}\" is {entry.Length} bytes, above the limit of {limit}");
        try
        {
            using var stream = entry.Open();
            var buffer = new byte[entry.Length];
            stream.ReadExactly(buffer);
            // The stored length may lie; a stream that goes on is damaged. A stated length shorter than the data
            // may also stop the stream there, and then the checksum of the whole file does not match.
            if (stream.ReadByte() != -1)
                throw new BundleFormatException($"the file \"{path}\" is longer than the archive says");
            if (Crc32.HashToUInt32(buffer) != entry.Crc32)
                throw new BundleFormatException($"the file \"{path}\" does not match its checksum (it is damaged or was altered)");
            return buffer;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            // A damaged header can name a compression method we do not have, or sizes that do not fit.
            throw new BundleFormatException($"the file \"{path}\" is damaged ({e.Message})");
        }
    }
}
