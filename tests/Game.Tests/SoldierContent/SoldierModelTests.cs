/*
 * Checks the soldier and weapon models and the sounds that the content tool makes. Some tests run
 * ContentGenerator.Generate and look at the bytes it returns by relative path, others load the GLB
 * files found on disk under ContentRoot, and one compares the two byte for byte. Soldiers feeds
 * the theories here and in SoldierHitZoneTests with paths relative to ContentRoot, which a test
 * joins to it again before loading. Find then looks nodes up by name in the loaded hierarchy, so
 * renaming a bone or point in a model breaks these tests.
 */
using System.Numerics;
using System.Text.Json;
using Ostrelan.ContentTool;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;

namespace Ostrelan.Game.Tests.SoldierContent;

/// <summary>The generated soldier and weapon models, their clips and controller, as the game loads them.</summary>
public sealed class SoldierModelTests : GameTest
{
    internal static readonly string ContentRoot = FindContent();

    /// <summary>
    /// Nodes a soldier needs besides its bones. Find compares names exactly, so case matters.
    /// </summary>
    private static readonly string[] Points = ["Weapon", "WeaponMesh", "Muzzle", "MuzzleFlash", "Scope", "LeftHandTarget"];

    /// <summary>
    /// Gives one row per GLB below models/soldiers, at whatever depth, so a new soldier is covered
    /// without a change here. The rows hold relative paths, which keeps test names the same on
    /// machines with different checkouts.
    /// </summary>
    public static TheoryData<string> Soldiers()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the ordinal sort keeps the rows in the same order on
        // different file systems and cultures.
        foreach (var path in Directory.GetFiles(Path.Combine(ContentRoot, "models", "soldiers"), "*.glb", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(ContentRoot, path));
        return data;
    }

    [Fact]
    public void Every_weapon_has_a_short_mono_fire_clip_and_a_longer_reload_clip()
    {
        // The clips come from the generator's fresh output rather than from disk, so this test
        // judges the tool as it is now. The keys use forward slashes on every platform.
        var files = ContentGenerator.Generate(ContentRoot);
        using var weapons = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "json", "1", "weapons.json")));
        foreach (var weapon in weapons.RootElement.EnumerateArray())
        {
            string id = weapon.GetProperty("id").GetString()!;
            var fire = Ostrelan.Platform.Audio.AudioClip.FromEncoded(files[$"sounds/weapons/{id}_fire.wav"], id + "_fire");
            var reload = Ostrelan.Platform.Audio.AudioClip.FromEncoded(files[$"sounds/weapons/{id}_reload.wav"], id + "_reload");
            Assert.NotNull(fire);
            Assert.NotNull(reload);
            Assert.Equal((1, 22050), (fire.Channels, fire.Frequency));
            Assert.Equal((1, 22050), (reload.Channels, reload.Frequency));
            Assert.InRange(fire.Length, 0.1f, 0.5f);
            // The fire clip's own length is the lower bound, so a 0.3 s shot needs a reload of 0.3
            // to 1 s. InRange includes both ends.
            Assert.InRange(reload.Length, fire.Length, 1f);
        }
    }

    [Fact]
    public void Every_foley_sound_the_soldier_plays_is_made_under_the_name_its_clip_set_loads()
    {
        var files = ContentGenerator.Generate(ContentRoot);
        var assets = new Dictionary<string, Ostrelan.Platform.Audio.AudioClip>();
        // Takes the foley files alone and keys each clip by its file name without folder or
        // extension, which is the asset name the bundle below is asked for.
        foreach (var (relative, bytes) in files.Where(f => f.Key.StartsWith("sounds/foley/", StringComparison.Ordinal)))
        {
            string name = Path.GetFileNameWithoutExtension(relative);
            assets[name] = Ostrelan.Platform.Audio.AudioClip.FromEncoded(bytes, name)!;
            Assert.InRange(assets[name].Length, 0.1f, 1f);
        }
        var sounds = new SceneObject("model").AddComponent<SoldierSounds>();
        // Loading through the real LoadFoleyClips ties the names the tool writes to the names the
        // game asks for; a rename on one side alone leaves a clip missing below.
        sounds.LoadFoleyClips(new Bundle(assets), "soldier_animation");
        var foley = sounds.FoleySounds;
        // The gaits rustle from a few clips each, so no two in a row need be alike.
        foreach (var list in new[] { foley.WalkMove, foley.RunMove, foley.CrouchMove, foley.ProneMoveSlowForward, foley.ProneMoveSlowBackward,
                     foley.ProneMoveSlowLeft, foley.ProneMoveSlowRight })
            Assert.True(list.Count >= 2);
        // The six ordered pairs of three different stances. Each direction is checked by itself,
        // since going down and coming up are separate lookups.
        foreach (var (from, to) in new[] { (0, 1), (0, 2), (1, 0), (1, 2), (2, 0), (2, 1) })
            Assert.NotNull(sounds.ChangeStanceClip((Enums.Stance)from, (Enums.Stance)to));
        Assert.NotNull(foley.BodyFall);
    }

    /// <summary>
    /// Serves the generated clips from memory as if their bundle were loaded. It ignores the bundle
    /// name and answers null for an unknown clip, so a wrong asset name shows up as a missing sound
    /// in the assertions instead of an exception here.
    /// </summary>
    private sealed class Bundle(Dictionary<string, Ostrelan.Platform.Audio.AudioClip> clips) : ISoldierAssets
    {
        public bool LoadBundle(string bundleName) => true;

        public bool IsBundleLoaded(string bundleName) => true;

        public SceneObject? GetAsset(string bundleName, string assetName) => null;

        public Ostrelan.Platform.Audio.AudioClip? GetClip(string bundleName, string assetName) => clips.GetValueOrDefault(assetName);
    }

    [Fact]
    public void The_committed_files_are_what_the_tool_writes_now()
    {
        // Comparing exact bytes means the generator must be deterministic: a time stamp or an
        // unstable order in its output would fail this test on unchanged content.
        var files = ContentGenerator.Generate(ContentRoot);
        foreach (var (relative, bytes) in files)
        {
            var path = Path.Combine(ContentRoot, relative);
            Assert.True(File.Exists(path), $"{relative} is missing: run the content tool");
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes), $"{relative} differs from the tool's output: run the content tool");
        }

        // Every unit's model sits under its bundle and asset names, the bots' fixed ones among them.
        using var units = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "json", "1", "units.json")));
        // The path is built as bundle folder, then asset name, so a unit added to units.json fails
        // here until the tool makes a model under exactly those two names.
        foreach (var unit in units.RootElement.EnumerateArray())
            Assert.Contains($"models/soldiers/{unit.GetProperty("soldier_bundle").GetString()}/{unit.GetProperty("soldier_asset").GetString()}.glb", files.Keys);
        foreach (var (bundle, asset) in new[] { ("us1960rifleman", "1960 US Rifleman"), ("us1960rezava", "1960 US Rezava"), ("china1960scout", "1960 Chinese Scout") })
            Assert.Contains($"models/soldiers/{bundle}/{asset}.glb", files.Keys);
    }

    [Fact]
    public void The_committed_models_wind_their_triangles_counter_clockwise_as_glTF_does()
    {
        foreach (var path in Directory.GetFiles(Path.Combine(ContentRoot, "models"), "*.glb", SearchOption.AllDirectories))
        {
            // Parses the raw glTF instead of using GltfLoader, so the winding is judged as stored
            // in the file, before any conversion on loading.
            var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(File.ReadAllBytes(path));
            // Leaf cards (their corner offsets in the second texture coordinates) are flat and turn to the camera: they enclose nothing.
            foreach (var primitive in model.LogicalMeshes.SelectMany(m => m.Primitives).Where(p => p.GetVertexAccessor("TEXCOORD_1") is null))
            {
                // Closed boxes enclose a positive volume when each triangle turns counter-clockwise seen from outside.
                var p = primitive.GetVertexAccessor("POSITION").AsVector3Array();
                // Sums the signed volumes of the tetrahedra between the origin and each triangle;
                // for a closed surface the result does not depend on where the origin lies. With
                // corners (1,0,0), (0,1,0), (0,0,1) and the origin, the slanted face gives 1/6 and
                // the three faces through the origin give 0. Reversing the winding gives -1/6.
                float volume = primitive.GetTriangleIndices().Sum(t => Vector3.Dot(p[t.A], Vector3.Cross(p[t.B], p[t.C])) / 6f);
                Assert.True(volume > 0f, $"{Path.GetFileName(path)}: a primitive of mesh '{primitive.LogicalParent.Name}' winds clockwise (volume {volume}).");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Soldiers))]
    public void A_soldier_loads_with_every_bone_and_point_and_the_size_of_a_man(string relative)
    {
        var model = GltfLoader.Load(Path.Combine(ContentRoot, relative));
        Assert.NotNull(model);
        var root = model.Root.Transform;
        // Bone nodes carry the enum's own names. UpperChest is left out, so a soldier may lack it.
        foreach (var bone in Enum.GetNames<HumanBodyBones>().Where(b => b != nameof(HumanBodyBones.UpperChest)))
            Assert.True(Find(root, bone) is not null, $"{relative} lacks the bone {bone}");
        foreach (var point in Points)
            Assert.True(Find(root, point) is not null, $"{relative} lacks the point {point}");
        // The weapon must hang directly from the hand bone, or it would not follow the hand when a
        // clip moves it.
        Assert.Same(Find(root, "RightHand"), Find(root, "Weapon")!.Parent);

        var skinned = model.Root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        var body = Assert.Single(skinned);
        Assert.All(body.Bones, b => Assert.NotNull(b));
        // These are the mesh's stored vertices, not skinned ones, so the size is that of the
        // modelled pose. The bottom must lie within 2 cm of zero, which puts the soles at the
        // model's origin, and a width of at most 0.8 m rules out arms stretched sideways.
        var vertices = body.SharedMesh!.Vertices;
        float top = vertices.Max(v => v.Y), bottom = vertices.Min(v => v.Y);
        float width = vertices.Max(v => v.X) - vertices.Min(v => v.X), depth = vertices.Max(v => v.Z) - vertices.Min(v => v.Z);
        Assert.InRange(top, 1.72f, 1.9f);
        Assert.InRange(bottom, -0.02f, 0.02f);
        Assert.InRange(width, 0.4f, 0.8f);
        Assert.InRange(depth, 0.2f, 0.6f);
        // The weapon in the hand points ahead, its muzzle well beyond the grip.
        Assert.True(Find(root, "Muzzle")!.Position.Z > Find(root, "Weapon")!.Position.Z + 0.25f);
    }

    [Theory]
    [MemberData(nameof(Soldiers))]
    public void A_soldier_gives_the_body_part_marks_fifteen_distinct_points_from_feet_to_head(string relative)
    {
        var model = GltfLoader.Load(Path.Combine(ContentRoot, relative))!.Root.AddComponent<PlayerModel>();
        // Points runs parallel to BodyPartIndicator.Parts: entry i is the transform for the part
        // named at i. The messages and the Y helper below rely on that.
        Transform?[] points = BodyPartIndicator.Points(model);
        for (int i = 0; i < points.Length; i++)
            Assert.True(points[i] is not null, $"{relative} gives no point for the {BodyPartIndicator.Parts[i]} mark");
        // Two marks on the same bone would lower the distinct count, so this catches a part mapped
        // to its neighbour's transform.
        Assert.Equal(BodyPartIndicator.Parts.Length, points.Distinct().Count());
        // A name not in Parts gives index -1 and throws, so a mistyped part cannot pass unnoticed.
        float Y(string part) => points[Array.IndexOf(BodyPartIndicator.Parts, part)]!.Position.Y;
        Assert.True(Y("LeftFoot") < Y("LeftKnee") && Y("LeftKnee") < Y("LeftThigh") && Y("LeftThigh") < Y("Hip"), relative + ": the left leg's points are out of order");
        Assert.True(Y("Hip") < Y("Spine") && Y("Spine") < Y("Head"), relative + ": the body's points are out of order");
        Assert.True(Y("RightHand") < Y("RightElbow") && Y("RightElbow") < Y("RightShoulder"), relative + ": the right arm's points are out of order");
    }

    [Theory]
    [MemberData(nameof(Soldiers))]
    public void A_soldier_carries_the_fire_mode_of_its_units_weapon(string relative)
    {
        // The extras sit on the first child of the loaded root, not on the root itself.
        var extras = GltfLoader.Load(Path.Combine(ContentRoot, relative))!.Root.Transform.GetChild(0).SceneObject.GetComponent<ModelExtras>();
        Assert.NotNull(extras);
        string weapon = extras.GetString("ostrelan", "weapon")!;
        using var parameters = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "json", "1", "weapon_parameters.json")));
        // First throws if the weapon has no burst_length row, so a weapon named in a model must
        // have that parameter. An initial value of 3 calls for BurstFire, a value of 1 for
        // SingleFire.
        double burst = parameters.RootElement.EnumerateArray()
            .First(p => p.GetProperty("weapon").GetString() == weapon && p.GetProperty("id").GetString() == "burst_length")
            .GetProperty("initial").GetDouble();
        Assert.Equal(burst > 1 ? "BurstFire" : "SingleFire", extras.GetString("ostrelan", "weapon_type"));
    }

    [Fact]
    public void The_soldiers_look_different_by_nation_and_era()
    {
        var colours = new Dictionary<string, string>();
        foreach (var nationEra in new[] { "us1960", "us2010", "china1960", "china2010" })
        {
            // Single demands exactly one model in each rifleman folder; a second one would make
            // the choice ambiguous and throws.
            var path = Directory.GetFiles(Path.Combine(ContentRoot, "models", "soldiers", nationEra + "rifleman"), "*.glb").Single();
            var model = GltfLoader.Load(path)!;
            // Reduces a soldier to one string of material names and colours. Sorting the entries
            // keeps a mere change of material order from counting as a different look.
            colours[nationEra] = string.Join(";", model.Materials.Select(m => $"{m.Name}={m.Color}").Order(StringComparer.Ordinal));
        }

        Assert.Equal(4, colours.Values.Distinct().Count());
    }

    [Fact]
    public void Every_weapon_loads_with_its_muzzle_and_hand_points()
    {
        // Covers weapon models standing alone. Here RightHand is a node of the weapon itself,
        // while in a soldier the Weapon node hangs under the hand of that name.
        foreach (var path in Directory.GetFiles(Path.Combine(ContentRoot, "models", "weapons"), "*.glb"))
        {
            var model = GltfLoader.Load(path);
            Assert.NotNull(model);
            var root = model.Root.Transform;
            var muzzle = Find(root, "Muzzle");
            Assert.NotNull(muzzle);
            Assert.NotNull(Find(root, "RightHand"));
            Assert.NotNull(Find(root, "LeftHandTarget"));
            Assert.NotNull(Find(root, "Scope"));
            Assert.InRange(muzzle.Position.Z, 0.25f, 0.9f);
            Assert.NotEmpty(model.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        }
    }

    /// <summary>
    /// Searches depth first, the root itself included, and returns the first match in child order,
    /// or null when no node has the name. A name used twice therefore resolves to the earlier
    /// branch.
    /// </summary>
    internal static Transform? Find(Transform root, string name)
    {
        if (root.SceneObject.Name == name)
            return root;
        foreach (var child in root.Children)
        {
            var found = Find(child, name);
            if (found is not null)
                return found;
        }

        return null;
    }

    private static string FindContent() => RepositoryContent.Root;
}
