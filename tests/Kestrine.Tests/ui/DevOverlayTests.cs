using Engine;
using Kestrine.Tests.Binding;

namespace Kestrine.Tests.Ui;

/// <summary>
/// DevOverlay.lua over the game's template: hidden at the start, its lines written at most four times a
/// second however many frames run, and its button leading to the test page when there is one.
/// </summary>
public sealed class DevOverlayTests : GameScriptTest
{
    public DevOverlayTests()
        : base()
    {
        Lua.DoString("""
            require 'pelbrook'
            require 'Texts'
            SoundView = { Clicked = function(fn) return fn end }
            require 'DevOverlay'
            DevOverlay.Show()
            overlay = Engine.SceneObject.Find('DevOverlay')
            lines = Kestrine.Util.Child(overlay, 'canvas/DevOverlayPanel/lines'):FindComponent('Text')
            """);
    }

    [Fact]
    public void TheLinesAreWrittenAtMostFourTimesASecond()
    {
        Assert.Equal(false, Eval("return DevOverlay.IsShown()"));
        // Two seconds of 60 frames a second: the toggle writes once, then once every quarter second at most.
        string[] seen = Text("""
            DevOverlay.Toggle()
            local writes, last = 1, lines.text
            for _ = 1, 120 do
                DevOverlay.OnFrame(1 / 60)
                if lines.text ~= last then writes, last = writes + 1, lines.text end
            end
            return writes .. ' ' .. DevOverlay.frames
            """).Split(' ');
        Assert.InRange(int.Parse(seen[0]), 7, 9);
        Assert.Equal("120", seen[1]);
        // The last write, at most a quarter second old, counted the frames up to then and their rate.
        string text = Text("return lines.text");
        Assert.InRange(int.Parse(System.Text.RegularExpressions.Regex.Match(text, @"帧 frames: (\d+)").Groups[1].Value), 105, 120);
        Assert.Contains("fps: 60", text);
    }

    [Fact]
    public void TheButtonOpensTheTestPageWhenThereIsOne()
    {
        Assert.Equal("The test page is not wired up yet|shown", Text("""
            Texts.SetLanguage('en')
            local button = Kestrine.Util.Child(overlay, 'canvas/DevOverlayPanel/testPage'):FindComponent('Button')
            button.clicked:Invoke()
            local note = Kestrine.Util.Child(overlay, 'canvas/DevOverlayPanel/note'):FindComponent('Text').text
            TestPage = { Show = function() TestPage.state = 'shown' end }
            button.clicked:Invoke()
            return note .. '|' .. tostring(TestPage.state)
            """));
    }
}
