using Ostrelan.Platform;

/// <summary>
/// Shared wait objects, so that coroutines waiting for the same thing allocate nothing. The seconds
/// cache never shrinks: code that waits for computed durations goes through <see cref="SecondsTo1DecimalPlace"/>.
/// </summary>
public static class Yield
{
    // The waits hold nothing but their duration, so one cache serves every world and thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitForSeconds> Cache = new(new FloatComparer());

    public static readonly WaitForEndOfFrame EndOfFrame = new();

    public static readonly WaitForFixedUpdate FixedUpdate = new();

    public static WaitForSeconds Seconds(float seconds) => Cache.GetOrAdd(seconds, static s => new WaitForSeconds(s));

    /// <summary>The wait for <paramref name="seconds"/> rounded to tenths (ties to the even tenth).</summary>
    public static WaitForSeconds SecondsTo1DecimalPlace(float seconds)
    {
        float tenths = MathF.Round(seconds * 10f, MidpointRounding.ToEven);
        return Seconds(tenths * 0.1f);
    }

    internal static int CachedCount => Cache.Count;

    public sealed class FloatComparer : IEqualityComparer<float>
    {
        // Exact equality on purpose: the cache keys are durations as written, not approximations.
        public bool Equals(float x, float y) => x == y;

        public int GetHashCode(float obj) => obj.GetHashCode();
    }
}
