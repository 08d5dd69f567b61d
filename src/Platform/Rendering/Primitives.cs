/*
 * Builds basic shapes from code and puts them into the scene. GetMesh looks in a process-wide
 * cache and, on a miss, runs the shape's own method; Create hangs that shared mesh on a new object
 * and adds a renderer and a collider. The shape methods all work through a Builder: vertices are
 * added first, triangles then refer to them by the indexes Add returned, and Build copies the
 * lists into a Mesh. Winding is settled in Builder.Triangle from a front direction, so shape code
 * need not order its corners by hand.
 */
using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// A new value needs an arm in GetMesh's switch, or it throws there; in Create it falls to the mesh
/// collider unless it gets its own case.
/// </summary>
public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}

/// <summary>
/// Shapes made in code, each with a matching collider: a 1 m cube (box), a sphere of radius 0.5 (sphere), a
/// capsule and a cylinder 2 m tall of radius 0.5 along Y (capsule collider, as is usual for a cylinder), a
/// 10 × 10 m plane facing up and a 1 × 1 m quad facing −Z (mesh colliders).
/// </summary>
public static class Primitives
{
    /// <summary>
    /// RenderFrame builds its fallback material from this name too, so a change here also alters
    /// renderers that have no material.
    /// </summary>
    public const string DefaultShader = "Lit";

    /// <summary>
    /// Held over both the lookup and the build, so two threads asking for the same shape cannot
    /// each make one.
    /// </summary>
    private static readonly Lock MeshLock = new();
    private static readonly Dictionary<PrimitiveType, Mesh> Meshes = new();

    /// <summary>The shape's mesh, made once per process and shared (ask a mesh filter's Mesh for a copy to change).</summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        lock (MeshLock)
        {
            if (!Meshes.TryGetValue(type, out var mesh))
            {
                // A sphere is a capsule with no middle. An undefined value throws before the store
                // below, so it leaves no entry in the cache.
                mesh = type switch
                {
                    PrimitiveType.Cube => Cube(),
                    PrimitiveType.Sphere => Capsule("Sphere", 0.5f, 0f),
                    PrimitiveType.Capsule => Capsule("Capsule", 0.5f, 1f),
                    PrimitiveType.Cylinder => Cylinder(),
                    PrimitiveType.Plane => Grid("Plane", 10f, 10),
                    PrimitiveType.Quad => Quad(),
                    _ => throw new ArgumentOutOfRangeException(nameof(type)),
                };
                Meshes[type] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A new scene object showing the shape with a white lit material and its collider.</summary>
    public static SceneObject Create(PrimitiveType type, string? name = null)
    {
        var so = new SceneObject(name ?? type.ToString());
        so.AddComponent<MeshFilter>().SharedMesh = GetMesh(type);
        // The mesh is shared between objects but the material is new for each call, so recolouring
        // one object leaves the others alone.
        so.AddComponent<MeshRenderer>().SharedMaterial = new Material(DefaultShader) { Name = "Default-Material" };
        switch (type)
        {
            case PrimitiveType.Cube:
                so.AddComponent<BoxCollider>().Size = Vector3.One;
                break;
            case PrimitiveType.Sphere:
                so.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case PrimitiveType.Capsule or PrimitiveType.Cylinder:
                var capsule = so.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                capsule.Direction = CapsuleDirection.Y;
                break;
            // Plane and Quad land here; an undefined type has already thrown in GetMesh above.
            default:
                so.AddComponent<MeshCollider>().SharedMesh = GetMesh(type);
                break;
        }

        return so;
    }

    /// <summary>
    /// Vertices, Normals and Uv run in parallel: entry i of each describes vertex i. Grow them only
    /// through Add, or the indexes in Triangles stop matching.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> Triangles = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Vertices.Add(p);
            Normals.Add(n);
            Uv.Add(uv);
            return Vertices.Count - 1;
        }

        /// <summary>Adds a triangle facing <paramref name="front"/>, whatever order its corners come in.</summary>
        public void Triangle(int a, int b, int c, Vector3 front)
        {
            // The cross product's length is twice the triangle's area. Near zero, two corners
            // coincide, as at a sphere's poles, and the triangle is dropped.
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            if (n.LengthSquared() < 1e-14f)
                return;
            // Swapping two corners reverses the normal. Corners (0,0,0), (1,0,0), (0,0,1) give a
            // normal of −Y; with front +Y the dot product is −1, so they are stored as a, c, b.
            if (Vector3.Dot(n, front) < 0f)
                (b, c) = (c, b);
            Triangles.Add(a);
            Triangles.Add(b);
            Triangles.Add(c);
        }

        /// <summary>
        /// Corners must go round the face, since it is split along a–c. Each half is tested alone,
        /// so a quad with one collapsed edge still yields its one real triangle.
        /// </summary>
        public void QuadFace(int a, int b, int c, int d, Vector3 front)
        {
            Triangle(a, b, c, front);
            Triangle(a, c, d, front);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = Vertices.ToArray(),
                Normals = Normals.ToArray(),
                Uv = Uv.ToArray(),
                Triangles = Triangles.ToArray(),
            };
            return mesh;
        }
    }

    private static Mesh Cube()
    {
        // Each face gets four vertices of its own, 24 in all, because a corner needs a different
        // normal on each of its three faces.
        var b = new Builder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face, so the corners go round it.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // For n = +X, u is Y and v is X × Y = Z, so i0 is (0.5, −0.5, −0.5). Were u parallel
            // to n, v would be zero and the face would collapse.
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.QuadFace(i0, i1, i2, i3, n);
        }

        return b.Build("Cube");
    }

    /// <summary>A sphere of <paramref name="radius"/> whose hemispheres sit <paramref name="halfMiddle"/> above and below the centre.</summary>
    private static Mesh Capsule(string name, float radius, float halfMiddle)
    {
        // Stacks must stay even: the split below relies on row stacks / 2 lying exactly on the
        // equator (row 8 of 16 has latitude 0).
        const int slices = 24, stacks = 16;
        var b = new Builder();
        var rows = new List<int[]>();
        for (int s = 0; s <= stacks; s++)
        {
            // Two rings at the equator when the capsule has a middle, so its side is straight.
            float lat = MathF.PI * (s / (float)stacks - 0.5f);
            // One column more than slices: the last repeats the first's position with u = 1, so
            // the texture closes without running backwards.
            var row = new int[slices + 1];
            float y = MathF.Sin(lat), r = MathF.Cos(lat);
            for (int k = 0; k <= slices; k++)
            {
                float lon = 2f * MathF.PI * k / slices;
                var n = new Vector3(r * MathF.Cos(lon), y, r * MathF.Sin(lon));
                // The equator row stays at 0 here, because the split below moves it both ways.
                float offset = halfMiddle > 0f ? (s < stacks / 2 ? -halfMiddle : s > stacks / 2 ? halfMiddle : 0f) : 0f;
                row[k] = b.Add(n * radius + new Vector3(0, offset, 0), n, new Vector2(k / (float)slices, s / (float)stacks));
            }

            rows.Add(row);
            if (halfMiddle > 0f && s == stacks / 2)
            {
                // Split the equator into the bottom and top edges of the straight side.
                var low = rows[^1];
                var high = new int[slices + 1];
                for (int k = 0; k <= slices; k++)
                {
                    // Read before the low ring is moved in place, so both rings start from the
                    // equator: with halfMiddle 1, y = 0 becomes −1 and +1.
                    var p = b.Vertices[low[k]];
                    b.Vertices[low[k]] = p - new Vector3(0, halfMiddle, 0);
                    high[k] = b.Add(p + new Vector3(0, halfMiddle, 0), b.Normals[low[k]], b.Uv[low[k]]);
                }

                rows.Add(high);
            }
        }

        // Counts rows rather than stacks, as a capsule with a middle has one extra.
        for (int s = 0; s + 1 < rows.Count; s++)
        {
            for (int k = 0; k < slices; k++)
            {
                int a = rows[s][k], c = rows[s][k + 1], d = rows[s + 1][k + 1], e = rows[s + 1][k];
                var mid = (b.Vertices[a] + b.Vertices[c] + b.Vertices[d] + b.Vertices[e]) * 0.25f;
                // Measured from the nearer hemisphere's centre, or straight out from the axis on
                // the side. With halfMiddle 1, a mid.Y of 1.25 gives 0.25 and −1.25 gives −0.25.
                var outward = new Vector3(mid.X, MathF.Abs(mid.Y) > halfMiddle ? mid.Y - MathF.Sign(mid.Y) * halfMiddle : 0f, mid.Z);
                b.QuadFace(a, c, d, e, outward);
            }
        }

        return b.Build(name);
    }

    /// <summary>
    /// Slices share no vertices: each adds four for the side and three for each cap, as the rim
    /// needs a sideways normal for one and a vertical normal for the other. Neighbouring sides
    /// still shade smoothly, having equal normals along their common edge.
    /// </summary>
    private static Mesh Cylinder()
    {
        const int slices = 24;
        var b = new Builder();
        for (int k = 0; k < slices; k++)
        {
            float a0 = 2f * MathF.PI * k / slices, a1 = 2f * MathF.PI * (k + 1) / slices;
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = k / (float)slices, u1 = (k + 1) / (float)slices;
            int i0 = b.Add(n0 * 0.5f - Vector3.UnitY, n0, new Vector2(u0, 0));
            int i1 = b.Add(n1 * 0.5f - Vector3.UnitY, n1, new Vector2(u1, 0));
            int i2 = b.Add(n1 * 0.5f + Vector3.UnitY, n1, new Vector2(u1, 1));
            int i3 = b.Add(n0 * 0.5f + Vector3.UnitY, n0, new Vector2(u0, 1));
            b.QuadFace(i0, i1, i2, i3, (n0 + n1) * 0.5f);
            foreach (float y in new[] { 1f, -1f })
            {
                // Serves as both the cap's centre and its normal, which works because the caps lie
                // at y = ±1.
                var up = new Vector3(0, y, 0);
                int c = b.Add(up, up, new Vector2(0.5f, 0.5f));
                int e0 = b.Add(n0 * 0.5f + up, up, new Vector2(0.5f + n0.X * 0.5f, 0.5f + n0.Z * 0.5f));
                int e1 = b.Add(n1 * 0.5f + up, up, new Vector2(0.5f + n1.X * 0.5f, 0.5f + n1.Z * 0.5f));
                b.Triangle(c, e0, e1, up);
            }
        }

        return b.Build("Cylinder");
    }

    /// <summary>
    /// Cells must be at least 1, since 0 would divide zero by zero. Ten cells give 11 × 11
    /// vertices, centred on the origin.
    /// </summary>
    private static Mesh Grid(string name, float size, int cells)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Vertices lie row by row, cells + 1 to a row. With 10 cells, x = 2 and z = 3 give
                // a = 35, and the corners go round as 35, 36, 47, 46.
                int a = z * (cells + 1) + x;
                b.QuadFace(a, a + 1, a + cells + 2, a + cells + 1, Vector3.UnitY);
            }
        }

        return b.Build(name);
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        // These corners wind towards +Z, so Triangle swaps both halves to face −Z.
        b.QuadFace(i0, i1, i2, i3, n);
        return b.Build("Quad");
    }
}
