namespace TestSupport;

/// <summary>
/// Nine kinds of endless loop, each in a function of the table <c>loops</c> in the chunk "Loops.lua", each loop
/// on one line of its own, and the ways a script can run one while trying to catch the error.
/// </summary>
public static class EndlessLoops
{
    public static readonly (string Name, string Loop)[] Kinds =
    [
        ("empty", "while true do end"),
        ("counter", "local n = 0 while true do n = n + 1 end"),
        ("tableWrites", "local t, i = {}, 0 while true do i = i + 1 t[i % 64 + 1] = i end"),
        ("stringBuilding", "local s = '' while true do s = s .. 'x' if #s > 1000 then s = '' end end"),
        ("cCall", "local clock = os.clock while true do clock() end"),
        ("pairs", "local t = { a = 1, b = 2, 3 } while true do for k, v in pairs(t) do end end"),
        ("gameLike", "local p = { x = 0, y = 0 } while true do p.x = p.x + math.sin(p.y) * 0.5 p.y = (p.y + 0.01) % 100 end"),
        ("getinfo", "while true do local info = debug.getinfo(1, 'l') end"),
        ("coroutine", "local co = coroutine.wrap(function() while true do coroutine.yield() end end) while true do co() end"),
    ];

    /// <summary>How a run calls the loop (LOOP stands for it).</summary>
    public static readonly (string Name, string Call)[] Contexts =
    [
        ("direct", "LOOP()"),
        ("pcall in a loop", "while true do pcall(LOOP) end"),
        ("coroutine", "local ok, e = coroutine.resume(coroutine.create(LOOP)) return e"),
        ("looping xpcall handler", "xpcall(LOOP, function(e) while true do end end)"),
        ("hook cleared", "debug.sethook() LOOP()"),
        ("hook replaced", "debug.sethook(function() end, '', 1) LOOP()"),
    ];

    /// <summary>"loops = {}" on line 1, then each loop's function on a line of its own (kind i on line i + 1).</summary>
    public static string Chunk => "loops = {}\n" + string.Join("\n", Kinds.Select(k => "function loops." + k.Name + "() " + k.Loop + " end")) + "\n";

    public static int LineOf(string kind) => Array.FindIndex(Kinds, k => k.Name == kind) + 2;
}
