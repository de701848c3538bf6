using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestrine;

/// <summary>
/// The "type-method(): " text that names the code which logged an entry, and the memory of it per call site.
/// Walking the stack costs several microseconds, more than writing the entry, so a call site known by its
/// file and line is walked once: one call site always lies in the same method. A site's first call usually
/// runs unoptimised code, so that walk also sees the frames that optimised code may inline or tail-call away.
/// </summary>
internal static class TrackInfo
{
    private static readonly ConcurrentDictionary<CallSite, string> BySite = new(new CallSiteComparer());

    /// <summary>"{0}-{1}(): " with the declaring type's full name; empty when the method is unknown.</summary>
    public static string Describe(MethodBase? method) =>
        method == null ? "" : string.Format("{0}-{1}(): ", method.DeclaringType?.FullName, method.Name);

    // The site logged from last, by any thread: code that logs from one place again and again (a loop, a
    // per-frame report) skips the table. One immutable object, so a reader sees a whole site or another one;
    // a plain static is read faster than a thread-static.
    private static LastSite? _last;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryGetKnown(string file, int line, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? info)
    {
        var last = _last;
        if (last != null && last.Line == line && ReferenceEquals(last.File, file))
        {
            info = last.Info;
            return true;
        }
        if (!BySite.TryGetValue(new CallSite(file, line), out info))
            return false;
        _last = new LastSite(file, line, info);
        return true;
    }

    /// <summary>The remembered track info of a call site, or null (the caller then walks the stack).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string? Known(string file, int line) => TryGetKnown(file, line, out string? info) ? info : null;

    public static void Remember(string file, int line, string info) => BySite.TryAdd(new CallSite(file, line), info);

    private sealed record LastSite(string File, int Line, string Info);

    private readonly record struct CallSite(string File, int Line);

    // Caller file paths are literals, so the same reference comes back for a call site; the text comparison
    // only runs on a hash match.
    private sealed class CallSiteComparer : IEqualityComparer<CallSite>
    {
        public bool Equals(CallSite a, CallSite b) =>
            a.Line == b.Line && (ReferenceEquals(a.File, b.File) || string.Equals(a.File, b.File, StringComparison.Ordinal));

        public int GetHashCode(CallSite site) => RuntimeHelpers.GetHashCode(site.File) * 31 + site.Line;
    }
}
