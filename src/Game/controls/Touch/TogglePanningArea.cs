using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// Switches the panning area's touch surface off while the local soldier is scoped, so a scoped player's
/// drags reach the aim area beneath it; unscoping restores it at once.
/// </summary>
/// <remarks>Main thread, in the late update.</remarks>
public sealed class TogglePanningArea : LateBehaviour
{
    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnDestroy() => _image = null;

    public override void UpdateLate()
    {
        if (_image is null || LocalStanceTarget.Current is not { } player)
            return;
        bool open = !player.IsScoped;
        if (_image.Enabled != open)
            _image.Enabled = open;
    }
}
