// The demo's game server: framed TCP on 127.0.0.1. A frame is a signed 16-bit little-endian payload length,
// then the payload. Every payload starts with a 16-bit message id (MessageId); the fields follow in the
// order below, encoded as the client's byte buffer reads them: byte, boolean (1 byte), short (16-bit),
// int (32-bit), number (64-bit integer), all little-endian; string = short UTF-8 byte count + the bytes.
// Positions (x, z on the ground) are shorts in hundredths of a world unit.
//
// Client to server:
//   1   Login        string name, int faults (GameFaults bits the server shows this client; 0 for none)
//   2   Chat         string text                          (after the login)
//   3   Stream       int count                            (after the login; asks for count StreamItem frames)
//   4   Move         short x, short z                     (after the login; the player's new position, kept by
//                                                          the server and relayed to the other players)
//
// Server to client:
//   101 LoginAnswer  boolean ok, int playerId, string message
//   102 WorldState   int tick, short count, count x (int playerId, string name, short x, short y)
//                    every player with its last position (y is the z on the ground), the patrol bot
//                    among them when it walks; sent after a login to everyone, to everyone when a player
//                    leaves (a player missing from it has left), and with every WorldStateEveryTicks-th tick
//   103 ChatLine     int fromPlayerId, string fromName, string text    (a chat line, sent to every player,
//                    the sender included, in the order the server received them)
//   104 Tick         int tick, number serverTimeMs (milliseconds since 1970)   (every TickInterval)
//   105 StreamItem   int playerId, int seq                (seq 0 .. count-1 of a Stream request, in order)
//   106 PlayerMoved  int playerId, string name, short x, short z   (another player's Move, sent to every
//                    player but the mover; the bot's steps, every BotStepInterval, to every player)
//
// The patrol bot (GameServerOptions.Bot; on from the command line unless --no-bot) is a player of the
// server's own, id PatrolBot.PlayerId, that walks a circle round the town centre.
//
// Faults (GameFaults), from the command line for every client or per login: split (every frame sent a
// byte at a time), zero (a zero-length frame before every frame), stall (after the login answer and the
// world state nothing for StallTime, past the client's idle limit), cut (after the login answer a header
// and half a payload, then the connection closes).

using System.Net;
using System.Net.Sockets;

namespace DevServer.Game;

public sealed class GameServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly object _lock = new();
    private readonly List<GameConnection> _connections = new();
    private readonly CancellationTokenSource _stop = new();
    private Task _accepting = Task.CompletedTask;
    private Task _ticking = Task.CompletedTask;
    private Task _patrolling = Task.CompletedTask;
    private readonly PatrolBot _bot = new();
    private int _connectionCount;
    private int _nextPlayerId;
    private int _tick;

    public GameServer(GameServerOptions options)
    {
        Options = options;
        _listener = new TcpListener(IPAddress.Loopback, options.Port);
    }

    public GameServerOptions Options { get; }

    /// <summary>The port the server listens on (the free one picked for port 0), once started.</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Tick => Volatile.Read(ref _tick);

    public void Start()
    {
        _listener.Start();
        _accepting = Task.Run(AcceptLoop);
        _ticking = Task.Run(TickLoop);
        if (Options.Bot)
            _patrolling = Task.Run(PatrolLoop);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (GameConnection c in Snapshot())
            c.Close();
        try
        {
            await Task.WhenAll(_accepting, _ticking, _patrolling);
        }
        catch (OperationCanceledException)
        {
        }
    }

    internal void Say(string line) => Options.Log?.Invoke("devserver: game " + line);

    internal void Forget(GameConnection connection)
    {
        bool wasPlayer;
        lock (_lock)
            wasPlayer = _connections.Remove(connection) && connection.LoggedIn;
        if (!wasPlayer)
            return;
        Say($"player {connection.PlayerId} {connection.Name} left");
        Broadcast(WorldState());
    }

    /// <summary>One payload from <paramref name="from"/>, on its read loop.</summary>
    internal void Handle(GameConnection from, byte[] payload)
    {
        var reader = new PayloadReader(payload);
        var id = (MessageId)reader.ReadShort();
        if (id == MessageId.Login)
        {
            Login(from, reader.ReadString(), reader.Remaining >= 4 ? (GameFaults)reader.ReadInt() : GameFaults.None);
            return;
        }
        if (!from.LoggedIn)
        {
            from.Send(LoginAnswer(false, 0, "log in first (message 1) before message " + (int)id));
            return;
        }
        switch (id)
        {
            case MessageId.Chat:
                Broadcast(new PayloadWriter(MessageId.ChatLine).WriteInt(from.PlayerId).WriteString(from.Name)
                    .WriteString(reader.ReadString()).ToArray());
                break;
            case MessageId.Move:
                short x = reader.ReadShort(), z = reader.ReadShort();
                byte[] moved;
                lock (_lock)
                {
                    from.X = x;
                    from.Z = z;
                    moved = PlayerMoved(from.PlayerId, from.Name, x, z);
                }
                Broadcast(moved, except: from);
                break;
            case MessageId.Stream:
                int count = reader.ReadInt();
                for (int seq = 0; seq < count; seq++)
                    from.Send(new PayloadWriter(MessageId.StreamItem).WriteInt(from.PlayerId).WriteInt(seq).ToArray());
                break;
            default:
                Say($"connection {from.Number}: unknown message {(int)id} ignored");
                break;
        }
    }

    private void Login(GameConnection connection, string name, GameFaults asked)
    {
        if (connection.LoggedIn)
        {
            connection.Send(LoginAnswer(false, connection.PlayerId, "already logged in as " + connection.Name));
            return;
        }
        if (name.Length == 0)
        {
            connection.Send(LoginAnswer(false, 0, "a login needs a name"));
            return;
        }
        connection.Faults = asked | Options.Faults;
        connection.Name = name;
        connection.PlayerId = Interlocked.Increment(ref _nextPlayerId);
        Say($"player {connection.PlayerId} {name} logged in on connection {connection.Number}" +
            (connection.Faults == GameFaults.None ? "" : " with faults " + connection.Faults));
        connection.Send(LoginAnswer(true, connection.PlayerId, "欢迎 welcome " + name));
        if ((connection.Faults & GameFaults.CloseMidFrame) != 0)
        {
            connection.CloseMidFrame();
            return;
        }
        Broadcast(WorldState());
        if ((connection.Faults & GameFaults.Stall) != 0)
            connection.Stall();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            var connection = new GameConnection(socket, this, Interlocked.Increment(ref _connectionCount));
            lock (_lock)
                _connections.Add(connection);
            Say($"connection {connection.Number} from {socket.RemoteEndPoint}");
            _ = connection.Run();
        }
    }

    private async Task TickLoop()
    {
        using var timer = new PeriodicTimer(Options.TickInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                int tick = Interlocked.Increment(ref _tick);
                Broadcast(new PayloadWriter(MessageId.Tick).WriteInt(tick)
                    .WriteNumber(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()).ToArray());
                if (Options.WorldStateEveryTicks > 0 && tick % Options.WorldStateEveryTicks == 0)
                    Broadcast(WorldState());
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task PatrolLoop()
    {
        using var timer = new PeriodicTimer(Options.BotStepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                byte[] moved;
                lock (_lock)
                {
                    _bot.Step(Options.BotStepInterval.TotalSeconds);
                    moved = PlayerMoved(PatrolBot.PlayerId, PatrolBot.Name, _bot.X, _bot.Z);
                }
                Broadcast(moved);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Broadcast(byte[] payload, GameConnection? except = null)
    {
        // Under the lock, so that two broadcasts reach every player in the same order.
        lock (_lock)
        {
            foreach (GameConnection c in _connections)
            {
                if (c.LoggedIn && c != except)
                    c.Send(payload);
            }
        }
    }

    private byte[] WorldState()
    {
        int tick = Tick;
        lock (_lock)
        {
            GameConnection[] players = _connections.Where(c => c.LoggedIn).OrderBy(c => c.PlayerId).ToArray();
            var w = new PayloadWriter(MessageId.WorldState).WriteInt(tick)
                .WriteShort((short)(players.Length + (Options.Bot ? 1 : 0)));
            foreach (GameConnection p in players)
                w.WriteInt(p.PlayerId).WriteString(p.Name).WriteShort(p.X).WriteShort(p.Z);
            if (Options.Bot)
                w.WriteInt(PatrolBot.PlayerId).WriteString(PatrolBot.Name).WriteShort(_bot.X).WriteShort(_bot.Z);
            return w.ToArray();
        }
    }

    private static byte[] PlayerMoved(int playerId, string name, short x, short z) =>
        new PayloadWriter(MessageId.PlayerMoved).WriteInt(playerId).WriteString(name).WriteShort(x).WriteShort(z).ToArray();

    private static byte[] LoginAnswer(bool ok, int playerId, string message) =>
        new PayloadWriter(MessageId.LoginAnswer).WriteBoolean(ok).WriteInt(playerId).WriteString(message).ToArray();

    private GameConnection[] Snapshot()
    {
        lock (_lock)
            return _connections.ToArray();
    }
}
