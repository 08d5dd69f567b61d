/*
 * Exercises the soldier screen's widgets by building bare scene objects, calling one entry point
 * and reading back sprites, colours or events. The role, flag and experience tests work on a lone
 * component, while the weapon choosers and nation toggles are tested as groups because they
 * influence their neighbours. WeaponChooser and UnitsScreenNationToggle raise static events, and
 * the unit table behind LoadUnits is shared as well, so a test that subscribes or loads has to
 * undo it before it ends. Otherwise a later test would still see the handlers or units.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;
using static Ostrelan.Game.Tests.UI.Soldiers.SoldierData;

namespace Ostrelan.Game.Tests.UI.Soldiers;

/// <summary>The soldier widgets: role icon, flag, nation toggles, experience bar and weapon choosers.</summary>
public sealed class SoldierWidgetTests : GameTest
{
    /// <summary>
    /// The assertions tell sprites apart by name, so the blank 2x2 texture is enough and its pixels
    /// play no part.
    /// </summary>
    private static Sprite Named(string name) => Sprite.Create(new Texture2D(2, 2), name: name);

    /// <summary>
    /// The value 7 stands for a role with no sprite assigned: the image keeps "old" but is still
    /// enabled, which separates the two effects of SetRole.
    /// </summary>
    [Theory]
    [InlineData(Role.Rifle, "rifle")]
    [InlineData(Role.Rezava, "rezava")]
    [InlineData(Role.Scout, "scout")]
    [InlineData((Role)7, "old")]
    public void A_role_shows_its_sprite_and_another_value_keeps_the_old_one_but_the_image_is_enabled(Role role, string shown)
    {
        var so = new SceneObject("Role");
        var image = so.AddComponent<Image>();
        image.Sprite = Named("old");
        // Starting disabled is what gives the later Enabled check its meaning, since SetRole has
        // to switch the image on itself.
        image.Enabled = false;
        var view = so.AddComponent<RoleView>();
        (view._riflemanSprite, view._rezavaSprite, view._scoutSprite) = (Named("rifle"), Named("rezava"), Named("scout"));

        view.SetRole(role);

        Assert.Equal(shown, image.Sprite!.Name);
        Assert.True(image.Enabled);
    }

    [Theory]
    [InlineData(Nation.USA, "usa")]
    [InlineData(Nation.Russia, "russia")]
    [InlineData(Nation.None, "old")]
    [InlineData((Nation)9, "old")]
    public void A_nation_shows_its_flag_and_none_leaves_the_flag_as_it_was(Nation nation, string shown)
    {
        var so = new SceneObject("Flag");
        var image = so.AddComponent<Image>();
        image.Sprite = Named("old");
        var flag = so.AddComponent<NationToFlag>();
        (flag.USASprite, flag.UKSprite, flag.ChinaSprite, flag.RussiaSprite) = (Named("usa"), Named("uk"), Named("china"), Named("russia"));

        // Nation.None and the undefined value 9 have no flag, so both must leave the "old" sprite
        // in place rather than clear it.
        flag.SetFlagImage(nation);

        Assert.Equal(shown, image.Sprite!.Name);
    }

    /// <summary>
    /// The mask is the unearned share, so 250 of 1000 gives 1 - 0.25 = 0.75 and 25 percent. The
    /// halves pin the rounding to the even neighbour: 12.5 becomes 12 and 13.5 becomes 14. A
    /// maximum of zero or below counts as complete, whatever the experience is.
    /// </summary>
    [Theory]
    [InlineData(250f, 1000f, 0.75f, 25f, false)]
    [InlineData(1000f, 1000f, 0f, 100f, true)]
    [InlineData(12.5f, 100f, 0.875f, 12f, false)]
    [InlineData(13.5f, 100f, 0.865f, 14f, false)]
    // Nothing to earn draws the bar complete, never a NaN fill.
    [InlineData(40f, 0f, 0f, 100f, true)]
    [InlineData(0f, -5f, 0f, 100f, true)]
    public void The_experience_bar_masks_what_is_not_earned_and_turns_complete_when_full(float xp, float max, float mask, float percent, bool complete)
    {
        var bar = new SceneObject("Bar").AddComponent<UnitXPProgressBar>();
        bar.MainImage = new SceneObject("Main").AddComponent<Image>();
        bar.MaskImage = new SceneObject("Mask").AddComponent<Image>();
        (bar.MainColour, bar.MaskColour, bar.CompleteColour) = (Color.White, Color.Black, new Color(0f, 1f, 0f, 1f));
        (bar.CurrentXP, bar.MaxXP) = (xp, max);

        bar.Render();

        Assert.Equal(mask, bar.MaskImage.FillAmount, 3);
        Assert.Equal(percent, bar.Percentage);
        Assert.Equal(complete ? bar.CompleteColour : bar.MainColour, bar.MainImage.Color);
    }

    [Fact]
    public void Of_three_enabled_weapon_choosers_only_the_chosen_ones_name_is_red()
    {
        var choosers = Enumerable.Range(0, 3).Select(i =>
        {
            var so = new SceneObject("Weapon " + i);
            var chooser = so.AddComponent<WeaponChooser>();
            // The label sits on the chooser's own object and must be set before a choice is made,
            // because the choice recolours it.
            chooser.weaponName = so.AddComponent<Text>();
            return chooser;
        }).ToList();
        var reloaded = new List<WeaponChooser>();
        WeaponChooser.OnRelaodUnits += reloaded.Add;

        choosers[1].ActiveWeapon();
        Assert.Equal([WeaponChooser.OtherColour, WeaponChooser.ChosenColour, WeaponChooser.OtherColour], choosers.Select(c => c.weaponName!.Color));
        Assert.Equal([false, true, false], choosers.Select(c => c.isActive));

        // A disabled chooser no longer hears the choice.
        choosers[0].Enabled = false;
        // Chooser 1 still hears the choice and switches off, while chooser 0 stays off even though
        // the call was made on it. Being active therefore comes from hearing the choice, not from
        // making it.
        choosers[0].ActiveWeapon();
        Assert.True(choosers[0].isActive == false && choosers[1].isActive == false);
        choosers[2].ReloadUnits();
        Assert.Same(choosers[2], Assert.Single(reloaded));
        WeaponChooser.OnRelaodUnits -= reloaded.Add;
    }

    [Fact]
    public void The_current_soldiers_nation_toggle_is_on_and_raises_the_change_once_and_turning_off_raises_nothing()
    {
        // Owned and the toggles look units up in the shared table, so it has to be filled before
        // the player's current soldier is created.
        LoadUnits();
        var player = new FakePlayerService { Current = Owned(2, "china_scout") };
        var container = new DiContainer();
        container.Bind<IPlayerService>().FromInstance(player).AsSingle();
        var changes = new List<Nation>();
        UnitsScreenNationToggle.OnNationChanged += changes.Add;
        try
        {
            var toggles = new[] { Nation.USA, Nation.China }.Select(n =>
            {
                var so = new SceneObject(n.ToString());
                // The object stays inactive until the nation and the player service are set, so
                // the toggle comes alive with both in place and can match itself to the current
                // soldier.
                so.SetActive(false);
                so.AddComponent<Toggle>();
                var toggle = so.AddComponent<UnitsScreenNationToggle>();
                toggle.Nation = n;
                container.Inject(toggle);
                so.SetActive(true);
                return toggle;
            }).ToList();

            Assert.Equal([false, true], toggles.Select(t => t.Toggle!.IsOn));
            Assert.Equal([Nation.China], changes);

            // Switching off must add nothing, so the list still holds the single China entry from
            // start-up.
            toggles[1].Toggle!.IsOn = false;
            Assert.Equal([Nation.China], changes);
            player.Current = Owned(1, "usa_rifle");
            // The soldier change is handed to the USA toggle directly; it turns on and reports its
            // nation, giving China and then USA.
            toggles[0].OnChangeUnit(player.Current.Data);
            Assert.Equal([Nation.China, Nation.USA], changes);
        }
        finally
        {
            // Runs even when an assertion fails, so neither the static subscription nor the loaded
            // units outlive the test.
            UnitsScreenNationToggle.OnNationChanged -= changes.Add;
            Units.Instance.Load(new List<object?>());
        }
    }
}
