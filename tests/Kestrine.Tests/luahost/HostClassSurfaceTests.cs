/*
 * Pins the surface that host classes show to Lua: which members exist, of what kind, and how wrong
 * use is reported. HostClasses and BadCalls are tables of data that feed one theory each, so a
 * changed member or message is normally matched by editing a row. The other tests cover constants,
 * static fields, destroyed components and the life of LuaManager, whose own Lua state is separate
 * from the one the chunks run in. Several tests touch static values that outlast a test, so they
 * restore or close them in a finally block.
 */
using Engine;

namespace Kestrine.Tests.Binding;

/// <summary>Every host class under its module path, with exactly its listed members, each of its kind.</summary>
public sealed class HostClassSurfaceTests : SurfaceTest
{
    /// <summary>
    /// Turns names into entries of kind f, so that Functions("tick", "New") gives "tick:f New:f".
    /// It adds no space at either end, so whatever is appended must begin with one.
    /// </summary>
    private static string Functions(params string[] names) => string.Join(" ", names.Select(n => n + ":f"));

    /// <summary>
    /// A row holds a Lua path and its members as name:kind, parted by single spaces. In the kinds,
    /// f is a function, c a constant, r readable and w writable, with a leading s for static
    /// members: Version is srw and can be assigned, DataPath is sr and refuses. A name listed twice
    /// in a row makes the test throw while it builds its dictionary.
    /// </summary>
    public static TheoryData<string, string> HostClasses => new()
    {
        { "Driver", "fileLoaderManager:rw" },
        { "FileLoader", Functions("DownloadFileAsync", "New") },
        {
            "FileLoaderManager",
            Functions("SetLocalPath", "SetUnCompressPath", "DownloadFile", "DownloadFileThread", "UnZipResource", "UnZipStream", "tick", "New")
                + " mono:rw"
        },
        {
            "FileLoaderThread",
            Functions("DownloadFileAsync", "DownloadFileWithProgress", "mainThreadToCallBack", "dispose", "New") + " thread:rw downLoadtate:rw"
        },
        {
            "Kestrine.Util",
            Functions("Int", "Float", "Long", "Random", "Uid", "GetTime", "Child", "Peer", "md5", "md5file", "ClearChild",
                "GetRelativePath", "GetFileText", "AppContentPath", "Log", "LogWarning", "LogError", "CheckRuntimeFile",
                "CheckEnvironment", "AddResSearchPath", "GetResSearchPath", "New")
                + " DataPath:sr NetAvailable:sr IsWifi:sr"
        },
        {
            "Kestrine.AppConst",
            "New:f DebugMode:c LuaByteMode:c GameFrameRate:c AppName:c LuaTempDir:c ExtName:c AssetDir:c "
                + "Version:srw PcLuaPath:srw PcResPath:srw PcKestrine:srw FrameworkRoot:sr PlayerMode:sr"
        },
        { "Kestrine.LuaManager", Functions("InitStart", "LuaDoString", "DoFile", "CallFunction", "LuaGC", "Close") + " instance:srw" },
        { "Kestrine.SDKManager", Functions("showLogEnable", "ucall", "callToOvrin") },
        {
            "Corvel.socket.SocketNative",
            Functions("connect", "startReceive", "stopReceive", "handlerRecivePack", "send", "close", "setStatusListener",
                "setRecivePackListener", "clearListeners", "New")
                + " receivePackTime:rw ip:rw port:rw isUseDns:rw maxBachNum:rw closeTimeOut:rw isConnect:r"
        },
        {
            "Corvel.socket.ByteArray",
            Functions("init", "loadBytes", "loadBytesOffset", "readByte", "writeByte", "readBoolean", "writeBoolean", "readShort",
                "writeShort", "readInt", "writeInt", "readNumber", "writeNumber", "readString", "writeString", "writeStringNoLenth",
                "getPosition", "setPosition", "readUByte", "readUShort", "readUInt", "readIntString", "getLength", "getSendBytes",
                "reSet", "New")
        },
        { "Corvel.encrypt.Encrypt", Functions("SetEncryptResKey", "EncryptRes", "CheckNeedEncryptRes", "EncryptResByPath", "New") },
    };

    /// <summary>
    /// Two checks are needed for "exactly". Asking for the kind of the listed names finds missing
    /// or changed members, but cannot see an extra one; comparing the complete list of own names
    /// does.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostClasses))]
    public void AHostClassHasExactlyItsListedMembersEachOfItsKind(string path, string members)
    {
        var expected = members.Split(' ').Select(m => m.Split(':')).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("table", Text("return type(" + path + ")"));
        var actual = expected.Keys.ToDictionary(name => name, name => Text($"return kindOf({path}, '{name}')"));
        Assert.Equal(expected, actual);
        // Ordinal order puts capitals before small letters, so New comes before tick; the list
        // from Lua has to be in the same order for the texts to match.
        Assert.Equal(string.Join(" ", expected.Keys.Order(StringComparer.Ordinal)), Text($"return ownNames({path})"));
    }

    [Fact]
    public void ConstantsReadAsNumbersAndTexts()
    {
        // Both type and value are checked, because scripts compare these flags with numbers:
        // DebugMode has to be the number 1, not a boolean.
        Assert.Equal("number 1 number 0 number 30", Text(
            "local A = Kestrine.AppConst return type(A.DebugMode) .. ' ' .. A.DebugMode .. ' ' .. type(A.LuaByteMode) .. ' ' "
            + ".. A.LuaByteMode .. ' ' .. type(A.GameFrameRate) .. ' ' .. A.GameFrameRate"));
        Assert.True((bool)Eval("return Kestrine.AppConst.DebugMode == 1")!);
        Assert.Equal("Kestrine|.ovrin3d|luaTemp/|StreamingAssets", Text(
            "local A = Kestrine.AppConst return A.AppName .. '|' .. A.ExtName .. '|' .. A.LuaTempDir .. '|' .. A.AssetDir"));
        // Numbers come back from Lua as double, hence 2.0 and not 2.
        Assert.Equal(2.0, Eval("return Kestrine.AppConst.PlayerMode"));
    }

    [Fact]
    public void StaticFieldsAreAssignedFromScriptsAndReadOnlyPropertiesRefuse()
    {
        // Version is a static field of the host, so the change made by the script would leak into
        // other tests unless the old value is put back, even when the assertion fails.
        string version = AppConst.Version;
        try
        {
            Lua.DoString("Kestrine.AppConst.Version = '2.5'");
            Assert.Equal("2.5", AppConst.Version);
        }
        finally
        {
            AppConst.Version = version;
        }
        // Refused writes use two wordings: "is read-only" for properties without a setter and "is
        // a constant" for constants. Only the end is compared, as Lua puts the chunk's position in
        // front.
        Assert.EndsWith("Kestrine.Util.DataPath is read-only", ErrorOf("Kestrine.Util.DataPath = 'x'"));
        Assert.EndsWith("Kestrine.AppConst.AppName is a constant", ErrorOf("Kestrine.AppConst.AppName = 'x'"));
        Assert.EndsWith("Kestrine.AppConst.DebugMode is a constant", ErrorOf("Kestrine.AppConst.DebugMode = 0"));
        // Reads the constants again after the refused writes, to show that an error leaves the
        // value as it was and no script-side copy hides it.
        Assert.Equal("Kestrine 1", Text("return Kestrine.AppConst.AppName .. ' ' .. Kestrine.AppConst.DebugMode"));
        Assert.EndsWith("Kestrine.AppConst.FrameworkRoot is read-only", ErrorOf("Kestrine.AppConst.FrameworkRoot = 'x'"));
        Assert.EndsWith("Corvel.socket.SocketNative.isConnect is read-only", ErrorOf("Corvel.socket.SocketNative.New().isConnect = true"));
        // The socket is a global because the next chunk reads it. Setting port and ip only stores
        // them, so isConnect stays false.
        Lua.DoString("s = Corvel.socket.SocketNative.New() s.port = 7001 s.ip = '127.0.0.1'");
        Assert.Equal("127.0.0.1:7001 false", Text("return s.ip .. ':' .. s.port .. ' ' .. tostring(s.isConnect)"));
    }

    /// <summary>
    /// A row is a chunk and the end of its error text. Methods are reported as "invalid arguments
    /// to method", constructors as "invalid arguments to ctor method", both with the full path. The
    /// rows cover wrong types, wrong counts and nil, which must be refused in the same words and
    /// not surface as a host exception.
    /// </summary>
    public static TheoryData<string, string> BadCalls => new()
    {
        { "FileLoaderManager.New(root):DownloadFile(1)", "invalid arguments to method: FileLoaderManager.DownloadFile" },
        { "FileLoaderManager.New(root):DownloadFileThread()", "invalid arguments to method: FileLoaderManager.DownloadFileThread" },
        { "FileLoaderManager.New(root):UnZipResource({})", "invalid arguments to method: FileLoaderManager.UnZipResource" },
        { "FileLoaderManager.New(root):UnZipStream(1, 2, 3)", "invalid arguments to method: FileLoaderManager.UnZipStream" },
        { "Corvel.socket.ByteArray.New():loadBytes(true, 0)", "invalid arguments to method: Corvel.socket.ByteArray.loadBytes" },
        { "sdk:ucall('code', 'data')", "invalid arguments to method: Kestrine.SDKManager.ucall" },
        { "Kestrine.Util.Child(1, 'a')", "invalid arguments to method: Kestrine.Util.Child" },
        { "Kestrine.Util.Peer(Engine.SceneObject.New('x'), {})", "invalid arguments to method: Kestrine.Util.Peer" },
        { "Kestrine.Util.Child(nil, 'a')", "invalid arguments to method: Kestrine.Util.Child" },
        { "Kestrine.Util.Peer(nil, 'a')", "invalid arguments to method: Kestrine.Util.Peer" },
        { "Kestrine.Util.Uid(nil)", "invalid arguments to method: Kestrine.Util.Uid" },
        { "Engine.SceneObject.New('x'):FindComponent(nil)", "invalid arguments to method: Engine.SceneObject.FindComponent" },
        { "FileLoader.New('not a manager')", "invalid arguments to ctor method: FileLoader.New" },
        { "FileLoaderManager.New()", "invalid arguments to ctor method: FileLoaderManager.New" },
        { "FileLoaderThread.New(1)", "invalid arguments to ctor method: FileLoaderThread.New" },
        { "Corvel.encrypt.Encrypt.New(1)", "invalid arguments to ctor method: Corvel.encrypt.Encrypt.New" },
        { "Corvel.socket.ByteArray.New(1)", "invalid arguments to ctor method: Corvel.socket.ByteArray.New" },
        { "Corvel.socket.SocketNative.New('x')", "invalid arguments to ctor method: Corvel.socket.SocketNative.New" },
        { "Kestrine.AppConst.New(1)", "invalid arguments to ctor method: Kestrine.AppConst.New" },
        { "Kestrine.Util.New(1)", "invalid arguments to ctor method: Kestrine.Util.New" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void ABadCallRaisesTheInvalidArgumentsTextWithTheFullName(string chunk, string expected)
    {
        // The chunks use root and sdk as globals. SDKManager has no New in its member list, so the
        // instance is attached to a scene object here.
        Lua.SetGlobal("root", Root);
        Lua.SetGlobal("sdk", new SceneObject("Driver").AttachComponent<SDKManager>());
        string message = ErrorOf(chunk);
        Assert.EndsWith(expected, message);
        Assert.StartsWith("[string \"LuaState.cs\"]:1:", message);
    }

    /// <summary>
    /// No frame is stepped after Destroy, so the component must count as gone at once. Reading its
    /// property then gives the wording Lua scripts know from indexing nil, with the property's name
    /// in it.
    /// </summary>
    [Fact]
    public void APropertyOfADestroyedComponentRaisesAttemptToIndex()
    {
        var driver = new SceneObject("Driver").AttachComponent<Kestrine.Driver>();
        Lua.SetGlobal("driver", driver);
        SceneObject.Destroy(driver.sceneObject);
        Assert.EndsWith("attempt to index fileLoaderManager on a nil value", ErrorOf("return driver.fileLoaderManager"));
    }

    [Fact]
    public void AScriptThatClosesTheManagersStateFinishesItsCallFirst()
    {
        var manager = new SceneObject("Driver").AttachComponent<LuaManager>();
        // The state is kept in a local because Close sets the manager's State to null, and the
        // test still has to ask whether it was closed.
        Pelbrook.LuaState state = manager.State!;
        try
        {
            // The script closes the state it is running in and then allocates 100,000 small
            // tables. Freeing the state inside Close would break this loop, so the real closing
            // has to wait until the call returns.
            state.DoString("""
                Kestrine.LuaManager.instance:Close()
                local t = {}
                for i = 1, 100000 do t[i] = { i } end
                """);
            Assert.True(state.IsClosed);
            Assert.Null(manager.State);
        }
        finally
        {
            // In the passing case this is a second Close, which therefore has to be harmless; it
            // matters when an assertion failed before the first one took effect.
            manager.Close();
        }
    }

    [Fact]
    public void TheManagersInstanceIsReadableAsSoonAsTheManagerExists()
    {
        // This needs the static instance to be empty at the start, so a test that attaches a
        // LuaManager has to close it again.
        Assert.Equal("nil", Text("return type(Kestrine.LuaManager.instance)"));
        var manager = new SceneObject("Driver").AttachComponent<LuaManager>();
        try
        {
            // No frame lies between attaching and reading, so the instance must be set while the
            // component is being attached. Same checks that Lua hands back that very object; the
            // next check, that two reads are equal inside Lua too.
            Assert.Same(manager, Eval("return Kestrine.LuaManager.instance"));
            Assert.Equal("true", Text("local m = Kestrine.LuaManager.instance return tostring(m == Kestrine.LuaManager.instance)"));
        }
        finally
        {
            manager.Close();
        }
    }

    [Fact]
    public void HostExceptionsAndHostObjectsCrossTheBoundary()
    {
        // The object has no parent, so the host method throws, and its message must arrive as a
        // Lua error. The arguments are valid, unlike in BadCalls, so this is a failure inside the
        // call.
        Assert.Contains("has no parent", ErrorOf("Kestrine.Util.Peer(Engine.SceneObject.New('first'), 'x')"));
        Assert.Equal("x (SceneObject)", Text("return tostring(Engine.SceneObject.New('x'))"));
    }
}
