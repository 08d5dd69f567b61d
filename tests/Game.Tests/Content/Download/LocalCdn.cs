using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Ostrelan.Platform.Delta;
using Ostrelan.Services;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Download;

/// <summary>
/// The local services in this process with two CDN regions on free ports, serving bundle lists and files that a
/// test publishes per commit (with deltas from an earlier commit when asked); files can be tampered with afterwards.
/// </summary>
public sealed class LocalCdn : IDisposable
{
    private readonly string _root;
    private readonly WebApplication _app;
    private readonly Dictionary<string, Dictionary<string, byte[]>> _commits = new();

    public LocalCdn(string root, long bytesPerSecond = 0)
    {
        _root = root;
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        _app = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = content,
            DataDir = Path.Combine(root, "installation"),
            BundleRoot = BundleRoot,
            CdnPorts = [0, 0],
            CdnBytesPerSecond = bytesPerSecond,
        });
        _app.StartAsync().GetAwaiter().GetResult();
    }

    public string BundleRoot => Path.Combine(_root, "build");

    public string BaseAddress => _app.BaseAddress();

    public IReadOnlyList<(string Region, string Host)> Regions => _app.CdnHosts();

    /// <summary>Writes a commit's files and its list; with <paramref name="previous"/>, a delta for each file that changed since it.</summary>
    public void Publish(string commit, IReadOnlyDictionary<string, byte[]> files, string? previous = null, Func<string, byte[], byte[]>? deltaFor = null)
    {
        string dir = Path.Combine(BundleRoot, "Android", commit);
        Directory.CreateDirectory(dir);
        var hashes = new List<object>();
        var patches = new List<object>();
        foreach (var (name, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(dir, name), bytes);
            hashes.Add(new { file = name, hash = BundleHashes.Xxh32(bytes), sha256 = BundleHashes.Sha256(bytes), size = bytes.Length, platform = "Android" });
            if (previous is null || !_commits[previous].TryGetValue(name, out var old) || old.AsSpan().SequenceEqual(bytes))
                continue;
            byte[] delta = deltaFor?.Invoke(name, old) ?? Delta(old, bytes);
            Directory.CreateDirectory(Path.Combine(dir, previous));
            File.WriteAllBytes(Path.Combine(dir, previous, name + "_delta"), delta);
            patches.Add(new { platform = "Android", patch = name + "_delta", old_commit = previous, size = delta.Length });
        }

        _commits[commit] = files.ToDictionary(kv => kv.Key, kv => kv.Value);
        WriteList(commit, JsonSerializer.Serialize(new { hashes, patches }));
    }

    public void WriteList(string commit, string body)
    {
        Directory.CreateDirectory(Path.Combine(BundleRoot, "bundles"));
        File.WriteAllText(Path.Combine(BundleRoot, "bundles", commit + ".json"), body);
    }

    /// <summary>Replaces a file on the CDN without changing the list.</summary>
    public void Tamper(string commit, string name, byte[] bytes) =>
        File.WriteAllBytes(Path.Combine(BundleRoot, "Android", commit, name), bytes);

    public static byte[] Delta(byte[] basis, byte[] next)
    {
        using var delta = new MemoryStream();
        FileDelta.Create(FileSignature.Create(new MemoryStream(basis), 256), next, delta);
        return delta.ToArray();
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
