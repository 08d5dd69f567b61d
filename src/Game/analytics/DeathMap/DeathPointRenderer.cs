#if DEVELOPMENT_TOOLS
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Platform;
using Tavrin.Log;

/// <summary>An answer to a points or paths request: its status and body.</summary>
public sealed record DeathMapResponse(int StatusCode, string Body);

/// <summary>
/// Turns answers of hit and death points, or of walked paths, into the death map's markers and lines.
/// Development builds only.
/// </summary>
public sealed class DeathPointRenderer : Behaviour
{
    private static readonly Color DeadGrey = new(0.5f, 0.5f, 0.5f, 1f);

    public Camera? Camera { get; set; }

    public SceneObject? deathPointTemplate { get; set; }

    public SceneObject? playerPathTemplate { get; set; }

    public string mapVersion { get; set; } = string.Empty;

    public List<HitPointData> hitPoints { get; } = new();

    public List<PathData> playerPaths { get; } = new();

    /// <summary>Reads "points"; an answer that is missing or not 200 is ignored. Throws <see cref="FormatException"/> for a malformed body.</summary>
    public void HandleDeathPointsResponse(DeathMapResponse? response)
    {
        if (response is not { StatusCode: 200 })
            return;
        var points = Parse(response.Body)["points"] as JsonArray ?? throw new FormatException("\"points\" is not an array");
        var read = points.Select(HitPointData.FromJSON).ToList();
        hitPoints.AddRange(read);
        Log.Info("Counter " + read.Count.ToString(CultureInfo.InvariantCulture));
        DrawAllDeathPoints();
    }

    /// <summary>Reads "paths", each with its "trajectory"; same filter and errors as the points.</summary>
    public void HandlePlayerPathResponse(DeathMapResponse? response)
    {
        if (response is not { StatusCode: 200 })
            return;
        var paths = Parse(response.Body)["paths"] as JsonArray ?? throw new FormatException("\"paths\" is not an array");
        var read = paths.Select(p => PathData.FromJSON((p as JsonObject)?["trajectory"])).ToList();
        playerPaths.AddRange(read);
        DrawAllPlayerPaths();
    }

    private static JsonObject Parse(string body)
    {
        try
        {
            return JsonNode.Parse(body) as JsonObject ?? throw new FormatException("the body is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException("the body is not JSON: " + e.Message, e);
        }
    }

    public void DrawAllDeathPoints()
    {
        foreach (var point in hitPoints)
            DrawHitPoint(point.hitPosition, point.shotPosition, point.isDead);
    }

    public void DrawHitPoint(Vector3 hit, Vector3 shoot, bool dead)
    {
        if (deathPointTemplate is null)
            return;
        var marker = Instantiate(deathPointTemplate);
        marker.Transform.Position = hit + Vector3.UnitY;
        if (marker.Transform.Find("ShootPosition") is { } shooter)
            shooter.Position = shoot + Vector3.UnitY;
        if (dead && marker.Transform.Find("HitPosition")?.SceneObject.GetComponent<MeshRenderer>()?.Material is { } material)
            material.Color = DeadGrey;
        if (marker.GetComponent<HitPoint>() is not { } point)
        {
            Log.Error("The point template has no hit point");
            return;
        }
        if (Camera is not null)
            point.AttachCamera(Camera);
        marker.SetActive(true);
    }

    public void DrawAllPlayerPaths()
    {
        foreach (var path in playerPaths)
            DrawPlayerPath(path);
    }

    public void DrawPlayerPath(PathData path)
    {
        if (playerPathTemplate is null)
            return;
        var display = Instantiate(playerPathTemplate);
        if (display.GetComponent<PlayerPath>() is not { } shown)
        {
            Log.Error("The path template has no path display");
            return;
        }
        display.SetActive(true);
        shown.AttachPathData(path);
    }
}
#endif
