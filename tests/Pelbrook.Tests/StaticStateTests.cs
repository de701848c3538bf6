using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Pelbrook.Native;

namespace Pelbrook.Tests;

/// <summary>The binding's process-wide state: each piece is put back by a world reset, or is process-wide on purpose.</summary>
public sealed class StaticStateTests
{
    // Put back by a world reset; the test below shows each one.
    private static readonly string[] Reset =
    [
        "LuaState._current",
        "LuaFileLoader._instance",
        "NativeModules.SearchFolders",
        "NativeModules.Opened",
    ];

    // The process's, not a world's: live states by id, the native library and the memory next to it, the
    // callback factories (the same code in every world), the runtime script, switches read at start, the
    // handler that ends a run whose call into Lua overran (the player's, for the process).
    private static readonly string[] ProcessWide =
    [
        "LuaState.States", "LuaState._lastId", "LuaState.ValueMark", "LuaState.StateKey", "LuaState.ValueTypeNames",
        "LuaRaise.Marker", "CallbackKinds.Factories", "EmbeddedScripts._runtime", "JitCodeArea.ScriptBytes",
        "JitCodeArea.<Watch>k__BackingField", "LuaRuntime.LibraryFiles", "LuaRuntime.Gate", "LuaRuntime._handle",
        "LuaRuntime._failure", "MachineCodeWindow.Gate", "MachineCodeWindow.Held", "MachineCodeWindow._low",
        "MachineCodeWindow._high", "HostTrampolines.Made", "HostTrampolines.Gate", "HostTrampolines._chunk",
        "HostTrampolines._used", "HostTrampolines._luaError", "LuaRuntime._checksHooks", "LuaSettings.Choices",
        "LuaFrameBatch.RunNames", "LuaState.CallOverran", "CollectorGate._verified",
        // recently read texts: checked against the bytes on every hit, so what a state left there is never wrong
        "LuaText.RecentTexts",
        // which callback kinds share parameters and result: facts of the types, the same in every world
        "DelegateKinds.Compatible",
    ];

    [Fact]
    public void Every_mutable_static_of_the_binding_is_reset_or_known_to_be_process_wide()
    {
        string[] found = MutableStatics(typeof(LuaState).Assembly).ToArray();
        string[] unknown = found.Where(name => !Reset.Contains(name) && !ProcessWide.Contains(name)).ToArray();
        Assert.True(unknown.Length == 0, "statics that no world reset puts back: " + string.Join(", ", unknown));
        // The lists name real fields, so that a renamed one is looked at again.
        Assert.Empty(Reset.Concat(ProcessWide).Except(found));
    }

    [Fact]
    public void A_world_reset_puts_the_binding_statics_back()
    {
        var state = new LuaState();
        try
        {
            _ = new LuaFileLoader();
            var installed = LuaFileLoader.Instance;
            // A module library in a folder of its own (LuaJIT's library under another name): remembered as opened.
            string folder = Directory.CreateTempSubdirectory("pelbrook-modules").FullName;
            File.CreateSymbolicLink(Path.Combine(folder, "elsewhere.so"), "/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2");
            NativeModules.SearchFolders.Insert(0, folder);
            _ = NativeModules.FindOpener("elsewhere", "luaopen_elsewhere", new List<string>());
            Assert.Equal(1, NativeModules.OpenedCount);
            Directory.Delete(folder, recursive: true);
            Assert.Same(state, CurrentState());

            EngineLoop.ResetWorld();

            Assert.Null(CurrentState());
            Assert.NotSame(installed, LuaFileLoader.Instance);
            Assert.Equal(NativeModules.DefaultFolders(), NativeModules.SearchFolders);
            Assert.Equal(0, NativeModules.OpenedCount);
            // The state goes on working without the shortcut.
            Assert.Equal(3.0, state.DoString<double>("return 1 + 2"));
        }
        finally
        {
            state.Dispose();
        }
    }

    private static LuaState? CurrentState() =>
        (LuaState?)typeof(LuaState).GetField("_current", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);

    /// <summary>Static fields that can change after start: writable ones, and read-only ones holding a collection.</summary>
    private static IEnumerable<string> MutableStatics(Assembly assembly)
    {
        foreach (Type type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<'))
                continue;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.Name.Contains("<>"))
                    continue;
                bool collection = f.FieldType.IsArray || typeof(System.Collections.IEnumerable).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string);
                if (!f.IsInitOnly || collection || f.FieldType.IsPointer || f.FieldType == typeof(object))
                    yield return type.Name + "." + f.Name;
            }
        }
    }
}
