using System.Collections;

namespace VeskCo.Osk.UI.Views;

/// <summary>The prompt to rate the app after a match, when it is due; the result title waits for it to end.</summary>
public interface IRateAppPrompt
{
    IEnumerator ShowIfNecessary(bool won);
}
