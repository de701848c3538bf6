// Pelbrook: the Lua binding. One LuaState per VM: calls both ways, function and table handles, host objects as
// userdata, the class tables the generator's registration fills, the looper and the call time limit. Uses the
// engine for its console log, frame events and world reset; nothing of the host.

using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelbrook.Binding;
using Pelbrook.Native;
using Pelbrook.Objects;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

/// <summary>
/// One LuaJIT virtual machine with the standard libraries, the binding's runtime (class machinery, the
/// 64-bit integer value, wait functions, the script loader behind <c>require</c>) and the binding's own
/// classes. Used on the main thread only.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    public const int RegistryIndex = LUA_REGISTRYINDEX;
    public const int GlobalsIndex = LUA_GLOBALSINDEX;

    private static readonly ConcurrentDictionary<int, LuaState> States = new();
    private static LuaState? _current;
    private static int _lastId;
    private static readonly void* StateKey = (void*)0x7065_6C62_7374;

    private nint _L;
    private readonly int _id;
    private int _machineCodePoller;
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;
    internal readonly ObjectTable Objects = new();

    // Registry references into the runtime table and the objects the host uses on every call.
    internal int RuntimeRef, TracebackRef, WeakObjectsRef, DroppedRef, ClassRef, ModuleRef, ResumeRef;

    // This state's batch of Lua-driven frame events, made on first use (LuaFrameBatch.Of).
    internal LuaFrameBatch? FrameBatch;
    internal int CollectRef, GetFieldRef, SetFieldRef, ResolveRef, Int64NewRef, WrapRef, InstallWaitsRef, ToTextRef, EqualRef;

    /// <summary>Loads the Lua runtime library now, before anything else maps memory near it, so that native
    /// Lua modules opened later bind to it; throws <see cref="LuaRuntimeMissingException"/> naming the system
    /// package when it is missing.</summary>
    public static void LoadLibrary() => LuaRuntime.EnsureLoaded();

    /// <summary>One line for the log: the file LuaJIT was loaded from, and whether its compiled code checks hooks.</summary>
    public static string LibraryDescription => LuaRuntime.Description;

    /// <summary>The LuaJIT library file in use (null before it is loaded) and whether its compiled code checks hooks.</summary>
    public static (string? File, bool ChecksHooks) LibraryFile =>
        (LuaRuntime.LoadedPath, LuaRuntime.IsLoaded && LuaRuntime.ChecksHooksInCompiledCode);

    /// <summary>The first folder of the native Lua module search that holds <paramref name="library"/>, or null.</summary>
    public static string? ModuleFolderHolding(string library) =>
        NativeModules.SearchFolders.FirstOrDefault(folder => File.Exists(Path.Combine(folder, library)));

    /// <summary>The folders native Lua modules are looked for in, in order.</summary>
    public static IReadOnlyList<string> NativeModuleFolders => NativeModules.SearchFolders;

    /// <summary>Whether the call time limit also stops compiled loops (the library checks hooks in compiled code).</summary>
    public static bool CompiledCodeChecksHooks => LuaRuntime.ChecksHooksInCompiledCode;

    public LuaState()
    {
        LuaRuntime.EnsureLoaded();
        _L = luaL_newstate();
        if (_L == 0)
            throw new LuaException("cannot create a Lua state (out of memory)");
        _id = Interlocked.Increment(ref _lastId);
        States[_id] = this;
        _current = this;
        lua_atpanic(_L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Panic);
        HoldCollector();
        luaL_openlibs(_L);
        _machineCodePoller = JitCodeArea.Prepare(_L);

        lua_pushlightuserdata(_L, StateKey);
        lua_pushinteger(_L, _id);
        lua_rawset(_L, LUA_REGISTRYINDEX);

        CreateWeakObjectTable();
        LoadRuntime();
        InstallHooks();
        InstallScriptLoader();
        CreateFallbackClass();
        LuaBaseLibrary.Register(this);
        lua_settop(_L, 0);
    }

    /// <summary>The main thread of the VM.</summary>
    public nint L
    {
        get
        {
            if (_L == 0)
                throw new ObjectDisposedException(nameof(LuaState), "the Lua state is closed");
            if (_directGetter != 0)
                RefuseDuringDirectGetter();
            return _L;
        }
    }

    public bool IsClosed => _L == 0;

    /// <summary>True on the thread that created the state, the only one that may use it.</summary>
    public bool IsOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    /// <summary>The state whose VM <paramref name="L"/> (the main thread or a coroutine) belongs to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState Of(nint L)
    {
        LuaState? s = _current;
        if (s != null && s._L == L)
            return s;
        return OfThread(L);
    }

    private static LuaState OfThread(nint L)
    {
        lua_pushlightuserdata(L, StateKey);
        lua_rawget(L, LUA_REGISTRYINDEX);
        int id = (int)lua_tointeger(L, -1);
        lua_pop(L, 1);
        if (!States.TryGetValue(id, out LuaState? s))
            throw new InvalidOperationException("no live LuaState for this Lua thread");
        return s;
    }

    /// <summary>Forgets the state that <see cref="Of"/> tries first (a world reset); it is found the slow way until a new state is made.</summary>
    internal static void ForgetCurrent() => _current = null;

    /// <summary>Runs a full garbage collection cycle, as a protected call: a finalizer's error comes back as a <see cref="LuaException"/>.</summary>
    public void Collect()
    {
        nint L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, CollectRef);
        ProtectedCall(0, 0);
        EndCall(top);
    }

    /// <summary>Kilobytes in use by the VM.</summary>
    public int MemoryKilobytes => lua_gc(L, LUA_GCCOUNT, 0);

    /// <summary>
    /// Closes the VM. Handles of this state stop being valid; later calls fail. Asked for while Lua runs
    /// (a host function called by a script closes the state), the close waits until the outermost call
    /// from the host into Lua has returned.
    /// </summary>
    public void Dispose()
    {
        if (_L == 0)
            return;
        if (_callDepth > 0)
        {
            _closeRequested = true;
            return;
        }
        _closeRequested = false;
        _watchdog?.Dispose();
        _watchdog = null;
        nint L = _L;
        _functions.Clear();
        _lastFunctionName = null;
        _lastFunction = null;
        _waitRunner = null;
        _L = 0;
        lua_close(L);
        FreeHookCell();
        Objects.Clear();
        States.TryRemove(_id, out _);
        if (_current == this)
            _current = null;
    }

    /// <summary>Same as <see cref="Dispose"/>.</summary>
    public void Close() => Dispose();

    /// <summary>
    /// Releases the objects whose userdata Lua has collected since the last call (the looper's update), and
    /// looks whether LuaJIT dropped its compiled code for want of machine-code memory (warned once).
    /// </summary>
    public void ReleaseDroppedObjects()
    {
        nint L = this.L;
        JitCodeArea.Poll(L, ref _machineCodePoller);
        ReleaseQueuedReferences();
        lua_rawgeti(L, LUA_REGISTRYINDEX, DroppedRef);
        int n = (int)lua_objlen(L, -1);
        for (int i = n; i >= 1; i--)
        {
            lua_rawgeti(L, -1, i);
            Objects.Release((int)lua_tointeger(L, -1));
            lua_pop(L, 1);
            lua_pushnil(L);
            lua_rawseti(L, -2, i);
        }
        lua_pop(L, 1);
    }

    /// <summary>Host objects currently reachable from Lua through this state.</summary>
    public int ObjectCount => Objects.Count;

    private void CreateWeakObjectTable()
    {
        lua_createtable(_L, 256, 0);
        lua_createtable(_L, 0, 1);
        LuaText.PushNotNull(_L, "__mode");
        LuaText.PushNotNull(_L, "v");
        lua_rawset(_L, -3);
        lua_setmetatable(_L, -2);
        WeakObjectsRef = luaL_ref(_L, LUA_REGISTRYINDEX);
    }

    private void LoadRuntime()
    {
        if (LuaChunk.Load(_L, EmbeddedScripts.Runtime, "@pelbrook/runtime.lua") != 0)
            throw new LuaException("binding runtime does not load: " + LuaText.ToString(_L, -1));
        if (HostTrampolines.Native)
            lua_pushnil(_L);
        else
            lua_pushlightuserdata(_L, LuaRaise.Marker);
        if (_collectorThreshold != null)
            lua_pushlightuserdata(_L, _collectorThreshold);
        else
            lua_pushnil(_L);
        if (lua_pcall(_L, 2, 1, 0) != 0)
            throw new LuaException("binding runtime fails: " + LuaText.ToString(_L, -1));
        RuntimeRef = luaL_ref(_L, LUA_REGISTRYINDEX);
        lua_rawgeti(_L, LUA_REGISTRYINDEX, RuntimeRef);
        LuaText.PushNotNull(_L, "stateId");
        lua_pushinteger(_L, _id);
        lua_rawset(_L, -3);
        lua_pop(_L, 1);
        TracebackRef = RuntimeField("traceback");
        DroppedRef = RuntimeField("dropped");
        ClassRef = RuntimeField("class");
        ModuleRef = RuntimeField("module");
        ResumeRef = RuntimeField("resume");
        GetFieldRef = RuntimeField("getfield");
        SetFieldRef = RuntimeField("setfield");
        ResolveRef = RuntimeField("resolve");
        Int64NewRef = RuntimeField("int64new");
        InstallWaitsRef = RuntimeField("installWaits");
        CollectRef = RuntimeField("collect");
        WrapRef = HostTrampolines.Native ? LUA_NOREF : RuntimeField("wrap");
        PushHostFunction(&LuaBaseFunctions.ToText);
        ToTextRef = luaL_ref(_L, LUA_REGISTRYINDEX);
        PushHostFunction(&LuaBaseFunctions.Equal);
        EqualRef = luaL_ref(_L, LUA_REGISTRYINDEX);
    }

    /// <summary>A registry reference to a field of the runtime table.</summary>
    private int RuntimeField(string name)
    {
        lua_rawgeti(_L, LUA_REGISTRYINDEX, RuntimeRef);
        LuaText.PushNotNull(_L, name);
        lua_rawget(_L, -2);
        int r = luaL_ref(_L, LUA_REGISTRYINDEX);
        lua_pop(_L, 1);
        return r;
    }

    /// <summary>Pushes a host function: its native trampoline, or its raising Lua wrapper.</summary>
    public void PushHostFunction(delegate* unmanaged[Cdecl]<nint, int> function)
    {
        nint L = this.L;
        if (HostTrampolines.Native)
        {
            lua_pushcclosure(L, HostTrampolines.For((nint)function), 0);
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, WrapRef);
        lua_pushcclosure(L, (nint)function, 0);
        if (lua_pcall(L, 1, 1, 0) != 0)
            throw new LuaException("cannot wrap a host function: " + LuaText.ToString(L, -1));
    }

    /// <summary>
    /// Calls the function below <paramref name="nargs"/> arguments on top of the stack as a protected call
    /// with the traceback handler, leaving <paramref name="nresults"/> results; a Lua error becomes a
    /// <see cref="LuaException"/> and the stack is put back.
    /// </summary>
    public void ProtectedCall(int nargs, int nresults)
    {
        nint L = this.L;
        int fnIndex = lua_gettop(L) - nargs;
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackRef);
        lua_insert(L, fnIndex);
        EnterCall();
        int status = lua_pcall(L, nargs, nresults, fnIndex);
        LeaveCall();
        if (status != 0)
        {
            LuaException e = ErrorAt(-1, status);
            EndCall(fnIndex - 1);
            throw e;
        }
        lua_remove(L, fnIndex);
    }

    /// <summary>The error value at <paramref name="idx"/> of a failed call as an exception.</summary>
    internal LuaException ErrorAt(int idx, int status)
    {
        string text = LuaText.ToString(_L, idx) ?? (status == LUA_ERRMEM ? "not enough memory" : "error object is not a string");
        if (status == LUA_ERRERR)
            return new LuaException("error in error handling: " + text);
        LuaException e = LuaException.FromHandlerText(text);
        LuaException? carried = _carriedError;
        _carriedError = null;
        // The error a host function passed on from a nested call: the traceback of where it was raised.
        if (carried != null && carried.LuaTraceback.Length > 0 && e.LuaMessage == carried.LuaMessage)
            return new LuaException(carried.LuaMessage, carried.LuaTraceback);
        return e;
    }

    private LuaException? _carriedError;

    /// <summary>Keeps the traceback of a nested call's error that a host function raises again.</summary>
    internal void CarryTraceback(LuaException e) => _carriedError = e;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Panic(nint L)
    {
        // Reached only through a binding bug (a Lua error outside any protected call): say what, then LuaJIT exits.
        string message = LuaText.ToString(L, -1) ?? "?";
        Console.Error.WriteLine("PANIC: unprotected error in call to Lua API (" + message + ")");
        return 0;
    }
}
