namespace VeskCo.Osk.Loading;

/// <summary>The session's bundle downloader and download statistics, the live instances their static accessors give.</summary>
public sealed class ContentDeliveryState
{
    public AssetDownloader? Downloader;

    public AssetDownloadStats? Stats;
}
