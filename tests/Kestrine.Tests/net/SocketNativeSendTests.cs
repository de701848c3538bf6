namespace Kestrine.Tests.Net;

/// <summary>What send puts on the wire, and what it refuses.</summary>
[Collection("SocketNative")]
public class SocketNativeSendTests
{
    [Fact]
    public void SendFramesThePayloadAndRefusesEmptyAndOversizedOnes()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);
        var largest = Enumerable.Range(0, short.MaxValue).Select(i => (byte)i).ToArray();

        probe.Socket.send([0x01, 0x02]);
        probe.Socket.send([]);
        probe.Socket.send(null);
        probe.Socket.send(new byte[short.MaxValue + 1]);
        probe.Socket.send(largest);
        probe.Socket.send([0x09]);

        Assert.Equal([0x02, 0x00, 0x01, 0x02], server.Receive(4));
        Assert.Equal([0xFF, 0x7F, .. largest], server.Receive(2 + short.MaxValue));
        Assert.Equal([0x01, 0x00, 0x09], server.Receive(3));
        Assert.True(server.IsQuietFor(50));
        Assert.Equal(2, log.CountExactly("发送数据包为空"));
        Assert.Equal(1, log.Count("发送数据包长度32768字节"));
    }

    [Fact]
    public void SendWithoutAConnectionSendsAndLogsNothing()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();

        probe.Socket.send([0x01]);
        probe.Socket.send([]);
        probe.ConnectTo(server);
        probe.Socket.close();
        probe.Socket.send([0x02]);

        Assert.Equal(0, log.Count("发送数据包"));
        Assert.Equal(0, server.Client.Receive(new byte[1])); // closed without a byte sent
    }
}
