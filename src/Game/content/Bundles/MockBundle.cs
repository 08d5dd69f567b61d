/*
 * Holds settable sizes; the Simulate methods change this same instance and return it, so calls
 * chain and their order matters.
 */
namespace VeskCo.Osk.Loading;

/// <summary>A bundle's sizes as plain values, for size arithmetic without files.</summary>
public sealed class MockBundle : IBundle
{
    public MockBundle(long size) => Size = size;

    public long Size { get; set; }

    public bool HasPatch { get; set; }

    public long PatchSize { get; set; }

    /// <summary>
    /// Size 100 with a patch of 30 gives 30, even when IsLatest is true.
    /// </summary>
    public long DownloadSize => HasPatch ? PatchSize : Size;

    public long LocalSize { get; set; }

    public bool IsLatest { get; set; }

    public MockBundle SimulateLastest()
    {
        LocalSize = Size;
        IsLatest = true;
        // PatchSize keeps its old value, which DownloadSize ignores while this is false.
        HasPatch = false;
        return this;
    }

    public MockBundle SimulateLocalSize(long localSize)
    {
        LocalSize = localSize;
        IsLatest = false;
        return this;
    }

    public MockBundle SimulatePatch(long patchSize)
    {
        HasPatch = true;
        PatchSize = patchSize;
        return this;
    }
}
