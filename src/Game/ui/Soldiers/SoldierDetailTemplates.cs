/*
 * Builds the soldier-detail screen in code as an inactive-by-design template whose copies are
 * shown. Template creates the root and its presenter, then makes each element with Child, dresses
 * it through Image or Text and stores the result in a presenter field, so the presenter needs no
 * search by name. Rating does the same for one row of stars and hands the row's images to a
 * StarRatingView. Texts that depend on the soldier start empty and are left for the presenter's
 * side to fill.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The soldier-detail screen's template in reference pixels: the portrait at the left; at the right the
/// name, the flag, the class and the ability with their icons, the flavour text, the three star ratings
/// (fitness, aim, weapon) and at the bottom the select button or the unlock message.
/// </summary>
public static class SoldierDetailTemplates
{
    public const string SelectButtonId = "Select Button";
    public const string LockMessageId = "Lock Message";
    /// <summary>
    /// Discs per rating row. With the 70 pixel step in Rating, five end at 220 + 25 = 245 from the
    /// row's centre, inside its half width of 450; a larger count has to be checked against that.
    /// </summary>
    public const int Stars = 5;

    public static SceneObject Template()
    {
        var template = SceneObject.CreateTemplate("Soldier Detail");
        var rect = template.AddComponent<RectTransform>();
        rect.FillParent();
        var presenter = template.AddComponent<SoldierDetailScreenPresenter>();

        // Frame and portrait share a centre, and the frame is created first so that the portrait
        // lies over it. The sizes leave (560 - 540) / 2 = 10 pixels of edge showing on each side.
        var frame = Child(template, "Portrait Frame", new Vector2(-520f, 20f), new Vector2(560f, 560f));
        Image(frame, PanelEdge, raycast: false);
        var portrait = Child(template, "Soldier Image", new Vector2(-520f, 20f), new Vector2(540f, 540f));
        presenter._soldierImage = Image(portrait, Color.White, raycast: false);
        presenter._soldierImage.PreserveAspect = true;

        // Centre of the right column. A 900 wide element spans 330 - 450 = -120 to 780, which
        // clears the portrait frame's right edge at -520 + 280 = -240.
        const float x = 330f;
        presenter._soldierNameText = Text(Child(template, "Soldier Name", new Vector2(x, 260f), new Vector2(900f, 90f)), string.Empty, 64f, TextColor,
            FontStyle.Bold, TextAnchor.MiddleLeft);

        var flag = Child(template, "Nation Flag", new Vector2(x - 390f, 170f), new Vector2(120f, 72f));
        // Stripe centres come out at 24, 0 and -24, so three 24 pixel stripes fill the 72 pixel
        // flag without gaps. Index 0 is the top one, the same order SoldierLooks.FlagStripes uses
        // for its colours.
        var stripes = new Image[3];
        for (int i = 0; i < 3; i++)
            stripes[i] = Image(Child(flag.SceneObject, "Stripe " + i, new Vector2(0f, 24f - i * 24f), new Vector2(120f, 24f)), Color.White, raycast: false);
        presenter._nationStripes = stripes;
        // Created after the stripes and as large as the whole flag, so the caption is centred over
        // them.
        presenter._nationText = Text(Child(flag.SceneObject, "Nation", Vector2.Zero, new Vector2(120f, 72f)), string.Empty, 26f, Color.White, FontStyle.Bold);

        var classIcon = Child(template, "Class Icon", new Vector2(x - 230f, 170f), new Vector2(72f, 72f));
        // The Image has to sit on the same scene object as the RoleView, which finds it with
        // GetComponent. The rifle disc is only the starting picture; SetRole keeps it when the
        // role is unknown.
        Image(classIcon, Color.White, SoldierLooks.RoleSprite(Enums.Role.Rifle), raycast: false);
        presenter._classIcon = classIcon.SceneObject.AddComponent<RoleView>();
        presenter._classIcon._riflemanSprite = SoldierLooks.RoleSprite(Enums.Role.Rifle);
        presenter._classIcon._rezavaSprite = SoldierLooks.RoleSprite(Enums.Role.Rezava);
        presenter._classIcon._scoutSprite = SoldierLooks.RoleSprite(Enums.Role.Scout);
        // The role sprites are plain coloured discs, so a dark letter on top tells the roles apart
        // by more than colour.
        presenter._classIconText = Text(Child(classIcon.SceneObject, "Letter", Vector2.Zero, new Vector2(72f, 72f)), string.Empty, 34f,
            Color.FromBytes(20, 24, 34), FontStyle.Bold);
        presenter._classText = Text(Child(template, "Class", new Vector2(x - 70f, 170f), new Vector2(220f, 72f)), string.Empty, 36f, TextColor,
            alignment: TextAnchor.MiddleLeft);

        presenter._abilityIcon = Image(Child(template, "Ability Icon", new Vector2(x + 110f, 170f), new Vector2(72f, 72f)), Color.White, raycast: false);
        presenter._abilityIcon.PreserveAspect = true;
        presenter._abilityText = Text(Child(template, "Ability", new Vector2(x + 270f, 170f), new Vector2(220f, 72f)), string.Empty, 36f, TextColor,
            alignment: TextAnchor.MiddleLeft);

        presenter._flavourText = Text(Child(template, "Flavour Text", new Vector2(x, 40f), new Vector2(900f, 150f)), string.Empty, 32f, MutedText,
            alignment: TextAnchor.UpperLeft);

        // The titles are looked up while the template is being built, not when the screen is
        // shown. The rows sit 70 pixels apart and are 60 high, which leaves 10 pixels between
        // them.
        presenter._fitnessRating = Rating(template, "Fitness", Localisation._("soldier_details_fitness", "FITNESS"), new Vector2(x, -90f));
        presenter._aimRating = Rating(template, "Aim", Localisation._("soldier_details_aim", "AIM"), new Vector2(x, -160f));
        presenter._weaponRating = Rating(template, "Weapon", Localisation._("soldier_details_weapon", "WEAPON"), new Vector2(x, -230f));

        // Select spans 320 to 740 and buy spans -90 to 270, so both fit side by side with 50
        // pixels between them. The lock message below covers -120 to 780 at the same height and
        // would overlap either button if shown together with it.
        var select = Child(template, SelectButtonId, new Vector2(x + 200f, -350f), new Vector2(420f, 110f));
        Image(select, MenuResources.Color(MenuResources.Green));
        presenter._selectButton = select.SceneObject;
        presenter._selectButtonText = Text(Child(select.SceneObject, "Label", Vector2.Zero, new Vector2(420f, 110f)), "SELECT", 48f, Color.White, FontStyle.Bold);

        var buy = Child(template, "Buy Button", new Vector2(x - 240f, -350f), new Vector2(360f, 110f));
        Image(buy, MenuResources.Color(MenuResources.Blue));
        presenter._buyButton = buy.SceneObject;
        presenter._buyButtonText = Text(Child(buy.SceneObject, "Label", Vector2.Zero, new Vector2(360f, 110f)), "BUY", 44f, Color.White, FontStyle.Bold);

        var locked = Child(template, LockMessageId, new Vector2(x, -350f), new Vector2(900f, 100f));
        Image(locked, Color.FromBytes(0, 0, 0, 140), raycast: false);
        presenter._lockMessage = locked.SceneObject;
        presenter._lockMessageText = Text(Child(locked.SceneObject, "Text", Vector2.Zero, new Vector2(880f, 100f)), string.Empty, 40f,
            SoldierTabTemplates.Selected, FontStyle.Bold);

        // A new copy offers no action until one of these is activated through the scene objects
        // stored in the presenter.
        select.SceneObject.SetActive(false);
        buy.SceneObject.SetActive(false);
        locked.SceneObject.SetActive(false);
        return template;
    }

    /// <summary>
    /// Builds a title and a row of stars, each a dark disc with a fillable one at the same spot.
    /// The images go into the view from left to right, so index 0 is the first star to fill.
    /// </summary>
    private static StarRatingView Rating(SceneObject template, string id, string title, Vector2 position)
    {
        var row = Child(template, id + " Rating", position, new Vector2(900f, 60f));
        Text(Child(row.SceneObject, "Title", new Vector2(-300f, 0f), new Vector2(300f, 60f)), title, 34f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        var view = row.SceneObject.AddComponent<StarRatingView>();
        var stars = new Image[Stars];
        for (int i = 0; i < Stars; i++)
        {
            // Centres run -60, 10, 80, 150, 220; the 50 pixel discs therefore stand 20 pixels
            // apart, and the first begins at -85, right of the title's box, which ends at -150.
            var at = new Vector2(-60f + i * 70f, 0f);
            Image(Child(row.SceneObject, "Star Back " + i, at, new Vector2(50f, 50f)), Color.FromBytes(50, 60, 80), UIArt.Disc, raycast: false);
            var fill = Image(Child(row.SceneObject, "Star " + i, at, new Vector2(50f, 50f)), SoldierTabTemplates.Selected, UIArt.Disc, raycast: false);
            // A horizontal fill from the left allows parts of a star: an amount of 0.5 covers the
            // left half and leaves the dark disc visible on the right. Zero starts the star empty.
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = FillOrigin.Left;
            fill.FillAmount = 0f;
            stars[i] = fill;
        }

        view._stars = stars;
        return view;
    }

    // Children of a template are templates too, so the copy alone comes to life.
    private static RectTransform Child(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = child.AddComponent<RectTransform>();
        // With both anchors and the pivot on one point, the position is an offset from the
        // parent's centre and SizeDelta is the element's real size. Spread anchors would add the
        // parent's span to it and break the numbers above.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Centre;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
