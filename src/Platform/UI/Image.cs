namespace Ostrelan.Platform.UI;

/// <summary>
/// An image of the UI with a tint and a fill amount (the drawn share, 0 to 1, for radial and bar fills).
/// Every change marks the image for a rebuild; <see cref="Revision"/> counts those changes.
/// </summary>
public class Image : Behaviour
{
    private Color _color = Color.White;
    private float _fillAmount = 1f;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color.Equals(value))
                return;
            _color = value;
            Revision++;
        }
    }

    /// <summary>Clamped to 0..1; NaN reads as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == _fillAmount)
                return;
            _fillAmount = clamped;
            Revision++;
        }
    }

    /// <summary>Grows by one with each change that needs a rebuild.</summary>
    public int Revision { get; private set; }
}
