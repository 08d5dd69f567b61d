/*
 * Builds the level badge, the rank badge and the XP bar as trees of views under a given parent,
 * using the makers in UIBuild. Each method creates the owning view first, hangs the parts below
 * it, and stores the views that later code needs in the owner's fields. No level, rank or progress
 * is chosen here; that is left to whoever receives the view. Sizes inside the badges are shares of
 * one size argument, so a badge scales as a whole.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>The templates of the level badge, the rank badge and the XP bar, in reference pixels.</summary>
public static class RankTemplates
{
    public static readonly Color Green = Color.FromBytes(72, 160, 84);
    public static readonly Color Grey = Color.FromBytes(96, 104, 118);
    public static readonly Color Yellow = Color.FromBytes(232, 184, 56);

    /// <summary>A round badge with the level number.</summary>
    public static PlayerLevel Level(Component parent, string id, Vector2 position, float size)
    {
        var level = View<PlayerLevel>(parent, id, position, new Vector2(size, size));
        var grey = View<Region>(level, "Gray Badge", Vector2.Zero, new Vector2(size, size));
        Image(grey.RectTransform, Grey, UIArt.Disc, raycast: false);
        // Both discs have the same place and size, so the grey one starts hidden and a fresh badge
        // shows only green.
        grey.IsActive.Value = false;
        level.GrayBadge = grey;
        var green = View<Region>(level, "Green Badge", Vector2.Zero, new Vector2(size, size));
        Image(green.RectTransform, Green, UIArt.Disc, raycast: false);
        level.GreenBadge = green;
        level.LevelLabel = Label(level, "Level Label", Vector2.Zero, new Vector2(size, size), size * 0.5f, TextColor, FontStyle.Bold);
        return level;
    }

    /// <summary>A rank badge: backgrounds grey, green and yellow; eight emblems; one to three stars.</summary>
    public static RankBadge Badge(Component parent, string id, Vector2 position, float size)
    {
        var badge = View<RankBadge>(parent, id, position, new Vector2(size, size));
        badge.BackgroundViewSwitcher = FillView<ViewSwitcher>(badge, "Background");
        // The creation order Gray, Green, Yellow fixes each background's position among the
        // switcher's children; keep it for callers that switch by number.
        foreach (var (name, colour) in new[] { ("Gray", Grey), ("Green", Green), ("Yellow", Yellow) })
            Image(FillView<Region>(badge.BackgroundViewSwitcher, name).RectTransform, colour, UIArt.Disc, raycast: false);
        badge.EmblemSwitcher = FillView<ViewSwitcher>(badge, "Emblems");
        for (int i = 0; i < RankArt.EmblemCount; i++)
        {
            // At size 100 the emblem is 62 wide and raised by 6, so it spans -25 to 37 vertically.
            // The stars span -46 to -26, just below it.
            var emblem = View<Region>(badge.EmblemSwitcher, "Emblem " + i, new Vector2(0f, size * 0.06f), new Vector2(size * 0.62f, size * 0.62f));
            Image(emblem.RectTransform, TextColor, RankArt.Emblem(i), raycast: false);
        }

        badge.StarSwitcher = FillView<ViewSwitcher>(badge, "Stars");
        // Counting starts at one, so the row with n stars is child n - 1 of the switcher.
        for (int stars = 1; stars <= 3; stars++)
        {
            var row = FillView<Region>(badge.StarSwitcher, stars + " Stars");
            for (int i = 0; i < stars; i++)
            {
                // Centres the row: at size 100, three stars sit at -20, 0 and 20, two at -10 and
                // 10. Dividing by 2f matters, as whole-number division would put two stars at 0
                // and 20.
                float x = (i - (stars - 1) / 2f) * size * 0.2f;
                var star = View<Region>(row, "Star " + i, new Vector2(x, -size * 0.36f), new Vector2(size * 0.2f, size * 0.2f));
                Image(star.RectTransform, Yellow, RankArt.Star, raycast: false);
            }
        }

        return badge;
    }

    /// <summary>The XP bar: a dark slanted background, the filled share and the label.</summary>
    public static PlayerProgressBar ProgressBar(Component parent, string id, Vector2 position, Vector2 size)
    {
        var bar = View<PlayerProgressBar>(parent, id, position, size);
        bar.Background = FillView<TrapezoidBackground>(bar, "Background");
        bar.Background.ImageColor.Value = Color.FromBytes(34, 40, 54);
        bar.ProgressBar = FillView<TrapezoidBackground>(bar, "Progress Bar");
        bar.ProgressBar.ImageColor.Value = Color.FromBytes(92, 176, 240);
        bar.NewProgressBar = FillView<TrapezoidBackground>(bar, "New Progress Bar");
        bar.NewProgressBar.ImageColor.Value = Color.FromBytes(140, 210, 250);
        // The slanted view brings its own Button, which is switched off on all three parts so that
        // the bar does not act as a control.
        foreach (var part in new View[] { bar.Background, bar.ProgressBar, bar.NewProgressBar })
            part.SceneObject.GetComponent<Button>()!.Interactable = false;
        bar.ProgressLabel = Label(bar, "Progress Label", Vector2.Zero, size, size.Y * 0.7f, TextColor);
        bar.MaxProgressText.Value = Localisation._("rank_max_progress", "MAX LEVEL");
        return bar;
    }
}
