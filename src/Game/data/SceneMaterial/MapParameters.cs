using System.Numerics;
using Enums;
using Ostrelan.Platform;

/// <summary>A map's match settings, on its scene object "Map Parameters"; every value is set in the map.</summary>
public sealed class MapParameters : Behaviour
{
    public const string ObjectName = "Map Parameters";

    public Vector3 MinimapCameraPosition;

    public float MinimapCameraSize;

    /// <summary>The map's material grid file.</summary>
    public byte[]? Materials;

    /// <summary>Seconds of the countdown before the match.</summary>
    public int WarmupTime;

    public int GameTime;

    /// <summary>The team that wins when no other rule decides.</summary>
    public Team DefaultWinningTeam;

    public string Version = string.Empty;
}
