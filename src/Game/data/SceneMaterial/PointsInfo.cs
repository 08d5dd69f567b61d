using Ostrelan.Platform;

/// <summary>Marks a scene object; no data or behaviour.</summary>
public sealed class PointsInfo : Behaviour
{
}
