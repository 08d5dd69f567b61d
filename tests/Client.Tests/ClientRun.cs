using System.Diagnostics;
using Ostrelan.ContentBuild;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// The client as a process of its own, playing from a content build packed into a temporary folder that goes
/// with it; and the comparison of two of its screenshots.
/// </summary>
internal sealed class ClientRun : IDisposable
{
    public ClientRun(string prefix)
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
        BundleDirectory = ContentPacker.Pack(RepositoryContent(), Path.Combine(Root, "build"), "b1").BundleDirectory;
    }

    public static string ClientDll => Path.Combine(AppContext.BaseDirectory, "Ostrelan.Client.dll");

    public string Root { get; }

    public string BundleDirectory { get; }

    /// <summary>More of the client's environment, for the runs after it is set.</summary>
    public Dictionary<string, string> Environment { get; } = new();

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostrelan.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }

    /// <summary>Runs the client to its end; a client still running after the limit is killed and the test fails.</summary>
    public (int ExitCode, string Stdout, string Stderr) Run(TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        start.ArgumentList.Add(ClientDll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["OSTRELAN_DATA_DIR"] = Path.Combine(Root, "data");
        start.Environment["OSTRELAN_BUNDLE_DIR"] = BundleDirectory;
        foreach (var (name, value) in Environment)
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The client did not end within {limit}: {stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The share of sampled pixels that differ clearly between two screenshots of the same size.</summary>
    public static double ShareOfDifferentPixels(string a, string b)
    {
        var first = RL.LoadImage(a);
        var second = RL.LoadImage(b);
        try
        {
            Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
            int differ = 0, count = 0;
            for (int y = 0; y < first.Height; y += 4)
            {
                for (int x = 0; x < first.Width; x += 4)
                {
                    var p = RL.GetImageColor(first, x, y);
                    var q = RL.GetImageColor(second, x, y);
                    count++;
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                        differ++;
                }
            }

            return (double)differ / count;
        }
        finally
        {
            RL.UnloadImage(first);
            RL.UnloadImage(second);
        }
    }

    /// <summary>The share of sampled pixels of the pale blue sky: it grows as the view looks up.</summary>
    public static double SkyShare(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            int sky = 0, count = 0;
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    var p = RL.GetImageColor(image, x, y);
                    count++;
                    if (p.B > 150 && p.B - p.R > 40 && p.B > p.G)
                        sky++;
                }
            }

            return (double)sky / count;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
