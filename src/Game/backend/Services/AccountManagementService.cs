using System.Globalization;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

namespace VeskCo.Playfab.Service;

/// <summary>
/// The client's one entry to the player's account: device log-in, linking the device, log-out with unlink,
/// and filling the account-side models and services from the backend's combined player information.
/// Backend answers arrive on the main thread; two log-ins at once are not guarded, the later answer wins.
/// </summary>
public sealed partial class AccountManagementService : IAccountManagementService
{
    /// <summary>How a player logged in; the analytics text of each is <see cref="AnalyticsText"/>.</summary>
    public enum UserLoginMethod
    {
        DeviceId = 0,
        Email = 1,
        GooglePlayGames = 2,
        Invalid = 3,
        Unknown = 254,
        Undefined = 255,
    }

    /// <summary>Real seconds between two refreshes while a new account's starting soldiers are awaited.</summary>
    public const double RefreshPause = 1.0;

    public const string LoggingInText = "LOGGING IN...";
    public const string NoDefaultInventoryText = "Failed to get an default inventory for a new user.";

    // One method for the whole program, like the setting that mirrors it.
    private sealed class State : GameSession.IOutlivesRestart
    {
        public UserLoginMethod CurrentLoginMethod = UserLoginMethod.Undefined;
    }

    private static State S => GameSession.Of<State>();

    private readonly IPlayfabClientAPI _playfabClientAPI;
    private readonly PlayFabPlayerAccountModel _playFabPlayerAccountModel;
    private readonly PlayFabPlayerInventoryModel _playFabPlayerInventoryModel;
    private readonly PlayFabUserDataModel _playfabUserDataModel;
    private readonly UserStatsModel _userStatsModel;
    private readonly ITimeService _timeService;
    private readonly ITitleDataService? _titleDataService;
    private readonly IClientCatalogDataService? _catalogDataService;
    private readonly IPlayerCurrencyService? _currencyService;
    private IClientCharacterService? _clientCharacterService;
    private readonly IDisplayNameService? _displayNameService;
    private IPlayerService? _playerService;
    private readonly IEmailServiceClient? _emailServiceClient;
    private readonly ISocialService? _socialService;
    private readonly IDelayScheduler _delays;
    private readonly AccountFetchedSignal? _accountFetchedSignal;
    private readonly LoginIssueSignal? _loginIssueSignal;
    private readonly LinkedAccountsUpdatedSignal? _linkedAccountsUpdatedSignal;
    private readonly SortedSet<UserLoginMethod> _loginMethods = new();

    public AccountManagementService(
        IPlayfabClientAPI playfabClientAPI,
        PlayFabPlayerAccountModel playFabPlayerAccountModel,
        PlayFabPlayerInventoryModel playFabPlayerInventoryModel,
        PlayFabUserDataModel playfabUserDataModel,
        UserStatsModel userStatsModel,
        ITimeService timeService,
        ITitleDataService? titleDataService = null,
        IClientCatalogDataService? catalogDataService = null,
        IPlayerCurrencyService? currencyService = null,
        IClientCharacterService? clientCharacterService = null,
        IDisplayNameService? displayNameService = null,
        IPlayerService? playerService = null,
        IDelayScheduler? delays = null,
        AccountFetchedSignal? accountFetchedSignal = null,
        LoginIssueSignal? loginIssueSignal = null,
        LinkedAccountsUpdatedSignal? linkedAccountsUpdatedSignal = null,
        IEmailServiceClient? emailServiceClient = null,
        ISocialService? socialService = null)
    {
        _playfabClientAPI = playfabClientAPI ?? throw new ArgumentNullException(nameof(playfabClientAPI));
        _playFabPlayerAccountModel = playFabPlayerAccountModel ?? throw new ArgumentNullException(nameof(playFabPlayerAccountModel));
        _playFabPlayerInventoryModel = playFabPlayerInventoryModel ?? throw new ArgumentNullException(nameof(playFabPlayerInventoryModel));
        _playfabUserDataModel = playfabUserDataModel ?? throw new ArgumentNullException(nameof(playfabUserDataModel));
        _userStatsModel = userStatsModel ?? throw new ArgumentNullException(nameof(userStatsModel));
        _timeService = timeService ?? throw new ArgumentNullException(nameof(timeService));
        _titleDataService = titleDataService;
        _catalogDataService = catalogDataService;
        _currencyService = currencyService;
        _clientCharacterService = clientCharacterService;
        _displayNameService = displayNameService;
        _playerService = playerService;
        _delays = delays ?? new RealtimeDelayScheduler();
        _accountFetchedSignal = accountFetchedSignal;
        _loginIssueSignal = loginIssueSignal;
        _linkedAccountsUpdatedSignal = linkedAccountsUpdatedSignal;
        _emailServiceClient = emailServiceClient;
        _socialService = socialService;
    }

    /// <summary>
    /// Joins the soldier and player services, which themselves need this service and so are made after it.
    /// Called once by the composition, before any log-in.
    /// </summary>
    public void Connect(IClientCharacterService? clientCharacterService, IPlayerService? playerService)
    {
        _clientCharacterService = clientCharacterService ?? _clientCharacterService;
        _playerService = playerService ?? _playerService;
    }

    /// <summary>The method of the last log-in, kept across runs in the local setting "login_method"; 254 until one is known.</summary>
    public static UserLoginMethod CurrentLoginMethod
    {
        get
        {
            if (S.CurrentLoginMethod == UserLoginMethod.Undefined)
                S.CurrentLoginMethod = (UserLoginMethod)Settings.GetInt(GameConstants.UserLoginMethodKey, (int)UserLoginMethod.Unknown);
            return S.CurrentLoginMethod;
        }
        set
        {
            S.CurrentLoginMethod = value;
            Settings.SetInt(GameConstants.UserLoginMethodKey, (int)value, localOnly: true);
        }
    }

    public int MinimumLengthOfPassword => 6;

    public int MaximumLengthOfPassword => 100;

    public static string AnalyticsText(UserLoginMethod method) => method switch
    {
        UserLoginMethod.DeviceId => "device_id",
        UserLoginMethod.Email => "email",
        UserLoginMethod.GooglePlayGames => "google_play_games",
        _ => "unknown",
    };

    public bool IsLoggedIn() =>
        !string.IsNullOrEmpty(_playFabPlayerAccountModel.PlayFabId)
        && _playFabPlayerInventoryModel.PlayerInventoryModelUpdated
        && _playfabUserDataModel.UserDataModelUpdated;

    public bool IsEmailLinked() => !string.IsNullOrEmpty(_playFabPlayerAccountModel.EmailAddress);

    public bool IsEmailVerified() => _playFabPlayerAccountModel.IsEmailVerified;

    public bool IsSocialAccountLinked() => !string.IsNullOrEmpty(_playFabPlayerAccountModel.SocialId);

    public string? GetSessionTicket() => _playFabPlayerAccountModel.SessionTicket;

    public string? GetDisplayName() => _playFabPlayerAccountModel.DisplayName;

    public string? GetAccountId() => _playFabPlayerAccountModel.PlayFabId;

    public string? GetSocialId() => _playFabPlayerAccountModel.SocialId;

    public string? GetLinkedEmailAddress() => _playFabPlayerAccountModel.EmailAddress;

    public bool IsAnyAccountLinked(bool includeUnverified) =>
        (includeUnverified ? IsEmailLinked() : IsEmailVerified()) || IsSocialAccountLinked();

    public bool IsAccountFullyLinked() => IsEmailVerified() && !string.IsNullOrEmpty(_playFabPlayerAccountModel.GoogleId);

    public IPromise<bool> CheckForUserBan(bool refreshFromServer)
    {
        PlatformLog.LogWarning("Checking a banned user isn't implemented in the new AMS.");
        return Promise<bool>.Resolved(false);
    }

    public string GetPasswordRecoverySiteUrl() => Tavrin.API.Server.GetFerrowickURL() + "/password_reset";

    public string GetCreatedDate() => _playFabPlayerAccountModel.CreatedDate.ToString("r", CultureInfo.InvariantCulture);

    public bool IsNewAccountManagementService() => true;

    /// <summary>The names of the methods used in this run, in the methods' order.</summary>
    public IReadOnlyList<string> GetLoginMethods() => _loginMethods.Select(m => m.ToString()).ToList();

    public void AddLoginMethod(UserLoginMethod method) => _loginMethods.Add(method);

    /// <summary>Forgets the methods of this run and the stored one, so the next run reads 254.</summary>
    public void ClearLoginMethods()
    {
        _loginMethods.Clear();
        CurrentLoginMethod = UserLoginMethod.Undefined;
        Settings.DeleteSetting(GameConstants.UserLoginMethodKey);
    }

    /// <summary>Adds the methods this device has and reports the current one; the analytics sink is not part of this build.</summary>
    public void SendUserLoginEvent()
    {
        _loginMethods.Add(UserLoginMethod.DeviceId);
        if (IsSocialAccountLinked())
            _loginMethods.Add(UserLoginMethod.GooglePlayGames);
        if (!string.IsNullOrEmpty(AccountPlayerPrefs.PlayerPrefsEmail))
            _loginMethods.Add(UserLoginMethod.Email);
        var method = CurrentLoginMethod;
        if (method == UserLoginMethod.Invalid)
            PlatformLog.LogError("No user login method was set. This should never happen.");
        LastLoginEventMethod = AnalyticsText(method);
    }

    /// <summary>The "method" of the last "user_login" event.</summary>
    public string? LastLoginEventMethod { get; private set; }
}
