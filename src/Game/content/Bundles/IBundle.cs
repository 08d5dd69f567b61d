namespace VeskCo.Osk.Loading;

/// <summary>The size view of a bundle that download sizes and disk checks are computed from.</summary>
public interface IBundle
{
    long Size { get; }

    bool HasPatch { get; }

    long PatchSize { get; }

    long DownloadSize { get; }

    long LocalSize { get; }

    bool IsLatest { get; }
}
