using System.Text.RegularExpressions;
using Enums;
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// Display names: the game's rules (3 to 12 characters, no forbidden word, the title data's pattern),
/// setting a name on the backend, and a new account's set-up, which falls back on random "P" names while
/// the backend refuses them as taken or invalid. Main thread.
/// </summary>
public sealed class DisplayNameService : IDisplayNameService
{
    public const int MinimumLength = 3;
    public const int MaximumLength = 12;
    public const string RandomPrefix = "P";
    public const int RandomLength = 7;
    public const string DefinitionMember = "definition";

    // A pattern from the backend runs on text a player typed: bounded, so a bad pattern cannot hang the game.
    private static readonly TimeSpan PatternTimeout = TimeSpan.FromMilliseconds(100);

    private readonly PlayFabPlayerAccountModel _accountModel;
    private readonly IPlayfabClientAPI _playfabClientAPI;
    private readonly ITitleDataService _titleDataService;
    private readonly ForbiddenWords _forbiddenWords;
    private readonly SettingDisplayNameStateSignal? _settingDisplayNameStateSignal;
    private readonly PlayerDisplayNameUpdatedSignal? _playerDisplayNameUpdatedSignal;
    private readonly LoginIssueSignal? _loginIssueSignal;

    // The last definition whose fault was logged: a bad pattern is reported once, not at every key press.
    private string? _reportedDefinition;

    public DisplayNameService(
        PlayFabPlayerAccountModel accountModel, IPlayfabClientAPI playfabClientAPI, ITitleDataService titleDataService, ForbiddenWords forbiddenWords,
        SettingDisplayNameStateSignal? settingDisplayNameStateSignal = null, PlayerDisplayNameUpdatedSignal? playerDisplayNameUpdatedSignal = null,
        LoginIssueSignal? loginIssueSignal = null)
    {
        _accountModel = accountModel ?? throw new ArgumentNullException(nameof(accountModel));
        _playfabClientAPI = playfabClientAPI ?? throw new ArgumentNullException(nameof(playfabClientAPI));
        _titleDataService = titleDataService ?? throw new ArgumentNullException(nameof(titleDataService));
        _forbiddenWords = forbiddenWords ?? throw new ArgumentNullException(nameof(forbiddenWords));
        _settingDisplayNameStateSignal = settingDisplayNameStateSignal;
        _playerDisplayNameUpdatedSignal = playerDisplayNameUpdatedSignal;
        _loginIssueSignal = loginIssueSignal;
    }

    public bool CheckDisplayName(string displayName, out DisplayNameChangingResultType result, bool noNeedMaximumLengthCheck)
    {
        displayName ??= string.Empty;
        if (displayName.Length < MinimumLength)
            result = DisplayNameChangingResultType.TooShort;
        else if (!noNeedMaximumLengthCheck && displayName.Length > MaximumLength)
            result = DisplayNameChangingResultType.TooLong;
        else if (!_forbiddenWords.IsValid(displayName, substrings: true))
            result = DisplayNameChangingResultType.Forbidden;
        else if (!MatchesDefinition(displayName))
            result = DisplayNameChangingResultType.InvalidCharacters;
        else
            result = DisplayNameChangingResultType.Available;
        return result == DisplayNameChangingResultType.Available;
    }

    /// <summary>The name a set-up sends: a random one for an empty or failing name, else the name cut to 12 characters.</summary>
    public string GetUserDisplayName(string? displayName, bool noNeedMaximumLengthCheck)
    {
        if (string.IsNullOrEmpty(displayName) || !CheckDisplayName(displayName, out _, noNeedMaximumLengthCheck))
            return RandomPrefix + UserDisplayNameUtils.CreateRandomString(RandomLength);
        return displayName.Length > MaximumLength ? displayName[..MaximumLength] : displayName;
    }

    public IPromise UpdateUserDisplayName(string newUsername)
    {
        ArgumentNullException.ThrowIfNull(newUsername);
        var promise = new Promise();
        _playfabClientAPI.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = newUsername.ToUpperInvariant() }, result =>
        {
            if (!string.Equals(result.DisplayName, newUsername, StringComparison.Ordinal))
            {
                var text = $"The changed name is different. Input: {newUsername}/ Result{result.DisplayName}";
                Tavrin.Log.Log.Error(text);
                promise.Reject(new PlayFabErrorException(text));
                return;
            }

            _accountModel.ChangeDisplayName(newUsername);
            promise.Resolve();
            _playerDisplayNameUpdatedSignal?.Fire();
        }, error =>
        {
            Tavrin.Log.Log.Error(error.ErrorMessage);
            promise.Reject(new PlayFabErrorException(error));
        });
        return promise;
    }

    /// <summary>
    /// Sets a name for an account that has none. Every set-up that ends, by success or by failure, settles
    /// its promise and turns the state signal back to false, so nothing waits on a set-up that is over.
    /// </summary>
    public IPromise SetupDisplayName(string? displayName, int retryCount)
    {
        var promise = new Promise();
        _settingDisplayNameStateSignal?.Fire(true);
        UpdateUserDisplayName(GetUserDisplayName(displayName, noNeedMaximumLengthCheck: true)).Then(() =>
        {
            promise.Resolve();
            _settingDisplayNameStateSignal?.Fire(false);
        }).Catch(error =>
        {
            var code = (error as PlayFabErrorException)?.PlayFabError?.Error;
            if (retryCount > 0 && code is PlayFabErrorCode.InvalidParams or PlayFabErrorCode.NameNotAvailable)
            {
                Tavrin.Log.Log.Info("Retry");
                // The retry reports its own failure (signal, state); this promise follows it either way.
                SetupDisplayName(null, retryCount - 1).Then(() => promise.Resolve()).Catch(e => promise.Reject(e));
                return;
            }

            _loginIssueSignal?.Fire(error.Message);
            promise.Reject(new PlayFabErrorException(error.Message));
            _settingDisplayNameStateSignal?.Fire(false);
        });
        return promise;
    }

    private bool MatchesDefinition(string name)
    {
        var definition = _titleDataService.TitleDataFetched
            ? _titleDataService.GetTitleData(PlayfabTitleDataId.DisplayNameDefinition)?.AsHashtable?.GetValueOrDefault(DefinitionMember) as string
            : null;
        // Without the rule from the title data no name can be shown to follow it.
        if (string.IsNullOrEmpty(definition))
            return false;
        try
        {
            return Regex.IsMatch(name, definition, RegexOptions.CultureInvariant, PatternTimeout);
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
        {
            if (!string.Equals(_reportedDefinition, definition, StringComparison.Ordinal))
            {
                _reportedDefinition = definition;
                Tavrin.Log.Log.Error($"The display-name definition cannot be used: {e.Message}");
            }

            return false;
        }
    }
}
