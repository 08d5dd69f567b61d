/*
 * Builds the scene objects of the soldiers tab in code and wires them to their views; it holds no
 * soldier data itself. Build makes the masked, sideways scroll list and hands Item to the tab as
 * its CreateItem factory. The tab calls that factory when it first shows with its list prepared,
 * then names, places and initialises each card before giving it a model. Item makes every card
 * with all its optional regions and files them in Marks under the flag that governs each.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The soldiers tab's layout in reference pixels: a sideways list of cards over the tab, each with the
/// soldier's picture, name, flag and role icon, and its marks: selected, new, locked or the rank that unlocks
/// him; the last card is the teaser of soldiers to come.
/// </summary>
public static class SoldierTabTemplates
{
    /// <summary>
    /// The tab appends the soldier's CharacterType to this to name his entry. The teaser's name
    /// starts with it too, so a search by prefix alone also finds the teaser.
    /// </summary>
    public const string EntryPrefix = "Soldier Entry ";
    public const string TeaserId = "Soldier Entry Teaser";

    /// <summary>
    /// Also the tab's fallback width when it has no TemplateItem, so changing it moves the cards
    /// and the scroll positions: with a 60 margin and 30 spacing, card 2 is centred at 60 + 2 × 350
    /// + 160 = 920.
    /// </summary>
    public static readonly Vector2 ItemSize = new(320f, 600f);
    public static readonly Color Card = Color.FromBytes(28, 36, 52, 240);
    public static readonly Color Selected = Color.FromBytes(232, 184, 56);

    public static SoldierTabView Build(Component parent)
    {
        var tab = FillView<SoldierTabView>(parent, "Soldier Tab");
        var list = Fill(tab, "Soldier List");
        Image(list, Color.Clear);
        list.SceneObject.AddComponent<RectMask2D>();
        var scroll = list.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Elastic;
        var content = RectTransform.Create("Content", list.Transform);
        // Pinned to the left edge and stretched over the height, so SizeDelta.X is the real width
        // and a Y of 0 means as tall as the list. The 1920 is only a start value: the tab sets the
        // width from its number of entries.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(1920f, 0f);
        scroll.Content = content;
        tab.SoldierList = scroll;
        tab.ListContent = content;
        tab.CreateItem = parentRect => Item(parentRect);
        return tab;
    }

    /// <summary>One card; the tab places it and gives it its model.</summary>
    public static SoldierListItem Item(Component parent)
    {
        var item = View<SoldierListItem>(parent, "Soldier Entry", Vector2.Zero, ItemSize);
        var background = View<StateBadge>(item, "Background", Vector2.Zero, ItemSize);
        background.Stripes = [Image(background.RectTransform, Card)];
        background.DefineLook(Ostrelan.Platform.Views.View.DefaultState, string.Empty, Card);
        background.DefineLook(SoldierListItem.SelectedState, string.Empty, Selected);
        // 12 smaller both ways and made after the background, so a rim of 6 stays visible around
        // it; that rim shows the selected colour.
        var inner = Box(item, "Body", Vector2.Zero, ItemSize - new Vector2(12f, 12f));
        Image(inner, Color.FromBytes(22, 28, 42), raycast: false);
        item.Background = background;

        var picture = View<Region>(item, "Soldier Image", new Vector2(0f, 110f), new Vector2(280f, 280f));
        var image = Image(picture.RectTransform, Color.White, raycast: false);
        image.PreserveAspect = true;
        item.SoldierImage = picture;

        var info = View<Region>(item, "Soldier Info", new Vector2(0f, -170f), new Vector2(300f, 220f));
        item.UnitName = Label(info, "Unit Name", new Vector2(0f, 60f), new Vector2(300f, 80f), 32f, TextColor, FontStyle.Bold);
        item.UnitName.TextComponent.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var flag = BattleTabTemplates.Flag(info, new Vector2(-60f, -40f));
        flag.RectTransform.SizeDelta = new Vector2(120f, 72f);
        item.NationFlag = flag;
        var icon = BattleTabTemplates.RoleIcon(info, new Vector2(80f, -40f));
        icon.RectTransform.SizeDelta = new Vector2(72f, 72f);
        item.UnitIcon = icon;
        // The name, flag and role icon are children of this region, so the one mark hides or shows
        // all three.
        item.Marks[nameof(SoldierListItem.IsSoldierInfoActive)] = info;

        var selected = Label(item, "Selected Message", new Vector2(0f, -265f), new Vector2(300f, 50f), 30f, Selected, FontStyle.Bold);
        selected.Text.Value = Localisation._("soldier_list_selected", "SELECTED");
        item.Marks[nameof(SoldierListItem.IsSelectedMessageActive)] = selected;

        var badge = View<Region>(item, "New Badge", new Vector2(110f, 265f), new Vector2(110f, 50f));
        Image(badge.RectTransform, MenuResources.Color(MenuResources.Red), raycast: false);
        Label(badge, "New", Vector2.Zero, new Vector2(110f, 50f), 28f, Color.White, FontStyle.Bold).Text.Value =
            Localisation._("soldier_list_new", "NEW");
        item.Marks[nameof(SoldierListItem.IsSoldierNew)] = badge;

        // Same place and size as the picture and made after it, so the translucent black darkens
        // the soldier.
        var locked = View<Region>(item, "Lock", new Vector2(0f, 110f), new Vector2(280f, 280f));
        Image(locked.RectTransform, Color.FromBytes(0, 0, 0, 150), raycast: false);
        Label(locked, "Locked", new Vector2(0f, 40f), new Vector2(280f, 60f), 36f, TextColor, FontStyle.Bold).Text.Value =
            Localisation._("soldier_list_locked", "LOCKED");
        item.Marks[nameof(SoldierListItem.IsSoldierLocked)] = locked;

        // A child of the lock, so it shows only while the lock does; its offset counts from the
        // lock's centre.
        var byLevel = View<Region>(locked, "Level Requirement", new Vector2(0f, -30f), new Vector2(280f, 60f));
        Label(byLevel, "Rank", new Vector2(-40f, 0f), new Vector2(160f, 60f), 30f, MutedText, FontStyle.Bold).Text.Value =
            Localisation._("soldier_list_rank", "RANK");
        item.UnitLevelRequirement = Label(byLevel, "Unit Level Requirement", new Vector2(70f, 0f), new Vector2(80f, 60f), 40f, Selected, FontStyle.Bold);
        item.Marks[nameof(SoldierListItem.IsSoldierLockedByLevel)] = byLevel;

        // Shares its centre with the soldier info, so the two would overlap if both were on.
        var soon = Label(item, "Coming Soon", new Vector2(0f, -170f), new Vector2(300f, 120f), 36f, MutedText, FontStyle.Bold);
        soon.Text.Value = Localisation._("soldier_list_coming_soon", "MORE SOLDIERS COMING SOON");
        soon.TextComponent.HorizontalOverflow = HorizontalWrapMode.Wrap;
        item.Marks[nameof(SoldierListItem.IsComingSoonMessageActive)] = soon;

        // Every mark starts hidden. A region added to Marks below this loop would miss it.
        foreach (var mark in item.Marks.Values)
            mark.IsActive.Value = false;

        Image(item.RectTransform, Color.Clear);
        var trigger = item.SceneObject.AddComponent<EventTrigger>();
        trigger.PointerClick += _ => item.ItemClicked();
        // The card's trigger receives drags as well as clicks, so they go to the item, which the
        // tab gives the ScrollRect as its List.
        trigger.BeginDrag += item.ItemBeginDrag;
        trigger.Drag += item.ItemDrag;
        trigger.EndDrag += item.ItemEndDrag;
        return item;
    }
}
