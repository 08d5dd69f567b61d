namespace Ostrelan.Platform;

/// <summary>
/// A platform service stepped by the loop (input, physics, UI events, tweens, audio). Systems are
/// called in ascending <see cref="Order"/> at fixed points of each frame; see <see cref="EngineLoop"/>.
/// </summary>
public interface IEngineSystem
{
    int Order => 0;

    /// <summary>Start of the frame, before any fixed step or update (input is read here).</summary>
    void OnFrameStart()
    {
    }

    /// <summary>After the behaviours' fixed updates of one physics step (physics simulates here).</summary>
    void OnFixedStep()
    {
    }

    /// <summary>After the behaviours' updates, before coroutines resume.</summary>
    void OnUpdate()
    {
    }

    /// <summary>After the late updates, before destructions land and the frame is drawn.</summary>
    void OnLateUpdate()
    {
    }

    /// <summary>After the frame was drawn.</summary>
    void OnFrameEnd()
    {
    }

    /// <summary>The application is quitting.</summary>
    void OnQuit()
    {
    }
}
