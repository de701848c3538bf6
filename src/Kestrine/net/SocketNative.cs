// net: the byte buffer and the framed socket client. Uses the engine console log and the binding's function
// handles, nothing else of the host.

using System.Net;
using System.Net.Sockets;
using Engine;

namespace Corvel.socket;

/// <summary>
/// The connection to the game server: one TCP stream of frames, each a signed 16-bit little-endian payload
/// length and the payload. A receive thread queues what arrives; the scripts' per-frame call of
/// <see cref="handlerRecivePack"/> reports a completed connect, closes an idle connection and hands the
/// queued payloads to the packet callback, so every callback runs on the main thread.
/// </summary>
/// <remarks>
/// The object can be connected again after a close, and <c>connect</c> replaces an unconnected socket
/// without closing it. Two counters keep earlier work away from a later connection: the connect
/// generation (a completion of an older attempt is ignored) and the stream epoch (a payload or header of
/// a closed stream is never published). A loop that was told to stop finishes the pass it is in and ends;
/// a loop started after it first waits for it to end, so at most one loop reads the socket. The frame
/// reader starts over when the loop first meets a new socket; payloads already queued stay queued.
/// While more than <see cref="receiveQueueLimit"/> received bytes wait for the main thread, the loop
/// stops reading, so that TCP holds the server back instead of the queue growing without end.
/// </remarks>
public partial class SocketNative
{
    private const int MaxPayloadLength = short.MaxValue;
    private const int SocketBufferSize = 64000;
    public const int DefaultReceiveQueueLimit = 16 * 1024 * 1024;

    /// <summary>The packet lock, one for the whole class; guards every receive queue.</summary>
    private static readonly object locker = new();

    private volatile Socket? socket;
    private Thread? thread;
    private volatile bool isReceive;
    private volatile bool isSuccessCallBack;
    private int _receivePackTime;
    // Received bytes not yet taken by the main thread, and how many payloads they complete (both under
    // the packet lock; the count is also read without it to skip empty calls).
    private readonly Queue<FrameSegment> receiveQueue = new();
    private int _queuedCount;
    // Received bytes published and not yet cut into delivered payloads (added by the receive thread,
    // taken off by the main thread).
    private long _pendingBytes;
    private readonly PayloadCutter _cutter = new();
    private Action<int>? netStatusListener;
    private Action<byte[]>? recivePackListener;

    // Guards isSuccessCallBack against a completion that races with close or a new connect.
    private readonly object _connectLock = new();
    private int _connectGeneration;

    // Identifies the byte stream that the receive state belongs to: bumped under the packet lock by close.
    // Written under the lock, read anywhere.
    private int _streamEpoch;
    // The socket whose stream lost its framing (a negative length); set after the payloads before it
    // were published.
    private Socket? _brokenSocket;

    /// <summary>The system tick counter in milliseconds (wraps); tests replace it.</summary>
    internal Func<int> tickSource = static () => Environment.TickCount;

    public SocketNative()
    {
        asyncCallback = onSendCallBack;
    }

    /// <summary>Last sign of life of the connection, in system ticks.</summary>
    public int receivePackTime
    {
        get => Volatile.Read(ref _receivePackTime);
        set => Volatile.Write(ref _receivePackTime, value);
    }

    /// <summary>Host of the last connect: a host name or an address literal.</summary>
    public string? ip { get; set; }

    public int port { get; set; }

    /// <summary>Choose the address family by resolving <see cref="ip"/>; IPv4 otherwise.</summary>
    public bool isUseDns { get; set; }

    /// <summary>Most payloads delivered by one <see cref="handlerRecivePack"/> call.</summary>
    public int maxBachNum { get; set; } = 30;

    /// <summary>Idle limit in milliseconds: a connection without a frame for longer is closed.</summary>
    public int closeTimeOut { get; set; } = 60000;

    public bool isConnect => socket is { Connected: true };

    /// <summary>
    /// Most received bytes held for the main thread before the receive thread stops reading; reading
    /// resumes once the scripts' deliveries have brought the amount back under it. Nothing is dropped.
    /// </summary>
    public int receiveQueueLimit { get; set; } = DefaultReceiveQueueLimit;

    private int Now => tickSource();

    /// <summary>Starts an asynchronous connect and returns at once; does nothing while connected.</summary>
    public void connect(string? ip, int port)
    {
        if (isConnect)
            return;
        try
        {
            isSuccessCallBack = false;
            receivePackTime = Now;
            this.ip = ip;
            this.port = port;
            ArgumentNullException.ThrowIfNull(ip);

            var family = isUseDns ? ResolveFamily(ip) : AddressFamily.InterNetwork;
            var s = new Socket(family, SocketType.Stream, ProtocolType.Tcp)
            {
                NoDelay = true,
                SendBufferSize = SocketBufferSize,
                ReceiveBufferSize = SocketBufferSize,
            };
            int generation;
            lock (_connectLock)
            {
                generation = ++_connectGeneration;
                isSuccessCallBack = false;
            }
            socket = s;
            var attempt = new ConnectAttempt(this, s, generation, ip, port);
            s.ConnectAsync(ip, port).ContinueWith(static (task, state) => ((ConnectAttempt)state!).Complete(task),
                attempt, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            ConsoleLog.LogError(e.Message);
        }
    }

    private static AddressFamily ResolveFamily(string host)
    {
        var addresses = Dns.GetHostAddresses(host);
        if (addresses.Length == 0)
            throw new SocketException((int)SocketError.HostNotFound);
        return addresses[0].AddressFamily;
    }

    /// <summary>
    /// The per-frame step: reports a completed connect (status 1) and starts the receive thread, closes an
    /// idle or broken connection, then delivers at most <see cref="maxBachNum"/> queued payloads, oldest first.
    /// </summary>
    public void handlerRecivePack()
    {
        if (isSuccessCallBack && TakeConnectCompletion())
        {
            receivePackTime = Now;
            callBackSocketStatus((int)SocketStatus.Success);
            startReceive();
        }

        var s = socket;
        if (s != null && s.Connected)
        {
            if (ReferenceEquals(Volatile.Read(ref _brokenSocket), s))
            {
                // The payloads that arrived whole before the bad length still go out, then the connection ends.
                int epoch = Volatile.Read(ref _streamEpoch);
                DeliverQueuedPayloads();
                if (Volatile.Read(ref _queuedCount) == 0 && Volatile.Read(ref _streamEpoch) == epoch)
                    close();
                return;
            }
            checkIsConnect();
        }

        DeliverQueuedPayloads();
    }

    private bool TakeConnectCompletion()
    {
        lock (_connectLock)
        {
            if (!isSuccessCallBack)
                return false;
            isSuccessCallBack = false;
            return true;
        }
    }

    /// <summary>
    /// Delivers the oldest payloads, one per turn. The turns' payloads are taken from the queue in one step
    /// under the packet lock (one hand-over between the threads per call, not one per payload); a close from
    /// inside a callback empties the queue, and the turns after it find nothing, as they would have in the
    /// queue itself.
    /// </summary>
    private void DeliverQueuedPayloads()
    {
        // Most calls find the queue empty; they need not take the lock that the receive thread publishes under.
        if (maxBachNum <= 0 || Volatile.Read(ref _queuedCount) == 0)
            return;
        int turns;
        int epoch;
        lock (locker)
        {
            turns = Math.Min(_queuedCount, maxBachNum);
            _queuedCount -= turns;
            while (receiveQueue.TryDequeue(out var segment))
                _cutter.Add(segment);
            epoch = _streamEpoch;
        }

        for (int i = 0; i < turns; i++)
        {
            try
            {
                if (Volatile.Read(ref _streamEpoch) != epoch)
                    throw new InvalidOperationException("the receive queue is empty: the connection was closed during delivery");
                var payload = _cutter.NextPayload();
                recivePackListener?.Invoke(payload);
            }
            catch (Exception e)
            {
                ConsoleLog.LogError(string.Format("协议包回调出错{0}", e.Message));
            }
        }
        // One hand-back per call; a close during the turns has already set the count to nothing.
        Interlocked.Add(ref _pendingBytes, -_cutter.TakeConsumedBytes());
    }

    /// <summary>Closes the connection when no frame arrived for more than <see cref="closeTimeOut"/> ms.</summary>
    private void checkIsConnect()
    {
        if (unchecked(Now - receivePackTime) > closeTimeOut)
        {
            ConsoleLog.Log(string.Format("{0}秒内没有收到任何协议，断开连接", closeTimeOut / 1000));
            close();
        }
    }

    /// <summary>Drops undelivered payloads, stops the receive loop, closes the socket and reports status 4.</summary>
    public void close()
    {
        lock (locker)
        {
            receiveQueue.Clear();
            _queuedCount = 0;
            _streamEpoch++;
            Interlocked.Exchange(ref _pendingBytes, 0);
        }
        _cutter.Clear();
        isReceive = false;
        Interlocked.Increment(ref _loopToken);
        thread = null;
        lock (_connectLock)
        {
            isSuccessCallBack = false;
            _connectGeneration++;
        }
        receivePackTime = unchecked(Now + closeTimeOut);
        CloseSocket(socket);
        callBackSocketStatus((int)SocketStatus.Closed);
    }

    /// <summary>Ends the connection with a FIN (which also wakes a receive blocked on it), then releases it.</summary>
    private static void CloseSocket(Socket? s)
    {
        if (s == null)
            return;
        try
        {
            if (s.Connected)
                s.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // Already reset by the other side.
        }
        catch (ObjectDisposedException)
        {
        }
        s.Close();
    }

    private void callBackSocketStatus(int status)
    {
        var listener = netStatusListener;
        if (listener == null)
            return;
        try
        {
            listener(status);
        }
        catch (Exception e)
        {
            ConsoleLog.LogError(string.Format("连接状态回调ERROR:{0}", e.Message));
        }
    }

    /// <summary>Received bytes waiting for the main thread.</summary>
    internal long PendingBytes => Volatile.Read(ref _pendingBytes);

    /// <summary>Number of payloads waiting for delivery.</summary>
    internal int QueuedPayloadCount
    {
        get
        {
            lock (locker)
                return _queuedCount;
        }
    }

    /// <summary>One connect attempt; its completion only raises the flag, and only for the current attempt.</summary>
    private sealed class ConnectAttempt(SocketNative owner, Socket socket, int generation, string host, int port)
    {
        public void Complete(Task connect)
        {
            lock (owner._connectLock)
            {
                if (generation != owner._connectGeneration)
                {
                    // Superseded by a later connect or a close: nobody owns this socket any more.
                    socket.Dispose();
                    return;
                }
                if (connect.IsCompletedSuccessfully)
                {
                    owner.isSuccessCallBack = true;
                    return;
                }
            }
            // A failed attempt never connects; its descriptor goes now, not when the collector finds it.
            socket.Dispose();
            var reason = connect.Exception?.InnerException?.Message ?? "cancelled";
            ConsoleLog.LogWarning(string.Format("连接{0}:{1}失败：{2}", host, port, reason));
        }
    }
}
