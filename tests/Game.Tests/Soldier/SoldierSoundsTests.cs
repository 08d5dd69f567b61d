/*
 * Checks how a soldier's foley and weapon clips are chosen, loaded, played and unloaded, using
 * scene objects built in code. The first test class calls SoldierSounds directly and fills its
 * lists with clips whose names reveal which list an answer came from; a scripted random source
 * makes its draws repeatable. The second builds an animated model in its constructor, hands stance
 * changes and animation events to PlayerFoleySounds, and reads the audio record to learn what
 * played. Its tests rely on that constructor having switched the sound on, made a listener and
 * finished Init.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using Ostrelan.Platform.Audio;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>Draws that come from a script (0 once it runs out), and how many were made.</summary>
internal sealed class ScriptedRandom(params int[] draws) : Random
{
    /// <summary>
    /// Draws are used up from the front, in the order they were passed.
    /// </summary>
    private readonly Queue<int> _draws = new(draws);

    /// <summary>
    /// Counts calls to Next(int), including those answered with 0 after the script has run out.
    /// </summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Only this overload is scripted and counted, so the tests hold as long as the code under test
    /// draws through it.
    /// </summary>
    public override int Next(int maxValue)
    {
        Drawn++;
        // A scripted draw is capped to stay a valid index: a 5 with maxValue 3 gives 2. Negative
        // draws are not corrected.
        return _draws.TryDequeue(out int draw) ? Math.Min(draw, maxValue - 1) : 0;
    }
}

/// <summary>The soldier's clip set: its direction and gait choices, its no-repeat draw and its unloading.</summary>
public sealed class SoldierSoundsTests : GameTest
{
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[64], 1, 22050);

    /// <summary>
    /// One clip per list leaves the random draw no choice, so a returned name proves which list was
    /// picked. The unloading test counts these eight clips; adding a list here changes its expected
    /// total.
    /// </summary>
    private static SoldierSounds Sounds()
    {
        var sounds = new SceneObject("model").AddComponent<SoldierSounds>();
        var foley = sounds.FoleySounds;
        foley.WalkMove.Add(Clip("walk"));
        foley.RunMove.Add(Clip("run"));
        foley.CrouchMove.Add(Clip("crouch"));
        foley.ProneMoveSlowForward.Add(Clip("prone_forward"));
        foley.ProneMoveSlowBackward.Add(Clip("prone_backward"));
        foley.ProneMoveSlowLeft.Add(Clip("prone_left"));
        foley.ProneMoveSlowRight.Add(Clip("prone_right"));
        // Filled so that a wrong turn to the fast list would show up as "prone_fast" rather than
        // as a missing clip.
        foley.ProneMoveFastForward.Add(Clip("prone_fast"));
        return sounds;
    }

    /// <summary>
    /// Sizes are compared without their sign, then the sign of the larger part picks the side: for
    /// (0.5, -1), 1 beats 0.5 and y is negative, so Backward. Standing still gives Forward.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, SoldierSounds.Direction.Forward)]
    [InlineData(0f, 2f, SoldierSounds.Direction.Forward)]
    [InlineData(0.5f, -1f, SoldierSounds.Direction.Backward)]
    [InlineData(-1f, 0.5f, SoldierSounds.Direction.Left)]
    [InlineData(2f, -1f, SoldierSounds.Direction.Right)]
    // Equal parts count as forward or backward.
    [InlineData(1f, 1f, SoldierSounds.Direction.Forward)]
    [InlineData(-1f, -1f, SoldierSounds.Direction.Backward)]
    public void The_direction_is_the_larger_part_of_the_velocity(float x, float y, SoldierSounds.Direction expected) =>
        Assert.Equal(expected, SoldierSounds.GetDirection(x, y));

    /// <summary>
    /// The limit itself still walks. In the row (3, 3) neither part passes 4, but the length of the
    /// velocity, about 4.24, does, so both parts must count. A crouched soldier keeps its one
    /// rustle even at 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f, "walk")]
    // Running is told by the speed against the running speed squared: 4 for 2.
    [InlineData(0, 0f, 4f, "walk")]
    [InlineData(0, 0f, 4.01f, "run")]
    [InlineData(0, 3f, 3f, "run")]
    [InlineData(1, 0f, 6f, "crouch")]
    [InlineData(2, 0f, 1f, "prone_forward")]
    [InlineData(2, 0f, -1f, "prone_backward")]
    [InlineData(2, -1f, 0.5f, "prone_left")]
    [InlineData(2, 1f, 0f, "prone_right")]
    // Any other stance rustles as lying down, at the slow pace whatever the speed.
    [InlineData(5, 0f, 9f, "prone_forward")]
    public void The_movement_rustle_follows_stance_gait_and_direction(int stance, float x, float y, string expected) =>
        Assert.Equal(expected, Sounds().GetMovementClip(stance, x, y, PlayerFoleySounds.RunningSpeed, null)?.Name);

    /// <summary>
    /// With draws 0, 0, 1 and last clip 0, two repeats are rejected and the third draw gives clip
    /// 1. With 0, 0, 0, 1 the third 0 is kept and the 1 stays unused. A last of -1 stands for no
    /// earlier clip.
    /// </summary>
    [Theory]
    // The last clip drawn again is drawn over, three draws at most: the third stands even when it repeats.
    [InlineData(new[] { 0, 1 }, 0, 1, 2)]
    [InlineData(new[] { 0, 0, 1 }, 0, 1, 3)]
    [InlineData(new[] { 0, 0, 0, 1 }, 0, 0, 3)]
    [InlineData(new[] { 1 }, 0, 1, 1)]
    [InlineData(new[] { 2 }, -1, 2, 1)]
    public void A_random_clip_avoids_the_last_one_within_three_draws(int[] draws, int last, int expected, int drawn)
    {
        var sounds = Sounds();
        var random = new ScriptedRandom(draws);
        sounds.Random = random;
        AudioClip[] clips = [Clip("a"), Clip("b"), Clip("c")];

        Assert.Same(clips[expected], sounds.GetRandomClip(clips, last < 0 ? null : clips[last]));
        // The count catches what the clip alone would not, such as a needless extra draw after a
        // good one.
        Assert.Equal(drawn, random.Drawn);
    }

    [Fact]
    public void Empty_lists_give_no_clip_and_a_missing_gait_is_silent()
    {
        var sounds = new SceneObject("bare").AddComponent<SoldierSounds>();
        Assert.Null(sounds.GetRandomClip(null, null));
        Assert.Null(sounds.GetRandomClip([], null));
        // A speed of 5 asks for the running list, which is empty on this bare component, so the
        // answer is null.
        Assert.Null(sounds.GetMovementClip(0, 0f, 5f, PlayerFoleySounds.RunningSpeed, null));
        var only = Clip("only");
        // A lone clip is returned even though it was also the last one played, so avoiding repeats
        // never silences a list of one.
        Assert.Same(only, sounds.GetRandomClip([only], only));
    }

    /// <summary>
    /// The two records are unloaded one after the other, and the returned counts show which clips
    /// were still loaded at that moment. The second half uses a fresh set, because the first has
    /// nothing left to free by then.
    /// </summary>
    [Fact]
    public void Unloading_counts_the_clips_it_freed_empties_both_records_and_the_model_s_end_unloads_them()
    {
        var sounds = Sounds();
        var fire = Clip("fire");
        var reload = Clip("reload");
        var fall = Clip("fall");
        sounds.WeaponSounds.Fire.AddRange([fire, Clip("fire2")]);
        sounds.WeaponSounds.Reload = reload;
        sounds.FoleySounds.BodyFall = fall;
        // One already unloaded, and one missing clip among the singles: neither counts.
        reload.UnloadAudioData();
        // Taken before unloading, because the list is emptied and the clip could not be reached
        // through it afterwards.
        var walk = sounds.FoleySounds.WalkMove[0];

        // Counts fire and fire2; reload was unloaded beforehand, yet its slot must still be
        // cleared.
        Assert.Equal(2, sounds.UnloadWeaponSounds());
        Assert.Empty(sounds.WeaponSounds.Fire);
        Assert.Null(sounds.WeaponSounds.Reload);
        // Eight movement lists of one clip and the fall.
        Assert.Equal(9, sounds.UnloadFoleySounds());
        Assert.Empty(sounds.FoleySounds.WalkMove);
        Assert.Null(sounds.FoleySounds.BodyFall);
        Assert.False(fire.IsLoaded || fall.IsLoaded || walk.IsLoaded);
        // Both records are empty by now, so unloading everything finds nothing more to free.
        Assert.Equal(0, sounds.UnloadAudioClips());
        Assert.Equal(0, SoldierSounds.UnloadArrayOfAudioClips(null));

        var other = Sounds();
        var rustle = other.FoleySounds.CrouchMove[0];
        EngineObject.DestroyImmediate(other.SceneObject);
        Assert.False(rustle.IsLoaded);
    }

    /// <summary>
    /// Destroying one owner unloads the shared clip's data, and PlayOneShot must load it again. The
    /// clip object itself therefore has to stay usable after its data is gone.
    /// </summary>
    [Fact]
    public void A_clip_shared_with_a_model_that_went_plays_again_for_the_others()
    {
        // Soldiers of one bundle share its clips: one soldier's end must not silence the rest.
        var shared = Clip("m14_fire");
        var gone = new SceneObject("gone").AddComponent<SoldierSounds>();
        gone.WeaponSounds.Fire.Add(shared);
        EngineObject.DestroyImmediate(gone.SceneObject);
        Assert.False(shared.IsLoaded);

        var source = new SceneObject("weapon").AddComponent<AudioSource>();
        source.PlayOneShot(shared);
        Assert.True(shared.IsLoaded);
        // The last voice in the list is taken to be the shot just played; a volume above zero
        // shows it is not silent.
        Assert.True(AudioSystem.Ensure().Voices[^1].Volume > 0f);
    }

    /// <summary>
    /// List slots take numbered names, here _1 and _2 in that order, while single slots take the
    /// plain name. Slots whose names the bundle lacks stay empty or null.
    /// </summary>
    [Fact]
    public void Foley_clips_load_from_the_bundle_by_their_slot_names()
    {
        var assets = new NamedClips("foley_walk_move_1", "foley_walk_move_2", "foley_body_fall", "foley_stand_to_prone");
        var sounds = new SceneObject("model").AddComponent<SoldierSounds>();
        sounds.LoadFoleyClips(assets, "soldier_animation");
        Assert.Equal(["foley_walk_move_1", "foley_walk_move_2"], sounds.FoleySounds.WalkMove.Select(c => c.Name));
        Assert.Equal("foley_body_fall", sounds.FoleySounds.BodyFall?.Name);
        Assert.Equal("foley_stand_to_prone", sounds.FoleySounds.StandToProne?.Name);
        Assert.Empty(sounds.FoleySounds.RunMove);
        Assert.Null(sounds.FoleySounds.CrouchToStand);
    }

    /// <summary>
    /// Answers for whatever bundle name it is given and knows only the listed clips. GetClip
    /// creates a new clip on each call, so tests must compare names, not references.
    /// </summary>
    private sealed class NamedClips(params string[] names) : ISoldierAssets
    {
        public bool LoadBundle(string bundleName) => true;

        public bool IsBundleLoaded(string bundleName) => true;

        public SceneObject? GetAsset(string bundleName, string assetName) => null;

        public AudioClip? GetClip(string bundleName, string assetName) => names.Contains(assetName) ? Clip(assetName) : null;
    }
}

/// <summary>
/// The foley player on a small animated model: the stance-change clip of each change, the rustle of the heavier of two
/// blended clips only, and silence without the listener or with the sound off.
/// </summary>
public sealed class PlayerFoleySoundsTests : GameTest
{
    /// <summary>
    /// Walk sits at 0 and run at 1 on the Blend axis, so a Blend of 0.3 weighs walk 0.7 and run
    /// 0.3. Walk is listed first, which decides the tie at 0.5.
    /// </summary>
    private const string ControllerJson =
        """
        { "name": "t",
          "parameters": [ { "name": "Blend", "type": "float" }, { "name": "Stance", "type": "int" },
                          { "name": "VelocityX", "type": "float" }, { "name": "VelocityY", "type": "float" } ],
          "layers": [ { "name": "Base", "weight": 1, "blending": "override",
            "states": [ { "name": "Move", "motion": { "type": "1d", "parameter": "Blend",
              "children": [ { "motion": "walk", "threshold": 0 }, { "motion": "run", "threshold": 1 } ] } } ] } ] }
        """;

    /// <summary>
    /// Both events share time and function name, so only the clip they belong to tells them apart.
    /// At 0.9 they lie beyond the 0.2 s the tests play at most, so playback does not add rustles of
    /// its own.
    /// </summary>
    private readonly AnimationClip _walk = new("walk", 1f, true, events: [new AnimationEvent(0.9f, "CharacterFoleyEvent")]);
    private readonly AnimationClip _run = new("run", 1f, true, events: [new AnimationEvent(0.9f, "CharacterFoleyEvent")]);
    /// <summary>
    /// Kept so that a test can destroy the listener halfway through.
    /// </summary>
    private readonly SceneObject _listener;
    private readonly Animator _animator;
    private readonly SoldierSounds _sounds;
    private readonly PlayerFoleySounds _foley;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this setup runs afresh every time. The
    /// controller, clips and audio source are in place before Init, and the closing assertion stops
    /// a test whose player is not ready.
    /// </summary>
    public PlayerFoleySoundsTests()
    {
        SoundManager.Ensure().SoundEnabled = true;
        _listener = new SceneObject("Audio Listener");
        _listener.AddComponent<AudioListenerInit>();
        var model = new SceneObject("model");
        _animator = model.AddComponent<Animator>();
        _animator.RuntimeAnimatorController = AnimatorControllerJson.Parse(ControllerJson, "t.controller.json",
            name => name == "walk" ? _walk : name == "run" ? _run : null);
        _sounds = model.AddComponent<SoldierSounds>();
        var foley = _sounds.FoleySounds;
        foley.WalkMove.Add(Clip("walk_rustle"));
        foley.RunMove.Add(Clip("run_rustle"));
        foley.StandToCrouch = Clip("stand_to_crouch");
        foley.StandToProne = Clip("stand_to_prone");
        foley.CrouchToStand = Clip("crouch_to_stand");
        foley.CrouchToProne = Clip("crouch_to_prone");
        foley.ProneToStand = Clip("prone_to_stand");
        foley.ProneToCrouch = Clip("prone_to_crouch");
        _foley = model.AddComponent<PlayerFoleySounds>();
        _foley.Audio = model.AddComponent<AudioSource>();
        _foley.Init();
        Assert.True(_foley.IsReady);
    }

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[64], 1, 22050);

    /// <summary>
    /// Names of the played clips in recorded order, leaving out entries marked as snapshots.
    /// </summary>
    private static string[] Heard() => AudioSystem.Ensure().Record.Entries.Where(e => !e.Snapshot).Select(e => e.Clip).ToArray();

    /// <summary>
    /// Each of the six changes has its own clip, so a swapped pair would fail by name. The last row
    /// keeps the same stance and must play nothing.
    /// </summary>
    [Theory]
    [InlineData(Stance.Stand, Stance.Crouch, "stand_to_crouch")]
    [InlineData(Stance.Stand, Stance.Prone, "stand_to_prone")]
    [InlineData(Stance.Crouch, Stance.Stand, "crouch_to_stand")]
    [InlineData(Stance.Crouch, Stance.Prone, "crouch_to_prone")]
    [InlineData(Stance.Prone, Stance.Stand, "prone_to_stand")]
    [InlineData(Stance.Prone, Stance.Crouch, "prone_to_crouch")]
    [InlineData(Stance.Crouch, Stance.Crouch, null)]
    public void A_stance_change_plays_its_one_clip(Stance previous, Stance current, string? expected)
    {
        _foley.PlayChangeStanceFoley(previous, current);
        Assert.Equal(expected is null ? [] : [expected], Heard());
    }

    [Fact]
    public void Only_the_heavier_of_two_blended_clips_rustles_and_a_fast_stand_picks_the_running_rustle()
    {
        _animator.SetFloat("Blend", 0.3f);
        _animator.Update(0.1f);
        // Run weighs only 0.3 here, so its event is ignored.
        _foley.CharacterFoleyEvent(_run.Events[0]);
        Assert.Empty(Heard());
        _foley.CharacterFoleyEvent(_walk.Events[0]);
        Assert.Equal(["walk_rustle"], Heard());

        // Equal weights: the first clip counts.
        _animator.SetFloat("Blend", 0.5f);
        // A speed of 4.5 is above the limit of 4, so the walk clip's event now plays the running
        // rustle: the blend decides whether to rustle, the velocity decides which clip.
        _animator.SetFloat("VelocityY", 4.5f);
        _animator.Update(0.1f);
        _foley.CharacterFoleyEvent(_run.Events[0]);
        _foley.CharacterFoleyEvent(_walk.Events[0]);
        Assert.Equal(["walk_rustle", "run_rustle"], Heard());
        // A null event must neither throw nor add a sound.
        _foley.CharacterFoleyEvent(null);
        Assert.Equal(2, Heard().Length);
    }

    /// <summary>
    /// Blend stays at 0, so walk carries the full weight and its event would otherwise rustle. The
    /// sound is switched back on before the listener goes, so the second half tests the listener
    /// alone; one check at the end covers both halves.
    /// </summary>
    [Fact]
    public void Without_the_listener_or_with_the_sound_off_nothing_rustles()
    {
        _animator.Update(0.1f);
        SoundManager.Ensure().SoundEnabled = false;
        _foley.PlayChangeStanceFoley(Stance.Stand, Stance.Prone);
        _foley.CharacterFoleyEvent(_walk.Events[0]);
        SoundManager.Ensure().SoundEnabled = true;
        EngineObject.DestroyImmediate(_listener);
        _foley.PlayChangeStanceFoley(Stance.Stand, Stance.Prone);
        _foley.CharacterFoleyEvent(_walk.Events[0]);
        Assert.Empty(Heard());
    }
}
