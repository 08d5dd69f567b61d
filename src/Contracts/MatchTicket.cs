using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Ostrelan.Contracts;

/// <summary>
/// The matchmaker's proof that a user was placed in a game: an HMAC-SHA256 over the game id, the user id and
/// an expiry time, keyed by a secret that the matchmaker and the game servers share through a setting. A
/// game server admits a user only with a genuine, unexpired ticket that names that game and that user.
/// </summary>
/// <remarks>Immutable and safe to read from any thread. The secret and the code are never logged.</remarks>
public sealed class MatchTicket
{
    /// <summary>The server's setting that holds the shared secret.</summary>
    public const string SecretVariable = "TAVRIN_MATCH_SECRET";

    /// <summary>Shortest secret accepted, in bytes (the key of an HMAC-SHA256 should be no shorter than its output).</summary>
    public const int MinSecretBytes = 32;

    public const int CodeBytes = 32;

    /// <summary>Seconds since 1970 travel in 40 bits: enough for the next thirty thousand years.</summary>
    public const int ExpiryBits = 40;

    private const long MaxDateSeconds = 253_402_300_799; // 9999-12-31T23:59:59Z

    private readonly byte[] _code;

    private MatchTicket(long expiresAt, byte[] code)
    {
        ExpiresAt = expiresAt;
        _code = code;
    }

    /// <summary>Expiry, seconds since 1970 (UTC).</summary>
    public long ExpiresAt { get; }

    /// <summary>The signature, <see cref="CodeBytes"/> long.</summary>
    public ReadOnlySpan<byte> Code => _code;

    /// <summary>
    /// The secret of the setting (its text as UTF-8 bytes is the key, on both sides), or none when it is
    /// missing or too short to trust.
    /// </summary>
    public static byte[]? SecretFromEnvironment()
    {
        string? value = Environment.GetEnvironmentVariable(SecretVariable);
        if (string.IsNullOrEmpty(value))
            return null;
        byte[] secret = Encoding.UTF8.GetBytes(value);
        return secret.Length >= MinSecretBytes ? secret : null;
    }

    /// <summary>A new random secret, as the local services make one per installation.</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(MinSecretBytes));

    /// <summary>Issues a ticket (the matchmaker's side).</summary>
    public static MatchTicket Issue(ReadOnlySpan<byte> secret, string gameId, string userId, DateTimeOffset expiresAt)
    {
        long expiry = expiresAt.ToUnixTimeSeconds();
        return new MatchTicket(expiry, Compute(secret, gameId, userId, expiry));
    }

    /// <summary>A ticket as it arrived, not yet checked; <paramref name="code"/> must be <see cref="CodeBytes"/> long.</summary>
    public static MatchTicket FromParts(long expiresAt, ReadOnlySpan<byte> code)
    {
        if (code.Length != CodeBytes)
            throw new ArgumentException($"A ticket's code is {CodeBytes} bytes, not {code.Length}.", nameof(code));
        return new MatchTicket(expiresAt, code.ToArray());
    }

    /// <summary>Genuine for this secret, names this game and user, and not expired at <paramref name="now"/>.</summary>
    public bool Verify(ReadOnlySpan<byte> secret, string gameId, string userId, DateTimeOffset now)
    {
        if (secret.Length < MinSecretBytes)
            return false;
        byte[] expected = Compute(secret, gameId, userId, ExpiresAt);
        return CryptographicOperations.FixedTimeEquals(expected, _code) && now.ToUnixTimeSeconds() < ExpiresAt;
    }

    // A forged expiry can lie past what a date holds; such a ticket still prints.
    public override string ToString() =>
        ExpiresAt is >= 0 and <= MaxDateSeconds
            ? $"MatchTicket (expires {DateTimeOffset.FromUnixTimeSeconds(ExpiresAt):u})"
            : $"MatchTicket (expires at second {ExpiresAt})";

    private static byte[] Compute(ReadOnlySpan<byte> secret, string gameId, string userId, long expiry)
    {
        // Each text behind its length, so no two (game, user) pairs share a message.
        byte[] game = Encoding.UTF8.GetBytes(gameId);
        byte[] user = Encoding.UTF8.GetBytes(userId);
        var message = new byte[4 + game.Length + 4 + user.Length + 8];
        var span = message.AsSpan();
        BinaryPrimitives.WriteInt32BigEndian(span, game.Length);
        game.CopyTo(span[4..]);
        BinaryPrimitives.WriteInt32BigEndian(span[(4 + game.Length)..], user.Length);
        user.CopyTo(span[(8 + game.Length)..]);
        BinaryPrimitives.WriteInt64BigEndian(span[(8 + game.Length + user.Length)..], expiry);
        return HMACSHA256.HashData(secret, message);
    }
}
