namespace Velmora.platform.device;

/// <summary>The device's network reachability, as the links and the advertisements ask for it.</summary>
public interface INetworkStatus
{
    /// <summary>True when the device reports a network (it is not a connection test).</summary>
    bool IsReachable { get; }
}
