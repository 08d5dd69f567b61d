/*
 * Exercises the developer tools piece by piece: the start screen, the remote console, the debug
 * overlays and the death-map viewer. A test adds the component under test to a new SceneObject,
 * calls it directly or advances it with engine frames, and reads the outcome from the component,
 * the log, or static state such as Config, Preferences and PersistentData. That static state
 * outlives a scene object, which is why several tests put a value back at their end. Scene
 * loading, device unlinking, the clock and the input source are replaced by test doubles where a
 * test depends on them.
 */
using System.Net.Sockets;
using System.Numerics;
using Ostrelan.Game.Tests;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

namespace Ostrelan.DevTools.Tests;

/// <summary>The developer start screen's targets, resets and switches.</summary>
public sealed class DeveloperStartTests : GameTest
{
    /// <summary>
    /// Scene names the screen asked for, in the order of the requests; nothing is really loaded.
    /// </summary>
    private readonly List<string> _loaded = new();

    /// <summary>
    /// Adding the component already runs the screen's opening work, including the reset of the
    /// tutorial and onboarding preferences. Values a test wants to see reset must therefore be set
    /// before this call.
    /// </summary>
    private DeveloperUI Screen()
    {
        var screen = new SceneObject("developer").AddComponent<DeveloperUI>();
        screen.LoadScene = _loaded.Add;
        return screen;
    }

    /// <summary>
    /// The two PBE rows differ in the prototype switch alone: on gives title R08I, off gives 3R24.
    /// The other rows pin one switch position each.
    /// </summary>
    public static TheoryData<string, bool, string, string, Config.Environment> Targets => new()
    {
        // target, prototype switch, title, backend environment, environment
        { "PBE", true, "R08I", "staging", Config.Environment.Live },
        { "PBE", false, "3R24", "staging", Config.Environment.Live },
        { "Staging", false, "1VOZ", "staging", Config.Environment.Live },
        { "Live", false, "1VOZ", "euwest", Config.Environment.Live },
        { "Develop", true, "R08I", "develop", Config.Environment.Dev },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void An_environment_writes_the_configuration_and_loads_the_loading_scene(string name, bool prototype, string title, string backend, Config.Environment environment)
    {
        var screen = Screen();
        screen.TogglePlayfabPrototype(prototype);
        // The switch is set before the target is chosen, because choosing writes the title and
        // asks for the scene at once. Single fails the test if a target name is absent or listed
        // twice.
        screen.EnvironmentExecutionSelected(screen.Environments.Single(e => e.Name == name));

        Assert.Equal((title, backend, environment, false), (GameConfiguration.Instance.PlayfabTitleId, Config.SERVER_ENV, Config.ENV, Config.SERVER));
        Assert.Equal([Config.LoadingScene], _loaded);
    }

    [Fact]
    public void The_offline_server_target_is_a_server_that_still_starts_through_loading_and_only_a_developer_server_opens_the_server_scene()
    {
        var screen = Screen();
        // Remembered because an offline target must leave the backend environment as it was,
        // whatever value that had.
        string before = Config.SERVER_ENV;
        screen.StartEnvironment(screen.OfflineTargets.Single(t => t.Name == "Offline Server"));
        Assert.True(Config.SERVER);
        Assert.Equal(Config.Environment.Offline, Config.ENV);
        Assert.Equal(before, Config.SERVER_ENV);

        screen.ServerPort = 25111;
        screen.DeveloperServerSelected("Localhost");
        Assert.Equal((true, Config.Environment.Dev, "localhost", 25111), (Config.SERVER, Config.ENV, Config.SERVER_ENV, Config.SERVER_PORT));
        // The list covers both starts: the offline server asked for the loading scene, and the
        // developer server went straight to the server scene.
        Assert.Equal([Config.LoadingScene, Config.ServerScene], _loaded);
        // Config.SERVER is static, so it is put back for the tests that run after this one.
        Config.SERVER = false;
    }

    [Fact]
    public void Opening_the_screen_resets_the_tutorial_and_onboarding_and_the_buttons_set_them()
    {
        Preferences.SetInt("tutorial_controls_complete", 1);
        Preferences.SetInt("onboarding_complete", 1);
        var screen = Screen();
        Assert.False(Preferences.HasKey("tutorial_controls_complete") || Preferences.HasKey("onboarding_complete"));

        screen.SkipOnboarding();
        Assert.Equal((1, 1), (Preferences.GetInt("tutorial_controls_complete"), Preferences.GetInt("onboarding_complete")));
        // A value other than zero, so that the zero read after UnpassTutorial shows that the
        // prompt count was reset as well.
        Preferences.SetInt("prompted_games", 3);
        screen.UnpassTutorial();
        Assert.Equal((0, 0, 0), (Preferences.GetInt("tutorial_controls_complete"), Preferences.GetInt("onboarding_complete"), Preferences.GetInt("prompted_games")));
    }

    [Fact]
    public void Clearing_the_user_empties_the_local_account_even_when_the_unlink_fails()
    {
        Preferences.SetString("userID", "u-1");
        Preferences.SetString("userToken", "t-1");
        Preferences.SetInt("UserLoggedOut", 1);
        var screen = Screen();
        string title = GameConfiguration.Instance.PlayfabTitleId;
        // Calls the failure callback at once, so ClearUser has run its whole failure path by the
        // time it returns and the checks need no waiting.
        screen.UnlinkDevice = (_, failed) => failed();
        screen.ClearUser();

        Assert.Equal(("", "", false), (Preferences.GetString("userID"), Preferences.GetString("userToken"), Preferences.HasKey("UserLoggedOut")));
        Assert.Contains(Errors, e => e.Contains("PlayFab unlink failed.", StringComparison.Ordinal));
        // The busy flag has to drop on the failure path too, and the title in use must survive the
        // clearing.
        Assert.False(screen.IsClearingUser);
        Assert.Equal(title, GameConfiguration.Instance.PlayfabTitleId);
    }

    [Theory]
    [InlineData(null, false, "NO CLOUD BUILD")]
    [InlineData("{\"cloudBuildTargetName\":\"android\",\"buildNumber\":\"41\",\"scmBranch\":\"main\",\"scmCommitId\":\"0123456789abcdef\"}", true,
        "YRP: <color=aqua>android - 41</color>\nBranch: main\nCommit: 01234567")]
    [InlineData("not json", false, "NO CLOUD BUILD")]
    public void The_build_information_comes_from_the_manifest_or_the_checkout(string? manifest, bool cloud, string shown)
    {
        // The valid manifest's commit 0123456789abcdef is shown by its first eight characters,
        // 01234567. No manifest and unreadable JSON both lead to the same text and to isCloud
        // being false.
        Assert.Contains(shown, DeveloperUI.BuildInformation(manifest, out bool isCloud), StringComparison.Ordinal);
        Assert.Equal(cloud, isCloud);
    }

    [Fact]
    public void The_custom_bundle_server_never_switches_on()
    {
        // Asking for the switch to go on returns false and logs an error, so a caller can show the
        // refused state from the return value.
        Assert.False(Screen().ToggleCustomBundleServer(true));
        Assert.Contains(Errors, e => e.Contains("Cannot toggle custom bundle server", StringComparison.Ordinal));
    }
}

/// <summary>The remote debug console: loopback only, and nothing runs without this start's token.</summary>
public sealed class DebugConsoleTests : GameTest
{
    /// <summary>
    /// Sends the lines to the console and collects one reply per line, or fewer if the console
    /// closes the connection. The console answers as engine frames pass, so this method has to step
    /// the engine itself while a read is pending; simply awaiting the read would stall until the
    /// timeout.
    /// </summary>
    private static async Task<List<string>> Talk(int port, params string[] lines)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(System.Net.IPAddress.Loopback, port);
        var stream = client.GetStream();
        // Flushes after each line and ends it with a bare line feed, so the bytes sent are the
        // same on every platform.
        using var writer = new StreamWriter(stream) { AutoFlush = true, NewLine = "\n" };
        using var reader = new StreamReader(stream);
        foreach (string line in lines)
            await writer.WriteLineAsync(line);
        var replies = new List<string>();
        // One limit of 20 seconds for all replies together; when it passes, the pending read is
        // cancelled and the await below throws.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (replies.Count < lines.Length)
        {
            var read = reader.ReadLineAsync(timeout.Token).AsTask();
            while (!read.IsCompleted)
            {
                EngineLoop.Step(1f / 60f);
                await Task.Delay(5);
            }
            // A null line means that the other side closed the connection. The replies read so far
            // are returned, and the caller's comparison shows what is lacking.
            if (await read is not { } reply)
                break;
            replies.Add(reply);
        }
        return replies;
    }

    [Fact]
    public async Task A_wrong_token_is_refused_and_the_right_one_runs_commands()
    {
        var console = new SceneObject("DeveloperTools").AddComponent<DebugConsoleServer>();
        // The port is known as soon as the component has been added, without stepping a frame.
        Assert.True(console.Port > 0);
        Assert.Contains(Log.Lines, l => l.Message.Contains("token " + console.Token, StringComparison.Ordinal));

        Assert.Equal(["denied"], await Talk(console.Port, "not-the-token"));
        // The first line of a connection is the token and is answered with ready; the lines after
        // it are commands. An unknown command gets a reply too, which keeps Talk's count of one
        // reply per line true.
        var replies = await Talk(console.Port, console.Token, "colliders on", "nonsense");
        Assert.Equal(["ready", "colliders on", "unknown command: nonsense"], replies);
        Assert.True(Config.DebugColliders);
        // The command changed a static switch, so it is turned off again for later tests.
        Config.DebugColliders = false;
        EngineObject.DestroyImmediate(console.SceneObject);
    }

    [Fact]
    public void Two_starts_have_different_tokens()
    {
        var first = new SceneObject("a").AddComponent<DebugConsoleServer>();
        var second = new SceneObject("b").AddComponent<DebugConsoleServer>();
        Assert.NotEqual(first.Token, second.Token);
        // Pins the token's length at 32 characters, besides the two starts differing.
        Assert.Equal(32, first.Token.Length);
        EngineObject.DestroyImmediate(first.SceneObject);
        EngineObject.DestroyImmediate(second.SceneObject);
    }
}

/// <summary>The debug overlays: collider capsules, the memory tracker and the position read-out.</summary>
public sealed class DebugOverlayTests : GameTest
{
    [Fact]
    public void Capsules_cover_the_colliders_innermost_first_start_hidden_and_follow_the_soldier()
    {
        var model = new SceneObject("model");
        var spine = new SceneObject("spine");
        spine.Transform.SetParent(model.Transform, false);
        var head = new SceneObject("head");
        head.Transform.SetParent(spine.Transform, false);
        var body = spine.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.2f;
        body.Center = new Vector3(0f, 0.5f, 0f);
        head.AddComponent<CapsuleCollider>().Radius = 0.12f;

        var debug = model.AddComponent<DebugPlayerColliders>();
        // The head lies deeper in the hierarchy than the spine and comes first. A capsule's parent
        // is the object that carries its collider, which is how it follows the soldier's movement.
        Assert.Equal([head, spine], debug.allCapsules.Select(c => c.Transform.Parent!.SceneObject));
        Assert.All(debug.allCapsules, c => Assert.False(c.ActiveSelf));
        var capsule = debug.allCapsules[1];
        // The radius of 0.3 doubled gives 0.6 across, and a collider 1.2 tall is expected to give
        // 0.6 along its height.
        Assert.Equal(new Vector3(0.6f, 0.6f, 0.6f), capsule.Transform.LocalScale);
        Assert.Equal(body.Center, capsule.Transform.LocalPosition);
        // The drawn capsule must carry no collider of its own, or showing it would add a body to
        // the physics it is meant to display.
        Assert.Null(capsule.GetComponent<Collider>());

        debug.ShowColliders(true);
        Assert.All(debug.allCapsules, c => Assert.True(c.ActiveSelf));

        var bare = new SceneObject("bare").AddComponent<DebugPlayerColliders>();
        Assert.Empty(bare.allCapsules);
        // A model without colliders is allowed: the list is empty and showing it must not throw.
        bare.ShowColliders(true);
    }

    [Fact]
    public void Releasing_m_counts_the_tracked_and_the_living()
    {
        new SceneObject("memory").AddComponent<DebugMemory>();
        DebugMemory.Report();
        // With nothing tracked the report consists of exactly these two lines, which arrive in the
        // error log.
        Assert.Equal(["# objects tracked: 0", "# objects alive: 0"], Errors.Select(Last));

        var kept = new SceneObject("kept");
        var gone = new SceneObject("gone");
        DebugMemory.Add(kept);
        // Adding the same object twice counts it twice. With the destroyed one that makes 3
        // tracked, of which the two entries for kept are alive.
        DebugMemory.Add(kept);
        DebugMemory.Add(gone);
        EngineObject.DestroyImmediate(gone);
        // Removes the first report's lines, so that the indexes below refer to the second report.
        Log.Clear();
        DebugMemory.Report();
        Assert.Equal("# objects tracked: 3", Last(Errors[0]));
        Assert.Equal("# objects alive: 2", Last(Errors[1]));
        // Once objects are tracked the report has a third line, whose text is not checked here.
        Assert.Equal(3, Errors.Count);
    }

    /// <summary>
    /// Strips the log prefix up to the first closing bracket and the space after it, and cuts at
    /// the first line break: "[x] alive: 2" followed by further lines gives "alive: 2".
    /// </summary>
    private static string Last(string line) => line[(line.IndexOf(']', StringComparison.Ordinal) + 2)..].Split('\n')[0];

    [Fact]
    public void The_screenshot_is_named_after_the_local_time()
    {
        Application.PersistentDataPath = TempDir;
        try
        {
            var readout = new SceneObject("readout").AddComponent<PositionInformation>();
            // A fixed clock makes the file name predictable. It holds month, day, hour, minute and
            // second without leading zeros, so minute 07 appears as 7.
            readout.Now = () => new DateTime(2026, 12, 25, 18, 7, 54);
            string path = readout.CaptureScreenshot();
            Assert.EndsWith("/Screenshot12 25 18 7 54.png", path, StringComparison.Ordinal);
            Assert.True(File.Exists(path));
        }
        finally
        {
            // The path is static, so it is reset even when a check fails, before later tests could
            // write to this temporary folder.
            Application.PersistentDataPath = null!;
        }
    }

    [Fact]
    public void The_read_out_drops_the_fractions_towards_zero()
    {
        var label = new SceneObject("label");
        var text = label.AddComponent<Text>();
        var readout = label.AddComponent<PositionInformation>();
        var soldier = new SceneObject("soldier");
        // The negative value separates the roundings: -3.7 is shown as -3, where rounding down
        // would give -4.
        soldier.Transform.Position = new Vector3(-3.7f, 0.4f, 12.9f);
        readout.Watch(soldier);
        // Steps many frames, so the check does not depend on the read-out refreshing in any
        // particular one.
        for (int i = 0; i < 40; i++)
            Frame();
        Assert.Equal("X : -3 Y : 0 Z : 12", text.Content);
        // Destroying the watched soldier must leave the last position on the label and must not
        // make the following frames fail.
        EngineObject.DestroyImmediate(soldier);
        for (int i = 0; i < 40; i++)
            Frame();
        Assert.Equal("X : -3 Y : 0 Z : 12", text.Content);
    }
}

/// <summary>The death-map viewer: its records, camera and files.</summary>
public sealed class DeathMapTests : GameTest
{
    [Fact]
    public void Points_and_paths_round_trip_and_name_the_map_with_its_format()
    {
        PersistentData.GameInfo.Map = "Ridge";
        var point = new HitPointData(new Vector3(1f, 2f, 3f), new Vector3(-4f, 5f, 6.5f), isDead: true);
        var json = point.ToJSON();
        // The map version is the current map's name followed by the format number, so Ridge in
        // format 4 gives Ridge4.
        Assert.Equal("Ridge4", (string)json["map_version"]!);
        // Goes through text and a fresh parse, so the round trip also covers how the numbers are
        // written out.
        var back = HitPointData.FromJSON(System.Text.Json.Nodes.JsonNode.Parse(json.ToJsonString()));
        Assert.Equal((point.hitPosition, point.shotPosition, true), (back.hitPosition, back.shotPosition, back.isDead));

        var path = new PathData();
        path.AddPoint(new Vector3(1f, 0f, 1f), 0.5f);
        path.AddPoint(new Vector3(2f, 0f, 3f), 1.5f);
        var pathJson = path.ToJSON();
        Assert.Equal("Ridge4", (string)pathJson["map_version"]!);
        Assert.Equal(path.trajectory, PathData.FromJSON(pathJson["trajectory"]).trajectory);
        // A hit without its y and z must raise a FormatException and not be read as zeros.
        Assert.Throws<FormatException>(() => HitPointData.FromJSON(System.Text.Json.Nodes.JsonNode.Parse("{\"positions\":{\"hit\":{\"x\":1}}}")));
    }

    [Fact]
    public void Zooming_stops_at_the_limit_and_moves_again_on_the_way_back()
    {
        var input = new ScriptedInput();
        Input.Source = input;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var control = camera.SceneObject.AddComponent<DeathMapCameraControl>();
        // The camera's distance along its own view direction, so the measurement holds for
        // whatever way it faces.
        float Depth() => Vector3.Dot(camera.Transform.Position, camera.Transform.Forward);
        float start = Depth();
        // The scripted scroll value stays in place until it is changed, so each of the three
        // frames sees another 40.
        input.MouseScrollDelta = new Vector2(0f, 40f);
        Frame();
        Frame();
        Frame();
        Assert.Equal(10f, control.ZoomAmount);
        // Each step uses the clamped zoom: 40 m, then 20 m, then none at the limit.
        Assert.Equal(start + 60f, Depth(), 3);
        input.MouseScrollDelta = new Vector2(0f, -10f);
        Frame();
        // Agrees with 0.1 zoom per scroll unit and 10 m per zoom step: the first frame adds 4, the
        // second the 2 left before the limit. Scrolling back by 10 goes from 10 to 9 at once,
        // because the surplus beyond the limit is not stored.
        Assert.Equal(9f, control.ZoomAmount);
        Assert.Equal(start + 50f, Depth(), 3);
    }

    [Theory]
    [InlineData(100f, 100f, 300f, 200f)]
    [InlineData(300f, 200f, 100f, 100f)]
    public void A_selection_from_either_corner_selects_the_same_markers(float fromX, float fromY, float toX, float toY)
    {
        var input = new ScriptedInput();
        Input.Source = input;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.SceneObject.AddComponent<DeathMapCameraControl>();
        input.MousePosition = new Vector2(fromX, fromY);
        // The drag needs its own frames: one with the button down at the first corner, one at the
        // second corner while it is held, and one for the release.
        input.SetKey(KeyCode.Mouse0, true);
        Frame();
        input.MousePosition = new Vector2(toX, toY);
        Frame();
        input.SetKey(KeyCode.Mouse0, false);
        Frame();
        var area = DeathMapCameraControl.selection;
        // Mouse heights count from the bottom and the selection from the top, so the upper edge is
        // the screen height minus the larger y, 200. Left edge, width and height come out positive
        // whichever corner the drag began at.
        Assert.Equal((100f, Screen.Height - 200f, 200f, 100f), (area.X, area.Y, area.Width, area.Height));
    }

    [Fact]
    public void A_malformed_file_or_an_unknown_map_is_refused_naming_the_file_and_a_good_one_draws()
    {
        var renderer = new SceneObject("renderer").AddComponent<DeathPointRenderer>();
        string Write(string name, string text)
        {
            string path = Path.Combine(TempDir, name);
            File.WriteAllText(path, text);
            return path;
        }

        string good = "{\"points\":[{\"positions\":{\"hit\":{\"x\":1,\"y\":0,\"z\":2},\"shoot\":{\"x\":5,\"y\":0,\"z\":2}},\"death\":true,\"map_version\":\"outpost4\"}]}";
        // Load returns null on success and otherwise a message that starts with the file's name.
        // The last argument answers whether a map is known, so here the broken JSON is the sole
        // reason for the refusal.
        Assert.StartsWith("broken.json: ", VeskCo.Osk.Loading.DeathMapScene.Load(renderer, Write("broken.json", "{\"points\":[{]"), _ => true));
        Assert.Equal("elsewhere.json: unknown map \"outpost4\"", VeskCo.Osk.Loading.DeathMapScene.Load(renderer, Write("elsewhere.json", good), _ => false));
        Assert.StartsWith("empty.json: ", VeskCo.Osk.Loading.DeathMapScene.Load(renderer, Write("empty.json", "{\"points\":[{}]}"), _ => true));
        Assert.Null(VeskCo.Osk.Loading.DeathMapScene.Load(renderer, Write("good.json", good), _ => true));
        // One point after three refusals and one success: a refused file leaves nothing behind in
        // the renderer.
        Assert.Single(renderer.hitPoints);
        // A second answer draws the earlier points again.
        Assert.Null(VeskCo.Osk.Loading.DeathMapScene.Load(renderer, Write("again.json", good), _ => true));
        Assert.Equal(2, renderer.hitPoints.Count);
    }
}
