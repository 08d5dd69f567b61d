namespace VeskCo.Utils;

/// <summary>Called once per frame.</summary>
public interface IStandardUpdater
{
    void UpdateStandard();
}

/// <summary>Called once per frame, after every standard update of that frame.</summary>
public interface ILateUpdater
{
    void UpdateLate();
}

/// <summary>Called once per physics step.</summary>
public interface IFixedUpdater
{
    void UpdateFixed();
}

public interface IApplicationPauser
{
    void ApplicationPause(bool paused);
}

public interface IApplicationFocuser
{
    void ApplicationFocus(bool hasFocus);
}

public interface IApplicationQuiter
{
    void ApplicationQuit();
}
