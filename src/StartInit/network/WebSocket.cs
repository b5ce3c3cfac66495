using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;

namespace Network;

/// <summary>
/// A thin adapter over the platform's WebSocket client: its own receive loop joins fragments into whole messages
/// and queues them, the open, error and close events only set flags, and sends go out one at a time from a queue.
/// Any thread may run the loops; the owner polls <see cref="Recv"/>, <see cref="isConnected"/> and <see cref="error"/>.
/// Certificates of wss addresses are checked by the platform as usual.
/// </summary>
public class WebSocket
{
    readonly Uri mUrl;
    ClientWebSocket m_Socket;
    readonly ConcurrentQueue<byte[]> m_Messages = new();
    volatile bool m_IsConnected;
    volatile string m_Error;
    // Set with m_Error when the connection failed (an error, a limit), not closed by the server.
    volatile bool _failed;
    long _queuedBytes;
    readonly ConcurrentQueue<byte[]> _sends = new();
    int _sending;
    readonly CancellationTokenSource _cts = new();
    // A refusal under way (set before its error): a close waits for it, so its close frame goes out whole.
    volatile TaskCompletionSource _refusing;

    /// <summary>Accepts only ws and wss addresses.</summary>
    /// <exception cref="ArgumentException">"Unsupported protocol: " and the scheme.</exception>
    public WebSocket(Uri url)
    {
        if (url.Scheme != "ws" && url.Scheme != "wss") throw new ArgumentException("Unsupported protocol: " + url.Scheme);
        mUrl = url;
    }

    public Uri url => mUrl;
    public bool isConnected => m_IsConnected;

    /// <summary>The error or close reason (empty for a close without one); none while all is well.</summary>
    public string error => m_Error;

    /// <summary>Whether <see cref="error"/> is a failure (refused, aborted, timed out, over a limit), not the server's close.</summary>
    public bool failed => _failed;

    /// <summary>Messages received and not yet taken.</summary>
    public int queued => m_Messages.Count;

    /// <summary>Starts connecting; the receive loop follows once the connection is open.</summary>
    public void BeginConnect()
    {
        m_Socket = new ClientWebSocket();
        _ = RunAsync(m_Socket, _cts.Token);
    }

    /// <summary>The same as a routine: yields once per frame until connected or failed.</summary>
    public System.Collections.IEnumerator Connect()
    {
        BeginConnect();
        while (!m_IsConnected && m_Error == null) yield return null;
    }

    async Task RunAsync(ClientWebSocket socket, CancellationToken token)
    {
        try
        {
            using (var connect = CancellationTokenSource.CreateLinkedTokenSource(token))
            {
                connect.CancelAfter(NetworkSettings.WebSocketConnectTimeout);
                try
                {
                    await socket.ConnectAsync(mUrl, connect.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!token.IsCancellationRequested)
                {
                    Fail("connect timed out after " + NetworkSettings.WebSocketConnectTimeout + " ms");
                    return;
                }
            }
            m_IsConnected = true;
            await ReceiveLoop(socket, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            m_Error ??= "closed";
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
    }

    void Fail(string reason)
    {
        if (m_Error != null) return;
        _failed = true;
        m_Error = reason;
    }

    // Refuses what the server sent with a close frame of that status (given two seconds), then drops the connection.
    async Task Refuse(ClientWebSocket socket, WebSocketCloseStatus status, string reason, CancellationToken token)
    {
        var refusing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _refusing = refusing;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
            timeout.CancelAfter(2000);
            try
            {
                await socket.CloseOutputAsync(status, "", timeout.Token).ConfigureAwait(false);
            }
            finally
            {
                // Only now: the owner's close that the error brings about must not send its close frame first.
                Fail(reason);
            }
            // Read on (dropping it) until the server answers the close, so the close frame is not lost to a reset.
            var sink = new byte[4096];
            while ((await socket.ReceiveAsync(new ArraySegment<byte>(sink), timeout.Token).ConfigureAwait(false)).MessageType != WebSocketMessageType.Close) { }
        }
        catch
        {
            // dropped anyway
        }
        socket.Abort();
        refusing.TrySetResult();
    }

    async Task ReceiveLoop(ClientWebSocket socket, CancellationToken token)
    {
        var chunk = new byte[8192];
        using var message = new MemoryStream();
        for (;;)
        {
            var r = await socket.ReceiveAsync(new ArraySegment<byte>(chunk), token).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                m_Error ??= socket.CloseStatusDescription ?? "";
                try
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", token).ConfigureAwait(false);
                }
                catch
                {
                    // the peer has gone already
                }
                return;
            }
            if (message.Length + r.Count > NetworkSettings.MaxFrameLength)
            {
                await Refuse(socket, WebSocketCloseStatus.MessageTooBig,
                    "message longer than " + NetworkSettings.MaxFrameLength + " bytes", token).ConfigureAwait(false);
                return;
            }
            message.Write(chunk, 0, r.Count);
            if (!r.EndOfMessage) continue;
            if (m_Messages.Count >= NetworkSettings.MaxQueuedMessages
                || Interlocked.Read(ref _queuedBytes) + message.Length > NetworkSettings.MaxQueuedBytes)
            {
                await Refuse(socket, WebSocketCloseStatus.PolicyViolation, "more than " + NetworkSettings.MaxQueuedMessages
                    + " messages or " + NetworkSettings.MaxQueuedBytes + " bytes waiting for delivery", token).ConfigureAwait(false);
                return;
            }
            Interlocked.Add(ref _queuedBytes, message.Length);
            m_Messages.Enqueue(message.ToArray());
            message.SetLength(0);
        }
    }

    /// <summary>Queues one binary message; messages go out in order, one send in flight.</summary>
    public void Send(byte[] bytes)
    {
        _sends.Enqueue(bytes);
        if (Interlocked.CompareExchange(ref _sending, 1, 0) == 0) _ = SendLoop();
    }

    public void SendString(string text) => Send(Encoding.UTF8.GetBytes(text));

    async Task SendLoop()
    {
        for (;;)
        {
            while (_sends.TryDequeue(out var bytes))
            {
                try
                {
                    await m_Socket.SendAsync(bytes, WebSocketMessageType.Binary, true, _cts.Token).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    Fail(e.Message);
                    _sends.Clear();
                }
            }
            Volatile.Write(ref _sending, 0);
            // A message queued after the drain and before the flag was cleared starts no loop of its own.
            if (_sends.IsEmpty || Interlocked.CompareExchange(ref _sending, 1, 0) != 0) return;
        }
    }

    /// <summary>The oldest received message, or none.</summary>
    public byte[] Recv()
    {
        if (!m_Messages.TryDequeue(out var m)) return null;
        Interlocked.Add(ref _queuedBytes, -m.Length);
        return m;
    }

    public string RecvString()
    {
        var m = Recv();
        return m == null ? null : Encoding.UTF8.GetString(m);
    }

    /// <summary>Closes the connection (a normal close handshake when open, given two seconds) and stops the loops.</summary>
    public void Close()
    {
        var socket = m_Socket;
        if (socket == null) return;
        m_Socket = null;
        m_IsConnected = false;
        _ = CloseAsync(socket);
    }

    async Task CloseAsync(ClientWebSocket socket)
    {
        var refusing = _refusing;
        if (refusing != null) await Task.WhenAny(refusing.Task, Task.Delay(3000)).ConfigureAwait(false);
        try
        {
            if (socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(2000);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
            }
        }
        catch
        {
            // closing anyway
        }
        _cts.Cancel();
        socket.Dispose();
    }
}
