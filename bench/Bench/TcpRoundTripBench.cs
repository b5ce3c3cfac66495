using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Network;
using Network.Protocol;

namespace Bench;

/// <summary>
/// Round trips of one 1 KiB packet over loopback to the demo game server, run as its own process, which echoes
/// bench packets untouched. The framework's TCP client (framing, double-buffered sender, frame reassembly, the
/// sink on the client's receive thread, which wakes this thread) against a bare blocking socket sending the same
/// frame and reading it back. Allocated bytes are per round trip, counted over the whole process.
/// </summary>
[MemoryDiagnoser]
public class TcpRoundTripBench
{
    const short Module = 9;
    const short Cmd = 9;

    Process _server;
    string _address;
    Socket _bare;
    byte[] _frame;
    byte[] _back;
    SocketClient _client;
    Sink _sink;
    Packet _packet;

    sealed class Sink : SocketClientEvent
    {
        public readonly SemaphoreSlim Reply = new(0);
        public readonly ManualResetEventSlim Up = new();
        readonly Packet _read = new();
        public long Sn;

        public bool OnConnected(ISocketClient socket)
        {
            Up.Set();
            return true;
        }

        public void OnConnectedError(ISocketClient socket, string message, int error) => Up.Set();

        public void OnOffline(ISocketClient socket, int error) { }

        public void OnRecMessage(ISocketClient socket, BitStream stream)
        {
            _read.Read(stream);
            Sn = _read.sn;
            Reply.Release();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(FileServerProcess.FindDll("GameServer"));
        foreach (var a in new[] { "--port", "0", "--ws-port", "0" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        string line;
        while ((line = _server.StandardOutput.ReadLine()) != null && !line.StartsWith("game server on")) { }
        var m = Regex.Match(line ?? "", @"on (\S+):(\d+) \(TCP\)");
        if (!m.Success) throw new InvalidOperationException("the game server did not start");
        _address = m.Groups[1].Value + ":" + m.Groups[2].Value;
        _ = _server.StandardOutput.ReadToEndAsync();

        qon.IL.Help.Init();
        Kp.NetProto.Help.Init();
        _packet = new Packet(Module, Cmd) { obj = new byte[1020] };
        var s = new BitStream(2048);
        _packet.Write(s);
        _frame = s.GetBytes();
        _back = new byte[_frame.Length];
        Console.WriteLine($"// frame: {_frame.Length} bytes");

        _bare = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _bare.Connect(IPEndPoint.Parse(_address));

        _sink = new Sink();
        _client = (SocketClient)SocketFactory.Create(_address, _sink);
        _client.Connect();
        if (!_sink.Up.Wait(10_000) || !_client.isConnected) throw new InvalidOperationException("the client did not connect");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client?.Close();
        _bare?.Dispose();
        if (_server is { HasExited: false })
        {
            _server.Kill(true);
            _server.WaitForExit(5000);
        }
    }

    [Benchmark(Baseline = true)]
    public int BareSocket()
    {
        _bare.Send(_frame);
        int got = 0;
        while (got < _back.Length) got += _bare.Receive(_back, got, _back.Length - got, SocketFlags.None);
        return BinaryPrimitives.ReadInt32BigEndian(_back);
    }

    [Benchmark]
    public long FrameworkClient()
    {
        _packet.sn++;
        _client.SendMessageSync(_packet);
        if (!_sink.Reply.Wait(10_000)) throw new TimeoutException("no echo");
        return _sink.Sn;
    }
}
