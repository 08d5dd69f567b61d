namespace VeskCo.Osk.Loading;

/// <summary>Byte counts over bundles that are not current: what to fetch, and the disk space that needs.</summary>
public static class BundleSizeUtils
{
    public static long GetDownloadSize(IEnumerable<IBundle> bundles) =>
        bundles.Where(b => !b.IsLatest).Sum(b => b.DownloadSize);

    /// <summary>
    /// The growth of every file for good, plus the largest passing need of one bundle beyond its growth (its new
    /// file beside the old one, and its delta).
    /// </summary>
    public static long GetRequiredBytesForDownload(IEnumerable<IBundle> bundles)
    {
        long totalGrowth = 0, peak = 0;
        foreach (var b in bundles)
        {
            if (b.IsLatest)
                continue;
            long need = b.Size + (b.HasPatch ? b.PatchSize : 0);
            long growth = Math.Max(0, b.Size - b.LocalSize);
            totalGrowth += growth;
            peak = Math.Max(peak, need - growth);
        }

        return totalGrowth + peak;
    }
}
