namespace VeskCo.Models;

/// <summary>The settings store as the user data sees it: it applies the account's "Settings" document.</summary>
public interface ISerialisedSettingsReceiver
{
    void UpdateFromSerialisedData(string document);
}
