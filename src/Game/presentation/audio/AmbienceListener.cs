using System.Collections;
using Ostrelan.Platform;

/// <summary>Finds the level's listener for the ambience, looking once a second until there is one (never on a dedicated server).</summary>
internal static class AmbienceListener
{
    private static readonly WaitForSeconds Second = new(1f);
    private static readonly WaitForSeconds Ever = new(float.PositiveInfinity);

    public static Transform? Find() => AudioListenerInit.Current?.AudioListenerTransform;

    public static IEnumerator WaitFor(Action<Transform> found)
    {
        // A dedicated server's listener takes itself off at once, so none ever comes: the wait costs nothing
        // there rather than a search of the whole map each second.
        if (Config.SERVER)
            yield return Ever;
        Transform? listener;
        while ((listener = Find()) is null)
            yield return Second;
        found(listener);
    }
}
