using Ostrelan.Platform.UI;

/// <summary>A text field that can put its keyboard away: the on-screen one when it opened one, else the keyboard focus.</summary>
public class CustomInputFieldComponent : InputField
{
    public void SetKeyboardInactive()
    {
        if (Keyboard is { } keyboard)
        {
            keyboard.Active = false;
            return;
        }

        // A physical keyboard types here: dropping the focus is how its typing stops.
        DeactivateInputField();
    }
}
