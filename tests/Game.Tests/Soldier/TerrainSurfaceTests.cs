/*
 * Tests how the ground under a soldier becomes a sound material, a speed type and a speed factor.
 * The lookup tests build a mesh surface or an engine terrain and query it with a hand-made raycast
 * hit, without a soldier. The sampling tests put a Soldier over real colliders and let
 * PlayerTerrainImpl write what it finds into a MaterialState. The network tests write an owner's
 * state into a pooled buffer, rewind it and have a copy or the server read it.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Game.Character;
using VeskCo.Game.Level;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The surface under a soldier: splat maps, terrain layers, fixed materials, sampling and the surface's state.</summary>
public sealed class TerrainSurfaceTests : GameTest
{
    [Theory]
    [InlineData(0.2f, 0.3f, 0.4f, MaterialType.Rock)]     // the fourth weight is 0.1: blue wins
    [InlineData(0.5f, 0.5f, 0f, MaterialType.Gravel)]     // red and green tie: red, the lower, wins
    [InlineData(0f, 0f, 0f, MaterialType.Mud)]            // nothing painted: the fourth weight is all
    [InlineData(0.1f, 0.6f, 0.1f, MaterialType.Grass)]
    public void The_dominant_splat_channel_picks_its_layer(float r, float g, float b, MaterialType expected)
    {
        // Alpha is 0.3 in all rows and does not count as a weight: the fourth weight is what red,
        // green and blue leave of 1, so 1 - 0.9 = 0.1 in the first row and 1 in the unpainted one.
        var surface = MeshSurface(Solid(new Color(r, g, b, 0.3f)));

        Assert.True(surface.TryGetMaterial(At(new Vector2(0.5f, 0.5f)), out MaterialType material));
        Assert.Equal(expected, material);
    }

    /// <summary>
    /// The multiplier is four times the red channel: 0.25 gives 1 and 0.5 gives 2. In the second
    /// row the factor would be 1 either way, so the returned flag is what tells a missing override
    /// from one of 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.25f, true, 1f)]
    [InlineData(0.49f, 0.25f, false, 1f)]   // alpha at or below a half: no override
    [InlineData(1f, 0.5f, true, 2f)]
    public void The_speed_override_counts_where_its_alpha_is_above_a_half(float alpha, float red, bool overrides, float multiplier)
    {
        var surface = MeshSurface(Solid(new Color(1f, 0f, 0f, 1f)), speed: Solid(new Color(red, 0f, 0f, alpha)));

        Assert.Equal(overrides, surface.TryGetSpeedMultiplierOverride(At(new Vector2(0.3f, 0.7f)), out float factor));
        // The tolerance leaves room for channel rounding: 0.5 held in eight bits is 128/255, which
        // gives 2.008.
        Assert.Equal(multiplier, factor, 0.02f);
    }

    [Fact]
    public void Unreadable_override_textures_are_dropped_with_their_errors_and_the_lookup_answers_dirt()
    {
        var surface = MeshSurface(Unreadable(), speed: Unreadable());

        Assert.False(surface.TryGetMaterial(At(Vector2.Zero), out MaterialType material));
        Assert.Equal(MaterialType.Dirt, material);
        Assert.False(surface.TryGetSpeedMultiplierOverride(At(Vector2.Zero), out float factor));
        Assert.Equal(1f, factor);
        // These fragments must match the logged text letter for letter, double space included.
        Assert.Contains(Errors, e => e.Contains("The SpeedMultiplierOverride texture was not readable. This should be  validated"));
        Assert.Contains(Errors, e => e.Contains("The SplatMapOverride was texture not readable. This should be  validated"));
    }

    [Fact]
    public void A_bundle_s_damaged_splat_map_and_unmarked_speed_texture_are_dropped_with_their_errors()
    {
        var painted = new Texture2D(2, 2);
        // Green selects Layer2G, which the scene sets to Grass, so an answer of Dirt below proves
        // the splat map was dropped and not read.
        painted.Fill(new Color(0f, 1f, 0f, 1f));
        byte[] png = ImageConversion.EncodeToPNG(painted);
        const string scene = """
            { "format": 1, "name": "field", "objects": [ { "name": "Ground", "primitive": "plane", "components": [
              { "type": "TerrainMaterialPropertiesForMesh", "fields": { "Layer2G": "Grass",
                "SplatMapOverride": { "asset": "splat" }, "SpeedMultiplierOverride": { "asset": "speed" } } } ] } ] }
            """;
        // The scene names its component by a string, so the component types are registered before
        // it loads.
        VeskCo.Osk.Loading.MapSceneComponents.Register();
        // Both textures come from the same PNG and fail for different reasons. The splat map is
        // marked readable but loses its last 16 bytes, which hold the 12-byte closing chunk and 4
        // bytes before it; the speed texture is whole but not marked readable.
        Ostrelan.Platform.Bundles.AssetBundle.LoadFromMemory(new Ostrelan.Platform.Bundles.BundleWriter("field")
            .Add("field", Ostrelan.Platform.Bundles.AssetKind.Scene, System.Text.Encoding.UTF8.GetBytes(scene), ".scene.json")
            .Add("splat", Ostrelan.Platform.Bundles.AssetKind.Texture, png[..^16], ".png", readable: true)
            .Add("speed", Ostrelan.Platform.Bundles.AssetKind.Texture, png, ".png")
            .ToArray());

        SceneManager.LoadSceneNow("field");
        var surface = SceneObject.Find("Ground")!.GetComponent<TerrainMaterialPropertiesForMesh>()!;

        Assert.Null(surface.LowResSplatmap);
        Assert.Null(surface.SpeedMultiplierOverride);
        Assert.False(surface.TryGetMaterial(At(Vector2.One * 0.5f), out MaterialType material));
        Assert.Equal(MaterialType.Dirt, material);
        Assert.Contains(Errors, e => e.Contains("The image 'splat' cannot be made readable: the file is truncated"));
        Assert.Contains(Errors, e => e.Contains("The SplatMapOverride was texture not readable."));
        Assert.Contains(Errors, e => e.Contains("The SpeedMultiplierOverride texture was not readable."));
    }

    [Fact]
    public void A_material_s_splat_map_is_copied_readable_at_512_and_read_there()
    {
        var splat = Solid(new Color(0f, 0f, 1f, 1f));
        var renderer = new SceneObject("terrain mesh");
        var material = new Material("Mobile/Osk/Terrain");
        // No override is set here, so the splat map has to come from the material, which is
        // complete before the surface component is added.
        material.SetTexture("_V_T2M_Control", splat);
        renderer.AddComponent<MeshRenderer>().SharedMaterial = material;
        var surface = renderer.AddComponent<TerrainMaterialPropertiesForMesh>();
        // Assigned after the component was added, yet the lookup answers Sand, so layer materials
        // must not be fixed at creation.
        surface.Layer3B = MaterialType.Sand;

        // The source texture is 4 wide, so a width of 512 shows that a scaled copy is in use.
        Assert.Equal(512, surface.LowResSplatmap!.Width);
        Assert.True(surface.TryGetMaterial(At(new Vector2(0.9f, 0.1f)), out MaterialType found));
        Assert.Equal(MaterialType.Sand, found);
    }

    /// <summary>
    /// Four samples over 100 m make 25 m each: x = 75 gives sample 3, while x = 100 would give 4
    /// and is clamped to 3.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, MaterialType.Gravel)]       // sample (0, 0): layer 0
    [InlineData(75f, 5f, MaterialType.Wood)]        // sample (3, 0): layer 2
    [InlineData(100f, 100f, MaterialType.Water)]    // the far corner: clamped to the last sample, layer 1
    [InlineData(25f, 25f, MaterialType.Gravel)]     // all weights 0: layer 0
    [InlineData(50f, 75f, MaterialType.Dirt)]       // layer 3 has no material: Dirt
    public void An_engine_terrain_answers_the_material_of_its_heaviest_layer(float x, float z, MaterialType expected)
    {
        var terrain = EngineTerrain();
        terrain.TryGetMaterial(new RaycastHit { Point = new Vector3(x, 0f, z) }, out MaterialType material);
        Assert.Equal(expected, material);
        // An engine terrain has no speed override, so the factor stays neutral at 1 whatever the
        // hit.
        Assert.False(terrain.TryGetSpeedMultiplierOverride(default, out float factor));
        Assert.Equal(1f, factor);
    }

    /// <summary>
    /// The gravel box spans x from -5 to 5 and the bare one from 15 to 25, both with their top at y
    /// = 0. The soldier starts at x = 2 and is sampled on its first update.
    /// </summary>
    [Fact]
    public void The_owner_samples_only_after_moving_a_third_of_a_metre_and_falls_back_to_dirt_off_surfaces()
    {
        SceneMaterials.Instance.Load(new List<object?> { new Dictionary<string, object?> { ["material"] = "gravel", ["speed"] = 0.8f } });
        MovementRig.Box("gravel", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f)).AddComponent<MaterialProperties>().Material = MaterialType.Gravel;
        MovementRig.Box("bare", new Vector3(20f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        Frame();
        var soldier = new Soldier(new Vector3(2f, 0f, 0f));

        soldier.Impl.DoUpdate();
        Assert.Equal((1, MaterialType.Gravel, 0.8f), (soldier.Impl.Samples, soldier.MaterialSound, soldier.State.MaterialSpeedFactor));
        soldier.Move(new Vector3(0.3f, 0f, 0f));
        Assert.Equal(1, soldier.Impl.Samples);
        // Neither move reaches a third of a metre alone; together they make 0.35, so the distance
        // counts from the last sampled point and not from the last update.
        soldier.Move(new Vector3(0.05f, 0f, 0f));
        Assert.Equal(2, soldier.Impl.Samples);

        // Lands at x = 20.35, on the bare box.
        soldier.Move(new Vector3(18f, 0f, 0f));   // a collider without a surface
        Assert.Equal((MaterialType.Dirt, MaterialType.Dirt, 1f), (soldier.MaterialSound, soldier.State.MaterialSpeedType, soldier.State.MaterialSpeedFactor));
        // The factor is already 1 from the bare box, so it is set to 3 to make the fallback's
        // reset visible.
        soldier.State.SetMaterialSpeedFactor(3f);
        // Lands at x = 40.35, beyond both boxes.
        soldier.Move(new Vector3(20f, 0f, 0f));   // nothing underfoot
        Assert.Equal((MaterialType.Dirt, 1f), (soldier.MaterialSound, soldier.State.MaterialSpeedFactor));
    }

    [Fact]
    public void A_copy_that_does_not_move_the_soldier_never_samples_and_takes_the_owner_s_values()
    {
        // Nothing lies under this soldier, so a sample of its own would replace the reported
        // values with Dirt.
        var remote = new Soldier(new Vector3(3f, 0f, 0f), control: false);

        Report(remote, MaterialType.Water, MaterialType.Mud, 0.4f);
        remote.Impl.DoUpdate();

        Assert.Equal(0, remote.Impl.Samples);
        Assert.Equal((MaterialType.Water, MaterialType.Mud, 0.4f), (remote.MaterialSound, remote.State.MaterialSpeedType, remote.State.MaterialSpeedFactor));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    [InlineData(50f)]
    public void The_server_keeps_its_own_surface_whatever_the_owner_reports_and_logs_a_non_finite_factor(float reported)
    {
        var server = new Soldier(new Vector3(3f, 0f, 0f), control: false, server: true);
        // A value that matches neither the default of 1 nor a reported factor, so it is clear
        // whose value survives.
        server.State.SetMaterialSpeedFactor(0.9f);

        Report(server, MaterialType.Metal, MaterialType.Metal, reported);

        Assert.Equal((MaterialType.Dirt, MaterialType.Dirt, 0.9f), (server.MaterialSound, server.State.MaterialSpeedType, server.State.MaterialSpeedFactor));
        // NaN, infinity and a negative factor are logged; 50 is ignored without a warning, like
        // any finite factor that is not negative.
        Assert.Equal(!float.IsFinite(reported) || reported < 0f, Warnings.Any(w => w.Contains("terrain speed factor")));
    }

    [Fact]
    public void A_material_outside_the_enumeration_is_dropped_with_a_warning()
    {
        var remote = new Soldier(Vector3.Zero, control: false);
        using NetworkData data = NetworkDataPooler.Main.Get();
        // Ranges of 0 to 10 and 0 to 15 both need four bits, so in a bit-packed buffer the fields
        // stay aligned and the reader gets a plain 15.
        data.Write(15, 0, 15);   // beyond the field's range of 0 to 10, as a faulty peer may send
        data.Write(3, 0, 15);
        data.Write(1f);
        data.ReadPointer = 0;
        remote.Terrain.ReadState(data);
        Assert.Contains(Warnings, w => w.Contains("terrain sound"));
        Assert.Equal(MaterialType.Dirt, remote.MaterialSound);
    }

    /// <summary>
    /// The query runs anew on each use, so it sees lines logged up to that moment.
    /// </summary>
    private IEnumerable<string> Warnings => Log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    // The owner's piece of state as the codec writes it.
    private static void Report(Soldier to, MaterialType sound, MaterialType speed, float factor)
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        // Order and ranges are those ReadState expects: sound material, speed type, then factor.
        // The pointer goes back to 0 so that reading starts at the first field.
        data.Write((int)sound, 0, 10);
        data.Write((int)speed, 0, 10);
        data.Write(factor);
        data.ReadPointer = 0;
        to.Terrain.ReadState(data);
    }

    /// <summary>
    /// Mesh surfaces are looked up by texture coordinate, so the rest of the hit can stay at its
    /// default.
    /// </summary>
    private static RaycastHit At(Vector2 uv) => new() { TextureCoord = uv };

    private static Texture2D Solid(Color color)
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(color);
        texture.Apply();
        return texture;
    }

    private static Texture2D Unreadable()
    {
        var texture = Solid(new Color(1f, 0f, 0f, 1f));
        // The fill has to come first, as the pixels cannot be reached from code once this call has
        // released them.
        texture.Apply(false, makeNoLongerReadable: true);
        return texture;
    }

    /// <summary>
    /// Set up as a template and then instantiated, so the copy starts with its textures assigned
    /// and checks their readability then. Callers get the copy's component, not the template's.
    /// </summary>
    private static TerrainMaterialPropertiesForMesh MeshSurface(Texture2D splat, Texture2D? speed = null)
    {
        var template = SceneObject.CreateTemplate("terrain mesh");
        var surface = template.AddComponent<TerrainMaterialPropertiesForMesh>();
        (surface.Layer1R, surface.Layer2G, surface.Layer3B, surface.Layer4A) = (MaterialType.Gravel, MaterialType.Grass, MaterialType.Rock, MaterialType.Mud);
        surface.SplatMapOverride = splat;
        surface.SpeedMultiplierOverride = speed;
        return EngineObject.Instantiate(template).GetComponent<TerrainMaterialPropertiesForMesh>()!;
    }

    // A 100 m square terrain with a 4 x 4 alphamap of four layers.
    private static TerrainMaterialProperties EngineTerrain()
    {
        var data = new TerrainData(4, 4, 4) { Size = new Vector3(100f, 10f, 100f) };
        var weights = new float[4, 4, 4];
        // The indices are z, x, layer: [0, 3, 2] is the sample at x = 3, z = 0, where Wood's 0.7
        // beats Water's 0.3. Samples not set here, such as (1, 1), keep all weights at 0.
        weights[0, 0, 0] = 1f;
        weights[0, 3, 2] = 0.7f;
        weights[0, 3, 1] = 0.3f;
        weights[3, 3, 1] = 0.6f;
        weights[3, 2, 3] = 0.9f;
        data.SetAlphamaps(0, 0, weights);
        var o = new SceneObject("terrain");
        o.AddComponent<Terrain>().TerrainData = data;
        var surface = o.AddComponent<TerrainMaterialProperties>();
        // Three materials for four layers: the fourth, heaviest at x = 2, z = 3, has none and has
        // to answer Dirt.
        surface.Materials = [MaterialType.Gravel, MaterialType.Water, MaterialType.Wood];
        return surface;
    }

    /// <summary>
    /// A soldier reduced to what the terrain code needs: a body to stand somewhere, a control flag
    /// and a place to store the speed. Control decides whether it samples the ground, and the
    /// server flag whether it refuses reported state.
    /// </summary>
    private sealed class Soldier : INetworkEntity
    {
        private readonly SceneObject _body = new("soldier");

        public Soldier(Vector3 position, bool control = true, bool server = false)
        {
            _body.Transform.Position = position;
            HasControl = control;
            // HasControl is set before this object is handed over, and State exists already
            // because property initialisers run before the constructor body.
            Impl = new PlayerTerrainImpl(_body.Transform, this, State, 1 << MovementRig.LevelLayer, () => server);
        }

        public bool HasControl { get; }

        public int EntityId => 1;

        public MaterialState State { get; } = new();

        public PlayerTerrainImpl Impl { get; }

        public PlayerTerrainImplBase Terrain => Impl;

        public MaterialType MaterialSound => Impl.MaterialSound;

        /// <summary>
        /// Updates at once, so each call is one chance to sample and the tests can count samples
        /// per move.
        /// </summary>
        public void Move(Vector3 by)
        {
            _body.Transform.Position += by;
            Impl.DoUpdate();
        }
    }

    /// <summary>
    /// Stores what it is given without clamping or checks, so the tests see the exact values the
    /// terrain code passes on.
    /// </summary>
    private sealed class MaterialState : IMaterialState
    {
        public MaterialType MaterialSpeedType { get; private set; }

        public float MaterialSpeedFactor { get; private set; } = 1f;

        public void SetMaterialSpeed(MaterialType type) => MaterialSpeedType = type;

        public void SetMaterialSpeedFactor(float factor) => MaterialSpeedFactor = factor;
    }
}
