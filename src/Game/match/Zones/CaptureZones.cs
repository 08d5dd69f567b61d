using Ostrelan.Platform;
using Tavrin.Network;

/// <summary>
/// Server: when the match's level has loaded, turns every map object tagged "CaptureZone" into a zone
/// entity on every peer, shaped by the object's box collider.
/// </summary>
public sealed class CaptureZones : Behaviour
{
    public const string ZoneTag = "CaptureZone";

    /// <summary>The zone entity's template.</summary>
    public SceneObject? CaptureZoneEntity;

    /// <summary>The peer whose level is watched; the match manager's own when none is set.</summary>
    public NetworkManager? NetworkManager;

    protected override void OnEnable() => GameManager.OnLoadGame += OnLoadGame;

    protected override void OnDisable() => GameManager.OnLoadGame -= OnLoadGame;

    private void OnLoadGame(GameManager manager)
    {
        NetworkManager? peer = NetworkManager ?? manager.NetworkManager;
        if (peer is not { IsServer: true } || !ReferenceEquals(peer, manager.NetworkManager))
            return;
        if (CaptureZoneEntity is null)
        {
            PlatformLog.LogError("CaptureZones has no zone template");
            return;
        }
        foreach (BoxCollider collider in SceneObject.FindObjectsOfType<BoxCollider>())
        {
            SceneObject mapObject = collider.SceneObject;
            if (!mapObject.CompareTag(ZoneTag) || mapObject.GetComponent<CaptureZone>() is not null)
                continue;
            Spawn(peer, mapObject, collider);
        }
    }

    private void Spawn(NetworkManager peer, SceneObject mapObject, BoxCollider collider)
    {
        bool team1 = true, team2 = true;
        var flagIconOffset = CaptureZone.DefaultFlagIconOffset;
        if (mapObject.GetComponent<CaptureZoneSettings>() is { } settings)
        {
            team1 = settings.Team1CanCapture;
            team2 = settings.Team2CanCapture;
            if (settings.FlagIconPosition is { } icon)
                flagIconOffset = icon.Position - mapObject.Transform.Position;
        }
        using NetworkData token = NetworkDataPooler.Main.Get();
        CaptureZone.WriteToken(token, team1, team2, flagIconOffset, mapObject, collider);
        SceneObject? zone = peer.Instantiate(CaptureZoneEntity!, mapObject.Transform.Position, mapObject.Transform.Rotation, token);
        zone?.GetComponent<CaptureZone>()?.TakeControl();
        PlatformLog.Log("Capture zone " + mapObject.Name + " created");
    }
}
