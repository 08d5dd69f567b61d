using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// Linear blend skinning on the CPU: bone matrices from a pose, skinned positions and normals, and per-bone
/// boxes that give a posed mesh its bounds. The drawing side and tests use the same code.
/// </summary>
public static class Skinning
{
    /// <summary>
    /// result[i] = bindPoses[i] × the world pose of bones[i]: it takes a mesh vertex bound to bone i to world
    /// space. A missing or destroyed bone, or one without a bind pose, uses <paramref name="fallback"/> (the
    /// renderer's own pose), so its vertices stay put rather than collapse.
    /// </summary>
    public static void ComputeBoneMatrices(ReadOnlySpan<Transform?> bones, ReadOnlySpan<Matrix4x4> bindPoses,
        in Matrix4x4 fallback, Span<Matrix4x4> result)
    {
        int n = Math.Min(bones.Length, result.Length);
        for (int i = 0; i < n; i++)
        {
            var bone = bones[i];
            if (bone is null || bone.IsDestroyed || i >= bindPoses.Length)
            {
                result[i] = fallback;
                continue;
            }

            result[i] = bindPoses[i] * bone.LocalToWorldMatrix;
        }

        for (int i = n; i < result.Length; i++)
            result[i] = fallback;
    }

    /// <summary>
    /// Skins every vertex of <paramref name="mesh"/> with at most <paramref name="maxBones"/> influences (the
    /// strongest, weights renormalised). Vertices without valid weights move with <paramref name="fallback"/>.
    /// <paramref name="normals"/> may be empty when the mesh has none.
    /// </summary>
    public static void SkinVertices(Mesh mesh, ReadOnlySpan<Matrix4x4> boneMatrices, int maxBones, in Matrix4x4 fallback,
        Span<Vector3> positions, Span<Vector3> normals)
    {
        var vertices = mesh.Vertices;
        var meshNormals = mesh.Normals;
        var weights = mesh.BoneWeights;
        bool hasNormals = meshNormals.Length == vertices.Length && normals.Length >= vertices.Length;
        int count = Math.Min(vertices.Length, positions.Length);
        maxBones = Math.Clamp(maxBones, 1, 4);
        for (int v = 0; v < count; v++)
        {
            Matrix4x4 m;
            if (v < weights.Length && TryBlend(weights[v], boneMatrices, maxBones, out m))
            {
            }
            else
            {
                m = fallback;
            }

            positions[v] = Vector3.Transform(vertices[v], m);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(meshNormals[v], m);
                float len = n.Length();
                normals[v] = len > 1e-12f ? n / len : Vector3.UnitY;
            }
        }
    }

    private static bool TryBlend(in BoneWeight w, ReadOnlySpan<Matrix4x4> bones, int maxBones, out Matrix4x4 m)
    {
        m = default;
        float total = 0f;
        Accumulate(ref m, ref total, w.BoneIndex0, w.Weight0, bones, maxBones > 0);
        Accumulate(ref m, ref total, w.BoneIndex1, w.Weight1, bones, maxBones > 1);
        Accumulate(ref m, ref total, w.BoneIndex2, w.Weight2, bones, maxBones > 2);
        Accumulate(ref m, ref total, w.BoneIndex3, w.Weight3, bones, maxBones > 3);
        if (!(total > 1e-6f))
            return false;
        if (MathF.Abs(total - 1f) > 1e-6f)
            m *= 1f / total;
        return true;
    }

    private static void Accumulate(ref Matrix4x4 m, ref float total, int bone, float weight, ReadOnlySpan<Matrix4x4> bones, bool allowed)
    {
        if (!allowed || !(weight > 0f) || (uint)bone >= (uint)bones.Length)
            return;
        m += bones[bone] * weight;
        total += weight;
    }

    /// <summary>
    /// For each bone, the box (in that bone's space) around the vertices it moves, or an empty box (extents −1)
    /// for a bone that moves none. Posed, the union of these boxes holds the skinned mesh.
    /// </summary>
    public static Bounds[] ComputeBoneBounds(Mesh mesh, int boneCount)
    {
        var boxes = new Bounds[boneCount];
        var seen = new bool[boneCount];
        var bindPoses = mesh.BindPoses;
        var vertices = mesh.Vertices;
        var weights = mesh.BoneWeights;
        for (int v = 0; v < vertices.Length && v < weights.Length; v++)
        {
            var w = weights[v];
            Add(w.BoneIndex0, w.Weight0);
            Add(w.BoneIndex1, w.Weight1);
            Add(w.BoneIndex2, w.Weight2);
            Add(w.BoneIndex3, w.Weight3);

            void Add(int bone, float weight)
            {
                if (!(weight > 0f) || (uint)bone >= (uint)boneCount || bone >= bindPoses.Length)
                    return;
                var p = Vector3.Transform(vertices[v], bindPoses[bone]);
                if (!seen[bone])
                {
                    boxes[bone] = new Bounds(p, Vector3.Zero);
                    seen[bone] = true;
                }
                else
                {
                    boxes[bone].Encapsulate(p);
                }
            }
        }

        for (int b = 0; b < boneCount; b++)
        {
            if (!seen[b])
                boxes[b].Extents = new Vector3(-1f);
        }

        return boxes;
    }
}
