using System.Net;
using System.Net.Sockets;

namespace Nebrix.Core;

/// <summary>Facts about the device the program runs on.</summary>
public static class PlatformManager
{
    /// <summary>The first address a name lookup of this machine's own host name gives; empty when none.</summary>
    public static string GetIPAdress()
    {
        try
        {
            var all = Dns.GetHostAddresses(Dns.GetHostName());
            return all.Length > 0 ? all[0].ToString() : "";
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Warning("GetIPAdress " + e.Message);
            return "";
        }
    }

    public static string GetDeviceName() => Environment.MachineName;

    public static string GetDeviceType() => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public static string GetDeviceUID() => Tools.Default.GetDID();
}
