/*
 * Checks how scene files inside bundles become objects, and how their faults are reported. A test
 * packs JSON into an in-memory bundle with LoadBundle, loads the scene through SceneManager, and
 * inspects the objects and the logged errors. Loads other than LoadSceneNow land during a later
 * Frame, and asynchronous ones first need BundleOperationsWait. Probe carries fields of many kinds
 * and copies two of them in Awake, so the tests can tell whether values were in place before the
 * component woke. Faults in a component cost only that piece, while a malformed file loads
 * nothing.
 */
using System.Numerics;
using Ostrelan.Platform.Bundles;
using Ostrelan.Platform.Scenes;
using static Ostrelan.Platform.Tests.Bundles.BundleFixtures;

namespace Ostrelan.Platform.Tests.Scenes;

/// <summary>
/// Scene files give these values by name, and the error for an unknown name lists the members in
/// this order, so a change here also changes the text expected in Faults.
/// </summary>
public enum Side
{
    None,
    North,
    South,
}

/// <summary>A component that records what its fields held when it woke.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// The fields cover the JSON forms a scene may use: plain numbers, an enum name, number arrays,
    /// a colour string, a string list, asset and object references, layer names and a nested
    /// object. Their names are the keys in the JSON, so renaming one breaks Map and the fault rows.
    /// </summary>
    public int Count;
    public float Speed;
    public Side Side;
    public Vector3 Offset;
    public Color Tint;
    public List<string> Labels = new();
    public byte[]? Grid;
    /// <summary>
    /// Partner and Target are both written as an object path; the type of the field decides whether
    /// the object's Probe or its Transform is stored.
    /// </summary>
    public Probe? Partner;
    public Transform? Target;
    /// <summary>
    /// Filled from a list of layer names, each of which sets the bit of its layer number.
    /// </summary>
    public int Mask;
    public Settings Nested = new();

    /// <summary>
    /// The attribute lets a private field be filled from the scene, under its exact name including
    /// the underscore.
    /// </summary>
    [SceneField]
    private string _secret = string.Empty;

    public string Secret => _secret;

    /// <summary>
    /// Starts at -1, so a Probe that never woke cannot be mistaken for one that woke with a Count
    /// of 0.
    /// </summary>
    public int CountAtAwake { get; private set; } = -1;

    public Probe? PartnerAtAwake { get; private set; }

    /// <summary>
    /// Takes its copies at wake time because the fields themselves can't show later whether they
    /// were set before or after Awake.
    /// </summary>
    protected internal override void Awake()
    {
        CountAtAwake = Count;
        PartnerAtAwake = Partner;
    }

    public sealed class Settings
    {
        public float Radius;
        public bool Loud;
    }
}

public sealed class SceneLoadingTests : EngineTest
{
    /// <summary>
    /// Several tests depend on the shape of this scene: three root objects in this order, and two
    /// Probes in all, on Roof and Zone. Zone's Probe refers to Roof's, so waking them before
    /// references are resolved would leave PartnerAtAwake null.
    /// </summary>
    private const string Map = """
    {
      "format": 1,
      "name": "yard",
      "layers": { "8": "Level", "9": "BulletOnly" },
      "environment": { "sky": "#87a8d0", "fog": { "mode": "linear", "color": [0.7, 0.7, 0.75], "start": 20, "end": 200 } },
      "objects": [
        { "name": "Ground", "layer": "Level", "primitive": "plane", "scale": [10, 1, 10] },
        {
          "name": "House", "tag": "Cover", "layer": "Level", "position": [5, 0, -3], "rotation": [0, 90, 0],
          "children": [
            { "name": "Roof", "primitive": "cube", "position": [0, 3, 0], "scale": [4, 0.2, 4], "color": "#884422",
              "components": [{ "type": "Probe", "fields": { "Count": 7 } }] },
            { "name": "Lamp", "active": false }
          ]
        },
        {
          "name": "Zone", "tag": "CaptureZone", "position": [0, 1, 0],
          "components": [
            { "type": "BoxCollider", "fields": { "Size": [6, 2, 6], "IsTrigger": true } },
            { "type": "Probe", "fields": {
                "Count": 3, "Speed": 2.5, "Side": "South", "Offset": [1, 2, 3], "Tint": "#ff000080",
                "Labels": ["a", "b"], "Grid": { "asset": "grid" }, "Partner": { "object": "House/Roof" },
                "Target": { "object": "House" }, "Mask": { "layers": ["Level", "BulletOnly"] },
                "Nested": { "Radius": 4, "Loud": true }, "_secret": "s3"
            } }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// xUnit makes a new instance for each test, so Probe is registered before every one of them.
    /// Unregistered, it would be reported as an unknown component type, as Turret is in Faults.
    /// </summary>
    public SceneLoadingTests()
    {
        SceneComponents.Register<Probe>();
    }

    /// <summary>
    /// Bundle and scene share one name, which is why errors speak of 'yard/yard'. The grid bytes
    /// are there for Probe's Grid field to refer to.
    /// </summary>
    private static AssetBundle LoadBundle(string scene, string name = "yard") =>
        AssetBundle.LoadFromMemory(new BundleWriter(name)
            .Add(name, AssetKind.Scene, Utf8(scene), ".scene.json")
            .Add("grid", AssetKind.Bytes, new byte[] { 9, 8, 7 }, ".bytes")
            .ToArray())!;

    [Fact]
    public void A_scene_of_a_bundle_builds_its_objects_components_and_references()
    {
        LoadBundle(Map);

        var op = SceneManager.LoadScene("yard");
        // LoadScene only queues the load; the objects exist once a frame has run.
        Frame();
        Assert.True(op.IsDone);
        var scene = op.Scene!;
        Assert.Equal("yard", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "Ground", "House", "Zone" }, scene.GetRootObjects().Select(o => o.Name));
        Assert.Equal(8, LayerMask.NameToLayer("Level"));
        Assert.Equal(Color.FromBytes(0x87, 0xa8, 0xd0), scene.Environment!.Sky);
        Assert.Equal(SceneFogMode.Linear, scene.Environment.Fog!.Mode);

        var house = SceneObject.Find("House")!;
        Assert.Equal("Cover", house.Tag);
        Assert.Equal(8, house.Layer);
        var roof = house.Transform.Find("Roof")!;
        // House stands at (5, 0, -3) and is turned 90° about Y. Roof's offset (0, 3, 0) lies on
        // that axis, so the turn leaves it alone and the sum is (5, 3, -3); the comparer absorbs
        // rounding from the rotation.
        Assert.Equal(new Vector3(5, 3, -3), roof.Position, new Vector3Comparer());
        Assert.Equal(new Vector3(4, 0.2f, 4), roof.LocalScale);
        Assert.NotNull(roof.SceneObject.GetComponent<BoxCollider>());
        Assert.Equal(Color.FromBytes(0x88, 0x44, 0x22), roof.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.NotNull(SceneObject.Find("Ground")!.GetComponent<MeshCollider>());
        Assert.True(Shader.IsKeywordEnabled("_LINEAR_FOG"));
        // The fog runs from 20 to 200, and the shader gets the reciprocal of that span of 180.
        Assert.Equal(1f / 180f, Shader.GetGlobalFloat("_FogDistanceReciprocal"), 6);
        Assert.False(house.Transform.Find("Lamp")!.SceneObject.ActiveSelf);

        var zone = SceneObject.FindWithTag("CaptureZone")!;
        var box = zone.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(6, 2, 6), box.Size);
        var probe = zone.GetComponent<Probe>()!;
        Assert.Equal(3, probe.CountAtAwake);
        // Reading the partner as it was at Awake proves that object references are resolved before
        // any of these components wakes.
        Assert.Same(roof.SceneObject.GetComponent<Probe>(), probe.PartnerAtAwake);
        Assert.Equal(2.5f, probe.Speed);
        Assert.Equal(Side.South, probe.Side);
        Assert.Equal(new Vector3(1, 2, 3), probe.Offset);
        // The fourth pair of digits in #ff000080 is the alpha: 0x80 is 128, and 128 / 255 is about
        // 0.502.
        Assert.Equal(0x80 / 255f, probe.Tint.A, 3);
        Assert.Equal(new[] { "a", "b" }, probe.Labels);
        Assert.Equal(new byte[] { 9, 8, 7 }, probe.Grid);
        Assert.Same(house.Transform, probe.Target);
        Assert.Equal((1 << 8) | (1 << 9), probe.Mask);
        Assert.Equal(4f, probe.Nested.Radius);
        Assert.True(probe.Nested.Loud);
        Assert.Equal("s3", probe.Secret);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_model_reference_makes_the_object_a_copy_of_the_model_with_its_components()
    {
        var gltf = SharpGLTF.Schema2.ModelRoot.CreateModel();
        gltf.UseScene("crate").CreateNode("Body").CreateNode("Lid");
        AssetBundle.LoadFromMemory(new BundleWriter("props").Add("crate", AssetKind.Model, gltf.WriteGLB().ToArray(), ".glb").ToArray());
        // The crate model lives in props, so yard must declare the dependency for the reference to
        // be found. Ghost names an asset that neither bundle holds.
        AssetBundle.LoadFromMemory(new BundleWriter("yard").DependsOn("props").Add("yard", AssetKind.Scene, Utf8("""
            { "format": 1, "name": "yard", "objects": [
                { "name": "Crate", "model": "crate", "position": [1, 0, 2], "tag": "Cover",
                  "components": [ { "type": "Probe", "fields": { "Count": 4 } } ] },
                { "name": "Ghost", "model": "nothing" }
            ] }
            """), ".json").ToArray());
        SceneManager.LoadSceneNow("yard");

        var crate = SceneObject.Find("Crate")!;
        Assert.False(crate.IsTemplateObject);
        Assert.Equal("Cover", crate.Tag);
        Assert.Equal(new Vector3(1, 0, 2), crate.Transform.Position);
        Assert.NotNull(crate.Transform.Find("Body/Lid"));
        Assert.Equal(4, crate.GetComponent<Probe>()!.CountAtAwake);
        var template = AssetBundle.GetLoaded("props")!.LoadAsset<SceneObject>("crate")!;
        // The scene's Probe goes onto the copy alone; if it reached the template, later copies of
        // the model would carry it too.
        Assert.Null(template.GetComponent<Probe>());
        // A missing model costs one error but not the object itself, which still exists under its
        // name.
        Assert.NotNull(SceneObject.Find("Ghost"));
        var error = Assert.Single(Errors);
        Assert.Contains("object 'Ghost': the model cannot be made: the asset 'nothing' is not in the bundle 'yard' or its dependencies", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Asynchronous_scene_loads_land_in_order_single_or_additive()
    {
        LoadBundle(Map);
        SceneManager.Register("Menu", _ => new SceneObject("MenuCamera"));
        SceneManager.LoadSceneNow("Menu");

        var map = SceneManager.LoadSceneAsync("yard", LoadSceneMode.Additive);
        // Menu is built by a delegate and has no file to read, yet it must land after yard because
        // it was asked for later.
        var after = SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        BundleOperationsWait();
        Frame();
        Assert.True(map.IsDone);
        Assert.True(after.IsDone);
        Assert.Equal(new[] { "Menu", "yard", "Menu" }, Enumerable.Range(0, SceneManager.LoadedSceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);

        // Without a mode the load is single, so it replaces the three scenes that are open.
        var single = SceneManager.LoadSceneAsync("yard");
        BundleOperationsWait();
        Frame();
        Assert.True(single.IsDone);
        Assert.Equal(1, SceneManager.LoadedSceneCount);
        Assert.Null(SceneObject.Find("MenuCamera"));
        // Two Probes are what one yard contains; four would mean that the objects of the earlier
        // yard had survived.
        Assert.Equal(2, SceneObject.FindObjectsOfType<Probe>().Length);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row holds the inside of a component object, without its braces, and a part of the
    /// expected message. In the Mask row only Lava is reported, so Water has to be a known layer
    /// name. The Weights row gives one value where 2 x 1 x 1 = 2 are needed.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "\"type\": \"Probe\", \"fields\": { \"Count\": \"many\" }", "object 'Zone', component Probe, field 'Count': expected a whole number, found \"many\"" },
        { "\"type\": \"Probe\", \"fields\": { \"Colour\": 1 }", "object 'Zone', component Probe, field 'Colour': Probe has no field" },
        { "\"type\": \"Probe\", \"fields\": { \"Side\": \"East\" }", "field 'Side': \"East\" is not a Side; it is one of None, North, South" },
        { "\"type\": \"Probe\", \"fields\": { \"Partner\": { \"object\": \"Nowhere\" } }", "field 'Partner': the scene has no object 'Nowhere'" },
        { "\"type\": \"Probe\", \"fields\": { \"Grid\": { \"asset\": \"nothing\" } }", "field 'Grid': the asset 'nothing' is not in the bundle 'yard'" },
        { "\"type\": \"Probe\", \"fields\": { \"Mask\": { \"layers\": [\"Water\", \"Lava\"] } }", "field 'Mask': no layer is named \"Lava\"" },
        { "\"type\": \"Probe\", \"fields\": { \"Nested\": { \"Radius\": true } }", "field 'Nested': \"Radius\": expected a number, found true" },
        { "\"type\": \"Turret\"", "object 'Zone', component Turret: no component type of that name is registered" },
        { "\"type\": \"Terrain\", \"fields\": { \"TerrainData\": { \"AlphamapWidth\": 2, \"Weights\": [1] } }", "field 'TerrainData': \"Weights\": the value [1] was refused: 1 weights were given; a 2 x 1 alphamap of 1 layers takes 2 (set the sizes first)" },
        { "\"type\": \"Terrain\", \"fields\": { \"TerrainData\": { \"AlphamapWidth\": 0 } }", "field 'TerrainData': \"AlphamapWidth\": the value 0 was refused" },
    };

    [Fact]
    public void A_terrain_takes_its_size_and_layer_weights_from_the_scene()
    {
        // Weights run through layers first, then X, then Z, so a value sits at (z * 2 + x) * 2 +
        // layer. The sizes stand before Weights because the expected count is worked out from
        // them.
        LoadBundle("""
        { "format": 1, "name": "yard", "objects": [
            { "name": "Hill", "position": [-10, 0, -20], "components": [ { "type": "Terrain", "fields": { "TerrainData": {
                "Size": [20, 5, 40], "AlphamapWidth": 2, "AlphamapHeight": 3, "AlphamapLayers": 2,
                "Weights": [1, 0,  0, 1,
                            0.5, 0.5,  0.2, 0.8,
                            0, 0,  0.9, 0.1] } } } ] }
        ] }
        """);
        SceneManager.LoadSceneNow("yard");
        Assert.Empty(Errors);
        var terrain = SceneObject.Find("Hill")!.GetComponent<Terrain>()!;
        var data = terrain.TerrainData!;
        Assert.Equal((new Vector3(20, 5, 40), 2, 3, 2), (data.Size, data.AlphamapWidth, data.AlphamapHeight, data.AlphamapLayers));
        Assert.Equal(new Vector3(-10, 0, -20), terrain.GetPosition());
        // Blocks are [z, x, layer]: the second row's second sample, then the last row's first.
        Assert.Equal(0.8f, data.GetAlphamaps(1, 1, 1, 1)[0, 0, 1]);
        // Both weights of this sample are 0 and stay so: the values are kept as given, not scaled
        // to add up to 1.
        Assert.Equal(0f, data.GetAlphamaps(0, 2, 1, 1)[0, 0, 0]);
        Assert.Equal(0.9f, data.GetAlphamaps(1, 2, 1, 1)[0, 0, 0]);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_component_or_field_is_reported_with_file_object_and_field_and_the_rest_is_built(string component, string expected)
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert the
        // component text.
        LoadBundle($$"""
        { "format": 1, "name": "yard", "objects": [
            { "name": "Zone", "components": [ { {{component}} } ] },
            { "name": "Other", "components": [ { "type": "Probe", "fields": { "Count": 5 } } ] }
        ] }
        """);
        var scene = SceneManager.LoadSceneNow("yard");
        Assert.NotNull(scene);
        var error = Assert.Single(Errors);
        Assert.StartsWith("The scene 'yard/yard': ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // The faulty component comes first in the file, so finding Other with its Count shows that
        // building went on after the error.
        Assert.Equal(5, SceneObject.Find("Other")!.GetComponent<Probe>()!.Count);
    }

    public static TheoryData<string, string> Malformed() => new()
    {
        { "{ \"format\": 1, \"name\": \"yard\", \"objects\": [ { \"name\": \"A\", \"position\": [1, 2] } ] }", "object 'A': \"position\" must be three numbers" },
        { "{ \"format\": 1, \"name\": \"yard\", \"objects\": [ { \"name\": \"A\", \"children\": [ { \"nmae\": \"B\" } ] } ] }", "object 'A/#0' has no \"name\"" },
        { "{ \"format\": 1, \"name\": \"yard\", \"objects\": [ { \"name\": \"A\", \"colour\": \"#fff\" } ] }", "object 'A': unknown member \"colour\"" },
        { "{ \"format\": 1, \"name\": \"yard\", \"objects\": [ { \"name\": \"A\", \"components\": [ { \"fields\": {} } ] } ] }", "object 'A', component 0 has no \"type\"" },
        { "{ \"format\": 2, \"name\": \"yard\", \"objects\": [] }", "\"format\" must be 1" },
        { "{ \"format\": 1, \"name\": \"yard\", \"objects\": [ ", "not valid JSON" },
        { "{ \"format\": 1, \"name\": \"yard\", \"environment\": { \"fog\": { \"start\": 50, \"end\": 10 } }, \"objects\": [] }", "\"end\" (10) must lie beyond \"start\" (50)" },
        { "{ \"format\": 1, \"name\": \"yard\", \"objects\": [ { \"name\": \"A\", \"name\": \"B\" } ] }", "$.objects[0]: the key \"name\" appears twice" },
        { "{ \"format\": 1, \"name\": \"yard\", \"objects\": [ { \"name\": \"A\\ud800\" } ] }", "$.objects[0].name: the text is not valid Unicode" },
        { "{ \"format\": 1, \"name\": \"yard\", \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Labels\": [\"\\udc00\"] } } ] } ] }", "$.objects[0].components[0].fields.Labels[0]: the text is not valid Unicode" },
        { "{ \"format\": 1, \"name\": \"yard\", \"objects\": [ { \"\\ud800\": 1, \"name\": \"A\" } ] }", "$.objects[0]: key 0 is not valid Unicode" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_scene_file_loads_nothing_and_says_where(string json, string expected)
    {
        SceneManager.Register("Menu", _ => new SceneObject("MenuCamera"));
        SceneManager.LoadSceneNow("Menu");
        LoadBundle(json);
        SceneManager.LoadScene("yard");
        Frame();
        // The requested load is a single one, so Menu being still active shows that the file is
        // checked before the current scene is given up.
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("MenuCamera"));
        Assert.Contains(Errors, e => e.Contains("'yard/yard'", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Terrains_past_the_scene_s_total_of_weights_are_refused_and_the_rest_built()
    {
        // Three of the largest terrain in a few hundred bytes: the third would pass the scene's total.
        string terrain = "{ \"type\": \"Terrain\", \"fields\": { \"TerrainData\": { \"AlphamapWidth\": 4096, \"AlphamapHeight\": 4096 } } }";
        string objects = string.Join(", ", Enumerable.Range(0, 3).Select(i => $"{{ \"name\": \"T{i}\", \"components\": [ {terrain} ] }}"));
        LoadBundle($"{{ \"format\": 1, \"name\": \"yard\", \"objects\": [ {objects} ] }}");
        SceneManager.LoadSceneNow("yard");
        Assert.Equal(4096, SceneObject.Find("T1")!.GetComponent<Terrain>()!.TerrainData!.AlphamapHeight);
        // With one layer, each terrain needs 4096 * 4096 = 16,777,216 weights. Two fit within the
        // scene's total and the third does not, so T2 keeps its Terrain component but gets no
        // data.
        Assert.Null(SceneObject.Find("T2")!.GetComponent<Terrain>()!.TerrainData);
        var error = Assert.Single(Errors);
        Assert.Contains("object 'T2', component Terrain, field 'TerrainData'", error, StringComparison.Ordinal);
        Assert.Contains($"past their limit of {SceneBuildContext.MaxTerrainWeights} weights", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cut_or_altered_scene_file_never_throws()
    {
        var bundle = LoadBundle(Map);
        // Every seventh position is tried in three ways: the text cut off there, one character
        // removed, and a stray quote inserted. Some variants still parse, and those are built as
        // well, so the builder meets odd but valid descriptions.
        for (int cut = 0; cut < Map.Length; cut += 7)
        {
            foreach (var text in new[] { Map[..cut], Map.Remove(cut, 1), Map.Insert(cut, "\"") })
            {
                var description = SceneDescription.Parse(text, "altered");
                if (description is not null)
                    SceneBuilder.Build(description, SceneManager.ActiveScene, bundle);
            }
        }

        // Logged errors are expected here; only a logged exception fails the test, besides one
        // thrown out of the loop.
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_scene_that_names_a_layer_another_way_is_reported()
    {
        // The layer has its name before the scene loads, and that name is kept. Level therefore
        // stays unknown, and the object that uses it causes a second error.
        LayerMask.SetLayerName(8, "Water2");
        LoadBundle("{ \"format\": 1, \"name\": \"yard\", \"layers\": { \"8\": \"Level\" }, \"objects\": [ { \"name\": \"A\", \"layer\": \"Level\" } ] }");
        SceneManager.LoadSceneNow("yard");
        Assert.Contains(Errors, e => e.Contains("layer 8 is \"Water2\" in this game, but the scene names it \"Level\"", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("object 'A': no layer is named \"Level\"", StringComparison.Ordinal));
    }

    private static void BundleOperationsWait()
    {
        // The description is read on a worker; give it a bounded time, then let the frame land the loads.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Loads without a Ready check count as ready. If the time runs out the method simply
        // returns, and the caller's IsDone assertions report the failure.
        while (DateTime.UtcNow < deadline && Engine.World.PendingLoads.Any(l => l.Ready is { } ready && !ready()))
            Thread.Sleep(1);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance no hash of the
        /// components can promise that, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
