using Ostrelan.Platform.DI;

namespace VeskCo.Osk.UI.Controllers;

/// <summary>Base of the screen controllers: each presenter gets its own, with the menus' sound player.</summary>
public abstract class Controller
{
    [InjectOptional]
    protected UISounds? _sounds;

    /// <summary>The tap sound of a screen's buttons.</summary>
    public void PlayBattleSound() => _sounds?.PlayBattleSound();
}
