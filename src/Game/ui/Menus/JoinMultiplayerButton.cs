using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>The older menu's multiplayer button; the scene must name it.</summary>
public sealed class JoinMultiplayerButton : Behaviour
{
    public const string MissingButtonError = "Missing reference to MultiplayerButton";

    public Button? MultiplayerButton;

    protected override void Awake()
    {
        if (MultiplayerButton is null)
            PlatformLog.LogError(MissingButtonError, this);
    }
}
