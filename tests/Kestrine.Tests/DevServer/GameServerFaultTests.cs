/*
 * Starts a dev server per test and watches, through a GameClientProbe, how the client copes with
 * damaged or missing traffic. Faults reach the server in two ways: in the client's login message,
 * or in the server's options. The class shares the "SocketNative" collection with the load tests,
 * so xUnit does not run the two in parallel.
 */
using DevServer.Game;
using DevGameServer = DevServer.Game.GameServer;

namespace Kestrine.Tests.GameServer;

/// <summary>The dev server's faults, each seen through a real client socket.</summary>
[Collection("SocketNative")]
public class GameServerFaultTests
{
    /// <summary>
    /// Port 0 leaves the choice to the system, so tests read server.Port after this returns.
    /// </summary>
    private static DevGameServer Start(GameServerOptions? options = null)
    {
        var server = new DevGameServer(options ?? new GameServerOptions { Port = 0, TickInterval = TimeSpan.FromMilliseconds(40) });
        server.Start();
        return server;
    }

    [Theory]
    [InlineData(GameFaults.Split)]
    [InlineData(GameFaults.ZeroFrames)]
    [InlineData(GameFaults.Split | GameFaults.ZeroFrames)]
    public async Task SplitAndZeroLengthFramesStillDeliverWholeMessages(GameFaults faults)
    {
        await using var server = Start();
        using var client = new GameClientProbe();

        client.Connect(server.Port, "splitter", (int)faults);
        client.WaitForLogin();
        client.SendChat("你好");
        // Waiting for two ticks as well shows that the stream of frames stays readable after the
        // chat line.
        client.PumpUntil(() => client.ChatLines.Count == 1 && client.Ticks.Count >= 2, "a chat line and two ticks");

        Assert.Equal("欢迎 welcome splitter", client.LoginMessage);
        // Only the first world state is compared: it lists one player, the client itself.
        Assert.Equal([1], client.WorldPlayerCounts.Take(1));
        Assert.Equal((client.PlayerId, "你好"), client.ChatLines[0]);
    }

    [Theory]
    [InlineData(GameFaults.CloseMidFrame, 0)]
    [InlineData(GameFaults.Stall, 1)] // the world state that comes before the stall
    public async Task ACloseMidFrameOrAStallEndsInTheIdleClose(GameFaults faults, int worldStates)
    {
        await using var server = Start(new GameServerOptions
        {
            Port = 0,
            Faults = faults,
            TickInterval = TimeSpan.FromMilliseconds(40),
            StallTime = TimeSpan.FromSeconds(5),
        });
        using var client = new GameClientProbe();
        // Set before connecting and kept short, so the idle close comes well within the 10 seconds
        // that PumpUntil allows.
        client.Socket.closeTimeOut = 400;

        client.Connect(server.Port, "victim");
        client.WaitForLogin();
        client.PumpUntil(() => client.Statuses.Contains(4), "the idle close");

        // The exact list matters: connected, then the idle close, with no other status between or
        // after them.
        Assert.Equal([1, 4], client.Statuses);
        Assert.Equal(worldStates, client.WorldPlayerCounts.Count);
        Assert.Empty(client.Ticks);
    }

    [Fact]
    public async Task MessagesBeforeTheLoginAreAnsweredWithARefusal()
    {
        await using var server = Start();
        using var client = new GameClientProbe();
        // Connects on the socket directly, because the probe's Connect would also send the login.
        client.Socket.connect("127.0.0.1", server.Port);
        client.PumpUntil(() => client.Statuses.Contains(1), "status 1");

        client.SendChat("too early");
        // WaitForLogin would time out here, since a refusal leaves PlayerId at 0.
        client.PumpUntil(() => client.LoginMessage.Length > 0, "the refusal");

        Assert.Equal(0, client.PlayerId);
        Assert.StartsWith("log in first", client.LoginMessage);
        Assert.Empty(client.ChatLines);
    }
}
