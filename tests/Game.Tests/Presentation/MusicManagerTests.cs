/*
 * Drives a MusicManager frame by frame and checks which clip its source holds, how its volume
 * ramps and how requests, the music setting and missing tracks act on its state. Tests that need
 * tracks call Bundle to write a bundle folder under TempDir and hand the resulting AssetManager to
 * Create. Create has to run before Source is read, because Source goes through a static of
 * MusicManager. Time then moves by Seconds where the length of a fade is known, or by Until where
 * the end depends on a load running on another thread.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.Bundles;
using VeskCo.Osk.Loading;
using VeskCo.Utils;
using States = MusicManager.MusicStates;

namespace Ostrelan.Game.Tests.Presentation;

/// <summary>The music's states and fades under the manual clock, with a "sounds" bundle of the repository's menu track.</summary>
public sealed class MusicManagerTests : GameTest
{
    /// <summary>
    /// Set only by Bundle, so it stays null in tests without one; kept so that a test can fetch the
    /// very clip the music plays and unload its data.
    /// </summary>
    private AssetManager? _manager;

    /// <summary>
    /// Leaving out MENU gives a bundle that loads but lacks one track, which is a different case
    /// from having no bundle at all.
    /// </summary>
    private AssetManager Bundle(bool withMenu = true)
    {
        string dir = Path.Combine(TempDir, "bundles");
        Directory.CreateDirectory(dir);
        string sounds = Path.Combine(RepositoryContent.Root, "bundles/sounds");
        var writer = new BundleWriter(MusicManager.Bundle);
        if (withMenu)
            writer.Add("MENU", AssetKind.Audio, File.ReadAllBytes(Path.Combine(sounds, "MENU.wav")), ".wav");
        writer.Add("VICTORY", AssetKind.Audio, File.ReadAllBytes(Path.Combine(sounds, "VICTORY.wav")), ".wav");
        File.WriteAllBytes(Path.Combine(dir, MusicManager.Bundle), writer.ToArray());
        // The manifest has a single entry, the sounds bundle, and is stored as a JSON asset inside
        // a bundle of its own, so both files must be written before AssetManager.Create reads the
        // folder.
        var manifest = new AssetBundleManifest([(MusicManager.Bundle, (IReadOnlyList<string>)[], "")]);
        File.WriteAllBytes(Path.Combine(dir, AssetManager.ManifestBundleName),
            new BundleWriter(AssetManager.ManifestBundleName).Add(AssetBundleManifest.AssetName, AssetKind.Json, manifest.ToJson(), ".json").ToArray());
        return _manager = AssetManager.Create(dir);
    }

    /// <summary>
    /// Assets is assigned before the first frame runs. With null, LOADING and QUEUE can still play,
    /// so tests of plain fades need no bundle.
    /// </summary>
    private MusicManager Create(AssetManager? assets = null)
    {
        SoundManager.Ensure();
        var music = MusicManager.Ensure()!;
        music.Assets = assets;
        return music;
    }

    private static void Seconds(float seconds)
    {
        // The small tolerance absorbs the rounding of repeated float additions, which could
        // otherwise add a frame: Seconds(1f) runs 20 frames and Seconds(2.1f) runs 42.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
            Frame(0.05f);
    }

    // Bundle loads finish on other threads: step until the condition holds, within a generous real-time bound.
    private static void Until(Func<bool> done, string what)
    {
        // The deadline is in real time because the manual clock says nothing about how long a
        // loading thread needs.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            Frame(0.05f);
            // Gives the loading threads real time. Game time also moves 0.05 s per pass, so a fade
            // may already be under way when the wait ends.
            Thread.Sleep(1);
        }
    }

    private static AudioSource Source => MusicManager.MusicSource!;

    [Fact]
    public void Loading_plays_the_built_in_track_fading_in_over_two_seconds_and_asking_again_changes_nothing()
    {
        var music = Create();
        Frame(0.05f);
        Assert.Equal(States.LOADING, music.MusicCurrentState);
        Assert.Same(music.LocalMusicClip, Source.Clip);
        Assert.True(Source.IsPlaying);
        Seconds(1f);
        // About one second into a two-second fade the volume is near 0.5; the range leaves room
        // for a frame or two either way.
        Assert.InRange(Source.Volume, 0.4f, 0.6f);
        // Brings the total to about 2.15 s, just past the end of the fade.
        Seconds(1.1f);
        Assert.Equal(1f, Source.Volume, 3);
        Assert.False(music.FadeInActive);

        // Asking for the state already playing must start neither fade, or the track would dip
        // each time a caller repeats itself.
        music.SetMusicState(States.LOADING);
        Assert.False(music.FadeOutActive || music.FadeInActive);
        Assert.Equal(1f, Source.Volume, 3);
    }

    [Fact]
    public void A_change_fades_out_over_a_second_then_the_menu_fades_in_at_half_volume()
    {
        var music = Create(Bundle());
        Frame(0.05f);
        // Lets the first fade-in finish, so the fade-out starts from 1 and stands near 0.5 half a
        // second later.
        Seconds(2.1f);
        music.SetMusicState(States.MENU);
        Assert.True(music.FadeOutActive);
        Seconds(0.5f);
        Assert.InRange(Source.Volume, 0.4f, 0.6f);
        Until(() => Source.Clip?.Name == "MENU", "the menu track never started");
        // Until returns as soon as the clip is in place, when the fade-in may have barely begun;
        // 2.1 s covers it whole, up to the menu's ceiling of 0.5.
        Seconds(2.1f);
        Assert.Equal(0.5f, Source.Volume, 3);
        Assert.True(Source.IsPlaying);
    }

    [Fact]
    public void The_music_setting_silences_the_state_and_resumes_it()
    {
        var music = Create();
        Frame(0.05f);
        Seconds(2.1f);
        Settings.SetBool(MusicManager.MusicSetting, false);
        // Turning the setting off acts at once, without a frame: the current state becomes STOP
        // while the tracker keeps the state to return to.
        Assert.Equal(States.STOP, music.MusicCurrentState);
        Assert.Equal(States.LOADING, music.MusicStateTracker);
        Seconds(1.1f);
        Assert.False(Source.IsPlaying);

        // While music is off a request reaches only the tracker, so turning it on resumes QUEUE,
        // the latest request, and not the LOADING that was silenced.
        music.SetMusicState(States.QUEUE);
        Assert.Equal((States.STOP, States.QUEUE), (music.MusicCurrentState, music.MusicStateTracker));
        Settings.SetBool(MusicManager.MusicSetting, true);
        Assert.Equal(States.QUEUE, music.MusicCurrentState);
        Seconds(2.1f);
        Assert.True(Source.IsPlaying);
        Assert.Equal(1f, Source.Volume, 3);
    }

    [Fact]
    public void A_change_mid_fade_starts_its_fade_out_from_the_volume_reached()
    {
        var music = Create();
        Frame(0.05f);
        Seconds(1f);
        // Roughly 0.5 here. A fade-out that began from full volume would show 1 in MusicVolume and
        // fail the comparison to two decimals.
        float reached = Source.Volume;
        music.SetMusicState(States.STOP);
        Frame(0.05f);
        Assert.True(music.FadeOutActive);
        Assert.Equal(reached, music.MusicVolume, 2);
        Seconds(1.1f);
        Assert.False(Source.IsPlaying);
        Assert.Null(Source.Clip);
    }

    [Fact]
    public void A_missing_track_or_bundle_is_silence_and_an_unloaded_clip_is_loaded_again()
    {
        var music = Create(Bundle(withMenu: false));
        Frame(0.05f);
        music.SetMusicState(States.MENU);
        // Fade-out over and fade-in active means the change has reached the new state; this
        // happens even though there is no clip to fade in.
        Until(() => !music.FadeOutActive && music.FadeInActive, "the menu state never settled");
        Assert.Null(Source.Clip);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("no music \"MENU\"", StringComparison.Ordinal));

        music.SetMusicState(States.VICTORY);
        Until(() => Source.Clip?.Name == "VICTORY", "the victory track never started");
        music.SetMusicState(States.STOP);
        // Longer than the one-second fade-out, so STOP has taken full effect before the clip is
        // tampered with.
        Seconds(3.2f);
        Source.Clip = null;
        // The clip object still exists but has no sample data. The next VICTORY request must
        // notice this, log the error and load it again, which is why the wait below checks
        // IsLoaded as well as the name.
        _manager!.GetAsset<AudioClip>(MusicManager.Bundle, "VICTORY")!.UnloadAudioData();
        music.SetMusicState(States.VICTORY);
        Until(() => Source.Clip is { IsLoaded: true, Name: "VICTORY" }, "the unloaded track was not loaded again");
        Assert.Contains(Errors, e => e.Contains(MusicManager.UnloadedClipError + "VICTORY", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_sounds_bundle_the_state_is_silent_once_instead_of_asking_forever()
    {
        // The folder holds neither a manifest nor a bundle, so the load itself fails rather than
        // the lookup of a track.
        string empty = Path.Combine(TempDir, "none");
        Directory.CreateDirectory(empty);
        var music = Create(AssetManager.Create(empty));
        Frame(0.05f);
        music.SetMusicState(States.DEFEAT);
        Until(() => music.FadeInActive, "the defeat state never settled");
        // Sixty more frames in which a repeated request would log again; Assert.Single below
        // accepts exactly one such error.
        Seconds(3f);
        Assert.Null(Source.Clip);
        Assert.Single(Errors, e => e.Contains("could not load; the music \"DEFEAT\"", StringComparison.Ordinal));
    }
}
