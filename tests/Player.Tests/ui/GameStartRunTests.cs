/*
 * Runs the real player against dev servers started as child processes, and judges each run by its
 * log and its last screenshot. A test picks a port, builds a DevServerRun, whose constructor
 * returns only once the server has logged that it listens, and passes the address to a StartRun,
 * which launches the player with a frame limit and a key script. Play is Start, an optional action
 * while the player runs, then Finish; the two-player test calls Start and Finish itself so that
 * its runs overlap. Log lines are matched by substring, and screenshots by the colour at two fixed
 * spots.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Engine;

namespace Kestrine.Tests.Ui;

/// <summary>
/// The game's own start in a window (under Xvfb): the update screen fetches the resource pack from a dev server
/// of the test's own (free loopback ports), the login screen comes up, Return connects and the town loads; and
/// with the game server down, the login screen says so and a retry gets in once the server is up. Positions
/// are those of the login template at 1280x720 (no scaling): the login panel spans (390, 185)-(890, 615), its
/// status box (410, 443)-(870, 505).
/// </summary>
public class GameStartRunTests
{
    /// <summary>
    /// Both spots count y from the top: 600 is past the status box's end at 505 and still inside
    /// the panel, which ends at 615.
    /// </summary>
    private static readonly (int X, int Y) PanelSpot = (420, 600);   // panel background below the status box
    private static readonly (int X, int Y) StatusSpot = (865, 502);  // the status box's bottom right corner

    [Fact]
    public void TheStartGoesThroughTheUpdateAndTheLoginIntoTheTown()
    {
        // The number is chosen before either process exists, because the server and the player
        // must both be told the same one.
        int gamePort = FreePort();
        using var server = new DevServerRun("--game-port", gamePort.ToString(), "--no-bot");
        // Declared after the server, so it is disposed first: the player is gone before its server
        // is killed.
        using var run = new StartRun(server.HttpAddress, gamePort);
        string tour = Path.Combine(PlayerProcess.Repository(), "tests", "Kestrine.Tests", "ui", "Replays", "tour-login.txt");

        Texture2D town = run.Play(330, tour);

        run.Expect("[UpdateScreen] resource pack downloaded and unpacked", "[LoginScreen] shown, account",
            "[LoginScreen] SDK sign-in ok", "[GameLink] login ok", "[MapView] map scene shown");
        // The server's own log must confirm the login too, so the player's lines are not the only
        // witness.
        Assert.Contains(server.Lines, l => l.Contains("logged in on connection"));
        // The town is drawn where the login panel was.
        Assert.False(IsPanel(At(town, PanelSpot)), "the login panel is still drawn: " + At(town, PanelSpot));
        Assert.False(IsFailure(At(town, StatusSpot)), "the failure box is still drawn: " + At(town, StatusSpot));
    }

    [Fact]
    public void ADeadGameServerShowsOnTheLoginScreenAndARetryGetsInOnceItIsUp()
    {
        // FreePort has let go of this port again, so nothing listens there until the second half
        // starts a game server on it.
        int gamePort = FreePort();
        // With -1 the constructor waits for the download address alone, not for a game server's
        // line.
        using var downloads = new DevServerRun("--game-port", "-1");
        using (var failing = new StartRun(downloads.HttpAddress, gamePort))
        {
            Texture2D shot = failing.Play(270, failing.Script("t4.0 key Return down", "t4.1 key Return up"));
            failing.Expect("[LoginScreen] connecting to 127.0.0.1:" + gamePort, "[LoginScreen] unreachable: 127.0.0.1:" + gamePort);
            Assert.True(IsPanel(At(shot, PanelSpot)), "no login panel drawn: " + At(shot, PanelSpot));
            Assert.True(IsFailure(At(shot, StatusSpot)), "no failure box drawn: " + At(shot, StatusSpot));
            // A failed connection must stay on the login screen and not begin to load the town.
            Assert.DoesNotContain(failing.Lines, l => l.Contains("[MapView] loading"));
        }

        // The second Return comes after the game server has been started on seeing the failure.
        using var retry = new StartRun(downloads.HttpAddress, gamePort);
        // Declared outside the action so that the finally block can reach it; it stays null if the
        // wait for the failure line fails first.
        DevServerRun? game = null;
        try
        {
            Texture2D town = retry.Play(420, retry.Script("t4.0 key Return down", "t4.1 key Return up", "t10.0 key Return down", "t10.1 key Return up"),
                whileRunning: () =>
                {
                    // The server may start only after the failure is logged: started earlier, it
                    // could accept the first Return, and the unreachable line expected below would
                    // never come.
                    Assert.True(retry.Player!.WaitForLine("[LoginScreen] unreachable", 1, 60000), "no failure before the retry:\n" + retry.Player.Output);
                    game = new DevServerRun("--game-port", gamePort.ToString(), "--no-bot");
                });
            retry.Expect("[LoginScreen] unreachable", "[GameLink] login ok", "[MapView] map scene shown");
            Assert.False(IsPanel(At(town, PanelSpot)), "the login panel is still drawn after the retry: " + At(town, PanelSpot));
        }
        finally
        {
            game?.Dispose();
        }
    }

    [Fact]
    public void AFailedUpdateOffersARetryThatWorksOnceTheServerAnswers()
    {
        // Nothing answers here at first, so the first download fails. The game port stays without
        // a server, as this run is followed only as far as the login screen.
        int httpPort = FreePort();
        using var run = new StartRun("http://127.0.0.1:" + httpPort, FreePort());
        DevServerRun? server = null;
        try
        {
            // Return on the failed update screen retries; by then the server is up.
            run.Play(300, run.Script("t6.0 key Return down", "t6.1 key Return up"), whileRunning: () =>
            {
                Assert.True(run.Player!.WaitForLine("[UpdateScreen] failed", 1, 60000), "no failed update:\n" + run.Player.Output);
                // The constructor puts these arguments after its own --http-port 0, so the test
                // needs the later value to win: the player already holds this address.
                server = new DevServerRun("--http-port", httpPort.ToString(), "--game-port", "-1");
            });
            run.Expect("[UpdateScreen] failed: 2 ", "[UpdateScreen] retry", "[UpdateScreen] resource pack downloaded and unpacked",
                "[LoginScreen] shown");
        }
        finally
        {
            server?.Dispose();
        }
    }

    [Fact]
    public void TwoPlayersOnOneServerSeeEachOtherInTheTown()
    {
        int gamePort = FreePort();
        using var server = new DevServerRun("--game-port", gamePort.ToString(), "--no-bot");
        string tour = Path.Combine(PlayerProcess.Repository(), "tests", "Kestrine.Tests", "ui", "Replays", "tour-login.txt");
        using var first = new StartRun(server.HttpAddress, gamePort);
        using var second = new StartRun(server.HttpAddress, gamePort);
        // 600 frames against the second player's 240 keep the first in the town long enough to see
        // the other come and go.
        first.Start(600, tour);
        // The second player starts only once the first is in the town, so its arrival happens
        // before the first one's eyes.
        Assert.True(first.Player!.WaitForLine("[MapView] map scene shown", 1, 60000), "the first player never reached the town:\n" + first.Player.Output);
        second.Start(240, tour);
        second.Finish();
        first.Finish();

        // Takes the account from the first login line of a run, and throws if there is none.
        string Account(StartRun run) =>
            run.Lines.Select(l => Regex.Match(l, @"\[LoginScreen\] shown, account (\S+)")).First(m => m.Success).Groups[1].Value;
        string a = Account(first), b = Account(second);
        // With equal accounts the checks below could not tell one player from the other.
        Assert.NotEqual(a, b);
        // Each sees the other appear in its town, and the first sees the second go when it ends.
        second.Expect("[OtherPlayers] " + a + " (");
        first.Expect("[OtherPlayers] " + b + " (");
        Assert.Contains(first.Lines, l => l.Contains("[OtherPlayers] player ") && l.EndsWith(" left"));
    }

    private static Color32 At(Texture2D shot, (int X, int Y) spot) => WindowRun.At(shot, spot.X, spot.Y);

    // The panel's dark wood (the UI kit's "panel", about 82, 49, 28 there).
    private static bool IsPanel(Color32 c) => c.r < 130 && c.r > c.g + 15 && c.g > c.b + 8;

    // The status box in its failure red.
    private static bool IsFailure(Color32 c) => c.r > 90 && c.g < 70 && c.b < 70;

    private static int FreePort()
    {
        // Port 0 makes the system choose an unused port, known only after Start; Stop releases it
        // so that a child process can bind to it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>One run of the player on the game's start against the given servers, with its screenshot.</summary>
    private sealed class StartRun(string updateServer, int gamePort) : IDisposable
    {
        /// <summary>
        /// Common stem of the data folder and of the screenshot and script beside it; the Guid
        /// keeps runs at the same time apart.
        /// </summary>
        private readonly string _data = Path.Combine(Path.GetTempPath(), "kestrine-start-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Null until Start, which has to come before Lines, Finish and Expect.
        /// </summary>
        public PlayerProcess? Player { get; private set; }

        public List<string> Lines => Player!.Lines;

        /// <summary>
        /// Writes one command per line; a second call on the same run overwrites the first script.
        /// </summary>
        public string Script(params string[] lines)
        {
            Directory.CreateDirectory(_data);
            string file = _data + ".input.txt";
            File.WriteAllLines(file, lines);
            return file;
        }

        /// <summary>
        /// The action runs on the test's thread; if it throws, Finish is skipped and the caller's
        /// using ends the player.
        /// </summary>
        public Texture2D Play(int frames, string input, Action? whileRunning = null)
        {
            Start(frames, input);
            whileRunning?.Invoke();
            return Finish();
        }

        public void Start(int frames, string input)
        {
            Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
                "this test runs the player in a window and needs an X display: run it under xvfb-run (./test.sh starts Xvfb)");
            Player = new PlayerProcess(new Dictionary<string, string>
            {
                ["KESTRINE_DEMO_START"] = "game",
                ["KESTRINE_UPDATE_SERVER"] = updateServer,
                ["KESTRINE_GAME_PORT"] = gamePort.ToString(),
            }, "--package", PlayerProcess.DemoPackage, "--data", _data, "--console", "off",
                "--frames", frames.ToString(), "--input", input, "--screenshot", _data + ".png");
        }

        /// <summary>
        /// The picture is read only after the player has exited with code 0.
        /// </summary>
        public Texture2D Finish()
        {
            Assert.Equal(0, Player!.WaitForExit(120000));
            return Texture2D.Decode(File.ReadAllBytes(_data + ".png")) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
        }

        /// <summary>
        /// Each text must occur in some line; neither order nor number is checked.
        /// </summary>
        public void Expect(params string[] lines)
        {
            foreach (string line in lines)
                Assert.True(Lines.Any(l => l.Contains(line)), $"no line with \"{line}\"; output:\n" + Player!.Output);
        }

        public void Dispose()
        {
            // The player goes first, since it works in the folder deleted next. File.Delete
            // accepts a missing file, Directory.Delete does not.
            Player?.Dispose();
            if (Directory.Exists(_data))
                Directory.Delete(_data, recursive: true);
            File.Delete(_data + ".png");
            File.Delete(_data + ".input.txt");
        }
    }

    /// <summary>The dev server (tools/DevServer, as built) as a child process, its download side on a free port.</summary>
    private sealed class DevServerRun : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Filled by the output callbacks while the test reads, hence the lock around each access.
        /// </summary>
        private readonly List<string> _lines = [];

        public DevServerRun(params string[] args)
        {
            // Picks the server build of the same configuration as this test assembly.
            string configuration = typeof(DevServerRun).Assembly.Location.Contains("/Release/") ? "Release" : "Debug";
            string repository = PlayerProcess.Repository();
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(repository, "tools", "DevServer", "bin", configuration, "net10.0", "DevServer.dll"));
            foreach (string a in (string[])["--http-port", "0", "--root", Path.Combine(repository, "tools", "DevServer", "wwwroot"), .. args])
                start.ArgumentList.Add(a);
            _process = new Process { StartInfo = start };
            // Both streams are redirected, so both must be drained: a full pipe would block the
            // server.
            _process.OutputDataReceived += (_, e) => Add(e.Data);
            _process.ErrorDataReceived += (_, e) => Add(e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            // Waits for the download address, and for the game server's line only if a game port
            // other than -1 was asked for.
            while (HttpAddress == "" || (args.Contains("--game-port") && !args.Contains("-1") && !Lines.Any(l => l.Contains("game server on"))))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30) && !_process.HasExited, "the dev server did not start:\n" + string.Join("\n", Lines));
                Thread.Sleep(50);
            }
        }

        public List<string> Lines
        {
            // Returns a copy, so callers can enumerate it while new lines arrive.
            get { lock (_lines) return _lines.ToList(); }
        }

        /// <summary>
        /// Searches the log on each read; with --http-port 0 this is how the port the system chose
        /// becomes known.
        /// </summary>
        public string HttpAddress =>
            Lines.Select(l => Regex.Match(l, @"downloads on (http://127\.0\.0\.1:\d+)")).FirstOrDefault(m => m.Success)?.Groups[1].Value ?? "";

        private void Add(string? line)
        {
            // A null line marks the end of a stream.
            if (line != null)
                lock (_lines) _lines.Add(line);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
