using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Network;
using Network.Protocol;
using Perfolizer.Horology;

namespace Bench;

/// <summary>
/// Round trips of one 1 KiB packet over loopback to the demo game server, run as its own process, which echoes
/// bench packets untouched; every invocation makes <see cref="RoundTrips"/> of them, one after the other, on every
/// row. The anchor is a bare blocking socket sending the same frame and reading the echo on one thread of its own
/// (started beside the client's, so that both run at the same priority; the benchmark thread only starts and waits
/// for each invocation's round trips, as it does for the framework's).
/// <c>FrameworkClient</c> is the latency a game sees: <c>SendMessageSync</c> (framing, the double-buffered sender),
/// the server, then the echo cut from the received bytes and handed to the sink on the client's receive thread; the
/// sink sends the next packet, as a game's sink that answers at once would. <c>FrameworkClientWokenCaller</c> (for
/// information) sends from the benchmark thread and blocks it until the sink wakes it for each echo, a wait that no
/// game's frame makes: the difference is one wake-up of a sleeping thread per round trip. Allocated bytes are per
/// round trip, counted over the whole process.
/// </summary>
[MemoryDiagnoser]
[SteadyRows]
public class TcpRoundTripBench
{
    // This machine's round trips drift between about 17 and 90 us from one second to the next, for every path alike:
    // the rows run in this one process against one server and its connections, and each row takes many short
    // iterations, so that its mean spans the same drift as the anchor's instead of three lucky or unlucky ones.
    sealed class SteadyRowsAttribute : JobMutatorConfigBaseAttribute
    {
        public SteadyRowsAttribute()
            : base(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(6).WithIterationCount(40)
                .WithIterationTime(TimeInterval.FromMilliseconds(250)))
        {
        }
    }

    public const int RoundTrips = 1000;
    const short Module = 9;
    const short Cmd = 9;

    static Process _server;
    static string _address;
    static Socket _bare;
    static byte[] _frame;
    static byte[] _back;
    static SocketClient _client;
    static Sink _sink;
    static readonly SemaphoreSlim BareGo = new(0);
    static readonly ManualResetEventSlim BareDone = new();
    static int _bareSum;
    static Exception _bareError;

    sealed class Sink : SocketClientEvent
    {
        public readonly SemaphoreSlim Reply = new(0);
        public readonly ManualResetEventSlim Up = new();
        public readonly ManualResetEventSlim Done = new();
        public readonly Packet Packet = new(Module, Cmd) { obj = new byte[1020] };
        readonly Packet _read = new();
        public SocketClient Client;
        // Round trips left in a chain that the sink drives; 0 when the benchmark thread sends.
        public int Left;
        public long Sn;

        public bool OnConnected(ISocketClient socket)
        {
            Up.Set();
            return true;
        }

        public void OnConnectedError(ISocketClient socket, string message, int error) => Up.Set();

        public void OnOffline(ISocketClient socket, int error)
        {
            Done.Set();
            Reply.Release();
        }

        public void OnRecMessage(ISocketClient socket, BitStream stream)
        {
            _read.Read(stream);
            Sn = _read.sn;
            if (Left == 0)
            {
                Reply.Release();
                return;
            }
            if (--Left == 0)
            {
                Done.Set();
                return;
            }
            Packet.sn++;
            Client.SendMessageSync(Packet);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        if (_server == null) Start();
        // Every path warmed alike (the server's too), whichever row this process runs.
        for (int i = 0; i < 3; i++)
        {
            BareSocket();
            FrameworkClient();
            FrameworkClientWokenCaller();
        }
    }

    static void Start()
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
        _sink = new Sink();
        var s = new BitStream(2048);
        _sink.Packet.Write(s);
        _frame = s.GetBytes();
        _back = new byte[_frame.Length];
        Console.WriteLine($"// frame: {_frame.Length} bytes, {RoundTrips} round trips per invocation");

        _bare = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _bare.Connect(IPEndPoint.Parse(_address));
        new Thread(() =>
        {
            for (;;)
            {
                BareGo.Wait();
                try
                {
                    _bareSum = BareRoundTrips();
                }
                catch (Exception e)
                {
                    _bareError = e;
                }
                BareDone.Set();
            }
        }) { IsBackground = true, Name = "bare socket" }.Start();

        _client = (SocketClient)SocketFactory.Create(_address, _sink);
        _sink.Client = _client;
        _client.Connect();
        if (!_sink.Up.Wait(10_000) || !_client.isConnected) throw new InvalidOperationException("the client did not connect");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    static void Stop()
    {
        _client?.Close();
        _bare?.Dispose();
        if (_server is { HasExited: false })
        {
            _server.Kill(true);
            _server.WaitForExit(5000);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTrips)]
    public int BareSocket()
    {
        BareDone.Reset();
        BareGo.Release();
        if (!BareDone.Wait(60_000)) throw new TimeoutException("the echoes stopped");
        if (_bareError != null) throw new IOException("the bare socket failed", _bareError);
        return _bareSum;
    }

    static int BareRoundTrips()
    {
        int sum = 0;
        for (int r = 0; r < RoundTrips; r++)
        {
            _bare.Send(_frame);
            int got = 0;
            while (got < _back.Length)
            {
                int n = _bare.Receive(_back, got, _back.Length - got, SocketFlags.None);
                if (n <= 0) throw new IOException("the server closed");
                got += n;
            }
            sum += BinaryPrimitives.ReadInt32BigEndian(_back);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public long FrameworkClient()
    {
        _sink.Done.Reset();
        _sink.Left = RoundTrips;
        _sink.Packet.sn++;
        _client.SendMessageSync(_sink.Packet);
        if (!_sink.Done.Wait(60_000) || _sink.Left != 0) throw new TimeoutException("the echoes stopped");
        return _sink.Sn;
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public long FrameworkClientWokenCaller()
    {
        for (int r = 0; r < RoundTrips; r++)
        {
            _sink.Packet.sn++;
            _client.SendMessageSync(_sink.Packet);
            if (!_sink.Reply.Wait(10_000) || !_client.isConnected) throw new TimeoutException("no echo");
        }
        return _sink.Sn;
    }
}
