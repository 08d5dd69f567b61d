/// <summary>Shows the player a short message (the interface's toast); gameplay parts that must tell the player something take it.</summary>
public interface IShortToast
{
    void ShowShort(string message);
}
