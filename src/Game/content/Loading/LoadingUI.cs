/*
 * Shows the state of the client's boot and carries the player's answers back to it. Start finds
 * the scene's ParametersUpdate, wires the popup, button and log-in callbacks, and only then hands
 * itself over through SetStatusHandlerAndInit, which lets the waiting boot coroutine go on. After
 * that the boot calls the handler methods to change texts, flags and popups, while Update polls
 * the downloads and the log-in state each frame. Two ViewField flags decide whether the download
 * and sign-in panels are visible, through their change handlers. Yes-or-no questions go through
 * Question, which first undoes what an earlier question changed on the popup.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Utils;
using VeskCo.Osk.UI.Interfaces;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The loading scene's screen: the status line, the bundle-download panel (bar, percent, megabytes, speed and
/// time left), the sign-in panel of a device without an account, and the loading sequence's popups through the
/// overlays. The back key asks whether to quit. Main thread.
/// </summary>
public sealed class LoadingUI : View, ILoadingUIHandler, IBackButtonHandler
{
    /// <summary>
    /// These scene references may be null. SetText and the other users check before touching them,
    /// so a missing one is skipped instead of throwing.
    /// </summary>
    public Label? StatusLabel;
    public View? ProgressBar;
    public Label? BundleStatusLabel;
    public Label? SpeedValueLabel;
    public Label? DownloadProgressPercent;
    public Label? DownloadProgressMegabytes;
    public Label? TimeRemainingLabel;
    public View? DownloadPanel;
    public View? SignInPanel;
    public TrapezoidBackground? NewGameButton;
    public AccountLogInView? LogInView;
    public OverlayManager? Overlays;

    /// <summary>
    /// Gates the polling in Update as well as the panel: while it is false, no progress is read
    /// from the downloads.
    /// </summary>
    [ChangeHandler(nameof(DownloadingBundlesChanged))]
    public readonly ViewField<bool> DownloadingBundles = new(false);

    /// <summary>
    /// Raised by HandleUserNotFound and lowered by Update once the account is logged in.
    /// HandleLoginRestarted reads it too, to decide whether the wait overlay is needed.
    /// </summary>
    [ChangeHandler(nameof(SignInShowingChanged))]
    public readonly ViewField<bool> IsAccountSignInShowing = new(false);

    private ParametersUpdate? _parametersUpdate;
    /// <summary>
    /// Taken from ParametersUpdate once, in Start. While it is null, Update draws no progress and
    /// the Wi-Fi answers do nothing.
    /// </summary>
    private IBundleDownloads? _downloads;
    private AccountFetchedSignal? _accountFetched;
    private IAccountUserDataService? _accountUserData;
    /// <summary>
    /// The readings last drawn, so that a label is rewritten only when its number changes. -1
    /// stands for nothing drawn yet: a first reading of 0 differs from it and is written.
    /// </summary>
    private float _previousEstimatedTimeRemaining = -1f;
    private float _previousSpeed = -1f;

    /// <summary>The English texts behind the keys, for a localisation table that lacks them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Fallbacks = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["loadingscreen_megabytes"] = "{0} / {1} MB",
        ["loadingscreen_calculating"] = "Calculating...",
        ["loadingscreen_connection_issues_title"] = "Connection issues",
        ["loadingscreen_connection_issues_body"] = "Could not reach the game's servers. ",
        ["loadingscreen_connection_issues_button"] = "Retry",
        ["loadingscreen_update_title"] = "Update available",
        ["loadingscreen_update_body"] = "A new version of Ostrelan is available.",
        ["loadingscreen_update_button"] = "Update",
        ["loadingscreen_later_button"] = "Later",
        ["banned_header"] = "Account banned",
        ["banned_body"] = "The account {0} has been banned.",
        ["banned_confirm"] = "Quit",
        ["main_quit_title"] = "Quit",
        ["main_quit_message"] = "Do you want to quit the game?",
        ["main_quit_confirm_button"] = "Quit",
        ["main_quit_cancel_button"] = "Stay",
        ["download_settings_popup_title"] = "Download settings",
        ["download_settings_popup_description"] = "The game needs to download content. Use mobile data too, or wait for Wi-Fi?",
        ["download_settings_popup_wifidata"] = "Wi-Fi and data",
        ["download_settings_popup_wifionly"] = "Wi-Fi only",
        ["no_space_title"] = "Not enough space",
        ["no_space_body"] = "Free some space on the device and start the game again.",
        ["no_space_button"] = "Restart",
        ["not_enough_space_title"] = "Not enough space",
        ["not_enough_space_body"] = "The download needs {0}, but only {1} are free.",
        ["not_enough_space_button"] = "Restart",
    };

    /// <summary>
    /// Hands Localisation the English text along with the key, or the key itself when Fallbacks has
    /// no entry, so the second argument is not null.
    /// </summary>
    public static string Text(string key) => Localisation._(key, Fallbacks.GetValueOrDefault(key, key));

    [Inject]
    public void Init([InjectOptional] AccountFetchedSignal? accountFetchedSignal, [InjectOptional] IAccountUserDataService? accountUserDataService)
    {
        _accountFetched = accountFetchedSignal;
        _accountUserData = accountUserDataService;
        // Injection may come before or after OnEnable. If the view is already enabled, OnEnable
        // ran while the signal was still null, so the subscription is made here; otherwise
        // OnEnable makes it later.
        if (IsActiveAndEnabled)
            _accountFetched?.ListenTry(UpdateTutorial);
    }

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        // Set after the base defaults, which could otherwise overwrite it.
        AddToStack.Value = true;
    }

    protected override void Start()
    {
        base.Start();
        _parametersUpdate = SceneObject.FindObjectOfType<ParametersUpdate>();
        if (_parametersUpdate is null)
        {
            // Without the boot component there is nobody to hand the screen to, so the rest of the
            // wiring is left out and only the log tells.
            PlatformLog.LogError("No ParametersUpdate component found in loading scene.");
            return;
        }

        _downloads = _parametersUpdate.Downloads;
        // Assigned before the handover below, so the mobile-data question can be shown by the time
        // the boot reaches a download.
        if (!Config.SERVER && _downloads is not null)
            _downloads.ConfirmConnectionPopup = OpenDownloadSettingsPopup;
        NewGameButton?.Click.AddListener(StartNewGame);
        if (LogInView is not null)
        {
            // The log-in view gets the boot's own log-in method, so an account made from the panel
            // sets the same session that ParametersUpdate is waiting for.
            var chain = _parametersUpdate;
            LogInView.DeviceLogIn = chain.LogInAsNewPlayer;
        }

        ViewStackManager.PushView(this);
        // Last on purpose: ParametersUpdate.Run loops until it has a handler, and from then on it
        // may call any handler method, so the callbacks above have to be in place.
        _parametersUpdate.SetStatusHandlerAndInit(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _accountFetched?.ListenTry(UpdateTutorial);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Pairs with the subscription in OnEnable or Init, so a disabled screen does not move the
        // tutorial flags.
        _accountFetched?.Unlisten(UpdateTutorial);
    }

    protected override void Update()
    {
        base.Update();
        // The log-in can finish through several routes, so the panel is closed by watching
        // IsLoggedIn instead of by a callback. Clearing the flag runs SignInShowingChanged, and
        // the wait overlay from HandleLoginRestarted, which has no time limit of its own, is
        // hidden here.
        if (IsAccountSignInShowing.Value && _parametersUpdate is { IsLoggedIn: true })
        {
            IsAccountSignInShowing.Value = false;
            if (Overlays?.GetOverlay<LoadingIndicatorOverlay>() is { IsActive.Value: true } wait)
                wait.Hide();
        }

        if (!DownloadingBundles.Value || _downloads is not { } d)
            return;
        UpdateProgress(d.TotalProgress, d.TotalSize, d.DownloadedSize);
        // Compared with the last drawn estimate, so the string is not rebuilt in frames where the
        // number stands still.
        if (!Same(d.EstimatedTimeRemaining, _previousEstimatedTimeRemaining))
        {
            SetText(TimeRemainingLabel, LoadingTexts.TimeLeft(d.EstimatedTimeRemaining, d.StatsTimer, Text("loadingscreen_calculating")));
            _previousEstimatedTimeRemaining = d.EstimatedTimeRemaining;
        }

        if (!Same(d.MostRecentSpeed, _previousSpeed))
        {
            // A new most recent speed triggers the redraw, but the average speed is what gets
            // shown, which gives a steadier figure.
            SetText(SpeedValueLabel, LoadingTexts.Speed(d.AverageSpeed, d.StatsTimer, Text("loadingscreen_calculating")));
            _previousSpeed = d.MostRecentSpeed;
        }
    }

    /// <summary>
    /// Relative comparison: the allowed gap is a millionth of the larger magnitude. For 1000 and
    /// 1000.0005 the gap of about 0.0005 is under 0.001, so they count as the same; 0 and -1
    /// differ, and 0 equals 0.
    /// </summary>
    private static bool Same(float a, float b) => MathF.Abs(a - b) <= 1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private void UpdateProgress(float progress, long total, long downloaded)
    {
        if (ProgressBar is not null)
        {
            var rect = ProgressBar.RectTransform;
            // Only the right anchor's X moves, and Y is kept. At progress 0.5 the width is 0.5 *
            // 0.93 + 0.07 = 0.535, and at 0 it is still 0.07.
            rect.AnchorMax = new System.Numerics.Vector2(LoadingTexts.BarWidth(progress), rect.AnchorMax.Y);
        }

        // A total of 0 means there is nothing to fetch, as LocalBundleDownloads reports, so the
        // figures are blanked instead of showing a percentage of nothing. The bar above has moved
        // already.
        if (total == 0)
        {
            SetText(BundleStatusLabel, string.Empty);
            SetText(DownloadProgressPercent, string.Empty);
            SetText(DownloadProgressMegabytes, string.Empty);
            return;
        }

        SetText(DownloadProgressPercent, LoadingTexts.Percent(progress));
        SetText(DownloadProgressMegabytes, LoadingTexts.Megabytes(Text("loadingscreen_megabytes"), downloaded, total));
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text.Value = text;
    }

    public void DownloadingBundlesChanged()
    {
        // Runs on a change of DownloadingBundles and copies the flag to the panel, so code that
        // wants the panel shown sets the flag and leaves the panel alone.
        if (DownloadPanel is not null)
            DownloadPanel.IsActive.Value = DownloadingBundles.Value;
    }

    public void SignInShowingChanged()
    {
        if (SignInPanel is not null)
            SignInPanel.IsActive.Value = IsAccountSignInShowing.Value;
        // Closing the panel also closes the e-mail window, which would otherwise still be marked
        // open when the panel is shown again.
        if (!IsAccountSignInShowing.Value && LogInView is not null)
            LogInView.IsSignInEmailWindowOpen.Value = false;
    }

    // ---- the handler ----

    public void SetStatus(string status)
    {
        SetText(StatusLabel, status);
        // Both labels get the status, since the download panel has its own line. During a download
        // with a total of 0, UpdateProgress blanks that second line again.
        SetText(BundleStatusLabel, status);
    }

    public void SetProgressBarVisible(bool isVisible)
    {
        DownloadingBundles.Value = isVisible;
        if (isVisible)
        {
            // Clears what an earlier download left behind, and puts the last drawn readings back
            // to -1 so that the next Update writes time and speed afresh even if the numbers are
            // unchanged.
            SetText(DownloadProgressPercent, string.Empty);
            SetText(DownloadProgressMegabytes, string.Empty);
            SetText(BundleStatusLabel, string.Empty);
            _previousEstimatedTimeRemaining = _previousSpeed = -1f;
        }
    }

    /// <summary>
    /// Only raises the flag; the server's message is not shown. The boot keeps polling for a log-in
    /// meanwhile, so nothing has to be called back.
    /// </summary>
    public void HandleUserNotFound(string messageFromServer) => IsAccountSignInShowing.Value = true;

    /// <summary>
    /// The body may hold a backslash and an n as two characters, which become a real line break
    /// here. An empty button text is passed as null.
    /// </summary>
    public void HandleMaintenance() =>
        Overlays?.GetOverlay<UpdatePopup>()?.Show(SystemParameters.MaintenanceTitle,
            SystemParameters.MaintenanceBody.Replace("\\n", Environment.NewLine, StringComparison.Ordinal),
            SystemParameters.MaintenanceButton.Length == 0 ? null : SystemParameters.MaintenanceButton, Restart.BeginRestart, UpdatePopup.PopupType.Maintenance);

    /// <summary>
    /// The error is appended straight to the body, which is why the English body ends in a space.
    /// </summary>
    public void HandleConnectionIssue(string error, Action retryCallback) =>
        Overlays?.GetOverlay<InfoPopupModern>()?.Show(Text("loadingscreen_connection_issues_title"),
            Text("loadingscreen_connection_issues_body") + error, Text("loadingscreen_connection_issues_button"), retryCallback, confirmActionByClosing: true);

    public void HandleMandatoryUpdate(Action actionOnConfirm) =>
        Overlays?.GetOverlay<UpdatePopup>()?.Show(Text("loadingscreen_update_title"), Text("loadingscreen_update_body"),
            Text("loadingscreen_update_button"), actionOnConfirm, UpdatePopup.PopupType.TextOnly);

    public void HandleOptionalUpdate(Action actionOnConfirm, Action actionOnCancel)
    {
        var popup = Question();
        // The cancel action is passed twice, for the second button and for the last argument,
        // because CheckGameVersion waits until one of the two actions has run.
        popup?.Show(Text("loadingscreen_update_title"), Text("loadingscreen_update_body"), Text("loadingscreen_update_button"),
            Text("loadingscreen_later_button"), actionOnConfirm, actionOnCancel, actionOnCancel);
    }

    /// <summary>
    /// PopupTemplates supplies the texts, and InfoPopup is passed in as the way to show them on
    /// this screen's overlays.
    /// </summary>
    public void HandleNoDiskSpace() => PopupTemplates.ShowNoDiskSpaceWarning(InfoPopup);

    public void HandleLowDiskSpace(long requiredBytes, long availableBytes) =>
        PopupTemplates.ShowNotEnoughDiskSpaceWarning(requiredBytes, availableBytes, InfoPopup);

    public void HandleBannedUser(string username, Action confirmAction)
    {
        string body;
        try
        {
            // A translated text with a broken placeholder, such as "{1}" with only one argument,
            // throws FormatException; the text is then shown unformatted so the player still
            // learns of the ban.
            body = string.Format(System.Globalization.CultureInfo.CurrentCulture, Text("banned_body"), username);
        }
        catch (FormatException)
        {
            body = Text("banned_body");
        }

        Overlays?.GetOverlay<InfoPopupModern>()?.Show(Text("banned_header"), body, Text("banned_confirm"), confirmAction, confirmActionByClosing: true);
    }

    public void HandleLoginRestarted()
    {
        // Only a log-in started from the visible sign-in panel needs the overlay. It blocks the
        // back key and has an infinite duration, so it stays until Update sees the log-in.
        if (!IsAccountSignInShowing.Value)
            return;
        Overlays?.GetOverlay<LoadingIndicatorOverlay>()?.Show(float.PositiveInfinity, null, string.Empty, blocksBackEvent: true, showBackground: true);
    }

    public void HandleBackEvent() => ShowQuitPopup();

    // ---- the screen's own ----

    /// <summary>The sign-in panel's new game: a log-in that makes the account.</summary>
    public void StartNewGame()
    {
        if (LogInView is not null)
        {
            // The log-in view runs the log-in itself through the DeviceLogIn callback set in
            // Start. Without that view, the overlay and the log-in are started directly below.
            LogInView.StartNewGameClicked();
            return;
        }

        HandleLoginRestarted();
        _parametersUpdate?.LogInAsNewPlayer();
    }

    public void ShowQuitPopup()
    {
        var popup = Question();
        if (popup is null)
            return;
        popup.Show(Text("main_quit_title"), Text("main_quit_message"), Text("main_quit_confirm_button"), Text("main_quit_cancel_button"),
            Quit, null, null);
        // Coloured after each Show, because the mobile-data question uses other colours on the
        // same kind of popup.
        popup.SetButtonColor(YesOrNoPopup.ButtonColor.Green, YesOrNoPopup.ButtonColor.Red);
    }

    public void Quit() => Application.Quit();

    /// <summary>The mobile-data question, which the player has to answer (no close button, no click outside).</summary>
    public void OpenDownloadSettingsPopup(bool modal)
    {
        var popup = Question();
        if (popup is null)
            return;
        popup.Show(Text("download_settings_popup_title"), Text("download_settings_popup_description"), Text("download_settings_popup_wifidata"),
            Text("download_settings_popup_wifionly"), WifiAndDataCallback, WifiOnlyCallback);
        popup.SetButtonColor(YesOrNoPopup.ButtonColor.Blue, YesOrNoPopup.ButtonColor.Green);
        // Question has just switched the close button and the click area on. They are turned off
        // here and the back key is blocked, which leaves the two buttons as the ways to answer.
        // The next call of Question restores all three.
        if (popup.Animation?.CloseButton is { } close)
            close.IsActive.Value = false;
        if (popup.ClickScreen is not null)
            popup.ClickScreen.IsActive.Value = false;
        popup.BlocksBackEvent.Value = true;
    }

    public void WifiAndDataCallback() => _downloads?.SetDownloadConfiguration(wifiOnly: false);

    public void WifiOnlyCallback() => _downloads?.SetDownloadConfiguration(wifiOnly: true);

    /// <summary>Moves the old local tutorial flags into the account, then deletes them.</summary>
    public void UpdateTutorial()
    {
        // Without this check a device that never stored the flag could be taken for one with an
        // unfinished tutorial. 1 marks the tutorial done, and onboarding too if its own flag is 1;
        // 0 resets both and the prompt count; other values change nothing in the account.
        if (Preferences.HasKey("tutorial_controls_complete"))
        {
            int tutorial = Preferences.GetInt("tutorial_controls_complete");
            if (tutorial == 1)
            {
                if (Preferences.GetInt("onboarding_complete") == 1)
                    _accountUserData?.UpdateOnboardingValue(true);
                _accountUserData?.UpdateTutorialValue(true);
            }
            else if (tutorial == 0)
            {
                _accountUserData?.UpdateTutorialValue(false);
                _accountUserData?.UpdateOnboardingValue(false);
                Preferences.SetInt("prompted_games", 0);
            }
        }

        // Deleting both keys makes the move happen once: when the signal fires again, the check
        // above fails and the account's newer values are left alone.
        Preferences.DeleteKey("tutorial_controls_complete");
        Preferences.DeleteKey("onboarding_complete");
    }

    // The question popup comes back to its usual form: a close button and a click outside.
    private YesOrNoPopup? Question()
    {
        // Returns null when there is no overlay manager or popup, so callers must check before
        // Show. The resets come before the caller's own changes, which therefore last for that one
        // question.
        var popup = Overlays?.GetOverlay<YesOrNoPopup>();
        if (popup is null)
            return null;
        if (popup.Animation?.CloseButton is { } close)
            close.IsActive.Value = true;
        if (popup.ClickScreen is not null)
            popup.ClickScreen.IsActive.Value = true;
        popup.BlocksBackEvent.Value = false;
        return popup;
    }

    /// <summary>
    /// Takes the button text last, in the order PopupTemplates calls it, and reorders the arguments
    /// for the popup.
    /// </summary>
    private void InfoPopup(string title, string message, Action confirmAction, string buttonText) =>
        Overlays?.GetOverlay<InfoPopupModern>()?.Show(title, message, buttonText, confirmAction, confirmActionByClosing: true);
}
