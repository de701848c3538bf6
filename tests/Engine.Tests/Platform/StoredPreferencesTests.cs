/*
 * Checks how key-value preferences persist to a file in the application's data folder. The store
 * is static and keeps its values in memory, so each test first unloads it and points the
 * application at a fresh scratch folder. Most tests then set values, trigger a write through a
 * save, a quit or the end of the frame loop, and unload again, so that the final asserts can be
 * met only by what reached the file. The rest cover a damaged file, a path that cannot be written
 * and the temporary files of other players.
 */
using Engine;

namespace Engine.Tests.Platform;

public class StoredPreferencesTests : EngineTest
{
    /// <summary>
    /// The random suffix gives each test its own folder, because xUnit builds a new instance of the
    /// class for every test; no file is carried from one to the next.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "kestrine-engine-tests", "prefs-" + Guid.NewGuid().ToString("N"));

    public StoredPreferencesTests()
    {
        // Values left in the static store by an earlier test would otherwise still answer reads
        // here.
        StoredPreferences.Unload();
        UseDataFolder("first");
    }

    public override void Dispose()
    {
        // Unloading drops the values without writing them, so nothing of this test reaches the
        // next one.
        StoredPreferences.Unload();
        base.Dispose();
        // Directory.Delete throws when the folder is missing, hence the check.
        if (Directory.Exists(_scratch))
            Directory.Delete(_scratch, recursive: true);
    }

    /// <summary>
    /// Each name becomes a sibling folder under the scratch root, while the package stays the same,
    /// so switching names changes only where data is kept.
    /// </summary>
    private void UseDataFolder(string name) => Application.Configure(new EngineOptions
    {
        PackagePath = FixturePath("packages", "scenes"),
        DataPath = Path.Combine(_scratch, name),
    });

    /// <summary>Drops the values in memory, so the next read comes from the file.</summary>
    private static void Reload() => StoredPreferences.Unload();

    [Fact]
    public void ValuesSurviveASaveAndAReloadWithTheirKinds()
    {
        StoredPreferences.SetInt("level", 12);
        StoredPreferences.SetFloat("volume", 0.75f);
        StoredPreferences.SetString("name", "勇者 \"quoted\" \\ slash");
        StoredPreferences.Save();
        Reload();

        Assert.Equal(12, StoredPreferences.GetInt("level"));
        Assert.Equal(0.75f, StoredPreferences.GetFloat("volume"));
        Assert.Equal("勇者 \"quoted\" \\ slash", StoredPreferences.GetString("name"));
        // A key read as another kind, or a missing key, gives the default.
        Assert.Equal(-1, StoredPreferences.GetInt("name", -1));
        // The key holds the int 12, yet a float read gives 0 and not 12: kinds are matched, not
        // converted.
        Assert.Equal(0f, StoredPreferences.GetFloat("level"));
        Assert.Equal("none", StoredPreferences.GetString("missing", "none"));
        Assert.True(StoredPreferences.HasKey("volume"));
        Assert.False(StoredPreferences.HasKey("missing"));
    }

    [Fact]
    public void ASaveLeavesTheTemporaryFilesOfOtherPlayersOnTheFolderAlone()
    {
        StoredPreferences.SetInt("level", 3);
        StoredPreferences.Save();
        string path = StoredPreferences.FilePath;
        // Another player on the same data folder in the middle of its own save (by a shared name, or by one of its own).
        string[] others = [path + ".tmp", path + "." + (Environment.ProcessId + 1) + ".tmp"];
        foreach (string other in others)
            File.WriteAllText(other, "another player's values");

        // Changing 3 to 4 gives the second save something new to write while the foreign files are
        // present.
        StoredPreferences.SetInt("level", 4);
        StoredPreferences.Save();

        foreach (string other in others)
            Assert.Equal("another player's values", File.ReadAllText(other));
        Reload();
        Assert.Equal(4, StoredPreferences.GetInt("level"));
    }

    [Fact]
    public void UnsavedChangesAreLostOnReloadButWrittenWhenTheApplicationQuits()
    {
        StoredPreferences.SetInt("a", 1);
        // Without a save first, the value existed only in memory and is gone.
        Reload();
        Assert.False(StoredPreferences.HasKey("a"));

        StoredPreferences.SetInt("a", 2);
        Application.Quit();
        // Memory is emptied after the quit, so the 2 below can come only from the file the quit
        // wrote.
        Reload();
        Assert.Equal(2, StoredPreferences.GetInt("a"));
    }

    [Fact]
    public void DeletingKeysIsPersisted()
    {
        StoredPreferences.SetInt("keep", 1);
        StoredPreferences.SetInt("drop", 2);
        StoredPreferences.Save();
        // Both keys are already in the file at this point, so the next save has to remove a stored
        // key, not merely leave out a new one.
        StoredPreferences.DeleteKey("drop");
        StoredPreferences.Save();
        Reload();
        Assert.True(StoredPreferences.HasKey("keep"));
        Assert.False(StoredPreferences.HasKey("drop"));

        StoredPreferences.DeleteAll();
        StoredPreferences.Save();
        Reload();
        Assert.False(StoredPreferences.HasKey("keep"));
    }

    [Fact]
    public void EachPersistentDataFolderHasItsOwnValues()
    {
        StoredPreferences.SetString("who", "first");
        StoredPreferences.Save();
        // No unload happens between the folders: the store itself has to notice that the data path
        // changed, both here and on the way back.
        UseDataFolder("second");
        Assert.False(StoredPreferences.HasKey("who"));
        Assert.Equal(Path.Combine(_scratch, "second", StoredPreferences.FileName), StoredPreferences.FilePath);
        UseDataFolder("first");
        Assert.Equal("first", StoredPreferences.GetString("who"));
    }

    [Fact]
    public void ADamagedFileStartsEmptyWithAWarning()
    {
        // Nothing has been read since the constructor unloaded the store, so this text is what the
        // first read will find.
        File.WriteAllText(StoredPreferences.FilePath, "{ not json");
        var warnings = new List<string>();
        LogMessageHandler listen = (message, _, type) => { if (type == ConsoleMessageKind.Warning) warnings.Add(message); };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            // This first read is what loads the file, so the listener must already be attached to
            // catch the warning.
            Assert.False(StoredPreferences.HasKey("anything"));
        }
        finally
        {
            // The event is static, so a handler left attached would go on collecting messages from
            // later tests.
            ConsoleLog.MessageReceivedThreaded -= listen;
        }
        Assert.Contains(warnings, w => w.Contains(StoredPreferences.FilePath));
        // A damaged file must not block later writes: the save replaces it with one that can be
        // read back.
        StoredPreferences.SetInt("fresh", 3);
        StoredPreferences.Save();
        Reload();
        Assert.Equal(3, StoredPreferences.GetInt("fresh"));
    }

    [Theory]
    [InlineData("frame limit")]
    [InlineData("closed window")]
    public void EveryEndOfTheFrameLoopSavesTheValues(string end)
    {
        StoredPreferences.SetString("hero", "kept");
        var host = new FakeHost();
        // The two cases end the loop differently: one passes a limit of 2 frames, the other passes
        // 0 and requests the close from inside its first frame.
        if (end == "closed window")
            host.OnBeginFrame = () => host.CloseRequested = true;

        new EngineLoop().Run(host, frameLimit: end == "frame limit" ? 2 : 0);

        Reload();
        Assert.Equal("kept", StoredPreferences.GetString("hero"));
    }

    [Fact]
    public void AFailedSaveAtTheEndLogsOneErrorAndTheRunEnds()
    {
        StoredPreferences.SetInt("level", 3);
        Directory.CreateDirectory(StoredPreferences.FilePath); // a folder where the file should be: it cannot be written
        var errors = new List<string>();
        LogMessageHandler listen = (message, _, type) => { if (type == ConsoleMessageKind.Error) errors.Add(message); };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            // The quit must swallow the failed write; an exception escaping here would fail the
            // test.
            Application.Quit();
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }
        Assert.Single(errors, e => e.StartsWith("saving preferences to " + StoredPreferences.FilePath + " failed: "));
        // File.Exists is false for a directory, so this shows that the blocking folder was not
        // replaced by a file.
        Assert.False(File.Exists(StoredPreferences.FilePath));
    }
}
