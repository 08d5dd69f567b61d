using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.ContentTool;

/// <summary>
/// The outpost's transparent foliage ("models/foliage/"): per kind a trunk and four copies of its leaf cards, the
/// copy for each viewing sector sorted far to near for the direction towards that sector's camera
/// (<see cref="TransparentFoliageSwitcher.SortTris"/>), with bounds that hold the spread cards
/// (<see cref="TransparentFoliageSwitcher.FixBounds"/>). The leaves are placed by a fixed sequence, so the same
/// bytes come out of every run.
/// </summary>
public static class FoliageContent
{
    /// <summary>The models' up and forward axes, as the scene gives them to the switcher.</summary>
    public static readonly Vector3 Up = Vector3.UnitY, Forward = Vector3.UnitZ;

    public const float ScaleLeafs = 0.42f;

    private sealed record Kind(string Name, Vector3 CrownCenter, Vector3 CrownRadii, int Leaves, float TrunkHeight, float TrunkWidth, uint Seed);

    private static readonly Kind[] Kinds =
    [
        new("oak", new Vector3(0f, 4.6f, 0f), new Vector3(2.4f, 1.9f, 2.4f), 260, 4.4f, 0.42f, 0x5eed0a1u),
        new("bush", new Vector3(0f, 0.95f, 0f), new Vector3(1.25f, 0.8f, 1.25f), 110, 0.7f, 0.16f, 0xb05bu),
    ];

    /// <summary>Leaf cards in the engine's frame: four corners a card at its centre.</summary>
    public sealed class LeafMesh
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Offsets = new();
        public readonly List<Vector4> Colours = new();
        public int[] Triangles = [];
    }

    public static void AddTo(IDictionary<string, byte[]> files)
    {
        foreach (var kind in Kinds)
        {
            var trunk = new MeshBuilder();
            var bark = new Vector4(0.36f, 0.26f, 0.19f, 1f);
            trunk.Box("bark", bark, 0, new Vector3(0f, kind.TrunkHeight / 2f, 0f), new Vector3(kind.TrunkWidth, kind.TrunkHeight, kind.TrunkWidth));
            if (kind.TrunkHeight > 2f)
            {
                // Two boughs into the crown.
                trunk.Box("bark", bark, 0, new Vector3(0.55f, kind.TrunkHeight * 0.8f, 0.1f), new Vector3(1.3f, 0.16f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
                trunk.Box("bark", bark, 0, new Vector3(-0.4f, kind.TrunkHeight * 0.9f, -0.35f), new Vector3(0.16f, 0.16f, 1.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f));
            }

            files[$"models/foliage/{kind.Name}_trunk.glb"] = GlbWriter.Prop(kind.Name + "_trunk", trunk);

            var leaves = Leaves(kind);
            var bounds = FixedBounds(leaves);
            for (int i = 0; i < TransparentFoliageSwitcher.dirs.Count; i++)
            {
                string name = kind.Name + TransparentFoliageSwitcher.dirs[i];
                var toCamera = TransparentFoliageSwitcher.DirectionOf(i, Forward, Up);
                var copy = new LeafMesh();
                copy.Positions.AddRange(leaves.Positions);
                copy.Normals.AddRange(leaves.Normals);
                copy.Offsets.AddRange(leaves.Offsets);
                copy.Colours.AddRange(leaves.Colours);
                copy.Triangles = TransparentFoliageSwitcher.SortTris(leaves.Triangles, leaves.Positions.ToArray(), toCamera);
                files[$"models/foliage/{name}.glb"] = GlbWriter.Leaves(name, copy, ScaleLeafs, bounds);
            }
        }
    }

    private static LeafMesh Leaves(Kind kind)
    {
        var mesh = new LeafMesh();
        var triangles = new List<int>();
        uint state = kind.Seed;
        for (int leaf = 0; leaf < kind.Leaves; leaf++)
        {
            // A point inside the crown's ellipsoid, denser towards its skin.
            Vector3 d;
            do
            {
                d = new Vector3(Next(ref state) * 2f - 1f, Next(ref state) * 2f - 1f, Next(ref state) * 2f - 1f);
            }
            while (d.LengthSquared() > 1f || d.LengthSquared() < 0.09f);
            var center = kind.CrownCenter + d * kind.CrownRadii;
            var normal = Vector3.Normalize(d);
            // Outer and upper leaves catch more light; the inner ones stay dark, so an order drawn wrong shows.
            float light = 0.55f + 0.3f * d.Length() + 0.15f * d.Y;
            var shade = new Vector4(0.22f * light, (0.45f + 0.1f * Next(ref state)) * light, 0.16f * light, 0.92f);
            int start = mesh.Positions.Count;
            Vector2[] corners = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
            foreach (var corner in corners)
            {
                mesh.Positions.Add(center);
                mesh.Normals.Add(normal);
                mesh.Offsets.Add(corner);
                mesh.Colours.Add(shade);
            }

            // Clockwise as the camera sees the spread card (bottom-left, top-right, bottom-right; then the top half).
            triangles.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    // The bounds the switcher's fix-up gives a leaf copy standing at the origin.
    private static Bounds FixedBounds(LeafMesh leaves)
    {
        var so = SceneObject.CreateTemplate("Leaves");
        so.AddComponent<MeshFilter>().SharedMesh = new Mesh("Leaves")
        {
            Vertices = leaves.Positions.ToArray(),
            Uv2 = leaves.Offsets.ToArray(),
            Triangles = leaves.Triangles,
        };
        var material = new Material("Lit");
        material.SetFloat("_ScaleLeafs", ScaleLeafs);
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        TransparentFoliageSwitcher.FixBounds(renderer);
        return renderer.Mesh!.Bounds;
    }

    // A fixed sequence in 0..1 (xorshift), the same on every machine.
    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }
}
