using Ostrelan.Platform;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI;

/// <summary>
/// The menus' texts ("Txt") and colours ("Color") by key. A key without a text is logged by name and shows
/// as itself; a colour missing or unreadable is logged and the shell's own value stands in.
/// </summary>
public static class MenuResources
{
    public const string Red = "red";
    public const string Green = "green";
    public const string Blue = "blue";

    /// <summary>The colours the shell ships with, for tables that lack them.</summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultColors = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Red] = "#D23C3CFF",
        [Green] = "#3CA54BFF",
        [Blue] = "#2D78C8FF",
        ["grey_text"] = "#8C919BFF",
    };

    public static string Text(string key)
    {
        if (string.IsNullOrEmpty(key))
            return string.Empty;
        if (ViewResources.Dictionary(ViewResources.Texts).Get(key) is { } text)
            return text;
        PlatformLog.LogWarning($"No text for the key \"{key}\" in \"{ViewResources.Texts}\"");
        return key;
    }

    public static Color Color(string key)
    {
        if (ViewResources.Color(key) is { } color)
            return color;
        if (ViewResources.Dictionary(ViewResources.Colors).Get(key) is { } bad)
            PlatformLog.LogWarning($"The colour \"{key}\" of \"{ViewResources.Colors}\" is not an HTML colour: \"{bad}\"");
        else
            PlatformLog.LogWarning($"No colour for the key \"{key}\" in \"{ViewResources.Colors}\"");
        return DefaultColors.TryGetValue(key, out var html) && Ostrelan.Platform.Color.TryParseHtml(html, out var c) ? c : Ostrelan.Platform.Color.White;
    }

    /// <summary>Puts the shell's colours into "Color" where the table has none of its own.</summary>
    public static void AddDefaultColors()
    {
        var colors = ViewResources.Dictionary(ViewResources.Colors);
        foreach (var (key, html) in DefaultColors)
        {
            if (colors.Get(key) is null)
                colors.Set(key, html);
        }
    }
}
