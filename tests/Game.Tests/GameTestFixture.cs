using Ostrelan.Platform;
using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests;

/// <summary>Tests that touch the engine or the game's process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "GameState";
}

/// <summary>
/// A fresh engine world with a manual clock, and with it a fresh game session; a private preferences file
/// and a recording log.
/// </summary>
[Collection(GameStateCollection.Name)]
public abstract class GameTest : IDisposable
{
    protected readonly MemoryLogSink Log = new();
    protected readonly string TempDir = Directory.CreateTempSubdirectory("ostrelan-test-").FullName;
    private readonly ILogSink _previousSink;

    protected GameTest()
    {
        Engine.Reset(manualClock: true);
        _previousSink = PlatformLog.Sink;
        PlatformLog.Sink = Log;
        Preferences.Open(Path.Combine(TempDir, "prefs.json"));
        BuiltInResources.Register(typeof(Config).Assembly);
    }

    protected static void Frame(float dt = 1f / 60f) => EngineLoop.Step(dt);

    protected IReadOnlyList<string> Errors =>
        Log.Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message).ToList();

    public virtual void Dispose()
    {
        PlatformLog.Sink = _previousSink;
        Engine.Reset();
        try
        {
            Directory.Delete(TempDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
