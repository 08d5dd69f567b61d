using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Ostrelan.Services.Storage;

/// <summary>An account's e-mail address and whether it is confirmed.</summary>
public sealed record EmailAccount(string AccountId, string Email, bool Verified);

/// <summary>The outcome of giving an account an address.</summary>
public enum EmailOutcome
{
    Done,
    /// <summary>Another account holds the address.</summary>
    Taken,
    /// <summary>The account already has an address (register), or not the one named (change).</summary>
    Conflict,
}

/// <summary>
/// E-mail accounts: an address per account, its password as a salted PBKDF2-SHA256 hash and its
/// verification state. A verification token is handed out once and only its SHA-256 is kept, so a copy of
/// the database holds neither a password nor a token. Nothing here is ever logged.
/// </summary>
/// <remarks>Thread-safe; every read-then-write runs in one immediate transaction.</remarks>
public sealed class EmailAccountStore
{
    /// <summary>PBKDF2 rounds of new hashes; each row keeps its own count, so this may rise later.</summary>
    public const int Iterations = 600_000;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int TokenBytes = 32;

    // Checked when the address is unknown, so a wrong address costs the same time as a wrong password.
    private static readonly byte[] DummySalt = new byte[SaltBytes];

    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public EmailAccountStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    public EmailAccount? Find(string accountId)
    {
        using var connection = _database.Connect();
        return connection.Query("SELECT account_id, email, verified FROM email_accounts WHERE account_id = $0;",
            r => new EmailAccount(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0), accountId).FirstOrDefault();
    }

    /// <summary>Gives the account its first address and password; on success <paramref name="token"/> confirms the address.</summary>
    public EmailOutcome Register(string accountId, string email, string password, out string? token)
    {
        var (hash, salt) = HashNew(password);
        var issued = NewToken();
        using var connection = _database.Connect();
        var outcome = connection.InTransaction(() =>
        {
            if (connection.Scalar("SELECT 1 FROM email_accounts WHERE account_id = $0;", accountId) is not null)
                return EmailOutcome.Conflict;
            if (HeldByAnother(connection, email, accountId))
                return EmailOutcome.Taken;
            connection.Execute("INSERT INTO email_accounts (account_id, email, password_hash, salt, iterations, verified, verify_hash, updated_ms) VALUES ($0, $1, $2, $3, $4, 0, $5, $6);",
                accountId, email, hash, salt, Iterations, TokenHash(issued), Now);
            return EmailOutcome.Done;
        });
        token = outcome == EmailOutcome.Done ? issued : null;
        return outcome;
    }

    /// <summary>Moves the account from <paramref name="oldEmail"/> to an unconfirmed <paramref name="newEmail"/>; the password stays.</summary>
    public EmailOutcome Change(string accountId, string oldEmail, string newEmail, out string? token)
    {
        var issued = NewToken();
        using var connection = _database.Connect();
        var outcome = connection.InTransaction(() =>
        {
            if (connection.Scalar("SELECT 1 FROM email_accounts WHERE account_id = $0 AND email = $1 COLLATE NOCASE;", accountId, oldEmail) is null)
                return EmailOutcome.Conflict;
            if (HeldByAnother(connection, newEmail, accountId))
                return EmailOutcome.Taken;
            connection.Execute("UPDATE email_accounts SET email = $1, verified = 0, verify_hash = $2, updated_ms = $3 WHERE account_id = $0;",
                accountId, newEmail, TokenHash(issued), Now);
            return EmailOutcome.Done;
        });
        token = outcome == EmailOutcome.Done ? issued : null;
        return outcome;
    }

    /// <summary>A fresh token for an unconfirmed address (the old one stops working); null when there is none to confirm.</summary>
    public string? NewVerification(string accountId)
    {
        var issued = NewToken();
        using var connection = _database.Connect();
        return connection.Execute("UPDATE email_accounts SET verify_hash = $1, updated_ms = $2 WHERE account_id = $0 AND verified = 0;",
            accountId, TokenHash(issued), Now) == 1 ? issued : null;
    }

    /// <summary>Confirms the address the token was issued for; false for an unknown or used token.</summary>
    public bool Verify(string token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128)
            return false;
        using var connection = _database.Connect();
        return connection.Execute("UPDATE email_accounts SET verified = 1, verify_hash = NULL, updated_ms = $1 WHERE verify_hash = $0;",
            TokenHash(token), Now) == 1;
    }

    /// <summary>The account whose address and password these are, or null.</summary>
    public string? CheckPassword(string email, string password)
    {
        using var connection = _database.Connect();
        var row = connection.Query("SELECT account_id, password_hash, salt, iterations FROM email_accounts WHERE email = $0 COLLATE NOCASE;",
            r => (Id: r.GetString(0), Hash: (byte[])r[1], Salt: (byte[])r[2], Iterations: (int)r.GetInt64(3)), email).FirstOrDefault();
        if (row.Id is null)
        {
            Derive(password, DummySalt, Iterations);
            return null;
        }

        return CryptographicOperations.FixedTimeEquals(Derive(password, row.Salt, row.Iterations), row.Hash) ? row.Id : null;
    }

    private static bool HeldByAnother(SqliteConnection connection, string email, string accountId) =>
        connection.Scalar("SELECT 1 FROM email_accounts WHERE email = $0 COLLATE NOCASE AND account_id <> $1;", email, accountId) is not null;

    private static (byte[] Hash, byte[] Salt) HashNew(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, Iterations), salt);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] TokenHash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
