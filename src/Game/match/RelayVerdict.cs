/// <summary>What the server does with a received team message.</summary>
public enum RelayVerdict
{
    Relay = 0,
    UnknownMessage = 1,
    NoSender = 2,
    ForgedSender = 3,
}
