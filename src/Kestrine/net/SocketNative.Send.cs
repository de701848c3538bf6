using System.Buffers;
using System.Buffers.Binary;
using System.Net.Sockets;
using Engine;

namespace Corvel.socket;

/// <summary>
/// Sending: each payload becomes one frame buffer handed whole to an asynchronous send. The socket
/// queues its sends in call order and finishes each before the next, so frames never interleave. Frame
/// buffers and send arguments are pooled and go back to the pool when the send completes.
/// </summary>
public partial class SocketNative
{
    private readonly EventHandler<SocketAsyncEventArgs> asyncCallback;
    private readonly Stack<SocketAsyncEventArgs> _idleSends = new();

    /// <summary>Frames <paramref name="data"/> and sends it without waiting; nothing happens while unconnected.</summary>
    public void send(byte[]? data)
    {
        var s = socket;
        if (s == null || !s.Connected)
            return;
        if (data == null || data.Length == 0)
        {
            ConsoleLog.LogWarning("发送数据包为空");
            return;
        }
        if (data.Length > MaxPayloadLength)
        {
            ConsoleLog.LogError(string.Format(
                "发送数据包长度{0}字节超过帧头能表示的{1}字节，未发送", data.Length, MaxPayloadLength));
            return;
        }

        var args = RentSend(headerLen + data.Length);
        var frame = args.Buffer!;
        BinaryPrimitives.WriteInt16LittleEndian(frame, (short)data.Length);
        data.CopyTo(frame, headerLen);
        try
        {
            if (!s.SendAsync(args))
                onSendCallBack(s, args);
        }
        catch (Exception)
        {
            // A send on a socket that just failed; send failures are not reported.
            onSendCallBack(s, args);
        }
    }

    /// <summary>Send completion: the result is not examined; the frame buffer goes back to the pool.</summary>
    private void onSendCallBack(object? sender, SocketAsyncEventArgs args)
    {
        var frame = args.Buffer;
        args.SetBuffer(null, 0, 0);
        if (frame != null)
            ArrayPool<byte>.Shared.Return(frame);
        lock (_idleSends)
            _idleSends.Push(args);
    }

    private SocketAsyncEventArgs RentSend(int frameLength)
    {
        SocketAsyncEventArgs? args;
        lock (_idleSends)
            _idleSends.TryPop(out args);
        if (args == null)
        {
            args = new SocketAsyncEventArgs();
            args.Completed += asyncCallback;
        }
        args.SetBuffer(ArrayPool<byte>.Shared.Rent(frameLength), 0, frameLength);
        return args;
    }
}
