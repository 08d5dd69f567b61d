/*
 * Tests the audio layer through its public objects: the record of started sounds, mixer groups and
 * snapshots, fading and panning by distance, the voices behind playing sources, and the reading of
 * Wav and Ogg bytes. A source's loudness combines its own volume, its group's gain and its
 * distance from the listener, and playing it adds both a voice and a record entry. Time moves only
 * when a test runs frames, through Frame or EngineLoop.RunFor, so positions in a clip and in a
 * blend can be worked out exactly. The Wav and Ogg helpers at the end build small files in memory.
 */
using System.Buffers.Binary;
using System.Numerics;
using Ostrelan.Platform.Audio;

namespace Ostrelan.Platform.Tests.Audio;

public sealed class AudioTests : EngineTest
{
    /// <summary>
    /// Silent mono samples at 8000 a second: Tone(0.25f) holds 2000 of them. Only the length
    /// matters to these tests.
    /// </summary>
    private static AudioClip Tone(float seconds) => AudioClip.Create("tone", new float[(int)(seconds * 8000)], 1, 8000);

    [Fact]
    public void The_record_keeps_what_started_without_a_device_with_its_group_and_loudness()
    {
        Assert.Null(AudioSystem.Device);
        var mixer = new AudioMixer("Master");
        var effects = mixer.AddGroup("SFX");
        mixer.ExposeVolume("SoundEffectsVolume", effects);
        var source = new SceneObject("UI Sounds").AddComponent<AudioSource>();
        source.OutputGroup = effects;
        source.Volume = 0.5f;
        source.Clip = Tone(1f);
        var heard = new List<AudioRecordEntry>();
        // The handler has to be attached before the first sound, or the list heard would lack
        // entries that the record holds.
        AudioSystem.Ensure().Record.Recorded += heard.Add;

        // The group is still at full level here, so the entry gets 0.5 (source) times 0.5
        // (one-shot scale), which is 0.25. The entry keeps that figure although the group is muted
        // next.
        source.PlayOneShot(AudioClip.Create("click", new float[80], 1, 8000), 0.5f);
        // A level of -80 dB counts as silence: the entry made by the following Play has a volume
        // of exactly 0, not the 0.0001 that plain conversion would give.
        mixer.SetFloat("SoundEffectsVolume", -80f);
        source.Play();

        var record = AudioSystem.Ensure().Record;
        Assert.Equal(2, record.Entries.Count);
        Assert.Equal(record.Entries, heard);
        var click = Assert.Single(record.Of("click"));
        Assert.Equal(("UI Sounds", "Master/SFX", true), (click.Source, click.Group, click.OneShot));
        Assert.Equal(0.25f, click.Volume, 4);
        var own = Assert.Single(record.Of("tone"));
        Assert.Equal((false, 0f), (own.OneShot, own.Volume));
        // The time column reads 0.000 because no frame has run yet.
        Assert.StartsWith("0.000\tclick\tUI Sounds\tMaster/SFX\t0.25\tone-shot", click.ToString());
    }

    [Fact]
    public void The_record_notes_each_snapshot_move_of_a_mixer_with_its_time()
    {
        var mixer = new AudioMixer("MasterMixer");
        var scoped = mixer.AddSnapshot("FirstPersonViewRifle");
        scoped.TransitionTo(0.1f);
        // "Snapshot" is the one a new mixer starts with, since the test never adds it. A
        // transition time that is not a number is recorded as 0.
        mixer.FindSnapshot("Snapshot")!.TransitionTo(float.NaN);

        var moves = AudioSystem.Ensure().Record.Entries.ToList();
        // Snapshot entries reuse the fields of sounds: Clip holds the snapshot's name and Volume
        // the transition time in seconds.
        Assert.Equal([("FirstPersonViewRifle", 0.1f), ("Snapshot", 0f)], moves.Select(e => (e.Clip, e.Volume)));
        Assert.All(moves, e => Assert.True(e.Snapshot && e.Source == "MasterMixer"));
        Assert.EndsWith("\tFirstPersonViewRifle\tMasterMixer\t-\t0.1\tsnapshot", moves[0].ToString());
    }

    [Fact]
    public void The_record_keeps_only_the_latest_entries()
    {
        var source = new SceneObject("Guns").AddComponent<AudioSource>();
        // Three more sounds than fit push out the oldest three, shot0 to shot2, which leaves shot3
        // in front.
        for (int i = 0; i < AudioRecord.Capacity + 3; i++)
            source.PlayOneShot(AudioClip.Create("shot" + i, new float[8], 1, 8000));

        var record = AudioSystem.Ensure().Record;
        Assert.Equal(AudioRecord.Capacity, record.Entries.Count);
        Assert.Equal("shot3", record.Entries.First().Clip);
    }

    [Fact]
    public void Exposed_parameters_pin_a_group_level_until_cleared()
    {
        var mixer = new AudioMixer("Master");
        var effects = mixer.AddGroup("SoundEffects");
        var ambience = mixer.AddGroup("Ambience", effects);
        mixer.ExposeVolume("SoundEffectsVolume", effects);
        mixer.ExposeVolume("AmbienceVolume", ambience);
        mixer.CurrentSnapshot.Set(effects, -6f);

        // Before any SetFloat, an exposed parameter reads the level that the current snapshot
        // gives its group.
        Assert.True(mixer.GetFloat("SoundEffectsVolume", out float db));
        Assert.Equal(-6f, db);
        Assert.True(mixer.SetFloat("AmbienceVolume", -20f));
        // Gains multiply down the group tree: -20 dB is a factor of 0.1 and the parent's -6 dB
        // about 0.501, so the child ends near 0.05.
        Assert.Equal(AudioMath.DbToGain(-6f) * 0.1f, ambience.Gain, 4);

        // Muting the parent silences the child too, whatever the child's own pinned level is.
        Assert.True(mixer.SetFloat("SoundEffectsVolume", -80f));
        Assert.Equal(0f, ambience.Gain);
        // Clearing drops the pinned value, and the group falls back to the snapshot's -6 dB.
        Assert.True(mixer.ClearFloat("SoundEffectsVolume"));
        Assert.Equal(-6f, effects.VolumeDb);

        // A name that was not exposed gives false from both calls and no exception.
        Assert.False(mixer.SetFloat("MusicVolume", 0f));
        Assert.False(mixer.GetFloat("MusicVolume", out _));
        Assert.Equal([ambience], mixer.FindMatchingGroups("Ambience"));
        Assert.Empty(mixer.FindMatchingGroups("Footsteps"));
    }

    [Fact]
    public void Snapshots_blend_linearly_in_decibels_and_a_new_transition_starts_where_the_blend_stands()
    {
        var mixer = new AudioMixer("Effects");
        var group = mixer.AddGroup("Guns");
        // Set returns the snapshot it was called on, so this variable is the mixer's starting
        // snapshot.
        var level = mixer.CurrentSnapshot.Set(group, 0f);
        var scoped = mixer.AddSnapshot("FirstPerson").Set(group, -20f);

        scoped.TransitionTo(1f);
        // Two frames of 0.125 s make a quarter of the 1 s blend: 0.25 times -20 is -5 dB. Steps of
        // 0.125 are exact in binary, so the sums do not drift.
        EngineLoop.RunFor(0.25f, 0.125f);
        Assert.Equal(-5f, group.VolumeDb, 3);
        EngineLoop.RunFor(0.25f, 0.125f);
        Assert.Equal(-10f, group.VolumeDb, 3);

        // The blend back starts at the -10 dB reached so far, not at the -20 dB it was heading
        // for. Half of the 0.5 s later it stands at -5 dB.
        level.TransitionTo(0.5f);
        Assert.Equal(-10f, group.VolumeDb, 3);
        EngineLoop.RunFor(0.25f, 0.125f);
        Assert.Equal(-5f, group.VolumeDb, 3);
        // Running well past the end must stop at the target and not overshoot it.
        EngineLoop.RunFor(1f, 0.125f);
        Assert.Equal(0f, group.VolumeDb, 3);
        Assert.Same(level, mixer.CurrentSnapshot);

        // A transition of zero length applies at once, without a frame.
        scoped.TransitionTo(0f);
        Assert.Equal(-20f, group.VolumeDb);
    }

    /// <summary>
    /// Logarithmic fading gives min / distance: 1 / 2 is 0.5 and 1 / 10 is 0.1. Nearer than the
    /// minimum it stays at 1, and beyond the maximum of 500 it stays at 1 / 500. The blend mixes in
    /// the unfaded level, so 0.5 at distance 2 gives (1 + 0.5) / 2 = 0.75, and a blend of 0 ignores
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 0.5f, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 2f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 1f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 2f, 0.5f, 0.75f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1000f, 1f, 1f / 500f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 50f, 0f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 6f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 20f, 1f, 0f)]
    public void Three_d_sources_fade_with_the_distance_from_the_listener(AudioRolloffMode mode, float min, float distance, float blend, float expected)
    {
        var ears = new SceneObject("camera").AddComponent<AudioListener>();
        var source = new SceneObject("gun").AddComponent<AudioSource>();
        source.RolloffMode = mode;
        source.MinDistance = min;
        // With a range of 1 to 11, the linear case at distance 6 lies exactly halfway and gives
        // 0.5, while 20 is out of range and gives 0.
        source.MaxDistance = mode == AudioRolloffMode.Linear ? 11f : 500f;
        source.SpatialBlend = blend;
        source.Volume = 0.8f;
        source.Transform.Position = ears.Transform.Position + new Vector3(0, 0, distance);

        Assert.Equal(0.8f * expected, source.EffectiveVolume(), 4);
    }

    [Fact]
    public void A_source_beside_the_listener_pans_to_that_side_and_goes_through_its_group()
    {
        var ears = new SceneObject("camera").AddComponent<AudioListener>();
        var mixer = new AudioMixer("Master");
        var group = mixer.AddGroup("Effects");
        mixer.CurrentSnapshot.Set(group, -20f);
        var source = new SceneObject("step").AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.OutputGroup = group;
        source.Transform.Position = new Vector3(-0.5f, 0, 0);

        Assert.Equal(-1f, source.Pan(), 3);
        // At half a unit the distance takes nothing away, so only the group's -20 dB, a factor of
        // 0.1, is left.
        Assert.Equal(0.1f, source.EffectiveVolume(), 4);

        // Following a soldier who walks past the source to its left side.
        var soldier = new SceneObject("soldier");
        ears.Follow = soldier.Transform;
        soldier.Transform.Position = new Vector3(-4f, 0, 0);
        source.Play();
        // The listener takes over the followed position during a frame, so without this call it
        // would still stand at the origin.
        Frame();
        Assert.Equal(new Vector3(-4f, 0, 0), ears.Transform.Position);
        // The listener is now at x = -4 and the source at -0.5, so the source has changed to the
        // right side, 3.5 units away.
        Assert.Equal(1f, source.Pan(), 3);
        Assert.Equal(0.1f * (1f / 3.5f), source.EffectiveVolume(), 4);
        ears.Enabled = false;
        // Without an enabled listener there is no side to pan to, so the result is the centre.
        Assert.Equal(0f, source.Pan());
    }

    [Fact]
    public void Playback_ends_with_the_clip_loops_when_asked_and_one_shots_leave_the_clip_alone()
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        var music = Tone(1f);
        var click = Tone(0.25f);
        source.Clip = music;
        source.Play();
        source.PlayOneShot(click, 0.5f);
        Assert.True(source.IsPlaying);
        // The clip and the one-shot each have a voice of their own, which is why they can end at
        // different times.
        Assert.Equal(2, AudioSystem.Current!.Voices.Count);

        // Half a second outlasts the 0.25 s click but not the 1 s clip, so only the clip's voice
        // remains.
        EngineLoop.RunFor(0.5f, 0.125f);
        Assert.Equal([music], AudioSystem.Current.Voices.Select(v => v.Clip));
        Assert.Same(music, source.Clip);
        // This brings the total to 1.125 s, just past the end of the clip.
        EngineLoop.RunFor(0.625f, 0.125f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        // At pitch 2 the clip advances 2.5 s in 1.25 s of time. Wrapped round its 1 s length, that
        // leaves it at 0.5.
        EngineLoop.RunFor(1.25f, 0.125f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        var copy = EngineObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying, "A copy must not take over the original's voice.");
        Assert.True(source.IsPlaying);

        EngineObject.Destroy(source.SceneObject);
        Frame();
        Assert.Empty(AudioSystem.Current.Voices);
    }

    [Fact]
    public void Unloaded_clips_play_silently_until_loaded_again()
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = Tone(1f);
        source.Play();
        var voice = AudioSystem.Current!.Voices[0];
        Assert.Equal(1f, voice.Volume);
        // UnloadAudioData tells whether it changed anything, so the second call in a row returns
        // false.
        Assert.True(source.Clip.UnloadAudioData());
        Assert.False(source.Clip.UnloadAudioData());
        // The voice stays and its volume follows the clip's state, so loading the data again makes
        // the same voice audible.
        Assert.Equal(0f, voice.Volume);
        source.Clip.LoadAudioData();
        Assert.Equal(1f, voice.Volume);
    }

    [Fact]
    public void Wav_and_ogg_files_give_their_length_and_anything_else_is_refused()
    {
        // 11025 frames at 22050 a second last 0.5 s.
        var wav = Wav(channels: 2, frequency: 22050, frames: 11025);
        var clip = AudioClip.FromEncoded(wav, "shot");
        Assert.NotNull(clip);
        Assert.Equal((AudioClipFormat.Wav, 2, 22050), (clip!.Format, clip.Channels, clip.Frequency));
        Assert.Equal(0.5f, clip.Length, 4);

        // A file cut short plays what it holds.
        var truncated = AudioClip.FromEncoded(wav[..(44 + 4 * 1000)], "cut");
        // The header still states the full size. The cut leaves 1000 frames of 4 bytes (two
        // channels of 16 bits) behind the 44 header bytes, and the clip must count those.
        Assert.Equal(1000, truncated!.SampleFrames);

        // 88200 samples at 44100 a second last 2 s.
        var ogg = Ogg(channels: 1, frequency: 44100, samples: 88200);
        var music = AudioClip.FromEncoded(ogg, "menu");
        Assert.Equal((AudioClipFormat.Ogg, 1), (music!.Format, music.Channels));
        Assert.Equal(2f, music.Length, 4);

        Assert.Null(AudioClip.FromEncoded([1, 2, 3, 4], "junk"));
        Assert.Null(AudioClip.FromEncoded(wav[..20], "header only"));
        // Each of the two refused inputs logs one error. The shortened Wav file logs none.
        Assert.Equal(2, Errors.Count());
    }

    /// <summary>
    /// Builds a plain 44-byte header for 16-bit PCM, followed by silent samples.
    /// </summary>
    private static byte[] Wav(int channels, int frequency, int frames)
    {
        int data = frames * channels * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes of the file: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    /// <summary>Two pages: the identification header, then a last page carrying the final granule position.</summary>
    private static byte[] Ogg(int channels, int frequency, long samples)
    {
        // An Ogg page here is a 27-byte header, a table with one segment length, and the segment
        // itself, 30 bytes for the identification header.
        var first = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(first);
        first[26] = 1;
        first[27] = 30;
        first[28] = 1;
        "vorbis"u8.CopyTo(first.AsSpan(29));
        // Inside the packet the channel count comes after the type byte, the six letters of
        // "vorbis" and a 4-byte version, hence offset 11. The packet itself starts at byte 28.
        first[28 + 11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(first.AsSpan(28 + 12), frequency);
        var last = new byte[27 + 1 + 4];
        "OggS"u8.CopyTo(last);
        // The granule position sits at byte 6 of the page header. On the last page it is the total
        // sample count, from which the clip's length follows.
        BinaryPrimitives.WriteInt64LittleEndian(last.AsSpan(6), samples);
        last[26] = 1;
        last[27] = 4;
        return [.. first, .. last];
    }
}
