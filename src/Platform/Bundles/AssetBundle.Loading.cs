/*
 * Opens bundle archives from a file, a byte array or a stream and keeps the list of those loaded.
 * The blocking loads go through Open, which turns expected read failures into an error line and
 * null, then calls Register. The asynchronous ones hand the same reading step to an
 * AssetBundleCreateRequest, whose finish calls Register or LogLoadFailure itself. Both routes meet
 * in Register, so the rule of one loaded bundle per name is kept there. A bundle stays listed
 * until its Unload removes it.
 */
namespace Ostrelan.Platform.Bundles;

public sealed partial class AssetBundle
{
    private static LoadedBundles Registry => Engine.State<LoadedBundles>();

    /// <summary>Every bundle loaded in this world, in load order.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => Registry.Bundles.ToArray();

    /// <summary>The loaded bundle of that name, or null.</summary>
    public static AssetBundle? GetLoaded(string name) => Registry.Find(name);

    /// <summary>Loads a bundle file; null, with an error line saying why, when it cannot be read or is damaged.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Open(path, () => ReadFile(path, null));
    }

    public static AssetBundle? LoadFromMemory(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Open("memory", () => BundleArchive.Open(data));
    }

    public static AssetBundle? LoadFromStream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Open("stream", () => BundleArchive.Open(ReadStream(stream)));
    }

    /// <summary>Starts loading a bundle file: read and checked on a worker, registered on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return AssetBundleCreateRequest.Start(path, progress => ReadFile(path, progress));
    }

    /// <summary>
    /// The array is read on the worker, so leave its contents unchanged until the request is done.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return AssetBundleCreateRequest.Start("memory", _ => BundleArchive.Open(data));
    }

    /// <summary>Unloads every loaded bundle; see <see cref="Unload"/>.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        // Unload removes the bundle from this list, so the loop walks a copy; changing the list
        // during the loop would throw.
        foreach (var bundle in Registry.Bundles.ToArray())
            bundle.Unload(unloadAllObjects);
    }

    /// <summary>Registers an opened archive as a loaded bundle, or logs why not (main thread).</summary>
    internal static AssetBundle? Register(BundleArchive archive, string source)
    {
        // The name is known only once the archive is open, so of two overlapping loads of one name
        // the first to get here wins.
        var registry = Registry;
        if (registry.Find(archive.Manifest.Name) is not null)
        {
            // Register owns the archive it is given: a refused one is closed here, an accepted one
            // by the bundle's Unload.
            archive.Dispose();
            PlatformLog.LogError($"The bundle '{archive.Manifest.Name}' from {source} cannot be loaded: a bundle of that name is already loaded.");
            return null;
        }

        var bundle = new AssetBundle(archive, source);
        registry.Bundles.Add(bundle);
        return bundle;
    }

    internal static void LogLoadFailure(string source, Exception e)
    {
        string reason = e is BundleFormatException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        PlatformLog.LogError($"The bundle {source} cannot be loaded: {reason}.");
    }

    /// <summary>
    /// Progress stops at 0.9 because opening the archive still follows. With full 1 MiB reads, a 4
    /// MiB file reports 0.225, 0.45, 0.675 and 0.9; an empty file reports nothing.
    /// </summary>
    internal static BundleArchive ReadFile(string path, Action<float>? progress)
    {
        byte[] data;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920);
            long length = file.Length;
            if (length > int.MaxValue)
                throw new BundleFormatException("the file is too large");
            data = new byte[length];
            int read = 0;
            while (read < data.Length)
            {
                int n = file.Read(data, read, Math.Min(1 << 20, data.Length - read));
                // A read of zero bytes means the file shrank after its length was taken; without
                // this check the loop would never end.
                if (n == 0)
                    throw new BundleFormatException("the file ended while it was read");
                read += n;
                progress?.Invoke(0.9f * read / data.Length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Open does not catch UnauthorizedAccessException, ArgumentException or
            // NotSupportedException, so they must be converted here to end as a logged null.
            throw new BundleFormatException($"the file cannot be read ({e.Message})");
        }

        return BundleArchive.Open(data);
    }

    private static AssetBundle? Open(string source, Func<BundleArchive> open)
    {
        string label = Label(source);
        BundleArchive archive;
        try
        {
            archive = open();
        }
        catch (Exception e) when (e is BundleFormatException or IOException or InvalidDataException)
        {
            LogLoadFailure(label, e);
            return null;
        }

        return Register(archive, label);
    }

    internal static string Label(string source) => source is "memory" or "stream" ? $"from {source}" : $"'{source}'";

    /// <summary>
    /// Copies from the stream's current position to its end and leaves the stream open for the
    /// caller.
    /// </summary>
    private static byte[] ReadStream(Stream stream)
    {
        try
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            throw new BundleFormatException($"the stream cannot be read ({e.Message})");
        }
    }

    private sealed class LoadedBundles
    {
        public readonly List<AssetBundle> Bundles = new();

        /// <summary>
        /// Names compare by exact case, so "Props" and "props" can be loaded together.
        /// </summary>
        public AssetBundle? Find(string name)
        {
            foreach (var b in Bundles)
            {
                if (string.Equals(b.Name, name, StringComparison.Ordinal))
                    return b;
            }

            return null;
        }

        public void Remove(AssetBundle bundle) => Bundles.Remove(bundle);
    }
}
