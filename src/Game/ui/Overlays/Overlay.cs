using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Interfaces;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A full-screen view over the screens (a popup, a toast, a blocking wait): hidden until code shows it, one
/// open at a time under its <see cref="OverlayManager"/>, on the view stack while shown, closed by the back
/// key unless <see cref="BlocksBackEvent"/>. Its waits run on its own object, so hiding it ends them.
/// </summary>
public class Overlay : View, IBackButtonHandler
{
    public readonly ViewField<bool> BlocksBackEvent = new(false);

    /// <summary>The blurred backdrop, a child set by the template; null for none.</summary>
    public BlurBackground? BlurBackgroundImage;

    /// <summary>Set while a closing sequence runs.</summary>
    public bool IsClosing;

    /// <summary>The overlay's alpha (of everything in it).</summary>
    public float Alpha
    {
        get => this.GetAlpha();
        set => this.SetAlpha(value);
    }

    /// <summary>Makes this the open overlay (hiding the one open before) and shows it.</summary>
    public void ShowInternal()
    {
        var manager = OverlayManager.Instance;
        manager?.OverlayShowing(this);
        IsActive.Value = true;
        // A displaced overlay's answer goes out once this one is up, so what it opens in turn wins.
        manager?.RunDisplacedActions();
    }

    /// <summary>Hides the overlay at once, without animation.</summary>
    public virtual void Hide()
    {
        IsActive.Value = false;
        if (BlurBackgroundImage is not null && !BlurBackgroundImage.IsDestroyed)
        {
            BlurBackgroundImage.FadeOut(0f);
            BlurBackgroundImage.TurnOffBlurTexture();
        }

        IsClosing = false;
    }

    /// <summary>The back key: closes the overlay unless it blocks the key.</summary>
    public virtual void HandleBackEvent()
    {
        if (!BlocksBackEvent.Value)
            Hide();
    }

    /// <summary>Hook: the overlay's component was enabled (named apart from the component's own enabled flag).</summary>
    public virtual void OverlayEnabled()
    {
    }

    /// <summary>Hook: the overlay's component was disabled.</summary>
    public virtual void OverlayDisabled()
    {
    }

    /// <summary>
    /// What a caller waiting on this overlay must still hear when another overlay pushes it aside (the answer of
    /// a dismissed popup, the failure of a wait); taken once. Null when nobody waits.
    /// </summary>
    protected internal virtual Action? TakeDisplacedAction() => null;

    /// <summary>
    /// A popup still awaiting its answer when another overlay pushes it aside: what shows it again as it was, texts
    /// and actions intact, once nothing else is open. Null for overlays that are not brought back (toasts, waits).
    /// </summary>
    protected internal virtual Action? TakeResume() => null;

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        AddToStack.Value = true;
        BlocksBackEvent.Value = false;
        Hide();
    }

    public override void Initialize()
    {
        base.Initialize();
        IsClosing = false;
    }

    public override void IsActiveChanged()
    {
        if (!IsActive.Value)
            OverlayManager.Instance?.OverlayHidden(this);
        base.IsActiveChanged();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OverlayEnabled();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        OverlayDisabled();
    }
}
