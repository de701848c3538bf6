// Platform: the platform the player runs as (a setting, never detected), its folders, screen, system facts, network
// access, stored preferences and quitting. Uses Content (the package) and Log.

namespace Engine;

/// <summary>
/// The running player: its platform (a setting, so that every platform branch runs on this machine), the
/// three folders of that platform, the frame-rate target, focus, reachability and quitting.
/// </summary>
public static class Application
{
    private static NetworkAccess? _reachabilityOverride;
    private static IContentSource _content = new FolderContent(Environment.CurrentDirectory);

    static Application() => ApplyDefaults();

    public static TargetPlatform platform { get; private set; }
    public static bool isMobilePlatform => PlatformSetting.IsMobile(platform);
    public static bool isEditor => PlatformSetting.IsEditor(platform);

    /// <summary>The application data folder; on android the path of the package archive.</summary>
    public static string dataPath { get; private set; } = "";

    /// <summary>The writable per-user folder of this platform (or the --data folder).</summary>
    public static string savedDataFolder { get; private set; } = "";

    /// <summary>The package's streaming assets: a folder, or on android a "jar:file://…!/assets" address.</summary>
    public static string shippedFilesFolder { get; private set; } = "";

    public static string temporaryCachePath { get; private set; } = "";

    /// <summary>The package as given: a folder, or the android archive.</summary>
    public static string packagePath { get; private set; } = "";

    /// <summary>Read access to scenes, templates and pictures of the package.</summary>
    public static IContentSource content => _content;

    public static string productName { get; set; } = "Kestrine";
    public static string companyName { get; set; } = "Kestrine";
    public static string version { get; set; } = "1.0";

    /// <summary>Frames per second the loop aims at; 0 or less runs unthrottled.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The frame rate asked for when the player was started (<see cref="EngineOptions.FrameRate"/>), or
    /// null. A boot that sets its default frame rate takes this one instead.</summary>
    public static int? askedFrameRate { get; private set; }

    public static bool isPlaying => true;
    public static bool runInBackground { get; set; } = true;

    /// <summary>Whether the window has the focus; set by the frame loop from its host.</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>
    /// Reachability of the internet. Reading it without an override reports the local area network when a
    /// non-loopback interface is up; assigning it fixes the value (the emulation of a phone's network).
    /// </summary>
    public static NetworkAccess networkAccess
    {
        get => _reachabilityOverride ?? NetworkProbe.Current;
        set => _reachabilityOverride = value;
    }

    /// <summary>Goes back to reachability measured from the network interfaces.</summary>
    public static void ResetNetworkAccess() => _reachabilityOverride = null;

    public static bool isQuitting { get; private set; }
    public static int exitCode { get; private set; }

    /// <summary>Why the running game cannot go on (it shows an error screen), or null. A run that ends while
    /// it is set ends as a failure.</summary>
    public static string? failure { get; private set; }

    /// <summary>Sets or (with null) clears <see cref="failure"/>.</summary>
    public static void ReportFailure(string? reason) => failure = reason;

    /// <summary>Raised once when <see cref="Quit(int)"/> is first called.</summary>
    public static event Action? quitting;

    private static volatile bool _quitRequested;
    private static int _requestedExitCode;

    /// <summary>Asks for <see cref="Quit(int)"/> from any thread (a signal handler); the frame loop quits on the
    /// main thread before its next frame.</summary>
    public static void RequestQuit(int exitCode)
    {
        _requestedExitCode = exitCode;
        _quitRequested = true;
    }

    /// <summary>Quits on the main thread when <see cref="RequestQuit"/> asked for it.</summary>
    public static void ApplyRequestedQuit()
    {
        if (!_quitRequested)
            return;
        _quitRequested = false;
        Quit(_requestedExitCode);
    }

    /// <summary>
    /// The frame loop ended without <see cref="Quit(int)"/> (a frame limit or a closed window): that is an
    /// orderly end too, so <see cref="quitting"/> is raised for it (stored values are saved).
    /// </summary>
    public static void NotifyRunEnded()
    {
        if (!isQuitting)
            quitting?.Invoke();
    }

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        if (isQuitting)
            return;
        isQuitting = true;
        Application.exitCode = exitCode;
        quitting?.Invoke();
    }

    /// <summary>
    /// Sets the platform and its folders from the player's options. A package folder given for android is
    /// packed into an archive first. Throws with a one-line message when the package or platform is bad.
    /// </summary>
    public static void Configure(EngineOptions options)
    {
        TargetPlatform target = PlatformSetting.Parse(options.Platform);
        string package = Path.GetFullPath(options.PackagePath).TrimEnd('/');
        bool isFolder = Directory.Exists(package);
        if (!isFolder && !File.Exists(package))
            throw new FileNotFoundException("game package not found: " + package, package);

        string platformName = PlatformSetting.NameOf(target);
        string persistent = options.DataPath != null
            ? Path.GetFullPath(options.DataPath).TrimEnd('/')
            : Path.Combine(UserDataRoot(), productName, platformName);
        string temp = Path.Combine(Path.GetTempPath(), productName, platformName);

        (_content as IDisposable)?.Dispose();
        if (target == TargetPlatform.Android)
        {
            string archive = package;
            if (isFolder)
            {
                string outFolder = options.ArchiveFolder ?? Path.Combine(Path.GetTempPath(), productName, "packages");
                archive = PackageArchive.ArchivePathFor(package, outFolder);
                PackageArchive.Pack(package, archive);
            }
            else
                CheckZip(archive);
            dataPath = archive;
            shippedFilesFolder = "jar:file://" + archive + "!/" + PackageArchive.ArchiveAssetsFolder;
            _content = new ArchiveContent(archive);
        }
        else
        {
            if (!isFolder)
                throw new DirectoryNotFoundException("game package must be a folder on " + platformName + ": " + package);
            _content = new FolderContent(package);
            if (target == TargetPlatform.Ios)
            {
                dataPath = IosBundle.Prepare(package, Path.Combine(temp, "bundle"));
                shippedFilesFolder = dataPath + "/" + IosBundle.RawFolder;
            }
            else
            {
                dataPath = package;
                shippedFilesFolder = package + "/" + PackageArchive.StreamingFolder;
            }
        }

        platform = target;
        packagePath = package;
        askedFrameRate = options.FrameRate;
        if (options.FrameRate is { } rate)
            targetFrameRate = rate;
        savedDataFolder = persistent;
        temporaryCachePath = temp;
        Directory.CreateDirectory(savedDataFolder);
        Directory.CreateDirectory(temporaryCachePath);
    }

    /// <summary>Back to the state before any configuration (tests).</summary>
    internal static void Reset()
    {
        ApplyDefaults();
        targetFrameRate = -1;
        askedFrameRate = null;
        isFocused = true;
        isQuitting = false;
        exitCode = 0;
        failure = null;
        _quitRequested = false;
        quitting = null;
        _reachabilityOverride = null;
    }

    private static void ApplyDefaults()
    {
        platform = PlatformSetting.Parse("desktop");
        packagePath = Environment.CurrentDirectory;
        dataPath = packagePath;
        shippedFilesFolder = packagePath + "/" + PackageArchive.StreamingFolder;
        savedDataFolder = Path.Combine(UserDataRoot(), productName, "desktop");
        temporaryCachePath = Path.Combine(Path.GetTempPath(), productName, "desktop");
        (_content as IDisposable)?.Dispose();
        _content = new FolderContent(packagePath);
    }

    private static string UserDataRoot()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
            return xdg;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support");
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>Throws a one-line message when the file is not a whole zip archive (a truncated one among them).</summary>
    private static void CheckZip(string path)
    {
        using (var f = File.OpenRead(path))
        {
            Span<byte> head = stackalloc byte[4];
            if (f.Read(head) != 4 || head[0] != 0x50 || head[1] != 0x4B || head[2] != 0x03 || head[3] != 0x04)
                throw new InvalidDataException("android package is not a zip archive: " + path);
        }
        try
        {
            using var zip = System.IO.Compression.ZipFile.OpenRead(path);
            _ = zip.Entries.Count;
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException("android package " + path + " is damaged or truncated: " + e.Message, e);
        }
    }
}
