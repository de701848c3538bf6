using System.Buffers.Binary;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Engine;

namespace Corvel.socket;

/// <summary>
/// The receive thread. Bytes come off the socket in large reads (one read takes many small frames); the
/// thread follows the frame headers through them and publishes the bytes under the packet lock together
/// with the number of payloads they complete and the time of the last header. The main thread cuts the
/// payload arrays out when it delivers them (<see cref="PayloadCutter"/>), so each payload is made on the
/// core that hands it to the scripts. The inbox and the frame under way belong to the object, not to a
/// loop, so a loop started after stopReceive goes on where the stopped one left off.
/// </summary>
public partial class SocketNative
{
    private const int WaitMilliseconds = 10;

    private readonly short headerLen = 2;

    // Receive state: touched only by the receive loop (one loop at a time; a loop starts after the one
    // before it has ended). The loop resets it when the stream epoch has moved on (a close) or when it
    // meets a socket other than the one the state was read from (a new connection). msgLen is the length
    // of the frame under way (0 while a header is awaited) and readNum the bytes of its payload seen so far.
    private int readNum;
    private short msgLen;
    private ReceiveInbox? _inbox;
    private int _stateEpoch = -1;
    private Socket? _stateSocket;

    // Bumped to tell the current loop to stop; each loop runs while its own token is current.
    private int _loopToken;
    private Thread? _lastLoop;

    /// <summary>Starts the receive thread unless one is recorded.</summary>
    public void startReceive()
    {
        if (thread != null)
            return;
        isReceive = true;
        var start = new LoopStart(this, Interlocked.Increment(ref _loopToken), _lastLoop);
        var t = new Thread(static s => ((LoopStart)s!).Run())
        {
            IsBackground = true,
            Name = "SocketNative receive",
        };
        thread = t;
        _lastLoop = t;
        t.Start(start);
    }

    /// <summary>Tells the loop to stop and forgets it; neither waits for it nor closes the socket.</summary>
    public void stopReceive()
    {
        isReceive = false;
        Interlocked.Increment(ref _loopToken);
        thread = null;
    }

    private sealed class LoopStart(SocketNative owner, int token, Thread? previous)
    {
        public void Run()
        {
            // The loop before this one may still be finishing its pass (one wait of at most 10 ms).
            previous?.Join();
            owner.receive(token);
        }
    }

    private bool IsCurrentLoop(int token) => isReceive && token == Volatile.Read(ref _loopToken);

    private void receive(int token)
    {
        while (IsCurrentLoop(token))
        {
            try
            {
                ReceivePass(token);
            }
            catch (Exception e)
            {
                // A loop told to stop fails when its socket is closed under it; that is not news.
                if (!IsCurrentLoop(token))
                    return;
                ConsoleLog.LogError(string.Format("监听收包错误ERROR：{0}", e.Message));
                Thread.Sleep(WaitMilliseconds); // a failure that repeats must not spin
            }
        }
    }

    // Called a few times per 64 KB, too rarely for tiered compilation to reach optimized code soon.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReceivePass(int token)
    {
        // Socket first, token second: a socket set by a later connect comes after the close that ended
        // this loop's token, so this loop then sees its token gone.
        var s = socket;
        if (token != Volatile.Read(ref _loopToken))
            return;
        int epoch = Volatile.Read(ref _streamEpoch);
        if (epoch != _stateEpoch)
            ResetReceiveState(epoch, s);
        else if (s != _stateSocket)
            StartNewConnection(epoch, s);
        if (s == null || !s.Connected)
        {
            Thread.Sleep(WaitMilliseconds);
            return;
        }
        if (ReferenceEquals(s, Volatile.Read(ref _brokenSocket)))
        {
            // A negative length was read: the framing is lost until handlerRecivePack closes the stream.
            Thread.Sleep(WaitMilliseconds);
            return;
        }

        var inbox = _inbox!;
        if (inbox.Published < inbox.End)
            ScanAndPublish(inbox, epoch, s);
        if (Volatile.Read(ref _pendingBytes) > Math.Max(0, receiveQueueLimit))
        {
            // The main thread is behind: leave the bytes in the socket until it has caught up.
            Thread.Sleep(WaitMilliseconds);
            return;
        }

        // Wait for bytes with poll rather than inside a blocking receive: the socket was connected
        // asynchronously, so a receive that has to wait is parked on the runtime's event thread and woken
        // through it, which is slow; and a loop told to stop notices it within the wait.
        if (!s.Poll(WaitMilliseconds * 1000, SelectMode.SelectRead))
            return;

        inbox.EnsureRoom();
        int got = s.Receive(inbox.Chunk, inbox.End, inbox.Chunk.Length - inbox.End, SocketFlags.None);
        if (got == 0)
        {
            // The server closed its side. Keep trying (the idle check or close ends this), without spinning.
            Thread.Sleep(WaitMilliseconds);
            return;
        }
        inbox.End += got;
        if (token != Volatile.Read(ref _loopToken))
            return; // told to stop during the read: the next loop on this stream publishes the bytes
        ScanAndPublish(inbox, epoch, s);
    }

    /// <summary>
    /// A connect without a close in between: what was read whole from the earlier socket stays queued; a
    /// frame it left unfinished is given up, and the reader starts over.
    /// </summary>
    private void StartNewConnection(int epoch, Socket? s)
    {
        var inbox = _inbox;
        if (inbox != null && _stateSocket != null)
        {
            if (inbox.Published < inbox.End)
                ScanAndPublish(inbox, epoch, _stateSocket);
            bool unfinished = msgLen != 0 || inbox.HasHeaderByte || ReferenceEquals(_stateSocket, Volatile.Read(ref _brokenSocket));
            if (unfinished)
                Publish(FrameSegment.StreamRestart, 0, epoch, sawHeader: false);
        }
        ResetReceiveState(epoch, s);
    }

    private void ResetReceiveState(int epoch, Socket? s)
    {
        _stateEpoch = epoch;
        _stateSocket = s;
        msgLen = 0;
        readNum = 0;
        if (_inbox == null)
            _inbox = new ReceiveInbox();
        else
            _inbox.Clear();
    }

    /// <summary>
    /// Follows the frames through the newly read bytes (headers and body lengths only; the main thread
    /// cuts the payloads out), then publishes the bytes with the number of payloads they complete.
    /// </summary>
    /// <remarks>
    /// The frame state is worked on in locals and stored once per pass: the main thread reads other fields
    /// of this object every frame, and a store per frame would bounce their cache line between the cores.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScanAndPublish(ReceiveInbox inbox, int epoch, Socket s)
    {
        var bytes = inbox.Chunk;
        int from = inbox.Published, end = inbox.End, at = from;
        int length = msgLen, received = readNum;
        int completed = 0;
        bool sawHeader = false;
        short badLength = 0;
        while (at < end)
        {
            if (length == 0)
            {
                short header;
                if (inbox.HasHeaderByte)
                {
                    header = (short)(inbox.HeaderByte | bytes[at] << 8);
                    inbox.HasHeaderByte = false;
                    at++;
                }
                else if (end - at >= headerLen)
                {
                    header = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at));
                    at += headerLen;
                }
                else
                {
                    inbox.HeaderByte = bytes[at];
                    inbox.HasHeaderByte = true;
                    at++;
                    break;
                }
                sawHeader = true;
                if (header < 0)
                {
                    badLength = header;
                    break;
                }
                // A zero-length frame leaves the length at 0: it is consumed and never delivered.
                length = header;
                received = 0;
                continue;
            }

            int take = Math.Min(length - received, end - at);
            at += take;
            received += take;
            if (received == length)
            {
                completed++;
                length = 0;
                received = 0;
            }
        }
        msgLen = (short)length;
        readNum = received;
        inbox.Published = end;

        if (end > from)
            Publish(new FrameSegment(bytes, from, end - from), completed, epoch, sawHeader);
        // Only once the payloads before it are queued, so that the main thread delivers them before it closes.
        if (badLength < 0)
            ReportBrokenStream(badLength, s);
    }

    private void Publish(FrameSegment segment, int completed, int epoch, bool sawHeader)
    {
        lock (locker)
        {
            if (epoch != _streamEpoch)
                return;
            if (sawHeader)
                receivePackTime = Now;
            receiveQueue.Enqueue(segment);
            _queuedCount += completed;
            Interlocked.Add(ref _pendingBytes, segment.Count);
        }
    }

    private void ReportBrokenStream(short length, Socket s)
    {
        ConsoleLog.LogError(string.Format("收到长度为负数的协议包头{0}，无法继续解析，断开连接{1}:{2}", length, ip, port));
        Volatile.Write(ref _brokenSocket, s);
    }
}
