/*
 * Tests the game's sound components in small scenes built by hand: wind, river, menu ambience and
 * mixer routing, then the level's one-shot sounds, then the clips per surface material. A test
 * attaches components to scene objects, fills in clips and points, and either calls a method
 * directly or runs Frame so that the components update themselves. Results are read from the
 * AudioSource, the mixer or the audio system's record of played clips. Inputs a component reads
 * while updating have to be set before the first Frame.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Presentation;

/// <summary>The map's wind and river by the listener's place, the menu's ambience and the routing list.</summary>
public sealed class AmbienceTests : GameTest
{
    /// <summary>
    /// 2205 samples at 22,050 Hz make a silent mono clip of a tenth of a second.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[2205], 1, 22050);

    /// <summary>
    /// Follow is cleared before the position is set, so the listener stays where the test puts it.
    /// </summary>
    private static Transform Listener(Vector3 at)
    {
        var listener = new SceneObject("Audio Listener");
        listener.AddComponent<AudioListenerInit>().Follow = null;
        listener.Transform.Position = at;
        return listener.Transform;
    }

    /// <summary>
    /// The low clip rises to full level and is silent again at 35; above that the high clip takes
    /// over, half in at 42.5 and full at 60.
    /// </summary>
    [Theory]
    [InlineData(4f, "low", 0f)]
    [InlineData(20f, "low", 1f)]
    [InlineData(35f, "low", 0f)]
    [InlineData(42.5f, "high", 0.5f)]
    [InlineData(60f, "high", 1f)]
    public void The_wind_takes_its_clip_and_level_from_the_listeners_height(float height, string clip, float volume)
    {
        var wind = new SceneObject("wind").AddComponent<Wind>();
        wind.LowClip = Clip("low");
        wind.HighClip = Clip("high");
        Assert.Equal(clip, wind.GetClipByHeight(height)!.Name);
        Assert.Equal(volume, wind.GetVolumeByHeight(height), 3);
    }

    [Fact]
    public void The_wind_switches_its_source_off_at_the_threshold_and_back_on_above_it()
    {
        SoundManager.Ensure().SoundEnabled = true;
        var holder = new SceneObject("wind");
        var source = holder.AddComponent<AudioSource>();
        var wind = holder.AddComponent<Wind>();
        wind.LowClip = Clip("low");
        wind.HighClip = Clip("high");
        // Lets the components start before SetUp is called by hand.
        Frame();
        wind.SetUp(0.005f, wind.LowClip, enabled: false);
        Assert.False(source.Enabled);
        wind.SetUp(0.5f, wind.LowClip, enabled: true);
        Assert.True(source.Enabled && source.IsPlaying);
        Assert.Equal(0.5f, source.Volume, 3);
    }

    /// <summary>
    /// The expected levels fit 0.8 × (1 − away / 20): at 10 that is 0.4, at 20 it is 0, and beyond
    /// it stays 0 with the source switched off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f, true)]
    [InlineData(10f, 0.4f, true)]
    [InlineData(20f, 0f, false)]
    [InlineData(35f, 0f, false)]
    public void The_river_is_louder_near_its_line_and_off_beyond_its_radius(float away, float volume, bool on)
    {
        SoundManager.Ensure().SoundEnabled = true;
        // The river runs along the x axis from 0 to 60 and the listener stands beside its middle,
        // so its distance to the line is exactly the z value.
        Listener(new Vector3(30f, 0f, away));
        var holder = new SceneObject("river");
        var source = holder.AddComponent<AudioSource>();
        source.Clip = Clip("water");
        // The clip lasts only a tenth of a second; without looping it would have ended long before
        // IsPlaying is checked.
        source.Loop = true;
        holder.AddComponent<Lines>().points = [new Vector3(0f, 0f, 0f), new Vector3(60f, 0f, 0f)];
        var river = holder.AddComponent<River>();
        river.Volume = 0.8f;
        // 80 frames of 0.05 s are four simulated seconds, time for the volume to settle before it
        // is read.
        for (int i = 0; i < 80; i++)
            Frame(0.05f);
        Assert.Equal(volume, source.Volume, 3);
        Assert.Equal(on, source.Enabled && source.IsPlaying);
    }

    [Fact]
    public void A_river_of_one_point_is_a_point_and_one_of_none_is_nowhere()
    {
        var river = new SceneObject("river").AddComponent<River>();
        river.SetWorldPoints([new Vector3(3f, 0f, 4f)]);
        // The point (3, 0, 4) lies 5 from the origin, as in a 3-4-5 triangle.
        Assert.Equal(5f, river.DistanceToClosestLine(Vector3.Zero), 4);
        river.SetWorldPoints([]);
        // Infinity puts a river without points beyond any radius, so callers need no special case
        // for it.
        Assert.Equal(float.PositiveInfinity, river.DistanceToClosestLine(Vector3.Zero));
        Assert.Equal(new Vector3(2f, 0f, 0f), River.ProjectPointOntoLine(new Vector3(2f, 5f, 0f), Vector3.Zero, new Vector3(10f, 0f, 0f)));
        // Start and end coincide here, so the line has no direction; the result must be that one
        // point and not a division by zero.
        Assert.Equal(Vector3.Zero, River.ProjectPointOntoLine(new Vector3(-4f, 1f, 0f), Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void With_sound_off_the_river_stays_silent()
    {
        SoundManager.Ensure();
        Settings.SetBool(SoundManager.SoundSetting, false);
        // The listener stands on the river itself, where it would be loudest, so only the setting
        // can explain the silence.
        Listener(Vector3.Zero);
        var holder = new SceneObject("river");
        var source = holder.AddComponent<AudioSource>();
        source.Clip = Clip("water");
        holder.AddComponent<Lines>().points = [Vector3.Zero, new Vector3(10f, 0f, 0f)];
        holder.AddComponent<River>();
        for (int i = 0; i < 80; i++)
            Frame(0.05f);
        Assert.False(source.IsPlaying);
        // IsPlaying shows only the last moment; the empty record adds that the clip was not
        // started during the earlier frames either.
        Assert.Empty(AudioSystem.Ensure().Record.Of("water"));
    }

    /// <summary>
    /// Twenty decibels down is a tenth of the amplitude; 0 leaves the level unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, -20f)]
    [InlineData(false, 0f)]
    public void The_menu_keeps_the_ambience_twenty_decibels_down(bool menu, float db)
    {
        var mixer = SoundManager.Ensure().MasterMixer!;
        new SceneObject("switch").AddComponent<SwitchSnapshots>().IsMenu = menu;
        Frame();
        Assert.True(mixer.GetFloat(GameMixer.AmbienceVolumeParameter, out float level));
        Assert.Equal(db, level, 3);
    }

    [Fact]
    public void The_routing_list_sends_sources_to_their_groups_and_an_unknown_group_changes_nothing()
    {
        var mixer = SoundManager.Ensure().MasterMixer!;
        var sounds = new SceneObject("Sounds").AddComponent<MapAudioSources>();
        var known = new SceneObject("wind");
        var windSource = known.AddComponent<AudioSource>();
        var windEntry = known.AddComponent<SetAudioMixerGroup>();
        windEntry.GroupName = "Ambience";
        windEntry.Source = windSource;
        var unknown = new SceneObject("odd");
        var oddSource = unknown.AddComponent<AudioSource>();
        // The source starts in a real group, so the test can tell a group left alone from one
        // cleared or replaced by a default.
        oddSource.OutputGroup = GameMixer.Group(mixer, GameMixer.UIGroup);
        var oddEntry = unknown.AddComponent<SetAudioMixerGroup>();
        oddEntry.GroupName = "Nowhere";
        oddEntry.Source = oddSource;
        // The null entry checks that routing passes over a gap in the list instead of failing on
        // it.
        sounds.SetAudioMixerGroupScripts.AddRange([windEntry, oddEntry, null!]);

        new SceneObject("mix").AddComponent<SetAllAudioMixerGroups>().Route();
        Assert.Equal("Master/SFX/Ambience", windSource.OutputGroup!.Path);
        Assert.Equal("Master/SFX/UI", oddSource.OutputGroup!.Path);
    }
}

/// <summary>The level's one-shot set: found late, by role, and released with the level.</summary>
public sealed class InGameSoundTests : GameTest
{
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[2205], 1, 22050);

    [Fact]
    public void A_core_finds_the_set_once_the_level_is_up_plays_by_role_and_the_level_end_releases_every_clip()
    {
        SoundManager.Ensure().SoundEnabled = true;
        var core = new InGameSoundCore();
        Assert.False(core.Loaded);
        // No set exists yet, so this call must do nothing rather than throw.
        core.PlayPlayerHit();

        var set = new SceneObject("In Game Sound").AddComponent<InGameSound>();
        set.FocusRifleFirstPerson = Clip("rifle_first_person");
        set.FocusRezavaFirstPerson = Clip("rezava_first_person");
        set.Alert = Clip("alert");
        // The core does not notice the new set by itself; Loaded turns true only once this call
        // has found it.
        core.LoadInGameSound();
        Assert.True(core.Loaded);

        // The role picks the clip: Scout gets the rifle sound and Rezava its own, each recorded
        // once.
        core.PlayFirstPersonView(Enums.Role.Scout);
        core.PlayFirstPersonView(Enums.Role.Rezava);
        core.PlayPlayerSpotted();
        var record = AudioSystem.Ensure().Record;
        Assert.Single(record.Of("rifle_first_person"));
        Assert.Single(record.Of("rezava_first_person"));
        Assert.Single(record.Of("alert"));

        // Destroys the set within the call, so the clips must be released without waiting for a
        // frame.
        EngineObject.DestroyImmediate(set.SceneObject);
        Assert.False(set.Alert!.IsLoaded || set.FocusRifleFirstPerson!.IsLoaded);
        // The core still exists after its level; playing now must be silent, so the count of
        // alerts stays at one.
        core.PlayPlayerSpotted();
        Assert.Single(record.Of("alert"));
    }
}

/// <summary>The map's surface tables: lookups, a material without entry, and unloading.</summary>
public sealed class SurfaceTableTests : GameTest
{
    [Fact]
    public void Lookups_find_the_materials_lists_and_after_unloading_every_lookup_is_silent()
    {
        var walk = AudioClip.Create("walk", new float[10], 1, 22050);
        var impact = AudioClip.Create("impact", new float[10], 1, 22050);
        var map = new SceneObject("Sounds").AddComponent<MaterialToSoundsMap>();
        map.Materials.Add(new MaterialSounds { Material = Enums.MaterialType.Dirt, Walk = [walk], BulletImpacts = [impact] });
        // Mud reuses Dirt's walk clip, so the three list entries hold only two different clips.
        map.Materials.Add(new MaterialSounds { Material = Enums.MaterialType.Mud, Walk = [walk] });

        Assert.True(map.GetWalkFootSteps(Enums.MaterialType.Dirt, out var clips) && clips.Single() == walk);
        // Sand has no entry: the lookup must return false and still hand out an empty list, not
        // null, so that callers can loop over it.
        Assert.False(map.GetRunFootSteps(Enums.MaterialType.Sand, out var none) || none.Count > 0);
        Assert.Null(map.GetRandomWalkFootStep(Enums.MaterialType.Sand));

        // A clip shared by two materials is unloaded once.
        Assert.Equal(2, map.UnloadAllClips());
        Assert.False(walk.IsLoaded || impact.IsLoaded);
        // Dirt had clips before, so null here shows that the tables no longer offer unloaded
        // clips.
        Assert.Null(map.GetRandomWalkFootStep(Enums.MaterialType.Dirt));
        Assert.Null(map.GetRandomBulletImpact(Enums.MaterialType.Dirt));
    }
}
