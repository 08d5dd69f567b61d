using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ostrelan.ContentTool;

/// <summary>
/// Makes every generated content file from the static data: one soldier model per unit (by its bundle and asset
/// names), one model and a fire and reload sound per weapon (and a burst weapon's three reload steps), bullet impact,
/// fly-by, footstep and foley sounds, the scope's zoom and breath-hold sounds, the hit and kill one-shots, the surface test
/// maps' grid and textures, the soldier's clips and its controller. Output is the same bytes for the same data.
/// </summary>
public static class ContentGenerator
{
    public const string ClipsFile = "animation/soldier_clips.glb";
    public const string ClipSettingsFile = "animation/soldier_clips_settings.json";
    public const string ControllerFile = "animation/soldier.controller.json";

    /// <summary>The bundles the bots load their soldiers from, whatever the data says.</summary>
    public static readonly string[] BotBundles = ["us1960rifleman", "us1960rezava", "china1960scout"];

    /// <summary>Relative path (with '/') to file bytes, for the content folder <paramref name="contentRoot"/>.</summary>
    public static SortedDictionary<string, byte[]> Generate(string contentRoot, string dataVersion = "1")
    {
        var data = Path.Combine(contentRoot, "json", dataVersion);
        var units = ReadArray(Path.Combine(data, "units.json"));
        var weapons = ReadArray(Path.Combine(data, "weapons.json"));
        var burst = ReadArray(Path.Combine(data, "weapon_parameters.json"))
            .Where(p => Text(p, "id") == "burst_length")
            .ToDictionary(p => Text(p, "weapon"), p => p!["initial"]!.GetValue<double>());

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var designs = new Dictionary<string, WeaponDesign>(StringComparer.Ordinal);
        foreach (var w in weapons)
        {
            string id = Text(w, "id");
            var design = WeaponDesign.For(id, Text(w, "scope_asset"));
            designs[id] = design;
            files[$"models/weapons/{id}.glb"] = GlbWriter.Weapon(design, WeaponType(burst, id));
            files[$"sounds/weapons/{id}_fire.wav"] = WeaponSoundSynth.Fire(id, WeaponType(burst, id) == "BurstFire");
            files[$"sounds/weapons/{id}_reload.wav"] = WeaponSoundSynth.Reload(id);
            if (WeaponType(burst, id) == "BurstFire")
            {
                for (int step = 0; step < ReloadStepSynth.Steps.Length; step++)
                    files[$"sounds/weapons/{id}_reload_{ReloadStepSynth.Steps[step]}.wav"] = ReloadStepSynth.Step(id, step);
            }
        }

        foreach (string role in ScopeSoundSynth.Roles)
        {
            files[$"sounds/scope/{role}_zoom_in.wav"] = ScopeSoundSynth.ZoomIn(role);
            files[$"sounds/scope/{role}_zoom_out.wav"] = ScopeSoundSynth.ZoomOut(role);
            files[$"sounds/scope/{role}_zoom_loop.wav"] = ScopeSoundSynth.ZoomLoop(role);
        }

        foreach (string name in HitSoundSynth.Names)
            files[$"sounds/hits/{name}.wav"] = HitSoundSynth.Sound(name);

        foreach (string surface in ImpactSoundSynth.Surfaces)
            files[$"sounds/impacts/{surface}_impact.wav"] = ImpactSoundSynth.Impact(surface);
        for (int i = 1; i <= ImpactSoundSynth.FlybyCount; i++)
            files[$"sounds/flyby/flyby_{i}.wav"] = ImpactSoundSynth.Flyby(i);
        foreach (string surface in FootstepSoundSynth.Surfaces)
        {
            foreach (string gait in FootstepSoundSynth.Gaits)
            {
                for (int v = 1; v <= FootstepSoundSynth.VariantsOf(gait); v++)
                    files[$"sounds/footsteps/{FootstepSoundSynth.FileName(surface, gait, v)}.wav"] = FootstepSoundSynth.Step(surface, gait, v);
            }
        }

        foreach (var (name, wav) in FoleySoundSynth.All())
            files[$"sounds/foley/{name}.wav"] = wav;

        SurfaceMaps.AddTo(files);
        AbilityContent.AddTo(files);
        TipContent.AddTo(files);
        ScopeContent.AddTo(files);
        MenuSoundContent.AddTo(files);
        AmbienceSoundContent.AddTo(files);
        FoliageContent.AddTo(files);
        PortraitContent.AddTo(files, units);

        foreach (var u in units)
        {
            string bundle = SafeName(Text(u, "soldier_bundle"));
            string asset = SafeName(Text(u, "soldier_asset"));
            string weapon = Text(u, "primary_weapon");
            if (!designs.TryGetValue(weapon, out var design))
                throw new InvalidDataException($"units.json: unit {u?["id"]} names the weapon '{weapon}', which weapons.json lacks");
            string nation = u!["nation"]!.GetValue<int>() switch { 1 => "us", 3 => "china", var n => $"nation{n}" };
            var look = new Look(nation, Text(u, "era"), Text(u, "role"));
            var extras = new JsonObject
            {
                ["ostrelan"] = new JsonObject
                {
                    ["unit"] = u["id"]!.GetValue<int>(), ["bundle"] = bundle, ["asset"] = asset, ["nation"] = nation,
                    ["era"] = look.Era, ["role"] = look.Role, ["weapon"] = weapon, ["weapon_type"] = WeaponType(burst, weapon),
                },
            };
            files[$"models/soldiers/{bundle}/{asset}.glb"] = GlbWriter.Soldier(asset, look, design, extras);
        }

        foreach (var bot in BotBundles)
        {
            if (!files.Keys.Any(k => k.StartsWith($"models/soldiers/{bot}/", StringComparison.Ordinal)))
                throw new InvalidDataException($"units.json has no unit for the bot bundle '{bot}'");
        }

        var clips = new Clips().All().ToList();
        files[ClipsFile] = GlbWriter.Clips(clips);
        files[ClipSettingsFile] = Json(ClipSettings(clips));
        files[ControllerFile] = Json(ControllerDocument.Build());
        return files;
    }

    /// <summary>What glTF cannot say of the clips: their lengths, which loop, and their events.</summary>
    private static JsonObject ClipSettings(IEnumerable<ClipDef> clips)
    {
        var all = new JsonObject();
        foreach (var clip in clips)
        {
            var events = new JsonArray();
            foreach (var (t, function, payload) in clip.Events.OrderBy(e => e.Time).ThenBy(e => e.Function, StringComparer.Ordinal))
            {
                var e = new JsonObject { ["time"] = MathF.Round(t, 4), ["function"] = function };
                if (payload.Length > 0)
                    e["string"] = payload;
                events.Add(e);
            }

            var settings = new JsonObject { ["length"] = MathF.Round(clip.Length, 4), ["loop"] = clip.Loop };
            if (events.Count > 0)
                settings["events"] = events;
            all[clip.Name] = settings;
        }

        return new JsonObject { ["clips"] = all };
    }

    private static byte[] Json(JsonNode node) =>
        Encoding.UTF8.GetBytes(node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).Replace("\r\n", "\n") + "\n");

    /// <summary>The fire mode a weapon's data gives it: bursts of more than one shot fire in bursts.</summary>
    private static string WeaponType(Dictionary<string, double> burst, string weapon) =>
        burst.TryGetValue(weapon, out var length) && length > 1 ? "BurstFire" : "SingleFire";

    /// <summary>Data names become file names as they are, so the loaders find them; anything that could leave the folder is refused.</summary>
    private static string SafeName(string name)
    {
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..") || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new InvalidDataException($"'{name}' cannot be a file name");
        return name;
    }

    private static JsonArray ReadArray(string path) =>
        JsonNode.Parse(File.ReadAllText(path)) as JsonArray ?? throw new InvalidDataException($"{path}: not a JSON list");

    private static string Text(JsonNode? row, string key) =>
        row?[key]?.GetValue<string>() ?? throw new InvalidDataException($"a row lacks '{key}': {row?.ToJsonString()}");
}
