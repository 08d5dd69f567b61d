using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The rules the match widgets decide by: which banner a death gives, whose floating bar shows, where the hit arrow points, how the heart beats.</summary>
public sealed class HudRuleTests
{
    [Theory]
    // victim a player, victim local, killer local, local suppressed it, local hit it, local alive
    [InlineData(true, false, true, false, false, true, KillBanner.Kill)]
    [InlineData(true, false, true, false, false, false, KillBanner.Kill)]
    [InlineData(true, false, false, false, true, true, KillBanner.Assist)]
    [InlineData(true, false, false, true, false, true, KillBanner.SuppressionAssist)]
    [InlineData(true, false, false, false, true, false, KillBanner.None)]
    [InlineData(true, false, false, false, false, true, KillBanner.None)]
    [InlineData(true, true, false, false, false, false, KillBanner.None)]
    [InlineData(true, true, true, false, false, false, KillBanner.None)]
    [InlineData(false, false, true, false, false, true, KillBanner.None)]
    public void A_death_gives_the_local_player_a_banner_only_for_its_own_kill_or_assist_of_a_player_soldier(
        bool victimIsPlayer, bool victimIsLocal, bool killerIsLocal, bool suppressed, bool hit, bool alive, KillBanner banner) =>
        Assert.Equal(banner, KillConfirm.Choose(victimIsPlayer, victimIsLocal, killerIsLocal, suppressed, hit, alive));

    public static TheoryData<string, FloatingBarFacts, bool> Bars => new()
    {
        { "teammate in view", Facts(), true },
        { "teammate out of view", Facts() with { InView = false }, false },
        { "enemy unspotted", Facts() with { IsEnemy = true }, false },
        { "enemy spotted", Facts() with { IsEnemy = true, IsSpotted = true }, true },
        { "enemy firing within 3 s", Facts() with { IsEnemy = true, IsFiring = true }, true },
        { "enemy spotted out of view", Facts() with { IsEnemy = true, IsSpotted = true, InView = false }, false },
        { "dead enemy", Facts() with { IsEnemy = true, IsDead = true }, true },
        { "the camera target itself", Facts() with { IsCameraTarget = true }, false },
        { "no camera target", Facts() with { HasCameraTarget = false }, false },
        { "a soldier that is gone", Facts() with { Exists = false }, false },
        { "spectator, enemy unspotted", Facts() with { IsSpectator = true, IsEnemy = true }, true },
        { "spectator, the camera target", Facts() with { IsSpectator = true, IsCameraTarget = true }, false },
    };

    private static FloatingBarFacts Facts() =>
        new(Exists: true, IsCameraTarget: false, HasCameraTarget: true, IsSpectator: false, IsEnemy: false, IsSpotted: false,
            IsFiring: false, IsDead: false, InView: true);

    [Theory]
    [MemberData(nameof(Bars))]
    public void Floating_bars_show_teammates_and_only_spotted_firing_or_dead_enemies_in_view(string _, FloatingBarFacts facts, bool shown) =>
        Assert.Equal(shown, MiniHealthBarIndicators.ShowsBar(facts));

    [Theory]
    // camera yaw, origin relative to the camera, the arrow's turn (counter-clockwise degrees)
    [InlineData(0f, 0f, 0f, 10f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, -90f)]
    [InlineData(0f, -10f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, -10f, 180f)]
    // A shot from above and ahead turns nothing: only the bearing about the vertical counts.
    [InlineData(0f, 0f, 8f, 10f, 0f)]
    // Turned to face east, a shot from the east is ahead and one from the north is on the left.
    [InlineData(90f, 10f, 0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 10f, 90f)]
    public void The_hit_arrow_turns_by_the_bearing_of_the_shot_from_the_view(float cameraYaw, float x, float y, float z, float angle)
    {
        var position = new Vector3(3f, 1.6f, -2f);
        float turn = HitIndicator.ArrowAngle(Rotations.Euler(0f, cameraYaw, 0f), position, position + new Vector3(x, y, z));
        Assert.Equal(NormalisedAngle(angle), NormalisedAngle(turn), 0.01f);
    }

    private static float NormalisedAngle(float a) => ((a % 360f) + 540f) % 360f - 180f;

    [Theory]
    // stress, which heart, seconds from 1 to its top, the top
    [InlineData(0f, false, 5f, 1.5f)]
    [InlineData(1f, false, 0.15f, 2.5f)]
    [InlineData(0.5f, false, 1f / 5.05f, 2f)]
    [InlineData(0f, true, 2f, 1.1f)]
    [InlineData(1f, true, 0.4f, 2.2f)]
    public void The_heart_beats_as_a_triangle_wave_whose_top_and_speed_rise_with_stress(float stress, bool floating, float rise, float top)
    {
        const float dt = 1f / 600f;
        var pulse = new HeartPulse();
        float seconds = 0f, highest = 1f;
        // Up to the top: the direction turns once it is passed.
        while (pulse.Direction > 0f && seconds < 30f)
        {
            float scale = floating ? pulse.StepFloating(dt, stress) : pulse.StepHud(dt, stress);
            highest = MathF.Max(highest, scale);
            seconds += dt;
        }
        Assert.Equal(rise, seconds, rise * 0.02f + 0.01f);
        Assert.Equal(top, highest, 0.02f);
        // And back down to 1 in the same time.
        float down = 0f, lowest = highest;
        while (pulse.Direction < 0f && down < 30f)
        {
            lowest = MathF.Min(lowest, floating ? pulse.StepFloating(dt, stress) : pulse.StepHud(dt, stress));
            down += dt;
        }
        Assert.Equal(rise, down, rise * 0.02f + 0.01f);
        Assert.Equal(1f, lowest, 0.02f);
    }
}
