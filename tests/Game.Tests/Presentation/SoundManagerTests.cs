using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Presentation;

/// <summary>The sound gate with a master mixer that exposes the effects level, on one source.</summary>
public sealed class SoundManagerTests : GameTest
{
    private readonly AudioSource _source = new SceneObject("source").AddComponent<AudioSource>();
    private readonly AudioClip _clip = AudioClip.Create("clip", new float[22050], 1, 22050);
    private readonly AudioMixer _mixer = new("Master");

    public SoundManagerTests()
    {
        _mixer.ExposeVolume(SoundManager.EffectsVolumeParameter, _mixer.AddGroup("SoundEffects"));
        _source.Clip = _clip;
    }

    private float EffectsDb => _mixer.GetFloat(SoundManager.EffectsVolumeParameter, out float db) ? db : float.NaN;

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
        _source.Play();
        Assert.False(Plays());
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Sound_stored_off_silences_the_effects_and_refuses_plays_until_it_is_turned_on()
    {
        Settings.SetBool(SoundManager.SoundSetting, false);
        SoundManager manager = SoundManager.Ensure();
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
        sounds.ClickClip = _clip;
        AudioSource menuSource = sounds.SceneObject.GetComponent<AudioSource>()!;

        sounds.PlayClickSound();
        Assert.Empty(menuSource.PlayingOneShots);

        Settings.SetBool(SoundManager.SoundSetting, true);
        sounds.PlayClickSound();
        Assert.Single(menuSource.PlayingOneShots);
    }
}
