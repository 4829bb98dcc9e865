using System.Net;
using System.Net.Sockets;

namespace Ironclash.Server.Hosting;

/// <summary>
/// The requester as the throttles count it: the IPv4 address, or the /64 of an IPv6 address (one subscriber
/// usually holds a whole /64). Forwarding headers are believed only from the proxies named in
/// <c>Hosting:TrustedProxies</c>, whose X-Forwarded-For has by then replaced the peer's address; with none named
/// (the default) the peer's own address counts.
/// </summary>
public static class ClientAddress
{
    public static string Of(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
