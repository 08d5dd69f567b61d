using System.Globalization;

namespace Tavrin.API;

/// <summary>
/// Builds a service path from a fixed template and values taken from data (game ids, stat keys): each
/// value is one path segment, checked and percent-encoded, so no value can add segments, climb with "..",
/// start a query or hide control characters. A value that fails is refused with a logged error and the
/// path is not built, so nothing is sent.
/// </summary>
public static class ServerPath
{
    /// <summary>Longest value taken as one segment.</summary>
    public const int MaxSegmentLength = 128;

    /// <summary>The template with each "{n}" filled by the encoded segment; null (logged) when one is refused.</summary>
    public static string? Format(string template, params string?[] segments)
    {
        ArgumentNullException.ThrowIfNull(template);
        var encoded = new object[segments.Length];
        for (int i = 0; i < segments.Length; i++)
        {
            if (Segment(segments[i]) is not { } segment)
                return null;
            encoded[i] = segment;
        }

        return string.Format(CultureInfo.InvariantCulture, template, encoded);
    }

    /// <summary>The value as one encoded path segment; null (logged) when it is empty, too long, "." or "..", or holds control characters.</summary>
    public static string? Segment(string? value)
    {
        if (!IsValidSegment(value))
        {
            Log.Log.Error($"Refused a path segment of {Describe(value)}; the request is not sent.");
            return null;
        }

        return Uri.EscapeDataString(value!);
    }

    public static bool IsValidSegment(string? value) =>
        !string.IsNullOrEmpty(value)
        && value.Length <= MaxSegmentLength
        && value is not ("." or "..")
        && !value.Any(char.IsControl)
        && !value.Any(char.IsSurrogate);

    // The refused value may be anything a peer sent: say what is wrong without echoing it.
    private static string Describe(string? value) => value switch
    {
        null => "no value",
        "" => "an empty value",
        "." or ".." => "a dot segment",
        _ when value.Length > MaxSegmentLength => $"{value.Length} characters",
        _ => "a value with control characters",
    };
}
