using System.Collections;
using Ostrelan.Platform;

/// <summary>Finds the level's listener for the ambience, looking once a second until there is one.</summary>
internal static class AmbienceListener
{
    private static readonly WaitForSeconds Second = new(1f);

    public static Transform? Find() => AudioListenerInit.Current?.AudioListenerTransform;

    public static IEnumerator WaitFor(Action<Transform> found)
    {
        Transform? listener;
        while ((listener = Find()) is null)
            yield return Second;
        found(listener);
    }
}
