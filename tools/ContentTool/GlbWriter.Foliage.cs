/*
 * Adds the leaf-card model to the glTF writer. Leaves builds one mesh with one primitive from a
 * finished LeafMesh, taking vertex streams, triangle order and bounds as given, and passes the
 * model to the shared Write. Vectors and Indices from the writer's other half store positions,
 * normals and triangles, while Vectors2 and Colours here store the two streams only leaves have.
 * Every float is rounded through R or Mirror before it is stored, which keeps the bytes
 * repeatable.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Ostrelan.ContentTool;

internal static partial class GlbWriter
{
    /// <summary>
    /// One leaf copy: a blended mesh of leaf cards (every corner at its leaf's centre, the corner's offset in the
    /// second texture coordinates, the shade in the vertex colours), its triangles in the given order, the
    /// material's "_ScaleLeafs" and the mesh's bounds in the extras the loader reads.
    /// </summary>
    public static byte[] Leaves(string name, FoliageContent.LeafMesh leaves, float scaleLeafs, Ostrelan.Platform.Bounds bounds)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var node = scene.CreateNode(name);
        var mesh = model.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vectors(model, leaves.Positions.Select(Mirror).ToArray()));
        primitive.SetVertexAccessor("NORMAL", Vectors(model, leaves.Normals.Select(Mirror).ToArray()));
        // Offsets are not mirrored like positions and normals: corner (-1, -1) is stored with x
        // still -1.
        primitive.SetVertexAccessor("TEXCOORD_1", Vectors2(model, leaves.Offsets));
        primitive.SetVertexAccessor("COLOR_0", Colours(model, leaves.Colours));
        // Indices swaps the last two corners of each triangle but keeps the triangles in sequence,
        // so the far-to-near sort survives. It stores 16-bit indices, so a copy must stay within
        // that range; 260 leaves use 1040 vertices.
        primitive.SetIndexAccessor(Indices(model, leaves.Triangles.ToList()));
        var material = model.CreateMaterial(name + "_leaves");
        material.InitializePBRMetallicRoughness();
        material.Alpha = AlphaMode.BLEND;
        material.DoubleSided = true;
        var baseColour = material.FindChannel("BaseColor")!.Value;
        // White leaves the vertex colours unchanged, since glTF multiplies the two.
        baseColour.Color = Vector4.One;
        var metal = material.FindChannel("MetallicRoughness")!.Value;
        metal.SetFactor("MetallicFactor", 0f);
        metal.SetFactor("RoughnessFactor", 0.9f);
        material.Extras = new JsonObject { ["ostrelan"] = new JsonObject { ["floats"] = new JsonObject { ["_ScaleLeafs"] = R(scaleLeafs) } } };
        primitive.Material = material;
        // The four corners of a card share one point, so bounds taken from the positions would
        // miss the spread cards. The centre is mirrored with them; the size has no direction and
        // is only rounded.
        var center = Mirror(bounds.Center);
        mesh.Extras = new JsonObject
        {
            ["ostrelan"] = new JsonObject
            {
                ["bounds"] = new JsonObject
                {
                    ["center"] = new JsonArray(center.X, center.Y, center.Z),
                    ["size"] = new JsonArray(R(bounds.Size.X), R(bounds.Size.Y), R(bounds.Size.Z)),
                },
            },
        };
        node.Mesh = mesh;
        return Write(model);
    }

    /// <summary>
    /// Packs 8 bytes a vertex, X then Y: vertex 1 fills bytes 8 to 15. The count must match the
    /// positions, as vertices pair up by index.
    /// </summary>
    private static Accessor Vectors2(ModelRoot model, IReadOnlyList<Vector2> values)
    {
        var bytes = new byte[values.Count * 8];
        for (int i = 0; i < values.Count; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 8), R(values[i].X));
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 8 + 4), R(values[i].Y));
        }

        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC2, EncodingType.FLOAT, false));
        return accessor;
    }

    /// <summary>
    /// Packs four floats, 16 bytes a vertex, so vertex 1's alpha starts at byte 28. Alpha is kept
    /// because the material blends.
    /// </summary>
    private static Accessor Colours(ModelRoot model, IReadOnlyList<Vector4> values)
    {
        var bytes = new byte[values.Count * 16];
        for (int i = 0; i < values.Count; i++)
        {
            for (int k = 0; k < 4; k++)
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 16 + k * 4), R(values[i][k]));
        }

        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.FLOAT, false));
        return accessor;
    }
}
