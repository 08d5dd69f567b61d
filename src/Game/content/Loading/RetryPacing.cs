namespace VeskCo.Osk.Loading;

/// <summary>
/// The pause before each new attempt at a download that keeps failing: 1 s after the first failure, doubling up to
/// 30 s, so an unreachable host is neither hammered nor given up. After every <see cref="AttemptsPerRound"/>
/// failures a caller with a player asks whether to go on (the connection-issue popup).
/// </summary>
public static class RetryPacing
{
    public const float FirstPause = 1f;
    public const float LongestPause = 30f;
    public const int AttemptsPerRound = 5;

    /// <summary>Seconds to wait after the given failure (1 for the first).</summary>
    public static float PauseAfter(int failures)
    {
        if (failures <= 0)
            return 0f;
        // 2^(n-1), capped before it could overflow.
        return failures > 6 ? LongestPause : MathF.Min(LongestPause, FirstPause * (1 << (failures - 1)));
    }

    /// <summary>Whether this failure ends a round, after which the player is asked before the next one.</summary>
    public static bool EndsRound(int failures) => failures > 0 && failures % AttemptsPerRound == 0;
}
