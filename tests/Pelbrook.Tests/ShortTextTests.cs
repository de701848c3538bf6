namespace Pelbrook.Tests;

/// <summary>Short texts read from Lua come back as one .NET string while Lua keeps them, and are never mixed up.</summary>
public sealed class ShortTextTests : LuaTest
{
    [Fact]
    public void The_same_short_text_read_twice_is_one_string_and_each_of_many_texts_reads_right_after_collections()
    {
        Lua.DoString("keep = '_LightningColor'");
        string first = Eval<string>("return keep")!;
        Assert.Same(first, Eval<string>("return keep"));

        // Thousands of texts, most dropped and collected, so that addresses are reused for other texts.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 3000; i++)
                Assert.Equal("k" + (i * 7 + round), Eval<string>($"return 'k' .. {i * 7 + round}"));
            Lua.DoString("collectgarbage()");
        }
        Assert.Equal("ü and 汉字", Eval<string>("return 'ü and 汉字'"));
        Assert.Equal("_LightningColor", Eval<string>("return keep"));
    }
}
