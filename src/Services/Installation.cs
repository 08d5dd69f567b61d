using Ostrelan.Services.Storage;

namespace Ostrelan.Services;

/// <summary>
/// What one installation of the services holds: its database with the stores over it, its match secret
/// and its server credential, and the clock they all read. The service and its commands open it alike.
/// </summary>
public sealed class Installation
{
    private Installation(ServicesDatabase database, TimeProvider clock, MatchSecret matchSecret, ServerCredential credential, StoreKey storeKey, string dataDir, TimeSpan connectionExpiry)
    {
        StoreKey = storeKey;
        EmailAccounts = new EmailAccountStore(database, clock);
        Outbox = new Mail.MailOutbox(dataDir, clock);
        Database = database;
        Clock = clock;
        MatchSecret = matchSecret;
        Credential = credential;
        Accounts = new AccountStore(database, clock);
        Sessions = new SessionStore(database, clock);
        PlayerData = new PlayerDataStore(database, clock);
        Purchases = new PurchaseStore(database, clock, PlayerData);
        Matches = new MatchStore(database, clock);
        Squads = new SquadStore(database, clock);
        GameData = new GameDataStore(database);
        Logs = new LogStore(database, clock);
        Analytics = new AnalyticsStore(database, clock);
        Queue = new QueueStore(database, clock);
        Presence = new PresenceStore(database, clock, connectionExpiry);
    }

    public ServicesDatabase Database { get; }
    public TimeProvider Clock { get; }
    public MatchSecret MatchSecret { get; }
    public ServerCredential Credential { get; }
    public StoreKey StoreKey { get; }
    public PurchaseStore Purchases { get; }
    public AccountStore Accounts { get; }
    public SessionStore Sessions { get; }
    public PlayerDataStore PlayerData { get; }
    public MatchStore Matches { get; }
    public SquadStore Squads { get; }
    public GameDataStore GameData { get; }
    public LogStore Logs { get; }
    public AnalyticsStore Analytics { get; }
    public QueueStore Queue { get; }
    public PresenceStore Presence { get; }
    public EmailAccountStore EmailAccounts { get; }
    public Mail.MailOutbox Outbox { get; }

    /// <summary>Backend content files the content directory lacks (their part is served empty).</summary>
    public IReadOnlyList<string> MissingContent { get; private set; } = [];

    /// <summary>
    /// Opens the installation's files, making them on first use. With <paramref name="content"/> the title
    /// data and catalog are taken from it (the services do so at each start); without, the database keeps
    /// what the services last took.
    /// </summary>
    /// <exception cref="InvalidDataException">A secret, the database or the backend content cannot be used; the message says why.</exception>
    public static Installation Open(ServicesOptions options, TimeProvider clock, ContentStore? content = null)
    {
        var installation = new Installation(
            ServicesDatabase.Open(options.DataDir), clock,
            MatchSecret.LoadOrCreate(options.DataDir, options.MatchSecret),
            ServerCredential.LoadOrCreate(options.DataDir, options.ServerCredential),
            StoreKey.LoadOrCreate(options.DataDir, options.StoreKey), options.DataDir, options.Matchmaker.ConnectionExpiry);
        if (content is not null)
            installation.MissingContent = installation.GameData.Import(content);
        return installation;
    }

    public void Register(IServiceCollection services)
    {
        services.AddSingleton(Clock);
        services.AddSingleton(Database);
        services.AddSingleton(MatchSecret);
        services.AddSingleton(Credential);
        services.AddSingleton(StoreKey);
        services.AddSingleton(Purchases);
        services.AddSingleton(Accounts);
        services.AddSingleton(Sessions);
        services.AddSingleton(PlayerData);
        services.AddSingleton(Matches);
        services.AddSingleton(Squads);
        services.AddSingleton(GameData);
        services.AddSingleton(Logs);
        services.AddSingleton(Analytics);
        services.AddSingleton(EmailAccounts);
        services.AddSingleton(Outbox);
        services.AddSingleton(Queue);
        services.AddSingleton(Presence);
    }
}
