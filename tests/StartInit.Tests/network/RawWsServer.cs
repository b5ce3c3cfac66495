/*
 * Plays the server side of a WebSocket connection over a bare TCP socket, so that a test decides
 * which bytes the client gets. The constructor starts listening and accepting; an accepted socket
 * is served on a pool thread, which reads the request, answers the upgrade, writes what the path
 * asks for and then reads frames until the client closes. Close codes arrive from those threads,
 * so a test has to wait for an entry. Dispose cancels the token, which ends accepting and releases
 * silent connections, and disposes the sockets, which breaks blocked reads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace StartInit.Tests.network;

/// <summary>
/// A WebSocket server on 127.0.0.1 that writes its frames by hand, for what a well-behaved server never sends:
/// "/silent" accepts and never answers the upgrade; "/masked" sends a masked frame; "/badutf8" a text frame that
/// is not UTF-8; "/flood/N" N small messages at once; "/big/N" one message of N bytes. After sending, each reads
/// the client's frames and records the status of its close frame in <see cref="CloseCodes"/>.
/// </summary>
public sealed class RawWsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the chosen one back.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentBag<Socket> _sockets = new();

    public readonly ConcurrentQueue<int> CloseCodes = new();

    public RawWsServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Url(string path) => "ws://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + path;

    async Task AcceptLoop()
    {
        try
        {
            for (;;)
            {
                var s = await _listener.AcceptSocketAsync(_stop.Token);
                _sockets.Add(s);
                // Serve blocks for as long as its connection lives, so it runs apart from the
                // accept loop.
                _ = Task.Run(() => Serve(s));
            }
        }
        catch
        {
            // stopped
        }
    }

    void Serve(Socket s)
    {
        try
        {
            using var stream = new NetworkStream(s, ownsSocket: false);
            string request = ReadRequest(stream);
            string path = request.Split(' ')[1];
            if (path == "/silent")
            {
                _stop.Token.WaitHandle.WaitOne();
                return;
            }
            // 18 is the length of "Sec-WebSocket-Key:", so the slice leaves the value alone.
            string key = request.Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
            // RFC 6455 fixes this GUID and the SHA-1 over key plus GUID; a client refuses the
            // upgrade if the value differs.
            string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n"));
            // "/flood/5000" splits into "", "flood" and "5000": the kind is at index 1, the number
            // at 2.
            var parts = path.Split('/');
            switch (parts[1])
            {
                case "masked":
                    stream.Write(Frame(2, new byte[] { 1, 2, 3 }, masked: true));
                    break;
                case "badutf8":
                    // 0xC3 opens a two-byte sequence, but 0x28 is no continuation byte, and 0xFF
                    // never occurs in UTF-8.
                    stream.Write(Frame(1, new byte[] { 0xC3, 0x28, 0xFF }, masked: false));
                    break;
                case "flood":
                    var one = Frame(2, new byte[] { 7, 7, 7, 7 }, masked: false);
                    int n = int.Parse(parts[2]);
                    var all = new byte[one.Length * n];
                    for (int i = 0; i < n; i++)
                        one.CopyTo(all, i * one.Length);
                    stream.Write(all);
                    break;
                case "big":
                    stream.Write(Frame(2, new byte[int.Parse(parts[2])], masked: false));
                    break;
            }
            ReadUntilClose(stream);
        }
        catch
        {
            // the client went away
        }
    }

    static string ReadRequest(Stream stream)
    {
        var bytes = new List<byte>();
        // Reads byte by byte up to the blank line, so that no frame byte behind it is swallowed.
        while (bytes.Count < 4 || !(bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            int b = stream.ReadByte();
            if (b < 0) throw new EndOfStreamException();
            bytes.Add((byte)b);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    void ReadUntilClose(Stream stream)
    {
        for (;;)
        {
            int b0 = stream.ReadByte(), b1 = stream.ReadByte();
            if (b0 < 0 || b1 < 0) return;
            long length = b1 & 0x7F;
            if (length == 126) length = (stream.ReadByte() << 8) | stream.ReadByte();
            else if (length == 127)
            {
                length = 0;
                for (int i = 0; i < 8; i++) length = (length << 8) | (byte)stream.ReadByte();
            }
            // Stays all zero for an unmasked frame, where the XOR below then changes nothing.
            var mask = new byte[4];
            if ((b1 & 0x80) != 0) stream.ReadExactly(mask);
            var payload = new byte[length];
            stream.ReadExactly(payload);
            for (int i = 0; i < payload.Length; i++) payload[i] ^= mask[i % 4];
            if ((b0 & 0x0F) == 8)
            {
                // The status is big-endian: 0x03 0xF1 gives 1009. 1005 is the RFC's code for a
                // close frame without a status.
                CloseCodes.Enqueue(payload.Length >= 2 ? (payload[0] << 8) | payload[1] : 1005);
                stream.Write(Frame(8, payload.Length >= 2 ? payload[..2] : Array.Empty<byte>(), masked: false));
                return;
            }
        }
    }

    static byte[] Frame(int opcode, byte[] payload, bool masked)
    {
        var f = new MemoryStream();
        f.WriteByte((byte)(0x80 | opcode));
        byte maskBit = masked ? (byte)0x80 : (byte)0;
        if (payload.Length < 126) f.WriteByte((byte)(maskBit | payload.Length));
        else if (payload.Length < 65536)
        {
            f.WriteByte((byte)(maskBit | 126));
            f.WriteByte((byte)(payload.Length >> 8));
            f.WriteByte((byte)payload.Length);
        }
        else
        {
            f.WriteByte((byte)(maskBit | 127));
            // The cast to long matters: an int shift counts modulo 32, so a shift by 32 would
            // repeat the low bytes.
            for (int i = 7; i >= 0; i--) f.WriteByte((byte)((long)payload.Length >> (8 * i)));
        }
        // Masking works on a copy, so the caller's payload stays as it was.
        var body = (byte[])payload.Clone();
        if (masked)
        {
            byte[] key = { 9, 8, 7, 6 };
            f.Write(key);
            for (int i = 0; i < body.Length; i++) body[i] ^= key[i % 4];
        }
        f.Write(body);
        return f.ToArray();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var s in _sockets) s.Dispose();
    }
}
