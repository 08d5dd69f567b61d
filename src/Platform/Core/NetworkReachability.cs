namespace Ostrelan.Platform;

/// <summary>How the device reaches the internet, as a download asks before it uses a phone's data plan.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
