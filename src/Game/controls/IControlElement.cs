/// <summary>A laid-out on-screen control, named by its element key (such as "Joystick" or "Shoot").</summary>
public interface IControlElement
{
    string GetKey();

    /// <summary>The control's state in the stored preset.</summary>
    ControlElement.ControlState GetCurrentControlPreset();
}
