using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A content folder and its build for the processes of a match: the repository's own, or a copy with a
/// "capture" map (the outpost with every Team1 spawn point inside zone B) and a capture speed of 50 points a
/// second, so that one soldier takes a zone in two seconds, and a "duel" map (the outpost with every Team2
/// spawn point <see cref="DuelDistance"/> in front of Team1's, facing it). Each is built once per test run.
/// </summary>
public sealed class MatchContent
{
    public const string CaptureMap = "capture";
    public const float CaptureSpeed = 50f;
    public const string DuelMap = "duel";
    public const float DuelDistance = 3f;
    public const string TrioMap = "trio";

    /// <summary>The unit the trio's target plays, made sturdy enough to outlive a rifle's first burst.</summary>
    public const int TrioTargetUnit = 8;
    public const float TrioTargetHealth = 220f;

    private static readonly Lazy<MatchContent> RepositoryBuild = new(() => Build(Repository(), "repository"));
    private static readonly Lazy<MatchContent> CaptureBuild = new(BuildCapture);
    private static readonly Lazy<MatchContent> DuelBuild = new(BuildDuel);
    private static readonly Lazy<MatchContent> TrioBuild = new(BuildTrio);
    private static readonly Lazy<MatchContent> GrenadeBuild = new(BuildGrenade);
    private static readonly Lazy<MatchContent> LineBuild = new(BuildLine);

    public const string LineMap = "line";

    public const string GrenadeMap = "grenade";

    private MatchContent(string root, string bundleDirectory)
    {
        Root = root;
        BundleDirectory = bundleDirectory;
    }

    public string Root { get; }

    public string BundleDirectory { get; }

    public static MatchContent Outpost => RepositoryBuild.Value;

    public static MatchContent Capture => CaptureBuild.Value;

    public static MatchContent Duel => DuelBuild.Value;

    public static MatchContent Trio => TrioBuild.Value;

    public static MatchContent Grenade => GrenadeBuild.Value;

    public static MatchContent Line => LineBuild.Value;

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostrelan.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }

    private static MatchContent BuildCapture()
    {
        string root = Path.Combine(ScratchRoot(), "capture-content");
        Copy(Repository(), root);
        int placed = 0;
        CopyOutpost(root, CaptureMap, spawn =>
        {
            if (!((string)spawn["name"]!).StartsWith("Team1 ", StringComparison.Ordinal))
                return;
            // Zone B is the 14 m square around the map's middle; its crates stand at x 5, z 4.
            spawn["position"] = new JsonArray(-4.5 + placed % 3 * 1.5, 0, -5 + placed / 3 * 1.5);
            placed++;
        });

        foreach (string version in Directory.GetDirectories(Path.Combine(root, "json")))
        {
            string path = Path.Combine(version, "unit_parameters.json");
            var rows = JsonNode.Parse(File.ReadAllText(path))!.AsArray();
            foreach (JsonNode? row in rows)
            {
                if ((string?)row!["id"] == "cap_speed")
                    row["initial"] = CaptureSpeed;
            }
            File.WriteAllText(path, rows.ToJsonString());
        }
        return Build(root, "capture");
    }

    // Team1 spawns on the open ground west of its base, looking north; Team2 faces it from the north.
    private static MatchContent BuildDuel()
    {
        string root = Path.Combine(ScratchRoot(), "duel-content");
        Copy(Repository(), root);
        CopyOutpost(root, DuelMap, spawn =>
        {
            bool first = ((string)spawn["name"]!).StartsWith("Team1 ", StringComparison.Ordinal);
            spawn["position"] = new JsonArray(-14, 0, first ? -80 : -80 + DuelDistance);
            spawn["rotation"] = new JsonArray(0, first ? 0 : 180, 0);
        });
        return Build(root, "duel");
    }

    // The duel's two spots, Team1's spawn points in a file behind its first, 2.5 m apart: a shot from Team2's spot
    // straight ahead meets the first soldier of the file and none behind him.
    private static MatchContent BuildLine()
    {
        string root = Path.Combine(ScratchRoot(), "line-content");
        Copy(Repository(), root);
        int placed = 0;
        CopyOutpost(root, LineMap, spawn =>
        {
            bool first = ((string)spawn["name"]!).StartsWith("Team1 ", StringComparison.Ordinal);
            spawn["position"] = new JsonArray(-14, 0, first ? -80 - 2.5 * placed++ : -80 + DuelDistance);
            spawn["rotation"] = new JsonArray(0, first ? 0 : 180, 0);
        });
        return Build(root, "line");
    }

    // Team2 spawns where the duel's does, facing south; each of Team1's spawn points stands on a circle 3 m round it,
    // facing it, the first due south as in the duel and the next ones 40 degrees further round, either way in turn.
    // Team2's rifleman has the sturdy target's health.
    private static MatchContent BuildTrio()
    {
        string root = Path.Combine(ScratchRoot(), "trio-content");
        Copy(Repository(), root);
        int placed = 0;
        CopyOutpost(root, TrioMap, spawn =>
        {
            if (!((string)spawn["name"]!).StartsWith("Team1 ", StringComparison.Ordinal))
            {
                spawn["position"] = new JsonArray(-14, 0, -80 + DuelDistance);
                spawn["rotation"] = new JsonArray(0, 180, 0);
                return;
            }
            int step = (placed + 1) / 2 * (placed % 2 == 1 ? 1 : -1);
            placed++;
            double angle = 40.0 * step, rad = angle * Math.PI / 180;
            spawn["position"] = new JsonArray(-14 + DuelDistance * Math.Sin(rad), 0, -80 + DuelDistance - DuelDistance * Math.Cos(rad));
            spawn["rotation"] = new JsonArray(0, (360 - angle) % 360, 0);
        });
        SetUnitParameter(root, TrioTargetUnit, "health", TrioTargetHealth);
        return Build(root, "trio");
    }

    private static void SetUnitParameter(string root, int unit, string id, float value)
    {
        foreach (string version in Directory.GetDirectories(Path.Combine(root, "json")))
        {
            string path = Path.Combine(version, "unit_parameters.json");
            var rows = JsonNode.Parse(File.ReadAllText(path))!.AsArray();
            foreach (JsonNode? row in rows)
            {
                if ((string?)row!["id"] == id && (int?)row["unit"] == unit)
                    row["initial"] = value;
            }
            File.WriteAllText(path, rows.ToJsonString());
        }
    }

    /// <summary>The XP of a rewards row of the repository's data.</summary>
    public static int RewardXp(string key)
    {
        foreach (string version in Directory.GetDirectories(Path.Combine(Repository(), "json")))
        {
            var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(version, "rewards.json")))!.AsArray();
            foreach (JsonNode? row in rows)
            {
                if ((string?)row!["id"] == key)
                    return (int)row["xp"]!;
            }
        }
        throw new InvalidDataException($"no rewards row {key}");
    }

    // Team1's riflemen spawn on the open ground west of its base looking north, its rezavas 2 m to the side of the
    // spot 3.5 m ahead; Team2's riflemen stand 4 m ahead facing them, its rezavas 5 m to the east behind a wall.
    private static MatchContent BuildGrenade()
    {
        string root = Path.Combine(ScratchRoot(), "grenade-content");
        Copy(Repository(), root);
        CopyOutpost(root, GrenadeMap, spawn =>
        {
            string name = (string)spawn["name"]!;
            (double x, double z, double yaw) = (name.StartsWith("Team1 ", StringComparison.Ordinal), name.Contains("Rezava", StringComparison.Ordinal)) switch
            {
                (true, false) => (-14.0, -80.0, 0.0),
                (true, true) => (-16.0, -76.5, 0.0),
                (false, false) => (-14.0, -76.0, 180.0),
                (false, true) => (-8.5, -77.0, 180.0),
            };
            spawn["position"] = new JsonArray(x, 0, z);
            spawn["rotation"] = new JsonArray(0, yaw, 0);
        }, scene => scene["objects"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "Grenade Test Wall",
            ["tag"] = "Cover",
            ["layer"] = "Level",
            ["primitive"] = "cube",
            ["position"] = new JsonArray(-11, 1.5, -77),
            ["scale"] = new JsonArray(0.5, 3, 8),
            ["color"] = "#7d7a70",
        }));
        return Build(root, GrenadeMap);
    }

    // A copy of the outpost under another name, each of its spawn points changed as given.
    private static void CopyOutpost(string root, string name, Action<JsonObject> changeSpawn, Action<JsonObject>? changeScene = null)
    {
        string source = Path.Combine(root, "bundles", "outpost");
        string map = Path.Combine(root, "bundles", name);
        Directory.CreateDirectory(map);
        File.Copy(Path.Combine(source, "materials.bytes"), Path.Combine(map, "materials.bytes"));
        // The outpost's own list of assets from elsewhere, such as its sounds, goes with it.
        if (File.Exists(Path.Combine(source, "bundle.json")))
            File.Copy(Path.Combine(source, "bundle.json"), Path.Combine(map, "bundle.json"));
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(source, "outpost.scene.json")))!.AsObject();
        scene["name"] = name;
        foreach (JsonNode? spawn in scene["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Spawn Points")!["children"]!.AsArray())
            changeSpawn(spawn!.AsObject());
        changeScene?.Invoke(scene);
        File.WriteAllText(Path.Combine(map, name + ".scene.json"), scene.ToJsonString());
    }

    private static MatchContent Build(string root, string name)
    {
        string output = Path.Combine(ScratchRoot(), name + "-build");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Ostrelan.ContentBuild.dll"), "--content", root, "--out", output, "--commit", "e2e" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var build = Process.Start(start)!;
        Task<string> stdout = build.StandardOutput.ReadToEndAsync(), stderr = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            build.Kill(entireProcessTree: true);
            throw new TimeoutException("the content build did not finish within 3 minutes");
        }
        if (build.ExitCode != 0)
            throw new InvalidOperationException($"the content build failed: {stdout.Result}\n{stderr.Result}");
        return new MatchContent(root, Path.Combine(output, "Android", "e2e"));
    }

    // One scratch folder per test run, removed when the run's process ends.
    private static readonly Lazy<string> Scratch = new(() =>
    {
        string dir = Directory.CreateTempSubdirectory("ostrelan-e2e-content-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return dir;
    });

    private static string ScratchRoot() => Scratch.Value;

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
