/*
 * Checks that SoundManager lets sounds start only while a manager exists and the sound setting is
 * on, and that it moves the effects level in the mixer to match. The first class gives the manager
 * a small mixer built by hand and looks at the sources themselves. The second keeps the manager's
 * own mixer and reads the audio record, which tells what started, through which group and how
 * loud. UISounds and SoundTrigger are exercised as callers of the gate. Setting changes are
 * expected to act at once, so no frame is run between a change and its check.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Presentation;

/// <summary>The sound gate with a master mixer that exposes the effects level, on one source.</summary>
public sealed class SoundManagerTests : GameTest
{
    private readonly AudioSource _source = new SceneObject("source").AddComponent<AudioSource>();
    /// <summary>
    /// 22050 mono samples at 22050 Hz last one second, long enough not to run out between a play
    /// and its check.
    /// </summary>
    private readonly AudioClip _clip = AudioClip.Create("clip", new float[22050], 1, 22050);
    private readonly AudioMixer _mixer = new("Master");

    public SoundManagerTests()
    {
        // The manager addresses the level by parameter name, so the parameter has to be exposed
        // before a test assigns this mixer.
        _mixer.ExposeVolume(SoundManager.EffectsVolumeParameter, _mixer.AddGroup("SoundEffects"));
        _source.Clip = _clip;
    }

    /// <summary>
    /// NaN for a parameter that is not exposed makes a comparison fail, where a default of 0 would
    /// pass for full level.
    /// </summary>
    private float EffectsDb => _mixer.GetFloat(SoundManager.EffectsVolumeParameter, out float db) ? db : float.NaN;

    /// <summary>
    /// Stops the source first so that nothing left from an earlier call counts, then tries both
    /// ways of playing. The result is true only if both started.
    /// </summary>
    private bool Plays()
    {
        SoundManager.Stop(_source);
        SoundManager.Play(_source);
        SoundManager.PlayOneShot(_source, _clip, 0.5f);
        return _source.IsPlaying && _source.PlayingOneShots.Any();
    }

    [Fact]
    public void Nothing_gated_plays_without_a_manager_and_stop_always_stops()
    {
        // Started directly, past the gate. Plays then calls Stop first, so a silent source
        // afterwards shows that Stop works without a manager and that the gated Play was refused.
        _source.Play();
        Assert.False(Plays());
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Sound_stored_off_silences_the_effects_and_refuses_plays_until_it_is_turned_on()
    {
        // Stored before the manager exists, so the manager has to read the setting when it is
        // created and not just listen for changes.
        Settings.SetBool(SoundManager.SoundSetting, false);
        SoundManager manager = SoundManager.Ensure();
        // The mixer arrives after the setting was read; assigning it must carry the silent level
        // over at once.
        manager.MasterMixer = _mixer;

        Assert.False(manager.SoundEnabled);
        Assert.Equal(SoundManager.SilentDb, EffectsDb);
        Assert.False(Plays());

        Settings.SetBool(SoundManager.SoundSetting, true);
        Assert.Equal(0f, EffectsDb);
        Assert.True(Plays());

        // Other settings are not the gate's business.
        Settings.SetBool("AutoShoot", false);
        Assert.True(manager.SoundEnabled);
    }

    [Fact]
    public void The_first_manager_lives_and_a_later_one_removes_itself()
    {
        SoundManager first = SoundManager.Ensure();
        var later = new SceneObject("later");
        later.AddComponent<SoundManager>();
        // The later manager's removal of its whole object is complete only after a frame, so the
        // check on IsDestroyed must follow it.
        Frame();

        Assert.Same(first, SoundManager.Instance);
        Assert.True(later.IsDestroyed);
        Assert.Same(first, SoundManager.Ensure());
    }

    [Fact]
    public void Menu_taps_are_silent_while_sound_is_off()
    {
        Settings.SetBool(SoundManager.SoundSetting, false);
        SoundManager.Ensure();
        var sounds = new SceneObject("menu").AddComponent<UISounds>();
        // Loading is switched off and the clip set by hand before the first frame, so the test
        // depends on the gate alone and not on a bundle.
        sounds.LoadFromBundle = false;
        sounds.ClickClip = _clip;
        Frame();
        // The test adds no AudioSource itself; UISounds must have put one on its object by now.
        AudioSource menuSource = sounds.SceneObject.GetComponent<AudioSource>()!;

        sounds.PlayClickSound();
        Assert.Empty(menuSource.PlayingOneShots);

        Settings.SetBool(SoundManager.SoundSetting, true);
        sounds.PlayClickSound();
        Assert.Single(menuSource.PlayingOneShots);
    }
}

/// <summary>The gate on the game's own master mixer, heard through the world's audio record.</summary>
public sealed class SoundGateRecordTests : GameTest
{
    private readonly AudioClip _clip = AudioClip.Create("clip", new float[22050], 1, 22050);

    /// <summary>
    /// Pairs each way of starting a sound with the setting on and off; in all six rows the sound is
    /// heard exactly when the setting is on.
    /// </summary>
    public static TheoryData<bool, string, bool> Cases => new()
    {
        { true, "play", true },
        { false, "play", false },
        { true, "one-shot", true },
        { false, "one-shot", false },
        { true, "one-shot-half", true },
        { false, "one-shot-half", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_sound_setting_decides_what_starts_and_the_effects_level(bool soundOn, string play, bool heard)
    {
        Settings.SetBool(SoundManager.SoundSetting, soundOn);
        // Created after the setting is stored and given no mixer, so its own mixer must already
        // stand at the matching level.
        SoundManager manager = SoundManager.Ensure();
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.OutputGroup = manager.Group(GameMixer.EffectsGroup);
        source.Clip = _clip;

        switch (play)
        {
            case "play": SoundManager.Play(source); break;
            case "one-shot": SoundManager.PlayOneShot(source, _clip); break;
            default: SoundManager.PlayOneShot(source, _clip, 0.5f); break;
        }

        Assert.True(manager.MasterMixer!.GetFloat(SoundManager.EffectsVolumeParameter, out float db));
        Assert.Equal(soundOn ? 0f : SoundManager.SilentDb, db);
        var record = AudioSystem.Ensure().Record.Of("clip");
        Assert.Equal(heard, record.Count == 1);
        if (heard)
        {
            Assert.Equal("Master/SFX", record[0].Group);
            // At 0 dB the effects gain is 1, so the record shows the scale passed to the call
            // alone: 0.5 for the halved one-shot and 1 for the others.
            Assert.Equal(play == "one-shot-half" ? 0.5f : 1f, record[0].Volume, 4);
            Assert.Equal(play != "play", record[0].OneShot);
        }
    }

    [Fact]
    public void Stop_stops_while_effects_are_off_and_a_source_outside_the_gate_is_silenced_by_the_mixer()
    {
        SoundManager manager = SoundManager.Ensure();
        var footsteps = new SceneObject("footsteps").AddComponent<AudioSource>();
        footsteps.OutputGroup = manager.Group(GameMixer.AmbienceGroup);
        footsteps.Clip = _clip;
        // Started while sound is still on, so there is a playing clip for Stop to end later.
        SoundManager.Play(footsteps);

        Settings.SetBool(SoundManager.SoundSetting, false);
        // Started without the gate, it still goes through the effects group, now at silence.
        footsteps.PlayOneShot(_clip);
        Assert.Equal(0f, footsteps.EffectiveVolume());
        Assert.Equal(0f, AudioSystem.Ensure().Record.Entries.Last().Volume);

        // Stop is not subject to the setting: it must end both the gated clip and the one-shot
        // started past the gate.
        SoundManager.Stop(footsteps);
        Assert.False(footsteps.IsPlaying);
        Assert.Empty(footsteps.PlayingOneShots);
    }

    [Fact]
    public void A_trigger_plays_one_of_its_clips_and_lets_passes_go_by_while_it_sounds()
    {
        SoundManager.Ensure();
        var holder = new SceneObject("river");
        var source = holder.AddComponent<AudioSource>();
        var trigger = holder.AddComponent<SoundTrigger>();
        // With no clips to choose from, the call must do nothing and must not fail.
        trigger.PlayRandomClip();
        Assert.Empty(AudioSystem.Ensure().Record.Entries);

        var other = AudioClip.Create("other", new float[22050], 1, 22050);
        trigger.Clips.AddRange([_clip, other]);
        Frame();
        // The collider is null, so the trigger must react without reading it. Entering starts a
        // clip; leaving comes while it still sounds and is ignored, which leaves one entry.
        trigger.OnTriggerEnter(null!);
        trigger.OnTriggerExit(null!);
        Assert.True(source.IsPlaying);
        var entry = Assert.Single(AudioSystem.Ensure().Record.Entries);
        Assert.Contains(entry.Clip, new[] { "clip", "other" });

        // Outlasts either one-second clip, so the next pass finds the source silent and adds a
        // second entry.
        EngineLoop.RunFor(1.1f);
        trigger.OnTriggerExit(null!);
        Assert.Equal(2, AudioSystem.Ensure().Record.Entries.Count);
    }
}
