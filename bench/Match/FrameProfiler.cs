/*
 * Runs engine frames by hand and charges the time and allocations of each part to a table keyed by
 * phase and type. Step drives the frame: it sends whole phases through Timed, engine systems
 * through Systems and behaviours through Behaviours, which hands the game's update dispatcher on
 * to GameUpdaters. All of them end in Add, which sums into the table over the frames. Report then
 * turns the sums into averages, so it must be given the number of frames stepped. Allocations are
 * read for the calling thread, so work on other threads is not in them.
 */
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
    /// <summary>
    /// Times are in Stopwatch ticks. Type is null for phases measured as a whole.
    /// </summary>
    private readonly Dictionary<(string Phase, Type? Type), (long Ticks, long Bytes)> _spent = new();
    /// <summary>
    /// Scaled time not yet consumed by fixed steps, carried from frame to frame.
    /// </summary>
    private double _accumulator;
    private object? _updaters;
    private Func<int>? _apply;
    private List<VeskCo.Utils.IStandardUpdater>? _live;

    public void Step(float delta)
    {
        World world = Engine.World;
        // The manual clock moves by the full delta, while the frame times below are capped at the
        // maximum.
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
        Systems(world, "system frame start", static s => s.OnFrameStart());
        _accumulator += scaled;
        double fixedDelta = Time.FixedDeltaTime;
        // Runs as many fixed steps as the saved time holds. With a 0.02 s step at 60 Hz, the first
        // frame saves 0.0167 s and runs none; the second reaches 0.0333 s, runs one and keeps
        // 0.0133 s. The small tolerance stops rounding error from delaying a step that is just
        // due.
        while (_accumulator + 1e-9 >= fixedDelta)
        {
            _accumulator -= fixedDelta;
            Time.FixedTimeValue += fixedDelta;
            Time.InFixedTimeStep = true;
            Timed("phase starts", world.RunPendingStarts);
            Behaviours(world.FixedUpdates, "fixed", "all fixed", static b => b.FixedUpdate());
            Systems(world, "system fixed step", static s => s.OnFixedStep());
            Timed("phase fixed coroutines", world.Coroutines.RunFixed);
            Timed("phase destroys", world.ProcessDestroys);
            Time.InFixedTimeStep = false;
        }
        // Run again after the fixed steps, since those may not have run at all in this frame, or
        // may have added behaviours that still wait to start.
        Timed("phase starts", world.RunPendingStarts);
        Behaviours(world.Updates, "update", "all update", static b => b.Update());
        Systems(world, "system update", static s => s.OnUpdate());
        Timed("phase coroutines", world.Coroutines.RunFrame);
        Behaviours(world.LateUpdates, "late", "all late", static b => b.LateUpdate());
        Systems(world, "system late update", static s => s.OnLateUpdate());
        Timed("phase destroys", world.ProcessDestroys);
        Timed("phase end-of-frame coroutines", world.Coroutines.RunEndOfFrame);
        Systems(world, "system frame end", static s => s.OnFrameEnd());
        Timed("phase destroys", world.ProcessDestroys);
    }

    public string Report(int frames)
    {
        var text = new StringBuilder();
        // The "all" rows time whole dispatches whose behaviours have rows of their own, so they
        // stay out of the total. They still appear in the ranking below.
        var parts = _spent.Where(p => !p.Key.Phase.StartsWith("all ", StringComparison.Ordinal)).ToList();
        text.AppendLine($"  main thread, measured parts: {Us(parts.Sum(p => p.Value.Ticks), frames):F1} µs/frame, {parts.Sum(p => p.Value.Bytes) / (double)frames:F0} B/frame");
        foreach (var ((phase, type), (ticks, bytes)) in _spent.OrderByDescending(p => p.Value.Ticks).Take(30))
            text.AppendLine($"  {phase + (type is null ? string.Empty : " " + type.Name),-60} {Us(ticks, frames),8:F1} µs/frame {bytes / (double)frames,8:F0} B/frame");
        foreach (var ((phase, type), (_, bytes)) in _spent.Where(p => p.Value.Bytes > 0).OrderByDescending(p => p.Value.Bytes).Take(15))
            text.AppendLine($"  allocates: {phase + (type is null ? string.Empty : " " + type.Name),-49} {bytes / (double)frames,8:F0} B/frame");
        return text.ToString();
    }

    /// <summary>
    /// Ticks to average microseconds: 600,000 ticks at 10 MHz over 100 frames are 60,000 µs, or 600
    /// µs a frame.
    /// </summary>
    private static double Us(long ticks, int frames) => ticks * 1e6 / Stopwatch.Frequency / frames;

    private void Timed(string name, Action action)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        // Not caught here, unlike in Systems: an exception leaves Step and the phase gets no
        // entry.
        action();
        Add(name, null, Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private void Add(string phase, Type? type, long ticks, long bytes)
    {
        (long Ticks, long Bytes) was = _spent.GetValueOrDefault((phase, type));
        _spent[(phase, type)] = (was.Ticks + ticks, was.Bytes + bytes);
    }

    // Phase names are whole constants: building them here would count as the frame's allocation.
    private void Systems(World world, string phase, Action<IEngineSystem> call)
    {
        // The count is read on each pass, so a system added at the end during the loop is called
        // in the same phase.
        for (int i = 0; i < world.Systems.Count; i++)
        {
            IEngineSystem system = world.Systems[i];
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            try
            {
                call(system);
            }
            catch (Exception e)
            {
                // Logged so that the remaining systems still run; the time up to the throw is
                // charged to the system all the same.
                PlatformLog.LogException(e);
            }
            Add(phase, system.GetType(), Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
    }

    // The game's own dispatcher, one updater at a time (its list is private: read by reflection, for this report only).
    private void GameUpdaters()
    {
        // Found by name: renaming _standard, Apply or Live breaks this at run time, not at compile
        // time.
        object list = typeof(VeskCo.Utils.UpdateManager).GetField("_standard", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(VeskCo.Utils.UpdateManager.Instance)!;
        // Bound once per list: a reflected call a frame would box its result, counted as the frame's allocation.
        if (!ReferenceEquals(list, _updaters))
        {
            _updaters = list;
            _apply = list.GetType().GetMethod("Apply")!.CreateDelegate<Func<int>>(list);
            _live = (List<VeskCo.Utils.IStandardUpdater>)list.GetType().GetField("Live")!.GetValue(list)!;
        }

        // Apply must come before the loop in each frame, as its result says how many entries of
        // Live to call.
        int n = _apply!();
        var live = _live!;
        for (int i = 0; i < n; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            try
            {
                live[i].UpdateStandard();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
            Add("updater", live[i].GetType(), Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
    }

    private void Behaviours(BehaviourList list, string phase, string allPhase, Action<Behaviour> call)
    {
        long all = Stopwatch.GetTimestamp();
        long allBytes = GC.GetAllocatedBytesForCurrentThread();
        // The state travels as a tuple because a static lambda captures nothing, which spares a
        // closure per dispatch that would count as the frame's allocation.
        list.Dispatch((this, phase, call), static (b, state) =>
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // Takes the place of the host's own Update, so that each updater gets its own row. In
            // the fixed and late phases the host is called like other behaviours.
            if (b is VeskCo.Utils.UpdateManager.UpdateManagerHost && state.phase == "update")
                state.Item1.GameUpdaters();
            else
                state.call(b);
            state.Item1.Add(state.phase, b.GetType(), Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
        });
        // Includes the list's own overhead and the measuring around each behaviour, so it comes
        // out above the sum of their rows.
        Add(allPhase, null, Stopwatch.GetTimestamp() - all, GC.GetAllocatedBytesForCurrentThread() - allBytes);
    }
}
