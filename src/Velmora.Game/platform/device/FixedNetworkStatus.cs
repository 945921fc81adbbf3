namespace Velmora.platform.device;

/// <summary>A reachability that says what it is told (tests).</summary>
public sealed class FixedNetworkStatus : INetworkStatus
{
    public FixedNetworkStatus(bool reachable) { IsReachable = reachable; }
    public bool IsReachable { get; set; }
}
