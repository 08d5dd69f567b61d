/*
 * Checks how a control finds its place, size and visibility from the chosen preset, the built-in
 * table and the player's stored custom values. The first class tests the preset cycle and the
 * table directly; the second creates elements in a scene and reads back both their state and the
 * anchors and scale put on the transform. Most cases store settings first and create the element
 * afterwards, since it lays itself out when it is added and enabled. Later changes reach it
 * through preset events, injected signals and setting changes, which the last test takes in turn.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.DI;
using VeskCo.Utils;
using Preset = ControlsPreset.Preset;

namespace Ostrelan.Game.Tests.Controls;

public sealed class ControlsPresetTests
{
    /// <summary>
    /// The ring runs custom, right-handed, left-handed, right-handed pro, left-handed pro and back
    /// to custom. A number outside it cycles as if it were right-handed, so next gives left-handed
    /// and previous gives custom, but its name falls to the last one, "LEFT HANDED PRO".
    /// </summary>
    [Theory]
    [InlineData(Preset.Custom, Preset.RightHanded, Preset.LeftHandedPro, "CUSTOM")]
    [InlineData(Preset.RightHanded, Preset.LeftHanded, Preset.Custom, "RIGHT HANDED")]
    [InlineData(Preset.LeftHanded, Preset.RightHandedPro, Preset.RightHanded, "LEFT HANDED")]
    [InlineData(Preset.RightHandedPro, Preset.LeftHandedPro, Preset.LeftHanded, "RIGHT HANDED PRO")]
    [InlineData(Preset.LeftHandedPro, Preset.Custom, Preset.RightHandedPro, "LEFT HANDED PRO")]
    [InlineData((Preset)9, Preset.LeftHanded, Preset.Custom, "LEFT HANDED PRO")] // a stray stored number
    [InlineData((Preset)(-2), Preset.LeftHanded, Preset.Custom, "LEFT HANDED PRO")]
    public void Presets_cycle_both_ways_and_have_display_names(Preset preset, Preset next, Preset previous, string name)
    {
        Assert.Equal(next, ControlsPreset.NextPreset(preset));
        Assert.Equal(previous, ControlsPreset.PreviousPreset(preset));
        Assert.Equal(name, ControlsPreset.GetPresetName(preset));
    }

    /// <summary>
    /// The four states of a row stand for the four built-in presets, 0 to 3; the custom preset has
    /// no entry because it is read from Settings.
    /// </summary>
    [Fact]
    public void Every_listed_key_has_four_states_and_the_panner_height_follows_the_modern_flag()
    {
        foreach (string key in new[] { "Minimap", "Panner", "Shoot", "Zoom", "Stance Button", "Shoot2", "Joystick", "Ability" })
        {
            var row = PredefinedControlsSettings.GetPreset(key, false);
            Assert.NotNull(row);
            Assert.Equal(4, row.Length);
            Assert.All(row, s => Assert.Equal(1f, s.Scale));
        }

        // A key outside the table and a null key both give null, not an exception.
        Assert.Null(PredefinedControlsSettings.GetPreset("Fire", false));
        Assert.Null(PredefinedControlsSettings.GetPreset(null, true));
        Assert.Equal(0.6775f, PredefinedControlsSettings.GetPreset("Panner", true)![1].Position.Y);
        Assert.Equal(0.64f, PredefinedControlsSettings.GetPreset("Panner", false)![1].Position.Y);
        // Each call hands out its own array.
        PredefinedControlsSettings.GetPreset("Shoot", false)![0] = default;
        // The default value written above has Enabled false, so reading true here shows that the
        // write did not reach the table.
        Assert.True(PredefinedControlsSettings.GetPreset("Shoot", false)![0].Enabled);
    }
}

public sealed class ControlElementTests : GameTest
{
    /// <summary>
    /// Starts with an offset of (30, 40) so that Placed can tell whether the layout has cleared it.
    /// </summary>
    private static ControlElement Element(string key)
    {
        var rect = RectTransform.Create(key);
        rect.SizeDelta = new Vector2(100f, 100f);
        rect.AnchoredPosition = new Vector2(30f, 40f);
        return ControlElement.Add(rect.SceneObject, key);
    }

    /// <summary>
    /// Reads the layout back from the transform: the place lies in the two equal anchors, the
    /// offset must be zero, and a scale of zero means hidden.
    /// </summary>
    private static (bool Enabled, float X, float Y, float Scale) Placed(ControlElement element)
    {
        var rect = element.GetComponent<RectTransform>()!;
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        return (rect.LocalScale.X > 0f, rect.AnchorMin.X, rect.AnchorMin.Y, rect.LocalScale.X);
    }

    /// <summary>
    /// The numbers 7 and -5 match no preset and use the right-handed entries, so Shoot under 7 gets
    /// 0.228 just as under 0.
    /// </summary>
    [Theory]
    // stored preset (null: a fresh install) → where the element is placed
    [InlineData(null, "Shoot", true, 0.228f, 0.427f)]
    [InlineData(0, "Joystick", true, 0.2f, 0.15f)]
    [InlineData(1, "Shoot", true, 0.772f, 0.427f)]
    [InlineData(1, "Stance Button", true, 0.1f, 0.15f)]
    [InlineData(2, "Zoom", false, 0.109f, 0.336f)] // the pro presets scope and change stance by taps
    [InlineData(2, "Joystick", false, 0.2f, 0.15f)]
    [InlineData(3, "Stance Button", false, 0.1f, 0.15f)]
    [InlineData(3, "Ability", true, 0.925f, 0.55f)]
    [InlineData(3, "Shoot2", false, 0.228f, 0.427f)]
    [InlineData(7, "Shoot", true, 0.228f, 0.427f)] // an unknown preset reads as right-handed, never past the table
    [InlineData(-5, "Zoom", true, 0.109f, 0.336f)]
    public void A_built_in_preset_places_the_element_by_its_table(int? stored, string key, bool enabled, float x, float y)
    {
        if (stored is { } value)
            Settings.SetInt(ControlsPreset.PresetKey, value);
        // A stored custom layout does not touch a built-in preset.
        Settings.SetFloat("control:x:" + key, 0.5f);
        // The stored flag is the opposite of the expected one, so a custom value leaking into a
        // built-in preset would change the result.
        Settings.SetBool("control:enabled:" + key, !enabled);

        var placed = Placed(Element(key));

        Assert.Equal((enabled, x, y, enabled ? 1f : 0f), (placed.Enabled, placed.X, placed.Y, placed.Scale), new TupleNear());
    }

    /// <summary>
    /// Each value falls back on its own, except that a missing y reads 0 once an x is stored. With
    /// NaN for x, 0.3 for y and Infinity for scale, Shoot lands at (0.228, 0.3) with scale 1.
    /// </summary>
    [Theory]
    // stored custom settings ("name=value", ';'-separated) → the custom state of the element
    [InlineData("Shoot", "", true, 0.228f, 0.427f, 1f)] // never edited: the right-handed place and size
    [InlineData("Shoot2", "", false, 0.772f, 0.427f, 1f)] // hidden until placed
    [InlineData("Joystick", "", false, 0.2f, 0.15f, 1f)]
    [InlineData("Joystick", "control:x:Joystick=0.7", true, 0.7f, 0f, 1f)] // placed once: shown, a missing y reads 0
    [InlineData("Joystick", "control:x:Joystick=0.7;control:enabled:Joystick=false", false, 0.7f, 0f, 1f)]
    [InlineData("Shoot2", "control:enabled:Shoot2=true", true, 0.772f, 0.427f, 1f)]
    [InlineData("Shoot", "control:x:Shoot=0.4;control:y:Shoot=0.3;control:scale:Shoot=1.5", true, 0.4f, 0.3f, 1.5f)]
    [InlineData("Zoom", "control:scale:Zoom=0.8;control:enabled:Zoom=false", false, 0.109f, 0.336f, 0.8f)]
    [InlineData("Zoom", "control:y:Zoom=0.9", true, 0.109f, 0.336f, 1f)] // a y without an x is not a placement
    [InlineData("Shoot", "control:x:Shoot=NaN;control:y:Shoot=0.3;control:scale:Shoot=Infinity", true, 0.228f, 0.3f, 1f)] // no numbers: the defaults
    public void The_custom_layout_reads_the_stored_values_over_the_right_handed_defaults(string key, string stored, bool enabled, float x, float y, float scale)
    {
        Settings.SetInt(ControlsPreset.PresetKey, -1);
        Store(stored);

        var element = Element(key);

        Assert.Equal(new ControlElement.ControlState(enabled, new Vector2(x, y), scale), element.CurrentState);
        // The state keeps its stored scale while the element is hidden, and only the transform
        // goes to zero: Zoom has 0.8 in the first assertion and 0 here.
        Assert.Equal((enabled, x, y, enabled ? scale : 0f), Placed(element), new TupleNear());
        // Values that are not finite must be reported with their key, and the other rows must log
        // nothing.
        if (stored.Contains("NaN"))
            Assert.Contains(Errors, e => e.Contains("\"control:scale:Shoot\" is", StringComparison.Ordinal));
        else
            Assert.Empty(Errors);
    }

    /// <summary>
    /// The preset is stored as its number, -1 for custom. The change handler hears the bare key
    /// name once, while the list of all settings shows the key with its "setting:v2:" prefix.
    /// </summary>
    [Fact]
    public void A_saved_preset_is_stored_mirrored_and_announced_and_a_fresh_install_reads_right_handed()
    {
        Assert.Equal(Preset.RightHanded, ControlsPreset.LoadPreset());
        var heard = new List<(string, int)>();
        Settings.OnChangeInt += (name, value) => heard.Add((name, value));

        ControlsPreset.SavePreset(Preset.Custom);

        Assert.Equal(Preset.Custom, ControlsPreset.LoadPreset());
        Assert.Equal([("controlPreset", -1)], heard);
        Assert.Contains(Settings.AllSettings, s => s.Key == "setting:v2:controlPreset" && s.Value == "-1");
    }

    /// <summary>
    /// With nothing stored, the element's own state hides the joystick, but the query answers that
    /// it is enabled. The query also reads the stored preset when called: after 2 is stored it
    /// answers false without any event.
    /// </summary>
    [Fact]
    public void The_current_preset_query_has_no_hidden_default_for_unplaced_elements()
    {
        Settings.SetInt(ControlsPreset.PresetKey, -1);
        var joystick = Element("Joystick");

        Assert.False(joystick.CurrentState.Enabled);
        Assert.True(joystick.GetCurrentControlPreset().Enabled);
        Settings.SetInt(ControlsPreset.PresetKey, 2);
        Assert.False(joystick.GetCurrentControlPreset().Enabled);
    }

    /// <summary>
    /// Preferences holds values under bare names, and Settings holds them under its own prefix.
    /// Here x and scale are copied, y keeps the 0.25 already in Settings, and the bare enabled flag
    /// of 0 is left behind, so the element stays shown.
    /// </summary>
    [Fact]
    public void Older_bare_keys_are_copied_once_and_never_over_a_stored_setting()
    {
        Preferences.SetFloat("control:x:Zoom", 0.6f);
        Preferences.SetFloat("control:y:Zoom", 0.2f);
        Preferences.SetFloat("control:scale:Zoom", 2f);
        Preferences.SetInt("control:enabled:Zoom", 0);
        Settings.SetFloat("control:y:Zoom", 0.25f);
        Settings.SetInt(ControlsPreset.PresetKey, -1);

        var zoom = Element("Zoom");

        Assert.Equal(new ControlElement.ControlState(true, new Vector2(0.6f, 0.25f), 2f), zoom.CurrentState);
        Assert.Contains(Settings.AllSettings, s => s.Key == "setting:v2:control:x:Zoom" && s.Value == "0.6");
        Assert.False(Settings.HasKey("control:enabled:Zoom"));
        // Once copied the settings hold: a later bare value is not taken again.
        Preferences.SetFloat("control:x:Zoom", 0.1f);
        // Switching the component off and on makes it read its layout again, which gives a second
        // copy the chance to happen; x stays 0.6 and does not become 0.1.
        zoom.Enabled = false;
        zoom.Enabled = true;
        Assert.Equal(0.6f, zoom.CurrentState.Position.X);
    }

    [Fact]
    public void The_element_follows_preset_events_layout_changes_and_its_own_enabled_flag()
    {
        var container = new DiContainer();
        container.DeclareSignal<ControlsPresetChanged>();
        container.DeclareSignal<ControlsSettingsChanged>();
        var rect = RectTransform.Create("Shoot");
        // The object is inactive while the component is injected, so the signals are there when it
        // is first enabled and can subscribe.
        rect.SceneObject.SetActive(false);
        var shoot = ControlElement.Add(rect.SceneObject, "Shoot");
        container.Inject(shoot);
        rect.SceneObject.SetActive(true);
        var stance = Element("Stance Button");

        // The static event reaches both elements, injected or not.
        ControlsScreen.RaisePresetChanged(Preset.LeftHanded);
        Assert.Equal(0.772f, shoot.CurrentState.Position.X);
        Assert.Equal(0.1f, stance.CurrentState.Position.X);

        container.Resolve<ControlsPresetChanged>().Fire(Preset.RightHandedPro);
        Assert.Equal(0.228f, shoot.CurrentState.Position.X);
        Assert.Equal(0.1f, stance.CurrentState.Position.X); // not injected: it does not hear the signal

        // Any element's stored change re-renders every element in the stored preset.
        Settings.SetInt(ControlsPreset.PresetKey, -1);
        Settings.SetFloat("control:x:Shoot", 0.5f);
        ControlElementMover.RaiseChangeControl(stance);
        Assert.Equal(0.5f, shoot.CurrentState.Position.X);
        Assert.Equal(0.9f, stance.CurrentState.Position.X);

        // Writing the flag is enough to hide the element it names, without an event, and the other
        // element keeps its state.
        Settings.SetBool("control:enabled:Stance Button", false);
        Assert.Equal(Vector3.Zero, stance.GetComponent<RectTransform>()!.LocalScale);
        Assert.True(shoot.CurrentState.Enabled);

        shoot.Enabled = false;
        ControlElementJoystick.RaiseForcedChangeControl(stance);
        // A new x makes any re-render visible: had the disabled element still listened to the
        // signal, it would show 0.3 instead of 0.5.
        Settings.SetFloat("control:x:Shoot", 0.3f);
        container.Resolve<ControlsSettingsChanged>().Fire(stance);
        Assert.Equal(0.5f, shoot.CurrentState.Position.X); // a disabled element listens to nothing
        // The stance element was never injected, so the count is zero only if the disabled element
        // has unsubscribed.
        Assert.Equal(0, container.Resolve<ControlsSettingsChanged>().NumListeners);
    }

    /// <summary>
    /// Splits "name=value" pairs and tries bool first, then float. An empty string stores nothing,
    /// and "NaN" and "Infinity" parse as floats, which lets the rows store such values.
    /// </summary>
    private static void Store(string stored)
    {
        foreach (string pair in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=');
            if (bool.TryParse(parts[1], out bool flag))
                Settings.SetBool(parts[0], flag);
            else
                Settings.SetFloat(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Compares the flag exactly and the three numbers to within 0.0001, so float rounding in the
    /// layout does not fail a test.
    /// </summary>
    private sealed class TupleNear : IEqualityComparer<(bool, float, float, float)>
    {
        public bool Equals((bool, float, float, float) a, (bool, float, float, float) b) =>
            a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f && MathF.Abs(a.Item4 - b.Item4) < 1e-4f;

        /// <summary>
        /// Values that are nearly equal must not get different hashes, and a constant guarantees
        /// that.
        /// </summary>
        public int GetHashCode((bool, float, float, float) obj) => 0;
    }
}
