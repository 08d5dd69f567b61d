using System.Numerics;
using System.Runtime.InteropServices;
using Ostrelan.Platform;
using G = SharpGLTF.Schema2;

namespace Ostrelan.Platform.Tests.Rendering;

/// <summary>
/// A 1 m cube written as glTF tools write one: 24 vertices (four a face, each face its own outward normal),
/// triangles counter-clockwise seen from outside in glTF's right-handed frame, and an orange material.
/// </summary>
internal static class GltfCube
{
    public static readonly Vector4 Orange = new(0.9f, 0.5f, 0.1f, 1f);

    /// <param name="withNormals">Without normals the loader works them out from the triangles.</param>
    public static byte[] Glb(bool withNormals = true)
    {
        var model = G.ModelRoot.CreateModel();
        var material = model.CreateMaterial("Orange");
        material.InitializePBRMetallicRoughness();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = Orange;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<uint>();
        // Each face: its normal n and two edges u, v with u × v = n, so a→b→c turns counter-clockwise seen from n.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            uint start = (uint)positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + su * u + sv * v) * 0.5f);
                normals.Add(n);
            }

            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        var mesh = model.CreateMesh("Cube");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vertices(model, positions.ToArray()));
        if (withNormals)
            primitive.SetVertexAccessor("NORMAL", Vertices(model, normals.ToArray()));
        var indexBytes = MemoryMarshal.AsBytes(indices.ToArray().AsSpan()).ToArray();
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(model.UseBufferView(indexBytes, 0, null, 0, G.BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Count, G.IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        primitive.Material = material;
        model.UseScene("Scene").CreateNode("Cube").Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// The volume a mesh encloses, positive when every triangle is clockwise seen from outside, the engine's
    /// front (each triangle's Cross(b − a, c − a) pointing out).
    /// </summary>
    public static float SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float volume = 0f;
        for (int i = 0; i + 2 < t.Length; i += 3)
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        return volume;
    }

    private static G.Accessor Vertices(G.ModelRoot model, Vector3[] data)
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(bytes, 0, null, 0, G.BufferMode.ARRAY_BUFFER), 0, data.Length,
            new SharpGLTF.Memory.AttributeFormat(G.DimensionType.VEC3, G.EncodingType.FLOAT, false));
        return accessor;
    }
}
