/*
 * Checks which half of the screen scopes and which changes stance under each preset, and how the
 * scope button behaves. Tests store their settings, call Build() to create the controls and set
 * the soldier, then tap with one scripted finger through Tap() or TapAndReset(). The outcome is
 * read from the soldier, whose Seen property sums up scope and stance in one string.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Controls;

/// <summary>Taps on the half-screen areas of the combat HUD's controls, on a 1280 × 720 canvas.</summary>
public sealed class ScopeStanceTapsTests : GameTest
{
    private sealed class Soldier : IStanceTarget
    {
        public Stance Stance { get; set; }

        public bool IsScoped { get; set; }

        public void SetStance(Stance stance) => Stance = stance;

        public void SetScoped(bool scoped) => IsScoped = scoped;

        /// <summary>
        /// Empty when standing unscoped. A tap that did both would read "scopeCrouch", so a half
        /// that acts twice cannot pass for one that acts once.
        /// </summary>
        public string Seen => (IsScoped ? "scope" : "") + (Stance == Stance.Stand ? "" : Stance.ToString());
    }

    /// <summary>
    /// The 1280-wide layout has its middle at x 640, so these two points lie on either side of it.
    /// </summary>
    private static readonly Vector2 Left = new(300f, 400f);
    private static readonly Vector2 Right = new(900f, 400f);

    private readonly ScriptedInput _hand = new();
    private readonly Soldier _soldier = new();

    public ScopeStanceTapsTests()
    {
        Input.Source = _hand;
    }

    /// <summary>
    /// Called by each test rather than the constructor, so that settings stored first are in place
    /// when the controls are created.
    /// </summary>
    private void Build()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        TouchControls.Create(canvas.Transform);
        LocalStanceTarget.Set(_soldier);
        Frame();
        Frame();
    }

    /// <summary>
    /// The press, the optional slide and the lift each get a frame of their own. The closing half
    /// second keeps the next tap from joining this one as a double tap.
    /// </summary>
    private void Tap(Vector2 at, Vector2? slideTo = null)
    {
        _hand.SetTouch(0, at);
        Frame();
        if (slideTo is { } to)
        {
            _hand.SetTouch(0, to);
            Frame();
        }
        _hand.ReleaseTouch(0);
        Frame();
        Frame(0.5f);
    }

    /// <summary>
    /// The soldier stands unscoped again after each reading, so the next tap starts from the same
    /// state; "-" means the tap did nothing.
    /// </summary>
    private string TapAndReset(Vector2 at)
    {
        Tap(at);
        string seen = _soldier.Seen;
        _soldier.Stance = Stance.Stand;
        _soldier.IsScoped = false;
        return seen.Length == 0 ? "-" : seen;
    }

    /// <summary>
    /// In Custom a half acts only when the button for its action is off, and the last flag says
    /// whether scoping belongs to the left half. The two Pro presets hand out both halves although
    /// the buttons are enabled, and LeftHandedPro scopes on the right although the flag says left.
    /// </summary>
    [Theory]
    // preset, "control:enabled:Stance Button", "control:enabled:Zoom", "Left Panel Scope" → tap on the left half, on the right half
    [InlineData(ControlsPreset.Preset.RightHanded, true, true, true, "-", "-")]
    [InlineData(ControlsPreset.Preset.RightHandedPro, true, true, true, "scope", "Crouch")]
    [InlineData(ControlsPreset.Preset.LeftHandedPro, true, true, true, "Crouch", "scope")] // the halves swap
    [InlineData(ControlsPreset.Preset.Custom, true, true, true, "-", "-")] // both buttons in use
    [InlineData(ControlsPreset.Preset.Custom, false, false, true, "scope", "Crouch")]
    [InlineData(ControlsPreset.Preset.Custom, false, false, false, "Crouch", "scope")] // the scope half named by the setting
    [InlineData(ControlsPreset.Preset.Custom, false, true, true, "-", "Crouch")] // only the stance button off
    [InlineData(ControlsPreset.Preset.Custom, true, false, false, "-", "scope")] // only the scope button off
    public void A_tap_on_a_half_scopes_or_changes_stance_as_the_layout_hands_them_out(ControlsPreset.Preset preset,
        bool stanceButton, bool scopeButton, bool leftPanelScope, string left, string right)
    {
        Settings.SetBool(ControlKeys.EnabledKey(ControlKeys.StanceButton), stanceButton);
        Settings.SetBool(ControlKeys.EnabledKey(ControlKeys.Zoom), scopeButton);
        Settings.SetBool(ControlKeys.LeftPanelScope, leftPanelScope);
        ControlsPreset.SavePreset(preset);
        Build();

        // The elements of a tuple are evaluated in order, so the left half is tapped first, and a
        // failure shows both results.
        Assert.Equal((left, right), (TapAndReset(Left), TapAndReset(Right)));
    }

    [Fact]
    public void Changing_the_preset_during_the_match_hands_the_taps_out_at_once_and_drags_never_tap()
    {
        Build();
        Assert.Equal("-", TapAndReset(Left));

        ControlsPreset.SavePreset(ControlsPreset.Preset.RightHandedPro);
        Assert.Equal("scope", TapAndReset(Left));

        // Forty units along either axis already make a drag, so neither half may act.
        Tap(Left, Left + new Vector2(40f, 0f));
        Tap(Right, Right + new Vector2(0f, 40f));
        Assert.Equal("", _soldier.Seen);

        // Tap() is avoided here because its half-second wait would split the pair. The first tap
        // crouches the soldier and the second, counted as a double tap, puts him prone.
        for (int i = 0; i < 2; i++) // two quick taps on the stance half
        {
            _hand.SetTouch(0, Right);
            Frame();
            _hand.ReleaseTouch(0);
            Frame();
        }
        Assert.Equal(Stance.Prone, _soldier.Stance);
    }

    [Fact]
    public void A_click_on_the_scope_button_scopes_in_and_out_and_a_drag_from_it_leaves_the_scope_alone()
    {
        Build();
        var button = SceneObject.FindObjectOfType<ScopeArea>()!;
        Vector2 at = button.GetComponent<RectTransform>()!.ScreenBounds.Center;
        Image face = button.GetComponent<Image>()!;
        // Taken before the first tap, as the colour to which the button must return once the scope
        // is off.
        Color idle = face.Color;

        Tap(at);
        Assert.True(_soldier.IsScoped);
        Assert.NotEqual(idle, face.Color); // the pressed look while scoped

        // The soldier is scoped at this point, so a slide wrongly taken for a click would show as
        // scoping out.
        Tap(at, at + new Vector2(60f, 0f));
        Assert.True(_soldier.IsScoped);

        Tap(at);
        Assert.False(_soldier.IsScoped);
        Assert.Equal(idle, face.Color);
        Assert.Equal(Stance.Stand, _soldier.Stance); // the halves under it took no tap
    }
}
