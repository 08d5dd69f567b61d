namespace VeskCo.Osk.UI.Controllers;

/// <summary>The challenge progress popup's controller.</summary>
public sealed class ChallengeProgressController : Controller
{
    public ChallengeProgressController(UISounds? sounds = null) => _sounds = sounds;
}
