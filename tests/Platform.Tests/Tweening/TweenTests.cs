using System.Numerics;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    // A step exact in binary, so sums of steps land on the sampled times.
    private const float Step = 0.125f;

    private float _value;

    /// <summary>Runs frames of an eighth of a second; a tween made before a frame plays during it.</summary>
    private static void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
            Frame(Step);
    }

    private Tweener<float> ValueTo(float end, float duration) => Tween.To(() => _value, v => _value = v, end, duration);

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutBack, 0.1f, -0.0375f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.9f, 1.0375f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    public void Eases_at_sampled_times(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);
    }

    [Fact]
    public void A_tween_starts_from_the_value_it_finds_and_reaches_its_end_on_time()
    {
        _value = 10f;
        var tween = ValueTo(20f, 1f).SetEase(Ease.Linear);
        bool completed = false;
        tween.OnComplete(() => completed = true);
        _value = 12f;

        Run(0.5f);
        Assert.Equal(16f, _value, 3);
        Assert.Equal(0.5f, tween.Elapsed(), 3);
        Run(0.5f);
        Assert.Equal(20f, _value, 3);
        Assert.True(completed);
        Assert.True(tween.IsKilled, "Finished tweens are killed by default.");
    }

    [Fact]
    public void A_tween_kept_after_completion_can_restart_and_go_to_a_time()
    {
        _value = 0f;
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        int completions = 0;
        tween.OnComplete(() => completions++);

        Run(1.5f);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsKilled);
        Assert.Equal(10f, _value, 3);

        tween.Restart();
        Assert.Equal(0f, _value, 3);
        Run(0.25f);
        Assert.Equal(2.5f, _value, 3);

        tween.Goto(0.8f);
        Assert.Equal(8f, _value, 3);
        Assert.False(tween.IsPlaying);
        Run(1f);
        Assert.Equal(8f, _value, 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Delay_relative_mode_and_yoyo_loops()
    {
        _value = 5f;
        var tween = ValueTo(2f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetRelative().SetLoops(2, LoopType.Yoyo);
        int steps = 0;
        tween.OnStepComplete(() => steps++);

        Run(0.5f);
        Assert.Equal(5f, _value);
        Run(0.5f);
        Assert.Equal(6f, _value, 3);
        Run(0.5f);
        Assert.Equal(7f, _value, 3);
        Run(0.5f);
        Assert.Equal(6f, _value, 3);
        Run(0.5f);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(2, steps);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_incremental_loops_keep_going()
    {
        _value = 0f;
        var tween = ValueTo(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Run(3.5f);
        Assert.Equal(3.5f, _value, 3);
        Assert.Equal(3, tween.CompletedLoops);

        tween.Kill();
        Run(1f);
        Assert.Equal(3.5f, _value, 3);
        Assert.Equal(0, Tween.PlayingCount);
    }

    [Fact]
    public void Pause_holds_the_value_and_play_resumes_from_there()
    {
        _value = 0f;
        var tween = ValueTo(1f, 1f).SetEase(Ease.Linear);
        Run(0.25f);
        tween.Pause();
        Run(1f);
        Assert.Equal(0.25f, _value, 3);
        tween.Play();
        Run(0.25f);
        Assert.Equal(0.5f, _value, 3);
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_by_target_finds_the_tweens()
    {
        var root = new SceneObject("panel");
        var group = root.AddComponent<CanvasGroup>();
        var fade = group.TweenFade(0f, 1f);
        bool done = false;
        fade.OnComplete(() => done = true);
        Run(0.2f);

        Assert.Equal(1, Tween.Kill(group, complete: true));
        Assert.Equal(0f, group.Alpha);
        Assert.True(done);
        Assert.True(fade.IsKilled);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly()
    {
        var so = new SceneObject("moving");
        so.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1f);
        Run(0.2f);
        EngineObject.Destroy(so);
        Run(0.5f);
        Assert.Equal(0, Tween.PlayingCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Game_time_stops_with_the_time_scale_but_unscaled_tweens_go_on()
    {
        float a = 0f, b = 0f;
        Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        Time.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(0f, a);
        Assert.Equal(0.5f, b, 3);
    }

    [Fact]
    public void Sequences_append_join_insert_intervals_and_callbacks_on_one_timeline()
    {
        float x = 0f, y = 0f, z = 0f;
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("after interval"))
            .Append(Tween.To(() => z, v => z = v, 1f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.2f, () => log.Add("at 0.2"));
        seq.OnComplete(() => log.Add("done"));

        Assert.Equal(2.5f, seq.Duration, 3);
        Run(0.5f);
        Assert.Equal((0.5f, 1f, 0f), (x, y, z));
        Run(1f);
        Assert.Equal((1f, 1f, 0f), (x, y, z));
        Assert.Equal(["at 0.2", "after interval"], log);
        Run(0.5f);
        Assert.Equal(0.5f, z, 3);
        Run(0.5f);
        Assert.Equal(1f, z, 3);
        Assert.Equal(["at 0.2", "after interval", "done"], log);
    }

    [Fact]
    public void A_looping_relative_sequence_moves_its_tweens_by_their_change_from_where_they_start()
    {
        var root = RectTransform.Create("shine");
        root.LocalPosition = new Vector2(-100, 0);
        var seq = Tween.Sequence()
            .Append(root.TweenLocalMove(new Vector2(50, 0), 1f).SetEase(Ease.Linear))
            .AppendInterval(1f);
        seq.SetRelative().SetLoops(-1);

        Run(1f);
        Assert.Equal(-50f, root.LocalPosition.X, 3);
        Run(1.5f);
        Assert.Equal(-75f, root.LocalPosition.X, 3);
        seq.Kill();
        Run(1f);
        Assert.Equal(-75f, root.LocalPosition.X, 3);
    }

    [Fact]
    public void Rotations_run_the_whole_way_past_a_full_turn()
    {
        var so = new SceneObject("spinner");
        var seen = new List<float>();
        so.Transform.TweenLocalRotate(new Vector3(0, 0, 720), 2f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(so.Transform.LocalEulerAngles.Z));

        Run(0.5f);
        Assert.Equal(180f, so.Transform.LocalEulerAngles.Z, 1);
        Run(1.5f);
        // Two full turns pass 270 degrees twice; taking the short way from 0 to 720 would never move.
        Assert.Equal(16, seen.Count);
        Assert.Equal(2, seen.Count(z => MathF.Abs(z - 270f) < 0.5f));
    }
}
