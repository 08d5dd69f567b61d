/*
 * Builds the touch HUD in a scene and checks where its parts end up and whether they show. The
 * layout tests store a preset and options in Settings, create the HUD, and compare anchors or
 * screen positions; some then change the stored values and raise the preset event to see the live
 * HUD follow. The order matters there, because the HUD takes its first layout from what is stored
 * when it is built. A second class checks that the button group hides for a spectator or a dead
 * soldier, using a fake life source that can count its listeners.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;
using Preset = ControlsPreset.Preset;

namespace Ostrelan.Game.Tests.Controls;

/// <summary>The HUD's half-screen areas on a 1280 × 720 canvas, placed by the stored layout.</summary>
public sealed class ControlAreaTests : GameTest
{
    private SceneObject? _hud;

    /// <summary>
    /// Needs BuildHud to have run, since _hud is null until then. Inactive objects are searched as
    /// well, so an area is found even while it is hidden.
    /// </summary>
    private T Area<T>() where T : ControlArea => _hud!.GetComponentInChildren<T>(includeInactive: true)!;

    private void BuildHud()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        // With the reference resolution set to 1280 × 720, the expected positions below can be
        // written as fractions of those two numbers.
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        TouchControls.Create(canvas.Transform);
        _hud = canvas.SceneObject;
    }

    // "L" or "R" for the half, then "+" for a shown hint and "-" for a hidden one; "?" skips the half.
    private static string Placement(ControlArea area)
    {
        // Both corners have to match, so an area with the right start but the wrong width reads
        // "?" and not a half.
        string half = area.Rect!.AnchorMin == ControlArea.LeftHalf && area.Rect.AnchorMax == new Vector2(0.5f, 1f) ? "L"
            : area.Rect.AnchorMin == ControlArea.RightHalf && area.Rect.AnchorMax == Vector2.One ? "R"
            : "?";
        // An area without a hint, such as the look area, gives the bare letter.
        if (area.Icon is null)
            return half;
        // Icon and text form one hint and must be switched together; otherwise the single sign
        // returned below would hide a mismatch.
        Assert.Equal(area.Icon.SceneObject.ActiveSelf, area.Text!.SceneObject.ActiveSelf);
        return half + (area.Icon.SceneObject.ActiveSelf ? "+" : "-");
    }

    /// <summary>
    /// In the second row the scope option swaps the scope and stance areas under a built-in preset,
    /// while the move option leaves the move area on the left. The move option counts in the custom
    /// rows: false there sends move to the right and look to the left.
    /// </summary>
    [Theory]
    // stored preset (null: fresh install), stored options → move, look, scope and stance areas
    [InlineData(null, "", "L-", "R", "L-", "R-")]
    [InlineData(0, "Left Panel Scope=false;Left Panel Move=false", "L-", "R", "R-", "L-")]
    [InlineData(1, "", "R-", "L", "L-", "R-")]
    [InlineData(2, "", "L+", "R", "L+", "R+")] // pro: the taps hint on the halves
    [InlineData(3, "Left Panel Scope=false", "R+", "L", "R+", "L+")]
    [InlineData(-1, "", "L+", "R", "?-", "?-")] // custom, never edited: snap joystick, both buttons in use
    [InlineData(-1, "control:enabled:Joystick=true;Left Panel Move=false;control:enabled:Zoom=false;control:enabled:Stance Button=false", "R-", "L", "L+", "R+")]
    [InlineData(-1, "Left Panel Scope=false;control:enabled:Zoom=false;control:enabled:Stance Button=false", "L+", "R", "R+", "L+")]
    [InlineData(9, "Left Panel Move=false", "R+", "L", "L+", "R+")] // a stray stored number: the custom options, buttons off
    public void The_areas_take_their_halves_and_hints_from_the_preset_and_options(int? preset, string options, string move, string look, string scope, string stance)
    {
        // A null preset leaves the key unset, which is how a fresh install looks.
        if (preset is { } value)
            Settings.SetInt(ControlsPreset.PresetKey, value);
        foreach (string pair in options.Split(';', StringSplitOptions.RemoveEmptyEntries))
            Settings.SetBool(pair.Split('=')[0], bool.Parse(pair.Split('=')[1]));

        BuildHud();

        Assert.Equal(move, Placement(Area<ControlMovePanel>()));
        Assert.Equal(look, Placement(Area<ControlLookPanel>()));
        Assert.Equal(scope, Placement(Area<ControlScopePanel>()));
        Assert.Equal(stance, Placement(Area<ControlStancePanel>()));
    }

    [Fact]
    public void The_areas_follow_the_layout_screen_and_their_own_options_while_shown()
    {
        Settings.SetInt(ControlsPreset.PresetKey, 2);
        BuildHud();

        // Saving stores the preset and raising the event tells the areas already on screen; the
        // assertion after both expects the mirrored layout.
        ControlsPreset.SavePreset(Preset.LeftHandedPro);
        ControlsScreen.RaisePresetChanged(Preset.LeftHandedPro);
        Assert.Equal(("R+", "L", "R+", "L+"), (Placement(Area<ControlMovePanel>()), Placement(Area<ControlLookPanel>()), Placement(Area<ControlScopePanel>()), Placement(Area<ControlStancePanel>())));

        ControlsPreset.SavePreset(Preset.Custom);
        ControlsScreen.RaisePresetChanged(Preset.Custom);
        // With the scope button in use the scope area keeps its half whatever "Left Panel Scope" says.
        Settings.SetBool(ControlKeys.LeftPanelScope, true);
        // The right half is left over from the left-handed pro layout: the option just stored asks
        // for the left, yet only the hint has gone.
        Assert.Equal("R-", Placement(Area<ControlScopePanel>()));
        Assert.Equal("L+", Placement(Area<ControlMovePanel>()));

        // The joystick takes over the hint's job, so the move area stays on its half and its sign
        // changes from "+" to "-".
        Settings.SetBool(ControlKeys.EnabledKey(ControlKeys.Joystick), true);
        Assert.Equal("L-", Placement(Area<ControlMovePanel>()));
        Settings.SetBool(ControlKeys.LeftPanelMove, false);
        Assert.Equal(("R-", "L"), (Placement(Area<ControlMovePanel>()), Placement(Area<ControlLookPanel>())));

        // Once the scope button is off, the area obeys the stored "Left Panel Scope" again, moves
        // from right to left and shows its hint. No event is raised: the setting change is enough.
        Settings.SetBool(ControlKeys.EnabledKey(ControlKeys.Zoom), false);
        Assert.Equal("L+", Placement(Area<ControlScopePanel>()));
    }

    [Fact]
    public void The_hud_buttons_and_joystick_sit_where_the_preset_puts_them()
    {
        Settings.SetInt(ControlsPreset.PresetKey, 1);
        BuildHud();
        Frame();

        // Single makes a missing key or two elements with the same key fail the test at once.
        ControlElement Element(string key) => _hud!.GetComponentsInChildren<ControlElement>(true).Single(e => e.Key == key);
        Vector2 Centre(string key) => Element(key).GetComponent<RectTransform>()!.ScreenBounds.Center;

        // Allows a hundredth of a pixel for float rounding; a null position fails as well.
        static void Near(Vector2 expected, Vector2? actual) => Assert.True(actual is { } a && Vector2.Distance(expected, a) < 0.01f, $"{expected} != {actual}");

        // The left-handed preset puts the fire button at (988.16, 307.44) in pixels.
        Near(new Vector2(0.772f * 1280f, 0.427f * 720f), Centre("Shoot"));
        Near(new Vector2(0.8f * 1280f, 0.15f * 720f), Centre("Joystick"));
        Near(Centre("Joystick"), KeyStick.Centre);
        Near(new Vector2(0.1f * 1280f, 0.15f * 720f), Centre("Stance Button"));
        Near(new Vector2(0.228f * 1280f, 0.427f * 720f), Centre("Shoot2"));
        // A hidden element keeps its place and is scaled to zero, so its centre can still be
        // checked in the line before.
        Assert.Equal(0f, Element("Shoot2").GetComponent<RectTransform>()!.LocalScale.X);

        // A custom layout that shows the second fire button and moves the first.
        Settings.SetInt(ControlsPreset.PresetKey, -1);
        Settings.SetFloat("control:x:Shoot", 0.6f);
        Settings.SetFloat("control:y:Shoot", 0.5f);
        Settings.SetBool("control:enabled:Shoot2", true);
        ControlsScreen.RaisePresetChanged(Preset.Custom);
        Near(new Vector2(0.6f * 1280f, 0.5f * 720f), Centre("Shoot"));
        // Only the enabled flag is stored for this button, so it takes the default place at 0.772
        // and not the 0.228 it had under the left-handed preset.
        Near(new Vector2(0.772f * 1280f, 0.427f * 720f), Centre("Shoot2"));
        Assert.Equal(1f, Element("Shoot2").GetComponent<RectTransform>()!.LocalScale.X);
        Assert.NotNull(Element("Shoot2").GetComponent<TriggerReloadArea>());
    }
}

/// <summary>
/// Covers hiding the button group, with the list holding a null entry next to a real button to show
/// that gaps are tolerated.
/// </summary>
public sealed class ControlsButtonsTests : GameTest
{
    private sealed class Life : ILocalLife
    {
        public bool IsDead { get; set; }

        public event Action? Died;

        /// <summary>
        /// An event without handlers is null, hence the fallback to 0.
        /// </summary>
        public int Listeners => Died?.GetInvocationList().Length ?? 0;

        public void Die()
        {
            // The flag is set before the event, so a handler that reads IsDead already sees the
            // death.
            IsDead = true;
            Died?.Invoke();
        }
    }

    [Theory]
    // spectator, announced already dead, dies later → buttons shown
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void The_buttons_hide_for_a_spectator_and_when_the_local_soldier_dies(bool spectator, bool announcedDead, bool diesLater, bool shown)
    {
        PersistentData.IsSpectator = spectator;
        var life = new Life { IsDead = announcedDead };
        var fire = new SceneObject("Fire");
        var holder = new SceneObject("Buttons");
        // The holder stays inactive until its list is filled, so the component is first enabled
        // with its buttons in place.
        holder.SetActive(false);
        var buttons = holder.AddComponent<ControlsButtons>();
        buttons.Buttons.AddRange([null, fire]);
        holder.SetActive(true);

        LocalLifeTarget.Set(life);
        // Re-enabled, the same soldier is heard again without listening twice.
        buttons.Enabled = false;
        buttons.Enabled = true;
        if (diesLater)
            life.Die();

        Assert.Equal(shown, fire.ActiveSelf);
        // A soldier announced dead is not listened to. In the other rows exactly one handler
        // remains after the disable and enable, even once the soldier has died; two would mean a
        // double subscription.
        Assert.Equal(announcedDead ? 0 : 1, life.Listeners);
    }
}
