/*
 * Follows the camera's target and turns its spotting reports into a timed light and sound.
 * OnChangeTarget moves the one OnSpotted subscription to the new soldier, and OnSpotted replaces
 * any running ShowLightBulb routine with a fresh one. The routine switches the picture and text
 * through ShowSpotted.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;

/// <summary>
/// The spotted light: 1 s after the watched soldier is reported spotted it comes on with the spotted sound and
/// stays 3 s; a new report restarts the sequence, a report that he is no longer spotted changes nothing.
/// </summary>
public sealed class SpottedIndicator : Behaviour
{
    public const float Delay = 1f;
    public const float ShowFor = 3f;

    private PlayerSpotting? _spotting;
    private Coroutine? _routine;
    private InGameSoundCore? _inGameSoundCore;
    private bool _listening;

    public SceneObject? SpottedText;

    public Image? Image;

    public CharacterBehaviour? TargetPlayer { get; private set; }

    public bool Lit => Image is { Enabled: true };

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        CameraTarget.OnChangeTarget += OnChangeTarget;
        GameManager.OnLoadGame += OnLoadGame;
        _inGameSoundCore = new InGameSoundCore();
        // Picks up a soldier who was already being watched before the subscription.
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is { } watched)
            OnChangeTarget(watched);
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        CameraTarget.OnChangeTarget -= OnChangeTarget;
        GameManager.OnLoadGame -= OnLoadGame;
    }

    protected override void OnDestroy()
    {
        if (_routine is not null)
            StopCoroutine(_routine);
        _routine = null;
        if (_spotting is not null)
            _spotting.OnSpotted -= OnSpotted;
        _spotting = null;
    }

    /// <summary>
    /// The routine reads this field only when it plays the sound, so a sequence running across a
    /// load uses the new object.
    /// </summary>
    private void OnLoadGame(GameManager manager) => _inGameSoundCore = new InGameSoundCore();

    public void OnChangeTarget(CharacterBehaviour target)
    {
        // Dropping the old subscription first also keeps it single when the same target is
        // reported again.
        if (_spotting is not null)
            _spotting.OnSpotted -= OnSpotted;
        TargetPlayer = target;
        _spotting = target.PlayerSpotting as PlayerSpotting;
        if (_spotting is not null)
            _spotting.OnSpotted += OnSpotted;
    }

    private void OnSpotted(object? sender, PlayerSpottingEventArg args)
    {
        if (!args.Spotted || !ReferenceEquals(args.GetCharacterBehaviour(), TargetPlayer))
            return;
        // The stopped routine does not reach its hiding step, so a lit light stays on. With
        // reports at 0 s and 2 s it lights at 1 s, sounds again at 3 s and goes out at 6 s.
        if (_routine is not null)
            StopCoroutine(_routine);
        // While this component is inactive a report starts nothing and leaves no routine to stop.
        _routine = IsActiveAndEnabled ? StartCoroutine(ShowLightBulb(Delay)) : null;
    }

    private IEnumerator ShowLightBulb(float delay)
    {
        yield return new WaitForSeconds(delay);
        ShowSpotted(true);
        _inGameSoundCore?.PlayPlayerSpotted();
        yield return new WaitForSeconds(ShowFor);
        ShowSpotted(false);
        // Cleared so that the next report does not try to stop a finished routine.
        _routine = null;
    }

    public void ShowSpotted(bool show)
    {
        if (Image is not null)
            Image.Enabled = show;
        SpottedText?.SetActive(show);
    }
}
