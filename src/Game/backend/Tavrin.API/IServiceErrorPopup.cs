namespace Tavrin.API;

/// <summary>Shows a callback-style request's service error to the player; unbound, the error is logged instead.</summary>
public interface IServiceErrorPopup
{
    void Show(string title, string message);
}
