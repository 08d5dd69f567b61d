using VeskCo.Playfab.Service;

namespace VeskCo.Osk.Managers;

/// <summary>The local player as a <see cref="ICombatUser"/>, read live from the account, statistics and user-data services.</summary>
public sealed class LocalPlayerData : ICombatUser
{
    private readonly IAccountManagementService _account;
    private readonly IClientStatisticsService _statistics;
    private readonly IAccountUserDataService _userData;

    public LocalPlayerData(IAccountManagementService account, IClientStatisticsService statistics, IAccountUserDataService userData)
    {
        _account = account ?? throw new ArgumentNullException(nameof(account));
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));
        _userData = userData ?? throw new ArgumentNullException(nameof(userData));
    }

    public string UserID => _account.GetAccountId() ?? string.Empty;

    public string DisplayName => _account.GetDisplayName() ?? string.Empty;

    public string CreateDate => _account.GetCreatedDate();

    public int Rank => Math.Max(1, _statistics.GetLocalUserStats().Rank);

    public int GamesPlayed => _statistics.GetLocalUserStats().GamesPlayed;

    /// <summary>The current soldier's id; a write goes to the user-data service, which tells the backend.</summary>
    public string CurrentUnitID
    {
        get => _userData.GetCurrentCharacterId() ?? string.Empty;
        set => _userData.SetCurrentCharacterId(value ?? string.Empty);
    }
}
