using System.Net.Sockets;

namespace Network;

public partial class SocketClient
{
    /// <summary>
    /// Starts receiving into the 8 KiB buffer on the client's own receive thread, which waits for bytes in the
    /// kernel and hands frames to the sink itself: no hop through the platform's completion and pool threads lies
    /// between the bytes' arrival and the sink (TcpRoundTripBench). The operation argument is not used.
    /// </summary>
    public void StartReceiving(SocketAsyncEventArgs e)
    {
        var socket = mSocket;
        if (socket == null)
        {
            Log.Error("SocketClient StartReceiving s == null");
            return;
        }
        var thread = new Thread(static o => ((SocketClient)((object[])o)[0]).ReceiveLoop((Socket)((object[])o)[1]))
        {
            IsBackground = true,
            Name = "SocketClient " + _address + ":" + _port,
        };
        thread.Start(new object[] { this, socket });
    }

    void ReceiveLoop(Socket socket)
    {
        for (;;)
        {
            if (mSocket != socket)
            {
                ClosedHere();
                return;
            }
            int n;
            SocketError error;
            try
            {
                // Poll waits in the kernel (a close here shuts the socket down, which wakes it; the timeout lets
                // the loop see a close that could not); the receive then takes what is there without waiting.
                if (!socket.Poll(1_000_000, SelectMode.SelectRead)) continue;
                n = socket.Receive(mTemp, 0, mTemp.Length, SocketFlags.None, out error);
            }
            catch (ObjectDisposedException)
            {
                ClosedHere();
                return;
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
                Lost(SocketError.SocketError, 0);
                return;
            }
            if (error == SocketError.WouldBlock) continue;
            if (!Received(n, error)) return;
        }
    }

    // Handles one completed receive; true when the next receive should start.
    bool Received(int count, SocketError error)
    {
        if (mSocket == null)
        {
            // Closed here; the byte count would be that of the last receive.
            ClosedHere();
            return false;
        }
        if (count > 0 && error == SocketError.Success)
        {
            try
            {
                OnReceive(0, count);
            }
            catch (Exception ex)
            {
                Log.Error("ip:{0}:{1}", _address, _port);
                Log.Exception(ex);
                Close();
                OnOffline(ex is InvalidDataException ? (int)SocketError.MessageSize : (int)SocketError.SocketError);
                return false;
            }
            return mSocket != null || LostAfterClose();
        }
        Lost(error, count);
        return false;
    }

    bool LostAfterClose()
    {
        ClosedHere();
        return false;
    }

    // The connection has ended: by the peer's close (no bytes, no error), which is normal, or by a socket error,
    // which is written to the console.
    void Lost(SocketError error, int bytes)
    {
        if (error != SocketError.Success)
            Engine.EngineLog.Info("find socket error and reconnect " + error + "- byte: " + bytes);
        OnOffline((int)error);
        Close();
    }

    // The client was closed here: not an error of the connection.
    void ClosedHere()
    {
        OnOffline((int)SocketError.OperationAborted);
        Close();
    }

    /// <summary>Appends received bytes and hands every whole frame to the sink.</summary>
    /// <exception cref="InvalidDataException">A frame length below 0 or above the limit.</exception>
    void OnReceive(int offset, int length)
    {
        var stream = mRecevieStream;
        stream.Write(mTemp, offset, length);
        while (stream.ReadSize >= 5)
        {
            int start = stream.ReadPos;
            int frame = Converter.GetBigEndian(stream.ReadInt32());
            if (frame < 0 || frame > NetworkSettings.MaxFrameLength)
                throw new InvalidDataException("frame length " + frame + " outside 0.." + NetworkSettings.MaxFrameLength);
            if (stream.ReadSize < frame)
            {
                stream.ReadPos = start;
                break;
            }
            int end = stream.ReadPos + frame;
            int realWrite = stream.WritePos;
            stream.WritePos = end;
            try
            {
                _dispatcher.OnRecMessage(this, stream);
            }
            catch (Exception ex)
            {
                Log.Error("ip:{0}:{1}", _address, _port);
                Log.Exception(ex);
            }
            stream.ReadPos = end;
            stream.WritePos = realWrite;
        }
        if (stream.ReadPos >= 512) stream.Move(stream.ReadPos);
    }
}
