/*
 * Sends the TCP client's packets: SendMessageSync appends to the write buffer and starts a send if
 * none is in flight, and when a pending send ends, OnSendAsync sends what piled up meanwhile under
 * the same lock.
 */
using System.Net.Sockets;

namespace Network;

public partial class SocketClient
{
    /// <summary>Frames the packet into the sender's stream and starts sending; never blocks on the network.</summary>
    public void SendMessageSync(IPacket packet)
    {
        var socket = mSocket;
        var sync = mSync;
        if (socket == null || !socket.Connected || sync == null) return;
        try
        {
            lock (sync)
            {
                // Closed meanwhile (before the sender could hear of it): dropped.
                if (mSocket != socket) return;
                packet.Write(sync.WriteStream);
                sync.Send();
            }
        }
        catch (SocketException e)
        {
            Log.Exception(e);
            // Reported before Close, as only the first report counts and the woken receive loop
            // would give OperationAborted.
            OnOffline(e.ErrorCode);
            Close();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Close();
        }
    }

    void OnSendAsync(SocketAsyncEventArgs e)
    {
        var sync = mSync;
        if (e.SocketError == SocketError.Success && sync != null)
        {
            try
            {
                // A send can complete before SyncSend.Send has set isSend and swapped the buffers;
                // the lock makes this wait for both.
                lock (sync)
                {
                    // Cleared before Send, which would otherwise return at once and leave the
                    // accumulated packets waiting.
                    sync.isSend = false;
                    (e.UserToken as BitStream)?.Reset();
                    e.UserToken = null;
                    sync.Send();
                }
                return;
            }
            catch (SocketException ex)
            {
                Engine.EngineLog.Info("receive socket error " + ex.SocketErrorCode);
                OnOffline(ex.ErrorCode);
                Close();
                return;
            }
        }
        Engine.EngineLog.Info("receive socket error " + e.SocketError);
        OnOffline((int)e.SocketError);
        Close();
    }
}
