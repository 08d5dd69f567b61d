using System.Numerics;
using Ostrelan.Platform;
using Color = Ostrelan.Platform.Color;

namespace Ostrelan.ContentTool;

/// <summary>
/// The abilities' content: the grenade, spy-plane and barrier models ("models/abilities/"), the grenade's throw
/// and three explosion sounds and the barrier's placing sound ("sounds/abilities/"), the spy plane's friendly
/// and enemy engine sounds for the maps ("sounds/spyplane/"), and the buttons' pictures of the three kinds
/// ("bundles/sprites/ability_*.png"). The barrier's mesh node carries in its extras the box collider, the tag,
/// the layer (the level's, so bullets, sight and bodies stop on it) and the sound the game fits to it.
/// The same bytes on every run.
/// </summary>
public static class AbilityContent
{
    public const int ExplosionCount = 3;
    public const int PictureSize = 128;

    public static readonly string[] Kinds = ["grenade", "spyplane", "barrier"];

    public static void AddTo(IDictionary<string, byte[]> files)
    {
        files["models/abilities/grenade.glb"] = GlbWriter.Prop("grenade", GrenadeShape());
        files["models/abilities/spyplane.glb"] = GlbWriter.Prop("spyplane", PlaneShape());
        files["models/abilities/barrier.glb"] = GlbWriter.Prop("barrier", BarrierShape(), new System.Text.Json.Nodes.JsonObject
        {
            ["ostrelan"] = new System.Text.Json.Nodes.JsonObject { ["collider"] = "box", ["tag"] = "Barrier", ["layer"] = "Level", ["sound"] = "barrier_place" },
        });
        files["sounds/abilities/barrier_place.wav"] = BarrierPlace();
        files["sounds/spyplane/spyplane_friendly.wav"] = Engine(friendly: true);
        files["sounds/spyplane/spyplane_enemy.wav"] = Engine(friendly: false);
        files["sounds/abilities/grenade_throw.wav"] = Throw();
        for (int i = 1; i <= ExplosionCount; i++)
            files[$"sounds/abilities/grenade_explosion_{i}.wav"] = Explosion(i);
        foreach (string kind in Kinds)
            files[$"bundles/sprites/ability_{kind}.png"] = ImageConversion.EncodeToPNG(Picture(kind));
    }

    /// <summary>A hand grenade about 11 cm tall: a ribbed olive body, a grey fuse cap and its lever, centred on the origin.</summary>
    private static MeshBuilder GrenadeShape()
    {
        var shape = new MeshBuilder();
        var olive = new Vector4(0.24f, 0.3f, 0.16f, 1f);
        var dark = new Vector4(0.17f, 0.21f, 0.11f, 1f);
        var metal = new Vector4(0.55f, 0.55f, 0.52f, 1f);
        shape.Box("Body", olive, 0, new Vector3(0f, -0.01f, 0f), new Vector3(0.06f, 0.075f, 0.06f));
        shape.Box("Ribs", dark, 0, new Vector3(0f, -0.01f, 0f), new Vector3(0.066f, 0.02f, 0.066f));
        shape.Box("Ribs", dark, 0, new Vector3(0f, -0.01f, 0f), new Vector3(0.05f, 0.081f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        shape.Box("Fuse", metal, 0, new Vector3(0f, 0.037f, 0f), new Vector3(0.026f, 0.022f, 0.026f));
        shape.Box("Fuse", metal, 0, new Vector3(0.018f, 0.015f, 0f), new Vector3(0.008f, 0.07f, 0.014f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.12f));
        return shape;
    }

    /// <summary>A small grey reconnaissance plane about 9 m across, flying along +z: fuselage, wings, tail and a dark canopy.</summary>
    private static MeshBuilder PlaneShape()
    {
        var shape = new MeshBuilder();
        var grey = new Vector4(0.62f, 0.65f, 0.68f, 1f);
        var dark = new Vector4(0.16f, 0.18f, 0.22f, 1f);
        shape.Box("Body", grey, 0, new Vector3(0f, 0f, 0f), new Vector3(0.9f, 0.9f, 6.5f));
        shape.Box("Body", grey, 0, new Vector3(0f, 0.1f, 0.4f), new Vector3(9f, 0.14f, 1.3f));
        shape.Box("Body", grey, 0, new Vector3(0f, 0.1f, -2.9f), new Vector3(3.2f, 0.1f, 0.8f));
        shape.Box("Body", grey, 0, new Vector3(0f, 0.75f, -2.9f), new Vector3(0.12f, 1.3f, 0.8f));
        shape.Box("Canopy", dark, 0, new Vector3(0f, 0.5f, 1.6f), new Vector3(0.6f, 0.35f, 1.2f));
        shape.Box("Canopy", dark, 0, new Vector3(0f, 0f, 3.3f), new Vector3(0.2f, 1.6f, 0.08f));
        return shape;
    }

    /// <summary>
    /// A portable steel shield 2 m wide and 1.25 m high on its feet at the origin, thin along x: the game turns
    /// it −90° about the vertical so that x runs along the soldier's facing.
    /// </summary>
    private static MeshBuilder BarrierShape()
    {
        var shape = new MeshBuilder();
        var steel = new Vector4(0.36f, 0.38f, 0.36f, 1f);
        var dark = new Vector4(0.22f, 0.23f, 0.21f, 1f);
        shape.Box("Plate", steel, 0, new Vector3(0f, 0.625f, 0f), new Vector3(0.08f, 1.25f, 2f));
        for (int i = -1; i <= 1; i += 2)
        {
            shape.Box("Frame", dark, 0, new Vector3(0.02f, 0.625f, i * 0.97f), new Vector3(0.12f, 1.25f, 0.08f));
            shape.Box("Frame", dark, 0, new Vector3(0.25f, 0.04f, i * 0.7f), new Vector3(0.5f, 0.08f, 0.1f));
        }
        shape.Box("Frame", dark, 0, new Vector3(0.02f, 1.21f, 0f), new Vector3(0.12f, 0.08f, 2f));
        shape.Box("Frame", dark, 0, new Vector3(0.02f, 0.9f, 0f), new Vector3(0.1f, 0.12f, 0.5f));
        return shape;
    }

    /// <summary>The shield set down: a heavy metal clank with a ringing tail.</summary>
    private static byte[] BarrierPlace()
    {
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed("barrier_place"));
        const double length = 0.7;
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double n = noise.Next();
            low += (n - low) * 0.2;
            double thud = low * Math.Exp(-t * 30) * 1.4;
            double ring = (Math.Sin(2 * Math.PI * 410 * t) * 0.5 + Math.Sin(2 * Math.PI * 1130 * t) * 0.3) * Math.Exp(-t * 7);
            samples[i] = (thud + ring * 0.6) * Math.Min(1, t * 3000);
        }

        return WeaponSoundSynth.Wav(samples);
    }

    /// <summary>A propeller plane passing over: an engine buzz swelling and fading; the enemy's lower and rougher.</summary>
    private static byte[] Engine(bool friendly)
    {
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(friendly ? "spyplane_friendly" : "spyplane_enemy"));
        const double length = 4.5;
        double pitch = friendly ? 96 : 74;
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0, phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double x = t / length;
            double n = noise.Next();
            low += (n - low) * 0.08;
            // The pitch falls as the plane passes overhead.
            phase += 2 * Math.PI * pitch * (1.08 - 0.16 * x) / WeaponSoundSynth.Frequency;
            double buzz = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + (friendly ? 0.2 : 0.45) * Math.Sin(3 * phase);
            double swell = Math.Sin(Math.PI * x);
            samples[i] = (buzz * 0.25 + low * 0.8) * swell * swell * 0.7;
        }

        return WeaponSoundSynth.Wav(samples);
    }

    /// <summary>A swish of rising band noise with a small click of the lever at its start.</summary>
    private static byte[] Throw()
    {
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed("grenade_throw"));
        const double length = 0.45;
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0, band = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double x = t / length;
            double n = noise.Next();
            low += (n - low) * (0.05 + 0.25 * x);
            band += (low - band) * 0.5;
            double swell = Math.Sin(Math.PI * Math.Min(1, x * 1.15));
            double click = t < 0.012 ? Math.Sin(2 * Math.PI * 2400 * t) * Math.Exp(-t * 400) * 0.6 : 0;
            samples[i] = (low - band * 0.5) * swell * swell * 0.8 + click;
        }

        return WeaponSoundSynth.Wav(samples);
    }

    /// <summary>A blast: a sharp crack, a deep thump falling in pitch and a long rumble of dull noise; each variant a little different.</summary>
    private static byte[] Explosion(int variant)
    {
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed("grenade_explosion_" + variant));
        double length = 1.3 + variant * 0.15;
        double thump = 55 + variant * 7;
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0, lower = 0, phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double n = noise.Next();
            low += (n - low) * 0.12;
            lower += (low - lower) * 0.05;
            phase += 2 * Math.PI * thump * (1 - 0.4 * Math.Min(1, t * 2)) / WeaponSoundSynth.Frequency;
            double crack = n * Math.Exp(-t * 60) * 0.9;
            double boom = Math.Sin(phase) * Math.Exp(-t * 5) * 0.8;
            double rumble = lower * 2.2 * Math.Exp(-t * (2.2 - variant * 0.2));
            samples[i] = (crack + boom + rumble) * Math.Min(1, t * 4000);
        }

        return WeaponSoundSynth.Wav(samples);
    }

    /// <summary>A white icon of the kind on a clear ground, to be tinted by the button.</summary>
    private static Texture2D Picture(string kind)
    {
        const int s = PictureSize;
        var texture = new Texture2D(s, s);
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                // Centred coordinates, y up, in -1..1.
                float u = (x + 0.5f) / s * 2f - 1f, v = (y + 0.5f) / s * 2f - 1f;
                float a = kind switch
                {
                    "grenade" => Grenade(u, v),
                    "spyplane" => Plane(u, v),
                    _ => Barrier(u, v),
                };
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        return texture;
    }

    private static float Smooth(float d) => Math.Clamp(0.5f - d * (PictureSize / 2f), 0f, 1f);

    private static float Grenade(float u, float v)
    {
        float body = MathF.Sqrt(u * u / (0.42f * 0.42f) + (v + 0.12f) * (v + 0.12f) / (0.52f * 0.52f)) - 1f;
        float inside = Smooth(body * 0.45f);
        float ribs = MathF.Abs(v + 0.12f) < 0.04f || MathF.Abs(u) < 0.035f ? 0.45f : 1f;
        float cap = MathF.Abs(u) < 0.16f && v > 0.38f && v < 0.58f ? 1f : 0f;
        float lever = u > 0.12f && u < 0.24f && v > 0.1f && v < 0.62f ? 1f : 0f;
        float ring = MathF.Abs(MathF.Sqrt((u + 0.28f) * (u + 0.28f) + (v - 0.55f) * (v - 0.55f)) - 0.12f) < 0.03f ? 1f : 0f;
        return MathF.Max(MathF.Max(inside * ribs, cap), MathF.Max(lever, ring));
    }

    private static float Plane(float u, float v)
    {
        bool fuselage = MathF.Abs(u) < 0.09f && v > -0.7f && v < 0.72f;
        bool wings = MathF.Abs(v - 0.1f) < 0.11f + 0.05f * (1 - MathF.Abs(u)) && MathF.Abs(u) < 0.8f;
        bool tail = MathF.Abs(v + 0.58f) < 0.07f && MathF.Abs(u) < 0.32f;
        return fuselage || wings || tail ? 1f : 0f;
    }

    private static float Barrier(float u, float v)
    {
        if (MathF.Abs(u) > 0.75f || v < -0.55f || v > 0.45f)
            return 0f;
        // Sandbags in three courses, each course offset by half a bag.
        int course = (int)MathF.Floor((v + 0.55f) / (1f / 3f));
        float offset = course % 2 == 0 ? 0f : 0.25f;
        float along = (u + 0.75f + offset) % 0.5f;
        float across = (v + 0.55f) % (1f / 3f);
        return along < 0.04f || across < 0.04f ? 0f : 1f;
    }
}
