/*
 * Shows a notice object when a position sync of a player starts and hides it when the sync
 * completes, driven by two static PlayerBehaviour events.
 */
using Ostrelan.Platform;

/// <summary>The notice shown while the server puts the local player back where it has him.</summary>
public sealed class UISyncWarning : Behaviour
{
    public SceneObject? _warningUIWrapper;

    /// <summary>
    /// Keeps the subscriptions paired: static events would otherwise hold this object or call it
    /// twice.
    /// </summary>
    private bool _listening;

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        PlayerBehaviour.OnSyncPosition += OnSyncPosition;
        PlayerBehaviour.PositionSynced += OnPositionSynced;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        PlayerBehaviour.OnSyncPosition -= OnSyncPosition;
        PlayerBehaviour.PositionSynced -= OnPositionSynced;
    }

    /// <summary>
    /// Does nothing if no wrapper is assigned.
    /// </summary>
    private void OnSyncPosition(PlayerBehaviour player) => _warningUIWrapper?.SetActive(true);

    private void OnPositionSynced(PlayerBehaviour player) => _warningUIWrapper?.SetActive(false);
}
