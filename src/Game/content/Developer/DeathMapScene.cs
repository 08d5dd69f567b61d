#if DEVELOPMENT_TOOLS
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The death-map viewer, "DeathMap": a top-down camera over a ground grid, the hit and death markers and the
/// walked paths of the files named at its start, and the two switches. A file that is malformed or names a map
/// the content does not hold is refused with a line naming it; the viewer stays open. Development builds only.
/// </summary>
public static class DeathMapScene
{
    public const string SceneName = "DeathMap";

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.Transform.Position = new Vector3(0f, 120f, 0f);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        camera.SceneObject.AddComponent<DeathMapCameraControl>();

        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3f);
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground");
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        if (ground.GetComponent<MeshRenderer>()?.Material is { } groundMaterial)
            groundMaterial.Color = new Color(0.18f, 0.22f, 0.2f);

        var line = new SceneObject("Trajectory").AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.6f;
        line.StartColor = line.EndColor = new Color(1f, 0.85f, 0.2f);
        line.Enabled = false;

        var renderer = new SceneObject(nameof(DeathPointRenderer)).AddComponent<DeathPointRenderer>();
        renderer.Camera = camera;
        renderer.deathPointTemplate = PointTemplate();
        renderer.playerPathTemplate = PathTemplate();

        var ui = UserInterface.Create<UserInterface>("Death Map UI");
        var menu = ui.SceneObject.AddComponent<AnalyticsMenu>();
        Switch(ui, "Paths", new Vector2(-800f, 480f), () => AnalyticsMenu.ACTIVE_PATH, menu.TriggerPath);
        Switch(ui, "Hits", new Vector2(-560f, 480f), () => AnalyticsMenu.ACTIVE_HIT, menu.TriggerHit);
        var messages = UIBuild.Text(UIBuild.Box(ui, "Messages", new Vector2(0f, -440f), new Vector2(1800f, 160f)), string.Empty, 24f,
            new Color(1f, 0.6f, 0.5f), alignment: TextAnchor.UpperLeft);
        ViewFactory.InitializeTree(ui);

        var lines = new List<string>();
        foreach (string file in LaunchOptions.Current.DeathMapFiles ?? [])
        {
            if (Load(renderer, file, KnownMap) is { } problem)
            {
                lines.Add(problem);
                PlatformLog.LogError(problem);
            }
        }
        messages.Content = string.Join("\n", lines);
    }

    /// <summary>Draws one file's points or paths; the problem naming the file when it is refused, else none.</summary>
    public static string? Load(DeathPointRenderer renderer, string file, Func<string, bool> knownMap)
    {
        string name = Path.GetFileName(file);
        try
        {
            string body = File.ReadAllText(file);
            if (JsonNode.Parse(body) is not JsonObject root)
                return name + ": not a JSON object";
            var entries = (root["points"] ?? root["paths"]) as JsonArray;
            if (entries is null)
                return name + ": neither \"points\" nor \"paths\"";
            foreach (var entry in entries)
            {
                if ((entry as JsonObject)?["map_version"] is JsonValue version && version.ToString() is var map && !knownMap(map))
                    return name + ": unknown map \"" + map + "\"";
            }
            var response = new DeathMapResponse(200, body);
            if (root.ContainsKey("points"))
                renderer.HandleDeathPointsResponse(response);
            else
                renderer.HandlePlayerPathResponse(response);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            return name + ": " + e.Message;
        }
    }

    // "outpost4" names the outpost map of format 4: known when the local content holds its bundle.
    private static bool KnownMap(string mapVersion)
    {
        string suffix = Config.MAP_VERSION.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!mapVersion.EndsWith(suffix, StringComparison.Ordinal))
            return false;
        string map = mapVersion[..^suffix.Length].ToLowerInvariant();
        return BundlePaths.IsValidBundleName(map) && OfflineContent.Find(LaunchOptions.Current.ContentRoot) is { } content &&
               Directory.Exists(Path.Combine(content.BundleDirectory, map));
    }

    private static SceneObject PointTemplate()
    {
        var template = new SceneObject("Death Point");
        template.SetActive(false);
        Marker(template, "HitPosition", new Color(0.9f, 0.2f, 0.2f));
        Marker(template, "ShootPosition", new Color(0.3f, 0.5f, 1f)).SetActive(false);
        template.AddComponent<HitPoint>();
        return template;
    }

    private static SceneObject Marker(SceneObject parent, string name, Color color)
    {
        var marker = Primitives.Create(PrimitiveType.Sphere, name);
        if (marker.GetComponent<Collider>() is { } collider)
            EngineObject.DestroyImmediate(collider);
        marker.Transform.SetParent(parent.Transform, false);
        marker.Transform.LocalScale = new Vector3(1.5f);
        if (marker.GetComponent<MeshRenderer>()?.Material is { } material)
            material.Color = color;
        return marker;
    }

    private static SceneObject PathTemplate()
    {
        var template = new SceneObject("Player Path");
        template.SetActive(false);
        template.AddComponent<PlayerPath>();
        return template;
    }

    private static void Switch(Component parent, string label, Vector2 position, Func<bool> get, Action flip)
    {
        var rect = UIBuild.Box(parent, label, position, new Vector2(220f, 56f));
        UIBuild.Image(rect, UIBuild.PanelEdge);
        var text = UIBuild.Text(UIBuild.Fill(rect, "Label"), string.Empty, 24f, Color.White, FontStyle.Bold);
        void Show() => text.Content = (get() ? "[x] " : "[ ] ") + label;
        rect.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            flip();
            Show();
        });
        Show();
    }
}
#endif
