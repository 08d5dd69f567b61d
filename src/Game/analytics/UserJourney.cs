/*
 * Stores the local time and mode of an exit as two preferences, which a later call reads back to
 * log the time since then.
 */
using System.Globalization;
using Ostrelan.Platform;
using Tavrin.Log;

/// <summary>The last exit, kept in the stored preferences. Nothing of the game records one yet.</summary>
public sealed class UserJourney
{
    public const string TimeStampKey = "dateSystem";
    public const string ExitModepKey = "exitMode";

    public static void SaveJourney(string exitMode)
    {
        // ToBinary packs the ticks and the local kind into one long, stored as invariant text
        // because the reader parses it with the same culture and restores it with FromBinary.
        Preferences.SetString(TimeStampKey, DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture));
        Preferences.SetString(ExitModepKey, exitMode);
    }

    public static void SaveTimeSinceLastSession()
    {
        // Both keys must exist, though only the time is read; the mode counts by its presence
        // alone.
        if (!Preferences.HasKey(TimeStampKey) || !Preferences.HasKey(ExitModepKey))
            return;
        if (!long.TryParse(Preferences.GetString(TimeStampKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out long stored))
        {
            Log.Warning("The stored exit time is not a date; ignored");
            return;
        }
        var since = DateTime.Now - DateTime.FromBinary(stored);
        Log.Error("TimeStamp " + since.Minutes.ToString(CultureInfo.InvariantCulture));
    }
}
