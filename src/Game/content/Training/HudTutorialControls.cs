/*
 * Finds the match HUD's touch controls in its constructor and lets the basic training switch their
 * touches, pictures and arrows stage by stage. Two maps keyed by stage carry the state: one holds
 * the controls, the other the arrows, and stages that share a control share its arrow too. The
 * maps are filled only once, so the HUD's controls must exist before this object is made. A stage
 * whose control was not found is passed over, and calls for it do nothing.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.DI;
using VeskCo.Osk.Tutorial;
using static TutorialStageKey;

namespace VeskCo.Osk.Training;

/// <summary>
/// The match canvas's touch controls as the basic training switches them: a control stops taking touches by
/// its graphic's ray target, its picture hides by its images, and each teaching stage has a pulsing arrow over
/// its control. Main thread.
/// </summary>
public sealed class HudTutorialControls : ITutorialControls
{
    private readonly MatchHud _hud;
    private readonly DiContainer? _container;
    /// <summary>
    /// A control that teaches two stages is stored under one of them only; Item translates the
    /// other.
    /// </summary>
    private readonly Dictionary<TutorialStageKey, SceneObject> _items = new();
    private readonly Dictionary<TutorialStageKey, SceneObject> _hints = new();
    private readonly Sprite _hint = TutorialArt.Hint();
    private readonly TriggerReloadArea? _fire;
    private readonly AimPanel? _aim;
    private readonly MovePanel? _move;

    public HudTutorialControls(MatchHud hud, DiContainer? container)
    {
        _hud = hud;
        _container = container;
        // Without a movement part every lookup below yields null and Add leaves the map empty.
        SceneObject? controls = hud.Movement?.SceneObject;
        Transform? root = controls?.Transform;
        Add(Turn, root?.Find("Aim Panel")?.SceneObject);
        Add(TutorialStageKey.Run, root?.Find("Move Panel")?.SceneObject);
        Add(Panning, root?.Find(ControlKeys.Panner)?.SceneObject);
        Transform? buttons = root?.Find("Dynamic Buttons");
        Add(ScopeIn, buttons?.Find(ControlKeys.Zoom)?.SceneObject);
        Add(StanceToProne, buttons?.Find(ControlKeys.StanceButton)?.SceneObject);
        Add(Fire, buttons?.Find(ControlKeys.Shoot)?.SceneObject);
        // Stays null when the control or its component is missing, which turns SetFireClickable
        // into a no-op; the aim and move fields work alike.
        _fire = _items.GetValueOrDefault(Fire)?.GetComponent<TriggerReloadArea>();
        _aim = _items.GetValueOrDefault(Turn)?.GetComponent<AimPanel>();
        _move = _items.GetValueOrDefault(TutorialStageKey.Run)?.GetComponent<MovePanel>();

        Hint(Turn, _items.GetValueOrDefault(Turn), new Vector2(0.5f, 0.5f));
        // The arrow hangs on the joystick, although the item stored for this stage is the whole
        // Move Panel.
        Hint(TutorialStageKey.Run, hud.Movement?.Joystick?.SceneObject, new Vector2(0.5f, 1f));
        Hint(Panning, _items.GetValueOrDefault(Panning), new Vector2(0.5f, 1f));
        Hint(ScopeIn, _items.GetValueOrDefault(ScopeIn), new Vector2(0.5f, 1f));
        // Both keys hold the same object, so hiding the arrow for one stage hides it for the
        // other. This must follow the Hint call that creates it; with no control a null is stored,
        // which ShowAnimation and HideAnimation skip.
        _hints[ScopeOut] = _hints.GetValueOrDefault(ScopeIn)!;
        Hint(StanceToProne, _items.GetValueOrDefault(StanceToProne), new Vector2(0.5f, 1f));
        _hints[StanceToStand] = _hints.GetValueOrDefault(StanceToProne)!;
        Hint(Fire, _items.GetValueOrDefault(Fire), new Vector2(0.5f, 1f));
        _hints[HoldingBreath] = _hints.GetValueOrDefault(Fire)!;
        // Reload has an arrow but no entry among the items, so it is switched through
        // SetReloadEnabled.
        Hint(Reload, hud.Combat?.GunInfo?.SceneObject, new Vector2(0.5f, 1f));
    }

    private void Add(TutorialStageKey key, SceneObject? item)
    {
        if (item is not null)
            _items[key] = item;
    }

    // The arrow sits just outside the control, at its anchor (the top edge, or the centre of a half-screen panel).
    private void Hint(TutorialStageKey key, SceneObject? control, Vector2 anchor)
    {
        if (control is null)
            return;
        // SetImageShown recognises arrows by this name prefix, so the two must change together.
        var rect = RectTransform.Create("Tutorial Hint " + key, control.Transform);
        rect.AnchorMin = rect.AnchorMax = anchor;
        // The pivot is the arrow's bottom centre: with anchor (0.5, 1) its lower edge lies 8 units
        // above the control's top edge.
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 8f);
        rect.SizeDelta = new Vector2(56f, 56f);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = _hint;
        // An arrow can lie over its control, so it must not take the touches meant for it.
        image.RaycastTarget = false;
        rect.SceneObject.AddComponent<TutorialHintPulse>();
        rect.SceneObject.SetActive(false);
        _hints[key] = rect.SceneObject;
    }

    // The stance and scope buttons each teach two stages under one key.
    private static TutorialStageKey Item(TutorialStageKey key) => key switch
    {
        StanceToStand => StanceToProne,
        ScopeOut => ScopeIn,
        _ => key,
    };

    public void SetReceivesTouches(TutorialStageKey item, bool receives)
    {
        // ScopeOut, for example, becomes ScopeIn and so reaches the zoom button's graphic; a
        // control without a graphic is left alone.
        if (_items.GetValueOrDefault(Item(item))?.GetComponent<Graphic>() is { } graphic)
            graphic.RaycastTarget = receives;
    }

    public void SetImageShown(TutorialStageKey item, bool shown)
    {
        // For Run the picture is the joystick's, while touches are switched on the Move Panel.
        SceneObject? control = Item(item) == TutorialStageKey.Run ? _hud.Movement?.Joystick?.SceneObject : _items.GetValueOrDefault(Item(item));
        if (control is null)
            return;
        // Inactive children are included, so a part that is activated later already has the right
        // setting.
        foreach (Graphic graphic in control.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            // Arrows are children of the control, so without this test hiding the picture would
            // hide the arrow as well.
            if (!graphic.SceneObject.Name.StartsWith("Tutorial Hint", StringComparison.Ordinal))
                graphic.Enabled = shown;
        }
    }

    public void SetFireClickable(bool clickable) => _fire?.SetClickable(clickable);

    public void SetReloadEnabled(bool enabled)
    {
        // The gun info stores the opposite sense, so enabling reload clears its Disabled flag.
        if (_hud.Combat?.GunInfo is { } gun)
            gun.Disabled = !enabled;
    }

    public void ForceStopMovement() => _move?.ForceStopMovement();

    public void ForceStopAim() => _aim?.ForceStopAim();

    public void ShowAnimation(TutorialStageKey key) => _hints.GetValueOrDefault(key)?.SetActive(true);

    public void HideAnimation(TutorialStageKey key) => _hints.GetValueOrDefault(key)?.SetActive(false);

    // Each arrow is a child of its control, so it follows the control's layout by itself.
    public void RecenterSmallFrames()
    {
    }

    public void RunRightHandedPreset()
    {
        ControlsPreset.SavePreset(ControlsPreset.Preset.RightHanded);
        // The preset is saved first, so listeners to the signal find it already stored; without a
        // container it is saved but not announced.
        _container?.TryResolve<ControlsPresetChanged>()?.Fire(ControlsPreset.Preset.RightHanded);
    }

    public void HideUnusedHud()
    {
        // Parts this HUD lacks are null and skipped below; nothing in this class shows the hidden
        // ones again.
        SceneObject?[] unused =
        [
            _hud.KillFeed?.SceneObject, _hud.MiniStats?.SceneObject, _hud.Combat?.LifeBar?.SceneObject, _hud.Combat?.Heart?.SceneObject,
            _hud.Screen?.GameStats.SceneObject, _hud.Screen?.SettingsButton.SceneObject, _hud.Minimap?.SceneObject,
            _hud.Clock?.SceneObject, _hud.Countdown?.SceneObject, _hud.Markers?.SceneObject, _hud.SpottedLight?.SceneObject,
        ];
        foreach (SceneObject? part in unused)
            part?.SetActive(false);
    }
}
