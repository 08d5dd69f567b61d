namespace Ostrelan.Platform;

/// <summary>
/// One frame of the engine, in this order: pending scene loads; input sampling; systems' frame start; as many fixed
/// steps as the accumulated game time holds (each: starts, fixed updates, systems' fixed step,
/// fixed-step coroutines, destructions); starts; updates; systems' update; frame coroutines; late
/// updates; systems' late update; destructions; drawing; end-of-frame coroutines; systems' frame end.
/// Main thread only.
/// </summary>
public static class EngineLoop
{
    private static double _accumulator;

    /// <summary>Fixed steps run per frame at the most; the rest of a long hitch is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds, then <paramref name="render"/>.</summary>
    public static void Step(float deltaSeconds, Action? render = null)
    {
        var world = Engine.World;
        MainThread.Claim();
        if (!(deltaSeconds >= 0f) || float.IsInfinity(deltaSeconds))
            deltaSeconds = 0f;

        Engine.ManualClock?.Advance(deltaSeconds);
        float unscaled = MathF.Min(deltaSeconds, Time.MaximumDeltaTime);
        float scaled = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.FrameUnscaledDelta = unscaled;
        Time.FrameDelta = scaled;
        Time.FrameUnscaledTime += unscaled;
        Time.FrameTime += scaled;

        world.ProcessSceneLoads();
        Input.Poll();
        ForSystems(world, static s => s.OnFrameStart());

        _accumulator += scaled;
        int steps = 0;
        double fixedDelta = Time.FixedDeltaTime;
        // A small tolerance so that frames of exactly the fixed delta never skip a step to rounding.
        while (_accumulator + 1e-9 >= fixedDelta)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _accumulator = 0;
                break;
            }

            _accumulator -= fixedDelta;
            steps++;
            FixedStep(world, fixedDelta);
        }

        world.RunPendingStarts();
        world.Updates.Dispatch(0, static (b, _) => b.Update());
        ForSystems(world, static s => s.OnUpdate());
        world.Coroutines.RunFrame();
        world.LateUpdates.Dispatch(0, static (b, _) => b.LateUpdate());
        ForSystems(world, static s => s.OnLateUpdate());
        world.ProcessDestroys();

        if (render is not null)
        {
            try
            {
                render();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }

        world.Coroutines.RunEndOfFrame();
        ForSystems(world, static s => s.OnFrameEnd());
        world.ProcessDestroys();
    }

    /// <summary>Runs frames of a fixed delta; for tests and tools.</summary>
    public static void StepFrames(int frames, float deltaSeconds)
    {
        for (int i = 0; i < frames; i++)
            Step(deltaSeconds);
    }

    /// <summary>Runs frames until game time has advanced by at least <paramref name="seconds"/>.</summary>
    public static void RunFor(float seconds, float deltaSeconds = 1f / 60f)
    {
        double end = Time.GameTimeAsDouble + seconds - 1e-9;
        while (Time.GameTimeAsDouble < end)
            Step(deltaSeconds);
    }

    internal static void ResetAccumulator() => _accumulator = 0;

    private static void FixedStep(World world, double fixedDelta)
    {
        Time.FixedTimeValue += fixedDelta;
        Time.InFixedTimeStep = true;
        try
        {
            world.RunPendingStarts();
            world.FixedUpdates.Dispatch(0, static (b, _) => b.FixedUpdate());
            ForSystems(world, static s => s.OnFixedStep());
            world.Coroutines.RunFixed();
            world.ProcessDestroys();
        }
        finally
        {
            Time.InFixedTimeStep = false;
        }
    }

    internal static void ForSystems(World world, Action<IEngineSystem> call)
    {
        var systems = world.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                call(systems[i]);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }
}
