namespace VeskCo.Device;

/// <summary>Where this device's identifier comes from on one kind of platform.</summary>
public interface IDeviceIdentificationAdapter
{
    string GetUniqueIdentifier();
}
