/*
 * Builds the battle tab's view tree in code and wires it to BattleTabView. Build creates the
 * children, stores them in the tab's public fields, connects clicks and drags to the tab's
 * methods, and injects last, once the whole tree exists. Flag and RoleIcon make badges with a set
 * of named looks, from which the tab picks through SetState when it shows a soldier. The caller
 * must initialise the tree afterwards, because BattleTabView.Initialize links the preview's render
 * texture to the picture only if both fields are already set.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Modern.Views;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The battle tab's layout in reference pixels: the soldier's picture over the whole tab (a drag on it turns
/// him), his role, name, flag and role icon at the top left, and the battle, practice and training buttons at
/// the bottom right.
/// </summary>
public static class BattleTabTemplates
{
    public const string BattleButtonId = "Battle Button";
    public const string PracticeButtonId = "Practice Button";
    public const string TrainingButtonId = "Training Button";
    public const string SoldierImageId = "Soldier Image";

    /// <summary>
    /// Shared by the battle button and the soldier's role label, so a change here recolours both.
    /// </summary>
    public static readonly Color BattleColor = Color.FromBytes(232, 184, 56);

    /// <summary>The battle button's centre on the tab, in reference pixels.</summary>
    public static readonly Vector2 BattleButtonPosition = new(600f, -280f);

    /// <summary>Builds the tab under <paramref name="parent"/>, injected through <paramref name="container"/> when given; the caller initialises the tree.</summary>
    public static BattleTabView Build(Component parent, DiContainer? container = null)
    {
        var tab = FillView<BattleTabView>(parent, "Battle Tab");

        tab.SoldierPreview = FillView<SoldierPreview>(tab, "Soldier Preview");
        var image = FillView<TextureImage>(tab, SoldierImageId);
        // The picture must be a raycast target for the EventTrigger below to receive drags; the
        // info panel's background turns raycasts off so that it does not catch them.
        image.Image.RaycastTarget = true;
        image.SceneObject.AddComponent<EventTrigger>().Drag += tab.DragSoldierImage;
        tab.SoldierImage = image;

        var info = View<Region>(tab, "Soldier Info", new Vector2(-600f, 210f), new Vector2(640f, 280f));
        Image(info.RectTransform, Color.FromBytes(16, 22, 34, 200), raycast: false);
        tab.UnitRole = Label(info, "Unit Role", new Vector2(40f, 80f), new Vector2(520f, 90f), 72f, BattleColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        tab.CharacterName = Label(info, "Character Name", new Vector2(40f, 0f), new Vector2(520f, 60f), 44f, TextColor, alignment: TextAnchor.MiddleLeft);
        tab.NationFlag = Flag(info, new Vector2(-230f, -90f));
        tab.UnitIcon = RoleIcon(info, new Vector2(-110f, -90f));

        // Centred at (600, -280) and 520 by 150, the button spans x 340 to 860 and y -355 to -205.
        // That leaves 40 units below the practice button and 20 to the right of the training
        // button, so resizing one means checking the others.
        var battle = Button(tab, BattleButtonId, BattleButtonPosition, new Vector2(520f, 150f), out var battleLabel, 72f);
        battle.ImageColor.Value = BattleColor;
        battleLabel.Text.Value = Localisation._("menu_battle_cap", "BATTLE");
        battleLabel.FontColor.Value = Color.FromBytes(20, 24, 34);
        battle.Click.AddListener(tab.StartBattle);

        var practice = Button(tab, PracticeButtonId, new Vector2(560f, -110f), new Vector2(440f, 110f), out var practiceLabel, 48f);
        practice.ImageColor.Value = MenuResources.Color(MenuResources.Blue);
        practiceLabel.Text.Value = Localisation._("menu_practice_cap", "PRACTICE");
        // StartPractice only plays a click sound until the menu holding the tab sets
        // PracticeRequested.
        practice.Click.AddListener(tab.StartPractice);

        var training = Button(tab, TrainingButtonId, new Vector2(140f, -310f), new Vector2(360f, 100f), out var trainingLabel, 40f);
        training.ImageColor.Value = Color.FromBytes(70, 84, 108);
        trainingLabel.Text.Value = Localisation._("menu_training_cap", "TRAINING");
        training.Click.AddListener(tab.OpenTutorialPopup);

        // The soldier slides in and out in front of the preview's camera; the info waits for him to stand.
        var slider = new SceneObject("Unit Preview");
        slider.Transform.SetParent(tab.SoldierPreview.Transform, false);
        var unitPreview = slider.AddComponent<UnitPreview>();
        unitPreview.Layer = SoldierPreview.PreviewLayer;
        var spinner = OverlayTemplates.Spinner(tab, new Vector2(-80f, -40f));
        // Starts hidden; the object is handed to the UnitPreview below.
        spinner.SceneObject.SetActive(false);
        unitPreview.Spinner = spinner.SceneObject;
        unitPreview.battleScreenPreview = info.SceneObject;
        tab.SoldierPreview.Slider = unitPreview;

        // Without a container the tab's Init is not called here, so its player service stays null
        // and StartBattle logs an error and returns.
        if (container is not null)
        {
            // Inactive objects are included because the spinner has already been switched off
            // above.
            foreach (var view in tab.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
                container.Inject(view);
            container.Inject(unitPreview);
        }
        return tab;
    }

    public static StateBadge Flag(Component parent, Vector2 position)
    {
        var flag = View<StateBadge>(parent, "Nation Flag", position, new Vector2(150f, 90f));
        var stripes = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Offsets run 30, 0, -30 from the top down, so three stripes 30 high exactly fill the
            // 90-high flag.
            var stripe = Box(flag, "Stripe " + i, new Vector2(0f, 30f - i * 30f), new Vector2(150f, 30f));
            stripes[i] = Image(stripe, Color.White, raycast: false);
        }
        flag.Stripes = stripes;
        flag.Caption = Label(flag, "Nation", Vector2.Zero, new Vector2(150f, 90f), 30f, Color.White, FontStyle.Bold);
        Color red = Color.FromBytes(190, 40, 46), blue = Color.FromBytes(36, 58, 128), white = Color.FromBytes(238, 238, 238);
        // The first argument is the state name, which has to match what EnumsHelper.NationToString
        // yields, since the tab passes that text to SetState.
        flag.DefineLook("USA", "USA", blue, white, red);
        flag.DefineLook("UK", "UK", blue, red, blue);
        flag.DefineLook("China", "CHINA", red, Color.FromBytes(210, 52, 40), red);
        flag.DefineLook("Russia", "RUSSIA", white, blue, red);
        return flag;
    }

    public static StateBadge RoleIcon(Component parent, Vector2 position)
    {
        var icon = View<StateBadge>(parent, "Unit Icon", position, new Vector2(90f, 90f));
        // A single disc stands in the stripes array, so each look below gives just one colour.
        icon.Stripes = [Image(Fill(icon, "Disc"), Color.White, UIArt.Disc, raycast: false)];
        icon.Caption = Label(icon, "Role", Vector2.Zero, new Vector2(90f, 90f), 40f, Color.FromBytes(20, 24, 34), FontStyle.Bold);
        // These names are matched against EnumsHelper.RoleToString called without capitalized,
        // unlike the role label's text.
        icon.DefineLook("Rifle", "R", Color.FromBytes(120, 190, 110));
        icon.DefineLook("Rezava", "Z", Color.FromBytes(220, 170, 80));
        icon.DefineLook("Scout", "S", Color.FromBytes(110, 170, 220));
        return icon;
    }
}
