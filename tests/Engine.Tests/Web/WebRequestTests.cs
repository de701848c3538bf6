/*
 * Runs WebRequest against plain paths, file addresses, entries inside a packed archive and a
 * loopback HTTP server. Most tests go through Fetch, which yields on the request in a routine and
 * steps frames until that routine resumes; the slow-answer test sends directly to see the state
 * before completion. The server and the archive are static and shared by the tests, while each
 * test disposes its own requests. Failures are expected as an error text and a response code on
 * the request. The last test leaves requests aside and checks the texture's PNG round trip.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Engine.Tests.Web;

public class WebRequestTests : EngineTest
{
    /// <summary>
    /// Static fields initialize in textual order, and both StartServer and PackArchive read
    /// Package, so it has to stay first.
    /// </summary>
    private static readonly string Package = FixturePath("packages", "scenes");
    private static readonly LoopbackHttpServer Server = StartServer();
    private static readonly string Archive = PackArchive();

    private static LoopbackHttpServer StartServer()
    {
        var server = new LoopbackHttpServer();
        server.Route("/hello.txt", 200, "hello http"u8.ToArray());
        server.Route("/gone", 404, "not here"u8.ToArray());
        server.Route("/broken", 500, "oops"u8.ToArray());
        server.Route("/green.png", 200, File.ReadAllBytes(Path.Combine(Package, "Resources/pictures/green.png")));
        // The delay keeps the answer away long enough for a test to see the request unfinished.
        server.Route("/slow", 200, "late"u8.ToArray(), delayMs: 300);
        return server;
    }

    private static string PackArchive()
    {
        // The process id in the name keeps test processes that run at the same time from writing
        // the same archive.
        string path = Path.Combine(Path.GetTempPath(), "kestrine-engine-tests", "web-" + Environment.ProcessId + ".apk");
        PackageArchive.Pack(Package, path);
        return path;
    }

    /// <summary>
    /// Routines are started on a Behaviour, so this empty one exists only to carry the routine in
    /// Fetch.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>Sends the request from a routine and steps frames until the routine has got past it.</summary>
    private WebRequest Fetch(string url)
    {
        var host = new SceneObject("host").AttachComponent<Host>();
        WebRequest request = WebRequest.Get(url);
        bool resumed = false;
        IEnumerator Body()
        {
            // The routine must not continue before the request is finished; the assertion after
            // the yield checks exactly that.
            yield return request.SendWebRequest();
            Assert.True(request.isDone);
            resumed = true;
        }

        host.StartRoutine(Body());
        // Nothing advances the routine unless frames are stepped, so this loop is what lets the
        // request's end reach it.
        StepUntil(() => resumed);
        return request;
    }

    /// <summary>
    /// The same file is reached as a file address, a bare path and an archive entry. Packing moves
    /// StreamingAssets to "assets/", hence the different path inside the archive.
    /// </summary>
    public static TheoryData<string, string> Addresses => new()
    {
        { "file://" + Package + "/StreamingAssets/sub/hello.txt", "hello streaming\n" },
        { Package + "/StreamingAssets/sub/hello.txt", "hello streaming\n" },
        { "jar:file://" + Archive + "!/assets/sub/hello.txt", "hello streaming\n" },
        { Server.Url("/hello.txt"), "hello http" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void EachAddressKindDeliversBytesAndText(string url, string expected)
    {
        using WebRequest request = Fetch(url);
        Assert.Null(request.error);
        // File and archive reads report 200 as well, so callers can test one code for every
        // address kind listed.
        Assert.Equal(200, request.responseCode);
        Assert.Equal(expected, request.text);
        Assert.Equal(Encoding.UTF8.GetBytes(expected), request.bytes);
    }

    /// <summary>
    /// Code 0 marks requests that got no answer at all: a malformed or unsupported address, or a
    /// refused connection. A missing file or archive entry reports 404 like a web server, and real
    /// HTTP error codes pass through unchanged.
    /// </summary>
    public static TheoryData<string, long, string> Failures => new()
    {
        { "file://" + Package + "/StreamingAssets/none.txt", 404, "does not exist" },
        { "jar:file://" + Archive + "!/assets/none.txt", 404, "assets/none.txt is not in " + Archive },
        { "jar:file://" + Archive + ".missing!/assets/sub/hello.txt", 404, "does not exist" },
        { "jar:file://" + Archive, 0, "Malformed URL" },
        { "ftp://example/file", 0, "unsupported address" },
        { Server.Url("/gone"), 404, "HTTP/1.1 404 Not Found" },
        { Server.Url("/broken"), 500, "HTTP/1.1 500 Internal Server Error" },
        { "http://127.0.0.1:" + FreePort() + "/", 0, "Cannot connect to destination host" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresLeaveAnErrorTextAndNeverThrowIntoTheLoop(string url, long code, string error)
    {
        using WebRequest request = Fetch(url);
        Assert.NotNull(request.error);
        Assert.Contains(error, request.error);
        Assert.Equal(code, request.responseCode);
        // Asking a failed request for a picture yields null instead of throwing.
        Assert.Null(request.texture);
    }

    [Fact]
    public void APackageEntryStatingMoreBytesThanARequestCanHoldFailsWithAnError()
    {
        string archive = Path.Combine(Path.GetTempPath(), "kestrine-engine-tests", "stated-" + Guid.NewGuid().ToString("N") + ".apk");
        Directory.CreateDirectory(Path.GetDirectoryName(archive)!);
        // The braces close the archive here, because the central directory is written on disposal
        // and the code below patches it.
        using (var zip = System.IO.Compression.ZipFile.Open(archive, System.IO.Compression.ZipArchiveMode.Create))
        {
            using var entry = zip.CreateEntry("assets/big.bin").Open();
            entry.Write("small"u8);
        }
        byte[] bytes = File.ReadAllBytes(archive);
        // These four bytes open a central directory record, whose uncompressed size lies at offset
        // 24. With a single entry, the first match is the right one.
        int directory = bytes.AsSpan().IndexOf("PK\u0001\u0002"u8);
        // 0xFFFFFFF0 is 4,294,967,280, beyond the 2,147,483,647 limit of an int length, while the
        // entry really holds five bytes.
        BitConverter.TryWriteBytes(bytes.AsSpan(directory + 24, 4), 0xFFFF_FFF0u); // stated uncompressed size
        File.WriteAllBytes(archive, bytes);

        using WebRequest request = Fetch("jar:file://" + archive + "!/assets/big.bin");

        Assert.NotNull(request.error);
        Assert.Contains("assets/big.bin", request.error);
        Assert.Null(request.bytes);
        File.Delete(archive);
    }

    [Fact]
    public void AnHttpErrorKeepsItsBody()
    {
        using WebRequest request = Fetch(Server.Url("/gone"));
        // The body stays readable although the same address also sets an error, as the failure
        // cases show.
        Assert.Equal("not here", request.text);
    }

    [Fact]
    public void PicturesDecodeIntoTexturesFromPngAndJpeg()
    {
        using WebRequest png = Fetch(Server.Url("/green.png"));
        Texture2D green = png.texture!;
        // In a picture 3 wide and 2 high, pixel (2, 1) is the far corner, so reading it also
        // proves that the whole size was decoded.
        Assert.Equal((3, 2), (green.width, green.height));
        Assert.Equal(Color.green, green.GetPixel(2, 1));

        using WebRequest jpeg = Fetch("jar:file://" + Archive + "!/Resources/pictures/red.jpg");
        Texture2D red = jpeg.texture!;
        Assert.Equal((4, 4), (red.width, red.height));
        var (r, g, b, _) = red.GetPixel(1, 1).ToBytes();
        // JPEG is lossy, so the red is checked within a margin where the PNG is compared exactly.
        Assert.True(r > 240 && g < 15 && b < 15, "expected red, got " + red.GetPixel(1, 1));

        using WebRequest text = Fetch(Server.Url("/hello.txt"));
        // A successful body that is no picture gives a null texture.
        Assert.Null(text.texture);
    }

    [Fact]
    public void TheWorkRunsOffTheMainThread()
    {
        using WebRequest request = WebRequest.Get(Server.Url("/slow")).SendWebRequest();
        // The server holds this answer back for 300 ms, so a send that blocked until the answer
        // would already be done here.
        Assert.False(request.isDone);
        Assert.Null(request.bytes);
        StepUntil(() => request.isDone);
        Assert.Equal("late", request.text);
    }

    [Fact]
    public void APngWrittenByATextureReadsBackTheSame()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, Color.red);
        // The half-transparent blue checks that alpha survives the round trip, not only the colour
        // channels.
        texture.SetPixel(1, 1, new Color(0, 0, 1, 0.5f));
        int version = texture.version;
        var copy = Texture2D.Decode(texture.EncodeToPNG())!;
        Assert.Equal(texture.pixels, copy.pixels);
        Assert.True(version > 0);
        // Undecodable bytes are reported through the return value, without an exception.
        Assert.False(new Texture2D(1, 1).LoadImage("not a picture"u8.ToArray()));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. Stopping the listener leaves nothing on it,
        // so a connection there is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
