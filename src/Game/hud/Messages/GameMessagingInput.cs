using Ostrelan.Platform;

/// <summary>One message button of the wheel: a click sends its message to the team.</summary>
public sealed class GameMessagingInput : Behaviour
{
    public GameMessage Message;

    public void SendGameMessage()
    {
        if (Message == GameMessage.Empty)
            PlatformLog.LogError("GameMessage not set");
        if (GameMessenger.Instance is not { } messenger)
        {
            PlatformLog.LogError("no game messenger network instance");
            return;
        }
        messenger.SendTeamMessage(Message);
    }
}
