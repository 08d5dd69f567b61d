using System.Security.Cryptography;

namespace Ostrelan.Services.Http;

/// <summary>
/// The Google sign-in stand-in's server auth codes: each names one Google player, is taken once and
/// expires after <see cref="Lifetime"/>, as a real sign-in's codes do. Held in memory only (a restart
/// forgets them; a client asks for a fresh code each time). Thread-safe.
/// </summary>
public sealed class GoogleAuthCodes
{
    /// <summary>How long a code stays usable after it is handed out.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    /// <summary>Most codes outstanding at once; more are refused until some are taken or expire.</summary>
    public const int MaxOutstanding = 10_000;

    private readonly Dictionary<string, (GooglePlayer Player, DateTimeOffset Expires)> _codes = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;

    public GoogleAuthCodes(TimeProvider clock) => _clock = clock;

    /// <summary>A new code for the player, or null while <see cref="MaxOutstanding"/> codes are live.</summary>
    public string? Issue(GooglePlayer player)
    {
        var code = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var now = _clock.GetUtcNow();
        lock (_codes)
        {
            if (_codes.Count >= MaxOutstanding)
            {
                foreach (var expired in _codes.Where(pair => pair.Value.Expires <= now).Select(pair => pair.Key).ToList())
                    _codes.Remove(expired);
                if (_codes.Count >= MaxOutstanding)
                    return null;
            }

            _codes[code] = (player, now + Lifetime);
        }

        return code;
    }

    /// <summary>The player a live code names, or null; the code is spent either way.</summary>
    public GooglePlayer? Redeem(string? code)
    {
        if (string.IsNullOrEmpty(code))
            return null;
        lock (_codes)
        {
            if (!_codes.Remove(code, out var entry))
                return null;
            return entry.Expires > _clock.GetUtcNow() ? entry.Player : null;
        }
    }
}

/// <summary>A Google player as the sign-in names it: its id and player name.</summary>
public sealed record GooglePlayer(string Id, string Name);
