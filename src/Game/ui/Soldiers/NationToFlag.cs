/*
 * Picks one of four assigned sprites by nation and puts it on the Image of the same scene object.
 * SetFlagImage fetches that image itself when none is held yet, so it does not depend on Awake
 * having run.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI.Views;

/// <summary>A nation's flag on the component's own image; no nation (or an unknown one) leaves the flag as it was.</summary>
public class NationToFlag : Behaviour
{
    public Image? RoleImage;
    public Sprite? USASprite;
    public Sprite? RussiaSprite;
    public Sprite? ChinaSprite;
    public Sprite? UKSprite;
    public Nation nation;

    protected override void Awake() => RoleImage = SceneObject.GetComponent<Image>();

    protected override void OnEnable() => RoleImage = SceneObject.GetComponent<Image>();

    protected override void OnDisable() => RoleImage = SceneObject.GetComponent<Image>();

    public void SetFlagImage(Nation flag)
    {
        RoleImage ??= SceneObject.GetComponent<Image>();
        Sprite? sprite = flag switch
        {
            Nation.USA => USASprite,
            Nation.UK => UKSprite,
            Nation.China => ChinaSprite,
            Nation.Russia => RussiaSprite,
            _ => null,
        };
        // A nation without a case and a known nation whose sprite was not assigned both arrive
        // here as null.
        if (sprite is not null && RoleImage is not null)
            RoleImage.Sprite = sprite;
    }
}
