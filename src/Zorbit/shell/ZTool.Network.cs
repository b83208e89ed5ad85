using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Zorbit.UI;

namespace Zorbit;

public static partial class ZTool
{
    /// <summary>True when the device reaches the network through a local-area link (Wi-Fi or cable) that has a gateway.</summary>
    public static bool IsWifi()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(IsLocalAreaLink);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The class named <paramref name="qualifiedTypeName"/>: the program's own classes first, then the name as given
    /// (which may name its code module), then every loaded code module in load order; null when none has it.
    /// </summary>
    public static Type? FindType(string qualifiedTypeName)
    {
        ArgumentNullException.ThrowIfNull(qualifiedTypeName);
        return typeof(ZTool).Assembly.GetType(qualifiedTypeName, throwOnError: false)
            ?? Type.GetType(qualifiedTypeName, throwOnError: false)
            ?? ClassLookup.ByFullName(qualifiedTypeName);
    }

    /// <summary>The first IPv4 address of <paramref name="ipHostEntry"/>, or null.</summary>
    public static IPAddress? GetIpAddressFromIpHostEntry(IPHostEntry ipHostEntry)
    {
        ArgumentNullException.ThrowIfNull(ipHostEntry);
        return ipHostEntry.AddressList.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with the address of <paramref name="host"/>: at once when it is written as
    /// an address; otherwise after a look-up in the background, on the frame thread, with the first address found
    /// (null when there is none). A failed look-up logs a warning and calls nothing.
    /// </summary>
    public static void GetIpAddress(string host, Action<IPAddress?>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (IPAddress.TryParse(host, out IPAddress? written))
        {
            callback?.Invoke(written);
            return;
        }
        if (callback is null)
        {
            return;
        }
        // The answer comes back on a pool thread; the dispatcher must exist before then.
        _ = ZAsyncManager.Instance;
        Dns.GetHostAddressesAsync(host).ContinueWith(lookup =>
        {
            if (lookup.IsCompletedSuccessfully)
            {
                IPAddress? first = lookup.Result.FirstOrDefault();
                ZAsync.AddMainThreadCall(() => callback(first));
            }
            else
            {
                Log.Warning("[ZTool]Looking up the address of '{0}' failed: {1}", host, lookup.Exception?.GetBaseException().Message);
            }
        }, TaskScheduler.Default);
    }

    static bool IsLocalAreaLink(NetworkInterface link) =>
        link.OperationalStatus == OperationalStatus.Up &&
        (link.NetworkInterfaceType is NetworkInterfaceType.Ethernet or NetworkInterfaceType.Wireless80211
            or NetworkInterfaceType.GigabitEthernet or NetworkInterfaceType.FastEthernetT or NetworkInterfaceType.FastEthernetFx
            or NetworkInterfaceType.Ethernet3Megabit) &&
        link.GetIPProperties().GatewayAddresses.Count > 0;
}
