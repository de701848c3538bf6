/*
 * Drives a SocketNative from a test and records what arrives. The constructor hooks up the
 * handlers; a test then calls Connect, usually WaitForLogin, and sends messages. PumpAllUntil
 * keeps calling handlerRecivePack on the clients until the caller's condition holds, while
 * OnPayload decodes each message into the public lists and fields. Tests therefore wait on those
 * members and assert on them afterwards.
 */
using System.Diagnostics;
using Corvel.socket;

namespace Kestrine.Tests.GameServer;

/// <summary>
/// A game client as the demo's scripts are one: a <see cref="SocketNative"/> whose payloads are built and
/// read with <see cref="ByteArray"/>, in the dev server's message layout.
/// </summary>
internal sealed class GameClientProbe : IDisposable
{
    /// <summary>
    /// Each payload starts with one of these ids as a short. The client sends 1 to 4, and the ids
    /// from 101 on are the ones OnPayload decodes.
    /// </summary>
    public const short Login = 1, Chat = 2, Stream = 3, Move = 4;
    public const short LoginAnswer = 101, WorldState = 102, ChatLine = 103, Tick = 104, StreamItem = 105, PlayerMoved = 106;

    public readonly SocketNative Socket = new() { maxBachNum = 10_000 };
    public readonly List<int> Statuses = [];
    public readonly List<int> StreamSeqs = [];
    public readonly List<int> StreamOwners = [];
    public readonly List<(int From, string Text)> ChatLines = [];
    public readonly List<int> Ticks = [];
    public readonly List<int> WorldPlayerCounts = [];
    public readonly List<List<(int Id, string Name, short X, short Z)>> WorldStates = [];
    public readonly List<(int Id, string Name, short X, short Z)> Moves = [];
    /// <summary>
    /// Zero means not logged in; only an accepted login answer sets it, and WaitForLogin depends on
    /// that.
    /// </summary>
    public int PlayerId;
    public string LoginMessage = "";

    public GameClientProbe()
    {
        // The handlers are set before any connect, so the first status is recorded too.
        Socket.SetStatusHandler(Statuses.Add);
        Socket.SetPacketHandler(OnPayload);
    }

    /// <summary>
    /// Waits for status 1 before it sends the login, and returns without waiting for the answer.
    /// The faults travel as an int in the login message, with 0 asking for none.
    /// </summary>
    public void Connect(int port, string name, int faults = 0)
    {
        Socket.connect("127.0.0.1", port);
        PumpUntil(() => Statuses.Contains(1), "status 1 after connect");
        Send(Login, b => { b.writeString(name); b.writeInt(faults); });
    }

    public void WaitForLogin() => PumpUntil(() => PlayerId != 0, "the login answer");

    /// <summary>
    /// Writes the id first and lets the callback append the fields, which must follow the order the
    /// receiver reads them in.
    /// </summary>
    public void Send(short id, Action<ByteArray> fields)
    {
        var b = new ByteArray();
        b.writeShort(id);
        fields(b);
        Socket.send(b.getSendBytes());
    }

    public void SendChat(string text) => Send(Chat, b => b.writeString(text));

    public void SendMove(short x, short z) => Send(Move, b => { b.writeShort(x); b.writeShort(z); });

    public void PumpUntil(Func<bool> done, string what, int timeoutMs = 10_000) =>
        PumpAllUntil([this], done, what, timeoutMs);

    /// <summary>
    /// Tests the condition before the clock, so a condition that already holds returns without
    /// pumping. Each turn runs eachTurn first and then pumps every client once, so clients make
    /// progress together; running over the limit throws with the description in the message.
    /// </summary>
    public static void PumpAllUntil(IReadOnlyList<GameClientProbe> clients, Func<bool> done, string what, int timeoutMs, Action? eachTurn = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"gave up waiting for {what} after {timeoutMs} ms");
            eachTurn?.Invoke();
            foreach (var c in clients)
                c.Socket.handlerRecivePack();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Fields carry no names, so they are read strictly in message order, and unused ones are still
    /// read to move the position on.
    /// </summary>
    private void OnPayload(byte[] payload)
    {
        var b = new ByteArray();
        b.loadBytes(payload, 0);
        switch (b.readShort())
        {
            case LoginAnswer:
                bool ok = b.readBoolean();
                int id = b.readInt();
                LoginMessage = b.readString();
                // A refusal stores its message but leaves PlayerId at 0, so wait on LoginMessage
                // when a refusal is expected.
                if (ok)
                    PlayerId = id;
                break;
            case WorldState:
                b.readInt();
                int count = b.readShort();
                WorldPlayerCounts.Add(count);
                var players = new List<(int, string, short, short)>();
                // C# evaluates tuple elements from left to right, so the order written here is the
                // order of the reads.
                for (int i = 0; i < count; i++)
                    players.Add((b.readInt(), b.readString(), b.readShort(), b.readShort()));
                WorldStates.Add(players);
                break;
            case PlayerMoved:
                Moves.Add((b.readInt(), b.readString(), b.readShort(), b.readShort()));
                break;
            case ChatLine:
                int from = b.readInt();
                b.readString();
                ChatLines.Add((from, b.readString()));
                break;
            case Tick:
                Ticks.Add(b.readInt());
                Assert.True(b.readNumber() > 1.7e12);
                break;
            case StreamItem:
                StreamOwners.Add(b.readInt());
                StreamSeqs.Add(b.readInt());
                break;
            default:
                throw new InvalidDataException("unknown message in " + Convert.ToHexString(payload));
        }
        // The payload must be used up exactly; leftover bytes mean that the reads above and the
        // message layout disagree.
        Assert.Equal(payload.Length, (long)b.getPosition());
    }

    public void Dispose()
    {
        Socket.clearListeners();
        Socket.close();
    }
}
