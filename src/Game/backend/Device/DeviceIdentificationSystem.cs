using Ostrelan.Platform;
using VeskCo.Core;

namespace VeskCo.Device;

/// <summary>
/// The identifier of this device, which the anonymous log-in sends and links. The platform's source is
/// chosen at the first request and kept for the run (one device per game session). Main thread.
/// </summary>
public static class DeviceIdentificationSystem
{
    private sealed class State
    {
        public IDeviceIdentificationAdapter? Adapter;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The chosen source; null until the first request.</summary>
    public static IDeviceIdentificationAdapter? DeviceIdentificationAdapter => S.Adapter;

    /// <summary>Asks the source every time; only the source itself is kept.</summary>
    public static string GetIdentifier()
    {
        InitialiseDeviceIdentificationAdapter();
        return S.Adapter!.GetUniqueIdentifier();
    }

    /// <remarks>Our engine reports no device identifier of its own, so every platform but iOS keeps a generated one.</remarks>
    public static void InitialiseDeviceIdentificationAdapter()
    {
        if (S.Adapter is not null)
            return;
        if (OperatingSystem.IsIOS())
            S.Adapter = new IOSDeviceIdentification();
        else
        {
            PlatformLog.LogWarning("Using Mocked Device Identification class");
            S.Adapter = new MockDeviceIdentification();
        }
    }
}
