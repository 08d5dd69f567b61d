namespace Ostrelan.Platform;

/// <summary>
/// The addresses the game may hand to the device's browser: absolute http or https with a host, and no spaces or
/// control characters that an opener could split or misread. Everything else (javascript:, file:, relative
/// paths, command-line switches, empty text) is refused.
/// </summary>
public static class WebAddress
{
    public static bool TryParse(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https") || parsed.Host.Length == 0)
            return false;
        uri = parsed;
        return true;
    }

    public static bool IsAllowed(string? text) => TryParse(text, out _);
}
