/*
 * Runs the match widgets through whole scenes: kill banners, damage numbers, blood, the hit arrow,
 * life bars, the weapon panel, fades and the stance icon. A typical test places soldiers, points a
 * camera target at one of them, creates the widgets on the canvas, feeds them a hit or a life
 * change, and then advances time in small frames to read texts, colours and active flags. Some
 * widgets are stepped or rendered directly instead, and the last two tests drive a session of real
 * player soldiers. Timings add up over a test, so changing one run shifts the later checks.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The match widgets on a canvas of their own, fed with hits, lives and soldiers that stand still.</summary>
public sealed class HudWidgetTests : GameTest
{
    private readonly RectTransform _canvas;

    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees widgets that another one left on
    /// its canvas.
    /// </summary>
    public HudWidgetTests()
    {
        _canvas = RectTransform.Create("canvas");
        _canvas.SceneObject.AddComponent<Canvas>();
    }

    /// <summary>
    /// The soldier gets a team and a place but no weapon, which the test of the refused tap depends
    /// on.
    /// </summary>
    private static DummyCharacterBehaviour Soldier(string name, Team team, Vector3 at)
    {
        var soldier = new SceneObject(name).AddComponent<DummyCharacterBehaviour>();
        soldier.SetComponents(null, null, null, null);
        soldier.SetTeam(team);
        soldier.Transform.Position = at;
        return soldier;
    }

    // The main camera at the origin looking north (+z), and the camera target watching the soldier.
    private static Camera Watch(CharacterBehaviour watched)
    {
        // The tag is what marks this camera as the main one. The object keeps its default
        // rotation, so +z is ahead and a soldier at z = -10 is behind it.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Aspect = 16f / 9f;
        new SceneObject("Camera Target").AddComponent<CameraTarget>().SetTarget(watched);
        return camera;
    }

    // In frames of a twentieth: a frame's time is capped at a third of a second.
    private static void Run(float seconds)
    {
        // The small margin absorbs the rounding error of adding 0.05 repeatedly; without it a run
        // could take one frame too many. Run(1.45f) takes 29 frames, and a length between two
        // steps is rounded up to a whole frame.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
            Frame(0.05f);
    }

    /// <summary>
    /// The rows go into the Rewards singleton, from which the banners take their XP, so a test
    /// loads them before it shows a banner.
    /// </summary>
    private static void LoadRewards(string rows) => Rewards.Instance.Load(PlainJson.Decode(rows)!);

    /// <summary>
    /// A part that is null counts as inactive, so a False check also passes when the part does not
    /// exist. The flag is the object's own and says nothing about its parents.
    /// </summary>
    private static bool Active(SceneObject? part) => part is { ActiveSelf: true };

    [Fact]
    public void A_head_shot_kill_shows_the_banner_at_once_the_bonus_from_one_and_a_half_seconds_and_a_second_kill_loses_its_banner_with_the_first()
    {
        LoadRewards("""[{"id": "kill", "xp": 100, "soft_currency": 0, "pbc": 0}, {"id": "headshot", "xp": 25, "soft_currency": 0, "pbc": 0}]""");
        KillConfirm confirm = KillConfirm.Create(_canvas);
        Frame();
        DummyCharacterBehaviour victim = Soldier("victim", Team.Team2, Vector3.Zero);

        confirm.Show(KillBanner.Kill, victim, headshot: true);
        // All texts are filled in at once, even the "+25" whose line is still inactive. The name
        // shown is not that of the scene object, which is called "victim".
        Assert.Equal((KillConfirm.KillTitle, "DUMMY", "+100", "+25"), (confirm.Title!.Content, confirm.AffectedUnit!.Content, confirm.PrimaryXp!.Content, confirm.SecondaryXp!.Content));
        Assert.Equal(" SCOUT", confirm.PrimaryXpTitle!.Content);
        Assert.Equal((true, true, false), (Active(confirm.Main), Active(confirm.PrimaryXpBonus), Active(confirm.SecondaryXpBonus)));

        // The head-shot line from 1.5 s; a second kill at 2 s.
        Run(1.45f);
        // At 1.45 s the line is still due; the next two frames carry the time past 1.5 s, and the
        // run after them brings it to 2 s for the second kill.
        Assert.False(Active(confirm.SecondaryXpBonus));
        Run(0.1f);
        Assert.True(Active(confirm.SecondaryXpBonus));
        Run(0.45f);
        confirm.Show(KillBanner.Kill, victim, headshot: false);
        Assert.True(Active(confirm.Main));

        // The first kill's hides still run at 3.65 s: the second banner goes with them.
        Run(1.6f);
        // This is 3.6 s after the first kill and 1.6 s after the second. Two more frames pass the
        // 3.65 s mark, so the second banner has been up for only about 1.7 s when it goes.
        Assert.True(Active(confirm.Main));
        Run(0.1f);
        Assert.Equal((false, false, false), (Active(confirm.Main), Active(confirm.PrimaryXpBonus), Active(confirm.SecondaryXpBonus)));
        Assert.Contains(Log.Lines, l => l.Message == "Kill banner: CONFIRMED KILL DUMMY +100");
    }

    [Theory]
    [InlineData(KillBanner.Assist, KillConfirm.AssistTitle, "+40")]
    [InlineData(KillBanner.SuppressionAssist, KillConfirm.SuppressionTitle, "")]
    public void An_assist_banner_names_its_kind_and_its_xp_and_a_missing_row_leaves_the_xp_line_out(KillBanner banner, string title, string xp)
    {
        // No row for the suppression assist, one of 0 XP would show no number; no head-shot row at all.
        LoadRewards("""[{"id": "kill_assists", "xp": 40, "soft_currency": 0, "pbc": 0}]""");
        KillConfirm confirm = KillConfirm.Create(_canvas);
        Frame();

        // The head shot is passed on purpose: with no head-shot row loaded, its line must stay
        // hidden and its text empty, and the missing row must not log an error.
        confirm.Show(banner, Soldier("victim", Team.Team2, Vector3.Zero), headshot: true);

        Assert.Equal(title, confirm.Title!.Content);
        Assert.True(Active(confirm.Main));
        // The expected text also decides whether the line shows: "+40" needs an active line, an
        // empty text an inactive one.
        Assert.Equal(xp.Length > 0, Active(confirm.PrimaryXpBonus));
        Assert.Equal(xp, confirm.PrimaryXp!.Content);
        Assert.False(Active(confirm.SecondaryXpBonus));
        Assert.Equal(string.Empty, confirm.SecondaryXp!.Content);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Damage_numbers_are_red_for_the_watched_soldier_s_hits_yellow_for_others_and_pooled()
    {
        DummyCharacterBehaviour watched = Soldier("watched", Team.Team1, Vector3.Zero);
        DummyCharacterBehaviour mate = Soldier("mate", Team.Team1, new Vector3(1f, 0f, 0f));
        DummyCharacterBehaviour enemy = Soldier("enemy", Team.Team2, new Vector3(0f, 1f, 10f));
        Watch(watched);
        CombatWidgets widgets = CombatWidgets.CreateUnderControls(_canvas);
        DamageIndicatorView view = widgets.DamageNumbers;
        // All hits land on the same enemy and differ only in shooter and damage, so the colour can
        // only come from who fired.
        DamageData Hit(CharacterBehaviour? from, int damage) => new(from, enemy, damage, damage, Vector3.Zero, enemy.Transform.Position, DamageType.Bullet, BodyPartType.Body);

        // The pool is compared in order further down, so these three calls must stay in the order
        // 30, 12, 7.
        DamageIndicator own = view.Show(Hit(watched, 30))!;
        DamageIndicator other = view.Show(Hit(mate, 12))!;
        // A shooter that has left still shows its number, in yellow.
        DamageIndicator unknown = view.Show(Hit(null, 7))!;
        Frame();
        Assert.Equal(DamageIndicatorView.Red, own.Color);
        Assert.Equal(DamageIndicatorView.Yellow, other.Color);
        Assert.Equal(DamageIndicatorView.Yellow, unknown.Color);
        Assert.Equal(["30", "12", "7"], view.Pool.Select(i => i.Text!.Content));
        Assert.All(view.Pool, i => Assert.True(i.Shown));

        // Within its second each number rises; past it, it is free for the next hit.
        Vector2 start = RectTransform.Of(own.SceneObject).Position;
        // Half a second must lift the number by more than a tenth of the screen's height. The
        // start is read after the first frame, once the number has been placed.
        Run(0.5f);
        Assert.True(RectTransform.Of(own.SceneObject).Position.Y > start.Y + 0.1f * Screen.Height);
        // Together with the run before, this makes 1.1 s, past the one second a number lives.
        Run(0.6f);
        Assert.All(view.Pool, i => Assert.False(i.Alive));
        DamageIndicator reused = view.Show(Hit(watched, 5))!;
        Assert.Contains(reused, view.Pool);
        // The count is still three, so the fourth hit took over a finished number instead of
        // adding one.
        Assert.Equal(3, view.Pool.Count);
    }

    [Fact]
    public void A_number_whose_soldier_passes_behind_the_camera_hides_and_shows_again_within_its_second()
    {
        DummyCharacterBehaviour watched = Soldier("watched", Team.Team1, Vector3.Zero);
        DummyCharacterBehaviour enemy = Soldier("enemy", Team.Team2, new Vector3(0f, 1f, 10f));
        Watch(watched);
        DamageIndicatorView view = CombatWidgets.CreateUnderControls(_canvas).DamageNumbers;
        // Both vectors of this hit are zero and stay so; only the enemy moves below, so the number
        // must follow the soldier and not a stored point.
        DamageIndicator number = view.Show(new DamageData(watched, enemy, 20, 20, Vector3.Zero, Vector3.Zero, DamageType.Bullet, BodyPartType.Head))!;
        Frame();
        Assert.True(number.Shown);

        enemy.Transform.Position = new Vector3(0f, 1f, -10f);
        Run(0.2f);
        Assert.False(number.Shown);
        // Alive and Shown are separate: the number's time runs on while it is hidden. The two runs
        // take 0.4 s together, which leaves it time to come back.
        Assert.True(number.Alive);

        enemy.Transform.Position = new Vector3(0f, 1f, 10f);
        Run(0.2f);
        Assert.True(number.Shown);
    }

    [Fact]
    public void Blood_shows_for_the_watched_soldier_only_below_its_full_life_and_fades_in_two_seconds()
    {
        DummyCharacterBehaviour watched = Soldier("watched", Team.Team1, Vector3.Zero);
        DummyCharacterBehaviour other = Soldier("other", Team.Team1, Vector3.One);
        Watch(watched);
        BloodOnScreen blood = CombatWidgets.CreateUnderControls(_canvas).Blood;
        Frame();
        var life = new PlayerLife(watched) { MaxLife = 100 };
        var otherLife = new PlayerLife(other) { MaxLife = 100 };

        // Full life must show nothing, and neither must another soldier's 40. A single point lost
        // by the watched soldier, 99 of 100, is enough.
        life.Life = 100;
        blood.OnChangeLife(watched, life);
        Assert.False(blood.Showing);
        otherLife.Life = 40;
        blood.OnChangeLife(other, otherLife);
        Assert.False(blood.Showing);

        life.Life = 99;
        blood.OnChangeLife(watched, life);
        Frame();
        Assert.True(blood.Showing);
        Assert.True(blood.BloodImage!.Enabled);
        Run(1f);
        // An upper bound for the halfway point of the two seconds: half of 0.45 is 0.225, with
        // 0.01 of tolerance.
        Assert.True(blood.BloodImage.Color.A < 0.5f * 0.45f + 0.01f);
        // Brings the time since the hit past 2 s, after which the image itself must be disabled
        // and not merely transparent.
        Run(1.05f);
        Frame();
        Assert.False(blood.Showing);
        Assert.False(blood.BloodImage.Enabled);
        life.Dispose();
        otherLife.Dispose();
    }

    [Fact]
    public void A_hit_turns_the_arrow_toward_its_origin_and_it_fades_over_five_seconds_unless_self_inflicted()
    {
        DummyCharacterBehaviour watched = Soldier("watched", Team.Team1, Vector3.Zero);
        DummyCharacterBehaviour enemy = Soldier("enemy", Team.Team2, new Vector3(10f, 0f, 0f));
        Watch(watched);
        HitIndicator arrow = CombatWidgets.CreateUnderControls(_canvas).HitArrow;
        Frame();

        // Attacker and victim are the same soldier here, as in a fall, so the arrow must stay off.
        arrow.OnHit(new DamageData(watched, watched, 10, 10, Vector3.Zero, Vector3.Zero, DamageType.Falling, BodyPartType.Other));
        Assert.False(arrow.IsActive);

        arrow.OnHit(new DamageData(enemy, watched, 10, 10, new Vector3(10f, 1.6f, 0f), Vector3.Zero, DamageType.Bullet, BodyPartType.Body));
        Frame();
        Assert.True(arrow.IsActive);
        // The view faces north and the shot comes from the east, a quarter turn clockwise, hence
        // -90.
        Assert.Equal(-90f, NormalisedZ(arrow.Transform.LocalRotation), 1f);
        // Half of the five seconds leaves half the alpha. The next run reaches 4.9 s, just before
        // the arrow would go out.
        Run(2.5f);
        Assert.Equal(0.5f, arrow.Image!.Color.A, 0.02f);
        // A hit just before the end sets it back to full.
        Run(2.4f);
        arrow.OnHit(new DamageData(enemy, watched, 10, 10, new Vector3(10f, 1.6f, 0f), Vector3.Zero, DamageType.Bullet, BodyPartType.Body));
        Frame();
        Assert.Equal(1f, arrow.Image.Color.A, 0.01f);
        // Counted from the second hit, which started the five seconds anew.
        Run(5.1f);
        Frame();
        Assert.False(arrow.IsActive);
        Assert.False(arrow.Image.Enabled);
    }

    private static float NormalisedZ(Quaternion rotation)
    {
        // The Euler angle can come back as 270 for a quarter turn clockwise; angles above 180 are
        // folded to negative ones, so 270 becomes -90.
        float z = Rotations.ToEuler(rotation).Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void A_floating_bar_slides_to_a_new_life_over_one_and_a_half_seconds_and_turns_to_a_skull_at_death()
    {
        HealthBar bar = HealthBar.Create(_canvas.Transform, new HudSprites());
        bar.SetLife(75, 100);
        // Longer than the slide of 1.5 s, so the bar comes to rest at 0.75. The bar is stepped by
        // hand throughout, and no frame is run.
        bar.Step(2f);
        Assert.Equal(0.75f, bar.Slider!.Value, 0.001f);

        bar.SetLife(50, 100);
        Assert.Equal("50", bar.LifeText!.Content);
        // Half the slide from 0.75 to 0.5 gives 0.625, while the text has already jumped to the
        // new life.
        bar.Step(0.75f);
        Assert.Equal(0.625f, bar.Slider.Value, 0.001f);
        // A second hit in the slide starts again from where the bar stands.
        bar.SetLife(25, 100);
        // The new slide runs from 0.625 to 0.25 over a full 1.5 s, so its half stands at 0.4375.
        // Had it started from 0.5, this would be 0.375.
        bar.Step(0.75f);
        Assert.Equal(0.4375f, bar.Slider.Value, 0.001f);
        bar.Step(0.75f);
        Assert.Equal(0.25f, bar.Slider.Value, 0.001f);

        bar.SetLife(0, 100);
        Assert.True(bar.Death);
        Assert.True(bar.Skull!.SceneObject.ActiveSelf);
        Assert.False(bar.Heart!.SceneObject.ActiveSelf);
        Assert.False(bar.LifeText.Enabled || bar.FillBar!.Enabled || bar.BackgroundBar!.Enabled || bar.RoleImage!.Enabled);
        Assert.Equal(0.5f, bar.Transparency!.Alpha);
        // Death is final for a bar: life reported afterwards does not bring the heart back.
        bar.SetLife(60, 100);
        Assert.True(bar.Death);
    }

    [Fact]
    public void A_floating_bar_takes_the_foe_colour_over_enemies_and_the_team_colour_over_friends()
    {
        HealthBar bar = HealthBar.Create(_canvas.Transform, new HudSprites());
        bar.SetRole(Role.Rezava);
        bar.SetPlayerName("Harry R.");
        bar.SetEnemy(true);
        Assert.Equal((bar.EnemyColor, bar.EnemyColor, "HARRY R."), (bar.NameText!.Color, bar.RoleImage!.Color, bar.NameText.Content));
        Assert.Equal("role rezava", bar.RoleImage.Sprite!.Name);
        // The same bar is recoloured, so the side may change after the role and the name have been
        // set.
        bar.SetEnemy(false);
        Assert.Equal((bar.TeamColor, bar.TeamColor), (bar.NameText.Color, bar.FillBar!.Color));
    }

    /// <summary>
    /// Each refused row changes one input of the first row, so each condition is shown to be enough
    /// by itself to stop the reload.
    /// </summary>
    [Theory]
    // the watched soldier is the local player's, reloading, rounds, magazine size, controls locked
    [InlineData(true, false, 10, 30, false, true)]
    [InlineData(true, false, 30, 30, false, false)]
    [InlineData(true, true, 10, 30, false, false)]
    [InlineData(false, false, 10, 30, false, false)]
    [InlineData(true, false, 10, 30, true, false)]
    public void A_tap_on_the_weapon_panel_reloads_only_the_local_player_s_own_weapon_when_it_can(
        bool local, bool reloading, int magazine, int size, bool locked, bool reloads)
    {
        // The type decides here: the dummy soldier passes as the local player's own, the NPC does
        // not.
        CharacterBehaviour watched = local ? Soldier("own", Team.Team1, Vector3.Zero) : new SceneObject("other").AddComponent<NPCBehaviour>();
        Assert.Equal(reloads, UIGunInfo.CanReload(watched, reloading, magazine, size, locked));
    }

    [Fact]
    public void A_tap_with_no_watched_soldier_or_weapon_is_refused_with_an_error_and_throws_nothing()
    {
        var widgets = CombatWidgets.CreateUnderControls(_canvas);
        // GunInfo belongs to the widgets made in this second call, so the taps have to come after
        // it.
        widgets.CreateOverControls(_canvas);
        // No camera target exists yet, which gives the first error. Watching a soldier without a
        // weapon gives the second, and the list is compared in that order.
        widgets.GunInfo!.Reload();
        Watch(Soldier("unarmed", Team.Team1, Vector3.Zero));
        widgets.GunInfo.Reload();
        Assert.Equal(
            ["UIGunInfo.Reload() was called when in an invalid state. Controller was null",
             "UIGunInfo.Reload() was called when in an invalid state. Controller.PlayerWeapon was null"],
            Errors);
    }

    private sealed class Parameters(float magazine) : IWeaponParameters
    {
        /// <summary>
        /// Any other key returns the caller's default, so the magazine size is the only weapon
        /// value this test controls.
        /// </summary>
        public float Get(string key, float defaultValue) => key == "magazine_size" ? magazine : defaultValue;
    }

    [Fact]
    public void The_weapon_panel_shows_rounds_over_the_magazine_and_the_reloading_notice_in_their_place()
    {
        var widgets = CombatWidgets.CreateUnderControls(_canvas);
        widgets.CreateOverControls(_canvas);
        UIGunInfo panel = widgets.GunInfo!;
        var weapon = new SceneObject("weapon").AddComponent<BulletWeapon>();
        weapon.Init(new Parameters(30f));
        weapon.Magazine = 12;
        bool Shows(SceneObject? part) => part is { ActiveSelf: true };

        panel.Render(CameraMode.ThirdPerson, weapon);
        Assert.Equal(("12", "/30"), (panel.BulletsText!.Content, panel.MagazineSizeText!.Content));
        Assert.Equal((true, true, true, false), (Shows(panel.GunNameGroup), Shows(panel.Separator), Shows(panel.MagazineGroup), Shows(panel.ReloadingText)));

        // A timer above zero is what makes the weapon count as reloading. The rounds change at the
        // same time to show that the hidden text is still kept up to date.
        weapon.ReloadTimer = 2f;
        weapon.Magazine = 30;
        panel.Render(CameraMode.ThirdPerson, weapon);
        Assert.Equal((false, false, false, true), (Shows(panel.GunNameGroup), Shows(panel.Separator), Shows(panel.MagazineGroup), Shows(panel.ReloadingText)));
        Assert.Equal("30", panel.BulletsText.Content);

        // The death camera hides it all; the next view shows the weapon again at once, not at its next reload.
        panel.Render(CameraMode.Dead, weapon);
        Assert.False(Shows(panel.ReloadingText) || Shows(panel.MagazineGroup));
        panel.Render(CameraMode.SpectatorThirdPerson, weapon);
        Assert.True(Shows(panel.ReloadingText));
        // With the timer at zero, the next render must swap the notice for the rounds again.
        weapon.ReloadTimer = 0f;
        panel.Render(CameraMode.SpectatorThirdPerson, weapon);
        Assert.Equal((true, false), (Shows(panel.MagazineGroup), Shows(panel.ReloadingText)));
    }

    [Fact]
    public void A_fade_out_stays_opaque_for_its_delay_then_fades_and_deactivates_its_object()
    {
        var fade = new SceneObject("fading").AddComponent<UIFadeOut>();
        fade.Delay = 1f;
        fade.Duration = 0.5f;
        // Switched off and on again after the fields are set, so that the activation being timed
        // already has its delay and duration.
        fade.SceneObject.SetActive(false);
        fade.SceneObject.SetActive(true);

        Run(0.95f);
        Assert.Equal((true, 1f), (fade.SceneObject.ActiveSelf, fade.Canvas!.Alpha));
        Run(0.3f);
        // At 1.25 s the fade is 0.25 s into its 0.5 s, so alpha is about 0.5. One frame changes it
        // by 0.1, which the tolerance allows for.
        Assert.Equal(0.5f, fade.Canvas.Alpha, 0.11f);
        Run(0.3f);
        Assert.False(fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_life_bar_slides_on_the_watched_soldier_s_change_and_jumps_to_a_new_target_s_life()
    {
        // In the place of a type name C# passes over methods, so Soldier here does not mean the
        // helper above.
        using var field = new Soldier.SpottingField([("alice", 1, Vector3.Zero, 0f), ("bob", 1, new Vector3(3f, 0f, 0f), 0f)]);
        PlayerBehaviour alice = field.Own("alice"), bob = field.Own("bob");
        var target = new SceneObject("Camera Target").AddComponent<CameraTarget>();
        target.SetTarget(alice);
        var widgets = CombatWidgets.CreateUnderControls(_canvas);
        widgets.CreateOverControls(_canvas);
        field.Session.Frame();
        PlayerHealthBar bar = widgets.LifeBar!;
        Slider slider = bar.Slider!.Slider!;
        Assert.Equal(("100", 1f), (bar.Label!.Content, slider.Value));

        alice.PlayerLife!.Life = 40;
        Assert.Equal("40", bar.Label.Content);
        field.Run(0.75);
        // The slide from 1 to 0.4 is half done after 0.75 s, at 0.7. The next second takes it past
        // its 1.5 s.
        Assert.Equal(0.7f, slider.Value, 0.03f);
        field.Run(1);
        Assert.Equal(0.4f, slider.Value, 0.001f);

        // Another soldier's life is not the bar's business until the camera turns to it, and then it jumps there.
        bob.PlayerLife!.Life = 70;
        Assert.Equal("40", bar.Label.Content);
        // No frame runs between this and the check, so the jump has to happen within SetTarget
        // itself.
        target.SetTarget(bob);
        Assert.Equal(("70", 0.7f), (bar.Label.Content, slider.Value));
    }

    [Fact]
    public void The_stance_icon_shows_only_while_scoped_switches_with_the_stance_and_goes_at_death()
    {
        using var field = new Soldier.SpottingField([("alice", 1, Vector3.Zero, 0f)]);
        PlayerBehaviour alice = field.Own("alice");
        new SceneObject("Camera Target").AddComponent<CameraTarget>().SetTarget(alice);
        var widgets = CombatWidgets.CreateUnderControls(_canvas);
        widgets.CreateOverControls(_canvas);
        field.Session.Frame();
        UIStanceInfo stance = widgets.StanceInfo!;
        Assert.Null(stance.ShownIcon);

        alice.SetScoped(true);
        Assert.Same(stance.StandImage, stance.ShownIcon);
        alice.SetStance(Stance.Crouch);
        Assert.Same(stance.CrouchImage, stance.ShownIcon);
        alice.SetScoped(false);
        Assert.Null(stance.ShownIcon);
        // A stance taken while unscoped shows nothing, but it is remembered: scoping in afterwards
        // must bring up the prone icon directly.
        alice.SetStance(Stance.Prone);
        Assert.Null(stance.ShownIcon);
        alice.SetScoped(true);
        Assert.Same(stance.ProneImage, stance.ShownIcon);

        alice.PlayerLife!.Life = 0;
        // Unlike scoping and stance, which are checked at once, death is given a few frames to
        // take effect. The test does not unscope the soldier, so it is death that removes the
        // icon.
        field.Run(0.1);
        Assert.Null(stance.ShownIcon);
    }
}
