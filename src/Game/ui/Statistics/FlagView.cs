/*
 * Maps a nation to one of four assigned sprites and puts it on an image.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI.Views;

/// <summary>A nation's flag.</summary>
public class FlagView : Behaviour
{
    public Image? _flagImage;
    public Sprite? _usaSprite;
    public Sprite? _ukSprite;
    public Sprite? _chinaSprite;
    public Sprite? _russiaSprite;

    /// <summary>
    /// An image assigned beforehand wins; the component's own object is searched only when the
    /// field is null.
    /// </summary>
    protected override void Awake() => _flagImage ??= SceneObject.GetComponent<Image>();

    public void SetFlagImage(Nation nation)
    {
        // Any nation without an arm here, None included, throws, so callers must filter first.
        Sprite? sprite = nation switch
        {
            Nation.USA => _usaSprite,
            Nation.UK => _ukSprite,
            Nation.China => _chinaSprite,
            Nation.Russia => _russiaSprite,
            _ => throw new ArgumentOutOfRangeException(nameof(nation), nation, "No flag for this nation."),
        };
        if (_flagImage is not null)
            _flagImage.Sprite = sprite;
    }
}
