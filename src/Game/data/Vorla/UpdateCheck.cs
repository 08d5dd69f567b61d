using System.Collections;
using Ostrelan.Platform;

/// <summary>Fetches the data version again and tells whether it changed; the dedicated server runs it to notice a new data release.</summary>
public sealed class UpdateCheck
{
    public bool IsDone { get; private set; }

    public bool UpdateAvailable { get; private set; }

    public IEnumerator Run(Behaviour? context)
    {
        IsDone = false;
        var before = DataVersions.Version;
        yield return DataVersions.Download(context);
        while (!DataVersions.IsDone)
            yield return null;
        // A failed download keeps the version, so it reports no update.
        UpdateAvailable = DataVersions.Version != before;
        IsDone = true;
    }
}
