using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The log-out popup of an older screen set: its log-out button forgets that screen set's own stored values
/// and hides the popup. It leaves the account, the backend and the stored account credentials alone.
/// </summary>
public sealed class LogOut : Behaviour
{
    /// <summary>The stored values of the older screen set.</summary>
    public static readonly string[] LegacyKeys = ["token", "userName", "SinglePlayerTopScore", "SinglePlayerLatestScore"];

    public Button? logOutButton;
    public Button? closeButton;
    public SceneObject? popup;

    private bool _subscribed;

    public void logUserOut()
    {
        PlatformLog.Log("loggin user out");
        foreach (var key in LegacyKeys)
            Preferences.DeleteKey(key);
        Preferences.Save();
        Hide();
    }

    protected override void Start()
    {
        logOutButton?.OnClick.AddListener(logUserOut);
        closeButton?.OnClick.AddListener(Hide);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // Destroyed before it ever started: nothing to take back.
        if (!_subscribed)
            return;
        logOutButton?.OnClick.RemoveListener(logUserOut);
        closeButton?.OnClick.RemoveListener(Hide);
    }

    private void Hide() => popup?.SetActive(false);
}
