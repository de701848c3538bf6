using Pelbrook;

namespace Kestrine.Tests.Net;

/// <summary>The script-facing listener setters, with Lua functions in a real Lua state.</summary>
[Collection("SocketNative")]
public sealed class SocketNativeScriptCallbackTests : IDisposable
{
    private readonly LuaState _lua = new();

    public SocketNativeScriptCallbackTests()
    {
        _lua.DoString("""
            statuses, packets = {}, {}
            function onStatus(status) statuses[#statuses + 1] = status end
            function onPacket(payload)
                packets[#packets + 1] = type(payload)
                if #packets == 2 then error("second packet refused") end
            end
            """);
    }

    public void Dispose() => _lua.Dispose();

    private LuaFunction Function(string name) => (LuaFunction)_lua.DoString("return " + name)[0]!;

    private double Number(string expression) => Convert.ToDouble(_lua.DoString("return " + expression)[0]);

    [Fact]
    public void LuaListenersReceiveStatusesAndPayloadsAndTheirErrorsAreLogged()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        var onStatus = Function("onStatus");
        var onPacket = Function("onPacket");
        probe.Socket.setStatusListener(onStatus);
        probe.Socket.setRecivePackListener(onPacket);

        probe.Socket.connect("127.0.0.1", server.Port);
        probe.PumpUntil(() => Number("#statuses") == 1, "status 1 in Lua");
        server.Send([.. SocketProbe.Frame(1), .. SocketProbe.Frame(2), .. SocketProbe.Frame(3)]);
        probe.PumpUntil(() => Number("#packets") == 3, "three packets in Lua");
        probe.Socket.close();

        Assert.Equal(1.0, Number("statuses[1]"));
        Assert.Equal(4.0, Number("statuses[2]"));
        Assert.Equal("userdata", _lua.DoString("return packets[1]")[0]);
        Assert.Single(log.Containing("协议包回调出错"), m => m.Contains("second packet refused"));

        probe.Socket.clearListeners();
        Assert.True(onStatus.Reference <= 0, "a cleared status function is released");
        Assert.True(onPacket.Reference <= 0, "a cleared packet function is released");
    }

    [Fact]
    public void ReplacingAListenerReleasesThePreviousFunction()
    {
        using var probe = new SocketProbe();
        var first = Function("onStatus");
        var second = Function("onStatus");
        probe.Socket.setStatusListener(first);
        probe.Socket.setStatusListener(first);
        Assert.True(first.Reference > 0, "setting the same function again keeps it");

        probe.Socket.setStatusListener(second);
        probe.Socket.close();

        Assert.True(first.Reference <= 0);
        Assert.Equal(4.0, Number("statuses[1]"));
    }
}
