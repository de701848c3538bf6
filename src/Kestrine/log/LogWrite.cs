using Engine;

namespace Kestrine;

/// <summary>
/// The output end of the game log: formats each message as one entry and sends it to the engine console, to
/// today's numbered log file, or to both. A file rolls over to the next number once it holds 5 MiB.
/// </summary>
public class LogWrite
{
    /// <summary>The file length at which the writer goes on to the next file.</summary>
    public const int fileMaxSize = 5242880;

    /// <summary>Where entries go; changing it opens or closes no file.</summary>
    public LogOutputWay outputWay = LogOutputWay.CONSLE;

    // One lock for every writer of the process: file work, roll-over and closing.
    private static readonly Lock locker = new();

    /// <summary>Characters of a message kept in one entry: the entry's level, time and track info still fit
    /// in one console line (<see cref="LogLineLimit"/>), so a cut message is not cut a second time there.</summary>
    public const int MessageLimit = LogLineLimit.Characters - 1024;

    // A process trying to open a file in use moves on to the next number, this many times at most.
    private const int MaxFilesInUse = 1000;

    private readonly Func<DateTime>? _testClock;
    private readonly LogFileTable _files;
    private readonly string _lineEnd = Environment.NewLine;
    private int fileNo = 1;
    private string curDay;
    private readonly string saveLogDir;

    // The open file; an entry reaches a file only while this is set.
    private SharedLogFile? logFile;

    public LogWrite(LogOutputWay outputWay)
        : this(outputWay, PlatformFolder(out bool announce), null, announce)
    {
    }

    /// <summary>A writer over a given folder and clock (tests, tools).</summary>
    internal LogWrite(LogOutputWay outputWay, string saveLogDir, Func<DateTime>? clock = null, bool announce = false,
        LogFileTable? files = null)
    {
        this.outputWay = outputWay;
        _testClock = clock;
        _files = files ?? LogFileTable.Process;
        curDay = LogFileName.Day(Now());
        this.saveLogDir = saveLogDir;
        if (announce)
            ConsoleLog.Log("SAVE PATH" + saveLogDir);
        fileNo = getMaxFileNo(curDay);
        if (outputWay is LogOutputWay.FILE or LogOutputWay.ALL)
        {
            lock (locker)
                create(curDay);
        }
    }

    private DateTime Now() => _testClock?.Invoke() ?? LocalClock.Now();

    /// <summary>The log folder of this writer, ending in "/".</summary>
    public string SaveLogDir => saveLogDir;

    /// <summary>The full path of the open file, or null when the writer has none.</summary>
    public string? CurrentFilePath
    {
        get
        {
            lock (locker)
                return logFile?.Path;
        }
    }

    /// <summary>
    /// Writes one entry. <paramref name="name"/> is the track info, <paramref name="level"/> the level text.
    /// An empty message writes nothing anywhere.
    /// </summary>
    public void write(string? name, string? level, string? log)
    {
        if (string.IsNullOrEmpty(log))
            return;
        if (log.Length > MessageLimit)
            log = LogLineLimit.Cut(log, MessageLimit);
        name ??= "";
        level ??= "";
        LogOutputWay way = outputWay;
        DateTime now = Now();

        // Outside the lock: an error entry comes straight back through the engine's report to this writer.
        if (way is LogOutputWay.CONSLE or LogOutputWay.ALL)
        {
            string entry = LogEntry.Format(level, now, name, log);
            if (level is "ERROR" or "EXCEPT")
                ConsoleLog.LogError(entry);
            else if (level == "WARNING")
                ConsoleLog.LogWarning(entry);
            else
                ConsoleLog.Log(entry);
        }

        if ((way is LogOutputWay.FILE or LogOutputWay.ALL) && logFile != null)
            WriteToFile(level, now, name, log);
    }

    /// <summary>Closes the current file; later entries still reach the console, never a file.</summary>
    public void close()
    {
        lock (locker)
            ReleaseFile();
    }

    private void WriteToFile(string level, DateTime now, string name, string log)
    {
        string? failedFile = null;
        Exception? failure = null;
        lock (locker)
        {
            try
            {
                if (logFile != null && logFile.Length >= fileMaxSize)
                {
                    ReleaseFile();
                    fileNo++;
                    create(curDay);
                }
                logFile?.Append(level, now, name, log, _lineEnd);
            }
            catch (Exception e)
            {
                failedFile = logFile?.Path;
                failure = e;
                ReleaseFile();
            }
        }
        // Reported once, after letting go of the file: the report comes back here and finds no file.
        if (failure != null)
            ConsoleLog.LogError("log file " + failedFile + " could not be written (" + failure.Message
                + "); this log writes no more files");
    }

    private void ReleaseFile()
    {
        logFile?.Release();
        logFile = null;
    }

    /// <summary>Opens today's file with the current number; the caller holds the lock.</summary>
    private void create(string curDate)
    {
        try
        {
            if (!Directory.Exists(saveLogDir))
                Directory.CreateDirectory(saveLogDir);
            string today = LogFileName.Day(Now());
            if (today != curDate)
            {
                curDay = today;
                fileNo = 1;
            }
            // A number held by another player on the same folder is left to it.
            for (int tries = 0; (logFile = SharedLogFile.Acquire(saveLogDir + LogFileName.For(curDay, fileNo), _files)) == null; tries++)
            {
                if (tries == MaxFilesInUse)
                    throw new IOException("log files " + LogFileName.For(curDay, fileNo - tries) + " to " + fileNo
                        + " are all in use by other processes");
                fileNo++;
            }
        }
        catch (Exception e)
        {
            logFile = null;
            ConsoleLog.LogError(string.Format("message:{0},reason:{1}", e.Message, e.StackTrace));
        }
    }

    /// <summary>The highest number used for <paramref name="date"/> in the folder, at least the current one.</summary>
    private int getMaxFileNo(string date)
    {
        if (!Directory.Exists(saveLogDir))
            return 1;
        try
        {
            foreach (string path in Directory.EnumerateFiles(saveLogDir))
            {
                int? number = LogFileName.NumberOf(Path.GetFileName(path), date);
                if (number > fileNo)
                    fileNo = number.Value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder counts as holding nothing more; opening the file reports the real trouble.
        }
        return fileNo;
    }

    private static string PlatformFolder(out bool announce) =>
        LogFolder.For(Application.platform, Application.shippedFilesFolder, Application.savedDataFolder, out announce);
}
