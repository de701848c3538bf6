namespace Pelbrook.Tests;

/// <summary>
/// A class chain five levels deep for the inherited member lookup: members at the root, hidden at a middle
/// level, instance and static members of the same name, write-only and read-only properties up the chain.
/// </summary>
[LuaExportList]
[LuaClass(typeof(Level0), Module = "Chain")]
[LuaClass(typeof(Level1), Module = "Chain")]
[LuaClass(typeof(Level2), Module = "Chain")]
[LuaClass(typeof(Level3), Module = "Chain")]
[LuaClass(typeof(Level4), Module = "Chain")]
public static partial class ChainExports
{
}

public class Level0
{
    public string label = "root label";
    public string title => "root title";
    public int tag { get; set; } = 10;
    public int written;
    public int secret { set => written = value; }
    public int size => 3;

    public string Kind() => "root kind";

    public string Describe() => "described at the root";

    public static int Total(int a, int b) => a + b;
}

public class Level1 : Level0
{
}

public class Level2 : Level1
{
    public new string title => "middle title";
    public static new string tag { get; set; } = "static tag";

    public new string Kind() => "middle kind";
}

public class Level3 : Level2
{
}

public class Level4 : Level3
{
    public string own => "own";
}
