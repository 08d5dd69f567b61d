using System.Diagnostics;
using System.Reflection;
using System.Text;
using Ostrelan.Platform;

namespace Ostrelan.Bench.Match;

/// <summary>
/// Steps frames as the engine's loop does, in its order, with a stopwatch on each phase, each system's call and
/// each behaviour's update (summed by type), so a report says where the main thread's time goes.
/// </summary>
internal sealed class FrameProfiler
{
    private readonly Dictionary<string, long> _ticks = new();
    private double _accumulator;

    public void Step(float delta)
    {
        World world = Engine.World;
        Engine.ManualClock?.Advance(delta);
        float unscaled = MathF.Min(delta, Time.MaximumDeltaTime);
        float scaled = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.FrameUnscaledDelta = unscaled;
        Time.FrameDelta = scaled;
        Time.FrameUnscaledTime += unscaled;
        Time.FrameTime += scaled;

        Timed("phase scene loads", world.ProcessSceneLoads);
        Timed("phase input", Input.Poll);
        Systems(world, "frame start", static s => s.OnFrameStart());
        _accumulator += scaled;
        double fixedDelta = Time.FixedDeltaTime;
        while (_accumulator + 1e-9 >= fixedDelta)
        {
            _accumulator -= fixedDelta;
            Time.FixedTimeValue += fixedDelta;
            Time.InFixedTimeStep = true;
            Timed("phase starts", world.RunPendingStarts);
            Behaviours(world.FixedUpdates, "fixed", static b => b.FixedUpdate());
            Systems(world, "fixed step", static s => s.OnFixedStep());
            Timed("phase fixed coroutines", world.Coroutines.RunFixed);
            Timed("phase destroys", world.ProcessDestroys);
            Time.InFixedTimeStep = false;
        }
        Timed("phase starts", world.RunPendingStarts);
        Behaviours(world.Updates, "update", static b => b.Update());
        Systems(world, "update", static s => s.OnUpdate());
        Timed("phase coroutines", world.Coroutines.RunFrame);
        Behaviours(world.LateUpdates, "late", static b => b.LateUpdate());
        Systems(world, "late update", static s => s.OnLateUpdate());
        Timed("phase destroys", world.ProcessDestroys);
        Timed("phase end-of-frame coroutines", world.Coroutines.RunEndOfFrame);
        Systems(world, "frame end", static s => s.OnFrameEnd());
        Timed("phase destroys", world.ProcessDestroys);
    }

    public string Report(int frames)
    {
        var text = new StringBuilder();
        long total = _ticks.Where(p => !p.Key.StartsWith("all ", StringComparison.Ordinal)).Sum(p => p.Value);
        text.AppendLine($"  main thread, measured parts: {Us(total, frames):F1} µs/frame");
        foreach ((string name, long ticks) in _ticks.OrderByDescending(p => p.Value).Take(30))
            text.AppendLine($"  {name,-60} {Us(ticks, frames),8:F1} µs/frame");
        return text.ToString();
    }

    private static double Us(long ticks, int frames) => ticks * 1e6 / Stopwatch.Frequency / frames;

    private void Timed(string name, Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        Add(name, Stopwatch.GetTimestamp() - start);
    }

    private void Add(string name, long ticks) => _ticks[name] = _ticks.GetValueOrDefault(name) + ticks;

    private void Systems(World world, string phase, Action<IEngineSystem> call)
    {
        foreach (IEngineSystem system in world.Systems.ToArray())
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                call(system);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
            Add($"system {system.GetType().Name} {phase}", Stopwatch.GetTimestamp() - start);
        }
    }

    // The game's own dispatcher, one updater at a time (its list is private: read by reflection, for this report only).
    private void GameUpdaters()
    {
        object list = typeof(VeskCo.Utils.UpdateManager).GetField("_standard", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(VeskCo.Utils.UpdateManager.Instance)!;
        int n = (int)list.GetType().GetMethod("Apply")!.Invoke(list, null)!;
        var live = (List<VeskCo.Utils.IStandardUpdater>)list.GetType().GetField("Live")!.GetValue(list)!;
        for (int i = 0; i < n; i++)
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                live[i].UpdateStandard();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
            Add($"updater {live[i].GetType().Name}", Stopwatch.GetTimestamp() - start);
        }
    }

    private void Behaviours(BehaviourList list, string phase, Action<Behaviour> call)
    {
        long all = Stopwatch.GetTimestamp();
        list.Dispatch(this, (b, profiler) =>
        {
            long start = Stopwatch.GetTimestamp();
            if (b is VeskCo.Utils.UpdateManager.UpdateManagerHost && phase == "update")
                profiler.GameUpdaters();
            else
                call(b);
            profiler.Add($"{phase} {b.GetType().Name}", Stopwatch.GetTimestamp() - start);
        });
        Add("all " + phase, Stopwatch.GetTimestamp() - all);
    }
}
