using Engine;
using Pelbrook;

namespace Kestrine.Tests;

/// <summary>
/// A fresh desktop world over an empty package and a Lua state with the whole host surface registered, as the
/// Lua manager registers it, plus <c>kindOf</c>, which tells what scripts see under a name of a class.
/// </summary>
public abstract class SurfaceTest : IDisposable
{
    // "f" function, "c" constant (a value in the class's constant table), "r"/"w"/"rw" instance property,
    // "sr"/"sw"/"srw" static property, "" nothing. Members of base classes are followed through the chain.
    private const string KindOf = """
        function kindOf(cls, name)
            local c = cls
            while c ~= nil do
                local v = rawget(c, name)
                if type(v) == "function" then return "f" end
                if rawget(c, ".const")[name] ~= nil then return "c" end
                local function side(g, s, prefix)
                    local gv, sv = rawget(c, g)[name], rawget(c, s)[name]
                    if gv == nil and sv == nil then return nil end
                    return prefix .. (gv and "r" or "") .. (sv and "w" or "")
                end
                local k = side(".get", ".set", "") or side(".sget", ".sset", "s")
                if k then return k end
                c = rawget(c, ".base")
            end
            return ""
        end

        -- The names a class itself declares for scripts (its own fields and accessors, without metamethods).
        function ownNames(cls)
            local names = {}
            for k in pairs(cls) do
                if type(k) == "string" and k:sub(1, 1) ~= "." and k:sub(1, 2) ~= "__" then names[#names + 1] = k end
            end
            for _, side in ipairs({ ".get", ".set", ".sget", ".sset", ".const" }) do
                for k in pairs(rawget(cls, side)) do names[#names + 1] = k end
            end
            table.sort(names)
            local unique = {}
            for _, k in ipairs(names) do if unique[#unique] ~= k then unique[#unique + 1] = k end end
            return table.concat(unique, " ")
        end
        """;

    protected readonly string Root = Path.Combine(Path.GetTempPath(), "kestrine-binding-" + Guid.NewGuid().ToString("N"));
    protected readonly EngineLoop Loop = new();
    protected readonly LuaState Lua = new();

    protected SurfaceTest()
    {
        EngineLoop.ResetWorld();
        Directory.CreateDirectory(Path.Combine(Root, "game"));
        Application.Configure(new EngineOptions
        {
            Platform = "desktop",
            PackagePath = Path.Combine(Root, "game"),
            DataPath = Path.Combine(Root, "data"),
        });
        HostBinding.Register(Lua);
        Lua.DoString(KindOf);
    }

    protected object? Eval(string chunk) => Lua.DoString(chunk)[0];

    protected string Text(string chunk) => Convert.ToString(Eval(chunk), System.Globalization.CultureInfo.InvariantCulture) ?? "nil";

    /// <summary>The message of the Lua error the chunk raises.</summary>
    protected string ErrorOf(string chunk) => Assert.Throws<LuaException>(() => Lua.DoString(chunk)).LuaMessage;

    public virtual void Dispose()
    {
        Lua.Dispose();
        EngineLoop.ResetWorld();
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
        GC.SuppressFinalize(this);
    }
}
