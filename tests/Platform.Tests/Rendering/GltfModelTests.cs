/*
 * Writes small glTF models in memory with SharpGLTF, loads them through GltfLoader and compares
 * the result with what was authored. WriteSoldier is the shared source: a two-joint skeleton, a
 * skinned body, a helmet with two materials and two clips, put together from the accessor helpers
 * and TinyPng. The tests expect the engine's left-handed frame, so authored X values come back
 * negated and triangles turn the other way. Refused input is expected to give null and a logged
 * error that names the model, not an exception.
 */
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using G = SharpGLTF.Schema2;

namespace Ostrelan.Platform.Tests.Rendering;

public sealed class GltfModelTests : EngineTest
{
    [Fact]
    public void A_written_model_loads_with_hierarchy_materials_skin_and_clips()
    {
        var model = GltfLoader.Load(WriteSoldier().WriteGLB().ToArray(), "soldier");
        Assert.NotNull(model);
        Assert.Empty(Errors);
        var root = model.Root;
        // The loaded root is a template; objects for use come from Instantiate.
        Assert.True(root.IsTemplateObject);
        var hips = root.Transform.Find("Soldier/Hips");
        var spine = root.Transform.Find("Soldier/Hips/Spine");
        Assert.NotNull(hips);
        Assert.NotNull(spine);
        // glTF's +X becomes the engine's −X (right-handed to left-handed).
        Assert.Equal(new Vector3(-0.1f, 1f, 0f), hips.LocalPosition, new Vec3Comparer(1e-5f));

        var helmet = root.Transform.Find("Soldier/Helmet")!.SceneObject;
        var renderer = helmet.GetComponent<MeshRenderer>()!;
        var materials = renderer.SharedMaterials;
        // The materials follow the order of the helmet's primitives, and each primitive becomes a
        // submesh.
        Assert.Equal(["Red", "Textured"], materials.Select(m => m!.Name));
        Assert.Equal(Color.Red, materials[0]!.Color);
        Assert.Equal(2, helmet.GetComponent<MeshFilter>()!.SharedMesh!.SubMeshCount);
        var texture = Assert.IsType<Texture2D>(materials[1]!.MainTexture);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // The first vertex was written with UV (0, 0); the loader flips V, so 0 becomes 1 − 0 = 1.
        Assert.Equal(new Vector2(0f, 1f), helmet.GetComponent<MeshFilter>()!.SharedMesh!.Uv[0]);

        var skinned = root.Transform.Find("Soldier/Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        // Bones must keep the joint order of the skin, because the vertex bone indices point into
        // this list.
        Assert.Equal([hips, spine], skinned.Bones);
        Assert.Same(hips, skinned.RootBone);
        var body = skinned.SharedMesh!;
        Assert.Equal(2, body.BindPoses.Length);
        // The third vertex was bound to joint 1, the spine.
        Assert.Equal(1, body.BoneWeights[2].BoneIndex0);

        Assert.Equal(["Idle", "Run"], model.Clips.Select(c => c.Name));
        var run = model.FindClip("Run")!;
        Assert.Equal(1f, run.Duration, 1e-5f);
        var channel = Assert.Single(run.Channels);
        // A channel finds its target by a path of names below the root, so it can be applied to
        // any copy with the same hierarchy.
        Assert.Equal("Soldier/Hips/Spine", channel.TargetPath);
        Assert.Equal(ModelChannelProperty.Rotation, channel.Property);
        Assert.Equal(ModelChannelInterpolation.Linear, channel.Interpolation);
        Assert.Equal([0f, 0.5f, 1f], channel.Times);
        // Values are stored flat: three keys of four quaternion components make 12.
        Assert.Equal(12, channel.Values.Length);
        var idle = model.FindClip("Idle")!.Channels.Single();
        Assert.Equal(ModelChannelInterpolation.Step, idle.Interpolation);
        // Clip translations are mirrored like the nodes; otherwise playing Idle would move the
        // hips from −0.1 to 0.1.
        Assert.Equal(-0.1f, idle.Values[0], 1e-5f);
    }

    [Fact]
    public void The_bind_pose_keeps_a_loaded_skin_where_the_file_put_it()
    {
        var model = GltfLoader.Load(WriteSoldier().WriteGLB().ToArray(), "soldier")!;
        var copy = model.Instantiate();
        var skinned = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The copy's bones must belong to the copy; if they still pointed at the template, posing
        // one copy would pose the template.
        Assert.False(skinned.Bones[0]!.SceneObject.IsTemplateObject);
        Assert.True(skinned.Bones[0]!.IsChildOf(copy.Transform));
        var baked = new Mesh();
        skinned.BakeMesh(baked);
        // Unposed, skinning gives back the mesh as authored (mirrored into the engine's frame).
        for (int i = 0; i < baked.VertexCount; i++)
            Assert.Equal(skinned.SharedMesh!.Vertices[i], baked.Vertices[i], new Vec3Comparer(1e-4f));
        // Only the third vertex hangs on the spine. It lies 0.1 m beside and 0.1 m above that
        // joint, so a quarter turn moves it, while the first vertex hangs on the hips and stays.
        skinned.Bones[1]!.LocalRotation = Rotations.Euler(0, 0, 90);
        skinned.BakeMesh(baked);
        Assert.NotEqual(skinned.SharedMesh!.Vertices[2], baked.Vertices[2]);
        Assert.Equal(skinned.SharedMesh!.Vertices[0], baked.Vertices[0], new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void A_text_model_loads_from_its_folder_and_never_reads_outside_it()
    {
        var dir = Directory.CreateTempSubdirectory("ostrelan-gltf-");
        try
        {
            var path = Path.Combine(dir.FullName, "soldier.gltf");
            // The text form keeps its binary data in a separate .bin beside the .gltf, which is
            // what the second half of the test relies on.
            WriteSoldier().SaveGLTF(path);
            var model = GltfLoader.Load(path);
            Assert.NotNull(model);
            Assert.Equal("soldier", model.Name);
            Assert.NotNull(model.Root.Transform.Find("Soldier/Body"));

            var json = File.ReadAllText(path);
            var bin = Directory.GetFiles(dir.FullName, "*.bin").Single();
            // The buffer is moved one folder up and still exists there, so the load has to fail
            // because of where the name leads and not because the file is missing.
            File.Move(bin, Path.Combine(dir.FullName, "..", Path.GetFileName(bin) + ".outside"), overwrite: true);
            // The name is replaced together with its quotes, so only a complete JSON string
            // changes.
            File.WriteAllText(path, json.Replace($"\"{Path.GetFileName(bin)}\"", $"\"../{Path.GetFileName(bin)}.outside\""));
            Assert.Null(GltfLoader.Load(path));
            Assert.Contains(Errors, e => e.Contains("soldier") && e.Contains("could not be loaded"));
            // The moved file lies outside the temporary folder, so deleting that folder would not
            // remove it.
            File.Delete(Path.Combine(dir.FullName, "..", Path.GetFileName(bin) + ".outside"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(200)]
    public void Broken_files_are_logged_and_give_nothing(int keep)
    {
        var bytes = WriteSoldier().WriteGLB().ToArray();
        // A binary glTF starts with a 12-byte header and an 8-byte chunk header. Keeping 0 bytes
        // leaves nothing, 20 leaves the headers without content, and 200 cuts the JSON off in the
        // middle.
        var truncated = bytes.AsSpan(0, Math.Min(keep, bytes.Length)).ToArray();
        Assert.Null(GltfLoader.Load(truncated, "broken"));
        Assert.Null(GltfLoader.Load(new MemoryStream("{ not json"u8.ToArray()), "broken"));
        // One error for each of the two loads, both carrying the name given by the caller.
        Assert.Equal(2, Errors.Count(e => e.Contains("'broken'")));
    }

    /// <summary>
    /// The name 'textures/../../a.bin' goes one folder down and two up, so it ends outside although
    /// it starts inside. Rooted paths, drive letters and web addresses are refused as well.
    /// </summary>
    [Theory]
    [InlineData("a.bin", true)]
    [InlineData("textures/a.png", true)]
    [InlineData("../a.bin", false)]
    [InlineData("textures/../../a.bin", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\a.bin", false)]
    [InlineData("http://example.invalid/a.bin", false)]
    public void Only_relative_names_inside_the_model_folder_are_followed(string uri, bool safe) =>
        Assert.Equal(safe, GltfLoader.IsSafeRelative(uri));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cube_written_counter_clockwise_loads_with_its_outside_in_front_like_the_engine_s_cube(bool withNormals)
    {
        var model = GltfLoader.Load(GltfCube.Glb(withNormals), "cube");
        Assert.NotNull(model);
        Assert.Empty(Errors);
        var mesh = model.Root.Transform.Find("Cube")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // Six faces of four vertices make 24, and six faces of two triangles make 36 indices.
        Assert.Equal((24, 36), (mesh.VertexCount, mesh.Triangles.Length));
        // A cube of 1 m encloses +1. Mirroring the positions without also reversing the triangles
        // would give −1.
        Assert.Equal(1f, GltfCube.SignedVolume(mesh), 1e-4f);
        Assert.Equal(GltfCube.SignedVolume(Primitives.GetMesh(PrimitiveType.Cube)), GltfCube.SignedVolume(mesh), 1e-4f);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The engine's front: clockwise, Cross(b − a, c − a) pointing out of the cube and along the normals.
            var front = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            // The cube is centred on the origin, so the middle of a triangle, taken as a vector,
            // points outwards.
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(front, centre) > 0f, $"Triangle {i / 3} faces into the cube.");
            Assert.True(Vector3.Dot(front, mesh.Normals[t[i]]) > 0.99f, $"Triangle {i / 3} faces against its normal.");
        }
    }

    [Fact]
    public void Skin_weights_that_do_not_sum_to_one_load_renormalised()
    {
        // The first vertex's weights add up to 0.8 and the second's to 0.5. Validation is skipped
        // so that the writer lets such weights through.
        var file = WriteSoldier(weights: [new(0.6f, 0.2f, 0, 0), new(0.5f, 0, 0, 0), new(1, 0, 0, 0)])
            .WriteGLB(new G.WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }).ToArray();
        var model = GltfLoader.Load(file, "exported");
        Assert.NotNull(model);
        Assert.Empty(Errors);
        var weights = model.Root.Transform.Find("Soldier/Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!.BoneWeights;
        Assert.Equal((0, 1), (weights[0].BoneIndex0, weights[0].BoneIndex1));
        // Dividing by the sum gives 0.6 / 0.8 = 0.75 and 0.2 / 0.8 = 0.25; the second vertex's 0.5
        // / 0.5 becomes 1.
        Assert.Equal(0.75f, weights[0].Weight0, 1e-4f);
        Assert.Equal(0.25f, weights[0].Weight1, 1e-4f);
        Assert.Equal(1f, weights[1].Weight0, 1e-4f);
    }

    [Fact]
    public void Morph_targets_and_a_clip_that_only_moves_them_are_named_in_one_warning_each()
    {
        var model = WriteSoldier();
        var helmet = model.LogicalMeshes.Single(m => m.Name == "Helmet");
        // Both primitives get the morph target, yet the loader is expected to warn once for the
        // mesh, not once for each primitive.
        foreach (var primitive in helmet.Primitives)
        {
            primitive.SetMorphTargetAccessors(0, new Dictionary<string, G.Accessor>
            {
                ["POSITION"] = Accessor(model, new Vector3[] { new(0, 0.1f, 0), new(0, 0.1f, 0), new(0, 0.1f, 0) }, G.DimensionType.VEC3),
            });
        }

        // One weight for the one target.
        helmet.SetMorphWeights([0f]);
        var node = model.LogicalNodes.Single(n => n.Name == "Helmet");
        model.CreateAnimation("Visor").CreateMorphChannel(node, new Dictionary<float, float[]> { [0f] = [0f], [1f] = [1f] }, 1);
        var loaded = GltfLoader.Load(model.WriteGLB().ToArray(), "morphing");
        Assert.NotNull(loaded);
        Assert.Empty(Errors);
        // The clip is kept and can be found by name, but it has no channels because morphing was
        // all it did.
        Assert.Empty(loaded.FindClip("Visor")!.Channels);
        var warnings = Log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToList();
        Assert.Single(warnings, w => w.Contains("mesh 'Helmet' has morph targets", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("clip 'Visor'", StringComparison.Ordinal) && w.Contains("'Helmet'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows test both sides of the limit, the deepest chain that loads and the first that is
    /// refused, and then one far beyond it.
    /// </summary>
    [Theory]
    [InlineData(GltfLoader.MaxNodeDepth, true)]
    [InlineData(GltfLoader.MaxNodeDepth + 1, false)]
    [InlineData(8000, false)]
    public void Nodes_nested_past_the_depth_limit_are_refused_saying_so(int depth, bool loads)
    {
        // A chain of nodes, each the only child of the one before.
        var nodes = string.Join(",", Enumerable.Range(0, depth).Select(i => i + 1 < depth ? $"{{\"name\":\"n{i}\",\"children\":[{i + 1}]}}" : $"{{\"name\":\"n{i}\"}}"));
        // For a depth of 3 the chain is n0 with child 1, n1 with child 2, and n2 without children;
        // the scene lists only node 0.
        var json = $"{{\"asset\":{{\"version\":\"2.0\"}},\"scene\":0,\"scenes\":[{{\"nodes\":[0]}}],\"nodes\":[{nodes}]}}";
        var model = GltfLoader.Load(System.Text.Encoding.UTF8.GetBytes(json), "chain");
        // Too deep a chain must come back as null with a message; running out of stack would end
        // the whole test process.
        Assert.Equal(loads, model is not null);
        if (loads)
            Assert.NotNull(model!.Root.Transform.Find(string.Join("/", Enumerable.Range(0, depth).Select(i => $"n{i}"))));
        else
            Assert.Contains(Errors, e => e.Contains($"The model 'chain' could not be loaded: its nodes nest {depth} deep, past the limit of {GltfLoader.MaxNodeDepth}", StringComparison.Ordinal));
    }

    [Fact]
    public void Nodes_that_form_a_cycle_are_refused_by_the_reader()
    {
        // Each of the two nodes is the other's child, so walking down from node 0 would not end.
        var json = """{"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"children":[1]},{"children":[0]}]}""";
        Assert.Null(GltfLoader.Load(System.Text.Encoding.UTF8.GetBytes(json), "loop"));
        Assert.Contains(Errors, e => e.Contains("The model 'loop' could not be loaded", StringComparison.Ordinal));
    }

    /// <summary>Hips → Spine joints, a skinned body on both, and a helmet of two primitives with two materials.</summary>
    internal static G.ModelRoot WriteSoldier(Vector4[]? weights = null)
    {
        var model = G.ModelRoot.CreateModel();
        var scene = model.UseScene("default");
        var soldier = scene.CreateNode("Soldier");
        var hips = soldier.CreateNode("Hips");
        // The 0.1 on X makes the mirroring visible; at zero a missing sign change would go
        // unnoticed.
        hips.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0.1f, 1f, 0f));
        var spine = hips.CreateNode("Spine");
        // The offset is relative to the hips, so the spine stands at (0.1, 1.5, 0) in the model.
        spine.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0f, 0.5f, 0f));

        var red = model.CreateMaterial("Red");
        red.InitializePBRMetallicRoughness();
        var redChannel = red.FindChannel("BaseColor")!.Value;
        redChannel.Color = new Vector4(1, 0, 0, 1);
        var textured = model.CreateMaterial("Textured");
        textured.InitializePBRMetallicRoughness();
        var image = model.UseImage(new SharpGLTF.Memory.MemoryImage(TinyPng()));
        image.Name = "checker";
        textured.FindChannel("BaseColor")!.Value.SetTexture(0, model.UseTexture(image, null));

        var body = model.CreateMesh("Body");
        var bodyPrimitive = body.CreatePrimitive();
        bodyPrimitive.SetVertexAccessor("POSITION", Accessor(model, new Vector3[] { new(0, 1, 0), new(0.2f, 1, 0), new(0, 1.6f, 0) }, G.DimensionType.VEC3));
        // Four joint indices per vertex. By default the first two vertices follow joint 0 and the
        // third joint 1; when weights are passed in, the first vertex names joints 0 and 1 so that
        // its second weight has a bone of its own.
        bodyPrimitive.SetVertexAccessor("JOINTS_0", JointsAccessor(model, weights is null ? [0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0] : [0, 1, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0]));
        bodyPrimitive.SetVertexAccessor("WEIGHTS_0", Accessor(model, weights ?? [new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0)], G.DimensionType.VEC4));
        bodyPrimitive.SetIndexAccessor(Indices(model, [0, 1, 2]));
        bodyPrimitive.Material = red;
        var bodyNode = soldier.CreateNode("Body");
        bodyNode.Mesh = body;
        bodyNode.Skin = model.CreateSkin("skeleton");
        // The joints' current places become the bind pose, so their transforms have to be set
        // before this call. The order given here makes the hips joint 0 and the spine joint 1.
        bodyNode.Skin.BindJoints(Matrix4x4.Identity, hips, spine);

        var helmet = model.CreateMesh("Helmet");
        // Two primitives with the same geometry but different materials, which load as two
        // submeshes.
        foreach (var material in new[] { red, textured })
        {
            var p = helmet.CreatePrimitive();
            p.SetVertexAccessor("POSITION", Accessor(model, new Vector3[] { new(0, 2, 0), new(0.1f, 2, 0), new(0, 2.1f, 0) }, G.DimensionType.VEC3));
            p.SetVertexAccessor("TEXCOORD_0", Accessor(model, new Vector2[] { new(0, 0), new(1, 0), new(0, 1) }, G.DimensionType.VEC2));
            p.SetIndexAccessor(Indices(model, [0, 1, 2]));
            p.Material = material;
        }

        soldier.CreateNode("Helmet").Mesh = helmet;

        var idle = model.CreateAnimation("Idle");
        // Turning linear off writes a stepped channel, so the loader has both interpolation kinds
        // to read: this one and the spine's linear rotation.
        idle.CreateTranslationChannel(hips, new Dictionary<float, Vector3> { [0f] = new(0.1f, 1, 0), [0.5f] = new(0.1f, 0.9f, 0) }, linear: false);
        var run = model.CreateAnimation("Run");
        run.CreateRotationChannel(spine, new Dictionary<float, Quaternion>
        {
            [0f] = Quaternion.Identity,
            [0.5f] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f),
            [1f] = Quaternion.Identity,
        });
        return model;
    }

    /// <summary>
    /// Copies the array's raw bytes into a vertex buffer. T must hold exactly as many floats as the
    /// dimensions say, such as Vector3 with VEC3, because the element count comes from the array
    /// and not from the bytes.
    /// </summary>
    private static G.Accessor Accessor<T>(G.ModelRoot model, T[] data, G.DimensionType dimensions) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, G.BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, data.Length, dimensions, G.EncodingType.FLOAT, false);
        return accessor;
    }

    private static G.Accessor JointsAccessor(G.ModelRoot model, byte[] joints)
    {
        var view = model.UseBufferView(joints, 0, null, 0, G.BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        // Joint indices are single bytes, four to a vertex, so 12 bytes describe 3 vertices; the
        // length must be a multiple of 4.
        accessor.SetVertexData(view, 0, joints.Length / 4, G.DimensionType.VEC4, G.EncodingType.UNSIGNED_BYTE, false);
        return accessor;
    }

    private static G.Accessor Indices(G.ModelRoot model, uint[] indices)
    {
        var bytes = MemoryMarshal.AsBytes(indices.AsSpan()).ToArray();
        // Indices go into an element array buffer, apart from the vertex data, and are written as
        // 32-bit numbers to match the uint array.
        var view = model.UseBufferView(bytes, 0, null, 0, G.BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, indices.Length, G.IndexEncodingType.UNSIGNED_INT);
        return accessor;
    }

    /// <summary>A valid 2 × 2 RGBA PNG.</summary>
    internal static byte[] TinyPng()
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", [0, 0, 0, 2, 0, 0, 0, 2, 8, 6, 0, 0, 0]);
        using var raw = new MemoryStream();
        // The compressor writes its last bytes when it is disposed, so this block has to end
        // before raw is read; leaveOpen keeps raw usable after that.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Each row is one filter byte, 0 for unfiltered, followed by two pixels of four bytes:
            // 9 bytes in all.
            z.Write([0, 255, 0, 0, 255, 0, 0, 255, 255]);
            z.Write([0, 0, 0, 255, 255, 255, 255, 255, 255]);
        }

        Chunk(png, "IDAT", raw.ToArray());
        // The end chunk carries no data, but it still gets a length of zero and a checksum over
        // its type.
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data, checksum. The length counts the data only, while
    /// the checksum covers type and data. Both numbers go out with the high byte first, so a length
    /// of 13 becomes 0, 0, 0, 13.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write([(byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length]);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes.Concat(data).ToArray());
        s.Write([(byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc]);
    }

    /// <summary>
    /// Works out the CRC-32 that PNG requires, bit by bit from the low end. The register starts
    /// with all bits set and is inverted at the end, so empty input gives 0.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            // The byte goes into the low 8 bits; the eight shifts that follow push it out,
            // applying the polynomial whenever a 1 leaves.
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }

        return c ^ 0xFFFFFFFF;
    }
}
