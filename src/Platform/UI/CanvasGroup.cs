namespace Ostrelan.Platform.UI;

/// <summary>
/// Fades and gates a subtree of the UI: its alpha multiplies the subtree's, and it can stop input.
/// Every change of alpha marks the subtree for a rebuild; <see cref="Revision"/> counts those changes.
/// </summary>
public class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Clamped to 0..1; NaN reads as 0.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == _alpha)
                return;
            _alpha = clamped;
            Revision++;
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public int Revision { get; private set; }
}
