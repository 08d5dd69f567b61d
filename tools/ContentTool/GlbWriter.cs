using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Ostrelan.ContentTool;

/// <summary>
/// Writes models and clips as glTF binaries. The tool builds in the engine's frame (left-handed, +z forward); glTF
/// is right-handed, so everything is mirrored across x on the way out, as the loader mirrors it back, and each
/// triangle is written in glTF's counter-clockwise order.
/// </summary>
internal static partial class GlbWriter
{
    private static readonly WriteSettings Settings = new() { Validation = SharpGLTF.Validation.ValidationMode.Strict };

    // Written numbers are rounded to 1e-5, far below what shows, so that a last-bit difference in the maths
    // library of another machine does not change the bytes.
    public static Vector3 Mirror(Vector3 v) => new(R(-v.X), R(v.Y), R(v.Z));

    public static Quaternion Mirror(Quaternion q) => new(R(q.X), R(-q.Y), R(-q.Z), R(q.W));

    private static float R(float v) => MathF.Round(v, 5) + 0f;

    /// <summary>
    /// A soldier: the skeleton, its skinned body, the weapon in the right hand with its points, and in the root's
    /// extras the unit it was made for and the fire mode of its weapon.
    /// </summary>
    public static byte[] Soldier(string name, Look look, WeaponDesign weapon, JsonObject extras)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var root = scene.CreateNode(name);
        root.Extras = extras;
        var joints = AddSkeleton(root);

        var body = new MeshBuilder();
        look.Build(body);
        var bodyNode = root.CreateNode("Body");
        bodyNode.Mesh = AddMesh(model, "Body", body, skinned: true);
        var skin = model.CreateSkin("Skeleton");
        // Rest rotations are all identities, so each inverse bind is the bone's rest position taken away.
        skin.BindJoints(joints.Select(j => (j, Matrix4x4.CreateTranslation(-Mirror(Skeleton.RestWorld(j.Name))))).ToList());
        skin.Skeleton = joints[0];
        bodyNode.Skin = skin;

        var hand = joints[Look.Joint("RightHand")];
        var weaponNode = Point(hand, "Weapon", Skeleton.WeaponInHand);
        AddWeaponParts(model, weaponNode, weapon, meshName: weapon.Id);
        foreach (var zone in HitZones.All)
            joints[Look.Joint(zone.Bone)].Extras = zone.Extras();
        Point(root, HitZones.ProximityNode, HitZones.ProximityCentre).Extras = HitZones.ProximityExtras();
        return Write(model);
    }

    /// <summary>A weapon on its own: the mesh under its root, with the muzzle, hand and sight points.</summary>
    public static byte[] Weapon(WeaponDesign weapon, string weaponType)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var root = scene.CreateNode(weapon.Id);
        root.Extras = new JsonObject { ["ostrelan"] = new JsonObject { ["weapon"] = weapon.Id, ["weapon_type"] = weaponType } };
        AddWeaponParts(model, root, weapon, meshName: weapon.Id);
        Point(root, "RightHand", Vector3.Zero);
        return Write(model);
    }

    /// <summary>A prop: one static mesh under its root; <paramref name="extras"/> go on the mesh's node.</summary>
    public static byte[] Prop(string name, MeshBuilder shape, JsonObject? extras = null)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var root = scene.CreateNode(name);
        var meshNode = root.CreateNode(name + "Mesh");
        meshNode.Mesh = AddMesh(model, name, shape, skinned: false);
        if (extras is not null)
            meshNode.Extras = extras;
        return Write(model);
    }

    /// <summary>The skeleton alone, carrying every clip as an animation.</summary>
    public static byte[] Clips(IEnumerable<ClipDef> clips)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var root = scene.CreateNode("Soldier");
        var joints = AddSkeleton(root);
        var byName = joints.ToDictionary(j => j.Name, StringComparer.Ordinal);
        foreach (var clip in clips)
        {
            var animation = model.CreateAnimation(clip.Name);
            foreach (var (bone, keys) in clip.Rotations)
            {
                // A bone that holds still keeps one key; one at rest needs none, since an unkeyed bone rests.
                // glTF wants a channel in every animation, so a clip that is all rest keeps its first bone.
                bool still = keys.All(k => MathF.Abs(Quaternion.Dot(k.Value, keys[0].Value)) > 0.999999f);
                if (still && MathF.Abs(keys[0].Value.W) > 0.999999f && (animation.Channels.Count > 0 || bone != clip.Rotations.Keys.Last() || clip.HipsPositions.Count > 0))
                    continue;
                var dict = new Dictionary<float, Quaternion>();
                foreach (var (t, q) in still ? keys.Take(1) : keys)
                    dict[t] = Mirror(q);
                animation.CreateRotationChannel(byName[bone], dict, true);
            }

            if (clip.HipsPositions.Count > 0)
            {
                var dict = new Dictionary<float, Vector3>();
                foreach (var (t, p) in clip.HipsPositions)
                    dict[t] = Mirror(p);
                animation.CreateTranslationChannel(byName["Hips"], dict, true);
            }

        }

        return Write(model);
    }

    private static Node[] AddSkeleton(Node root)
    {
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
        var list = new List<Node>();
        foreach (var b in Skeleton.Bones)
        {
            var parent = b.Parent is null ? root : nodes[b.Parent];
            var node = parent.CreateNode(b.Name);
            node.LocalTransform = new AffineTransform(null, null, Mirror(b.Offset));
            nodes[b.Name] = node;
            list.Add(node);
        }

        return list.ToArray();
    }

    private static Node Point(Node parent, string name, Vector3 position)
    {
        var node = parent.CreateNode(name);
        node.LocalTransform = new AffineTransform(null, null, Mirror(position));
        return node;
    }

    private static void AddWeaponParts(ModelRoot model, Node weaponRoot, WeaponDesign weapon, string meshName)
    {
        var shape = new MeshBuilder();
        weapon.Build(shape);
        var meshNode = weaponRoot.CreateNode("WeaponMesh");
        meshNode.Mesh = AddMesh(model, meshName, shape, skinned: false);
        Point(weaponRoot, "Muzzle", weapon.Muzzle);
        Point(weaponRoot, "MuzzleFlash", weapon.Muzzle + new Vector3(0f, 0f, 0.03f));
        var scope = Point(weaponRoot, "Scope", weapon.ScopePoint);
        if (weapon.HasOptic)
            Point(scope, "ScopeLensFlare", new Vector3(0f, 0f, 0.12f));
        Point(weaponRoot, "LeftHandTarget", WeaponDesign.LeftHand);
    }

    private static Mesh AddMesh(ModelRoot model, string name, MeshBuilder shape, bool skinned)
    {
        var mesh = model.CreateMesh(name);
        foreach (var (materialName, part) in shape.Parts)
        {
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", Vectors(model, part.Positions.Select(Mirror).ToArray()));
            primitive.SetVertexAccessor("NORMAL", Vectors(model, part.Normals.Select(Mirror).ToArray()));
            if (skinned)
            {
                primitive.SetVertexAccessor("JOINTS_0", Joints(model, part.Joints));
                primitive.SetVertexAccessor("WEIGHTS_0", Weights(model, part.Joints.Count));
            }

            primitive.SetIndexAccessor(Indices(model, part.Indices));
            primitive.Material = Material(model, materialName, part.Color);
        }

        return mesh;
    }

    private static Material Material(ModelRoot model, string name, Vector4 colour)
    {
        foreach (var m in model.LogicalMaterials)
        {
            if (m.Name == name)
                return m;
        }

        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        var baseColour = material.FindChannel("BaseColor")!.Value;
        baseColour.Color = colour;
        var metal = material.FindChannel("MetallicRoughness")!.Value;
        metal.SetFactor("MetallicFactor", 0f);
        metal.SetFactor("RoughnessFactor", 0.85f);
        return material;
    }

    private static Accessor Vectors(ModelRoot model, Vector3[] values)
    {
        var bytes = new byte[values.Length * 12];
        for (int i = 0; i < values.Length; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 12), values[i].X);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 12 + 4), values[i].Y);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 12 + 8), values[i].Z);
        }

        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        return accessor;
    }

    private static Accessor Joints(ModelRoot model, List<int> joints)
    {
        var bytes = new byte[joints.Count * 4];
        for (int i = 0; i < joints.Count; i++)
            bytes[i * 4] = (byte)joints[i];
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, joints.Count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, false));
        return accessor;
    }

    private static Accessor Weights(ModelRoot model, int count)
    {
        var bytes = new byte[count * 4];
        for (int i = 0; i < count; i++)
            bytes[i * 4] = 255;
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, true));
        return accessor;
    }

    /// <summary>
    /// Triangles turned round: the mirror keeps their clockwise turn seen from the front, and glTF's front faces
    /// wind counter-clockwise.
    /// </summary>
    private static Accessor Indices(ModelRoot model, List<int> indices)
    {
        var bytes = new byte[indices.Count * 2];
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(t * 2), (ushort)indices[t]);
            BitConverter.TryWriteBytes(bytes.AsSpan(t * 2 + 2), (ushort)indices[t + 2]);
            BitConverter.TryWriteBytes(bytes.AsSpan(t * 2 + 4), (ushort)indices[t + 1]);
        }

        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, indices.Count, IndexEncodingType.UNSIGNED_SHORT);
        return accessor;
    }

    private static byte[] Write(ModelRoot model)
    {
        using var stream = new MemoryStream();
        model.WriteGLB(stream, Settings);
        return stream.ToArray();
    }
}
