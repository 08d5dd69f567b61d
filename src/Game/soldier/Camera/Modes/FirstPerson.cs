/*
 * Drives the rig's field of view while the watched character is scoped. A target change rereads
 * the character and its breathing, from which the base field of view is computed; breath events
 * only restart a timer, and Focus turns that timer into the zoom on each update. The controller
 * calls Enter, then Update every frame, then Exit, but the subscriptions last from construction to
 * OnDestroy, so target and breath events also arrive while another mode is current.
 */
using Ostrelan.Platform;
using VeskCo.Game.Character;

namespace Tavrin.Rezava.Camera.Modes;

/// <summary>
/// The scoped view through the watched soldier's eyes, its field of view narrowed by the weapon's
/// magnification; holding breath zooms in one more degree over <see cref="FocusTime"/>.
/// </summary>
public class FirstPerson : CameraModeBase
{
    public const float FocusTime = 0.4f;

    private CharacterBehaviour? _character;
    private IPlayerBreathing? _breathing;

    public FirstPerson(CameraModeController owner)
        : base(owner)
    {
        // The event reports only later changes, so a target that is already set is read by hand
        // below.
        CameraTarget.OnChangeTargetGameObject += OnChangeTarget;
        if (Target?.TargetTransform?.SceneObject is { } current)
            ReadTarget(current);
    }

    /// <summary>
    /// Keeps a target change from writing to the rig while another mode controls it.
    /// </summary>
    public bool IsActive { get; protected set; }

    private bool _scopeInRaised;
    private bool _scopeOutRaised;

    public bool IsHoldingBreath { get; private set; }

    /// <summary>
    /// At FocusTime the zoom is settled; a breath change sets it to zero to start a new one.
    /// </summary>
    public float HoldingBreathTime { get; private set; } = FocusTime;

    /// <summary>The scoped vertical field of view of the watched soldier.</summary>
    public float FoV { get; private set; }

    private void OnChangeTarget(SceneObject target)
    {
        ReadTarget(target);
        if (IsActive)
        {
            if (Camera is { } rig)
                rig.FieldOfView = FoV;
            Focus();
        }
    }

    private void ReadTarget(SceneObject target)
    {
        // Unsubscribing first matters even for the same target: SetTarget raises its event on
        // every call, and a second subscription would handle each breath twice.
        if (_breathing is not null)
            _breathing.OnHoldBreath -= OnHoldBreath;
        _character = target.GetComponent<CharacterBehaviour>();
        _breathing = _character?.PlayerBreathing;
        ComputeFoV();
        if (_breathing is not null)
            _breathing.OnHoldBreath += OnHoldBreath;
    }

    /// <summary>
    /// Magnification falls back to 1, no zoom, when the character's data or the soldier service is
    /// missing.
    /// </summary>
    private void ComputeFoV()
    {
        float magnification = _character?.Character is { } data && Owner.SoldierService is { } service
            ? service.GetAdjustedWeaponParameterValue(data, "magnification", 1f)
            : 1f;
        FoV = FieldOfView.GetVerticalFoV(AspectRatio, magnification, FieldOfView.HorizontalFieldOfView);
    }

    public override void Enter(CameraMode previousMode)
    {
        IsActive = true;
        IsHoldingBreath = false;
        HoldingBreathTime = FocusTime;
        // Computed again on entry because the aspect ratio or the weapon's value may have changed
        // since the target was read.
        ComputeFoV();
        if (Camera is { } rig)
        {
            rig.CameraMode = CameraController.Mode.Follow;
            rig.RelativeRotation = true;
            rig.SetRotation(0f, 0f, 0f, 0f);
            rig.FieldOfView = FoV;
        }
        Focus();
        // Once each per mode object: the training's scope stages wait for them.
        if (!_scopeInRaised && PersistentData.RunningTutorial)
        {
            _scopeInRaised = true;
            TutorialStages.Raise(TutorialStageKey.ScopeIn);
        }
    }

    public override void Exit(CameraMode nextMode)
    {
        IsActive = false;
        if (!_scopeOutRaised && PersistentData.RunningTutorial)
        {
            _scopeOutRaised = true;
            TutorialStages.Raise(TutorialStageKey.ScopeOut);
        }
    }

    private void OnHoldBreath(object? sender, BreathingEventArg args)
    {
        if (Target?.Target is not { } watched || !ReferenceEquals(args.GetCharacterBehaviour(), watched))
            return;
        // A repeated event with the same state is dropped, since it would restart a zoom already
        // under way.
        if (args.Holding == IsHoldingBreath || !IsTargetScoped)
            return;
        IsHoldingBreath = args.Holding;
        HoldingBreathTime = 0f;
    }

    /// <summary>One step of the hold-breath zoom: in by a degree while held, back out when released.</summary>
    protected void Focus()
    {
        if (Camera is not { } rig)
            return;
        float focused = FoV - 1f;
        if (HoldingBreathTime >= FocusTime)
        {
            rig.FieldOfView = IsHoldingBreath ? focused : FoV;
            return;
        }
        // With FoV 20 and 0.1 of 0.4 seconds gone, the curve is read at 0.25; if it returns 0.25,
        // holding gives 19.75 and releasing 19.25.
        HoldingBreathTime += Owner.FrameTime;
        float weight = rig.InterpolationCurve.Evaluate(HoldingBreathTime / FocusTime);
        rig.FieldOfView = IsHoldingBreath ? FoV + (focused - FoV) * weight : focused + (FoV - focused) * weight;
    }

    public override CameraMode Update()
    {
        // The order counts: match end wins over death, and death over leaving the scope. A missing
        // target counts as dead, so it leads to Dead, not ThirdPerson.
        if (IsGameFinish)
            return CameraMode.End;
        if (IsTargetDead)
            return CameraMode.Dead;
        if (!IsTargetScoped)
            return CameraMode.ThirdPerson;
        Focus();
        return CameraMode.None;
    }

    public override bool CanTransitionFrom(CameraMode mode) => Among(mode, CameraMode.ThirdPerson, CameraMode.Panning);

    public override void OnDestroy()
    {
        base.OnDestroy();
        // The event outlives this object and would otherwise keep it referenced and called.
        CameraTarget.OnChangeTargetGameObject -= OnChangeTarget;
        if (_breathing is not null)
            _breathing.OnHoldBreath -= OnHoldBreath;
        _breathing = null;
        _character = null;
    }
}
