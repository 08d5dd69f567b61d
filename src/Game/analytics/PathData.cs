using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

/// <summary>A recorded route of a player: timed positions in recording order, as the developer analytics keep it.</summary>
public sealed class PathData
{
    public delegate void EndPathEvent(PathData path);

    private sealed class State
    {
        public EndPathEvent? OnEndPath;
    }

    private static State S => VeskCo.Core.GameSession.Of<State>();

    public List<PathPoint> trajectory { get; } = new();

    /// <summary>Raised by <see cref="Save"/>; nothing of the game records routes yet.</summary>
    public static event EndPathEvent? OnEndPath
    {
        add => S.OnEndPath += value;
        remove => S.OnEndPath -= value;
    }

    public void AddPoint(Vector3 position, float timestamp) => trajectory.Add(new PathPoint(position, timestamp));

    public void Save() => S.OnEndPath?.Invoke(this);

    public JsonObject ToJSON()
    {
        var points = new JsonArray();
        foreach (var point in trajectory)
            points.Add(point.ToJSON());
        return new JsonObject { ["trajectory"] = points, ["map_version"] = HitPointData.MapVersion() };
    }

    /// <summary>A route from its trajectory array; an element that is not a point is refused.</summary>
    public static PathData FromJSON(JsonNode? trajectory)
    {
        if (trajectory is not JsonArray points)
            throw new FormatException("a trajectory is not an array");
        var path = new PathData();
        foreach (var point in points)
            path.trajectory.Add(PathPoint.FromJSON(point));
        return path;
    }
}

/// <summary>One timed position of a route.</summary>
public readonly record struct PathPoint(Vector3 position, float timestamp = 0f)
{
    public JsonObject ToJSON() => new() { ["position"] = HitPointData.Vector3ToJSON(position), ["timestamp"] = timestamp };

    public static PathPoint FromJSON(JsonNode? point)
    {
        if (point is not JsonObject body)
            throw new FormatException("a trajectory point is not an object");
        float time = HitPointData.TryNumber(body["timestamp"], out double seconds) ? (float)seconds : 0f;
        return new PathPoint(HitPointData.JSONToVector3(body["position"]), time);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{position} @ {timestamp}");
}
