using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Pelbrook.Binding;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

public sealed unsafe partial class LuaState
{
    /// <summary>The file the binding runs at <see cref="Start"/>, found through the search folders.</summary>
    public const string BaseScript = "pelbrook.lua";

    private readonly List<string> _searchFolders = [];

    /// <summary>The script search folders in the order they were added.</summary>
    public IReadOnlyList<string> SearchFolders => _searchFolders;

    /// <summary>Adds a folder in which scripts are looked for; only full (rooted) paths are accepted.</summary>
    public void AddSearchPath(string fullPath)
    {
        if (string.IsNullOrEmpty(fullPath) || !Path.IsPathRooted(fullPath))
            throw new LuaException(fullPath + " is not a full path");
        string folder = fullPath.Replace('\\', '/');
        if (folder.Length > 1)
            folder = folder.TrimEnd('/');
        if (!_searchFolders.Contains(folder))
            _searchFolders.Add(folder);
    }

    public void RemoveSearchPath(string fullPath) => _searchFolders.Remove(fullPath.Replace('\\', '/').TrimEnd('/'));

    /// <summary>Runs the binding's base script and prepares the value types it defines.</summary>
    public void Start()
    {
        DoFile(BaseScript);
        if (IsClosed)
            return;
        PrepareValueTypes();
        lua_settop(L, 0);
    }

    /// <summary>
    /// Runs the script file <paramref name="name"/> (".lua" added when missing), found in the search folders
    /// through the installed <see cref="LuaFileLoader"/>; returns the chunk's results.
    /// </summary>
    public object?[] DoFile(string name)
    {
        string fileName = LuaFileLoader.ScriptFileName(name);
        var tried = new List<string>();
        LuaFileLoader loader = LuaFileLoader.Instance;
        string? path = loader.FindFile(fileName, _searchFolders, tried);
        if (path == null)
            throw new LuaException(LuaFileLoader.NotFoundMessage(fileName, tried));
        return Run(loader.ReadFile(path), "@" + fileName);
    }

    /// <summary>Runs a chunk of Lua source under <paramref name="chunkName"/>; returns its results.</summary>
    public object?[] DoString(string chunk, string chunkName = "LuaState.cs") =>
        Run(Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>Runs a chunk and returns its first result converted to <typeparamref name="T"/>.</summary>
    public T? DoString<T>(string chunk, string chunkName = "LuaState.cs")
    {
        nint L = this.L;
        int top = lua_gettop(L);
        Load(Encoding.UTF8.GetBytes(chunk), chunkName);
        ProtectedCall(0, 1);
        T? v = LuaValueReader.Read<T>(L, -1);
        EndCall(top);
        return v;
    }

    private object?[] Run(byte[] code, string chunkName)
    {
        nint L = this.L;
        if (_callDepth == 0)
            OuterCallName = chunkName;
        int top = lua_gettop(L);
        Load(code, chunkName);
        ProtectedCall(0, LUA_MULTRET);
        int n = lua_gettop(L) - top;
        var results = n == 0 ? [] : new object?[n];
        for (int i = 0; i < n; i++)
            results[i] = LuaStack.ToAny(L, top + 1 + i);
        EndCall(top);
        return results;
    }

    /// <summary>Compiles a chunk onto the stack; a syntax error becomes a <see cref="LuaException"/>.</summary>
    private void Load(byte[] code, string chunkName)
    {
        nint L = this.L;
        if (LuaChunk.Load(L, code, chunkName) != 0)
        {
            string message = LuaText.ToString(L, -1) ?? "syntax error";
            lua_pop(L, 1);
            throw new LuaException(message);
        }
    }

    private void InstallScriptLoader()
    {
        // package.loaders[2] = host loader: require finds scripts in the same folders, through the same loader.
        fixed (byte* package = "package\0"u8)
            lua_getfield(_L, LUA_GLOBALSINDEX, package);
        fixed (byte* loaders = "loaders\0"u8)
            lua_getfield(_L, -1, loaders);
        int n = (int)lua_objlen(_L, -1);
        for (int i = n; i >= 2; i--)
        {
            lua_rawgeti(_L, -1, i);
            lua_rawseti(_L, -2, i + 1);
        }
        PushHostFunction(&RequireLoader);
        lua_rawseti(_L, -2, 2);
        lua_settop(_L, 0);
    }

    /// <summary>
    /// The loader behind <c>require</c>: "a.b" is the script "a/b.lua" in the search folders. Gives the
    /// compiled chunk, or the places tried (as Lua loaders do) so that other loaders may still find it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RequireLoader(nint L)
    {
        try
        {
            string module = LuaText.ToString(L, 1) ?? "";
            LuaState s = Of(L);
            string fileName = LuaFileLoader.ScriptFileName(module.Replace('.', '/'));
            var tried = new List<string>();
            LuaFileLoader loader = LuaFileLoader.Instance;
            string? path = loader.FindFile(fileName, s._searchFolders, tried);
            if (path == null)
            {
                var text = new StringBuilder();
                foreach (string place in tried)
                    text.Append("\n\tno file '").Append(place).Append('\'');
                LuaText.PushNotNull(L, text.ToString());
                return 1;
            }
            if (LuaChunk.Load(L, loader.ReadFile(path), "@" + fileName) != 0)
            {
                string message = LuaText.ToString(L, -1) ?? "syntax error";
                lua_pop(L, 1);
                return LuaRaise.Error(L, "error loading module '" + module + "' from file '" + path + "':\n\t" + message);
            }
            return 1;
        }
        catch (Exception e)
        {
            return LuaRaise.Exception(L, e);
        }
    }
}
