using System.Runtime.InteropServices;
using Ostrelan.Platform;
using VeskCo.Osk;

namespace Ostrelan.Server;

/// <summary>The dedicated game server: headless, one loop at a fixed rate, ended cleanly by SIGINT or SIGTERM.</summary>
public static class Program
{
    /// <summary>Frames per second of the server loop.</summary>
    private const float FrameRate = 60f;

    /// <summary>The file, if any, that the audio record is written to.</summary>
    public const string AudioRecordVariable = "OSTRELAN_AUDIO_RECORD";

    public static int Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        void Stop(PosixSignalContext context)
        {
            // Cancel the default termination: the loop ends itself and sends the quit notices.
            context.Cancel = true;
            PlatformLog.Log($"Received {context.Signal}; stopping.");
            stop.Cancel();
        }

        Config.SERVER = true;
        Application.IsHeadless = true;
        // The operator's check that a dedicated server starts no sound: each one would be a line of this file.
        if (Environment.GetEnvironmentVariable(AudioRecordVariable) is { Length: > 0 } record)
            Ostrelan.Platform.Audio.AudioSystem.Ensure().Record.WriteTo(record);
        GameAssembly.Register();
        ServerRoot.Compose();
        // Built before the loop, so "running" is said once the server scene and its game port are set up.
        SceneManager.LoadSceneNow(Config.ServerScene);
        PlatformLog.Log($"Ostrelan server {Config.MAJOR}.{Config.MINOR} running.");
        new HeadlessRunner(FrameRate).Run(stop.Token);
        // Tell the connected players before the process goes.
        GameNetwork.Instance?.NetworkManager.Shutdown(true);
        PlatformLog.Log("Ostrelan server stopped.");
        return Application.ExitCode;
    }
}
