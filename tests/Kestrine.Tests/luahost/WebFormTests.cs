/*
 * Sends web requests from Lua to a local server started for each test and checks what the server
 * received and what the script can read back. The constructor writes a download file, starts the
 * server and stores its address in the Lua global base, from which the chunks build their URLs.
 * Requests finish in the background, so tests start one, poll it with WaitDone and only then read
 * its result. Echo wraps those steps for requests answered with a JSON description of themselves.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;

namespace Kestrine.Tests.Binding;

/// <summary>Web requests from scripts against the dev server's echo endpoint: methods, headers, forms, timeouts, pings.</summary>
public sealed class WebFormTests : SurfaceTest
{
    private readonly WebApplication _server;
    private readonly string _address;

    public WebFormTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "www"));
        // The content is all zero bytes because the tests look only at its size.
        File.WriteAllBytes(Path.Combine(Root, "www", "big.bin"), new byte[300_000]);
        // Port 0 lets the system choose a free port, so the real address is known only after the
        // start and is read from the running server.
        _server = DevServer.Program.BuildDownloadServer(0, Path.Combine(Root, "www"));
        _server.StartAsync().GetAwaiter().GetResult();
        _address = DevServer.Program.ListenAddress(_server);
        Lua.DoString($"base = '{_address}'");
    }

    public override void Dispose()
    {
        // The server stops before the base class tears down the state that the tests share with
        // it.
        _server.StopAsync().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>Runs the chunk (which sets the global req), waits for it and returns the echo's answer.</summary>
    private JsonObject Echo(string chunk)
    {
        // The newline keeps the appended call a separate statement whatever the chunk ends with.
        Lua.DoString(chunk + "\nreq:SendWebRequest()");
        WaitDone("req");
        // Checking the error first makes a failed request show its own message instead of a JSON
        // parsing failure.
        Assert.Equal("nil", Text("return tostring(req.error)"));
        return JsonNode.Parse(Text("return req.text"))!.AsObject();
    }

    /// <summary>
    /// Each poll is its own Lua chunk, so the name must be a global; a local of an earlier chunk
    /// would not be visible. It works for anything with an isDone field, pings included, and fails
    /// the test after 20 seconds.
    /// </summary>
    private void WaitDone(string name)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Text($"return tostring({name}.isDone)") != "true")
        {
            Assert.True(DateTime.UtcNow < deadline, name + " did not finish");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// The PUT body contains a zero byte, which shows that bodies are sent by length and not cut at
    /// the first zero. Both progress values end at 1 even for requests without a body. The response
    /// header is asked for in lower case here and in mixed case in the HEAD test, so its lookup
    /// ignores case.
    /// </summary>
    [Theory]
    [InlineData("req = Engine.WebRequest.Get(base .. '/echo?x=1')", "GET", "?x=1", "")]
    [InlineData("req = Engine.WebRequest.Put(base .. '/echo', 'raw\\0bytes') req.contentType = 'application/x-raw'", "PUT", "", "raw\0bytes")]
    [InlineData("req = Engine.WebRequest.Post(base .. '/echo', '{\"a\":1}', 'application/json')", "POST", "", "{\"a\":1}")]
    [InlineData("req = Engine.WebRequest.Delete(base .. '/echo')", "DELETE", "", "")]
    public void MethodsHeadersAndBodiesReachTheServer(string make, string method, string query, string body)
    {
        JsonObject echo = Echo(make + " req:SetRequestHeader('X-Client', 'kestrine 1.0')");
        Assert.Equal((method, query, body), ((string)echo["method"]!, (string)echo["query"]!, (string?)echo["body"] ?? ""));
        Assert.Equal("kestrine 1.0", (string)echo["headers"]!["X-Client"]!);
        Assert.Equal(method, Text("return req:GetResponseHeader('x-echo-method')"));
        Assert.Equal("1 1", Text("return req.uploadProgress .. ' ' .. req.downloadProgress"));
    }

    [Fact]
    public void FormsGoUrlEncodedOrAsMultipartWithTheirFiles()
    {
        // A form holding only fields is sent URL-encoded; the single AddFile in the second form is
        // what switches it to multipart.
        JsonObject fields = Echo("""
            local f = Engine.WebForm.New() f:AddField('name', '旅人 traveller') f:AddField('level', '7')
            req = Engine.WebRequest.Post(base .. '/echo', f)
            """);
        Assert.StartsWith("application/x-www-form-urlencoded", (string)fields["contentType"]!);
        Assert.Equal(("旅人 traveller", "7"), ((string)fields["fields"]!["name"]!, (string)fields["fields"]!["level"]!));

        JsonObject multipart = Echo("""
            local f = Engine.WebForm.New() f:AddField('note', 'hi') f:AddFile('avatar', 'PNG\0\1\2', 'me.png', 'image/png')
            req = Engine.WebRequest.Post(base .. '/echo', f)
            """);
        Assert.StartsWith("multipart/form-data", (string)multipart["contentType"]!);
        JsonObject file = multipart["files"]![0]!.AsObject();
        // The length 6 is the three letters plus the bytes 0, 1 and 2, so the file passed from Lua
        // through the upload without being cut at the zero. The digest below is taken over the
        // same six bytes.
        Assert.Equal(("avatar", "me.png", "image/png", 6L), ((string)file["field"]!, (string)file["fileName"]!, (string)file["contentType"]!, (long)file["length"]!));
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("PNG\0\u0001\u0002"u8)), (string)file["md5"]!);
        Assert.Equal("hi", (string)multipart["fields"]!["note"]!);
    }

    [Fact]
    public void AHeadHasHeadersAndNoBodyAndADownloadCountsItsBytes()
    {
        Lua.DoString("req = Engine.WebRequest.Head(base .. '/echo') req:SendWebRequest()");
        WaitDone("req");
        // After a HEAD the body is an empty string, not nil, so its length can be taken; the
        // timeout test shows nil for a request that got no response.
        Assert.Equal("HEAD 0", Text("return req:GetResponseHeader('X-Echo-Method') .. ' ' .. #req.bytes"));

        Lua.DoString("big = Engine.WebRequest.Get(base .. '/files/big.bin') big:SendWebRequest()");
        WaitDone("big");
        Assert.Equal("300000 300000 1", Text("return #big.bytes .. ' ' .. big.downloadedBytes .. ' ' .. big.downloadProgress"));
    }

    [Fact]
    public void ARequestPastItsTimeoutEndsWithTheTimeoutError()
    {
        // The server is asked to stall for 30 seconds, longer than the 20 that WaitDone allows, so
        // the request can finish in time only through its own one-second timeout.
        Lua.DoString("req = Engine.WebRequest.Get(base .. '/files/big.bin?fault=stall&stallSeconds=30') req.timeout = 1 req:SendWebRequest()");
        WaitDone("req");
        Assert.Equal("Request timeout 0 true", Text("return req.error .. ' ' .. req.responseCode .. ' ' .. tostring(req.bytes == nil)"));
    }

    [Fact]
    public void APingOfTheLoopbackHostMeasuresItsRoundTrip()
    {
        // Creating the ping starts it, so there is no send call. The time is only required to be
        // non-negative because a loopback round trip can measure as 0.
        Lua.DoString("ping = Engine.NetworkPing.New('127.0.0.1')");
        WaitDone("ping");
        Assert.Equal("nil true", Text("return tostring(ping.error) .. ' ' .. tostring(ping.time >= 0)"));
        Assert.Contains("invalid arguments", ErrorOf("Engine.NetworkPing.New(42, 'x')"));
    }
}
