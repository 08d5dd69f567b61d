/*
 * Turns capture zones into minimap icons: OnEnable subscribes to the creation event, then runs the
 * zones already in the scene through the same OnCaptureZoneCreated, which makes, binds and
 * registers the icon. MinimapHandler and CaptureIndicatorTemplate must be set before that, since a
 * zone met without them is passed over and not recorded.
 */
using Ostrelan.Platform;

/// <summary>Gives every capture zone, present or created later, one icon on the minimap's zone layer.</summary>
public sealed class MinimapCaptureZoneSpawner : Behaviour
{
    /// <summary>
    /// Kept through a disable, so the next sweep makes no second icon for a zone.
    /// </summary>
    private readonly List<CaptureZone> _captureZoneAdded = new();
    private readonly List<MinimapCaptureZone> _icons = new();
    private bool _listening;

    public MinimapHandler? MinimapHandler;

    /// <summary>Makes one zone icon under the given parent.</summary>
    public Func<Transform, MinimapCaptureZone>? CaptureIndicatorTemplate;

    public IReadOnlyList<MinimapCaptureZone> Icons => _icons;

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        CaptureZone.OnCaptureZoneCreated += OnCaptureZoneCreated;
        foreach (CaptureZone zone in SceneObject.FindObjectsOfType<CaptureZone>())
            OnCaptureZoneCreated(zone);
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        CaptureZone.OnCaptureZoneCreated -= OnCaptureZoneCreated;
    }

    public void OnCaptureZoneCreated(CaptureZone zone)
    {
        if (_captureZoneAdded.Contains(zone) || MinimapHandler is null || CaptureIndicatorTemplate is null)
            return;
        _captureZoneAdded.Add(zone);
        MinimapCaptureZone icon = CaptureIndicatorTemplate(MinimapHandler.Content.Transform);
        icon.SetCaptureZone(zone);
        // The layer's index is read afresh for each icon, because inserting one at the marker's
        // place pushes the marker along.
        MinimapHandler.RegisterIcon(icon.GetComponent<MinimapIcon>()!, zone.Transform, MinimapHandler.LayerIndex(2), enableImage: true);
        _icons.Add(icon);
    }
}
