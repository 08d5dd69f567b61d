/*
 * Tests asset bundles, which are zip archives with a manifest.json that names each asset, its type
 * and its path. Bundles are loaded from memory, file or stream, at once or through a request, and
 * assets are then taken from them by name and type. A loaded bundle occupies its name until
 * Unload, so tests that load the same bytes again must unload first. Bad input has to end in null
 * and a logged error, never in an exception, and the tests cover this with whole archives, single
 * entries and single bytes. Requests do their work on a worker and complete at a frame, hence the
 * pairs of WaitForWorker and Frame.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.Bundles;
using static Ostrelan.Platform.Tests.Bundles.BundleFixtures;

namespace Ostrelan.Platform.Tests.Bundles;

public sealed class AssetBundleTests : EngineTest
{
    [Fact]
    public void Assets_load_by_name_and_type_from_memory_file_and_stream()
    {
        byte[] data = Everything().ToArray();
        string path = Path.Combine(Path.GetTempPath(), $"bundle-{Guid.NewGuid():N}");
        File.WriteAllBytes(path, data);
        try
        {
            // The loads are kept as functions so that each runs only after the previous bundle was
            // unloaded. Loaded together, the second would be refused because the name is taken.
            Func<AssetBundle?>[] loads =
            {
                () => AssetBundle.LoadFromMemory(data),
                () => AssetBundle.LoadFromFile(path),
                () => AssetBundle.LoadFromStream(new MemoryStream(data)),
            };
            foreach (var load in loads)
            {
                var bundle = load();
                Assert.NotNull(bundle);
                Assert.Equal("everything", bundle.Name);
                Assert.Equal(new[] { "readme", "Config", "grid", "flag", "beep" }, bundle.GetAllAssetNames());
                // Lookup ignores case, while the list of names keeps the spelling it was written
                // with.
                Assert.True(bundle.Contains("CONFIG"));
                Assert.False(bundle.Contains("missing"));

                Assert.Equal("hello", bundle.LoadAsset<TextAsset>("readme")!.Text);
                Assert.Equal("hello", bundle.LoadAsset<string>("readme"));
                Assert.Equal(3, bundle.LoadAsset<JsonNode>("config")!["speed"]!.GetValue<int>());
                Assert.Equal(new byte[] { 1, 2, 3, 4 }, bundle.LoadAsset<byte[]>("grid"));
                var texture = bundle.LoadAsset<Texture2D>("flag")!;
                Assert.Equal((4, 2), (texture.Width, texture.Height));
                // The object is made once per asset: asking through a base type, without a type or
                // by way of a sprite must lead to the same texture.
                Assert.Same(texture, bundle.LoadAsset<Texture>("flag"));
                Assert.Same(texture, bundle.LoadAsset("flag"));
                Assert.Same(texture, bundle.LoadAsset<Ostrelan.Platform.UI.Sprite>("flag")!.Texture);
                Assert.Equal(0.1f, bundle.LoadAsset<AudioClip>("beep")!.Length, 3);

                // Asking for a type the asset's kind cannot give is no error: the caller checks for null.
                Assert.Null(bundle.LoadAsset<Texture2D>("readme"));
                // A missing name is no error either. The check at the end that nothing was logged
                // covers this for all three sources.
                Assert.Null(bundle.LoadAsset<TextAsset>("missing"));
                bundle.Unload(false);
            }
        }
        finally
        {
            File.Delete(path);
        }

        Assert.Empty(Errors);
    }

    [Fact]
    public void Unloading_keeps_or_destroys_the_objects_taken_from_the_bundle()
    {
        var gltf = SharpGLTF.Schema2.ModelRoot.CreateModel();
        gltf.UseScene("soldier").CreateNode("Hips");
        // The model is added to the usual assets so that the test also covers a scene object, of
        // which callers make copies.
        var writer = Everything().Add("soldier", AssetKind.Model, gltf.WriteGLB().ToArray(), ".glb");

        var kept = AssetBundle.LoadFromMemory(writer.ToArray())!;
        var texture = kept.LoadAsset<Texture2D>("flag")!;
        // With false, the bundle gives up its name but leaves the texture to whoever holds it.
        kept.Unload(unloadAllLoadedObjects: false);
        Assert.False(texture.IsReleased);
        Assert.Null(AssetBundle.GetLoaded("everything"));

        var destroyed = AssetBundle.LoadFromMemory(writer.ToArray())!;
        texture = destroyed.LoadAsset<Texture2D>("flag")!;
        var clip = destroyed.LoadAsset<AudioClip>("beep")!;
        var template = destroyed.LoadAsset<SceneObject>("soldier")!;
        // The scene object and the model template are two views of one asset, so both requests
        // must share the same root.
        Assert.Same(destroyed.LoadAsset<ModelTemplate>("soldier")!.Root, template);
        Assert.Same(template, destroyed.LoadAsset("soldier"));
        var copy = EngineObject.Instantiate(template);
        destroyed.Unload(unloadAllLoadedObjects: true);
        Assert.True(texture.IsReleased);
        Assert.False(clip.IsLoaded);
        Assert.True(template.IsDestroyed);
        // A copy made from the template belongs to the caller and outlives the bundle, even when
        // the template itself is destroyed.
        Assert.False(copy.IsDestroyed);

        // A bundle used after its unload says so instead of failing later.
        Assert.Null(destroyed.LoadAsset<TextAsset>("readme"));
        Assert.Contains(Errors, e => e.Contains("was unloaded", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unloaded_bundle_still_referenced_lets_go_of_its_file()
    {
        // A finished scene load, say, keeps its bundle: the map's whole file must not stay resident with it.
        var (bundle, file) = LoadUnreferenced();
        bundle.Unload(false);
        // The second collection picks up what the finalizers released. After one alone, the file's
        // bytes could still be waiting.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(file.IsAlive);
        Assert.Null(bundle.LoadAsset<TextAsset>("readme"));
        // Keeps the bundle reachable through the collections. If it could be collected too, the
        // dead reference would not prove that the bundle itself let go of the bytes.
        GC.KeepAlive(bundle);
    }

    /// <summary>
    /// Inlining is turned off so that the array stays a local of this method. Inlined, it could
    /// live on in the test's own stack frame and keep the weak reference alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (AssetBundle Bundle, WeakReference File) LoadUnreferenced()
    {
        byte[] data = Everything().ToArray();
        return (AssetBundle.LoadFromMemory(data)!, new WeakReference(data));
    }

    [Fact]
    public void A_bundle_name_loads_once_at_a_time()
    {
        byte[] data = Everything().ToArray();
        var first = AssetBundle.LoadFromMemory(data);
        Assert.NotNull(first);
        Assert.Null(AssetBundle.LoadFromMemory(data));
        Assert.Contains(Errors, e => e.Contains("'everything'", StringComparison.Ordinal) && e.Contains("already loaded", StringComparison.Ordinal));
        // Unloading frees the name, so the same bytes load again.
        first!.Unload(false);
        Assert.NotNull(AssetBundle.LoadFromMemory(data));
    }

    /// <summary>
    /// Each row pairs a part of the expected error with an archive that breaks one rule. Rows about
    /// paths and duplicates mostly include the files they name, so that a missing file cannot be
    /// the reason for the refusal. The names "a" and "A" count as listed twice because names ignore
    /// case, and the dependency on "b" points to the bundle itself.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedArchives() => new()
    {
        { "not a zip archive", Utf8("just some text, long enough to look like a file") },
        { "no \"manifest.json\"", Zip(("assets/a.txt", "x")) },
        { "not valid JSON", Zip(("manifest.json", "{\"format\": 1,")) },
        { "has format 2", Zip(("manifest.json", "{\"format\": 2, \"name\": \"b\", \"assets\": []}")) },
        { "has no \"name\" text", Zip(("manifest.json", "{\"format\": 1, \"assets\": []}")) },
        { "not a valid bundle name", Zip(("manifest.json", "{\"format\": 1, \"name\": \"../up\", \"assets\": []}")) },
        { "leaves the archive", Zip(("manifest.json", Manifest("{\"name\": \"a\", \"type\": \"text\", \"path\": \"../secret.txt\"}")), ("../secret.txt", "x")) },
        { "leaves the archive", Zip(("manifest.json", Manifest("{\"name\": \"a\", \"type\": \"text\", \"path\": \"/etc/passwd\"}"))) },
        { "leaves the archive", Zip(("manifest.json", Manifest("{\"name\": \"a\", \"type\": \"text\", \"path\": \"assets\\\\a.txt\"}"))) },
        { "which the archive lacks", Zip(("manifest.json", Manifest("{\"name\": \"a\", \"type\": \"text\", \"path\": \"assets/a.txt\"}"))) },
        { "unknown type \"video\"", Zip(("manifest.json", Manifest("{\"name\": \"a\", \"type\": \"video\", \"path\": \"a\"}")), ("a", "x")) },
        { "listed twice", Zip(("manifest.json", Manifest("{\"name\": \"a\", \"type\": \"text\", \"path\": \"a\"}, {\"name\": \"A\", \"type\": \"text\", \"path\": \"b\"}")), ("a", "x"), ("b", "y")) },
        { "depends on itself", Zip(("manifest.json", Manifest("", ", \"dependencies\": [\"b\"]"))) },
        { "holds the file \"a\" twice", Zip(("manifest.json", Manifest("{\"name\": \"a\", \"type\": \"text\", \"path\": \"a\"}")), ("a", "x"), ("a", "y")) },
        { "holds the file \"manifest.json\" twice", Zip(("manifest.json", Manifest("")), ("manifest.json", Manifest(""))) },
        { "not valid Unicode", Zip(("manifest.json", Manifest("{\"name\": \"a\\ud800\", \"type\": \"text\", \"path\": \"a\"}")), ("a", "x")) },
    };

    [Theory]
    [MemberData(nameof(DamagedArchives))]
    public void A_damaged_archive_or_manifest_is_refused_with_the_reason(string reason, byte[] data)
    {
        Assert.Null(AssetBundle.LoadFromMemory(data));
        // Exactly one error is allowed, so a refusal must not set off further messages.
        var error = Assert.Single(Errors);
        Assert.Contains("cannot be loaded", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // A refused bundle must not stay registered, or its name would be blocked for a later
        // load.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_truncated_or_missing_file_is_refused_and_a_damaged_entry_fails_only_its_asset()
    {
        byte[] data = Everything().ToArray();
        // A zip archive keeps its directory at the end, so half a file has lost it and cannot be
        // opened.
        Assert.Null(AssetBundle.LoadFromMemory(data[..(data.Length / 2)]));
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}")));
        Assert.Equal(2, Errors.Count());

        // Flip a byte inside the stored bytes of the text asset: its checksum no longer matches.
        var bundleBytes = new BundleWriter("damaged").Add("long", AssetKind.Text, Utf8(new string('x', 4000) + "tail"), ".txt").ToArray();
        // In the archive an entry's data follows its name when there is no extra field, so two
        // bytes past the name lies inside the data.
        int at = IndexOf(bundleBytes, "assets/0000.txt"u8.ToArray()) + "assets/0000.txt".Length + 2;
        bundleBytes[at] ^= 0xFF;
        var bundle = AssetBundle.LoadFromMemory(bundleBytes);
        // The archive's directory is intact, so the bundle loads. The damage shows only when the
        // asset is read.
        Assert.NotNull(bundle);
        Assert.Null(bundle.LoadAsset<TextAsset>("long"));
        Assert.Contains(Errors, e => e.Contains("'damaged/long'", StringComparison.Ordinal) && e.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>A bundle "b" whose Config entry is stored uncompressed, so its bytes can be altered in place.</summary>
    private static byte[] StoredBundle(out int dataAt)
    {
        using var stream = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must end before the
        // bytes are taken. The leaveOpen argument keeps the stream usable after that.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, content) in new[] { ("manifest.json", Manifest("{\"name\": \"Config\", \"type\": \"json\", \"path\": \"c.json\"}")), ("c.json", "{\"speed\": 3}") })
            {
                // The entry is closed at the end of each round, because an archive being created
                // allows only one open entry at a time.
                using var s = zip.CreateEntry(path, CompressionLevel.NoCompression).Open();
                s.Write(Utf8(content));
            }
        }

        var bytes = stream.ToArray();
        // The manifest is stored uncompressed too, but it does not contain this text, so the match
        // is the content of c.json.
        dataAt = IndexOf(bytes, "{\"speed\": 3}"u8.ToArray());
        return bytes;
    }

    public static TheoryData<string> AlteredEntries() => ["a changed byte", "a stated size one short"];

    [Theory]
    [MemberData(nameof(AlteredEntries))]
    public void An_entry_whose_bytes_or_size_were_altered_is_refused_naming_the_bundle_and_asset(string alteration)
    {
        var bytes = StoredBundle(out int dataAt);
        // Shows that the untouched bytes load, so the later failure can only come from the change.
        // The unload that follows frees the name for the altered copy.
        Assert.Equal("{\"speed\": 3}", AssetBundle.LoadFromMemory(bytes)!.LoadAsset<TextAsset>("Config")!.Text);
        AssetBundle.UnloadAllAssetBundles(true);

        if (alteration == "a changed byte")
        {
            // Position 10 in {"speed": 3} is the digit. Turning 3 into 4 keeps the JSON valid and
            // the length equal, so only the checksum can reveal it.
            bytes[dataAt + 10] = (byte)'4';
        }
        else
        {
            // Both the local header and the central directory state 12 bytes; make each say 11.
            for (int at = 0; at + 4 <= bytes.Length; at++)
            {
                // A local header starts with this signature and has the compressed size at byte
                // 18, the full size at 22 and the name from 30. Stored entries have equal sizes,
                // and at 12 bytes only the lowest byte needs changing.
                if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) == 0x04034B50 && IndexOf(bytes.AsSpan(at + 30, 6).ToArray(), "c.json"u8.ToArray()) == 0)
                    (bytes[at + 18], bytes[at + 22]) = (11, 11);
                // The central directory record holds the same two sizes at bytes 20 and 24, with
                // the name from 46. Both places are changed so that they agree with each other and
                // only the data contradicts them.
                if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) == 0x02014B50 && IndexOf(bytes.AsSpan(at + 46, 6).ToArray(), "c.json"u8.ToArray()) == 0)
                    (bytes[at + 20], bytes[at + 24]) = (11, 11);
            }
        }

        var bundle = AssetBundle.LoadFromMemory(bytes);
        Assert.NotNull(bundle);
        Assert.Null(bundle.LoadAsset<TextAsset>("Config"));
        var request = bundle.LoadAssetAsync<TextAsset>("Config");
        Assert.True(request.WaitForWorker(TimeSpan.FromSeconds(10)));
        Frame();
        Assert.Null(request.Asset);
        // One error comes from the direct load and one from the request, so both ways must check
        // the entry and name the bundle, the asset and the path.
        Assert.Equal(2, Errors.Count(e => e.Contains("'b/Config'", StringComparison.Ordinal) && e.Contains("\"c.json\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_lone_surrogate_in_a_manifest_is_refused_alike_by_the_synchronous_and_asynchronous_loads()
    {
        // The escape is half a surrogate pair: well-formed JSON that cannot be turned into text.
        var data = Zip(("manifest.json", Manifest("{\"name\": \"a\\udc00\", \"type\": \"text\", \"path\": \"a\"}")), ("a", "x"));
        Assert.Null(AssetBundle.LoadFromMemory(data));
        var request = AssetBundle.LoadFromMemoryAsync(data);
        request.WaitForWorker(TimeSpan.FromSeconds(10));
        Frame();
        Assert.Null(request.AssetBundle);
        var errors = Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("cannot be loaded: the manifest holds text that is not valid Unicode", e, StringComparison.Ordinal));
        // The failure has to arrive as an ordinary error from both loads, not as an exception in
        // the log.
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void Asynchronous_loads_finish_on_the_main_thread_at_a_frame()
    {
        string path = Path.Combine(Path.GetTempPath(), $"bundle-{Guid.NewGuid():N}");
        File.WriteAllBytes(path, Everything().ToArray());
        try
        {
            var request = AssetBundle.LoadFromFileAsync(path);
            int completedOn = -1;
            // The handler notes the thread it runs on. The starting value of -1 shows if it never
            // ran.
            request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
            Assert.True(request.WaitForWorker(TimeSpan.FromSeconds(10)));
            // The worker has finished, yet the request is not done and the bundle is not
            // registered. Both happen at the next frame, on the main thread.
            Assert.False(request.IsDone);
            Assert.Null(AssetBundle.GetLoaded("everything"));
            Frame();
            Assert.True(request.IsDone);
            Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
            var bundle = request.AssetBundle!;
            Assert.Same(bundle, AssetBundle.GetLoaded("everything"));

            var assetRequest = bundle.LoadAssetAsync<Texture2D>("flag");
            Assert.True(assetRequest.WaitForWorker(TimeSpan.FromSeconds(10)));
            Frame();
            Assert.True(assetRequest.IsDone);
            // A direct load and a request must share one object, or the texture would exist twice.
            Assert.Same(bundle.LoadAsset<Texture2D>("flag"), assetRequest.Asset);

            // Reading the result early waits for it in place.
            var early = bundle.LoadAssetAsync<AudioClip>("beep");
            // No frame runs between the request and this line, so reading Asset must finish the
            // load itself.
            Assert.IsType<AudioClip>(early.Asset);
            Assert.True(early.IsDone);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_failed_asynchronous_load_completes_with_no_bundle_and_the_reason()
    {
        var request = AssetBundle.LoadFromMemoryAsync(Utf8("not a bundle at all"));
        bool completed = false;
        request.Completed += _ => completed = true;
        request.WaitForWorker(TimeSpan.FromSeconds(10));
        Frame();
        // Completed fires on failure too, so code that waits for it does not hang. It has to check
        // the bundle for null.
        Assert.True(completed);
        Assert.Null(request.AssetBundle);
        Assert.Contains(Errors, e => e.Contains("not a zip archive", StringComparison.Ordinal));
    }

    [Fact]
    public void No_single_damaged_byte_makes_loading_throw()
    {
        byte[] good = new BundleWriter("small").Add("note", AssetKind.Text, Utf8("a short note"), ".txt")
            .Add("flag", AssetKind.Texture, Png(2, 2), ".png").ToArray();
        for (int at = 0; at < good.Length; at++)
        {
            // The three masks change the lowest bit, the highest bit and all bits of a byte.
            foreach (byte flip in new byte[] { 0x01, 0x80, 0xFF })
            {
                // A fresh copy each time keeps the damage to one byte, as the changes would
                // otherwise add up.
                var damaged = (byte[])good.Clone();
                damaged[at] ^= flip;
                var bundle = AssetBundle.LoadFromMemory(damaged);
                // Refusing the archive is a fine outcome. Some damage only spoils an asset or goes
                // unnoticed, so those bundles are read further.
                if (bundle is null)
                    continue;
                foreach (var name in bundle.GetAllAssetNames())
                {
                    // The results are ignored, since null is allowed here. Reading as the asset's
                    // own kind and as raw bytes runs both ways of loading.
                    bundle.LoadAsset(name);
                    bundle.LoadAsset<byte[]>(name);
                }

                // Without this the next round's bundle would be refused for its name, and its
                // assets would go untested.
                bundle.Unload(true);
            }
        }

        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void Written_bundles_are_byte_for_byte_the_same()
    {
        // Two separate writers must agree on each byte, so nothing that changes between runs, such
        // as the current time, may enter the archive.
        Assert.Equal(Everything().ToArray(), Everything().ToArray());
    }

    /// <summary>
    /// Gives the first match or -1. A needle longer than the haystack skips the loop and also gives
    /// -1.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
                return i;
        }

        return -1;
    }
}
