using Ostrelan.Platform;

/// <summary>What the map author sets on a capture zone's object: which teams may take it, and where its flag icon stands.</summary>
public sealed class CaptureZoneSettings : Behaviour
{
    public bool Team1CanCapture = true;

    public bool Team2CanCapture = true;

    /// <summary>Where the zone's flag icon stands; none keeps the icon 30 m above the zone.</summary>
    public Transform? FlagIconPosition;
}
