using System.Diagnostics.CodeAnalysis;
using Pelbrook;

namespace Kestrine;

/// <summary>
/// The callback convention of background jobs: a script hands a function handle and a target to a job, and the
/// job later calls the handle on the main thread with the target first, then a result code, then further
/// values. A missing or released handle is not called; the job that holds a handle releases it.
/// </summary>
internal static class JobCallback
{
    public const int Success = 1;
    public const int DownloadFailed = 2;
    public const int UnzipFailed = 3;
    public const int HostFailure = 10;

    public static bool IsValid([NotNullWhen(true)] LuaFunction? handle) => handle != null && handle.Reference > 0;

    public static void Release(ref LuaFunction? handle)
    {
        var h = handle;
        handle = null;
        h?.Dispose();
    }

    /// <summary>Drops a job's target; a script table (or other script value handle) the job holds is released.</summary>
    public static void ReleaseTarget(ref object? target)
    {
        var t = target;
        target = null;
        (t as LuaReference)?.Dispose();
    }
}
