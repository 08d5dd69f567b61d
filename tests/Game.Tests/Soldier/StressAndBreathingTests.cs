/*
 * Drives the stress and breathing of one bot by hand-fed time steps, so each result follows from
 * summed seconds and not from real time. The stress tests set or inflict stress on the bot's own
 * stress object and then call Decay. The breathing tests take an armed PlayerBreathing from a
 * shared helper, scope the bot in where a hold is needed, and alternate StartHolding, Step and
 * StopHolding. Step takes both a duration and a running time: the gauge moves with the first, the
 * sway circle with the second.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>Stress and breathing of a bare bot on the headless clock, with the unit defaults.</summary>
public sealed class StressAndBreathingTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so stress, stance and scope do
    /// not carry over between cases.
    /// </summary>
    private readonly NPCBehaviour _bot = new SceneObject("bot").AddComponent<NPCBehaviour>();

    private PlayerStress Stress => (PlayerStress)_bot.PlayerStress!;

    /// <summary>
    /// Draining 100 points in 5 s standing is 20 a second; crouching is 1.1 times that (22, about
    /// 4.55 s) and lying prone 1.25 times (25, 4 s).
    /// </summary>
    [Theory]
    [InlineData(Stance.Stand, 5f)]
    [InlineData(Stance.Crouch, 5f / 1.1f)]
    [InlineData(Stance.Prone, 4f)]
    public void Stress_drains_faster_the_lower_the_soldier_lies(Stance stance, float seconds)
    {
        _bot.SetStance(stance);
        Stress.Stress = 100f;

        // Stops 0.05 s short of empty, where about 1 point is left standing (0.05 × 20) and 1.25
        // prone, inside the range checked below.
        for (float t = 0f; t < seconds - 0.05f; t += 0.01f)
            Stress.Decay(0.01f);
        Assert.InRange(Stress.Stress, 0.01f, 2f);
        // Another 0.1 s is about twice what the rest needs, so an exact 0 shows that decay stops
        // there and does not go negative.
        for (int i = 0; i < 10; i++)
            Stress.Decay(0.01f);
        Assert.Equal(0f, Stress.Stress);
    }

    [Fact]
    public void A_grenade_stresses_to_the_full_and_a_hit_cannot_add_more()
    {
        var raised = new List<StressType>();
        Stress.PlayerStressed += (_, e) => raised.Add(e.GetStressType());

        // The grenade is passed an amount of 0, so the full 100 cannot come from the arguments:
        // the hit's 50 alone would end at 50.
        Stress.InflictStress(null, StressType.ByGrenade, 0);
        Stress.InflictStress(null, StressType.ByHit, 50);

        Assert.Equal(100f, Stress.Stress);
        Assert.Equal([StressType.ByGrenade, StressType.ByHit], raised);
    }

    [Fact]
    public void A_near_miss_lists_its_shooter_once_until_the_stress_is_gone()
    {
        NPCBehaviour enemy = new SceneObject("enemy").AddComponent<NPCBehaviour>();

        Stress.InflictStress(enemy, StressType.ByProximity, 0);
        Stress.InflictStress(enemy, StressType.ByProximity, 0);
        // The bot as its own shooter still adds its point, which makes three misses of 1 each.
        Stress.InflictStress(_bot, StressType.ByProximity, 0);

        // Each near miss stresses; only another soldier is listed, and once.
        Assert.Equal(3f, Stress.Stress);
        Assert.Equal([enemy], Stress.StressedByList);
        // One second standing drains up to 20 points, far more than the 3 held, so stress reaches
        // 0 and the list empties with it.
        Stress.Decay(1f);
        Assert.Empty(Stress.StressedByList);
    }

    private PlayerBreathing Breathing()
    {
        var breathing = new PlayerBreathing(_bot);
        breathing.Arm();
        return breathing;
    }

    [Fact]
    public void A_full_hold_runs_out_and_the_soldier_catches_breath_until_the_gauge_refills()
    {
        PlayerBreathing breathing = Breathing();
        _bot.SetScoped(true);
        var holds = new List<bool>();
        breathing.OnHoldBreath += (_, e) => holds.Add(e.Holding);

        breathing.StartHolding();
        // The three loops share this clock, so holding, running out and refilling form one
        // unbroken timeline.
        float t = 0f;
        // The default hold lasts 2 s (half the gauge a second).
        for (; t < 1.9f; t += 0.02f)
            breathing.Step(0.02f, t);
        Assert.Equal(PlayerBreathing.BreathingState.Holding, breathing.State);
        for (; t < 2.2f; t += 0.02f)
            breathing.Step(0.02f, t);
        Assert.Equal((PlayerBreathing.BreathingState.Catching, 3), (breathing.State, breathing.BreathingPeriod));
        // The false arrives without a StopHolding call: running out of breath ends the hold and
        // raises the event itself.
        Assert.Equal([true, false], holds);

        // No new hold while catching breath; the gauge refills at 0.1 a second.
        breathing.StartHolding();
        Assert.Equal(PlayerBreathing.BreathingState.Catching, breathing.State);
        // An empty gauge at about 2 s needs 10 s to refill, so catching ends near 12 s; 12.3
        // leaves a margin for the step size.
        for (; t < 12.3f; t += 0.02f)
            breathing.Step(0.02f, t);
        Assert.Equal(PlayerBreathing.BreathingState.Normal, breathing.State);
        breathing.Dispose();
    }

    [Fact]
    public void An_early_release_smooths_the_sway_and_leaving_the_scope_ends_a_hold()
    {
        PlayerBreathing breathing = Breathing();
        _bot.SetScoped(true);
        breathing.StartHolding();
        // One step of 0.02 s at half the gauge a second takes 0.01, enough to put the gauge below
        // 1 at the release.
        breathing.Step(0.02f, 0f);
        breathing.StopHolding();
        Assert.Equal(PlayerBreathing.BreathingState.Normal, breathing.State);
        Assert.True(breathing.IsLerpingBreathingRotation);
        Assert.True(breathing.HoldingGauge < 1f);

        breathing.StartHolding();
        // Leaving the scope must end the hold at once, as no Step runs before the check.
        _bot.SetScoped(false);
        Assert.Equal(PlayerBreathing.BreathingState.Normal, breathing.State);
        // Unscoped, a hold cannot start.
        breathing.StartHolding();
        Assert.Equal(PlayerBreathing.BreathingState.Normal, breathing.State);
        breathing.Dispose();
    }

    [Theory]
    [InlineData(Role.Rifle, true)]
    [InlineData(Role.Rezava, true)]
    [InlineData(Role.Rifle, false)]
    public void A_hold_zooms_in_and_loops_the_breath_until_its_release_zooms_out(Role role, bool soundOn)
    {
        // A silent clip of one second; the checks below compare its name.
        AudioClip Clip(string name) => AudioClip.Create(name, new float[22050], 1, 22050);
        Settings.SetBool(SoundManager.SoundSetting, soundOn);
        SoundManager.Ensure();
        var set = new SceneObject("In Game Sound").AddComponent<InGameSound>();
        set.FocusRifleZoomIn = Clip("rifle_in");
        set.FocusRifleZoomLoop = Clip("rifle_loop");
        set.FocusRifleZoomOut = Clip("rifle_out");
        set.FocusRezavaZoomIn = Clip("rezava_in");
        set.FocusRezavaZoomLoop = Clip("rezava_loop");
        set.FocusRezavaZoomOut = Clip("rezava_out");
        _bot.SetRole(role);
        PlayerBreathing breathing = Breathing();
        _bot.SetScoped(true);
        AudioSource design = set.SoundDesignAudioSource!;
        AudioSource breath = breathing.BreathingAudioSource!;
        string prefix = role == Role.Rezava ? "rezava" : "rifle";

        breathing.StartHolding();
        Assert.Equal(soundOn ? [prefix + "_in"] : Array.Empty<string>(), design.PlayingOneShots.Select(c => c.Name));
        Assert.Equal(soundOn, breath.IsPlaying);
        // Clip, loop flag and flat 2D blend are set even with sound off; the setting decides just
        // whether the source plays.
        Assert.Equal((prefix + "_loop", true, 0f), (breath.Clip?.Name, breath.Loop, breath.SpatialBlend));

        breathing.StopHolding();
        Assert.False(breath.IsPlaying);
        Assert.Equal(soundOn ? [prefix + "_in", prefix + "_out"] : Array.Empty<string>(), design.PlayingOneShots.Select(c => c.Name));
    }

    [Fact]
    public void The_sway_adds_a_steady_drift_to_its_circle()
    {
        PlayerBreathing breathing = Breathing();
        float pitch = _bot.Pitch;
        // m = the default steady factor 1 × 100; the circle's part at t = 0 and at t = π/2, each with the drift.
        breathing.Step(0.02f, 0f);
        Assert.Equal(2f - 0.5f, _bot.Pitch - pitch, 0.001f);
        Assert.Equal(0f + 1f, breathing.EffectYaw, 0.001f);
        breathing.Step(0.02f, MathF.PI / 2f);
        // Still measured from the starting pitch: the step replaces its earlier offset, giving 1.0
        // and not 1.5 + 1.0 = 2.5.
        Assert.Equal(1.5f - 0.5f, _bot.Pitch - pitch, 0.001f);
        Assert.Equal(1f + 3f, breathing.EffectYaw, 0.001f);
        breathing.Reset();
        Assert.Equal(0f, breathing.EffectYaw);
        breathing.Dispose();
    }
}
