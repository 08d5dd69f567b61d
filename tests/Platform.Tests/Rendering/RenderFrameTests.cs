/*
 * Checks what a RenderFrame collects for each camera, and the renderers and meshes that feed it.
 * Many tests build a camera and cubes with the helpers, call Prepare, then read the passes: their
 * items, their order, the number culled and the rectangle the draws reach. The same RenderFrame
 * can be prepared again after the scene has changed, and its passes then show the new state. Other
 * tests leave RenderFrame out and examine materials, skinning, trails, flares and primitive meshes
 * directly, some of them by stepping frames of a fixed length.
 */
using System.Numerics;

namespace Ostrelan.Platform.Tests.Rendering;

public sealed class RenderFrameTests : EngineTest
{
    /// <summary>
    /// A mask of -1 has all 32 bits set, so the default camera accepts every layer. The camera
    /// stays at the origin looking along +Z, which is why things meant to be seen are placed at
    /// positive Z.
    /// </summary>
    private static Camera MakeCamera(int mask = -1)
    {
        var so = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        var camera = so.AddComponent<Camera>();
        camera.CullingMask = mask;
        return camera;
    }

    private static MeshRenderer Cube(Vector3 position, int layer = 0, Material? material = null)
    {
        var so = Primitives.Create(PrimitiveType.Cube);
        so.Layer = layer;
        so.Transform.Position = position;
        var renderer = so.GetComponent<MeshRenderer>()!;
        if (material is not null)
            renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Copies the renderers in item order, so comparing the list with an expected one checks both
    /// which renderers are drawn and in what sequence.
    /// </summary>
    private static List<Renderer> Drawn(RenderFrame frame, int pass = 0)
    {
        var list = new List<Renderer>();
        foreach (var item in frame.GetPass(pass).Items)
            list.Add(item.Renderer);
        return list;
    }

    // A group of size 1 seen through a 60° view: it fills 0.866 / d of the view height at d metres.
    [Theory]
    [InlineData(1f, 1f, -1, 0, 0)]
    [InlineData(2f, 1f, -1, 0, 1)]
    [InlineData(10f, 1f, -1, 0, 2)]
    [InlineData(100f, 1f, -1, 0, -1)]
    [InlineData(2f, 2f, -1, 0, 0)]
    [InlineData(50f, 0.5f, -1, 0, -1)]
    [InlineData(1f, 1f, 2, 0, 2)]
    [InlineData(100f, 1f, 1, 0, 1)]
    [InlineData(1f, 1f, 7, 0, 2)]
    [InlineData(1f, 1f, -1, 1, 1)]
    public void Level_follows_screen_height_bias_forcing_and_maximum(float distance, float bias, int forced, int maximum, int expected)
    {
        // With thresholds 0.5, 0.1 and 0.01, distance 2 gives 0.433 and level 1, distance 10 gives
        // 0.087 and level 2, and distance 100 gives 0.0087, below the last threshold, so -1. Bias
        // multiplies the height: 2 at distance 2 gives 0.866 and level 0, while 0.5 at distance 50
        // turns 0.0173 into 0.0087 and drops the group.
        var camera = MakeCamera();
        QualitySettings.LodBias = bias;
        // A maximum of 1 bars level 0, so the group at distance 1 gets level 1 although its height
        // of 0.866 would earn the finest.
        QualitySettings.MaximumLODLevel = maximum;
        var levels = new[] { Cube(default), Cube(default), Cube(default) };
        var group = new SceneObject("group").AddComponent<LODGroup>();
        group.Transform.Position = new Vector3(0, 0, distance);
        foreach (var r in levels)
            r.Transform.Position = new Vector3(0, 0, distance);
        group.SetLODs([new LOD(0.5f, [levels[0]]), new LOD(0.1f, [levels[1]]), new LOD(0.01f, [levels[2]])]);
        // A forced level of -1 leaves the choice to the height. Other values override it even at
        // distance 100, where nothing would be drawn, and 7 is brought down to the last level, 2.
        group.ForceLOD(forced);
        Assert.Equal(expected, group.SelectLevel(camera));

        var frame = new RenderFrame();
        frame.Prepare();
        var drawn = Drawn(frame);
        Assert.Equal(expected < 0 ? [] : new Renderer[] { levels[expected] }, drawn);
    }

    /// <summary>
    /// The cases have three outcomes: no rectangle for a line, a cube around the eye or a partial
    /// viewport; an empty one when nothing is drawn; and a tight one for the others, the opaque
    /// clear included.
    /// </summary>
    public enum DrawnCase
    {
        Ahead,
        OffToTheSide,
        Nothing,
        OpaqueClear,
        WithALine,
        AroundTheEye,
        PartOfTheTexture,
    }

    // A camera clearing its texture to transparent learns where its draws land, so the rest is left alone; the
    // rectangle must hold every pixel the camera's own projection puts the renderer's corners on.
    [Theory]
    [InlineData(DrawnCase.Ahead)]
    [InlineData(DrawnCase.OffToTheSide)]
    [InlineData(DrawnCase.Nothing)]
    [InlineData(DrawnCase.OpaqueClear)]
    [InlineData(DrawnCase.WithALine)]
    [InlineData(DrawnCase.AroundTheEye)]
    [InlineData(DrawnCase.PartOfTheTexture)]
    public void A_clear_of_a_whole_texture_knows_the_pixels_its_draws_reach(DrawnCase which)
    {
        var camera = MakeCamera();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = which == DrawnCase.OpaqueClear ? new Color(0.2f, 0.3f, 0.4f) : new Color(0f, 0f, 0f, 0f);
        camera.TargetTexture = new RenderTexture(400, 200);
        if (which == DrawnCase.PartOfTheTexture)
            camera.Rect = new Ostrelan.Platform.UI.Rect(0f, 0f, 0.5f, 1f);
        // The camera sits at the origin, so a cube at zero has corners behind the eye, and those
        // have no usable projection to bound.
        var position = which switch
        {
            DrawnCase.OffToTheSide => new Vector3(2.5f, 1f, 8f),
            DrawnCase.AroundTheEye => Vector3.Zero,
            _ => new Vector3(0f, 0f, 6f),
        };
        var cube = which == DrawnCase.Nothing ? null : Cube(position);
        if (which == DrawnCase.WithALine)
        {
            var line = new SceneObject("line").AddComponent<LineRenderer>();
            line.SetPositions([new Vector3(-0.2f, 0f, 5f), new Vector3(0.2f, 0f, 5f)]);
        }

        var frame = new RenderFrame();
        frame.Prepare();
        // Null and empty differ: null says the reach of the draws is not known, so nothing can be
        // left out, while an empty rectangle says that nothing is drawn.
        var drawn = frame.GetPass(0).DrawnRect;

        switch (which)
        {
            case DrawnCase.WithALine or DrawnCase.AroundTheEye or DrawnCase.PartOfTheTexture:
                Assert.Null(drawn);
                break;
            case DrawnCase.Nothing:
                Assert.Equal(0f, drawn!.Value.Width * drawn.Value.Height);
                break;
            default:
                var rect = drawn!.Value;
                Assert.True(rect.Width < 400f && rect.Height < 200f, $"{rect} leaves nothing out");
                Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= 400f && rect.YMax <= 200f, $"{rect} leaves the texture");
                var bounds = cube!.Bounds;
                for (int i = 0; i < 8; i++)
                {
                    // The bits of i choose the signs of x, y and z, so 0 to 7 visits each corner
                    // once; i = 5 gives (+, -, +).
                    var corner = bounds.Center + new Vector3(i % 2 == 0 ? -1f : 1f, i / 2 % 2 == 0 ? -1f : 1f, i / 4 == 0 ? -1f : 1f) * bounds.Extents;
                    var p = camera.WorldToScreenPoint(corner);
                    // Each corner has to lie at least one pixel inside the edges, so a rectangle
                    // that merely touches the projected corners fails.
                    Assert.True(p.X >= rect.XMin + 1f && p.X <= rect.XMax - 1f && p.Y >= rect.YMin + 1f && p.Y <= rect.YMax - 1f, $"corner at {p} outside {rect}");
                }

                if (which == DrawnCase.OffToTheSide)
                    Assert.True(rect.XMin > 200f && rect.YMin > 100f, $"{rect} is not up and to the right");
                break;
        }
    }

    // A turned mesh is bounded by where its vertices land, well inside its world box's projection; one its shader
    // moves (leaf cards) keeps the box, since its vertices say nothing of where it draws.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turned_mesh_clears_only_where_its_vertices_land_unless_its_shader_moves_them(bool leafCards)
    {
        var camera = MakeCamera();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.TargetTexture = new RenderTexture(400, 200);
        Material? material = null;
        if (leafCards)
        {
            material = new Material("Lit");
            // Setting this value to 1 is the only difference between the two runs that concerns
            // the shader; mesh, transform and camera are the same in both.
            material.SetFloat("_ScaleLeafs", 1f);
        }

        var cube = Cube(new Vector3(0f, 0f, 6f), material: material);
        // A bar turned across the view: its world box is a deep square whose near corners spread wide.
        cube.Transform.LocalScale = new Vector3(3f, 0.2f, 0.2f);
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
        var frame = new RenderFrame();
        frame.Prepare();
        var rect = frame.GetPass(0).DrawnRect!.Value;

        var model = cube.Transform.LocalToWorldMatrix;
        foreach (var vertex in cube.GetComponent<MeshFilter>()!.SharedMesh!.Vertices)
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(vertex, model));
            Assert.True(p.X >= rect.XMin + 1f && p.X <= rect.XMax - 1f && p.Y >= rect.YMin + 1f && p.Y <= rect.YMax - 1f, $"vertex at {p} outside {rect}");
        }

        var bounds = cube.Bounds;
        float boxXMin = float.MaxValue, boxXMax = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = bounds.Center + new Vector3(i % 2 == 0 ? -1f : 1f, i / 2 % 2 == 0 ? -1f : 1f, i / 4 == 0 ? -1f : 1f) * bounds.Extents;
            float x = camera.WorldToScreenPoint(corner).X;
            (boxXMin, boxXMax) = (MathF.Min(boxXMin, x), MathF.Max(boxXMax, x));
        }

        // The yaw swings the bar's left end away from the camera, to a depth of about 7, while the
        // box still has a left corner near depth 4.9. At a 60° view those land near x = 172 and x
        // = 160, so the left edge shows the gain. On the right the bar's own end is the near one,
        // and box and mesh almost coincide.
        if (leafCards)
            Assert.True(rect.XMin <= boxXMin && rect.XMax >= boxXMax, $"{rect} is inside the box's {boxXMin}..{boxXMax}");
        else
            Assert.True(rect.XMin > boxXMin + 8f, $"{rect} is not tighter than the box's {boxXMin}..{boxXMax}");
    }

    /// <summary>
    /// The group fills 0.866 / 5 = 0.173 at distance 5, above 0.15, so level 0 shows both cubes. At
    /// 50 it fills 0.0173 and level 1 shows the shared cube alone. The cubes themselves stay at
    /// distance 5, so only the group's position can explain the change.
    /// </summary>
    [Fact]
    public void A_disabled_group_draws_every_level_and_a_renderer_in_two_levels_shows_in_both()
    {
        MakeCamera();
        var near = Cube(new Vector3(0, 0, 5));
        var shared = Cube(new Vector3(0, 0, 5));
        var group = new SceneObject("group").AddComponent<LODGroup>();
        group.Transform.Position = new Vector3(0, 0, 5);
        group.SetLODs([new LOD(0.15f, [near, shared]), new LOD(0.01f, [shared])]);
        var frame = new RenderFrame();
        frame.Prepare();
        Assert.Equal(2, frame.GetPass(0).Count);
        group.Transform.Position = new Vector3(0, 0, 50);
        frame.Prepare();
        Assert.Equal([shared], Drawn(frame));
        group.Enabled = false;
        frame.Prepare();
        // Once disabled, the group no longer filters its cubes; shared sits in two levels yet is
        // drawn once, so the count is 2 and not 3.
        Assert.Equal(2, frame.GetPass(0).Count);
    }

    [Fact]
    public void Culling_mask_drops_other_layers_and_the_view_volume_drops_what_is_outside()
    {
        var camera = MakeCamera(mask: 1 << 0 | 1 << 5);
        var onDefault = Cube(new Vector3(0, 0, 5), layer: 0);
        var onFive = Cube(new Vector3(1, 0, 5), layer: 5);
        Cube(new Vector3(-1, 0, 5), layer: 6);
        Cube(new Vector3(0, 0, -5));
        Cube(new Vector3(0, 0, 5000));
        var frame = new RenderFrame();
        frame.Prepare();
        Assert.Equal(new HashSet<Renderer> { onDefault, onFive }, Drawn(frame).ToHashSet());
        // Culled counts both kinds of loss: the cube on layer 6 stopped by the mask, and the two
        // at Z = -5 and Z = 5000 outside the view volume.
        Assert.Equal(3, frame.GetPass(0).Culled);
        Assert.True(onDefault.IsVisible);

        camera.CullingMask &= ~(1 << 5);
        frame.Prepare();
        Assert.Equal([onDefault], Drawn(frame));
    }

    [Fact]
    public void Passes_follow_camera_depth_and_skip_empty_rectangles()
    {
        var a = MakeCamera();
        // The camera with depth 5 is made first but must come second, so creation order cannot
        // produce the expected result.
        a.Depth = 5;
        var b = new SceneObject("b").AddComponent<Camera>();
        b.Depth = -1;
        b.TargetTexture = new RenderTexture(64, 64);
        var empty = new SceneObject("c").AddComponent<Camera>();
        empty.Rect = new Ostrelan.Platform.UI.Rect(0, 0, 0, 0);
        var frame = new RenderFrame();
        frame.Prepare();
        Assert.Equal(2, frame.PassCount);
        Assert.Same(b, frame.GetPass(0).Camera);
        Assert.Same(b.TargetTexture, frame.GetPass(0).Target);
        Assert.Same(a, frame.GetPass(1).Camera);
    }

    [Fact]
    public void Opaque_draws_group_by_material_and_blended_ones_come_last_far_to_near()
    {
        MakeCamera();
        var red = new Material("Lit") { Color = Color.Red };
        var blue = new Material("Lit") { Color = Color.Blue };
        var glass = new Material("Unlit") { RenderQueue = Material.TransparentQueue };
        Cube(new Vector3(0, 0, 3), material: red);
        Cube(new Vector3(0, 0, 4), material: blue);
        var nearGlass = Cube(new Vector3(0, 0, 2), material: glass);
        Cube(new Vector3(0, 0, 5), material: red);
        var farGlass = Cube(new Vector3(0, 0, 9), material: glass);
        Cube(new Vector3(0, 0, 6), material: blue);
        var frame = new RenderFrame();
        frame.Prepare();
        var items = frame.GetPass(0).Items.ToArray();
        Assert.Equal(6, items.Length);
        var opaque = items.Take(4).Select(i => i.Material).ToArray();
        // One change between neighbours means two unbroken runs: red, red, blue, blue passes,
        // while red, blue, red, blue has three changes. Which colour leads is left open.
        Assert.Equal(1, Enumerable.Range(1, 3).Count(i => opaque[i] != opaque[i - 1]));
        Assert.Same(farGlass, items[4].Renderer);
        Assert.Same(nearGlass, items[5].Renderer);
    }

    [Fact]
    public void Own_material_is_a_copy_and_the_shared_one_stays_for_the_others()
    {
        var shared = new Material("Lit") { Color = Color.White };
        var a = Cube(default, material: shared);
        var b = Cube(default, material: shared);
        // Reading Material gives the renderer its own copy and puts it in place as SharedMaterial,
        // so the colour written here does not reach the cube that still holds the first instance.
        a.Material!.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);

        // The clone must take its own copy when its Material is read, or turning it green would
        // recolour a as well.
        var clone = EngineObject.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        clone.Material!.Color = Color.Green;
        Assert.Equal(Color.Red, a.Material.Color);
    }

    [Fact]
    public void Bad_content_is_logged_once_and_left_out()
    {
        MakeCamera();
        var good = Cube(new Vector3(0, 0, 5));
        var broken = new Mesh("broken") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 7] };
        var badMesh = Cube(new Vector3(0, 0, 5));
        badMesh.GetComponent<MeshFilter>()!.SharedMesh = broken;
        var nan = Cube(new Vector3(0, 0, 5));
        nan.Transform.LocalScale = new Vector3(float.NaN, 1, 1);
        var frame = new RenderFrame();
        // The same faults are met in each of the three frames. The final count of two errors, one
        // for the mesh and one for the NaN scale, shows that they are not reported again, though
        // both objects stay out each time.
        for (int i = 0; i < 3; i++)
        {
            frame.Prepare();
            Assert.Equal([good], Drawn(frame));
        }

        Assert.Single(Errors, e => e.Contains("broken") && e.Contains("index 7"));
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void Skinned_renderers_draw_in_world_space_with_bounds_that_follow_the_pose()
    {
        var camera = MakeCamera();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var (renderer, arm) = SkinnedArm();
        var before = renderer.Bounds;
        Assert.Equal(2f, before.Max.X, 1e-3f);
        // No frame runs between the turn and the next read, so Bounds has to reflect the current
        // bone pose at the moment it is asked for.
        arm.LocalRotation = Rotations.Euler(0, 0, 90);
        var after = renderer.Bounds;
        // The tip swings up (or down) to one metre off the axis; nothing reaches x = 2 any more.
        Assert.True(MathF.Max(after.Max.Y, -after.Min.Y) > 0.99f, $"{after}");
        // The vertex shared by both bones reaches x = 1.2 after the turn; the limit of 1.6 leaves
        // room for bounds looser than the vertices but excludes the old 2.
        Assert.True(after.Max.X < 1.6f, $"{after}");

        var frame = new RenderFrame();
        frame.Prepare();
        var item = Assert.Single(frame.GetPass(0).Items.ToArray());
        Assert.Equal(DrawKind.Skinned, item.Kind);
        // The vertices leave skinning in world space already, so any other model matrix would
        // transform them twice.
        Assert.Equal(Matrix4x4.Identity, item.Model);
    }

    [Fact]
    public void Skinning_bends_vertices_with_their_bones_and_caps_the_bones_per_vertex()
    {
        var (renderer, arm) = SkinnedArm();
        arm.LocalRotation = Rotations.Euler(0, 0, 90);
        var baked = new Mesh();
        renderer.BakeMesh(baked);
        // The tip vertex (2, 0, 0) hangs on the arm bone at x = 1, turned a quarter about Z.
        var tip = baked.Vertices[2];
        Assert.Equal(1f, tip.X, 1e-4f);
        Assert.Equal(1f, MathF.Abs(tip.Y), 1e-4f);
        // The vertex at 1.5 m is 0.6 on the arm and 0.4 on the hip: it lands between where each bone takes it,
        // and with one bone per vertex it follows the arm alone.
        var blended = baked.Vertices[1];
        // The hip keeps the vertex at (1.5, 0) and the arm takes it to (1, ±0.5), so the mix is x
        // = 0.4 * 1.5 + 0.6 * 1 = 1.2 and |y| = 0.6 * 0.5 = 0.3.
        Assert.Equal(1.2f, blended.X, 1e-4f);
        Assert.Equal(0.3f, MathF.Abs(blended.Y), 1e-4f);
        // Bone1 keeps the heaviest influence at full weight, so losing the hip's 0.4 does not
        // shrink the result; the second bake overwrites the same mesh.
        renderer.Quality = SkinQuality.Bone1;
        renderer.BakeMesh(baked);
        Assert.Equal(1f, baked.Vertices[1].X, 1e-4f);
        Assert.Equal(0.5f, MathF.Abs(baked.Vertices[1].Y), 1e-4f);
    }

    [Fact]
    public void Trails_lay_points_as_they_move_and_forget_them_after_their_time()
    {
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.05f, 0, 0);
            Frame(0.1f);
        }

        // Points every 0.1 m (every second frame); only those of the last half second remain.
        Assert.InRange(trail.PositionCount, 2, 4);
        Assert.True(trail.AgeFraction(0) > trail.AgeFraction(trail.PositionCount - 1));
        // Two frames of 0.3 s add up to 0.6 s, past the 0.5 s lifetime; with emission off no new
        // point replaces those that expire.
        trail.Emitting = false;
        Frame(0.3f);
        Frame(0.3f);
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        Frame();
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        var g = Gradient.Between(Color.Red, new Color(0, 0, 1, 0));
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), g.Evaluate(0.5f));
    }

    [Fact]
    public void A_flare_fades_out_while_hidden_behind_a_collider()
    {
        MakeCamera();
        var flare = new SceneObject("flare").AddComponent<LensFlare>();
        flare.Transform.Position = new Vector3(0, 0, 20);
        // A fade speed of 2 per second moves Fade by 0.5 in a frame of 0.25 s, so two frames bring
        // it to 1 and, once the wall is up, two more bring it back to 0.
        flare.FadeSpeed = 2f;
        Frame(0.25f);
        Frame(0.25f);
        Assert.True(flare.IsInSight);
        Assert.Equal(1f, flare.Fade, 1e-4f);
        var wall = Primitives.Create(PrimitiveType.Cube, "wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.Transform.LocalScale = new Vector3(4, 4, 1);
        Frame(0.25f);
        Assert.False(flare.IsInSight);
        Assert.Equal(0.5f, flare.Fade, 1e-4f);
        Frame(0.25f);
        Assert.Equal(0f, flare.Fade, 1e-4f);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, typeof(BoxCollider))]
    [InlineData(PrimitiveType.Sphere, typeof(SphereCollider))]
    [InlineData(PrimitiveType.Capsule, typeof(CapsuleCollider))]
    [InlineData(PrimitiveType.Cylinder, typeof(CapsuleCollider))]
    [InlineData(PrimitiveType.Plane, typeof(MeshCollider))]
    [InlineData(PrimitiveType.Quad, typeof(MeshCollider))]
    public void Primitives_face_outwards_and_carry_a_matching_collider(PrimitiveType type, Type collider)
    {
        var so = Primitives.Create(type);
        Assert.NotNull(so.GetComponent(collider));
        var mesh = so.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.True(mesh.Validate(out var problem), problem);
        var t = mesh.Triangles;
        var centre = mesh.Bounds.Center;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // The check below is strict, so a triangle without area fails too, because its cross
            // product is zero.
            var front = Vector3.Cross(b - a, c - a);
            // Each face's front normal agrees with the stored vertex normal (clockwise seen from the front).
            Assert.True(Vector3.Dot(front, mesh.Normals[t[i]]) > 0f, $"{type} triangle {i / 3}");
        }

        Assert.True(mesh.Bounds.Size.Length() > 0.9f);
        _ = centre;
    }

    /// <summary>
    /// Builds a hip at the origin with an arm one metre along X, and four vertices tied to them.
    /// Turning the returned arm swings the vertices bound to bone 1 about x = 1.
    /// </summary>
    internal static (SkinnedMeshRenderer Renderer, Transform Arm) SkinnedArm()
    {
        var root = new SceneObject("model");
        var hip = new SceneObject("hip").Transform;
        hip.SetParent(root.Transform, false);
        var arm = new SceneObject("arm").Transform;
        arm.SetParent(hip, false);
        arm.LocalPosition = new Vector3(1, 0, 0);
        // Bone index 0 is the hip and 1 the arm. The arm's bind pose shifts by -1 to undo its rest
        // position, so in the unturned pose a vertex at x = 2 goes to 1 and back to 2.
        var mesh = new Mesh("arm")
        {
            Vertices = [new(0, 0, 0), new(1.5f, 0, 0), new(2, 0, 0), new(2, 0.1f, 0)],
            Triangles = [0, 1, 3, 1, 2, 3],
            BoneWeights = [BoneWeight.Single(0), new BoneWeight(1, 0.6f, 0, 0.4f), BoneWeight.Single(1), BoneWeight.Single(1)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1, 0, 0)],
        };
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        // The order here has to match the indices in BoneWeights and BindPoses; swapped, the tip
        // would follow the hip.
        renderer.Bones = [hip, arm];
        renderer.RootBone = hip;
        return (renderer, arm);
    }
}
