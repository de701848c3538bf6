using System.Diagnostics;

namespace Engine;

/// <summary>
/// Times per frame, for scripts and the engine: sections opened with <see cref="Begin"/> and closed with
/// <see cref="End"/> add up over a frame; <see cref="GetMilliseconds"/> reads a section's total of the last
/// finished frame. While <see cref="enabled"/> the frame loop times itself too: "engine.frame" (the whole frame
/// without the pacing sleep) and "engine.render" (cameras, effects and UI). Main thread only.
/// </summary>
public static class FrameProfile
{
    private sealed class Section
    {
        public long Started = -1;
        public long Current, Last;
        public int Calls, LastCalls;
    }

    private static readonly Dictionary<string, Section> Sections = new(StringComparer.Ordinal);

    static FrameProfile() => WorldReset.Register(() =>
    {
        Sections.Clear();
        enabled = false;
    });

    /// <summary>Whether the frame loop times its phases (scripts' own sections are timed either way).</summary>
    public static bool enabled { get; set; }

    public static void Begin(string name)
    {
        Section s = Get(name);
        s.Started = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes the section; an End without its Begin is ignored.</summary>
    public static void End(string name)
    {
        if (!Sections.TryGetValue(name, out Section? s) || s.Started < 0)
            return;
        s.Current += Stopwatch.GetTimestamp() - s.Started;
        s.Calls++;
        s.Started = -1;
    }

    /// <summary>The section's total in the last finished frame, in milliseconds (0 for an unknown section).</summary>
    public static double GetMilliseconds(string name) =>
        Sections.TryGetValue(name, out Section? s) ? s.Last * 1000.0 / Stopwatch.Frequency : 0;

    /// <summary>How often the section was closed in the last finished frame.</summary>
    public static int GetCalls(string name) => Sections.TryGetValue(name, out Section? s) ? s.LastCalls : 0;

    public static string[] GetSectionNames() => Sections.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Ends a frame's totals: what they add up to becomes the last frame's; called by the frame loop.</summary>
    internal static void EndFrame()
    {
        foreach (Section s in Sections.Values)
        {
            s.Last = s.Current;
            s.LastCalls = s.Calls;
            s.Current = 0;
            s.Calls = 0;
        }
    }

    private static Section Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Sections.TryGetValue(name, out Section? s))
            Sections[name] = s = new Section();
        return s;
    }
}
