using System.Collections;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI;

/// <summary>Where the soldier screens take their pictures from: the content bundles, or a stand-in in tests.</summary>
public interface IBundleSpriteSource
{
    /// <summary>True when the bundle is loaded already; otherwise starts loading it and returns false.</summary>
    bool LoadBundle(string bundle);

    bool IsBundleLoaded(string bundle);

    /// <summary>The last load of the bundle ended without it.</summary>
    bool HasBundleFailed(string bundle);

    /// <summary>Requests the picture of a loaded bundle and waits for it; hands over null when there is none.</summary>
    IEnumerator RequestSprite(string bundle, string name, Action<Sprite?> done);
}
