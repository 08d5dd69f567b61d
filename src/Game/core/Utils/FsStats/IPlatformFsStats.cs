using VeskCo.Core;

namespace VeskCo.Utils.FsStats;

/// <summary>How many bytes of storage the application may still use on this device.</summary>
public interface IPlatformFsStats
{
    long GetAvailableBytes();
}

/// <summary>The bytes available to the application on the file system that holds its persistent data.</summary>
public sealed class AndroidFsStats : IPlatformFsStats
{
    public long GetAvailableBytes()
    {
        if (!OperatingSystem.IsAndroid())
        {
            Ostrelan.Platform.PlatformLog.Write("Using AndroidFsStats for non Android platform.", string.Empty, Ostrelan.Platform.LogType.Error);
            return 0;
        }

        // The space available to this (unprivileged) user, as statfs reports it for that directory.
        return new DriveInfo(Ostrelan.Platform.Application.PersistentDataPath).AvailableFreeSpace;
    }
}

/// <summary>No free-space query for iOS yet: it reports the error and no space.</summary>
public sealed class IOSFsStats : IPlatformFsStats
{
    public long GetAvailableBytes()
    {
        Tavrin.Log.Log.Error("Using IOSFsStats for non iOS platform.");
        return 0;
    }
}

/// <summary>A fixed answer: desktop and server builds, and tests.</summary>
public sealed class MockFsStats : IPlatformFsStats
{
    private readonly long _availableBytes;

    public MockFsStats(long availableBytes) => _availableBytes = availableBytes;

    public long GetAvailableBytes() => _availableBytes;
}

/// <summary>Picks the storage query of the running platform; tests and tools register their own.</summary>
public static class PlatformFsStatsLocator
{
    private sealed class State : GameSession.IOutlivesRestart
    {
        public Func<IPlatformFsStats>? Resolver;
    }

    private static State S => GameSession.Of<State>();

    public static IPlatformFsStats Resolve()
    {
        var resolver = S.Resolver ??= DefaultFor(Ostrelan.Platform.Application.PlatformName);
        return resolver();
    }

    public static void Register(Func<IPlatformFsStats> resolver) => S.Resolver = resolver;

    public static void Clear() => S.Resolver = null;

    /// <summary>The default factory of a platform (by its <see cref="Ostrelan.Platform.Application.PlatformName"/>); each call makes a new instance.</summary>
    internal static Func<IPlatformFsStats> DefaultFor(string platformName) => platformName switch
    {
        "Android" => static () => new AndroidFsStats(),
        "IPhonePlayer" => static () => new IOSFsStats(),
        _ => static () =>
        {
            Ostrelan.Platform.PlatformLog.Log("Using a mock PlatformFsStats instance.");
            return new MockFsStats(long.MaxValue);
        },
    };
}

public static class FsStatsUtil
{
    public static long GetAvailableBytes() => PlatformFsStatsLocator.Resolve().GetAvailableBytes();
}
