/*
 * Tests a static store of typed values that lives in memory and is saved to one JSON file per data
 * folder. Each test starts with the store unloaded and the data path set to a new folder, changes
 * values, and then calls Reload so that its asserts see what reached the file. The store, the
 * application's configuration and the log event are static, so the constructor and Dispose unload
 * the store and the log listeners are detached in a finally block.
 */
using Engine;

namespace Engine.Tests.Platform;

public class PlayerPrefsTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test a folder that no
    /// other test has written to.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "kestrine-engine-tests", "prefs-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests()
    {
        PlayerPrefs.Unload();
        UseDataFolder("first");
    }

    public override void Dispose()
    {
        PlayerPrefs.Unload();
        base.Dispose();
        // Directory.Delete throws when the folder is missing, which the check avoids if nothing
        // has created it.
        if (Directory.Exists(_scratch))
            Directory.Delete(_scratch, recursive: true);
    }

    private void UseDataFolder(string name) => Application.Configure(new EngineOptions
    {
        PackagePath = FixturePath("packages", "scenes"),
        DataPath = Path.Combine(_scratch, name),
    });

    /// <summary>Drops the values in memory, so the next read comes from the file.</summary>
    private static void Reload() => PlayerPrefs.Unload();

    [Fact]
    public void Values_survive_a_save_and_a_reload_with_their_kinds()
    {
        PlayerPrefs.SetInt("level", 12);
        // 0.75 has an exact binary form, so the value read back can be compared without a
        // tolerance.
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetString("name", "勇者 \"quoted\" \\ slash");
        PlayerPrefs.Save();
        Reload();

        Assert.Equal(12, PlayerPrefs.GetInt("level"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("勇者 \"quoted\" \\ slash", PlayerPrefs.GetString("name"));
        // A key read as another kind, or a missing key, gives the default.
        Assert.Equal(-1, PlayerPrefs.GetInt("name", -1));
        // The stored int 12 is not widened to 12f; with no fallback passed, the default is 0.
        Assert.Equal(0f, PlayerPrefs.GetFloat("level"));
        Assert.Equal("none", PlayerPrefs.GetString("missing", "none"));
        Assert.True(PlayerPrefs.HasKey("volume"));
        Assert.False(PlayerPrefs.HasKey("missing"));
    }

    [Fact]
    public void Unsaved_changes_are_lost_on_reload_but_written_when_the_application_quits()
    {
        PlayerPrefs.SetInt("a", 1);
        Reload();
        Assert.False(PlayerPrefs.HasKey("a"));

        PlayerPrefs.SetInt("a", 2);
        // No Save call precedes this, so the 2 found after the reload was written by Quit.
        Application.Quit();
        Reload();
        Assert.Equal(2, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void Deleting_keys_is_persisted()
    {
        PlayerPrefs.SetInt("keep", 1);
        PlayerPrefs.SetInt("drop", 2);
        PlayerPrefs.Save();
        PlayerPrefs.DeleteKey("drop");
        PlayerPrefs.Save();
        Reload();
        Assert.True(PlayerPrefs.HasKey("keep"));
        Assert.False(PlayerPrefs.HasKey("drop"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Reload();
        Assert.False(PlayerPrefs.HasKey("keep"));
    }

    [Fact]
    public void Each_persistent_data_folder_has_its_own_values()
    {
        PlayerPrefs.SetString("who", "first");
        PlayerPrefs.Save();
        UseDataFolder("second");
        // Nothing was unloaded after the switch, so the store itself has to notice that the data
        // path changed.
        Assert.False(PlayerPrefs.HasKey("who"));
        Assert.Equal(Path.Combine(_scratch, "second", PlayerPrefs.FileName), PlayerPrefs.FilePath);
        UseDataFolder("first");
        Assert.Equal("first", PlayerPrefs.GetString("who"));
    }

    [Fact]
    public void A_damaged_file_starts_empty_with_a_warning()
    {
        File.WriteAllText(PlayerPrefs.FilePath, "{ not json");
        var warnings = new List<string>();
        LogMessageHandler listen = (message, _, type) => { if (type == LogType.Warning) warnings.Add(message); };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            // This is the first access since the unload, so it triggers the load and its warning;
            // the listener must be attached before it.
            Assert.False(PlayerPrefs.HasKey("anything"));
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }
        Assert.Contains(warnings, w => w.Contains(PlayerPrefs.FilePath));
        PlayerPrefs.SetInt("fresh", 3);
        PlayerPrefs.Save();
        Reload();
        Assert.Equal(3, PlayerPrefs.GetInt("fresh"));
    }

    [Theory]
    [InlineData("frame limit")]
    [InlineData("closed window")]
    public void Every_end_of_the_frame_loop_saves_the_values(string end)
    {
        PlayerPrefs.SetString("hero", "kept");
        var host = new FakeHost();
        // The close case passes a frame limit of 0 and requests the close from inside a frame; the
        // other case stops after 2 frames.
        if (end == "closed window")
            host.OnBeginFrame = () => host.CloseRequested = true;

        new EngineLoop().Run(host, frameLimit: end == "frame limit" ? 2 : 0);

        Reload();
        Assert.Equal("kept", PlayerPrefs.GetString("hero"));
    }

    [Fact]
    public void A_failed_save_at_the_end_logs_one_error_and_the_run_ends()
    {
        PlayerPrefs.SetInt("level", 3);
        Directory.CreateDirectory(PlayerPrefs.FilePath + ".tmp"); // the temporary file cannot be written
        var errors = new List<string>();
        LogMessageHandler listen = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            // An exception escaping from Quit would fail the test here, so the save error has to
            // be caught and logged.
            Application.Quit();
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }
        Assert.Single(errors, e => e.StartsWith("saving preferences to " + PlayerPrefs.FilePath + " failed: "));
        // Values go to the temporary file first, so a failed write leaves no preferences file
        // behind.
        Assert.False(File.Exists(PlayerPrefs.FilePath));
    }
}
