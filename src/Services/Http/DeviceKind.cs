namespace Ostrelan.Services.Http;

/// <summary>The kinds of device id an account is linked by, each with the request field that carries it.</summary>
public sealed record DeviceKind(string Name, string Field)
{
    public static readonly DeviceKind Custom = new("custom", "CustomId");
    public static readonly DeviceKind Android = new("android", "AndroidDeviceId");
    public static readonly DeviceKind Ios = new("ios", "DeviceId");

    /// <summary>Longest device id taken.</summary>
    public const int MaxLength = 100;
}
