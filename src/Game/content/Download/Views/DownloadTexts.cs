/*
 * Looks up the download displays' texts in the localisation table and supplies an English wording
 * for each key listed here.
 */
namespace VeskCo.Osk.Loading;

/// <summary>The download displays' texts by key, with the English ones for a localisation table that lacks them.</summary>
public static class DownloadTexts
{
    /// <summary>
    /// Keys match by exact, case-sensitive characters. The entries ending in "_format" carry the
    /// placeholders {0} and {1}, which a changed wording must keep for the numbers to appear.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Fallbacks = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["download_popup_title"] = "Downloading content",
        ["download_popup_disconnect_title"] = "Download paused",
        ["download_popup_description"] = "More maps and content download in the background while you play.",
        ["download_popup_pause_description"] = "Downloading is not allowed on this connection. Connect to Wi-Fi or change the download settings.",
        ["download_popup_progress_format"] = "{0} / {1} MB",
        ["download_popup_calculating"] = "Calculating...",
        ["download_popup_settings"] = "Settings",
        ["download_popup_close"] = "OK",
        ["download_indicator_downloading"] = "DOWNLOADING",
        ["download_indicator_paused"] = "PAUSED",
        ["download_indicator_progress_format"] = "{0}/{1} MB",
        ["download_settings_popup_title"] = "Download settings",
        ["download_settings_popup_description"] = "The game needs to download content. Use mobile data too, or wait for Wi-Fi?",
        ["download_settings_popup_wifidata"] = "Wi-Fi and data",
        ["download_settings_popup_wifionly"] = "Wi-Fi only",
    };

    /// <summary>
    /// A key missing from Fallbacks becomes its own fallback, so a mistyped key shows up on screen
    /// as the key itself instead of raising an error.
    /// </summary>
    public static string Text(string key) => Localisation._(key, Fallbacks.GetValueOrDefault(key, key));
}
