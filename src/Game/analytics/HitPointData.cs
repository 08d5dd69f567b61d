using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

/// <summary>Where a shot hit, where it came from and whether it killed, as the developer's death map reads it.</summary>
public sealed class HitPointData
{
    public HitPointData(Vector3 hitPosition, Vector3 shotPosition, bool isDead = false)
    {
        this.hitPosition = hitPosition;
        this.shotPosition = shotPosition;
        this.isDead = isDead;
    }

    public string playerID { get; set; } = string.Empty;

    public float timeFromRespawn { get; set; }

    public Vector3 hitPosition { get; }

    public Vector3 shotPosition { get; }

    public string mapVersion { get; private set; } = string.Empty;

    public bool isDead { get; }

    /// <summary>The current map's name and the map format's number: "Ridge4".</summary>
    public static string MapVersion() => PersistentData.GameInfo.Map + Config.MAP_VERSION.ToString(CultureInfo.InvariantCulture);

    public JsonObject ToJSON()
    {
        mapVersion = MapVersion();
        return new JsonObject
        {
            ["positions"] = new JsonObject { ["hit"] = Vector3ToJSON(hitPosition), ["shoot"] = Vector3ToJSON(shotPosition) },
            ["death"] = isDead,
            ["map_version"] = mapVersion,
        };
    }

    /// <summary>A record from its JSON form; one without both positions is refused.</summary>
    public static HitPointData FromJSON(JsonNode? node)
    {
        if (node is not JsonObject body || body["positions"] is not JsonObject positions)
            throw new FormatException("a point has no positions");
        bool dead = body["death"] is JsonValue death && death.TryGetValue(out bool killed) && killed;
        return new HitPointData(JSONToVector3(positions["hit"]), JSONToVector3(positions["shoot"]), dead);
    }

    public static JsonObject Vector3ToJSON(Vector3 v) => new() { ["x"] = v.X, ["y"] = v.Y, ["z"] = v.Z };

    public static Vector3 JSONToVector3(JsonNode? node)
    {
        if (node is not JsonObject v)
            throw new FormatException("a position is not an object of x, y and z");
        return new Vector3(Number(v, "x"), Number(v, "y"), Number(v, "z"));
    }

    private static float Number(JsonObject v, string key) =>
        TryNumber(v[key], out double number) ? (float)number : throw new FormatException("a position lacks a number \"" + key + "\"");

    /// <summary>A finite JSON number, whether parsed or made in memory.</summary>
    public static bool TryNumber(JsonNode? node, out double number)
    {
        number = 0d;
        return node is JsonValue value && value.GetValueKind() == System.Text.Json.JsonValueKind.Number &&
               double.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number);
    }
}
