using System.Net;
using System.Net.Sockets;

namespace BraskGame.Server;

internal static class ClientAddresses
{
    private const int IPv6NetworkBytes = 8;

    /// <summary>
    /// Whom a rate limit counts: an IPv4 client by its address, an IPv6 client by its /64 network,
    /// since one subscriber usually holds a whole /64 and could otherwise take a new budget per address.
    /// </summary>
    public static string RateLimitKey(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4().ToString();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        byte[] bytes = address.GetAddressBytes();
        Array.Clear(bytes, IPv6NetworkBytes, bytes.Length - IPv6NetworkBytes);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>True for this host's own addresses, also in their IPv4-mapped IPv6 form.</summary>
    public static bool IsLoopback(IPAddress address) => IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
