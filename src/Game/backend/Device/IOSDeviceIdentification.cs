using Ostrelan.Platform;

namespace VeskCo.Device;

/// <summary>The iOS source, which gives no identifier in this build.</summary>
public sealed class IOSDeviceIdentification : IDeviceIdentificationAdapter
{
    public string GetUniqueIdentifier()
    {
        PlatformLog.LogError("Using IOSDeviceIdentification for non iOS device.");
        return string.Empty;
    }
}
