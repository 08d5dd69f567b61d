using System.Diagnostics;

namespace Ostrelan.Services.Matchmaking;

/// <summary>A dedicated server the matchmaker started.</summary>
public interface IGameServerProcess : IDisposable
{
    int Id { get; }

    bool HasExited { get; }

    int ExitCode { get; }

    void Kill();
}

/// <summary>Starts dedicated servers; tests put a stand-in here.</summary>
public interface IGameServerLauncher
{
    /// <summary>Starts the program with exactly these variables added to (or taken out of, when null) the services' environment, its output into the log file.</summary>
    IGameServerProcess Start(string program, IReadOnlyDictionary<string, string?> environment, string logFile);
}

/// <summary>
/// Starts a dedicated server as a process of its own: a .dll under dotnet, anything else directly. Its settings
/// and secrets go only into its environment, never onto its command line, which other users of the machine can
/// read; its output goes into a log file only its owner reads.
/// </summary>
public sealed class ProcessGameServerLauncher : IGameServerLauncher
{
    public IGameServerProcess Start(string program, IReadOnlyDictionary<string, string?> environment, string logFile)
    {
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(program)) ?? Directory.GetCurrentDirectory(),
        };
        if (dll)
            start.ArgumentList.Add(program);
        foreach (var (name, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }

        var log = OwnerOnlyFile.CreateText(logFile);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        return new Running(process, log);
    }

    private sealed class Running : IGameServerProcess
    {
        private readonly Process _process;
        private readonly StreamWriter _log;
        private readonly Lock _gate = new();

        public Running(Process process, StreamWriter log)
        {
            _process = process;
            _log = log;
            _process.OutputDataReceived += (_, e) => Write(e.Data);
            _process.ErrorDataReceived += (_, e) => Write(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

        public int ExitCode => _process.HasExited ? _process.ExitCode : -1;

        public void Kill()
        {
            try
            {
                if (!_process.HasExited)
                    _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended meanwhile.
            }
        }

        private void Write(string? line)
        {
            if (line is null)
                return;
            lock (_gate)
            {
                _log.WriteLine(line);
                _log.Flush();
            }
        }

        public void Dispose()
        {
            Kill();
            _process.WaitForExit(5000);
            lock (_gate)
                _log.Dispose();
            _process.Dispose();
        }
    }
}

/// <summary>Files only their owner may read or write (the match file names the players; the logs may name them too).</summary>
public static class OwnerOnlyFile
{
    public static StreamWriter CreateText(string path)
    {
        EnsureDirectory(Path.GetDirectoryName(path)!);
        // The mode is given only to a new file: one left from before may be readable by others.
        File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new StreamWriter(new FileStream(path, options));
    }

    public static void WriteAllText(string path, string text)
    {
        using var writer = CreateText(path);
        writer.Write(text);
    }

    public static void EnsureDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(directory);
        else
            Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
