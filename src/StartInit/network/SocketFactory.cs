using System.Net;
using System.Net.Sockets;

namespace Network;

/// <summary>Makes the client for an address: "ws://" or "wss://" gives WebSocket, "host:port" gives TCP.</summary>
public static class SocketFactory
{
    /// <summary>Makes a client (not connected). Resolving the host blocks; a bad address or port raises.</summary>
    public static ISocketClient Create(string url, SocketClientEvent sce)
    {
        if (url.StartsWith("ws://", StringComparison.Ordinal) || url.StartsWith("wss://", StringComparison.Ordinal))
            return new WebSocketClient(url, sce);
        ParserIPAndPort(url, out string ip, out int port);
        var family = GetIP(ip, out string sip);
        Log.Warning("socket connect ip:{0}:{1} type:{2}", sip, port, family);
        return new SocketClient(sip, port, sce, family);
    }

    public static void ParserIPAndPort(string address, out string ip, out int port)
    {
        var parts = address.Split(':');
        ip = parts[0];
        port = int.Parse(parts[1]);
    }

    /// <summary>The first resolved address as text and its family (IPv4 for anything but IPv6).</summary>
    public static AddressFamily GetIP(string ip, out string sip)
    {
        var addresses = Dns.GetHostAddresses(ip);
        var first = addresses[0];
        if (first.AddressFamily == AddressFamily.InterNetworkV6)
        {
            sip = first.ToString();
            return AddressFamily.InterNetworkV6;
        }
        if (first.AddressFamily == AddressFamily.InterNetwork)
        {
            sip = first.ToString();
            return AddressFamily.InterNetwork;
        }
        sip = ip;
        return AddressFamily.InterNetwork;
    }
}
