using Tavrin.API;

namespace VeskCo.DI;

/// <summary>A service error as the client's modal question, with OK and CLOSE.</summary>
public sealed class ModalServiceErrorPopup : IServiceErrorPopup
{
    public void Show(string title, string message) => ModalPopup.Show(title, message, rightButton: "OK", leftButton: "CLOSE");
}
