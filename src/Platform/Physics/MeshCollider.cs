using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ostrelan.Platform;

/// <summary>
/// Static geometry from a triangle mesh (level meshes, terrains made into meshes). Triangles are solid from
/// their front side only, as rays see them. Hits report the struck triangle, its barycentric weights and the
/// mesh's texture coordinate there. After changing the mesh's arrays, assign <see cref="SharedMesh"/> again.
/// A mesh collider on a moving rigid body follows it but adds nothing to its mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    /// <summary>The asset the collider was built from; triangles and texture coordinates are read on each hit.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Triangles that took part (degenerate and malformed ones are left out).</summary>
    public int TriangleCount { get; private set; }

    internal override void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
        TriangleCount = 0;
        var mesh = _mesh;
        if (mesh is null)
            return;

        var source = mesh.Vertices;
        var triangles = mesh.Triangles;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var v = source[i] * lossyScale;
            vertices[i] = JitterConvert.IsFinite(v) ? v.ToJ() : JVector.Zero;
        }

        // Drop what Jitter2 would reject, remembering which source triangle each kept one came from.
        var indices = new List<int>(triangles.Length);
        var kept = new List<int>(triangles.Length / 3);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length)
                continue;
            var cross = JVector.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (!(cross.LengthSquared() > 1e-14f))
                continue;
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
            kept.Add(t / 3);
        }

        if (kept.Count == 0)
        {
            if (triangles.Length > 0)
                PlatformLog.LogWarning($"Mesh collider '{Name}': the mesh '{mesh.Name}' has no usable triangle.");
            return;
        }

        var jmesh = new TriangleMesh(vertices, indices.ToArray(), ignoreDegenerated: true);
        var jtriangles = jmesh.Indices;
        var jvertices = jmesh.Vertices;
        int k = 0;
        for (int j = 0; j < jtriangles.Length; j++)
        {
            var tri = jtriangles[j];
            var pa = jvertices[tri.IndexA];
            var pb = jvertices[tri.IndexB];
            var pc = jvertices[tri.IndexC];
            // Jitter2 keeps the order of the triangles it accepts; walk ours until the corners agree.
            int sourceTriangle = -1;
            while (k < kept.Count)
            {
                int i3 = k * 3;
                k++;
                if (vertices[indices[i3]] == pa && vertices[indices[i3 + 1]] == pb && vertices[indices[i3 + 2]] == pc)
                {
                    sourceTriangle = kept[k - 1];
                    break;
                }
            }

            into.Add(new ColliderTriangleShape(this, jmesh, j, sourceTriangle));
        }

        TriangleCount = jtriangles.Length;
    }

    internal override Bounds ComputeBounds()
    {
        if (_mesh is null || Shapes.Count == 0)
            return new Bounds(Transform.Position, Vector3.Zero);
        var local = _mesh.Bounds;
        var m = Matrix4x4.CreateScale(BuiltScale) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) *
                Matrix4x4.CreateTranslation(Transform.Position);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? local.Min.X : local.Max.X,
                (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }

    internal override void CompleteHit(RigidBodyShape shape, ref RaycastHit hit)
    {
        hit.TriangleIndex = -1;
        if (_mesh is null || !WorldTriangle(shape, out var pa, out var pb, out var pc))
            return;
        var triangle = (ColliderTriangleShape)(shape is ColliderOffsetShape offset ? offset.OriginalShape : shape);
        if (triangle.SourceTriangle < 0)
            return;
        var bary = Barycentric(hit.Point, pa, pb, pc);
        hit.TriangleIndex = triangle.SourceTriangle;
        hit.BarycentricCoordinate = bary;

        var triangles = _mesh.Triangles;
        var uv = _mesh.Uv;
        int t3 = triangle.SourceTriangle * 3;
        if (t3 + 2 >= triangles.Length)
            return;
        int a = triangles[t3], b = triangles[t3 + 1], c = triangles[t3 + 2];
        if ((uint)a < uv.Length && (uint)b < uv.Length && (uint)c < uv.Length)
            hit.TextureCoord = uv[a] * bary.X + uv[b] * bary.Y + uv[c] * bary.Z;
    }

    /// <summary>The world corners of a mesh triangle shape, also when an offset holds it on a rigid body.</summary>
    internal static bool WorldTriangle(RigidBodyShape shape, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = b = c = default;
        if (!PhysicsWorld.ShapePose(shape, out var position, out var rotation, out var inner) || inner is not ColliderTriangleShape triangle)
            return false;
        var tri = triangle.Mesh.Indices[triangle.Index];
        var vertices = triangle.Mesh.Vertices;
        a = position + Vector3.Transform(vertices[tri.IndexA].ToV(), rotation);
        b = position + Vector3.Transform(vertices[tri.IndexB].ToV(), rotation);
        c = position + Vector3.Transform(vertices[tri.IndexC].ToV(), rotation);
        return true;
    }

    private static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        if (MathF.Abs(denom) < 1e-20f)
            return new Vector3(1f, 0f, 0f);
        float v = (d11 * d20 - d01 * d21) / denom;
        float w = (d00 * d21 - d01 * d20) / denom;
        return new Vector3(1f - v - w, v, w);
    }
}
