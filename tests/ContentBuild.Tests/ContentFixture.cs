/*
 * Surrounds each test with its own temporary folders, a freshly reset engine and a log sink that
 * remembers errors. The test framework builds a new instance per test, so the constructor and
 * Dispose bracket every one. Log calls arrive through the explicit ILogSink.Write, which fills the
 * list that Errors reads.
 */
using Ostrelan.Platform;

namespace Ostrelan.ContentBuild.Tests;

/// <summary>Engine state is process-wide, so these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentCollection
{
    public const string Name = "Content";
}

/// <summary>A throw-away content directory and build output, and a fresh engine world whose errors are recorded.</summary>
[Collection(ContentCollection.Name)]
public abstract class ContentTest : IDisposable, ILogSink
{
    private readonly ILogSink _previous;
    private readonly List<string> _errors = new();

    protected ContentTest()
    {
        Root = Path.Combine(Path.GetTempPath(), $"ostrelan-content-{Guid.NewGuid():N}");
        Content = Path.Combine(Root, "content");
        Output = Path.Combine(Root, "build");
        // Only the content folder is created here; the output folder appears when a test packs
        // into it.
        Directory.CreateDirectory(Content);
        Engine.Reset(manualClock: true);
        _previous = PlatformLog.Sink;
        PlatformLog.Sink = this;
    }

    protected string Root { get; }

    protected string Content { get; }

    protected string Output { get; }

    protected IReadOnlyList<string> Errors
    {
        get
        {
            // The copy is taken under the same lock the sink uses, so a test can enumerate it
            // while another thread logs.
            lock (_errors)
                return _errors.ToArray();
        }
    }

    protected void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    protected void Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    void ILogSink.Write(string message, string stackTrace, LogType type)
    {
        // Lower severities are dropped, so a test asserting that Errors is empty still tolerates
        // warnings.
        if (type is LogType.Error or LogType.Exception)
        {
            lock (_errors)
                _errors.Add(message);
        }
    }

    public void Dispose()
    {
        // The sink is process-wide; without this, later messages would go on into this finished
        // test's list.
        PlatformLog.Sink = _previous;
        Engine.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
