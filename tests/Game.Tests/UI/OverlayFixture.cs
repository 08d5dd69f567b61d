/*
 * Gives the overlay tests a ready OverlayManager, short accessors for its overlays, and two
 * recorders: Calls for actions and SoundCount for sounds.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The menus' overlays built from their templates, with a sound player that counts its sounds.</summary>
public abstract class OverlayTest : GameTest
{
    protected readonly List<string> Calls = new();
    protected readonly OverlayManager Manager;
    protected readonly UISounds Sounds;
    protected int SoundCount;

    protected OverlayTest()
    {
        Sounds = new SceneObject("Sounds").AddComponent<UISounds>();
        Sounds.Played += _ => SoundCount++;
        var container = new DiContainer();
        container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        // The sounds are bound before this call because the templates are built with the
        // container; the Frame after it lets the new overlays start up.
        Manager = OverlayTemplates.Build(container);
        Frame();
    }

    protected InfoPopupModern Info => Manager.GetOverlay<InfoPopupModern>()!;

    protected YesOrNoPopup YesNo => Manager.GetOverlay<YesOrNoPopup>()!;

    protected ToastPopup ToastPopup => Manager.GetOverlay<ToastPopup>()!;

    protected LoadingIndicatorOverlay Loading => Manager.GetOverlay<LoadingIndicatorOverlay>()!;

    /// <summary>
    /// Returns a callback that adds the given name to Calls, so a test can check which actions ran,
    /// in what order and how often.
    /// </summary>
    protected Action Record(string call) => () => Calls.Add(call);

    protected static void Seconds(float seconds) => EngineLoop.RunFor(seconds);

    protected IEnumerable<Overlay> ActiveOverlays => Manager.Overlays.Where(o => o.IsActive.Value);
}
