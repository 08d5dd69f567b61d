using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI.Views;

/// <summary>A soldier's role icon: one sprite per role on an image; subclasses decide when the role changes.</summary>
public class RoleView : Behaviour
{
    public Image? _roleImage;
    public Sprite? _riflemanSprite;
    public Sprite? _rezavaSprite;
    public Sprite? _scoutSprite;

    protected override void Awake() => _roleImage ??= SceneObject.GetComponent<Image>();

    /// <summary>Shows the role's sprite; an unknown role keeps the current one. The image is enabled either way.</summary>
    public void SetRole(Role role)
    {
        _roleImage ??= SceneObject.GetComponent<Image>();
        if (_roleImage is null)
            return;
        Sprite? sprite = role switch
        {
            Role.Rifle => _riflemanSprite,
            Role.Rezava => _rezavaSprite,
            Role.Scout => _scoutSprite,
            _ => _roleImage.Sprite,
        };
        _roleImage.Sprite = sprite;
        _roleImage.Enabled = true;
    }
}
