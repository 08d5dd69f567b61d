using System.Security.Cryptography;
using System.Text;

namespace Ostrelan.Services.Storage;

/// <summary>
/// The one scheme of player sessions, shared by log-in and the local-match command: a ticket is 32 random
/// bytes from the system's CSPRNG, written as URL-safe Base64; only its SHA-256 is stored, with an expiry,
/// so a copy of the database gives no live ticket. Tickets are never logged.
/// </summary>
public sealed class SessionStore
{
    public const int TicketBytes = 32;

    /// <summary>How long a session stays live after it is made.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    // Longer than any ticket this scheme makes; refused before it is hashed.
    private const int MaxTicketLength = 128;

    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public SessionStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
    }

    /// <summary>Makes a session for the account and returns its ticket, which is shown only this once.</summary>
    public string Create(string accountId)
    {
        var ticket = Base64Url(RandomNumberGenerator.GetBytes(TicketBytes));
        var now = _clock.GetUtcNow();
        using var connection = _database.Connect();
        // Expired sessions are dropped as new ones are made, so the table stays small.
        connection.Execute("DELETE FROM sessions WHERE expires_ms <= $0;", now.ToUnixTimeMilliseconds());
        connection.Execute("INSERT INTO sessions (ticket_hash, account_id, created_ms, expires_ms) VALUES ($0, $1, $2, $3);",
            Hash(ticket), accountId, now.ToUnixTimeMilliseconds(), (now + Lifetime).ToUnixTimeMilliseconds());
        return ticket;
    }

    /// <summary>The account of a live session, or null for anything else (unknown, expired, malformed, banned).</summary>
    public string? AccountOf(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > MaxTicketLength)
            return null;
        using var connection = _database.Connect();
        return connection.Scalar(
            "SELECT s.account_id FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.ticket_hash = $0 AND s.expires_ms > $1 AND a.banned = 0;",
            Hash(ticket), _clock.GetUtcNow().ToUnixTimeMilliseconds()) as string;
    }

    /// <summary>Ends every session of the account (a ban, an unlink that leaves the device).</summary>
    public void EndAll(string accountId)
    {
        using var connection = _database.Connect();
        connection.Execute("DELETE FROM sessions WHERE account_id = $0;", accountId);
    }

    private static byte[] Hash(string ticket) => SHA256.HashData(Encoding.UTF8.GetBytes(ticket));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
