using System.Collections.Generic;

namespace Pelbrook.Generator;

/// <summary>
/// Host code runs guarded: its exception becomes a Lua error with the exception's message. Nothing outside
/// the guard throws, and a call inside a try region cannot be compiled inline, so only host code is inside.
/// </summary>
internal sealed class Guard
{
    public static readonly Guard Function = new("LR.Exception(L, e)", outOfRangeFails: false);

    public Guard(string raise, bool outOfRangeFails)
    {
        Raise = raise;
        OutOfRangeFails = outOfRangeFails;
    }

    /// <summary>The raise a host exception returns.</summary>
    public string Raise { get; }

    /// <summary>Whether an index the host rejects as out of range is the arguments' fault (indexers).</summary>
    public bool OutOfRangeFails { get; }

    /// <remarks>
    /// With <paramref name="nilFail"/>, a null dereference (or the runtime's own null-argument text) while an
    /// argument is nil is the arguments' fault: a nil the host member cannot take raises the method's
    /// invalid-arguments error.
    /// </remarks>
    public void Write(CodeWriter w, List<string> statements, string? nilFail)
    {
        w.Open("try");
        foreach (string statement in statements)
            w.Line(statement);
        w.Close();
        if (nilFail != null)
        {
            if (OutOfRangeFails)
                Catch(w, "global::System.Exception e) when (e is global::System.ArgumentOutOfRangeException || e is global::System.IndexOutOfRangeException", nilFail);
            Catch(w, "global::System.Exception e) when (LR.IsNilArgumentFault(L, e)", nilFail);
        }
        Catch(w, "global::System.Exception e", Raise);
    }

    private static void Catch(CodeWriter w, string filter, string result) =>
        w.Open("catch (" + filter + ")").Line("return " + result + ";").Close();
}
