using Engine;

namespace Kestrine;

/// <summary>
/// Desktop development aid: F5 restarts the boot. Once the boot has failed (the error screen shows), a change of
/// any .lua file under the Lua search folders restarts it too, so a developer sees a fixed script run at once. A
/// healthy game is never restarted by files, not even by .lua files it writes itself.
/// </summary>
public class ScriptReloader : Behaviour
{
    private readonly List<FileSystemWatcher> _watchers = new();
    private volatile string? _changed;

    public bool IsWatching => _watchers.Count > 0;

    public void Watch(IEnumerable<string> folders)
    {
        foreach (string folder in folders.Where(Directory.Exists).Distinct())
        {
            var watcher = new FileSystemWatcher(folder, "*.lua") { IncludeSubdirectories = true };
            watcher.Changed += OnChanged;
            watcher.Created += OnChanged;
            watcher.Renamed += OnChanged;
            watcher.Deleted += OnChanged;
            watcher.EnableRaisingEvents = true;
            _watchers.Add(watcher);
        }
    }

    // Runs on a watcher thread: only records the change; the restart happens on the main thread.
    private void OnChanged(object sender, FileSystemEventArgs e) => _changed = e.FullPath;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5))
            BootRecovery.RestartBoot("F5 pressed");
        else if (_changed is { } path)
        {
            _changed = null;
            BootRecovery.RestartBoot("script changed: " + path);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var watcher in _watchers)
            watcher.Dispose();
        _watchers.Clear();
    }
}
