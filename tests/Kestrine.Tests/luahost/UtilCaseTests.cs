/*
 * Checks the Kestrine.Util functions by calling them from Lua. Conversions, digests and file texts
 * are listed as a Lua table of cases, which a second Lua chunk runs and reduces to one string of
 * failures. The remaining tests build scene objects in C#, hand the root to Lua as a global and
 * compare what both sides see, or switch the network state and read it back through the utilities.
 */
using Engine;

namespace Kestrine.Tests.Binding;

/// <summary>The script utilities called from Lua: one table of cases, then the scene lookups and the network state.</summary>
public sealed class UtilCaseTests : SurfaceTest
{
    // Each case is a chunk and the text its result must give; "error:" + text expects a Lua error ending in it.
    // float(x) is the 32-bit float nearest to x, widened as the host widens it.
    private const string Cases = """
        local ffi = require("ffi")
        local U = Kestrine.Util
        local function float(x) return tonumber(ffi.new("float", x)) end
        return {
            { function() return U.Int(2.5) end, 2 },
            { function() return U.Int(3.5) end, 4 },
            { function() return U.Int(-2.5) end, -2 },
            { function() return U.Int("42") end, 42 },
            { function() return U.Int("-7") end, -7 },
            { function() return U.Int(nil) end, 0 },
            { function() return U.Int(true) end, 1 },
            { function() return U.Int(false) end, 0 },
            { function() return U.Int("4x") end, "error:" },
            { function() return U.Int(2 ^ 40) end, "error:outside the integer range" },
            { function() return U.Float(1.234) end, float(1.23) },
            { function() return U.Float(0.125) end, float(0.12) },
            { function() return U.Float("1.234") end, float(1.23) },
            { function() return U.Float(nil) end, 0 },
            { function() return U.Float(1e40) end, "error:outside the float range" },
            { function() return U.Float("-1e39") end, "error:outside the float range" },
            { function() return U.Float(3.4e38) end, float(3.4e38) },
            { function() return tostring(U.Long(2 ^ 40)) end, "1099511627776" },
            { function() return U.Long(2 ^ 63) end, "error:outside the integer range" },
            { function() return tostring(U.Long(-2 ^ 63)) end, "-9223372036854775808" },
            { function() return U.Int(2 ^ 31) end, "error:outside the integer range" },
            { function() return U.Int(2 ^ 31 - 1) end, 2147483647 },
            { function() return type(U.Long(3)) end, "cdata" },
            { function() return tostring(U.Long("-12") + 2) end, "-10" },
            { function() return type(U.GetTime()) end, "cdata" },
            { function() return U.GetTime() > 1700000000000 end, true },
            { function() return U.Uid("server_12_345") end, "345" },
            { function() return U.Uid("plain") end, "plain" },
            { function() return U.md5("") end, "d41d8cd98f00b204e9800998ecf8427e" },
            { function() return U.md5("The quick brown fox jumps over the lazy dog") end, "9e107d9d372bb6826bd81d3542a419d6" },
            { function() return U.md5("中文") end, "a7bac2239fcdcb3a067903d8077c4a07" },
            { function() return U.md5file(knownFile) end, "900150983cd24fb0d6963f7d28e17f72" },
            { function() return U.md5file(missingFile) end, "error:md5file() fail, error:Could not find file '" .. missingFile .. "'." },
            { function() return U.GetFileText(knownFile) end, "abc" },
            { function() local r = U.Random(2, 3) return r >= 2 and r <= 3 end, true },
            { function() return U.CheckEnvironment() end, true },
            { function() return type(U.New()) end, "userdata" },
        }
        """;

    /// <summary>
    /// Each case runs under pcall and failures are collected, so one bad case does not hide the
    /// others; the number in a message is the case's position in the table, counted from 1. An
    /// expected "error:" with nothing after it accepts any error, otherwise the end of the message
    /// must match, which leaves room for a position prefix. Values are compared without conversion,
    /// so the number 2 and the text "2" differ.
    /// </summary>
    private const string Runner = """
        local failures = {}
        for i, case in ipairs(cases) do
            local ok, got = pcall(case[1])
            local want = case[2]
            if type(want) == "string" and want:sub(1, 6) == "error:" then
                local text = want:sub(7)
                if ok or (#text > 0 and tostring(got):sub(-#text) ~= text) then
                    failures[#failures + 1] = i .. ": wanted an error ending '" .. text .. "', got " .. tostring(got)
                end
            elseif not ok then
                failures[#failures + 1] = i .. ": raised " .. tostring(got)
            elseif got ~= want then
                failures[#failures + 1] = i .. ": wanted " .. tostring(want) .. ", got " .. tostring(got)
            end
        end
        return table.concat(failures, "\n")
        """;

    /// <summary>
    /// Among the rules the table fixes, halves round to the even neighbour: 2.5 gives 2, 3.5 gives
    /// 4 and 0.125 gives 0.12. Range ends are exact, so 2^31 - 1 passes as an Int and 2^31 raises.
    /// Long results are 64-bit cdata, which is why those cases compare their tostring text.
    /// </summary>
    [Fact]
    public void TheConversionsDigestsAndTextsGiveTheirResultsToScripts()
    {
        string known = Path.Combine(Root, "abc.txt");
        // WriteAllText adds no byte order mark, so the file holds exactly the three bytes whose
        // digest and text the cases expect.
        File.WriteAllText(known, "abc");
        // Both globals must exist before the table is built, because the expected message for the
        // missing file is concatenated from missingFile at that moment.
        Lua.SetGlobal("knownFile", known);
        Lua.SetGlobal("missingFile", Path.Combine(Root, "missing.bin"));
        // Wrapping the chunk in a function called at once keeps ffi, U and float local to the
        // cases while the returned table becomes the global that the runner reads.
        Lua.DoString("cases = (function() " + Cases + " end)()");
        // An empty string means no case failed; otherwise the assertion shows the list of
        // failures.
        Assert.Equal("", Text(Runner));
    }

    [Fact]
    public void ChildAndPeerFindDescendantsAndSiblingsFromAnObjectOrItsTransform()
    {
        var root = new SceneObject("Root");
        foreach (string name in new[] { "a", "b", "c" })
            new SceneObject(name).transform.SetParent(root.transform);
        // The object sits one level below "a", so it can be reached only by the path "a/deep" and
        // not by its bare name from the root.
        new SceneObject("deep").transform.SetParent(root.transform.Find("a"));
        Lua.SetGlobal("root", root);
        // Child searches below the given object, Peer below that object's parent, so Peer from "a"
        // with the path "a/deep" goes up to the root and down again. Both accept an object or its
        // transform, and a name that is not found gives nil.
        Assert.Equal("deep|deep|nil|b|deep|nil", Text("""
            local U = Kestrine.Util
            local a = U.Child(root, "a")
            local function name(o) return o and o.name or "nil" end
            return name(U.Child(root, "a/deep")) .. "|" .. name(U.Child(root.transform, "a/deep")) .. "|"
                .. name(U.Child(root, "missing")) .. "|" .. name(U.Peer(a, "b")) .. "|" .. name(U.Peer(a.transform, "a/deep"))
                .. "|" .. name(U.Peer(a, "missing"))
            """));
        // The root has no parent to search under, and Peer raises an error for that instead of
        // returning nil.
        Assert.Contains("has no parent", ErrorOf("Kestrine.Util.Peer(root, 'a')"));
    }

    [Fact]
    public void ClearChildDestroysEveryChildAtTheEndOfTheFrame()
    {
        var root = new SceneObject("Root");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject("child" + i)).ToArray();
        foreach (var child in children)
            child.transform.SetParent(root.transform);
        Lua.SetGlobal("root", root);

        // The second call shows that nil is accepted and does nothing that raises an error.
        Lua.DoString("Kestrine.Util.ClearChild(root.transform) Kestrine.Util.ClearChild(nil)");
        // Destruction has two stages: the children count as destroyed at once but stay attached
        // until the frame ends, so the count is still 3 here and falls to 0 after the step. A
        // script that clears and refills a parent in one frame sees both sets. Lua numbers arrive
        // as doubles, hence 3.0.
        Assert.Equal(3.0, Eval("return root.transform.childCount"));
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Loop.Step(0.02f);
        Assert.Equal(0.0, Eval("return root.transform.childCount"));
    }

    /// <summary>
    /// Either kind of connection counts as available, but only LocalNetwork counts as wifi. The
    /// state is set from Lua and first checked on the C# side, which shows that both share one
    /// value before the utilities are asked.
    /// </summary>
    [Theory]
    [InlineData("MobileData", true, false)]
    [InlineData("LocalNetwork", true, true)]
    [InlineData("None", false, false)]
    public void NetworkStateFollowsTheEnginesReachability(string reachability, bool available, bool wifi)
    {
        Lua.DoString($"Engine.Application.networkAccess = Engine.NetworkAccess.{reachability}");
        Assert.Equal(Enum.Parse<NetworkAccess>(reachability), Application.networkAccess);
        Assert.Equal(available, Eval("return Kestrine.Util.NetAvailable"));
        Assert.Equal(wifi, Eval("return Kestrine.Util.IsWifi"));
    }
}
