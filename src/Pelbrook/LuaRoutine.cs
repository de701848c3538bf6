using System.Collections;

namespace Pelbrook;

/// <summary>
/// A Lua coroutine run as an engine routine (<c>behaviour:StartRoutine(co)</c>): each step resumes it once; what it
/// yields is the routine's wait (nil waits a frame, a number that many seconds). An error ends the routine and is
/// logged with the coroutine's traceback.
/// </summary>
public sealed class LuaRoutine : IEnumerator
{
    private readonly LuaFunction _step;

    internal LuaRoutine(LuaFunction step) => _step = step;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        object?[] r;
        try
        {
            r = _step.Call(Array.Empty<object?>());
        }
        catch (LuaException e)
        {
            LuaLog.LogError("a Lua routine failed: " + e.Message);
            Current = null;
            return false;
        }
        if (r.Length > 2 && r[2] is string error)
            LuaLog.LogError("a Lua routine failed: " + error);
        bool alive = r.Length > 0 && r[0] is true;
        object? yielded = r.Length > 1 ? r[1] : null;
        Current = yielded is double seconds ? new Engine.WaitGameSeconds((float)seconds) : yielded is LuaTable ? null : yielded;
        return alive;
    }

    public void Reset() => throw new NotSupportedException("a Lua routine runs once");
}
