/*
 * Each server test runs its own DevGameServer and connects GameClientProbe clients to its port,
 * then checks what one client is told about another. Start builds and starts the server, and
 * TwoPlayers logs two probes in one after the other. A test sends through one probe, pumps until
 * the expected messages are in the probes' lists, and only then asserts on them. The last test
 * needs no server: it parses command lines and reads the bot setting.
 */
using DevServer.Game;
using DevGameServer = DevServer.Game.GameServer;

namespace Kestrine.Tests.GameServer;

/// <summary>Players on the dev game server seeing each other: moves, chat, the patrol bot and a player leaving.</summary>
[Collection("SocketNative")]
public class GameServerRelayTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so clients must read server.Port after Start. The
    /// 40 ms tick and 30 ms bot step keep the waits in the tests short.
    /// </summary>
    private static DevGameServer Start(bool bot)
    {
        var server = new DevGameServer(new GameServerOptions
        {
            Port = 0,
            Bot = bot,
            TickInterval = TimeSpan.FromMilliseconds(40),
            BotStepInterval = TimeSpan.FromMilliseconds(30),
        });
        server.Start();
        return server;
    }

    private static (GameClientProbe A, GameClientProbe B) TwoPlayers(DevGameServer server)
    {
        var a = new GameClientProbe();
        var b = new GameClientProbe();
        a.Connect(server.Port, "安娜 Anna");
        // Anna is logged in before Bert connects, which fixes the join order; the expected world
        // state lists her first.
        a.WaitForLogin();
        b.Connect(server.Port, "Bert");
        b.WaitForLogin();
        return (a, b);
    }

    [Fact]
    public async Task TwoPlayersSeeEachOthersMovesAndChatAndTheWorldKeepsThePositions()
    {
        // The bot stays off because its steps also arrive in Moves and would upset the exact
        // counts awaited below.
        await using var server = Start(bot: false);
        var (a, b) = TwoPlayers(server);
        using (a)
        using (b)
        {
            a.SendMove(-220, 260);
            a.SendMove(-150, 300);
            b.SendMove(410, -5);
            b.SendChat("你好 hi");
            GameClientProbe.PumpAllUntil([a, b], () => b.Moves.Count == 2 && a.Moves.Count == 1 && a.ChatLines.Count == 1,
                "the relayed moves and the chat line", 10_000);

            Assert.Equal([(a.PlayerId, "安娜 Anna", (short)-220, (short)260), (a.PlayerId, "安娜 Anna", (short)-150, (short)300)], b.Moves);
            Assert.Equal([(b.PlayerId, "Bert", (short)410, (short)-5)], a.Moves); // nobody hears its own move back
            Assert.Equal((b.PlayerId, "你好 hi"), a.ChatLines[0]);

            // The next world state carries where each player last was.
            int seen = b.WorldStates.Count;
            // States received earlier may predate the moves, so the list must grow past its
            // present count before its last item is checked.
            b.PumpUntil(() => b.WorldStates.Count > seen, "a world state after the moves");
            Assert.Equal([(a.PlayerId, "安娜 Anna", (short)-150, (short)300), (b.PlayerId, "Bert", (short)410, (short)-5)],
                b.WorldStates[^1]);
        }
    }

    [Fact]
    public async Task APlayerLeavingIsMissingFromTheNextWorldState()
    {
        await using var server = Start(bot: false);
        var (a, b) = TwoPlayers(server);
        using (a)
        {
            // A state from before Bert's login also holds one player, so seeing two first is what
            // gives the later count of one its meaning.
            a.PumpUntil(() => a.WorldStates.Count > 0 && a.WorldStates[^1].Count == 2, "both players in the world");
            int leaver = b.PlayerId;
            // Disposing the probe is the departure under test, which is why b has no using; its id
            // is read beforehand.
            b.Dispose();

            a.PumpUntil(() => a.WorldStates[^1].Count == 1, "the world state without the leaver");
            Assert.Equal([a.PlayerId], a.WorldStates[^1].Select(p => p.Id));
            Assert.DoesNotContain(leaver, a.WorldStates[^1].Select(p => p.Id));
        }
    }

    [Fact]
    public async Task ThePatrolBotWalksItsLoopAndIsInTheWorld()
    {
        await using var server = Start(bot: true);
        using var a = new GameClientProbe();
        a.Connect(server.Port, "watcher");
        a.WaitForLogin();
        // Twenty steps at 30 ms take about 0.6 s. The watcher sends no moves, so every entry in
        // Moves must be the bot's.
        a.PumpUntil(() => a.Moves.Count >= 20 && a.WorldStates.Count > 0, "twenty steps of the bot");

        Assert.All(a.Moves, m => Assert.Equal((PatrolBot.PlayerId, PatrolBot.Name), (m.Id, m.Name)));
        Assert.NotEqual(PatrolBot.PlayerId, a.PlayerId);
        // Each step is short, the loop keeps its radius, and the bot gets somewhere.
        for (int i = 1; i < a.Moves.Count; i++)
        {
            // Distance in the X/Z plane between neighbouring moves. The lower bound of 1 fails a
            // bot that stands still, the upper one a bot that jumps.
            double step = Math.Sqrt(Math.Pow(a.Moves[i].X - a.Moves[i - 1].X, 2) + Math.Pow(a.Moves[i].Z - a.Moves[i - 1].Z, 2));
            Assert.InRange(step, 1, 20); // hundredths: 1.2 units/s over 30 ms is 3.6
        }
        // Coordinates are whole hundredths, so the radius is scaled by 100 and given 2 hundredths
        // either way for rounding.
        Assert.All(a.Moves, m => Assert.InRange(Math.Sqrt(m.X * m.X + m.Z * m.Z), PatrolBot.Radius * 100 - 2, PatrolBot.Radius * 100 + 2));
        Assert.NotEqual((a.Moves[0].X, a.Moves[0].Z), (a.Moves[^1].X, a.Moves[^1].Z));
        Assert.Contains(a.WorldStates[0], p => p.Id == PatrolBot.PlayerId && p.Name == PatrolBot.Name);
    }

    [Fact]
    public void TheCommandLineStartsTheBotUnlessToldNotTo()
    {
        Assert.True(DevServer.ServerOptions.TryParse([], out var on, out _));
        Assert.True(DevServer.ServerOptions.TryParse(["--no-bot"], out var off, out _));
        Assert.True(on.Game.Bot);
        Assert.False(off.Game.Bot);
    }
}
