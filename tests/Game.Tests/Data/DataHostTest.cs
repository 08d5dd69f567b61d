using System.Collections;
using System.Diagnostics;
using Ostrelan.Platform;
using Microsoft.AspNetCore.Builder;
using Ostrelan.Services;

namespace Ostrelan.Game.Tests.Data;

/// <summary>
/// The local services on a free loopback port, serving a content directory of the test's own, with
/// the game's data addresses pointed at them and its cache in the test's directory.
/// </summary>
public abstract class DataHostTest : GameTest
{
    protected readonly string ContentDir;
    protected readonly string DataDir;
    private WebApplication? _host;

    protected DataHostTest(string? contentDir = null)
    {
        ContentDir = contentDir ?? Path.Combine(TempDir, "content");
        Directory.CreateDirectory(ContentDir);
        DataDir = Path.Combine(TempDir, "data");
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;

        _host = ServicesApp.Create(new ServicesOptions { Port = 0, ContentRoot = ContentDir, DataDir = Path.Combine(TempDir, "services") });
        _host.StartAsync().Wait(TimeSpan.FromSeconds(10));
        BaseAddress = _host.BaseAddress();
        DataSettings.StaticHost = BaseAddress;
        DataSettings.DataService = BaseAddress + "/v3";
        Host = new SceneObject("tasks").AddComponent<TaskHost>();
    }

    protected string BaseAddress { get; }

    protected TaskHost Host { get; }

    protected static string Environment => Config.SERVER_ENV;

    protected void WriteContent(string relativePath, string text)
    {
        var path = Path.Combine(ContentDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    protected void WriteDataVersions(string json) => WriteContent($"env/{Environment}/data.json", json);

    /// <summary>Stops the services: later requests find nothing listening.</summary>
    protected void StopHost()
    {
        if (_host is null)
            return;
        _host.StopAsync().Wait(TimeSpan.FromSeconds(10));
        _host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        _host = null;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; requests finish on other threads, so real time passes between frames.</summary>
    protected void RunUntil(Func<bool> done, double timeoutSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException("The condition did not hold in time.");
            Frame();
            Thread.Sleep(1);
        }
    }

    protected void FetchDataVersions()
    {
        Host.StartCoroutine(DataVersions.Download(Host));
        RunUntil(() => DataVersions.IsDone);
    }

    protected void Download(VorlaData table)
    {
        Host.StartCoroutine(table.Download());
        RunUntil(() => table.IsDone);
    }

    public override void Dispose()
    {
        StopHost();
        Application.PersistentDataPath = null!;
        base.Dispose();
    }

    protected sealed class TaskHost : Behaviour
    {
    }
}
