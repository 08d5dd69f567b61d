/*
 * Shows one of three stance icons for the character the camera watches, driven by events. A target
 * change moves the subscriptions from the old character to the new one, and the stance, scope and
 * death handlers then switch the icons. The late update only switches the wrapper, by camera mode.
 * Disabling drops the subscriptions and the character, so that enabling can attach afresh.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>While the watched soldier is scoped, the icon of its stance; nothing in the death and spectators' panning views.</summary>
public sealed class UIStanceInfo : LateBehaviour
{
    public Image? StandImage;
    public Image? CrouchImage;
    public Image? ProneImage;
    public SceneObject? Wrapper;

    public CharacterBehaviour? Controller { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        CameraTarget.OnChangeTarget += OnChangeTarget;
        // A target chosen while this was disabled raised no event here, so it is picked up now.
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is { } watched && !ReferenceEquals(watched, Controller))
            OnChangeTarget(watched);
    }

    // Built enabled, it first ran before its icons were handed to it.
    protected override void Start()
    {
        if (Controller is { } controller)
            OnChangeScoped(controller.IsScoped);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CameraTarget.OnChangeTarget -= OnChangeTarget;
        // Unsubscribe finds the character through Controller, so it must run before the field is
        // cleared.
        Unsubscribe();
        Controller = null;
    }

    public void OnChangeTarget(CharacterBehaviour character)
    {
        // Detaching first keeps a single subscription per event, even when the same character is
        // passed again.
        Unsubscribe();
        Controller = character;
        character.StanceChanged += StanceChanged;
        character.ChangeScoped += OnChangeScoped;
        if (character.PlayerLife is { } life)
            life.OnDead += OnDead;
        OnChangeScoped(character.IsScoped);
    }

    private void Unsubscribe()
    {
        if (Controller is not { } old)
            return;
        old.StanceChanged -= StanceChanged;
        old.ChangeScoped -= OnChangeScoped;
        if (old.PlayerLife is { } life)
            life.OnDead -= OnDead;
    }

    /// <summary>
    /// False for a null Controller, which is why the handlers may use Controller without a null
    /// check after testing this.
    /// </summary>
    private bool Alive => Controller is { } c && c && c.IsReady && !c.IsDead;

    public void OnChangeScoped(bool scoped)
    {
        if (!Alive)
            return;
        HideAll();
        if (scoped)
            Show(Controller!.Stance);
    }

    public void StanceChanged(Stance stance)
    {
        if (!Alive)
            return;
        HideAll();
        if (Controller!.IsScoped)
            Show(stance);
    }

    private void OnDead(object? sender, CharacterBehaviourEventArg args)
    {
        // Once the character is dead the scope and stance handlers return early, so its death has
        // to clear the icons here.
        if (ReferenceEquals(args.GetCharacterBehaviour(), Controller))
            HideAll();
    }

    private void Show(Stance stance)
    {
        Image? icon = stance switch
        {
            Stance.Prone => ProneImage,
            Stance.Crouch => CrouchImage,
            _ => StandImage,
        };
        if (icon is not null)
            icon.Enabled = true;
    }

    public void HideAll()
    {
        foreach (Image? image in new[] { StandImage, CrouchImage, ProneImage })
        {
            if (image is not null)
                image.Enabled = false;
        }
    }

    /// <summary>The icon shown now, if any.</summary>
    public Image? ShownIcon => new[] { StandImage, CrouchImage, ProneImage }.FirstOrDefault(i => i is { Enabled: true });

    public override void UpdateLate()
    {
        // Without a camera controller the mode is null, which matches neither view, so the wrapper
        // is shown.
        bool shown = CameraModeController.Current?.CurrentMode is not (CameraMode.Dead or CameraMode.SpectatorPanning);
        // The wrapper is left alone when it is this component's own object: switching that off
        // would also stop the updates that switch it on again.
        if (Wrapper is not null && Wrapper.ActiveSelf != shown && !ReferenceEquals(Wrapper, SceneObject))
            Wrapper.SetActive(shown);
    }
}
