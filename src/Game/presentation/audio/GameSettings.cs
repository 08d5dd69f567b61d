using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>
/// Moves the game's mix to the "Menu" snapshot over a second while its object is shown, and back to the
/// map's ("MapVuriro") when it hides.
/// </summary>
public sealed class GameSettings : Behaviour
{
    public const string MenuSnapshotName = "Menu";
    public const string MapSnapshotName = "MapVuriro";
    public const float TransitionSeconds = 1f;

    public AudioMixerSnapshot? Menu;
    public AudioMixerSnapshot? MapVuriro;

    protected override void OnEnable()
    {
        EnsureSnapshots();
        Menu?.TransitionTo(TransitionSeconds);
    }

    protected override void OnDisable()
    {
        EnsureSnapshots();
        MapVuriro?.TransitionTo(TransitionSeconds);
    }

    // Unset, they come from the game's mixer: the map's mix as it stands, the menu's with the world's ambience down.
    private void EnsureSnapshots()
    {
        if (Menu is not null && MapVuriro is not null)
            return;
        if (SoundManager.Instance?.MasterMixer is not { } mixer)
            return;
        (MapVuriro, Menu) = GameMixer.SettingsSnapshots(mixer);
    }
}
