/*
 * Floods four clients of one server with stream frames while they all chat, then checks what each
 * received. All clients are pumped from one loop, which also sends the chat lines, so sending and
 * receiving overlap. The checks cover loss, duplicates, order and delivery to the wrong client.
 */
using DevServer.Game;
using DevGameServer = DevServer.Game.GameServer;

namespace Kestrine.Tests.GameServer;

/// <summary>Four clients on the dev game server at once: a flood of frames to each while they all chat.</summary>
[Collection("SocketNative")]
public class GameServerLoadTests
{
    /// <summary>
    /// Each client should receive 200,000 stream frames and 4 x 1,000 = 4,000 chat lines, its own
    /// lines included.
    /// </summary>
    private const int Clients = 4;
    private const int StreamFrames = 200_000;
    private const int ChatLinesEach = 1_000;

    [Fact]
    public async Task EveryPayloadReachesTheRightClientOnceAndInOrder()
    {
        await using var server = new DevGameServer(new GameServerOptions { Port = 0, TickInterval = TimeSpan.FromMilliseconds(50) });
        server.Start();
        var clients = Enumerable.Range(0, Clients).Select(_ => new GameClientProbe()).ToList();
        try
        {
            for (int i = 0; i < Clients; i++)
                clients[i].Connect(server.Port, "p" + i);
            // Everyone must be logged in before the first chat line, as each client is expected to
            // hold all lines of all senders.
            foreach (var c in clients)
                c.WaitForLogin();

            foreach (var c in clients)
                c.Send(GameClientProbe.Stream, b => b.writeInt(StreamFrames));
            // Kept outside the callback so that it counts across turns: at ten lines per client
            // and turn, 1,000 lines take 100 turns.
            int sent = 0;
            GameClientProbe.PumpAllUntil(clients,
                () => clients.All(c => c.StreamSeqs.Count == StreamFrames && c.ChatLines.Count == Clients * ChatLinesEach),
                "every stream frame and chat line", 20_000,
                eachTurn: () =>
                {
                    // Chat lines go out while the floods come in, a few per client per turn.
                    for (int k = 0; k < 10 && sent < ChatLinesEach; k++, sent++)
                    {
                        foreach (var c in clients)
                            c.SendChat($"{c.PlayerId}:{sent}");
                    }
                });

            foreach (var c in clients)
            {
                // Comparing with 0, 1, 2 and so on catches a lost, repeated or reordered frame in
                // one step.
                Assert.Equal(Enumerable.Range(0, StreamFrames), c.StreamSeqs);
                Assert.All(c.StreamOwners, owner => Assert.Equal(c.PlayerId, owner));
                foreach (var sender in clients)
                {
                    // Order is promised per sender only; lines of different senders may
                    // interleave, so they are filtered first.
                    var fromSender = c.ChatLines.Where(l => l.From == sender.PlayerId).Select(l => l.Text);
                    Assert.Equal(Enumerable.Range(0, ChatLinesEach).Select(k => $"{sender.PlayerId}:{k}"), fromSender);
                }
                Assert.NotEmpty(c.Ticks);
                Assert.Equal(c.Ticks.Order(), c.Ticks);
                // Sorted and free of repeats together mean that the ticks strictly increase; gaps
                // are allowed.
                Assert.Equal(c.Ticks.Distinct().Count(), c.Ticks.Count);
            }
            // Connect does not wait for the login answer, so the ids 1 to 4 are sorted before
            // comparing, whichever client got which.
            Assert.Equal(Enumerable.Range(1, Clients), clients.Select(c => c.PlayerId).Order());
        }
        finally
        {
            foreach (var c in clients)
                c.Dispose();
        }
    }
}
