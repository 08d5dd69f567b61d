using System.Runtime.InteropServices;
using Ostrelan.Platform;
using Ostrelan.Platform.Raylib;
using VeskCo.Osk;
using VeskCo.Osk.Loading;

namespace Ostrelan.Client;

/// <summary>
/// The desktop client: in a window, or with --headless the same game with no window. With a match to join
/// (see <see cref="ClientOptions"/>) it opens the game scene and connects; otherwise the loading scene.
/// </summary>
public static class Program
{
    /// <summary>Frames per second of the headless loop.</summary>
    private const float HeadlessFrameRate = 60f;

    public static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args, out string error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }

        ClientRoot.ApplyProcessSettings(options);
        GameAssembly.Register();
        ClientEnvironment.Apply();
        var root = ClientRoot.Compose(options);
        Config.DebugFogOff = options.FogOff;
        string firstScene = options.Connect is null ? Config.LoadingScene : Config.MainScene;
        if (options.Practice is not null)
            firstScene = VeskCo.Osk.Practice.PracticeScene.SceneName;
        if (options.DownloadBundles is not null)
            firstScene = BundleDownloadScene.SceneName;

        if (options.AudioRecord is { } record)
            RecordAudio(record);
        if (options.ModeShots is { } shots && !options.Headless)
            CameraModeShots.Create(shots);
        if (options.UIShowcase)
            firstScene = VeskCo.Osk.UI.UIShowcaseScene.SceneName;
#if DEVELOPMENT_TOOLS
        if (options.Developer)
            firstScene = DeveloperScene.SceneName;
        if (options.DeathMapFiles is not null)
            firstScene = DeathMapScene.SceneName;
#endif
        int status = options.Headless ? RunHeadless(firstScene, options.InputScript) : RunWindow(options.Window, firstScene, options.InputScript);
        // Events still on their way to the services get a moment to arrive.
        (root.TryResolve<IAnalyticsRecorder>() as IDisposable)?.Dispose();
        return status;
    }

    // Each sound the world starts, as a line of the file: the record is kept whether a device plays it or not.
    private static void RecordAudio(string path) => Ostrelan.Platform.Audio.AudioSystem.Ensure().Record.WriteTo(path);

    private static int RunWindow(WindowOptions window, string firstScene, InputScript? script)
    {
        using var host = new RaylibHost(window);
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

        // After the window has opened, so the device's names and the display's size are known.
        BootGraphics(firstScene);
        // After the window has opened, so the script replaces the devices' input.
        script?.Play();
        SceneManager.LoadScene(firstScene);
        host.Run();
        return Application.ExitCode;
    }

    // The loading sequence applies the stored graphics preset at boot; a start that skips it (practice, a joined
    // match, the showcase) takes the same steps here: the screen at the display's own size, 60 frames a second,
    // then the preset (low on a fresh install).
    private static void BootGraphics(string firstScene)
    {
        if (firstScene == Config.LoadingScene)
            return;
        VeskCo.Osk.Setting.ScreenResolutionScaler.Reset();
        Application.TargetFrameRate = 60;
        VeskCo.Osk.Setting.GraphicsSettings.QualitySettingInitialisation();
    }

    private static int RunHeadless(string firstScene, InputScript? script)
    {
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        Application.IsHeadless = true;
        BootGraphics(firstScene);
        script?.Play();
        SceneManager.LoadSceneNow(firstScene);
        new HeadlessRunner(HeadlessFrameRate).Run(stop.Token);
        // Tell the game server before the process goes.
        GameNetwork.Instance?.NetworkManager.Shutdown(true);
        return Application.ExitCode;
    }
}
