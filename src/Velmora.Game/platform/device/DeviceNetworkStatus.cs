using System.Net.NetworkInformation;

namespace Velmora.platform.device;

/// <summary>Reachability from the machine's network interfaces: any interface that is up, other than loopback,
/// counts. With <c>offline</c> set (the --offline switch) it always reports none.</summary>
public sealed class DeviceNetworkStatus : INetworkStatus
{
    readonly bool offline;
    public DeviceNetworkStatus(bool offline) { this.offline = offline; }

    public bool IsReachable
    {
        get
        {
            if (offline) return false;
            try
            {
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (ni.OperationalStatus != OperationalStatus.Up) continue;
                    if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    return true;
                }
            }
            catch (NetworkInformationException) { }
            return false;
        }
    }
}
