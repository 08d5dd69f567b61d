/*
 * Shows a popup naming a newly unlocked soldier and reports when the player dismisses it. Build
 * creates the popup hidden, Init subscribes Show to the unlock signal, and Initialize connects the
 * OK button to Close. Visibility is held in IsActive, which Show sets and Close clears before
 * firing the closed signal.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Models;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The soldier-unlocked celebration, until the soldier screens bring their own: the new soldier's name over the
/// menu; OK hides it and tells the main screen, which opens the Soldiers tab.
/// </summary>
public class SoldierUnlockedCelebration : View
{
    public Label? SoldierName;
    public TrapezoidBackground? OkButton;

    private ShowCharacterUnlockedPopUpSignal? _show;
    private CloseSoldierUnlockedCelebrationSignal? _closed;

    /// <summary>
    /// Both signals are optional: without the first the popup opens only by a direct call to Show,
    /// without the second Close just hides it.
    /// </summary>
    [Inject]
    public void Init([InjectOptional] ShowCharacterUnlockedPopUpSignal? show, [InjectOptional] CloseSoldierUnlockedCelebrationSignal? closed)
    {
        _show = show;
        _closed = closed;
        _show?.ListenTry(Show);
    }

    public override void Initialize()
    {
        base.Initialize();
        OkButton?.Click.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        // Must name the same handler as Init, or the signal would keep calling a destroyed view.
        _show?.UnlistenTry(Show);
        base.OnDestroy();
    }

    /// <summary>
    /// A call while the popup is open replaces the name; nothing is queued.
    /// </summary>
    public void Show(PlayerCharacterData character)
    {
        if (SoldierName is not null)
            SoldierName.Text.Value = character.CharacterName.ToUpperInvariant();
        IsActive.Value = true;
    }

    public void Close()
    {
        // A repeated click on an already hidden popup neither plays the sound nor fires the signal
        // again.
        if (!IsActive.Value)
            return;
        UISounds.Instance?.PlayBattleSound();
        IsActive.Value = false;
        _closed?.Fire();
    }

    public static SoldierUnlockedCelebration Build(Component parent)
    {
        var celebration = FillView<SoldierUnlockedCelebration>(parent, "Celebration Popup");
        Image(celebration.RectTransform, new Color(0f, 0f, 0f, 0.7f));
        var panel = PanelView(celebration, "Panel", new Vector2(1000f, 560f), RankTemplates.Yellow);
        Label(panel, "Title", new Vector2(0f, 180f), new Vector2(900f, 100f), 60f, TextColor, FontStyle.Bold).Text.Value =
            Localisation._("soldier_unlocked_title", "NEW SOLDIER UNLOCKED");
        celebration.SoldierName = Label(panel, "Soldier Name", new Vector2(0f, 40f), new Vector2(900f, 90f), 52f, RankTemplates.Yellow, FontStyle.Bold);
        // Initialize adds the click listener only if this field is set by then.
        celebration.OkButton = Button(panel, "Ok Button", new Vector2(0f, -180f), new Vector2(380f, 110f), out var ok);
        celebration.OkButton.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        ok.Text.Value = Localisation._("ok", "OK");
        celebration.IsActive.Value = false;
        return celebration;
    }
}
