/*
 * Turns the bytes of a glTF model into a template tree of scene objects with meshes, materials,
 * textures and animation clips. The path and stream forms of Load only gather bytes and a name,
 * then call the byte-array form, which measures the node depth from the raw JSON, lets the glTF
 * reader parse the data and hands the result to a Builder. The Builder makes materials, then
 * nodes, then meshes, then clips, because each step looks up what earlier ones stored in its
 * dictionaries. The Mirror helpers carry the change of frame, so rest pose, skinning and animation
 * have to use them alike.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using G = SharpGLTF.Schema2;

namespace Ostrelan.Platform;

/// <summary>
/// Loads glTF 2.0 models (.glb, or .gltf with its buffers and images) into <see cref="ModelTemplate"/>s, headless.
/// glTF is right-handed; the engine is left-handed with +Z forward, so everything is mirrored across X on the way
/// in (positions, rotations, normals, bind poses, animation keys). The mirror leaves a triangle's turn as seen from
/// its front unchanged, so each triangle's order is reversed too: glTF's front faces wind counter-clockwise, the
/// engine's clockwise. Texture v runs upwards in the engine, so v becomes 1 − v. Skin weights that do not sum to
/// one are renormalised. A file that fails to parse, or whose nodes nest deeper than <see cref="MaxNodeDepth"/>,
/// is logged and gives null; it never throws.
/// </summary>
public static class GltfLoader
{
    /// <summary>
    /// The deepest node chain loaded. Skeletons are a few dozen deep; the glTF reader's checks grow with the square
    /// of the depth, so thousands of nested nodes would cost seconds and hundreds of megabytes.
    /// </summary>
    public const int MaxNodeDepth = 1000;

    /// <summary>Reads a model file; its external buffers and images must lie in its folder or below.</summary>
    public static ModelTemplate? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var data = ContentFile.ReadAll(path, "model");
        if (data is null)
            return null;
        // The folder is made absolute because ReadBeside compares full paths against it. For
        // "models/tree.gltf" it is the full path of "models", and the model's name becomes "tree".
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Load(data, Path.GetFileNameWithoutExtension(path), uri => ReadBeside(folder, uri));
    }

    /// <summary>
    /// Reads a model from memory (a .glb, or .gltf JSON). <paramref name="resolve"/> gives the bytes of a file the
    /// model refers to by relative name (a bundle entry), or null when there is none.
    /// </summary>
    public static ModelTemplate? Load(Stream stream, string name, Func<string, byte[]?>? resolve = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // The bytes are copied to memory because they are read twice, once for the depth check and
        // once by the glTF reader, and the stream may not be able to seek. The stream is left open
        // for the caller to dispose.
        using var copy = new MemoryStream();
        try
        {
            stream.CopyTo(copy);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            PlatformLog.LogError($"Could not read the model '{name}': {e.Message}");
            return null;
        }

        return Load(copy.ToArray(), name, resolve);
    }

    /// <summary>
    /// A null resolve is fine for a model that holds all its data itself. If the model refers to
    /// another file, the reader's callback throws, and that ends as a logged error and a null
    /// result.
    /// </summary>
    public static ModelTemplate? Load(byte[] data, string name, Func<string, byte[]?>? resolve = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        // This has to come before the reader, whose cost the limit is there to bound. AddNode also
        // recurses once per level, so raising the limit deepens its stack too. A null here means
        // either shallow enough or not measurable, and both go on to the reader.
        if (TooDeep(data) is { } depth)
        {
            PlatformLog.LogError($"The model '{name}' could not be loaded: its nodes nest {depth} deep, past the limit of {MaxNodeDepth}.");
            return null;
        }

        G.ModelRoot model;
        try
        {
            var context = G.ReadContext.Create(uri =>
            {
                // A name that fails the check is handled just like a missing file: the resolver is
                // not asked, and the exception below stops the parse.
                var bytes = IsSafeRelative(uri) ? resolve?.Invoke(uri) : null;
                if (bytes is null)
                    throw new FileNotFoundException($"the model refers to '{uri}', which is not there");
                return new ArraySegment<byte>(bytes);
            });
            // Strict checks refuse skin weights that do not sum to one, which exporters often write; this mode
            // renormalises them and refuses what it cannot mend.
            context.Validation = SharpGLTF.Validation.ValidationMode.TryFix;
            using var stream = new MemoryStream(data, writable: false);
            model = context.ReadSchema2(stream);
        }
        catch (Exception e)
        {
            // The catch is wide because exceptions from the reader and from the caller's resolver
            // both arrive here, and neither may reach the caller of Load.
            PlatformLog.LogError($"The model '{name}' could not be loaded: {e.Message}");
            return null;
        }

        try
        {
            // Building has its own catch, so a failure halfway gives null and not a partly filled
            // template.
            return new Builder(model, name).Build();
        }
        catch (Exception e)
        {
            PlatformLog.LogError($"The model '{name}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Relative names that stay inside the model's folder: no root, drive, scheme or "..".</summary>
    internal static bool IsSafeRelative(string uri)
    {
        // The colon test refuses both drives and schemes, on platforms where IsPathRooted does not
        // know drives too. Backslashes are refused because the split below only knows '/', so
        // "a\..\b" would otherwise count as one harmless part.
        if (string.IsNullOrEmpty(uri) || Path.IsPathRooted(uri) || uri.Contains(':') || uri.Contains('\\'))
            return false;
        foreach (var part in uri.Split('/'))
        {
            // Only a whole part equal to ".." is refused: "../x.png" fails, while "a..b.png" and
            // "textures/bark.png" pass.
            if (part == "..")
                return false;
        }

        return true;
    }

    /// <summary>
    /// The depth of the deepest node chain past <see cref="MaxNodeDepth"/>, else null, read from the file's JSON in
    /// one linear pass. Files whose JSON cannot be read here, or whose nodes form a cycle, are left to the reader.
    /// </summary>
    internal static int? TooDeep(byte[] data)
    {
        JsonDocument document;
        try
        {
            // Nodes sit in one flat array and name their children by index, so even a very long
            // chain does not nest the JSON itself. Empty input, which JsonOf gives for a damaged
            // .glb, throws here and so counts as not measurable.
            document = JsonDocument.Parse(JsonOf(data));
        }
        catch (JsonException)
        {
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array)
                return null;
            int count = nodes.GetArrayLength();
            // Turns the child lists into one parent index per node, with -1 for a root. Node 0
            // with children [1, 2] gives [-1, 0, 0].
            var parent = new int[count];
            Array.Fill(parent, -1);
            int index = 0;
            foreach (var node in nodes.EnumerateArray())
            {
                if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                {
                    foreach (var child in children.EnumerateArray())
                    {
                        // The unsigned comparison rejects negative indices as well as those past
                        // the end. Only the first parent that names a child is kept, so the walk
                        // upwards below is a single chain with no branches.
                        if (child.ValueKind == JsonValueKind.Number && child.TryGetInt32(out int c) && (uint)c < (uint)count && parent[c] < 0)
                            parent[c] = index;
                    }
                }

                // Counted even for an entry that is not an object or has no children, since glTF
                // refers to nodes by their position in the array.
                index++;
            }

            // Each node's depth once: walk up to a node already known, then number the walk back down.
            var depth = new int[count];
            // Holds the nodes of the current walk, from the start upwards. A depth of 0 means not
            // known yet, as real depths begin at 1.
            var chain = new List<int>();
            int deepest = 0;
            for (int start = 0; start < count; start++)
            {
                chain.Clear();
                int at = start;
                while (at >= 0 && depth[at] == 0)
                {
                    // Depths are only written after the walk, so a chain that already holds as
                    // many entries as there are nodes and still finds an unnumbered one must be
                    // going round a cycle.
                    if (chain.Count == count)
                        return null;
                    chain.Add(at);
                    at = parent[at];
                }

                // Stopping at a known node continues from its depth, and running past a root
                // starts from 0. With parents [1, 2, -1], starting at node 0 collects 0, 1, 2 and
                // then numbers node 2 as 1, node 1 as 2 and node 0 as 3. The later starts find
                // their depth at once, which keeps the whole pass linear.
                int d = at >= 0 ? depth[at] : 0;
                for (int i = chain.Count - 1; i >= 0; i--)
                    depth[chain[i]] = ++d;
                deepest = Math.Max(deepest, d);
            }

            // A chain of exactly 1000 nodes passes; 1001 is returned as too deep.
            return deepest > MaxNodeDepth ? deepest : null;
        }
    }

    /// <summary>The JSON of a .glb (its first chunk) or of a .gltf (the whole file).</summary>
    private static ReadOnlyMemory<byte> JsonOf(byte[] data)
    {
        // A .glb opens with a 12-byte header, followed by the first chunk's length at offset 12,
        // its type at 16 and its content from 20.
        const uint GlbMagic = 0x46546C67, JsonChunk = 0x4E4F534A;
        // Data that is too short for the header or has another first number is taken to be plain
        // .gltf JSON.
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(data) != GlbMagic)
            return data;
        if (data.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(16)) != JsonChunk)
            return ReadOnlyMemory<byte>.Empty;
        // The length comes from the file, so it is compared as unsigned before the cast to int.
        // The test above ensures at least 20 bytes, so the subtraction cannot go below zero: a
        // file of 120 bytes allows a length of up to 100.
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(12));
        return length <= (uint)(data.Length - 20) ? data.AsMemory(20, (int)length) : ReadOnlyMemory<byte>.Empty;
    }

    private static byte[]? ReadBeside(string folder, string uri)
    {
        // Decoding turns "my%20bark.png" into "my bark.png", and GetFullPath then resolves any
        // dots, so the test below sees the place that would really be read, including a ".." that
        // only appears after decoding.
        var full = Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(uri)));
        // The separator at the end of the prefix matters: without it the folder "oak" would also
        // accept files in a neighbour called "oak-old". The comparison is case-sensitive.
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            return null;
        return File.ReadAllBytes(full);
    }

    /// <summary>
    /// Works for positions and directions alike, since the mirror plane passes through the origin.
    /// Applying it twice gives the vector back.
    /// </summary>
    internal static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// A mirror across X keeps turns about X and reverses those about Y and Z. A quarter turn about
    /// Y, about (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707), the same turn the other way.
    /// The result is normalised, so this is for rotations and not for spline tangents.
    /// </summary>
    internal static Quaternion Mirror(Quaternion q) => Quaternion.Normalize(new Quaternion(q.X, -q.Y, -q.Z, q.W));

    /// <summary>S·M·S with S the X mirror: flips the elements that mix X with another axis.</summary>
    internal static Matrix4x4 Mirror(Matrix4x4 m)
    {
        // M11 would flip twice and so stays as it is. M41 is the X translation in System.Numerics'
        // row-vector layout, so a matrix and a separate translation mirror the same way. The
        // parameter is a copy, and the caller's matrix does not change.
        m.M12 = -m.M12;
        m.M13 = -m.M13;
        m.M14 = -m.M14;
        m.M21 = -m.M21;
        m.M31 = -m.M31;
        m.M41 = -m.M41;
        return m;
    }

    /// <summary>
    /// Holds the lookups for converting one model. Build is meant to run once per instance, as a
    /// second run would append the materials again.
    /// </summary>
    private sealed class Builder
    {
        private readonly G.ModelRoot _model;
        private readonly string _name;
        /// <summary>
        /// Holds just the nodes of the chosen scene, so a skin joint or animation target outside it
        /// is not found here or in _paths.
        /// </summary>
        private readonly Dictionary<G.Node, SceneObject> _objects = new();
        private readonly Dictionary<G.Node, string> _paths = new();
        private readonly Dictionary<int, Mesh> _meshes = new();
        /// <summary>
        /// Entry i of each array is the material of sub-mesh i of the mesh with the same key.
        /// </summary>
        private readonly Dictionary<int, Material[]> _meshMaterials = new();
        /// <summary>
        /// The order must match the file's material list, because GetMesh picks entries by logical
        /// index.
        /// </summary>
        private readonly List<Material> _materials = new();
        /// <summary>
        /// Keyed by image index. A null value records an image that gave no texture, so it is not
        /// tried and logged again for the next material.
        /// </summary>
        private readonly Dictionary<int, Texture2D?> _textures = new();
        /// <summary>
        /// Made when the first primitive without a material needs it, and kept out of _materials so
        /// the positions there still match the file's.
        /// </summary>
        private Material? _default;

        public Builder(G.ModelRoot model, string name)
        {
            _model = model;
            _name = name;
        }

        public ModelTemplate Build()
        {
            // Materials come first because GetMesh looks them up. Making them also fills
            // _textures.
            foreach (var m in _model.LogicalMaterials)
                _materials.Add(MakeMaterial(m));
            var root = SceneObject.CreateTemplate(_name);
            // Without a default scene the first one is used. A file with no scene at all gives a
            // template with an empty root and no meshes, since meshes are only reached through
            // nodes.
            var scene = _model.DefaultScene ?? (_model.LogicalScenes.Count > 0 ? _model.LogicalScenes[0] : null);
            if (scene is not null)
            {
                foreach (var node in scene.VisualChildren)
                    AddNode(node, root.Transform, "");
            }

            // Waits until the whole tree exists, because a skin may name joints that AddNode
            // visits after the node carrying the mesh.
            foreach (var (node, so) in _objects)
                AttachMesh(node, so);
            var clips = new List<ModelAnimationClip>();
            foreach (var animation in _model.LogicalAnimations)
            {
                var clip = MakeClip(animation);
                if (clip is not null)
                    clips.Add(clip);
            }

            // Read only now, since the loop above fills _meshes along the way.
            var meshes = _meshes.Values.ToList();
            var textures = _textures.Values.Where(t => t is not null).Select(t => t!).ToList();
            return new ModelTemplate(_name, root, meshes, _materials, textures, clips);
        }

        /// <summary>
        /// Makes the object for one node and then those below it, parents first, so each child has
        /// a transform to attach to and a path to extend.
        /// </summary>
        private void AddNode(G.Node node, Transform parent, string parentPath)
        {
            string name = string.IsNullOrEmpty(node.Name) ? $"node{node.LogicalIndex}" : node.Name;
            var so = SceneObject.CreateTemplate(name);
            so.Transform.SetParent(parent, worldPositionStays: false);
            if (node.Extras is { } extras)
                so.AddComponent<ModelExtras>().Json = extras.ToJsonString();
            var local = node.LocalTransform;
            Vector3 scale, translation;
            Quaternion rotation;
            if (local.IsMatrix)
            {
                // Decompose fails for a matrix that scale, rotation and translation cannot
                // express, such as one with shear. The node then keeps its position only, with no
                // rotation and unit scale.
                if (!Matrix4x4.Decompose(local.Matrix, out scale, out rotation, out translation))
                    (scale, rotation, translation) = (Vector3.One, Quaternion.Identity, local.Matrix.Translation);
            }
            else
            {
                (scale, rotation, translation) = (local.Scale, local.Rotation, local.Translation);
            }

            so.Transform.SetLocalPositionAndRotation(Mirror(translation), Mirror(rotation));
            // Scale is not mirrored: it stretches along each axis by the same factor on both sides
            // of the mirror.
            so.Transform.LocalScale = scale;
            // Paths leave out the template's root: a top node "Hip" has the path "Hip" and its
            // child "Leg" has "Hip/Leg". Animation channels find their targets by these strings.
            string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            _objects[node] = so;
            _paths[node] = path;
            foreach (var child in node.VisualChildren)
                AddNode(child, so.Transform, path);
        }

        private void AttachMesh(G.Node node, SceneObject so)
        {
            if (node.Mesh is null)
                return;
            // Has to run before the lookup in _meshMaterials, which it fills.
            var mesh = GetMesh(node.Mesh);
            if (mesh is null)
                return;
            var materials = _meshMaterials[node.Mesh.LogicalIndex];
            // A skin on a mesh without bone weights has nothing to bend, so such a node gets the
            // plain filter and renderer.
            if (node.Skin is { } skin && mesh.BoneWeights.Length > 0)
            {
                var renderer = so.AddComponent<SkinnedMeshRenderer>();
                var bones = new Transform?[skin.JointsCount];
                var bindPoses = new Matrix4x4[skin.JointsCount];
                for (int i = 0; i < skin.JointsCount; i++)
                {
                    var (joint, inverseBind) = skin.GetJoint(i);
                    // Bone indices in the vertices count positions in the skin's joint list, so a
                    // joint outside the loaded scene leaves a null in its slot and does not shift
                    // those after it.
                    bones[i] = _objects.TryGetValue(joint, out var bone) ? bone.Transform : null;
                    // The inverse bind matrices must be mirrored like the vertices and nodes they
                    // connect, or the skinned mesh would be torn out of place.
                    bindPoses[i] = Mirror(inverseBind);
                }

                // Meshes shared by several skins would need a copy each; glTF writers rarely do it.
                mesh.BindPoses = bindPoses;
                renderer.SharedMesh = mesh;
                renderer.Bones = bones;
                // Falls back to the first joint when the skin names no skeleton root or that node
                // is not in the scene, and to null when there are no joints.
                renderer.RootBone = skin.Skeleton is { } s && _objects.TryGetValue(s, out var rootBone) ? rootBone.Transform : bones.FirstOrDefault();
                renderer.SharedMaterials = materials;
            }
            else
            {
                so.AddComponent<MeshFilter>().SharedMesh = mesh;
                so.AddComponent<MeshRenderer>().SharedMaterials = materials;
            }
        }

        /// <summary>
        /// Joins the primitives of a glTF mesh into shared vertex arrays, with one sub-mesh and one
        /// material for each primitive kept. The result is stored by logical index, so nodes that
        /// use the same mesh share it.
        /// </summary>
        private Mesh? GetMesh(G.Mesh source)
        {
            if (_meshes.TryGetValue(source.LogicalIndex, out var existing))
                return existing;
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var uvs2 = new List<Vector2>();
            var colors = new List<Color>();
            var weights = new List<BoneWeight>();
            var subMeshes = new List<int[]>();
            var materials = new List<Material>();
            // Each flag says whether some primitive really had that attribute. Primitives without
            // it add filler to keep the lists as long as positions, and an attribute that none of
            // them had is dropped as a whole.
            bool anyNormals = false, anyUv = false, anyUv2 = false, anyColors = false, anyWeights = false, morphs = false;
            foreach (var primitive in source.Primitives)
            {
                if (primitive.DrawPrimitiveType is not (G.PrimitiveType.TRIANGLES or G.PrimitiveType.TRIANGLE_STRIP or G.PrimitiveType.TRIANGLE_FAN))
                {
                    PlatformLog.LogWarning($"The model '{_name}': mesh '{source.Name}' has {primitive.DrawPrimitiveType} primitives, which are not drawn.");
                    continue;
                }

                var position = primitive.GetVertexAccessor("POSITION");
                if (position is null)
                    continue;
                // Taken before this primitive's vertices are added, since its indices start from
                // 0. If 24 vertices came before, its index 0 becomes 24.
                int baseIndex = positions.Count;
                var p = position.AsVector3Array();
                int count = p.Count;
                foreach (var v in p)
                    positions.Add(Mirror(v));
                Fill(normals, primitive.GetVertexAccessor("NORMAL")?.AsVector3Array(), count, Mirror, Vector3.UnitY, ref anyNormals);
                Fill(uvs, primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array(), count, t => new Vector2(t.X, 1f - t.Y), Vector2.Zero, ref anyUv);
                // Leaf offsets for the foliage shader: taken as written, not flipped like picture coordinates.
                Fill(uvs2, primitive.GetVertexAccessor("TEXCOORD_1")?.AsVector2Array(), count, t => t, Vector2.Zero, ref anyUv2);
                // Colours stored without alpha get an alpha of 1.
                Fill(colors, primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1f), count, c => new Color(c.X, c.Y, c.Z, c.W), Color.White, ref anyColors);
                var joints = primitive.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
                var jointWeights = primitive.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
                // Joints and weights only mean something together, so both must be there with one
                // entry per vertex. Otherwise the vertices get filler for bone 0, which is thrown
                // away again if no primitive is skinned.
                if (joints is not null && jointWeights is not null && joints.Count == count && jointWeights.Count == count)
                {
                    anyWeights = true;
                    for (int i = 0; i < count; i++)
                        weights.Add(MakeWeight(joints[i], jointWeights[i]));
                }
                else
                {
                    for (int i = 0; i < count; i++)
                        weights.Add(BoneWeight.Single(0));
                }

                if (primitive.MorphTargetsCount > 0)
                    morphs = true;
                var triangles = new List<int>();
                // GetTriangleIndices also splits strips and fans into separate triangles, so the
                // sub-mesh is a plain triangle list in each case.
                foreach (var (a, b, c) in primitive.GetTriangleIndices())
                {
                    // glTF's counter-clockwise front faces become the engine's clockwise ones.
                    triangles.Add(baseIndex + a);
                    // The second and third corners swap, so (0, 1, 2) is stored as 0, 2, 1.
                    triangles.Add(baseIndex + c);
                    triangles.Add(baseIndex + b);
                }

                // Added in step with the material below. Skipped primitives add neither, which
                // keeps sub-mesh i and material i together.
                subMeshes.Add(triangles.ToArray());
                materials.Add(primitive.Material is { } m ? _materials[m.LogicalIndex] : Default());
            }

            if (morphs)
                PlatformLog.LogWarning($"The model '{_name}': mesh '{MeshName(source)}' has morph targets, which are not loaded; it keeps its base shape.");
            if (subMeshes.Count == 0)
                return null;
            var mesh = new Mesh(MeshName(source))
            {
                Vertices = positions.ToArray(),
                Normals = anyNormals ? normals.ToArray() : [],
                Uv = anyUv ? uvs.ToArray() : [],
                Uv2 = anyUv2 ? uvs2.ToArray() : [],
                Colors = anyColors ? colors.ToArray() : [],
                BoneWeights = anyWeights ? weights.ToArray() : [],
            };
            mesh.SetSubMeshes(subMeshes);
            // Comes after SetSubMeshes because it needs both vertices and triangles. The corner
            // order is already reversed by then, so the computed normals point to the engine's
            // front side.
            if (!anyNormals)
                mesh.RecalculateNormals();
            // Bounds read from the file count as set by hand, so later changes, such as AttachMesh
            // setting the bind poses, do not recompute them from the vertices.
            ReadBounds(source, mesh);
            if (!mesh.Validate(out var problem))
            {
                PlatformLog.LogError($"The model '{_name}': mesh '{mesh.Name}' is left out: {problem}.");
                _meshes[source.LogicalIndex] = mesh;
                _meshMaterials[source.LogicalIndex] = materials.ToArray();
                return null;
            }

            _meshes[source.LogicalIndex] = mesh;
            _meshMaterials[source.LogicalIndex] = materials.ToArray();
            return mesh;
        }

        private static string MeshName(G.Mesh source) => string.IsNullOrEmpty(source.Name) ? $"mesh{source.LogicalIndex}" : source.Name;

        /// <summary>
        /// Adds exactly count entries whichever way it goes, which keeps the list level with the
        /// positions. A source of the wrong length is treated as absent. The flag is only ever
        /// raised, so it carries over from one primitive to the next.
        /// </summary>
        private static void Fill<TSource, T>(List<T> into, IList<TSource>? source, int count, Func<TSource, T> convert, T fallback, ref bool any)
        {
            if (source is not null && source.Count == count)
            {
                any = true;
                foreach (var s in source)
                    into.Add(convert(s));
                return;
            }

            for (int i = 0; i < count; i++)
                into.Add(fallback);
        }

        private static BoneWeight MakeWeight(Vector4 joints, Vector4 w)
        {
            // Strongest first, weights renormalised (some writers leave them summing to a little off 1).
            Span<(int Bone, float Weight)> pairs = [((int)joints.X, w.X), ((int)joints.Y, w.Y), ((int)joints.Z, w.Z), ((int)joints.W, w.W)];
            // An insertion sort that moves each bone along with its weight. Equal weights keep
            // their order.
            for (int i = 1; i < 4; i++)
            {
                for (int j = i; j > 0 && pairs[j].Weight > pairs[j - 1].Weight; j--)
                    (pairs[j], pairs[j - 1]) = (pairs[j - 1], pairs[j]);
            }

            // Weights 0.1, 0.6, 0 and 0.2 sort to 0.6, 0.2, 0.1 and 0 with a total of 0.9, and
            // become about 0.667, 0.222, 0.111 and 0. The lower limit avoids dividing by zero:
            // four zero weights stay zero and do not turn into NaN.
            float total = MathF.Max(pairs[0].Weight + pairs[1].Weight + pairs[2].Weight + pairs[3].Weight, 1e-6f);
            return new BoneWeight(pairs[0].Bone, pairs[0].Weight / total, pairs[1].Bone, pairs[1].Weight / total,
                pairs[2].Bone, pairs[2].Weight / total, pairs[3].Bone, pairs[3].Weight / total);
        }

        private Material Default() => _default ??= new Material(Primitives.DefaultShader) { Name = "Default-Material" };

        private Material MakeMaterial(G.Material source)
        {
            var material = new Material(source.Unlit ? "Unlit" : "Lit")
            {
                Name = string.IsNullOrEmpty(source.Name) ? $"material{source.LogicalIndex}" : source.Name,
            };
            // Without this channel the material keeps the colour and texture it was created with.
            if (source.FindChannel("BaseColor") is { } baseColor)
            {
                var c = baseColor.Color;
                material.Color = new Color(c.X, c.Y, c.Z, c.W);
                if (baseColor.Texture is { } texture)
                    material.MainTexture = GetTexture(texture);
            }

            // An opaque material needs neither setting. Blending moves it to the transparent
            // queue, while a mask only passes on its cutoff.
            if (source.Alpha == G.AlphaMode.BLEND)
                material.RenderQueue = Material.TransparentQueue;
            else if (source.Alpha == G.AlphaMode.MASK)
                material.SetFloat("_Cutoff", source.AlphaCutoff);
            // Runs last, so a "_Cutoff" among the extras is set after the one taken from the alpha
            // mode.
            ReadMaterialFloats(source, material);
            return material;
        }

        // Bounds a preparation step fixed (leaf cards spread beyond their vertices) ride in the mesh's extras:
        // { "ostrelan": { "bounds": { "center": [x, y, z], "size": [x, y, z] } } }, in glTF's frame.
        private void ReadBounds(G.Mesh source, Mesh mesh)
        {
            // Most models carry no such entry, so a missing key returns without a warning.
            if (source.Extras?["ostrelan"]?["bounds"] is not System.Text.Json.Nodes.JsonObject bounds)
                return;
            // Only the centre is mirrored, since the size is a set of lengths: a centre of (2, 1,
            // 0) becomes (-2, 1, 0) with the same size. A negative size is refused along with
            // malformed vectors.
            if (Vector(bounds["center"]) is { } center && Vector(bounds["size"]) is { } size && size.X >= 0f && size.Y >= 0f && size.Z >= 0f)
                mesh.Bounds = new Bounds(Mirror(center), size);
            else
                PlatformLog.LogWarning($"The model '{_name}': mesh '{mesh.Name}' has bounds that are not two vectors; they are computed.");
        }

        /// <summary>
        /// Gives a vector only for an array of exactly three finite numbers; a missing node,
        /// another length or a string gives null.
        /// </summary>
        private static Vector3? Vector(System.Text.Json.Nodes.JsonNode? node)
        {
            if (node is not System.Text.Json.Nodes.JsonArray { Count: 3 } a)
                return null;
            var v = new float[3];
            for (int i = 0; i < 3; i++)
            {
                if (a[i] is not System.Text.Json.Nodes.JsonValue value || !value.TryGetValue(out double d) || !double.IsFinite(d))
                    return null;
                v[i] = (float)d;
            }

            return new Vector3(v[0], v[1], v[2]);
        }

        // Shader floats glTF has no place for (the foliage's "_ScaleLeafs") ride in the material's extras:
        // { "ostrelan": { "floats": { "_ScaleLeafs": 0.4 } } }. Anything else there is ignored.
        private void ReadMaterialFloats(G.Material source, Material material)
        {
            if (source.Extras?["ostrelan"]?["floats"] is not System.Text.Json.Nodes.JsonObject floats)
                return;
            foreach (var (name, value) in floats)
            {
                // A bad entry is reported and passed over, and the remaining ones are still
                // applied.
                if (value is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out double number) && double.IsFinite(number))
                    material.SetFloat(name, (float)number);
                else
                    PlatformLog.LogWarning($"The model '{_name}': material '{material.Name}' has a float '{name}' that is not a number.");
            }
        }

        /// <summary>
        /// Two glTF textures that use the same image share one Texture2D, because the lookup goes
        /// by image and not by texture.
        /// </summary>
        private Texture2D? GetTexture(G.Texture texture)
        {
            var image = texture.PrimaryImage;
            if (image is null)
                return null;
            if (_textures.TryGetValue(image.LogicalIndex, out var cached))
                return cached;
            Texture2D? result = null;
            var content = image.Content;
            if (!content.IsEmpty && content.IsValid)
                result = Texture2D.FromEncoded(content.Content.ToArray(), string.IsNullOrEmpty(image.Name) ? $"{_name}-image{image.LogicalIndex}" : image.Name);
            else
                PlatformLog.LogError($"The model '{_name}': image {image.LogicalIndex} is missing; its material draws untextured.");
            _textures[image.LogicalIndex] = result;
            return result;
        }

        /// <summary>
        /// Collects the channels that move, turn or scale a node of the loaded scene. Those aimed
        /// at other nodes have no path and are dropped, and a clip left with no channels is still
        /// returned.
        /// </summary>
        private ModelAnimationClip? MakeClip(G.Animation animation)
        {
            var channels = new List<ModelAnimationChannel>();
            var morphed = new List<string>();
            foreach (var channel in animation.Channels)
            {
                if (channel.TargetNode is not { } node || !_paths.TryGetValue(node, out var path))
                    continue;
                if (channel.TargetNodePath == G.PropertyPath.weights)
                {
                    string mesh = node.Mesh is { } m ? MeshName(m) : path;
                    // Keeps each mesh name once, so a clip gives a single warning however many
                    // morph channels it has.
                    if (!morphed.Contains(mesh))
                        morphed.Add(mesh);
                    continue;
                }

                // The conversions match those AddNode applies to the rest pose: translation and
                // rotation are mirrored and scale is not. Changing one place without the other
                // would make nodes jump when a clip starts.
                var made = channel.TargetNodePath switch
                {
                    G.PropertyPath.translation => Vector3Channel(path, ModelChannelProperty.Translation, channel.GetTranslationSampler(), Mirror),
                    G.PropertyPath.scale => Vector3Channel(path, ModelChannelProperty.Scale, channel.GetScaleSampler(), v => v),
                    G.PropertyPath.rotation => RotationChannel(path, channel.GetRotationSampler()),
                    _ => null,
                };
                if (made is not null)
                    channels.Add(made);
            }

            string name = string.IsNullOrEmpty(animation.Name) ? $"clip{animation.LogicalIndex}" : animation.Name;
            if (morphed.Count > 0)
                PlatformLog.LogWarning($"The model '{_name}': clip '{name}' animates the morph targets of mesh '{string.Join("', '", morphed)}', which are not loaded; those channels are left out.");
            return new ModelAnimationClip(name, animation.Duration, channels);
        }

        private static ModelChannelInterpolation Interpolation(G.AnimationInterpolationMode mode) => mode switch
        {
            G.AnimationInterpolationMode.STEP => ModelChannelInterpolation.Step,
            G.AnimationInterpolationMode.CUBICSPLINE => ModelChannelInterpolation.CubicSpline,
            _ => ModelChannelInterpolation.Linear,
        };

        /// <summary>
        /// Flattens the keys into one float array. A linear or stepped key takes 3 floats and a
        /// cubic one 9, so two cubic keys give 2 times and 18 values.
        /// </summary>
        private static ModelAnimationChannel Vector3Channel(string path, ModelChannelProperty property, G.IAnimationSampler<Vector3> sampler, Func<Vector3, Vector3> convert)
        {
            var mode = Interpolation(sampler.InterpolationMode);
            var times = new List<float>();
            var values = new List<float>();
            // The sampler has separate calls for cubic keys and for the rest; stepped keys are
            // read through the linear one.
            if (mode == ModelChannelInterpolation.CubicSpline)
            {
                foreach (var (t, (a, v, b)) in sampler.GetCubicKeys())
                {
                    times.Add(t);
                    // The order is incoming tangent, value, outgoing tangent. The tangents go
                    // through the same conversion, as a mirror acts on slopes just as on
                    // positions.
                    foreach (var x in new[] { convert(a), convert(v), convert(b) })
                        values.AddRange([x.X, x.Y, x.Z]);
                }
            }
            else
            {
                foreach (var (t, v) in sampler.GetLinearKeys())
                {
                    times.Add(t);
                    var x = convert(v);
                    values.AddRange([x.X, x.Y, x.Z]);
                }
            }

            return new ModelAnimationChannel(path, property, mode, times.ToArray(), values.ToArray());
        }

        /// <summary>
        /// Works like Vector3Channel but with x, y, z, w for each quaternion: 4 floats for a linear
        /// or stepped key and 12 for a cubic one.
        /// </summary>
        private static ModelAnimationChannel RotationChannel(string path, G.IAnimationSampler<Quaternion> sampler)
        {
            var mode = Interpolation(sampler.InterpolationMode);
            var times = new List<float>();
            var values = new List<float>();
            // Tangents are not unit quaternions: mirror them without normalising.
            static Quaternion Flip(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
            if (mode == ModelChannelInterpolation.CubicSpline)
            {
                foreach (var (t, (a, v, b)) in sampler.GetCubicKeys())
                {
                    times.Add(t);
                    // Only the middle quaternion is a rotation and may be normalised. The length
                    // of a tangent is the speed of change, so scaling it to one would alter the
                    // curve.
                    foreach (var q in new[] { Flip(a), Mirror(v), Flip(b) })
                        values.AddRange([q.X, q.Y, q.Z, q.W]);
                }
            }
            else
            {
                foreach (var (t, v) in sampler.GetLinearKeys())
                {
                    times.Add(t);
                    var q = Mirror(v);
                    values.AddRange([q.X, q.Y, q.Z, q.W]);
                }
            }

            return new ModelAnimationChannel(path, ModelChannelProperty.Rotation, mode, times.ToArray(), values.ToArray());
        }
    }
}
