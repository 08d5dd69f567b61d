/*
 * Times the CPU preparation of a frame over a scene that is built once per Minimap value. Setup
 * fills the world with props, level-of-detail groups, soldiers and cameras, then runs one
 * unmeasured Prepare. PrepareFrame turns the bones collected in _animated, prepares the frame and
 * then its shadows, in that order, on the same _frame instance, so whatever that object keeps
 * carries over between calls. SoldierMesh and the skeleton in Setup share the bone count and the
 * 0.075 spacing and must change together.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrelan.Platform;

namespace Ostrelan.Bench.Rendering;

/// <summary>
/// The CPU side of one drawn frame (culling by layer and view volume, level choice, sorting, matrices, the
/// soldiers' bone matrices and the sun's shadow casters) of a level: 2,000 static renderers over 400 × 400 m (1,200 props and 400
/// two-level groups), 10 skinned soldiers of 24 bones that move every frame, and 3 cameras (the player's view,
/// a scope view and the minimap's top-down camera into a render texture). <see cref="Minimap"/> compares a match
/// without the minimap, with its camera rendering (its first ten frames) and with its picture taken (camera off).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RenderFrameBenchmark
{
    private const int Soldiers = 10;
    /// <summary>
    /// Also the number of rings in the soldier mesh, so each bone has one ring, one bind pose and
    /// one place in the chain.
    /// </summary>
    private const int Bones = 24;

    private readonly RenderFrame _frame = new();
    /// <summary>
    /// Filled by Setup with three bones per soldier, 30 in all; PrepareFrame turns only these.
    /// </summary>
    private readonly List<Transform> _animated = new();
    private readonly Vector3 _sunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    private Camera _eye = null!;
    private int _tick;

    /// <summary>
    /// Setup compares these strings literally: "none" destroys the minimap camera, "taken"
    /// deactivates its object, and another value leaves it rendering.
    /// </summary>
    [Params("none", "rendering", "taken")]
    public string Minimap { get; set; } = "rendering";

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(manualClock: true);
        PlatformLog.Sink = new NullLogSink();
        // The fixed seed gives every run the same scene. Positions, turns, scales and materials
        // draw from this one sequence, so an added or reordered draw changes everything placed
        // after it.
        var random = new Random(11);
        var materials = Enumerable.Range(0, 8).Select(i => new Material(i % 2 == 0 ? "Lit" : "Unlit") { Name = $"m{i}" }).ToArray();
        var meshes = new[] { Primitives.GetMesh(PrimitiveType.Cube), Primitives.GetMesh(PrimitiveType.Cylinder), Primitives.GetMesh(PrimitiveType.Sphere) };

        // Takes three draws from the shared sequence: turn, uniform scale from 1 up to 4, and
        // material. The mesh follows the variant instead, so variant 4 gives meshes[1], the
        // cylinder.
        MeshRenderer Prop(Vector3 position, int variant)
        {
            var so = new SceneObject("prop");
            so.Transform.Position = position;
            so.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            so.Transform.LocalScale = new Vector3(1f + random.NextSingle() * 3f);
            so.AddComponent<MeshFilter>().SharedMesh = meshes[variant % meshes.Length];
            var renderer = so.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = materials[random.Next(materials.Length)];
            return renderer;
        }

        Vector3 Anywhere() => new(random.NextSingle() * 400f - 200f, 0f, random.NextSingle() * 400f - 200f);

        for (int i = 0; i < 1200; i++)
            Prop(Anywhere(), i);
        for (int i = 0; i < 400; i++)
        {
            var at = Anywhere();
            var group = new SceneObject("group").AddComponent<LODGroup>();
            group.Transform.Position = at;
            group.Size = 3f;
            // Both levels stand at the same point, a cube for the nearer level and a cylinder for
            // the farther, each with its own random turn, scale and material.
            group.SetLODs([new LOD(0.05f, [Prop(at, 0)]), new LOD(0.01f, [Prop(at, 1)])]);
        }

        var soldierMesh = SoldierMesh();
        for (int s = 0; s < Soldiers; s++)
        {
            var root = new SceneObject("soldier");
            root.Transform.Position = new Vector3(random.NextSingle() * 40f - 20f, 0f, random.NextSingle() * 40f + 5f);
            var bones = new Transform?[Bones];
            var parent = root.Transform;
            for (int b = 0; b < Bones; b++)
            {
                var bone = new SceneObject($"bone{b}").Transform;
                // Each bone hangs from the one before, 0.075 above it, so bone b rests at height
                // (b + 1) * 0.075 and the last at 1.8.
                bone.SetParent(parent, false);
                bone.LocalPosition = new Vector3(0f, 0.075f, 0f);
                bones[b] = bone;
                parent = bone;
                // Picks bones 3, 11 and 19. Turning one carries along all bones after it in the
                // chain, so few rotations move most of the skeleton.
                if (b % 8 == 3)
                    _animated.Add(bone);
            }

            var skinned = root.AddComponent<SkinnedMeshRenderer>();
            skinned.SharedMesh = soldierMesh;
            skinned.Bones = bones;
            skinned.RootBone = bones[0];
            skinned.SharedMaterial = materials[0];
        }

        var eye = _eye = new SceneObject("player camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 1.7f, -20f);
        eye.FarClip = 1000f;
        var scope = new SceneObject("scope camera").AddComponent<Camera>();
        scope.Transform.Position = new Vector3(0f, 1.7f, -20f);
        scope.FieldOfView = 15f;
        scope.Depth = 1;
        var minimap = new SceneObject("minimap camera").AddComponent<Camera>();
        minimap.Orthographic = true;
        minimap.OrthographicSize = 150f;
        minimap.Transform.Position = new Vector3(0f, 200f, 0f);
        minimap.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        minimap.TargetTexture = new RenderTexture(256, 256);
        minimap.Depth = -1;
        if (Minimap == "none")
            EngineObject.DestroyImmediate(minimap.SceneObject);
        else if (Minimap == "taken")
            minimap.SceneObject.SetActive(false);

        _frame.Prepare();
    }

    /// <summary>
    /// One measured frame. The returned count depends on both preparations, which keeps their
    /// results in use; a null shadow result counts as 0.
    /// </summary>
    [Benchmark]
    public int PrepareFrame()
    {
        // The soldiers move: their bones change, so bounds and bone matrices are computed anew.
        float angle = (_tick++ & 63) * 0.01f;
        foreach (var bone in _animated)
            bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        _frame.Prepare();
        var shadows = _frame.PrepareShadows(_eye, _sunDirection, 50f, 2048);
        return _frame.GetPass(0).Count + (shadows?.Count ?? 0);
    }

    /// <summary>A column of 24 rings of 64 vertices, each ring on its own bone and blended with the next.</summary>
    private static Mesh SoldierMesh()
    {
        const int ring = 64;
        var vertices = new Vector3[Bones * ring];
        var weights = new BoneWeight[vertices.Length];
        var triangles = new List<int>();
        for (int b = 0; b < Bones; b++)
        {
            for (int k = 0; k < ring; k++)
            {
                float a = MathF.Tau * k / ring;
                vertices[b * ring + k] = new Vector3(MathF.Cos(a) * 0.25f, (b + 1) * 0.075f, MathF.Sin(a) * 0.25f);
                // The weights sum to 1. The last ring has no next bone, so both its influences
                // name bone 23.
                weights[b * ring + k] = new BoneWeight(b, 0.7f, Math.Min(b + 1, Bones - 1), 0.3f);
                if (b + 1 < Bones)
                {
                    // The modulo closes the ring: for k = 63 in ring 0, i is 63 and j is 0. Adding
                    // ring reaches the same corner one ring up, which is why the top ring starts
                    // no triangles.
                    int i = b * ring + k, j = b * ring + (k + 1) % ring;
                    triangles.AddRange([i, i + ring, j, j, i + ring, j + ring]);
                }
            }
        }

        // Each bind pose undoes its bone's rest height, taking a vertex from mesh space to bone
        // space. Ring b lies at that same height, so an unturned skeleton leaves the mesh in its
        // modelled shape.
        var bindPoses = new Matrix4x4[Bones];
        for (int b = 0; b < Bones; b++)
            bindPoses[b] = Matrix4x4.CreateTranslation(0f, -(b + 1) * 0.075f, 0f);
        return new Mesh("soldier") { Vertices = vertices, BoneWeights = weights, BindPoses = bindPoses, Triangles = triangles.ToArray() };
    }
}
