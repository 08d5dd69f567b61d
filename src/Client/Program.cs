using Ostrelan.Platform;
using Ostrelan.Platform.Raylib;
using VeskCo.Osk;

namespace Ostrelan.Client;

/// <summary>
/// The desktop client. Options: --frames N (close after N frames), --screenshot FILE (save the last
/// frame as PNG), --width W --height H.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = ParseArgs(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: Ostrelan.Client [--frames N] [--screenshot FILE] [--width W] [--height H]");
            return 2;
        }

        GameAssembly.Register();
        using var host = new RaylibHost(options);
        host.AddLayer(new ColliderDebugDraw(static () => Config.DebugColliders));
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        SceneManager.LoadScene(Config.LoadingScene);
        host.Run();
        return Application.ExitCode;
    }

    private static WindowOptions? ParseArgs(string[] args)
    {
        var options = new WindowOptions { Title = "Ostrelan", Width = 1280, Height = 720 };
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--frames" when int.TryParse(Next(), out var frames) && frames > 0:
                    options = options with { FrameLimit = frames };
                    break;
                case "--screenshot" when Next() is { } path:
                    options = options with { ScreenshotPath = path };
                    break;
                case "--width" when int.TryParse(Next(), out var w) && w > 0:
                    options = options with { Width = w };
                    break;
                case "--height" when int.TryParse(Next(), out var h) && h > 0:
                    options = options with { Height = h };
                    break;
                default:
                    return null;
            }
        }

        return options;
    }
}
