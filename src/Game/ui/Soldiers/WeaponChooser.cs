using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

namespace VeskCo.Osk.UI.Views;

/// <summary>One button of a group of weapon choices: of all enabled choosers, the chosen one's name is red, the others yellow.</summary>
public class WeaponChooser : Behaviour
{
    public delegate void WeaponChoosedEnvent(WeaponChooser chooser);

    public static readonly Color ChosenColour = new(1f, 0f, 0f, 1f);
    public static readonly Color OtherColour = new(1f, 0.9216f, 0.0157f, 1f);

    // The choosers of a run share one list of listeners, kept in the game session.
    private sealed class Listeners
    {
        public WeaponChoosedEnvent? Choose;
        public WeaponChoosedEnvent? Reload;
    }

    private static Listeners S => GameSession.Of<Listeners>();

    public static event WeaponChoosedEnvent? OnChooseWeapon
    {
        add => S.Choose += value;
        remove => S.Choose -= value;
    }

    public static event WeaponChoosedEnvent? OnRelaodUnits
    {
        add => S.Reload += value;
        remove => S.Reload -= value;
    }

    public int weaponIndex;
    public bool isActive;
    public Text? weaponName;

    protected override void OnEnable() => OnChooseWeapon += OnChoice;

    protected override void OnDisable() => OnChooseWeapon -= OnChoice;

    public void ActiveWeapon() => S.Choose?.Invoke(this);

    public void ReloadUnits() => S.Reload?.Invoke(this);

    public void OnChoice(WeaponChooser chosen)
    {
        isActive = ReferenceEquals(chosen, this);
        if (weaponName is not null)
            weaponName.Color = isActive ? ChosenColour : OtherColour;
    }
}
