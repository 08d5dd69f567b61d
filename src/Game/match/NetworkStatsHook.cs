using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Stats;

/// <summary>
/// Shows the network statistics overlay of its object while a match is loaded: the match manager's load-game
/// event shows it (at once when a match is already loaded), the unload-game event hides it. Main thread.
/// </summary>
public sealed class NetworkStatsHook : Behaviour
{
    private Tavrin.Network.Stats.NetworkStats? _stats;

    /// <summary>The overlay for <paramref name="manager"/> under <paramref name="parent"/>, shown while a match is loaded.</summary>
    public static Tavrin.Network.Stats.NetworkStats Create(NetworkManager manager, Transform? parent = null)
    {
        Tavrin.Network.Stats.NetworkStats stats = NetworkStatsOverlay.Create(manager, parent);
        stats.SceneObject.AddComponent<NetworkStatsHook>();
        return stats;
    }

    protected override void Awake() => _stats = GetComponent<Tavrin.Network.Stats.NetworkStats>();

    protected override void OnEnable()
    {
        GameManager.OnLoadGame -= Show;
        GameManager.OnLoadGame += Show;
        GameManager.OnUnloadGame -= Hide;
        GameManager.OnUnloadGame += Hide;
    }

    protected override void OnDisable()
    {
        GameManager.OnLoadGame -= Show;
        GameManager.OnUnloadGame -= Hide;
    }

    private void Show(GameManager manager) => _stats?.Activate();

    private void Hide(GameManager manager) => _stats?.Deactivate();
}
