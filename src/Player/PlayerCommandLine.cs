/*
 * Turns the command-line arguments into a PlayerOptions, or into the exit code with which Program
 * stops. Parse declares the flags, lets System.CommandLine read them, then handles syntax errors,
 * help and version before it looks at any value. Only after that does it resolve paths and check
 * what one flag alone cannot show: that the package and the input script exist, and that a
 * screenshot is not asked of a headless run. The helpers at the end hold the number and size rules
 * and fold library messages into one line.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine;

namespace Player;

/// <summary>
/// The player's flags. <see cref="Parse"/> gives the options, or a one-line error for a bad flag, or
/// nothing when the command line only asked for help or the version (which it has already printed).
/// </summary>
public static class PlayerCommandLine
{
    public const int ExitUsage = 2;

    /// <summary>The largest window side the graphics stack opens; larger ones end in an X protocol error.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Program tests Options first: when it is set, the run starts and ExitCode is not read.
    /// Otherwise Error is printed if there is one, and ExitCode ends the process. Both are null
    /// after help or version, where the code comes from the invoked action.
    /// </summary>
    public readonly record struct Outcome(PlayerOptions? Options, string? Error, int ExitCode);

    /// <summary>
    /// Relative paths in the flags are resolved against workingDirectory; baseDirectory serves only
    /// the search for a default package.
    /// </summary>
    public static Outcome Parse(string[] args, string workingDirectory, string baseDirectory)
    {
        var package = new Option<string?>("--package") { Description = "the game package folder (default: game/ of the repository)" };
        var platform = new Option<string>("--platform")
        {
            Description = "the platform to emulate",
            DefaultValueFactory = _ => "desktop",
        };
        platform.AcceptOnlyFromAmong(PlatformSetting.Names);
        var data = new Option<string?>("--data") { Description = "the persistent data folder (default: a per-user folder)" };
        var headless = new Option<bool>("--headless") { Description = "no window: draw into a recording device" };
        // Nullable, so that an absent flag stays null and means no limit. PlayerRun hands that
        // null to the loop as 0, so a typed 0 is refused rather than read as endless.
        var frames = new Option<int?>("--frames")
        {
            Description = "quit after N frames (exit code 0, or 1 when the run ends on an error screen)",
            CustomParser = r => PositiveInt(r, "--frames"),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "write a PNG of the last frame (needs a window)" };
        var size = new Option<string>("--size")
        {
            Description = "window size WIDTHxHEIGHT",
            DefaultValueFactory = _ => "1280x720",
        };
        size.Validators.Add(r =>
        {
            // With no token there is no typed text to check, and the default applies.
            if (r.Tokens.Count > 0 && TryParseSize(r.Tokens[0].Value) == null)
                r.AddError("--size expects WIDTHxHEIGHT in pixels, each side at most " + MaxWindowSide + ", e.g. 1280x720, not '" + r.Tokens[0].Value + "'");
        });
        // Has no default value here: PlayerRun passes the null on as the engine's FrameRate, and
        // only its own targetFrameRate falls back to PlayerOptions.DefaultFps.
        var fps = new Option<int?>("--fps")
        {
            Description = "target frame rate until the game's scripts set their own (the boot's default of 30 does not replace it)",
            CustomParser = r => PositiveInt(r, "--fps"),
        };

        var console = new Option<string>("--console")
        {
            Description = "the desktop debug console: auto (when stdin and stdout are a terminal), on or off",
            DefaultValueFactory = _ => "auto",
        };
        console.AcceptOnlyFromAmong("auto", "on", "off");

        var input = new Option<string?>("--input") { Description = "replay an input script (timed pointer and key events)" };
        // The 4 after a failed parse only satisfies the non-nullable type. PositiveInt has added
        // an error by then, so Parse returns before the value is read.
        var samples = new Option<int>("--samples")
        {
            Description = "samples per pixel of the window and of cameras that allow it, for smooth edges (1: off)",
            DefaultValueFactory = _ => 4,
            CustomParser = r => PositiveInt(r, "--samples") ?? 4,
        };
        var recordInput = new Option<string?>("--record-input") { Description = "write the run's input as an input script" };
        var recordAudio = new Option<string?>("--record-audio") { Description = "write the run's final sound mix as a WAV file (window and headless)" };

        var luaTimeLimit = new Option<double?>("--lua-time-limit")
        {
            Description = "interrupt a call into Lua after this many seconds (0: never; default 10 on the desktop, never on android and ios); the JIT compiler stays on; a call that cannot be interrupted ends the run after a grace period (exit code 4)",
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // The range test also turns away NaN, which fails every comparison, and infinity.
                // Exponents are allowed, so "1e3" gives 1000 seconds. A typed 0 stays distinct
                // from an absent flag, which yields null and leaves the limit to the platform.
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && s <= 86400)
                    return s;
                r.AddError("--lua-time-limit expects seconds from 0 to 86400, not '" + text + "'");
                return null;
            },
        };

        // An option is recognised only if it is listed here; a new flag needs this entry as well
        // as its line in the PlayerOptions initializer below.
        var root = new RootCommand("kestrine-player: runs a game package in a window or headless")
        {
            package, platform, data, headless, frames, screenshot, size, fps, console, input, recordInput, recordAudio, luaTimeLimit, samples,
        };
        ParseResult result = root.Parse(args);
        // Errors are tested before the action, so a bad flag comes back as one line for Program to
        // print instead of going through Invoke. Only the first error is reported.
        if (result.Errors.Count > 0)
            return new Outcome(null, OneLine(result.Errors[0].Message), ExitUsage);
        // Without an action of its own, the root only has one when --help or --version asked for it.
        if (result.Action != null)
            return new Outcome(null, null, result.Invoke());

        string? packagePath = result.GetValue(package);
        if (packagePath == null)
        {
            packagePath = PackageLocator.FindDefault(workingDirectory, baseDirectory);
            if (packagePath == null)
                return new Outcome(null, "no game package given and no game/ folder found above " + workingDirectory + "; pass --package PATH", ExitUsage);
        }
        else
        {
            packagePath = Path.GetFullPath(packagePath, workingDirectory);
            // A file is accepted as well as a folder, and the LooksLikePackage test of the default
            // search is not applied to a path given by hand.
            if (!Directory.Exists(packagePath) && !File.Exists(packagePath))
                return new Outcome(null, "game package not found: " + packagePath, ExitUsage);
        }

        bool isHeadless = result.GetValue(headless);
        string? shot = result.GetValue(screenshot);
        // Only the window's frame host receives the screenshot path, so a headless run would end
        // without writing the picture.
        if (isHeadless && shot != null)
            return new Outcome(null, "--screenshot needs a window and cannot be used with --headless", ExitUsage);

        // Only existence is checked here; the script's content is read later by InputReplay.Load,
        // whose format errors PlayerRun reports.
        string? inputPath = result.GetValue(input) is { } i ? Path.GetFullPath(i, workingDirectory) : null;
        if (inputPath != null && !File.Exists(inputPath))
            return new Outcome(null, "input script not found: " + inputPath, ExitUsage);

        (int w, int h) = TryParseSize(result.GetValue(size) ?? "") ?? (1280, 720);
        // Output paths are made absolute but not tested, so an unwritable one shows up only when
        // the run opens it. "auto" for the console becomes null, which leaves the choice to the
        // terminal check.
        var options = new PlayerOptions
        {
            PackagePath = packagePath,
            Platform = result.GetValue(platform) ?? "desktop",
            DataPath = result.GetValue(data) is { } d ? Path.GetFullPath(d, workingDirectory) : null,
            Headless = isHeadless,
            Frames = result.GetValue(frames),
            ScreenshotPath = shot != null ? Path.GetFullPath(shot, workingDirectory) : null,
            Width = w,
            Height = h,
            Fps = result.GetValue(fps),
            Console = result.GetValue(console) switch { "on" => true, "off" => false, _ => null },
            InputPath = inputPath,
            LuaTimeLimit = result.GetValue(luaTimeLimit),
            RecordInputPath = result.GetValue(recordInput) is { } r ? Path.GetFullPath(r, workingDirectory) : null,
            RecordAudioPath = result.GetValue(recordAudio) is { } a ? Path.GetFullPath(a, workingDirectory) : null,
            Samples = result.GetValue(samples),
        };
        return new Outcome(options, null, 0);
    }

    private static (int Width, int Height)? TryParseSize(string text)
    {
        // "1280x720" gives two parts and passes; "1280" gives one and "1x2x3" three, and both
        // yield null. "x720" fails on its empty first part, and 16385 on either side fails the
        // limit.
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
            w > 0 && h > 0 && w <= MaxWindowSide && h <= MaxWindowSide)
            return (w, h);
        return null;
    }

    private static int? PositiveInt(ArgumentResult result, string name)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as does 3000000000,
        // which overflows an int.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
            return n;
        result.AddError(name + " expects a positive whole number, not '" + text + "'");
        return null;
    }

    /// <summary>
    /// A null separator splits at any white space, so line breaks and runs of blanks each become a
    /// single space.
    /// </summary>
    private static string OneLine(string message) =>
        string.Join(' ', message.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
}
