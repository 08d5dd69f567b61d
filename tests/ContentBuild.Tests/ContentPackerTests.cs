/*
 * Packs small handwritten content trees with ContentPacker and checks what lands on disk and what
 * the engine loads back from it. Most tests write files through the fixture, call Pack with an
 * output folder and a commit name such as "c7", then read the bundles under Android/c7 or the list
 * at bundles/c7.json. The failing cases expect a ContentBuildException whose message points at the
 * cause. Tests that pack twice rely on the second run replacing what the first one left in the
 * same output.
 */
using System.IO.Hashing;
using System.Text.Json;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using Ostrelan.Platform.Scenes;

namespace Ostrelan.ContentBuild.Tests;

public sealed class ContentPackerTests : ContentTest
{
    /// <summary>
    /// Holds enough of a PNG to be packed as a texture with a known width, but cannot be decoded to
    /// pixels. The readable-texture test depends on that failure, which is reported as a damaged
    /// IHDR chunk.
    /// </summary>
    private static readonly byte[] Png =
    {
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 2, 0, 0, 0, 2, 8, 6, 0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// "Crate" names a model that lives in the props bundle, so this scene only packs where its
    /// bundle depends on props.
    /// </summary>
    private const string Yard = """
    { "format": 1, "name": "yard", "objects": [
        { "name": "Crate", "model": "crate" },
        { "name": "Sign", "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true } } ] }
    ] }
    """;

    /// <summary>yard → props → shared, with a model, a texture, a scene and a file taken from outside the bundle folder.</summary>
    private void WriteThreeBundles()
    {
        Write("bundles/shared/wood.png", Png);
        Write("bundles/shared/notes.md", "docs are not packed");
        Write("bundles/props/crate.glb", new byte[] { 1, 2, 3 });
        // The asset path is a pattern resolved from the content root, not from the bundle's
        // folder, which is how sounds/creak.wav gets into props.
        Write("bundles/props/bundle.json", """{ "dependencies": ["shared"], "assets": [ { "path": "sounds/*.wav" } ] }""");
        Write("sounds/creak.wav", new byte[] { 9 });
        Write("bundles/yard/yard.scene.json", Yard);
        Write("bundles/yard/bundle.json", """{ "dependencies": ["props"] }""");
    }

    [Fact]
    public void Packed_bundles_load_back_with_their_assets_and_dependency_order()
    {
        WriteThreeBundles();
        var result = ContentPacker.Pack(Content, Output, "c7");
        // The result lists bundles by name, unlike the dependency order checked below, where
        // shared comes first.
        Assert.Equal(new[] { "props", "shared", "yard" }, result.Bundles);
        Assert.Equal(Path.Combine(Output, "Android", "c7"), result.BundleDirectory);

        var platform = AssetBundle.LoadFromFile(Path.Combine(result.BundleDirectory, "Android"))!;
        var manifest = platform.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // The manifest follows dependencies through: yard names only props, yet shared is listed
        // too, and ahead of props because props needs it. The bundle's own Dependencies, checked
        // next, hold just the direct ones.
        Assert.Equal(new[] { "shared", "props" }, manifest.GetAllDependencies("yard"));

        var props = AssetBundle.LoadFromFile(Path.Combine(result.BundleDirectory, "props"))!;
        Assert.Equal(new[] { "shared" }, props.Dependencies);
        // Assets are named after their file without folder or extension, so sounds/creak.wav
        // becomes "creak". The bundle.json that describes the bundle is not an asset of it.
        Assert.Equal(new[] { "crate", "creak" }, props.GetAllAssetNames());
        Assert.Equal(AssetKind.Model, props.GetAssetInfo("crate")!.Kind);
        Assert.Equal(new byte[] { 1, 2, 3 }, props.LoadAsset<byte[]>("crate"));
        var shared = AssetBundle.LoadFromFile(Path.Combine(result.BundleDirectory, "shared"))!;
        // The missing "notes" shows that the .md file was skipped.
        Assert.Equal(new[] { "wood" }, shared.GetAllAssetNames());
        Assert.Equal(2, shared.LoadAsset<Texture2D>("wood")!.Width);
        var yard = AssetBundle.LoadFromFile(Path.Combine(result.BundleDirectory, "yard"))!;
        Assert.Equal("yard", yard.LoadAsset<SceneDescription>("yard")!.Name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_bundle_list_names_every_file_with_its_hash_and_size()
    {
        WriteThreeBundles();
        var result = ContentPacker.Pack(Content, Output, "c7");
        Assert.Equal(Path.Combine(Output, "bundles", "c7.json"), result.BundleListPath);
        using var list = JsonDocument.Parse(File.ReadAllBytes(result.BundleListPath));
        var hashes = list.RootElement.GetProperty("hashes").EnumerateArray().ToArray();
        // Three bundles and the platform bundle make four files, each with a .manifest beside it,
        // so eight entries in name order.
        Assert.Equal(
            new[] { "Android", "Android.manifest", "props", "props.manifest", "shared", "shared.manifest", "yard", "yard.manifest" },
            hashes.Select(h => h.GetProperty("file").GetString()));
        foreach (var h in hashes)
        {
            byte[] file = File.ReadAllBytes(Path.Combine(result.BundleDirectory, h.GetProperty("file").GetString()!));
            // The hash is stored as decimal text of XxHash32 with this fixed seed, while the
            // sha256 below is lower-case hex. The test computes both itself, without the packer's
            // own helper, so a change to seed or format shows up here.
            Assert.Equal(XxHash32.HashToUInt32(file, 14396670).ToString(), h.GetProperty("hash").GetString());
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(file)), h.GetProperty("sha256").GetString());
            Assert.Equal(file.Length, h.GetProperty("size").GetInt32());
            Assert.Equal("Android", h.GetProperty("platform").GetString());
        }

        // No previous commit was given to Pack, so there is nothing to make a delta against.
        Assert.Empty(list.RootElement.GetProperty("patches").EnumerateArray());
    }

    [Fact]
    public void A_build_after_a_previous_commit_lists_deltas_that_turn_its_changed_files_into_the_new_ones()
    {
        WriteThreeBundles();
        // The fixed seed gives the same bytes on every run. The model stays the same in both
        // builds and only creak.wav grows from one byte to four, so props changes little for its
        // size.
        var model = new byte[100_000];
        new Random(5).NextBytes(model);
        Write("bundles/props/crate.glb", model);
        ContentPacker.Pack(Content, Output, "c7");
        // This one edit is what separates c8 from c7; shared is untouched, which the check for a
        // missing shared_delta relies on.
        Write("sounds/creak.wav", new byte[] { 9, 8, 7, 6 });
        var result = ContentPacker.Pack(Content, Output, "c8", previousCommit: "c7");

        using var list = JsonDocument.Parse(File.ReadAllBytes(result.BundleListPath));
        var patches = list.RootElement.GetProperty("patches").EnumerateArray().ToArray();
        Assert.NotEmpty(patches);
        Assert.Contains(patches, p => p.GetProperty("patch").GetString() == "props_delta");
        foreach (var p in patches)
        {
            Assert.Equal("c7", p.GetProperty("old_commit").GetString());
            Assert.Equal("Android", p.GetProperty("platform").GetString());
            string name = p.GetProperty("patch").GetString()!;
            // Cuts the suffix to get the bundle file's name: "props_delta" gives "props".
            string file = name[..^"_delta".Length];
            // Deltas lie in the new commit's folder under the old commit's name, here
            // Android/c8/c7/props_delta.
            string delta = Path.Combine(result.BundleDirectory, "c7", name);
            Assert.Equal(new FileInfo(delta).Length, p.GetProperty("size").GetInt64());
            using var output = new MemoryStream();
            // The old file from c7 plus the delta must give the c8 file byte for byte, which is
            // what a client holding c7 would end up with.
            Ostrelan.Platform.Delta.FilePatch.Apply(File.OpenRead(Path.Combine(Output, "Android", "c7", file)), File.OpenRead(delta), output);
            Assert.Equal(File.ReadAllBytes(Path.Combine(result.BundleDirectory, file)), output.ToArray());
        }

        // Unchanged files get no delta, and a build without a previous commit lists none and keeps none.
        Assert.DoesNotContain(patches, p => p.GetProperty("patch").GetString() == "shared_delta");
        // Packing c8 again without a previous commit has to clear the c7 delta folder the earlier
        // run made inside it.
        ContentPacker.Pack(Content, Output, "c8");
        Assert.False(Directory.Exists(Path.Combine(result.BundleDirectory, "c7")));
        // A previous commit with no build in the output is an error rather than a build without
        // deltas.
        Assert.Throws<ContentBuildException>(() => ContentPacker.Pack(Content, Output, "c9", previousCommit: "gone"));
    }

    [Fact]
    public void Packing_is_deterministic_and_drops_bundles_that_left_the_content()
    {
        WriteThreeBundles();
        var first = ContentPacker.Pack(Content, Output, "c7");
        // The second build goes to another output folder, so an output path written into a file
        // would make the comparison fail, as would a timestamp or an unstable order.
        var again = ContentPacker.Pack(Content, Path.Combine(Root, "again"), "c7");
        foreach (var file in Directory.GetFiles(first.BundleDirectory))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(again.BundleDirectory, Path.GetFileName(file))));
        Assert.Equal(File.ReadAllBytes(first.BundleListPath), File.ReadAllBytes(again.BundleListPath));

        // The same commit is packed again into the same output, so the yard file from the first
        // run is still there and Pack itself must remove it.
        Directory.Delete(Path.Combine(Content, "bundles", "yard"), recursive: true);
        ContentPacker.Pack(Content, Output, "c7");
        Assert.False(File.Exists(Path.Combine(first.BundleDirectory, "yard")));
        // The quotes make the search match the whole JSON string "yard", not any text that merely
        // contains the word.
        Assert.DoesNotContain("\"yard\"", File.ReadAllText(first.BundleListPath), StringComparison.Ordinal);
    }

    [Fact]
    public void The_data_played_offline_ships_beside_the_bundles_and_leaves_with_the_content()
    {
        WriteThreeBundles();
        Write("env/localhost/data.json", """[{"client": "44.0", "data": "1", "bundles": "c7"}]""");
        Write("json/1/units.json", "[]");
        Write("data/news_feed.json", "[]");
        Write("backend/catalog.json", "[]");
        Write("backend/title_data.json", "{}");
        ContentPacker.Pack(Content, Output, "c7");
        // These files are copied as they are, at the same relative path under the output as under
        // the content.
        foreach (string file in new[] { "env/localhost/data.json", "json/1/units.json", "data/news_feed.json", "backend/catalog.json" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(Content, file)), File.ReadAllBytes(Path.Combine(Output, file)));
        // Only the catalog of the backend's data is the client's.
        Assert.False(File.Exists(Path.Combine(Output, "backend", "title_data.json")));

        // As with bundles, a copy whose source is gone must not survive the next build.
        File.Delete(Path.Combine(Content, "data", "news_feed.json"));
        ContentPacker.Pack(Content, Output, "c7");
        Assert.False(File.Exists(Path.Combine(Output, "data", "news_feed.json")));
    }

    [Fact]
    public void A_damaged_bundle_file_no_longer_matches_its_list_and_loads_with_an_error()
    {
        WriteThreeBundles();
        var result = ContentPacker.Pack(Content, Output, "c7");
        string path = Path.Combine(result.BundleDirectory, "props");
        byte[] bytes = File.ReadAllBytes(path);
        // Drops the last ten bytes after the list was written, so the list still carries the hash
        // of the whole file.
        File.WriteAllBytes(path, bytes[..^10]);
        using var list = JsonDocument.Parse(File.ReadAllBytes(result.BundleListPath));
        string listed = list.RootElement.GetProperty("hashes").EnumerateArray().First(h => h.GetProperty("file").GetString() == "props").GetProperty("hash").GetString()!;
        Assert.NotEqual(listed, ContentPacker.Hash(File.ReadAllBytes(path)));
        // Loading reports damage by returning null and logging an error, not by throwing. The
        // fixture's sink catches that error for the next check.
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(Errors, e => e.Contains("props", StringComparison.Ordinal) && e.Contains("cannot be loaded", StringComparison.Ordinal));
    }

    public static TheoryData<string, string, string> BadContent() => new()
    {
        { "bundles/a/bundle.json", """{ "dependencies": ["nowhere"] }""", "bundles/a: it depends on \"nowhere\", which is not a bundle" },
        { "bundles/a/bundle.json", """{ "assets": [ { "path": "../../etc/passwd" } ] }""", "leaves the content directory" },
        { "bundles/a/bundle.json", """{ "assets": [ { "path": "missing.glb" } ] }""", "the file \"missing.glb\" does not exist" },
        { "bundles/a/bundle.json", """{ "depends": [] }""", "unknown member \"depends\"" },
        { "bundles/a/table.json", "{ \"rows\": [ ", "bundles/a/table.json: not valid JSON" },
        { "bundles/a/a.scene.json", """{ "format": 1, "name": "a", "objects": [ { "name": "X", "position": [1] } ] }""", "object 'X': \"position\" must be three numbers" },
        { "bundles/a/a.scene.json", """{ "format": 1, "name": "a", "objects": [ { "name": "Crate", "model": "crate" } ] }""", "object 'Crate' names the model \"crate\", which is not in the bundle \"a\"" },
        { "bundles/a/a.scene.json", """{ "format": 1, "name": "a", "objects": [ { "name": "P", "components": [ { "type": "T", "fields": { "Grid": { "asset": "grid" } } } ] } ] }""", "field 'Grid' names the asset \"grid\"" },
        { "bundles/bad name/x.txt", "x", "\"bad name\" is not a valid bundle name" },
        { "bundles/Android/x.txt", "x", "the name is the platform bundle's own" },
        { "json/1/units.json", "[ {", "json/1/units.json: not valid JSON" },
        { "bundles/a/bundle.json", """{ "readable": ["splat"] }""", "bundles/a/bundle.json: \"readable\" names \"splat\", which the bundle does not hold" },
        { "bundles/a/a.scene.json", """{ "format": 1, "name": "a", "name": "b", "objects": [] }""", "bundles/a/a.scene.json:\n  $: the key \"name\" appears twice" },
        { "bundles/a/a.scene.json", """{ "format": 1, "name": "a\ud800", "objects": [] }""", "bundles/a/a.scene.json:\n  $.name: the text is not valid Unicode" },
        { "bundles/a/bundle.json", """{ "assets": [ { "name": "x" } ] }""", "bundles/a/bundle.json: " },
        { "json/1/units.json", """[ { "soldier_bundle": "\udc00", "soldier_asset": "x" } ]""", "json/1/units.json: " },
    };

    [Fact]
    public void Textures_listed_readable_load_with_pixels_and_one_that_cannot_be_decoded_stops_the_build()
    {
        // This texture is encoded by the engine, so it decodes fully, unlike the shared Png bytes
        // used for "look".
        var splat = new Texture2D(2, 2);
        splat.Fill(Color.Green);
        Write("bundles/map/splat.png", ImageConversion.EncodeToPNG(splat));
        Write("bundles/map/look.png", Png);
        Write("bundles/map/grid.bytes", new byte[] { 1 });
        Write("bundles/map/bundle.json", """{ "readable": ["splat"] }""");
        var result = ContentPacker.Pack(Content, Output, "c7");
        var map = AssetBundle.LoadFromFile(Path.Combine(result.BundleDirectory, "map"))!;
        Assert.Equal(Color.Green, map.LoadAsset<Texture2D>("splat")!.GetPixel(1, 1));
        // Not being listed as readable is what lets "look" pack at all: its pixels are never
        // decoded, and the loaded texture says it has none to read.
        Assert.False(map.LoadAsset<Texture2D>("look")!.IsReadable);

        // Rewriting bundle.json selects one failure at a time: first a name that exists but is no
        // texture, then a texture whose pixels cannot be decoded.
        Write("bundles/map/bundle.json", """{ "readable": ["splat", "grid"] }""");
        var e = Assert.Throws<ContentBuildException>(() => ContentPacker.Pack(Content, Output, "c7"));
        Assert.Contains("\"readable\" names \"grid\", which is not a texture", e.Message, StringComparison.Ordinal);
        Write("bundles/map/bundle.json", """{ "readable": ["splat", "look"] }""");
        e = Assert.Throws<ContentBuildException>(() => ContentPacker.Pack(Content, Output, "c7"));
        Assert.Contains("bundles/map/look.png: listed as readable, but it cannot be read as a PNG: the IHDR chunk is damaged", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_stops_the_build_naming_the_file(string file, string text, string expected)
    {
        Write(file, text);
        var e = Assert.Throws<ContentBuildException>(() => ContentPacker.Pack(Content, Output, "c7"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The list goes into this folder, so its absence shows that a failed build publishes no
        // list that a client could follow to unfinished bundles.
        Assert.False(Directory.Exists(Path.Combine(Output, "bundles")));
    }

    [Fact]
    public void A_dependency_cycle_stops_the_build()
    {
        Write("bundles/a/bundle.json", """{ "dependencies": ["b"] }""");
        Write("bundles/b/bundle.json", """{ "dependencies": ["a"] }""");
        var e = Assert.Throws<ContentBuildException>(() => ContentPacker.Pack(Content, Output, "c7"));
        // The message spells out the whole loop and ends on the bundle it began with, so the
        // author can see which link to cut.
        Assert.Contains("a -> b -> a", e.Message, StringComparison.Ordinal);
    }
}
