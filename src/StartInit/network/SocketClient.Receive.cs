using System.Net.Sockets;

namespace Network;

public partial class SocketClient
{
    /// <summary>Starts receiving into the 8 KiB buffer; completions that arrive at once are handled in a loop.</summary>
    public void StartReceiving(SocketAsyncEventArgs e)
    {
        if (mSocket == null)
        {
            Log.Error("SocketClient StartReceiving s == null");
            return;
        }
        if (e == null)
        {
            e = _receiveArgs;
            if (e == null)
            {
                e = _receiveArgs = new SocketAsyncEventArgs();
                e.Completed += static (s, args) => ((SocketClient)args.UserToken).OnReceiveAsync(args);
                e.UserToken = this;
                e.SetBuffer(mTemp, 0, mTemp.Length);
            }
        }
        ReceiveLoop(e);
    }

    void ReceiveLoop(SocketAsyncEventArgs e)
    {
        for (;;)
        {
            var socket = mSocket;
            if (socket == null)
            {
                ClosedHere();
                return;
            }
            try
            {
                if (socket.ReceiveAsync(e)) return;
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
            if (!Received(e)) return;
        }
    }

    void OnReceiveAsync(SocketAsyncEventArgs e)
    {
        if (Received(e)) ReceiveLoop(e);
    }

    // Handles one completed receive; true when the next receive should start.
    bool Received(SocketAsyncEventArgs e)
    {
        if (mSocket == null)
        {
            // Closed here; the byte count would be that of the last receive.
            ClosedHere();
            return false;
        }
        if (e.BytesTransferred > 0 && e.SocketError == SocketError.Success)
        {
            try
            {
                OnReceive(e.Offset, e.BytesTransferred);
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
        Lost(e.SocketError, e.BytesTransferred);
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
