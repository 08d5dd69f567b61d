using Ostrelan.Platform;

namespace Ostrelan.Platform.Tests;

/// <summary>Engine tests share the process-wide world, so they run one at a time in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}

/// <summary>Base of engine tests: a fresh world with a manual clock and a log that records lines.</summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected readonly MemoryLogSink Log = new();
    private readonly ILogSink _previousSink;

    protected EngineTest()
    {
        Engine.Reset(manualClock: true);
        _previousSink = PlatformLog.Sink;
        PlatformLog.Sink = Log;
    }

    protected static void Frame(float dt = 1f / 60f) => EngineLoop.Step(dt);

    protected IEnumerable<string> Errors => Log.Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    public virtual void Dispose()
    {
        PlatformLog.Sink = _previousSink;
        Engine.Reset();
    }
}
