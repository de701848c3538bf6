/*
 * Builds the player with export.sh and checks the result from outside, through bash commands whose
 * exit codes and output the tests read. Each test gets its own new folder under the temp path,
 * since xUnit constructs the class once per test and disposes it afterwards. The long test
 * exports, unpacks the archive, then runs the build as desktop and as android, checking the log
 * before the screenshot. The short one gives export.sh a package folder that does not exist.
 */
using System.Diagnostics;
using Engine;

namespace Kestrine.Tests.Boot;

/// <summary>
/// The exported build: made by export.sh, unpacked into a fresh folder and run with another HOME and a PATH without
/// dotnet, on the desktop and from the android archive, drawing the demo's first screen.
/// </summary>
public sealed class ExportedBuildTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrine-export-" + Guid.NewGuid().ToString("N"));

    public ExportedBuildTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Runs the command in bash, in the repository unless a folder is given, and returns the exit
    /// code with standard output first and standard error after it, not interleaved as they were
    /// written.
    /// </summary>
    private static (int Code, string Output) Run(string command, string? folder = null, int seconds = 300)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder ?? PlayerProcess.Repository() };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command);
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs: a pipe left unread fills up, and the child
        // would then block until the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("timed out: " + command);
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void TheBuildRunsAfterBeingMovedWithoutDotnetOnThePath()
    {
        var (code, output) = Run($"./export.sh --out '{_root}/out' --name kt --archive");
        Assert.True(code == 0, output);
        // The folder path gets only sh, dirname and env, so a launcher that calls another tool by
        // its bare name fails in the runs below.
        Assert.Equal(0, Run($"mkdir -p fresh home path && tar -C fresh -xzf out/kt.tar.gz && ln -s /bin/sh path/sh && ln -s /usr/bin/dirname path/dirname && ln -s /usr/bin/env path/env", _root).Code);
        string build = Path.Combine(_root, "fresh", "kt");
        Assert.Contains("package-content-sha256=", File.ReadAllText(Path.Combine(build, "VERSION")));

        // env -i empties the environment, so just the four variables listed reach the player. The
        // outer bash expands DISPLAY and XAUTHORITY before that happens.
        string clean = $"env -i HOME='{_root}/home' PATH='{_root}/path' DISPLAY=\"$DISPLAY\" XAUTHORITY=\"$XAUTHORITY\" ./kestrine";
        // The device boot unpacks one file a frame before the entry script runs: it needs the longer run.
        foreach (var (name, flags) in new[] { ("desktop", "--frames 120"), ("android", $"--frames 400 --platform android --package '{build}/game.apk' --data '{_root}/adata'") })
        {
            var (runCode, log) = Run($"{clean} {flags} --screenshot '{_root}/{name}.png'", build, 120);
            Assert.True(runCode == 0, name + ": " + log);
            Assert.Contains("#############Enter#####Game.lua##########", log);
            // The first line names the build's own files, not the system's.
            string first = log.Split('\n')[0];
            Assert.StartsWith($"[Log] kestrine-player runs on: LuaJIT {build}/bin/libluajit-5.1.so.2", first);
            Assert.Contains($"raylib {build}/bin/libraylib.so", first);
            Assert.Contains($"Lua modules {build}/bin/lua/5.1,", first);
            Assert.Contains($"fonts {build}/bin/fonts/DejaVuSans.ttf and {build}/bin/fonts/DroidSansFallbackFull.ttf", first);
            Assert.DoesNotContain(log.Split('\n'), l => l.StartsWith("[Error]"));
            Texture2D shot = Texture2D.Decode(File.ReadAllBytes(Path.Combine(_root, name + ".png")))!;
            var colours = new HashSet<Color32>();
            // Every seventh pixel in both directions is enough: a blank or flatly coloured screen
            // yields a handful of distinct colours, far from 100.
            for (int y = 0; y < shot.height; y += 7)
                for (int x = 0; x < shot.width; x += 7)
                    colours.Add(shot.GetPixel(x, y));
            Assert.True(colours.Count > 100, name + ": the first screen drew " + colours.Count + " colours");
        }
    }

    [Fact]
    public void AMissingPieceStopsTheExportWithOneLineNamingIt()
    {
        var (code, output) = Run($"./export.sh --package '{_root}/nothing' --out '{_root}/out'");
        Assert.Equal(3, code);
        // Equality over both streams means that one extra line of output fails the test.
        Assert.Equal($"export: missing the package folder {_root}/nothing", output.Trim());
    }
}
