/*
 * Builds small scenes from engine objects, lets a RaylibHost draw them for a fixed number of
 * frames and judges the pixels. Each test sets up its scene first, then opens and runs the host,
 * whose FrameLimit ends the run. Render textures are read back with ToTexture2D before the host is
 * disposed; screenshots are loaded from disk afterwards. The scene, the shader globals and the
 * render settings are shared engine state, so the constructor and Dispose reset the engine around
 * every test. Small helpers at the end build objects, find the pixel of a world point and compare
 * colours.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Raylib;
using Ostrelan.Platform.Tests.Rendering;
using Ostrelan.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests.Rendering;

/// <summary>
/// Draws known scenes in a real window (a virtual screen under CI) and reads the pixels back: from a camera's
/// render texture, and from a screenshot with two cameras.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRenderingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh Guid gives each one its own
    /// screenshot path.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"ostrelan-scene-{Guid.NewGuid():N}.png");

    /// <summary>
    /// Runs before each test's scene is built, so objects left by another test cannot appear in the
    /// pictures.
    /// </summary>
    public SceneRenderingTests() => Engine.Reset(manualClock: true);

    public void Dispose()
    {
        Engine.Reset();
        // Deleting a file that does not exist does nothing, so tests that take no screenshot need
        // no check here.
        File.Delete(_path);
    }

    /// <summary>
    /// One picture serves many checks, so the objects are spread out to keep their pixels apart.
    /// With a 40° view, the picture's half height is about 0.364 times the distance: 2.18 m at 6 m
    /// and 21.8 m at 60 m.
    /// </summary>
    [SkippableFact]
    public void A_render_texture_shows_the_red_cube_fogs_the_far_one_and_leaves_out_culled_layers()
    {
        WindowSmokeTests.RequireDisplay();
        var target = new RenderTexture(96, 96) { Name = "probe" };
        var camera = new SceneObject("probe camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.FieldOfView = 40f;
        // Every bit but that of layer 8, the layer the hidden sphere is put on below.
        camera.CullingMask = ~(1 << 8);

        Unlit(PrimitiveType.Cube, new Vector3(0, 0, 6), Color.Red, "near");
        var far = Unlit(PrimitiveType.Cube, new Vector3(12, 0, 60), Color.White, "far");
        // At 60 m a 1 m cube would be about 2 pixels wide in this 96-pixel picture; at 6 m it is
        // about 13, so the pixel of its centre lies well inside it.
        far.Transform.LocalScale = new Vector3(6, 6, 6);
        // At x = -2 and 6 m away the sphere would land about 44 pixels left of the centre, at
        // column 4. It is within the view, so only the culling mask can keep it out.
        var hidden = Unlit(PrimitiveType.Sphere, new Vector3(-2, 0, 6), Color.Green, "hidden");
        hidden.Layer = 8;

        // A skinned strip on a bone moved 1.2 m up: it must draw where the bone took it, not where it was bound.
        var (skinned, bone) = SkinnedStrip(new Vector3(0, -2.4f, 8));
        // The strip is 0.6 m high, so a move of 1.2 m leaves no overlap between the old place and
        // the new one. The two can then be checked separately, about 20 pixels apart.
        bone.LocalPosition = new Vector3(0, 1.2f, 0);
        var oddShader = Unlit(PrimitiveType.Quad, new Vector3(-1.5f, -1.5f, 6), Color.White, "odd");
        oddShader.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Custom/Unknown") { Color = Color.White };

        // A copy of the middle of a four-colour picture: scale ½ and offset ¼ take its centre.
        var picture = new Texture2D(4, 4, FilterMode.Point);
        // Rows count from the bottom, so y < 2 is the lower half: red and blue below, green and
        // white above.
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
                picture.SetPixel(x, y, x < 2 ? (y < 2 ? Color.Red : Color.Green) : (y < 2 ? Color.Blue : Color.White));
        }

        picture.Apply();
        // The middle 2 × 2 pixels of the picture fill these 8 × 8, each one becoming a 4 × 4
        // quarter. Point filtering keeps the quarters from bleeding into each other.
        var copy = new RenderTexture(8, 8) { FilterMode = FilterMode.Point };
        var log = new MemoryLogSink();
        // The sink is shared by the whole process, so the previous one is kept and put back in the
        // finally block even when drawing throws.
        var previousSink = PlatformLog.Sink;
        PlatformLog.Sink = log;

        // Linear fog begins at 10 m and is complete 30 m later, at 40 m. The near cube, whose
        // front is 5.5 m away, keeps its red; for the far one (60 - 10) / 30 is about 1.67, past
        // full fog, so only blue remains.
        Shader.EnableKeyword("_LINEAR_FOG");
        Shader.SetGlobalColor("_FogColor", Color.Blue);
        Shader.SetGlobalFloat("_FogStartDistance", 10f);
        Shader.SetGlobalFloat("_FogDistanceReciprocal", 1f / 30f);

        Texture2D shot, copied;
        try
        {
            using var host = new RaylibHost(new WindowOptions { Title = "render texture test", Width = 320, Height = 180, Resizable = false, FrameLimit = 3 });
            host.Open();
            host.Run();
            // Read back while the window is still open, as is the blit below, because both work on
            // textures that live on the graphics card.
            shot = target.ToTexture2D();
            // The blit samples from ¼ to ¾ of the picture. Pixel 1 of the copy reads 0.25 + 0.5 ×
            // 1.5 / 8 = 0.344, which is column 1 of 4; pixel 6 reads 0.656, which is column 2.
            Graphics.Blit(picture, copy, new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0.25f));
            copied = copy.ToTexture2D();
        }
        finally
        {
            PlatformLog.Sink = previousSink;
        }

        // Saved before the first check, since a failed assertion throws and would leave no picture
        // to look at.
        Save(shot, "ostrelan-rendertexture-last.png");
        AssertColor(shot.GetPixel(48, 48), c => c.R > 0.9f && c.G < 0.1f && c.B < 0.1f, "the near cube in the centre");
        var farPixel = Pixel(camera, shot, far.Transform.Position);
        AssertColor(farPixel, c => c.B > 0.8f && c.R < 0.25f && c.G < 0.25f, "the far cube, fogged blue");
        var hiddenPixel = Pixel(camera, shot, hidden.Transform.Position);
        AssertColor(hiddenPixel, c => c.G < 0.1f, "the sphere on the culled layer");
        // Row 94 is near the top and column 2 at the left edge, clear of every object in the
        // scene.
        AssertColor(shot.GetPixel(2, 94), c => c.R < 0.05f && c.G < 0.05f && c.B < 0.05f, "the background");
        Assert.True(target.IsCreated);

        AssertColor(Pixel(camera, shot, skinned.Transform.Position + new Vector3(0, 1.2f, 0)), c => c.R > 0.9f && c.G > 0.9f && c.B < 0.1f, "the moved skinned strip");
        // A renderer that ignored the bone would leave yellow here, so this check separates a
        // moved strip from one drawn twice or not moved at all.
        AssertColor(Pixel(camera, shot, skinned.Transform.Position), c => c.R < 0.05f && c.G < 0.05f, "where the strip was bound");
        // The bound is loose because a lit surface is darker than its white colour; it only has to
        // stand out from the black background.
        AssertColor(Pixel(camera, shot, oddShader.Transform.Position), c => c.R > 0.2f, "the quad of an unknown shader, drawn lit");
        // The window draws three frames, yet the warning may appear only once, not once a frame.
        Assert.Single(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Custom/Unknown"));

        // The copy's quarters: bottom left red, top left green, bottom right blue, top right white.
        AssertColor(copied.GetPixel(1, 1), c => c.R > 0.9f && c.G < 0.1f && c.B < 0.1f, "the copy's bottom-left quarter");
        AssertColor(copied.GetPixel(1, 6), c => c.G > 0.9f && c.R < 0.1f, "the copy's top-left quarter");
        AssertColor(copied.GetPixel(6, 1), c => c.B > 0.9f && c.R < 0.1f, "the copy's bottom-right quarter");
        AssertColor(copied.GetPixel(6, 6), c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f, "the copy's top-right quarter");
    }

    // Each far cube stands 60 m away, 50 m into fog that begins at 10 m, with the keywords on its own material;
    // the sun shines straight at the cameras. One window draws every case, each camera into its own picture.
    [SkippableFact]
    public void Fog_keywords_choose_the_formula_and_colour()
    {
        // Five keyword sets are compared under the same global values, so a difference between the
        // pictures comes from the keywords alone. The last set is empty and expects white: fog
        // values without a keyword must not fog anything.
        WindowSmokeTests.RequireDisplay();
        (string Keywords, string Expected)[] cases =
        [
            ("_EXP_FOG", "blue"),
            ("FOG_TWO_COLOR _EXP_FOG", "green"),
            ("FOG_TWO_COLOR _LINEAR_FOG", "green"),
            ("_FOG_OFF _LINEAR_FOG", "white"),
            ("", "white"),
        ];
        var sun = new SceneObject("sun").AddComponent<Light>();
        // The cameras look along +Z, so light travelling along -Z comes from straight behind the
        // cubes. That is the direction in which the two-colour cases must show the secondary
        // colour, green, in place of blue.
        sun.Transform.Forward = -Vector3.UnitZ;
        Shader.SetGlobalColor("_FogColor", Color.Blue);
        Shader.SetGlobalColor("_SecondaryFogColor", Color.Green);
        Shader.SetGlobalFloat("_FogStartDistance", 10f);
        Shader.SetGlobalFloat("_FogDistanceReciprocal", 1f / 30f);
        // The density is about 0.22 a metre. Over some 50 m of fog the product is about 11, so an
        // exponential fall-off leaves practically nothing of the cube's white.
        Shader.SetGlobalFloat("_FogExpDensity", 6.643856f / 30f);
        var targets = new RenderTexture[cases.Length];
        for (int i = 0; i < cases.Length; i++)
        {
            // Each case on its own layer, seen by its own camera 100 m from the others.
            var offset = new Vector3(i * 100f, 0, 0);
            targets[i] = new RenderTexture(16, 16);
            var camera = new SceneObject($"camera {i}").AddComponent<Camera>();
            camera.Transform.Position = offset;
            camera.TargetTexture = targets[i];
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            // Cases 0 to 4 take layers 10 to 14. The cube below must get the same layer as its
            // camera's mask, or the picture stays black.
            camera.CullingMask = 1 << (10 + i);
            var far = Unlit(PrimitiveType.Cube, offset + new Vector3(0, 0, 60), Color.White, $"far {i}");
            far.Layer = 10 + i;
            // Widened to 10 m so that, 60 m away, it covers the centre pixel of a 16 × 16 picture.
            far.Transform.LocalScale = new Vector3(10, 10, 1);
            // Unlit gives every object a new material, so keywords enabled here do not reach the
            // other cases.
            var material = far.GetComponent<MeshRenderer>()!.SharedMaterial!;
            // Two names separated by a space become two keywords; the empty string yields none
            // because empty entries are removed.
            foreach (var keyword in cases[i].Keywords.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                material.EnableKeyword(keyword);
        }

        // Filled while the window is open and judged after it has closed, so a failed check does
        // not interrupt the drawing.
        var shots = new Texture2D[cases.Length];
        using (var host = new RaylibHost(new WindowOptions { Title = "fog", Width = 160, Height = 90, Resizable = false, FrameLimit = 2, ShadowMapSize = 0 }))
        {
            host.Open();
            host.Run();
            for (int i = 0; i < cases.Length; i++)
                shots[i] = targets[i].ToTexture2D();
        }

        for (int i = 0; i < cases.Length; i++)
        {
            // White is the default arm and stands for a cube no fog has touched.
            Func<Color, bool> ok = cases[i].Expected switch
            {
                "blue" => x => x.B > 0.9f && x.R < 0.1f && x.G < 0.1f,
                "green" => x => x.G > 0.9f && x.R < 0.1f && x.B < 0.1f,
                _ => x => x.R > 0.9f && x.G > 0.9f && x.B > 0.9f,
            };
            AssertColor(shots[i].GetPixel(8, 8), ok, $"the far cube under \"{cases[i].Keywords}\"");
        }
    }

    /// <summary>
    /// An index of 16 bits reaches 65,536 vertices, which is about 218 of the 300 rows. A mesh cut
    /// off there, or one whose later pieces were lost or misplaced, would leave part of the view
    /// black.
    /// </summary>
    [SkippableFact]
    public void A_mesh_of_more_vertices_than_one_draw_holds_is_drawn_whole()
    {
        WindowSmokeTests.RequireDisplay();
        // 300 × 300 samples: 90,000 vertices, more than a 16-bit index reaches, so it goes up in pieces.
        var terrain = Mesh.CreateTerrain(new float[300, 300], new Vector3(40, 0, 40));
        var so = new SceneObject("terrain");
        // The terrain starts at its corner and spans 40 m, so moving it by -20 on both axes puts
        // its middle under the camera at the origin.
        so.Transform.Position = new Vector3(-20, 0, -20);
        so.AddComponent<MeshFilter>().SharedMesh = terrain;
        so.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Color = Color.Green };
        var target = new RenderTexture(32, 32);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.Transform.Position = new Vector3(0, 30, 0);
        // A pitch of 90° turns the view from +Z to straight down.
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;

        Texture2D shot;
        using (var host = new RaylibHost(new WindowOptions { Title = "big mesh", Width = 160, Height = 90, Resizable = false, FrameLimit = 2 }))
        {
            host.Open();
            host.Run();
            shot = target.ToTexture2D();
        }

        // Four points near the corners and one in the middle, because a single centre pixel would
        // not notice a missing piece at the edge.
        foreach (var (x, y) in new[] { (2, 2), (29, 2), (16, 16), (2, 29), (29, 29) })
            AssertColor(shot.GetPixel(x, y), c => c.G > 0.9f && c.R < 0.1f, $"the terrain at ({x}, {y})");
    }

    /// <summary>
    /// The shadow is found by comparing three spots on one white floor. With the sun at 60°, the
    /// cube from 1.5 to 2.5 m above it shades z from about 0.37 to 1.94 and x from -0.5 to 0.5.
    /// </summary>
    [SkippableFact]
    public void The_sun_casts_a_shadow_where_a_floating_cube_hides_it()
    {
        WindowSmokeTests.RequireDisplay();
        var sun = new SceneObject("sun").AddComponent<Light>();
        // Light falling 60° down toward +Z: a cube 2 m up shades the floor 2 / tan 60° = 1.15 m beyond it.
        sun.Transform.EulerAngles = new Vector3(60, 0, 0);
        // Some ambient light reaches the shaded floor too, so the checks below compare brightness
        // with the open floor instead of expecting black.
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var floor = Primitives.Create(PrimitiveType.Plane, "floor");
        floor.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = Color.White;
        var cube = Primitives.Create(PrimitiveType.Cube, "cube");
        cube.Transform.Position = new Vector3(0, 2, 0);
        var target = new RenderTexture(60, 60);
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.TargetTexture = target;
        // Seen straight down without perspective, the cube hides only the floor within 0.5 m of
        // the origin. The shaded spot at z = 1.15 stays visible, where a perspective view could
        // push the raised cube over it.
        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(0, 10, 0);
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);

        Texture2D shot;
        using (var host = new RaylibHost(new WindowOptions { Title = "shadow", Width = 160, Height = 90, Resizable = false, FrameLimit = 2, ShadowMapSize = 512 }))
        {
            host.Open();
            host.Run();
            shot = target.ToTexture2D();
        }

        // Screen points and texture rows both count from the bottom here, so the row needs no
        // flip.
        Color At(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return shot.GetPixel((int)s.X, (int)s.Y);
        }

        // The first spot lies inside the shadow, the second on the sunward side of the cube, and
        // the third level with the shadow but 1 m beyond its edge.
        var shaded = At(new Vector3(0, 0, 1.15f));
        var open = At(new Vector3(0, 0, -2f));
        var beside = At(new Vector3(1.5f, 0, 1.15f));
        Assert.True(shaded.R < open.R * 0.5f, $"No shadow: {shaded} against open floor {open}.");
        Assert.True(beside.R > open.R * 0.9f, $"The shadow spreads too far: {beside} against {open}.");
    }

    /// <summary>
    /// Both cameras draw into one texture, so the result depends on their order, their masks and
    /// what the second one clears.
    /// </summary>
    [SkippableFact]
    public void A_later_camera_that_clears_depth_draws_over_an_earlier_one_inside_its_rectangle()
    {
        WindowSmokeTests.RequireDisplay();
        var target = new RenderTexture(64, 32) { Name = "stack" };
        var back = new SceneObject("back camera").AddComponent<Camera>();
        back.TargetTexture = target;
        back.ClearFlags = CameraClearFlags.SolidColor;
        back.BackgroundColor = Color.Blue;
        // Layer 0 only, where the wall stays; the front camera sees layer 9 only. Neither can draw
        // the other's object, so each colour tells which camera drew it.
        back.CullingMask = 1 << 0;
        back.Depth = 0;
        var front = new SceneObject("front camera").AddComponent<Camera>();
        front.TargetTexture = target;
        // Clears depth but keeps the colours already drawn. With the old depth left in place, the
        // wall at 3 m would hide the front of the cube at 4.5 m.
        front.ClearFlags = CameraClearFlags.Depth;
        front.CullingMask = 1 << 9;
        front.Depth = 1;
        // The right half of the target, columns 32 to 63 of 64.
        front.Rect = new Rect(0.5f, 0f, 0.5f, 1f);

        // A wall that fills the back camera's view, and a green cube only the front camera sees.
        var wall = Unlit(PrimitiveType.Quad, new Vector3(0, 0, 3), Color.Red, "wall");
        wall.Transform.LocalScale = new Vector3(20, 20, 1);
        var cube = Unlit(PrimitiveType.Cube, new Vector3(0, 0, 5), Color.Green, "cube");
        cube.Layer = 9;
        cube.Transform.LocalScale = new Vector3(20, 20, 1);

        Texture2D shot;
        using (var host = new RaylibHost(new WindowOptions { Title = "camera stack", Width = 160, Height = 90, Resizable = false, FrameLimit = 2 }))
        {
            host.Open();
            host.Run();
            shot = target.ToTexture2D();
        }

        // Left half: only the back camera (the red wall). Right half: the front camera's green cube, drawn over
        // the wall although it stands behind it, because its depth was cleared.
        AssertColor(shot.GetPixel(10, 16), c => c.R > 0.9f && c.G < 0.1f, "the left half");
        AssertColor(shot.GetPixel(54, 16), c => c.G > 0.9f && c.R < 0.1f, "the right half");
    }

    /// <summary>
    /// The engine's own cube is the reference: the loaded one must match it pixel by pixel in the
    /// other half of the screenshot. Wrong winding, normals or colour would each change the shading
    /// or the visible faces.
    /// </summary>
    [SkippableFact]
    public void A_glTF_cube_draws_its_outside_exactly_as_the_engine_s_own_cube()
    {
        WindowSmokeTests.RequireDisplay();
        // Taken from the model's own data, so both cubes have the same base colour.
        var orange = new Color(GltfCube.Orange.X, GltfCube.Orange.Y, GltfCube.Orange.Z);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -40, 0);
        RenderSettings.AmbientLight = new Color(0.35f, 0.35f, 0.4f);
        var engineCube = Primitives.Create(PrimitiveType.Cube, "engine cube");
        engineCube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Lit") { Color = orange };
        var model = Ostrelan.Platform.GltfLoader.Load(GltfCube.Glb(), "gltf cube");
        Assert.NotNull(model);
        var gltfCube = model.Instantiate();
        // Fifty metres keep the cubes out of each other's pictures: the other cube is behind the
        // first camera and about 54° off the second one's line of sight.
        gltfCube.Transform.Position = new Vector3(50, 0, 0);

        // Left half: the engine's cube; right half: the glTF one, each seen from the same place beside it: in
        // front, to the right and above, so the near faces show and the far ones would if it drew inside out.
        foreach (var (cube, half) in new[] { (engineCube, 0f), (gltfCube, 0.5f) })
        {
            var camera = new SceneObject("camera " + cube.Name).AddComponent<Camera>();
            camera.Rect = new Rect(half, 0f, 0.5f, 1f);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
            camera.FieldOfView = 40f;
            // The same offset from each cube gives both cameras the same view, which is what makes
            // a comparison by pixel possible.
            camera.Transform.Position = cube.Transform.Position + new Vector3(1.8f, 1.5f, -2.4f);
            camera.Transform.LookAt(cube.Transform.Position);
        }

        using (var host = new RaylibHost(new WindowOptions { Title = "glTF cube", Width = 640, Height = 360, Resizable = false, FrameLimit = 3, ScreenshotPath = _path }))
        {
            host.Open();
            host.Run();
        }

        Assert.True(File.Exists(_path), "No screenshot was written.");
        // Dispose deletes the screenshot, so a copy under a fixed name is kept for inspection;
        // each run overwrites it.
        File.Copy(_path, Path.Combine(Path.GetTempPath(), "ostrelan-gltf-cube.png"), overwrite: true);
        var image = RL.LoadImage(_path);
        try
        {
            int differing = 0, cube = 0;
            var shades = new HashSet<int>();
            for (int y = 0; y < 360; y++)
            {
                for (int x = 0; x < 320; x++)
                {
                    var left = RL.GetImageColor(image, x, y);
                    var right = RL.GetImageColor(image, x + 320, y);
                    // A pixel counts as different when any channel is more than 12 of 255 apart,
                    // which lets small rounding differences pass.
                    if (Math.Abs(left.R - right.R) > 12 || Math.Abs(left.G - right.G) > 12 || Math.Abs(left.B - right.B) > 12)
                        differing++;
                    // Orange has far more red than blue, while the background is about (140, 178,
                    // 217), with blue above red. Only the cube's pixels are counted.
                    if (left.R > left.B + 40)
                    {
                        cube++;
                        // Whole division by 16 groups close reds into one shade: 200 and 207 both
                        // give 12, while 208 gives 13.
                        shades.Add(left.R / 16);
                    }
                }
            }

            // Both halves would also match if neither showed a cube. The cube must therefore fill
            // more than 11,520 of the 115,200 pixels and show several shades before the limit of
            // 576 differing pixels means anything.
            Assert.True(cube > 320 * 360 / 10, $"The engine's cube hardly shows ({cube} pixels).");
            Assert.True(shades.Count >= 3, $"The cube shows {shades.Count} shades, not three lit faces.");
            Assert.True(differing < 320 * 360 / 200, $"The glTF cube differs from the engine's in {differing} pixels.");
        }
        finally
        {
            // The image lives in raylib's own memory, which the garbage collector does not free,
            // so it is released even when a check fails.
            RL.UnloadImage(image);
        }
    }

    /// <summary>A yellow 0.6 m square at <paramref name="at"/>, all of it on one bone of its own object.</summary>
    private static (SkinnedMeshRenderer Renderer, Transform Bone) SkinnedStrip(Vector3 at)
    {
        var root = new SceneObject("strip");
        root.Transform.Position = at;
        var bone = new SceneObject("strip bone").Transform;
        // The bone starts at the strip's own origin, which agrees with the identity bind pose
        // below; whatever the caller then moves it by is how far the mesh must move.
        bone.SetParent(root.Transform, false);
        // The triangles run clockwise as seen from -Z, the side the test's camera looks from.
        // Every vertex gives its full weight to bone 0.
        var mesh = new Mesh("strip")
        {
            Vertices = [new(-0.3f, -0.3f, 0), new(0.3f, -0.3f, 0), new(0.3f, 0.3f, 0), new(-0.3f, 0.3f, 0)],
            Triangles = [0, 2, 1, 0, 3, 2],
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(0), BoneWeight.Single(0), BoneWeight.Single(0)],
            BindPoses = [Matrix4x4.Identity],
        };
        mesh.RecalculateNormals();
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        // The order matters: index 0 in the vertex weights means the first entry both here and in
        // the bind poses.
        renderer.Bones = [bone];
        renderer.SharedMaterial = new Material("Unlit") { Color = Color.Yellow };
        return (renderer, bone);
    }

    /// <summary>
    /// Covers the way from a camera through a texture to the user interface: the map camera fills a
    /// render texture, a RawImage shows it in a corner, and the screenshot holds it together with
    /// the main view.
    /// </summary>
    [SkippableFact]
    public void Two_cameras_draw_the_main_view_and_a_top_down_picture_shown_on_the_canvas()
    {
        WindowSmokeTests.RequireDisplay();
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        RenderSettings.AmbientLight = new Color(0.35f, 0.35f, 0.4f);

        var ground = Primitives.Create(PrimitiveType.Plane, "ground");
        ground.Transform.LocalScale = new Vector3(3, 1, 3);
        var groundMaterial = ground.GetComponent<MeshRenderer>()!.SharedMaterial!;
        groundMaterial.Color = new Color(0.35f, 0.55f, 0.3f);
        // A checked floor, uploaded at half size as the low texture quality asks.
        var checker = new Texture2D(16, 16, FilterMode.Point);
        // The squares are 4 pixels wide, so at half size they are still 2 whole pixels. Pixel (5,
        // 2) gives 1 + 0, which is odd, so it is grey.
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
                checker.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? Color.White : new Color(0.75f, 0.75f, 0.75f));
        }

        checker.Apply();
        groundMaterial.MainTexture = checker;
        groundMaterial.MainTextureScale = new Vector2(6, 6);
        QualitySettings.GlobalTextureMipmapLimit = 1;
        var cube = Primitives.Create(PrimitiveType.Cube, "cube");
        cube.Transform.Position = new Vector3(0, 0.5f, 0);
        cube.Transform.EulerAngles = new Vector3(0, 30, 0);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = Color.Red;
        var sphere = Primitives.Create(PrimitiveType.Sphere, "sphere");
        sphere.Transform.Position = new Vector3(2.5f, 0.5f, 1f);
        sphere.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Color(0.2f, 0.4f, 1f);
        var capsule = Primitives.Create(PrimitiveType.Capsule, "capsule");
        capsule.Transform.Position = new Vector3(-2.5f, 1f, 1.5f);
        capsule.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Color(1f, 0.8f, 0.2f);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // Raised 5 cm so the line does not lie in the same plane as the ground.
        line.SetPositions([new Vector3(-3, 0.05f, -2), new Vector3(3, 0.05f, -2)]);
        line.StartColor = Color.Yellow;
        line.EndColor = Color.White;
        line.StartWidth = line.EndWidth = 0.15f;

        var flare = new SceneObject("flare").AddComponent<LensFlare>();
        flare.Transform.Position = new Vector3(-2f, 3.2f, 3f);
        // The window draws only four frames, so the flare has to reach its full glow almost at
        // once.
        flare.FadeSpeed = 1000f;
        flare.Color = new Color(1f, 1f, 0.7f);

        var main = new SceneObject("main camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.Transform.Position = new Vector3(0, 3, -7);
        main.Transform.LookAt(new Vector3(0, 0.5f, 0));
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = new Color(0.45f, 0.6f, 0.8f);

        var map = new RenderTexture(128, 128) { Name = "map" };
        var top = new SceneObject("map camera").AddComponent<Camera>();
        top.Orthographic = true;
        top.OrthographicSize = 6f;
        top.Transform.Position = new Vector3(0, 20, 0);
        top.Transform.EulerAngles = new Vector3(90, 0, 0);
        top.TargetTexture = map;
        // The low depth puts this camera early in the drawing order, so the map is ready before it
        // is shown.
        top.Depth = -1;
        top.ClearFlags = CameraClearFlags.SolidColor;
        top.BackgroundColor = Color.Black;

        // The picture sits in the top-right corner of a 640×360 canvas: 128 × 128 pixels.
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var frame = RectTransform.Create("map", canvas.Transform);
        // Anchors and pivot all sit in the canvas's top-right corner, so the position of (-8, -8)
        // below is simply a margin of 8 from both edges.
        frame.AnchorMin = frame.AnchorMax = new Vector2(1, 1);
        frame.Pivot = new Vector2(1, 1);
        frame.SizeDelta = new Vector2(128, 128);
        frame.AnchoredPosition = new Vector2(-8, -8);
        frame.SceneObject.AddComponent<RawImage>().Texture = map;

        using (var host = new RaylibHost(new WindowOptions { Title = "two cameras", Width = 640, Height = 360, Resizable = false, FrameLimit = 4, ScreenshotPath = _path, ShadowMapSize = 1024 }))
        {
            host.Open();
            host.Run();
        }

        Assert.True(File.Exists(_path), "No screenshot was written.");
        File.Copy(_path, Path.Combine(Path.GetTempPath(), "ostrelan-scene-last.png"), overwrite: true);
        var image = RL.LoadImage(_path);
        try
        {
            // Screenshot pixels count from the top-left.
            var cubeOnScreen = main.WorldToScreenPoint(new Vector3(0, 0.5f, 0));
            // Screen points count rows from the bottom, so row 0 becomes row 359 of the 360 in the
            // screenshot.
            var c = RL.GetImageColor(image, (int)cubeOnScreen.X, 359 - (int)cubeOnScreen.Y);
            Assert.True(c.R > 120 && c.G < 60 && c.B < 60, $"The main view shows no red cube at its centre: ({c.R}, {c.G}, {c.B}).");
            var glow = main.WorldToScreenPoint(flare.Transform.Position);
            var g = RL.GetImageColor(image, (int)glow.X, 359 - (int)glow.Y);
            // The background alone is about (115, 153, 204), so red and green above 230 can only
            // come from the flare.
            Assert.True(g.R > 230 && g.G > 230, $"The lens flare does not glow over the sky: ({g.R}, {g.G}, {g.B}).");
            var sky = RL.GetImageColor(image, 20, 10);
            Assert.True(sky.B > 170 && sky.R < 140, $"The main view's background is wrong: ({sky.R}, {sky.G}, {sky.B}).");

            // Top-down picture: 640 − 8 − 128 = 504 .. 632 across, 8 .. 136 down; the cube sits in its centre and
            // the sphere, at +X and +Z, up and to the right of it.
            var mapCentre = RL.GetImageColor(image, 568, 72);
            Assert.True(mapCentre.R > 120 && mapCentre.G < 60, $"The map shows no cube in its centre: ({mapCentre.R}, {mapCentre.G}, {mapCentre.B}).");
            var v = top.WorldToViewportPoint(sphere.Transform.Position);
            // Viewport values run from 0 to 1 with y upward, hence 1 - v.Y. A point at (0.75, 0.5)
            // would be read at column 504 + 96 = 600 and row 8 + 64 = 72.
            var mapSphere = RL.GetImageColor(image, 504 + (int)(v.X * 128), 8 + (int)((1 - v.Y) * 128));
            Assert.True(mapSphere.B > 150 && mapSphere.R < 120, $"The map shows no sphere up and right: ({mapSphere.R}, {mapSphere.G}, {mapSphere.B}).");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // A window-sized texture cleared to an opaque colour, drawn only around its cube, shown over the whole window
    // under a translucent bar with an opaque tab over it and a translucent shade over the tab: the screen shows the
    // texture pixel for pixel, the bar blends over it exactly where the tab leaves it visible, the tab shows its
    // own colour and the shade blends over the tab (opaque rectangles drawn unblended leave the blending after them).
    [SkippableFact]
    public void A_picture_over_the_whole_window_shows_its_texture_exactly_and_the_bar_over_it()
    {
        WindowSmokeTests.RequireDisplay();
        const int Width = 320, Height = 180, BarTop = 40;
        var target = new RenderTexture(Width, Height) { Name = "backdrop" };
        var camera = new SceneObject("backdrop camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var background = new Color(0.36f, 0.45f, 0.55f);
        camera.BackgroundColor = background;
        Unlit(PrimitiveType.Cube, new Vector3(0.3f, 0.2f, 6f), Color.Red, "cube");

        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        // The panel has the texture's own size and starts at the window's corner, so each texture
        // pixel covers exactly one screen pixel and no filtering can alter it.
        var picture = Panel(canvas, "picture", 0f, 0f, Width, Height);
        picture.SceneObject.AddComponent<RawImage>().Texture = target;
        Panel(canvas, "bar", 0f, 0f, Width, BarTop).SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.2f, 0.9f);
        var tabColor = new Color(0.9f, 0.7f, 0.2f);
        // The half pixel is deliberate work for the edge rule: the tab spans 100.5 to 180.5, and
        // only pixels whose centres fall inside may take its colour.
        Panel(canvas, "tab", 100.5f, 0f, 80f, BarTop).SceneObject.AddComponent<Image>().Color = tabColor;
        const int ShadeLeft = 120, ShadeWidth = 40, ShadeTop = 20;
        var shade = new Color(1f, 1f, 1f, 0.5f);
        // Created last so that it lies over the tab. It covers columns 120 to 159 and the lowest
        // 20 rows, leaving plain tab visible on both sides and above.
        Panel(canvas, "shade", ShadeLeft, 0f, ShadeWidth, ShadeTop).SceneObject.AddComponent<Image>().Color = shade;

        Texture2D drawn;
        using (var host = new RaylibHost(new WindowOptions { Title = "picture over the window", Width = Width, Height = Height, Resizable = false, FrameLimit = 3, ScreenshotPath = _path }))
        {
            host.Open();
            host.Run();
            drawn = target.ToTexture2D();
        }

        var image = RL.LoadImage(_path);
        try
        {
            // Without the cube the exact comparison below could pass on a plain background, which
            // would hide a shifted or flipped picture.
            Assert.True(drawn.GetPixel(Width / 2, Height / 2 + 6).R8 > 200, "The texture shows no cube in its middle.");
            // Screenshot rows count from the top, texture rows from the bottom.
            for (int y = BarTop; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    var c = RL.GetImageColor(image, x, Height - 1 - y);
                    var t = drawn.GetPixel(x, y);
                    Assert.True(c.R == t.R8 && c.G == t.G8 && c.B == t.B8, $"({x}, {y}) shows ({c.R}, {c.G}, {c.B}), the texture holds ({t.R8}, {t.G8}, {t.B8}).");
                }
            }

            // Sampled at the far left, where neither tab nor cube lies. The loop below expects
            // this same colour along the whole bar, so the cube must stay above the bar's 40 rows.
            var barOverBackground = RL.GetImageColor(image, 0, Height - 1 - BarTop / 2);
            AssertBlend(new Color(0.1f, 0.1f, 0.2f, 0.9f), background, barOverBackground, "the bar over the picture");
            var shadeOverTab = RL.GetImageColor(image, ShadeLeft + 10, Height - 1 - ShadeTop / 2);
            AssertBlend(shade, tabColor, shadeOverTab, "the shade over the tab");
            // The two sampled colours have been checked against the blend formula; here every
            // pixel of the bar's rows must equal its sample exactly, which catches stray edges and
            // uneven blending.
            for (int y = 0; y < BarTop; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    var c = RL.GetImageColor(image, x, Height - 1 - y);
                    // A pixel belongs to the tab when its centre does: column 100 has its centre
                    // at 100.5 and is in, column 180 has its centre at 180.5 and is out.
                    bool onTab = x + 0.5f >= 100.5f && x + 0.5f < 180.5f;
                    // The shade is tested before the tab because it lies on top of it.
                    var expected = x >= ShadeLeft && x < ShadeLeft + ShadeWidth && y < ShadeTop ? shadeOverTab : onTab ? tabColor.ToRaylib() : barOverBackground;
                    Assert.True(c.R == expected.R && c.G == expected.G && c.B == expected.B, $"({x}, {y}) shows ({c.R}, {c.G}, {c.B}), expected ({expected.R}, {expected.G}, {expected.B}).");
                }
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // The colour over the backdrop blended by its alpha, within a step of rounding.
    private static void AssertBlend(Color over, Color backdrop, Raylib_cs.Color actual, string what)
    {
        // For the bar's red this gives (0.1 × 0.9 + 0.36 × 0.1) × 255 = 32.1, so 31, 32 and 33 all
        // pass the tolerance of 1.5.
        float Mix(float o, float b) => (o * over.A + b * (1f - over.A)) * 255f;
        bool near = Math.Abs(actual.R - Mix(over.R, backdrop.R)) <= 1.5f && Math.Abs(actual.G - Mix(over.G, backdrop.G)) <= 1.5f
            && Math.Abs(actual.B - Mix(over.B, backdrop.B)) <= 1.5f;
        Assert.True(near, $"{what} shows ({actual.R}, {actual.G}, {actual.B}), not ({Mix(over.R, backdrop.R):F0}, {Mix(over.G, backdrop.G):F0}, {Mix(over.B, backdrop.B):F0}).");
    }

    // A rectangle anchored at the canvas's bottom-left corner.
    private static RectTransform Panel(RectTransform canvas, string name, float x, float y, float width, float height)
    {
        var rect = RectTransform.Create(name, canvas.Transform);
        // With both anchors at one point the size delta is the panel's full size, and with the
        // pivot there too the position is its bottom-left corner.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    private static SceneObject Unlit(PrimitiveType type, Vector3 position, Color color, string name)
    {
        var so = Primitives.Create(type, name);
        so.Transform.Position = position;
        var renderer = so.GetComponent<MeshRenderer>()!;
        // A material of its own for each object lets tests change one without touching the rest.
        // Unlit colours come back as given unless fog changes them, so tests can state what to
        // expect.
        renderer.SharedMaterial = new Material("Unlit") { Color = color };
        return so;
    }

    private static Color Pixel(Camera camera, Texture2D shot, Vector3 world)
    {
        // The camera must be the one that drew the shot, since its target sets the pixel scale.
        // The point has to be in view: the coordinates are cut to whole pixels and not checked
        // against the picture's edges.
        var p = camera.WorldToScreenPoint(world);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    private static void AssertColor(Color c, Func<Color, bool> ok, string what) =>
        Assert.True(ok(c), $"Unexpected colour for {what}: ({c.R8}, {c.G8}, {c.B8}, {c.A8}).");

    // Kept for a look when a test fails.
    private static void Save(Texture2D texture, string name)
    {
        // Raylib keeps such images in main memory, so this also works after the window has closed.
        var image = RL.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Black);
        for (int y = 0; y < texture.Height; y++)
        {
            // Texture rows count from the bottom and image rows from the top, so each row is
            // written at Height - 1 - y; otherwise the saved picture would be upside down.
            for (int x = 0; x < texture.Width; x++)
                RL.ImageDrawPixel(ref image, x, texture.Height - 1 - y, texture.GetPixel(x, y).ToRaylib());
        }

        RL.ExportImage(image, Path.Combine(Path.GetTempPath(), name));
        RL.UnloadImage(image);
    }
}
