using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The Battle tab's content until the battle tab view replaces it: a battle button that joins the queue, with
/// a searching line while it waits, and a practice button for offline practice. What they start is the
/// menu's to give (<see cref="Battle"/>, <see cref="Practice"/>).
/// </summary>
public class InterimBattleTab : View
{
    public const string BattleButtonId = "Battle Button";
    public const string PracticeButtonId = "Practice Button";

    public TrapezoidBackground? BattleButton;
    public TrapezoidBackground? PracticeButton;
    public Label? StatusLabel;

    public Action? Battle { get; set; }

    public Action? Practice { get; set; }

    public override void Initialize()
    {
        base.Initialize();
        BattleButton?.Click.AddListener(BattleClicked);
        PracticeButton?.Click.AddListener(PracticeClicked);
    }

    public void BattleClicked()
    {
        UISounds.Instance?.PlayBattleSound();
        if (StatusLabel is not null)
            StatusLabel.Text.Value = Localisation._("main_battle_searching", "Searching for a match…");
        Battle?.Invoke();
    }

    public void PracticeClicked()
    {
        UISounds.Instance?.PlayBattleSound();
        Practice?.Invoke();
    }

    /// <summary>Shows what the queue says (a lost connection, a failed join); empty clears it.</summary>
    public void SetStatus(string text)
    {
        if (StatusLabel is not null)
            StatusLabel.Text.Value = text;
    }

    public static InterimBattleTab Build(Component parent)
    {
        var tab = FillView<InterimBattleTab>(parent, "Battle Tab");
        tab.BattleButton = Button(tab, BattleButtonId, new Vector2(0f, 40f), new Vector2(560f, 170f), out var battle, 72f);
        tab.BattleButton.ImageColor.Value = Color.FromBytes(232, 184, 56);
        battle.Text.Value = Localisation._("main_battle_button", "BATTLE");
        battle.FontColor.Value = Color.FromBytes(20, 24, 34);
        tab.PracticeButton = Button(tab, PracticeButtonId, new Vector2(0f, -150f), new Vector2(420f, 100f), out var practice, 44f);
        tab.PracticeButton.ImageColor.Value = MenuResources.Color(MenuResources.Blue);
        practice.Text.Value = Localisation._("main_practice_button", "PRACTICE");
        tab.StatusLabel = Label(tab, "Status", new Vector2(0f, 170f), new Vector2(1200f, 60f), 36f, MutedText);
        return tab;
    }
}
