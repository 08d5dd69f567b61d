/*
 * Checks soldier animation by rendering it and measuring the pixels. Each test loads the clips,
 * controller and model from the content folder, poses one soldier per case by stepping its
 * Animator by hand, disables the Animator, and gives the soldier its own camera and 200 by 240
 * render texture. Only then does a RaylibHost open and draw; the textures are read back while it
 * is still open. The pictures are saved to the temporary folder before they are judged by counting
 * pixels or rows that differ from the sky colour or from another picture.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using Ostrelan.Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests.Animation;

/// <summary>
/// The generated soldier drawn by the real renderer, animated by the generated controller: walking, crouched and
/// prone, each seen by its own camera into a picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoldierScreenshotTests : IDisposable
{
    /// <summary>
    /// Serves both as the cameras' background and as the test for empty pixels, so the two must
    /// stay the same colour. A soldier pixel within Near's tolerance of it counts as background.
    /// </summary>
    private static readonly Color Sky = new(0.55f, 0.7f, 0.85f);

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from a reset engine with a
    /// manual clock, and Dispose resets it again for whatever runs next.
    /// </summary>
    public SoldierScreenshotTests() => Engine.Reset(manualClock: true);

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Drives the Animator's parameters directly, without the game's own animation class, so it
    /// exercises the controller, clips and renderer alone. It asks only that each figure shows and
    /// that no two look alike, not which pose is which.
    /// </summary>
    [SkippableFact]
    public void A_soldier_walking_crouched_and_prone_shows_three_different_figures()
    {
        // Comes first so that a machine without a display leaves the test before any content is
        // loaded.
        WindowSmokeTests.RequireDisplay();
        string content = FindContent();
        var clips = ModelClipImport.LoadClips(Path.Combine(content, "animation", "soldier_clips.glb"));
        // GetValueOrDefault is the lookup from clip name to clip; a name missing from the file
        // yields the default instead of throwing.
        var controller = AnimatorControllerJson.Load(Path.Combine(content, "animation", "soldier.controller.json"), clips.GetValueOrDefault);
        var model = GltfLoader.Load(Path.Combine(content, "models", "soldiers", "us1960rifleman", "1960 US Rifleman.glb"))!;

        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -40, 0);
        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.5f);

        (string Name, Action<Animator> Set)[] poses =
        [
            ("walking", a => { a.SetBool("Move", true); a.SetFloat("VelocityY", 2f); }),
            ("crouched", a => a.SetInteger("Stance", 1)),
            ("prone", a => a.SetInteger("Stance", 2)),
        ];
        var shots = new List<(string Name, RenderTexture Target)>();
        for (int i = 0; i < poses.Length; i++)
        {
            // All soldiers share one scene, ten units apart along x. From its camera a soldier's
            // neighbour bears about 39 degrees off the view axis, outside the 40 degree field of
            // view, so each picture holds one figure.
            var place = new Vector3(i * 10f, 0f, 0f);
            var soldier = model.Instantiate();
            soldier.Transform.Position = place;
            var animator = soldier.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
            // The parameters are set once, before stepping; the 50 steps of 1/30 s then give the
            // controller about 1.7 seconds to move from its starting state into the pose.
            poses[i].Set(animator);
            // Pose now, then hold still while the window draws.
            for (int f = 0; f < 50; f++)
                animator.Update(1f / 30f);
            animator.Enabled = false;

            var target = new RenderTexture(200, 240) { Name = poses[i].Name };
            var camera = new SceneObject(poses[i].Name + " camera").AddComponent<Camera>();
            camera.TargetTexture = target;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Sky;
            camera.FieldOfView = 40f;
            // Three quarters from the front-right, a little above.
            camera.Transform.Position = place + new Vector3(2.2f, 1.6f, 2.8f);
            camera.Transform.LookAt(place + new Vector3(0f, 0.7f, 0f));
            // The texture is only remembered here, since nothing has been drawn into it until the
            // host runs below.
            shots.Add((poses[i].Name, target));
        }

        var pictures = new List<(string Name, Texture2D Shot)>();
        // The frame limit makes Run return after a few frames. The readback stays inside the using
        // block because the render textures belong to the window's graphics context; the copies in
        // pictures are used after it closes.
        using (var host = new RaylibHost(new WindowOptions { Title = "soldier poses", Width = 320, Height = 180, Resizable = false, FrameLimit = 3 }))
        {
            host.Open();
            host.Run();
            foreach (var (name, target) in shots)
                pictures.Add((name, target.ToTexture2D()));
        }

        foreach (var (name, shot) in pictures)
        {
            // Saved before the assertions, so a failing picture can still be looked at.
            Save(shot, $"ostrelan-soldier-{name}.png");
            int figure = Count(shot, (x, y) => !Near(shot.GetPixel(x, y), Sky));
            // The limit is a fortieth of the picture: 200 * 240 / 40 = 1200 pixels that are not
            // sky.
            Assert.True(figure > shot.Width * shot.Height / 40, $"The {name} picture shows no figure ({figure} pixels).");
        }

        for (int a = 0; a < pictures.Count; a++)
        {
            // Starting b at a + 1 compares each pair once: walking with crouched, walking with
            // prone, crouched with prone.
            for (int b = a + 1; b < pictures.Count; b++)
            {
                var (na, sa) = pictures[a];
                var (nb, sb) = pictures[b];
                // Both pictures are read at the same x and y, which relies on their equal size.
                // The limit is 48000 / 50 = 960 differing pixels.
                int differing = Count(sa, (x, y) => !Near(sa.GetPixel(x, y), sb.GetPixel(x, y)));
                Assert.True(differing > sa.Width * sa.Height / 50, $"The {na} and {nb} pictures hardly differ ({differing} pixels).");
            }
        }
    }

    /// <summary>
    /// Runs the poses through the game's LegacyPlayerAnimation instead of setting Animator
    /// parameters, and compares figure heights, so it also proves the order of the stances.
    /// </summary>
    [SkippableFact]
    public void The_game_s_soldier_animation_stands_crouches_and_lies_prone_each_lower_than_the_last()
    {
        WindowSmokeTests.RequireDisplay();
        string content = FindContent();
        var clips = ModelClipImport.LoadClips(Path.Combine(content, "animation", "soldier_clips.glb"));
        var controller = AnimatorControllerJson.Load(Path.Combine(content, "animation", "soldier.controller.json"), clips.GetValueOrDefault);
        var model = GltfLoader.Load(Path.Combine(content, "models", "soldiers", "china1960rifleman", "1960 Chinese Rifleman.glb"))!;
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -40, 0);
        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.5f);

        // The order matters: heights is filled in the same order, and the assertions read index 0
        // as standing, 1 as crouched and 2 as prone.
        Enums.Stance[] stances = [Enums.Stance.Stand, Enums.Stance.Crouch, Enums.Stance.Prone];
        var shots = new List<(string Name, RenderTexture Target)>();
        for (int i = 0; i < stances.Length; i++)
        {
            var place = new Vector3(0f, 0f, i * 20f);
            var body = new SceneObject("soldier " + stances[i]);
            body.Transform.Position = place;
            var soldier = model.Instantiate();
            soldier.Transform.SetParent(body.Transform, false);
            var playerModel = soldier.AddComponent<PlayerModel>();
            playerModel.PrepareAnimation(controller);
            var character = new StillCharacter();
            // One StillCharacter fills both character arguments. With registerForUpdates false the
            // test makes the update calls itself, so the number of steps is fixed by the loop
            // below.
            var animation = new VeskCo.Game.Character.LegacyPlayerAnimation(character, character, body.Transform, () => 0f, registerForUpdates: false);
            animation.RegisterPlayermodel(playerModel);
            var animator = playerModel.Animator!;
            // Sixty steps of 1/30 s give two seconds to settle into the stance. The animation's
            // updates run before the Animator's in each step, so the Animator advances on that
            // step's inputs.
            for (int f = 0; f < 60; f++)
            {
                animation.UpdateStanceAnimation(stances[i]);
                animation.UpdateAimAnimationPitch(0f);
                animation.UpdateLate();
                animator.Update(1f / 30f);
            }
            animator.Enabled = false;

            var target = new RenderTexture(200, 240) { Name = stances[i].ToString() };
            var camera = new SceneObject(stances[i] + " camera").AddComponent<Camera>();
            camera.TargetTexture = target;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Sky;
            camera.FieldOfView = 40f;
            // From the soldier's right side, level with its waist, so height reads directly; the others stand out of view.
            camera.Transform.Position = place + new Vector3(4.5f, 0.9f, 0.3f);
            camera.Transform.LookAt(place + new Vector3(0f, 0.8f, 0.3f));
            shots.Add((stances[i].ToString(), target));
        }

        var heights = new List<int>();
        using (var host = new RaylibHost(new WindowOptions { Title = "soldier stances", Width = 320, Height = 180, Resizable = false, FrameLimit = 3 }))
        {
            host.Open();
            host.Run();
            foreach (var (name, target) in shots)
            {
                var shot = target.ToTexture2D();
                Save(shot, $"ostrelan-soldier-stance-{name}.png");
                heights.Add(FigureHeight(shot));
            }
        }

        Assert.True(heights[0] > 0, "The standing soldier does not show.");
        // With a standing figure of 150 rows, the crouched one may have at most 127, as 150 * 0.85
        // is 127.5; the prone one must then stay under 127 * 0.7, so at most 88.
        Assert.True(heights[1] < heights[0] * 0.85f, $"The crouched soldier ({heights[1]} rows) is not clearly lower than the standing one ({heights[0]}).");
        Assert.True(heights[2] < heights[1] * 0.7f, $"The prone soldier ({heights[2]} rows) is not clearly lower than the crouched one ({heights[1]}).");
    }

    /// <summary>
    /// Compares actions with a standing baseline: striding and reloading must change enough pixels,
    /// and falling must lower the figure.
    /// </summary>
    [SkippableFact]
    public void The_game_s_soldier_animation_strides_reloads_and_falls()
    {
        WindowSmokeTests.RequireDisplay();
        string content = FindContent();
        var clips = ModelClipImport.LoadClips(Path.Combine(content, "animation", "soldier_clips.glb"));
        var controller = AnimatorControllerJson.Load(Path.Combine(content, "animation", "soldier.controller.json"), clips.GetValueOrDefault);
        var model = GltfLoader.Load(Path.Combine(content, "models", "soldiers", "us1960rifleman", "1960 US Rifleman.glb"))!;
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -40, 0);
        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.5f);

        // Each pose: what the character root feeds the animation, and how long it plays before the picture.
        (string Name, Action<VeskCo.Game.Character.LegacyPlayerAnimation, Animator> Feed, float Seconds)[] poses =
        [
            ("standing", (_, _) => { }, 1f),
            ("striding", (_, a) => { a.SetBool("Move", true); a.SetFloat("VelocityY", 2f); }, 1.25f),
            ("reloading", (animation, _) => animation.PlayReloadAnimation(), 0.6f),
            ("fallen", (animation, _) => animation.UpdateDeathAnimationState(true), 2.5f),
        ];
        var shots = new List<(string Name, RenderTexture Target)>();
        for (int i = 0; i < poses.Length; i++)
        {
            var place = new Vector3(0f, 0f, i * 20f);
            var body = new SceneObject("soldier " + poses[i].Name);
            body.Transform.Position = place;
            var soldier = model.Instantiate();
            soldier.Transform.SetParent(body.Transform, false);
            var playerModel = soldier.AddComponent<PlayerModel>();
            playerModel.PrepareAnimation(controller);
            var character = new StillCharacter();
            var animation = new VeskCo.Game.Character.LegacyPlayerAnimation(character, character, body.Transform, () => 0f, registerForUpdates: false);
            animation.RegisterPlayermodel(playerModel);
            var animator = playerModel.Animator!;
            // One second of plain standing first, so that every action starts from the same
            // settled state.
            for (int f = 0; f < 30; f++)
            {
                animation.UpdateLate();
                animator.Update(1f / 30f);
            }

            // Fed once, after the warm-up; the loop that follows only lets the action play on.
            poses[i].Feed(animation, animator);
            // Seconds times 30 is the number of steps, rounded up: 1.25 s gives 37.5 and so 38
            // steps, and 0.6 s gives 18, which stops the reload partway for the picture.
            for (int f = 0; f < poses[i].Seconds * 30; f++)
            {
                animation.UpdateAimAnimationPitch(0f);
                // Index 1 is the striding pose. Its speed is set by hand at each step and
                // UpdateLate is not called, because the character behind the animation stands
                // still. Reordering poses means changing this index.
                if (i == 1)
                    animator.SetFloat("VelocityY", 2f);
                else
                    animation.UpdateLate();
                animator.Update(1f / 30f);
            }
            animator.Enabled = false;

            var target = new RenderTexture(200, 240) { Name = poses[i].Name };
            var camera = new SceneObject(poses[i].Name + " camera").AddComponent<Camera>();
            camera.TargetTexture = target;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Sky;
            camera.FieldOfView = 40f;
            // From the soldier's right side, level with its waist: a stride opens the legs, a fall lowers the body.
            camera.Transform.Position = place + new Vector3(4.5f, 0.9f, 0.3f);
            camera.Transform.LookAt(place + new Vector3(0f, 0.8f, 0.3f));
            shots.Add((poses[i].Name, target));
        }

        var pictures = new Dictionary<string, Texture2D>();
        using (var host = new RaylibHost(new WindowOptions { Title = "soldier actions", Width = 320, Height = 180, Resizable = false, FrameLimit = 3 }))
        {
            host.Open();
            host.Run();
            foreach (var (name, target) in shots)
            {
                pictures[name] = target.ToTexture2D();
                Save(pictures[name], $"ostrelan-soldier-action-{name}.png");
            }
        }

        var standing = pictures["standing"];
        int standingHeight = FigureHeight(standing);
        Assert.True(standingHeight > 0, "The standing soldier does not show.");
        foreach (string name in new[] { "striding", "reloading" })
        {
            var shot = pictures[name];
            // The limit is one hundredth of the picture, 480 pixels, half of what the first test
            // asks between its poses.
            int differing = Count(shot, (x, y) => !Near(shot.GetPixel(x, y), standing.GetPixel(x, y)));
            Assert.True(differing > shot.Width * shot.Height / 100, $"The {name} soldier hardly differs from the standing one ({differing} pixels).");
        }

        int fallen = FigureHeight(pictures["fallen"]);
        // The check above zero matters because an empty picture has height 0 and would otherwise
        // pass as lying down. With a standing height of 150, the fallen figure may have at most 74
        // rows.
        Assert.True(fallen > 0 && fallen < standingHeight * 0.5f, $"The fallen soldier ({fallen} rows) is not lying on the ground (standing: {standingHeight}).");
    }

    // Rows from the lowest to the highest that show something other than sky.
    private static int FigureHeight(Texture2D t)
    {
        // Minus one means no figure row has been met yet. The first such row sets low, and each
        // later one moves high.
        int low = -1, high = -1;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                if (Near(t.GetPixel(x, y), Sky))
                    continue;
                if (low < 0)
                    low = y;
                high = y;
                // One pixel is enough to count the row, so the rest of it is skipped.
                break;
            }
        }

        // Both ends count, so rows 30 to 149 give 120. Sky rows between them are included, and a
        // picture of nothing but sky gives 0.
        return low < 0 ? 0 : high - low + 1;
    }

    /// <summary>A character that holds still with its view level.</summary>
    private sealed class StillCharacter : VeskCo.Game.Character.ICharacterControllable, VeskCo.Game.Character.IPitchState
    {
        public VeskCo.Game.Character.IEffectorsApplier? EffectorsApplier => null;

        public VeskCo.Game.Character.ICharacterController? CharacterController => null;

        public VeskCo.Game.Character.MovementInputController? MovementInputController => null;

        public float Pitch => 0f;

        /// <summary>
        /// Dropping the delta keeps Pitch at 0 whatever is added, so the view stays level
        /// throughout a test.
        /// </summary>
        public void AddPitch(float delta)
        {
        }
    }

    /// <summary>
    /// Calls the test once for each pixel of t. A test that also reads a second picture needs that
    /// one to be at least as large.
    /// </summary>
    private static int Count(Texture2D t, Func<int, int, bool> test)
    {
        int n = 0;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                if (test(x, y))
                    n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Each channel may differ by just under 0.04, about 10 steps of 255, which absorbs small
    /// rounding differences from rendering. Alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.04f && MathF.Abs(a.G - b.G) < 0.04f && MathF.Abs(a.B - b.B) < 0.04f;

    // Kept in the temporary folder for a look at the poses.
    private static void Save(Texture2D texture, string name)
    {
        // The image lives in raylib's unmanaged memory, so it must be unloaded after the export.
        var image = RL.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Black);
        for (int y = 0; y < texture.Height; y++)
        {
            // Turns the picture over, since the texture's row 0 is the bottom one and the image's
            // is the top: in 240 rows, y 0 lands on image row 239.
            for (int x = 0; x < texture.Width; x++)
                RL.ImageDrawPixel(ref image, x, texture.Height - 1 - y, texture.GetPixel(x, y).ToRaylib());
        }

        RL.ExportImage(image, Path.Combine(Path.GetTempPath(), name));
        RL.UnloadImage(image);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file and returns
    /// the content folder beside it, so the tests do not depend on the working directory. Past the
    /// drive's root, Parent is null and the search ends in the exception.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostrelan.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }
}
