/*
 * Setup fills a fresh engine with updaters and behaviours that merely count their calls, so the
 * measured time is nearly all dispatch cost. One benchmark calls the update manager directly and
 * the other steps a whole engine frame.
 */
using BenchmarkDotNet.Attributes;
using Ostrelan.Platform;
using VeskCo.Utils;

namespace Ostrelan.Bench.Core;

/// <summary>One standard dispatch over 10,000 registered updaters, and the same through engine behaviours.</summary>
[MemoryDiagnoser]
public class UpdateDispatchBenchmark
{
    private const int Count = 10_000;

    private sealed class Counter : IStandardUpdater
    {
        public int Calls;

        public void UpdateStandard() => Calls++;
    }

    private sealed class CountingBehaviour : Behaviour
    {
        public int Calls;

        protected internal override void Update() => Calls++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(manualClock: true);
        for (int i = 0; i < Count; i++)
            UpdateManager.Register(new Counter());
        UpdateManager.Instance.DispatchStandard();

        for (int i = 0; i < Count; i++)
            new SceneObject("b" + i).AddComponent<CountingBehaviour>();
        // One frame runs before measuring, so first-frame work on the new behaviours stays out of
        // the results. The zero delta advances no game time.
        EngineLoop.Step(0f);
    }

    [Benchmark(Description = "UpdateManager: 10,000 updaters")]
    public void UpdateManagerDispatch() => UpdateManager.Instance.DispatchStandard();

    [Benchmark(Description = "Engine frame: 10,000 behaviours with Update")]
    public void EngineFrame() => EngineLoop.Step(0f);
}
