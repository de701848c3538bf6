/*
 * Checks how the SDK bridge answers on the desktop, where no Java side is involved. Each test
 * builds an SdkWorld for "desktop", adds Lua and calls the bridge through the global "sdk" as a
 * game script would. Answers come back as ucall's return value, while callbacks go to the script
 * function callToOvrin, whose texts the world collects. AddLua has to come before any script runs.
 */
using System.Text.Json;
using Engine;

namespace Kestrine.Tests.Sdk;

public class DesktopResponderTests
{
    /// <summary>
    /// Each row holds the code, the data passed in, the string returned and the callback texts
    /// expected. Return value and callback are independent: code 1 echoes "x" and also calls back,
    /// 201 returns nothing but sends "ab" back as "ab,ab", and 3 and -7 do neither.
    /// </summary>
    public static TheoryData<int, string, string, string[]> Answers => new()
    {
        { 1, "x", "x", ["""{"code":"1","data":"test"}"""] },
        { 2, "", "Tessaran", [] },
        { 3, "x", "", [] },
        { 4, "", "1.0.0", [] },
        { 5, "", "99999999", [] },
        { 9, "", "iphoneXX", [] },
        { 10, "", "00:00:00:00:00:00", [] },
        { 201, "ab", "", ["""{"code":"201","data":"ab,ab"}"""] },
        { 2000, "", "", ["""{"code":"2000","data":"true"}"""] },
        { 2001, "", "", ["""{"code":"2001","data":"testLoginSdkParam"}"""] },
        { 2009, "", "ml", [] },
        { -7, "x", "", [] },
    };

    // Each call is made by a script; the number of callbacks is read inside the same Lua chunk right after
    // ucall returns, so a callback counted there was delivered before ucall returned.
    [Theory]
    [MemberData(nameof(Answers))]
    public void ScriptsCallingUcallGetTheAnswerAndItsCallbackBeforeItReturns(int code, string data, string returned, string[] callbacks)
    {
        using var world = new SdkWorld("desktop");
        world.AddLua();

        world.Lua.SetGlobal("code", code);
        world.Lua.SetGlobal("data", data);
        object?[] result = world.Lua.DoString("local r = sdk:ucall(code, data) return r, #received");

        Assert.Equal(returned, result[0]);
        // Lua numbers come back as doubles, so the expected count is cast before comparing.
        Assert.Equal((double)callbacks.Length, result[1]);
        Assert.Equal(callbacks, world.Received());
    }

    /// <summary>
    /// Code 201 places the data in its JSON twice, so the text ending in a backslash is a hard
    /// case: unescaped, it would spoil the comma after the first copy and swallow the closing quote
    /// after the second.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData(@"C:\games\tessaran\")]
    [InlineData("中文 \"引号\" \\ 反斜杠")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("""{"nested":"json"}""")]
    public void DataWithQuotesAndBackslashesGivesValidJsonCarryingTheTextUnchanged(string data)
    {
        using var world = new SdkWorld("desktop");
        world.AddLua();

        world.Lua.SetGlobal("data", data);
        world.Lua.DoString("sdk:ucall(201, data)");

        string text = Assert.Single(world.Received());
        using var json = JsonDocument.Parse(text);
        var members = json.RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetString())).ToArray();
        // Comparing the whole list fixes the names, their order and the absence of further
        // members.
        Assert.Equal([("code", "201"), ("data", data + "," + data)], members);
        // Requires compact JSON. This works only while no data row itself contains a colon
        // followed by a space.
        Assert.DoesNotContain(": ", text);
        if (data.Contains('中'))
            Assert.Contains("中文", text); // readable in the log, not \u-escaped
    }

    [Fact]
    public void ScriptCallingCallToOvrinLoopsTheTextBackToItsCallToOvrin()
    {
        using var world = new SdkWorld("desktop");
        world.AddLua();

        world.Lua.DoString("""sdk:callToOvrin('{"code":"77","data":"loop"}')""");

        Assert.Equal(["""{"code":"77","data":"loop"}"""], world.Received());
        Assert.Contains("""callToOvrin:{"code":"77","data":"loop"}""", world.Lines(ConsoleMessageKind.Plain));
    }

    [Fact]
    public void ShowLogEnableSilencesTheBridgesDiagnosticsButNotTheCallbackEntryLine()
    {
        using var world = new SdkWorld("desktop");
        world.AddLua();

        // The call made with logging on proves that the line normally appears; without it, the
        // check for its absence could pass for the wrong reason.
        world.Lua.DoString("sdk:ucall(3, 'before')");
        world.Lua.DoString("sdk:showLogEnable(false) sdk:ucall(3, 'after') sdk:ucall(1, 'after')");

        string[] lines = world.Lines(ConsoleMessageKind.Plain);
        Assert.Contains(lines, l => l.Contains("ucall") && l.Contains("before"));
        Assert.DoesNotContain(lines, l => l.Contains("ucall") && l.Contains("after"));
        Assert.Contains("""callToOvrin:{"code":"1","data":"test"}""", lines);
    }

    [Fact]
    public void UcallWithArgumentsOfTheWrongKindRaisesTheBindingsText()
    {
        using var world = new SdkWorld("desktop");
        world.AddLua();

        // The function is passed to pcall as a value, so sdk is given explicitly as self. One
        // string then stands where a code and data are expected.
        object?[] result = world.Lua.DoString("return pcall(sdk.ucall, sdk, 'four')");

        Assert.Equal(false, result[0]);
        Assert.Contains("invalid arguments to method: Kestrine.SDKManager.ucall", (string)result[1]!);
    }
}
