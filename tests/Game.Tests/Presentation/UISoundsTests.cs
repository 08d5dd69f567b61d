/*
 * Checks how UISounds loads its named clips from a bundle, when it becomes reachable through
 * Instance and which calls make a sound. The constructor writes the bundle and its manifest to
 * TempDir, opens them with an AssetManager and ensures a SoundManager, all before a player exists.
 * A test then makes a player with Create, steps frames with UntilReady until its loads are done,
 * and counts clicks in the audio record.
 */
using System.Text;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.Bundles;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Presentation;

/// <summary>The menus' sounds out of a "sounds" bundle made of the repository's click and mixer asset.</summary>
public sealed class UISoundsTests : GameTest
{
    private readonly AssetManager _manager;

    public UISoundsTests()
    {
        string dir = Path.Combine(TempDir, "bundles");
        Directory.CreateDirectory(dir);
        string sounds = Path.Combine(RepositoryContent.Root, "bundles/sounds");
        // The text asset is there so that a test can ask for a name the bundle does hold but which
        // is no clip, as distinct from a name it lacks.
        var writer = new BundleWriter(UISounds.Bundle)
            .Add(UISounds.ClickClipName, AssetKind.Audio, File.ReadAllBytes(Path.Combine(sounds, UISounds.ClickClipName + ".wav")), ".wav")
            .Add(GameMixer.AssetName, AssetKind.Json, File.ReadAllBytes(Path.Combine(sounds, GameMixer.AssetName + ".json")), ".json")
            .Add("readme", AssetKind.Text, Encoding.UTF8.GetBytes("not a sound"), ".txt");
        File.WriteAllBytes(Path.Combine(dir, UISounds.Bundle), writer.ToArray());
        var manifest = new AssetBundleManifest([(UISounds.Bundle, (IReadOnlyList<string>)[], "")]);
        File.WriteAllBytes(Path.Combine(dir, AssetManager.ManifestBundleName),
            new BundleWriter(AssetManager.ManifestBundleName).Add(AssetBundleManifest.AssetName, AssetKind.Json, manifest.ToJson(), ".json").ToArray());
        _manager = AssetManager.Create(dir);
        SoundManager.Ensure();
    }

    /// <summary>
    /// Replaces the default names before the first frame runs, so loading sees only the given ones.
    /// Order and duplicates are kept, since PlaySound also takes a number.
    /// </summary>
    private UISounds Create(params string[] names)
    {
        var sounds = new SceneObject("UI Sounds").AddComponent<UISounds>();
        sounds.ClipNames.Clear();
        foreach (string name in names)
            sounds.ClipNames.Add(name);
        return sounds;
    }

    private void UntilReady(UISounds sounds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!sounds.IsReady)
        {
            Assert.True(DateTime.UtcNow < deadline, "the menu sounds never became ready");
            // The frame lets the player take up a finished load; the sleep after it gives the load
            // real time to finish.
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Queried afresh on each use, so counts are running totals for the test and a refused play
    /// shows as an unchanged number.
    /// </summary>
    private IReadOnlyList<AudioRecordEntry> Clicks => AudioSystem.Ensure().Record.Of(UISounds.ClickClipName);

    [Fact]
    public void The_clips_load_from_the_bundle_before_the_player_is_reachable_and_skip_what_is_no_clip()
    {
        UISounds sounds = Create(UISounds.ClickClipName, "readme", "missing", UISounds.ClickClipName);
        // No frame has run yet, so nothing is loaded and a click must end in a warning, not in a
        // sound or an exception.
        Assert.Null(UISounds.Instance);
        sounds.PlayClickSound();
        Assert.Empty(Clicks);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message == UISounds.NoInstanceWarning);

        UntilReady(sounds);
        Assert.Same(sounds, UISounds.Instance);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("no sound \"readme\""));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("no sound \"missing\""));

        // Two clicks come from seven calls. In the list given to Create, 0 and 3 are the click, 1
        // is the text asset and 2 the missing name, while 4 and -1 lie outside it.
        sounds.PlayBattleSound();
        sounds.PlaySound(3);
        sounds.PlaySound(1);
        sounds.PlaySound(2);
        sounds.PlaySound(4);
        sounds.PlaySound(-1);
        sounds.PlaySound("not listed");
        Assert.Equal(2, Clicks.Count);
        // Through the menus' group at the mixer asset's -4 dB.
        Assert.Equal("Master/SFX/UI", Clicks[0].Group);
        // A level of -4 dB is a gain of about 0.63, so a click recorded at 1 would mean the
        // group's level was passed over.
        Assert.Equal(AudioMath.DbToGain(-4f), Clicks[0].Volume, 3);
        // Names without a clip and numbers out of range may leave warnings but must not log
        // errors.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_named_sound_is_the_click_and_is_silent_with_sound_off()
    {
        UISounds sounds = Create(UISounds.ClickClipName);
        UntilReady(sounds);
        sounds.PlayClickSound();
        sounds.PlayBattleSound();
        sounds.PlayCancelSound();
        sounds.PlayAlertSound();
        sounds.PlayEquipSound();
        // One click for each of the five calls, although the list names a single clip.
        Assert.Equal(5, Clicks.Count);

        VeskCo.Utils.Settings.SetBool(SoundManager.SoundSetting, false);
        // The sixth call is refused by the gate, so the total stays at five.
        sounds.PlayClickSound();
        Assert.Equal(5, Clicks.Count);
    }

    [Fact]
    public void A_destroyed_player_is_no_longer_reachable()
    {
        UISounds sounds = Create(UISounds.ClickClipName);
        UntilReady(sounds);
        EngineObject.Destroy(sounds.SceneObject);
        // The destruction is carried out with the frame; after it the static Instance must be
        // cleared and the player must have let go of its clip.
        Frame();
        Assert.Null(UISounds.Instance);
        Assert.Null(sounds.ClickClip);
    }
}
