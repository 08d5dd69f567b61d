namespace VeskCo.Osk.UI.Interfaces;

/// <summary>The loading screen as the loading sequence sees it: its status, the download panel, the sign-in panel and its popups. Main thread.</summary>
public interface ILoadingUIHandler
{
    void SetStatus(string status);

    void SetProgressBarVisible(bool isVisible);

    void HandleUserNotFound(string messageFromServer);

    void HandleMaintenance();

    void HandleConnectionIssue(string error, Action retryCallback);

    void HandleMandatoryUpdate(Action actionOnConfirm);

    void HandleOptionalUpdate(Action actionOnConfirm, Action actionOnCancel);

    void HandleNoDiskSpace();

    void HandleLowDiskSpace(long requiredBytes, long availableBytes);

    void HandleBannedUser(string username, Action confirmAction);

    void HandleLoginRestarted();
}
