namespace Ostrelan.Services.Storage;

/// <summary>An invitation as its recipient sees it: the squad and who sent it.</summary>
public sealed record SquadInvite(long Id, string SquadId, string SenderId, string SenderName);

/// <summary>A squad member: the account, its name and the soldier it joined with.</summary>
public sealed record SquadMemberRecord(string AccountId, string DisplayName, int Unit);

/// <summary>A squad: its id, its leader and its members in the order they joined.</summary>
public sealed record SquadRecord(string Id, string LeaderId, string LeaderName, IReadOnlyList<SquadMemberRecord> Members);

/// <summary>What became of an acceptance.</summary>
public enum SquadAcceptance
{
    Accepted,

    /// <summary>No invitation to that squad exists.</summary>
    NotFound,

    /// <summary>Invitations to that squad exist, none addressed to the caller.</summary>
    NotAddressed,

    /// <summary>Every invitation of the caller to that squad is used.</summary>
    Used,
}

/// <summary>Squads and the invitations to join them. An invitation is used once: its acceptance records the member.</summary>
/// <remarks>Thread-safe.</remarks>
public sealed class SquadStore
{
    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public SquadStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Invites <paramref name="recipientId"/> to the squad, making it (led by the sender) when it is new. The invitation's id.</summary>
    public long Invite(string squadId, string senderId, string recipientId)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            connection.Execute("INSERT OR IGNORE INTO squads (id, leader_id, created_ms) VALUES ($0, $1, $2);", squadId, senderId, Now);
            connection.Execute("INSERT INTO squad_invites (squad_id, sender_id, recipient_id, created_ms) VALUES ($0, $1, $2, $3);",
                squadId, senderId, recipientId, Now);
            return (long)connection.Scalar("SELECT last_insert_rowid();")!;
        });
    }

    /// <summary>The unused invitations addressed to the account, oldest first.</summary>
    public IReadOnlyList<SquadInvite> Invites(string recipientId)
    {
        using var connection = _database.Connect();
        return connection.Query(
            """
            SELECT i.id, i.squad_id, i.sender_id, a.display_name FROM squad_invites i JOIN accounts a ON a.id = i.sender_id
            WHERE i.recipient_id = $0 AND i.used_ms IS NULL ORDER BY i.id;
            """,
            r => new SquadInvite(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)), recipientId);
    }

    /// <summary>Uses the caller's invitation to the squad and records the caller as a member with the soldier.</summary>
    public SquadAcceptance Accept(string squadId, string accountId, int unit)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            var mine = connection.Query("SELECT id, used_ms IS NOT NULL FROM squad_invites WHERE squad_id = $0 AND recipient_id = $1 ORDER BY id;",
                r => (Id: r.GetInt64(0), Used: r.GetBoolean(1)), squadId, accountId);
            if (mine.Count == 0)
            {
                return connection.Scalar("SELECT 1 FROM squad_invites WHERE squad_id = $0;", squadId) is null
                    ? SquadAcceptance.NotFound
                    : SquadAcceptance.NotAddressed;
            }

            if (mine.All(i => i.Used))
                return SquadAcceptance.Used;
            connection.Execute("UPDATE squad_invites SET used_ms = $0 WHERE squad_id = $1 AND recipient_id = $2 AND used_ms IS NULL;", Now, squadId, accountId);
            connection.Execute("INSERT OR REPLACE INTO squad_members (squad_id, account_id, unit, joined_ms) VALUES ($0, $1, $2, $3);", squadId, accountId, unit, Now);
            return SquadAcceptance.Accepted;
        });
    }

    public SquadRecord? Find(string squadId)
    {
        using var connection = _database.Connect();
        var squad = connection.Query("SELECT s.id, s.leader_id, a.display_name FROM squads s JOIN accounts a ON a.id = s.leader_id WHERE s.id = $0;",
            r => (Id: r.GetString(0), Leader: r.GetString(1), Name: r.GetString(2)), squadId).FirstOrDefault();
        if (squad.Id is null)
            return null;
        var members = connection.Query(
            "SELECT m.account_id, a.display_name, m.unit FROM squad_members m JOIN accounts a ON a.id = m.account_id WHERE m.squad_id = $0 ORDER BY m.joined_ms, m.rowid;",
            r => new SquadMemberRecord(r.GetString(0), r.GetString(1), r.GetInt32(2)), squadId);
        return new SquadRecord(squad.Id, squad.Leader, squad.Name, members);
    }
}
