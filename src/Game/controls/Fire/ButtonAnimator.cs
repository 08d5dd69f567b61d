using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>Tints and turns a button's icon between its idle and pressed looks.</summary>
public sealed class ButtonAnimator : Behaviour
{
    public Image? Icon;

    public Color IdleColor = Color.White;

    public Color PressedColor = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>Degrees about the screen's normal.</summary>
    public float IdleRotation;

    public float PressedRotation;

    protected override void OnEnable()
    {
        Icon = GetComponent<Image>();
        if (Icon is not null)
            Icon.Color = IdleColor;
    }

    /// <summary>The pressed look when active, the idle one otherwise; the rotation is absolute.</summary>
    public void Activate(bool active)
    {
        if (Icon is null)
            return;
        Icon.Color = active ? PressedColor : IdleColor;
        Icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (active ? PressedRotation : IdleRotation) * (MathF.PI / 180f));
    }
}
