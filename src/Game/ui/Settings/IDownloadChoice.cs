namespace VeskCo.Osk.UI;

/// <summary>The content downloader's stored choice of network: Wi-Fi only (1) or Wi-Fi and mobile data (0).</summary>
public interface IDownloadChoice
{
    /// <summary>The stored choice, or <paramref name="defaultValue"/> when the player never chose.</summary>
    int GetDownloadConfiguration(int defaultValue);

    /// <summary>Stores the choice and starts or stops the background download accordingly.</summary>
    void SetDownloadConfiguration(bool wifiOnly);
}
