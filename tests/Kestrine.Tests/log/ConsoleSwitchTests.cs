/*
 * Drives a ConsoleSwitch over an in-memory terminal and checks what it prints, when it opens and
 * when it closes. The constructor starts the switch, so tests begin with an attached terminal;
 * they queue keys on it, step the switch with Frames and then read the terminal's lines, current
 * line and attach state. Keys of the game window go through Input instead, by way of
 * PressInGameWindow. Some tests skip the keys and call HandleLog or OnInputText directly. Dispose
 * undoes the shared state after each test.
 */
using Engine;

namespace Kestrine.Tests.Log;

// The console's wanted flag is shared by every switch, so all switch tests live in this one class and run in turn.
public sealed class ConsoleSwitchTests : IDisposable
{
    private readonly MemoryTerminal _terminal = new();
    private readonly ConsoleSwitch _switch;

    public ConsoleSwitchTests()
    {
        _switch = new ConsoleSwitch(_terminal);
        _switch.Start();
    }

    /// <summary>
    /// The window is closed directly because lowering the flag only takes effect at an Update, and
    /// none follows here. The flag is static and outlives this instance, so it is lowered too.
    /// </summary>
    public void Dispose()
    {
        _switch.CloseConsoleWindow();
        ConsoleSwitch.SetIshowWindow(false);
    }

    /// <summary>
    /// An Update takes one queued terminal key, so a test needs as many frames as it has queued
    /// keys, Enter included.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _switch.Update();
    }

    /// <summary>
    /// The press is fed after BeginFrame so that it belongs to the frame Update sees. The release
    /// gets a frame of its own, so the key isn't still down at the next call.
    /// </summary>
    private void PressInGameWindow(KeyCode key)
    {
        Input.BeginFrame();
        Input.FeedKey(key, true);
        _switch.Update();
        Input.BeginFrame();
        Input.FeedKey(key, false);
    }

    [Fact]
    public void StartOpensTheConsoleWithItsTitle()
    {
        Assert.True(_terminal.Attached);
        Assert.Equal("Test command", _terminal.Title);
        Assert.True(ConsoleSwitch.IsShown);
    }

    [Fact]
    public void KeysEditTheGreenInputLineOneKeyPerFrame()
    {
        var entered = new List<string>();
        _switch.LuaCommand = code => { entered.Add(code); return null; };
        _terminal.Type("abx");
        _terminal.Press(ConsoleKeyKind.Backspace);
        _terminal.Type("c");
        _terminal.Press(ConsoleKeyKind.None);

        // Six keys are queued and 1 + 2 + 3 frames use them up: "a", then "abx", then Backspace,
        // "c" and a key of kind None that leaves the text alone.
        Frames(1);
        Assert.Equal(("a", ConsoleTextColour.Green), _terminal.CurrentLine);
        Frames(2);
        Assert.Equal("abx", _terminal.CurrentLine.Text);
        Frames(3);
        Assert.Equal(("abc", ConsoleTextColour.Green), _terminal.CurrentLine);

        _terminal.Press(ConsoleKeyKind.Escape);
        _terminal.Type("hi");
        _terminal.Press(ConsoleKeyKind.Enter);
        Frames(4);

        // Escape dropped "abc", or the echo would read "> abchi". The runner stays unused because
        // "hi" doesn't start with "lua ".
        Assert.Equal("", _terminal.CurrentLine.Text);
        Assert.Contains(("> hi", ConsoleTextColour.Green), _terminal.Lines);
        Assert.DoesNotContain(_terminal.Lines, l => l.Text.Contains("abc"));
        Assert.Empty(entered);
    }

    [Fact]
    public void ExitInCapitalsClosesTheConsoleInTheSameFrame()
    {
        // Four frames type the letters; the fifth takes Enter, echoes the line and closes, with no
        // further frame needed.
        _terminal.Type("EXIT");
        _terminal.Press(ConsoleKeyKind.Enter);
        Frames(4);
        Assert.True(_terminal.Attached);

        Frames(1);

        Assert.False(_terminal.Attached);
        Assert.False(ConsoleSwitch.IsShown);
        Assert.Contains(("> EXIT", ConsoleTextColour.Green), _terminal.Lines);
    }

    [Fact]
    public void ClearEmptiesTheScreenBeforeTheGreenEcho()
    {
        _switch.HandleLog("old message", "", ConsoleMessageKind.Plain);
        _terminal.Type("Clear");
        _terminal.Press(ConsoleKeyKind.Enter);
        Frames(6);

        // The echo is the first line left, so the screen was cleared before it was printed; the
        // other way round would wipe it too.
        Assert.Equal(("> Clear", ConsoleTextColour.Green), _terminal.Lines[0]);
        Assert.DoesNotContain(_terminal.Lines, l => l.Text == "old message");
    }

    [Fact]
    public void AMessageWhileTypingGoesAboveTheRedrawnInputLine()
    {
        _terminal.Type("ab");
        Frames(2);

        // The half-typed text must be taken off before the message is printed and drawn again
        // after it, or "ab" would stay behind among the finished lines.
        _switch.HandleLog("news", "stack not shown", ConsoleMessageKind.Plain);

        Assert.Contains(("news", ConsoleTextColour.White), _terminal.Lines);
        Assert.DoesNotContain(_terminal.Lines, l => l.Text.Contains("ab") || l.Text.Contains("stack"));
        Assert.Equal(("ab", ConsoleTextColour.Green), _terminal.CurrentLine);
    }

    /// <summary>
    /// Only warnings and errors have a colour of their own; exceptions and assertions are white
    /// like plain messages.
    /// </summary>
    [Theory]
    [InlineData(ConsoleMessageKind.Warning, ConsoleTextColour.Yellow)]
    [InlineData(ConsoleMessageKind.Error, ConsoleTextColour.Red)]
    [InlineData(ConsoleMessageKind.Exception, ConsoleTextColour.White)]
    [InlineData(ConsoleMessageKind.Assertion, ConsoleTextColour.White)]
    [InlineData(ConsoleMessageKind.Plain, ConsoleTextColour.White)]
    public void MessagesAreColouredBySeverity(ConsoleMessageKind type, ConsoleTextColour colour)
    {
        _switch.HandleLog("coloured", "", type);

        Assert.Contains(("coloured", colour), _terminal.Lines);
    }

    [Fact]
    public void TabThenBackQuoteReopensAFreshConsoleThatShowsEachMessageOnce()
    {
        PressInGameWindow(KeyCode.Tab);
        Assert.False(_terminal.Attached);
        Assert.False(ConsoleSwitch.IsShown);

        PressInGameWindow(KeyCode.BackQuote);
        Assert.True(_terminal.Attached);
        // One attach comes from Start and one from the back quote.
        Assert.Equal(2, _terminal.Attaches);

        // The log is shared by the whole process, so a unique text tells this message from others.
        // A handler left over from the first opening would print it twice.
        string marker = "once " + Guid.NewGuid();
        ConsoleLog.Log(marker);
        ConsoleLog.DispatchPending();
        Assert.Single(_terminal.Lines, l => l.Text == marker);
    }

    [Fact]
    public void SetIshowWindowFalseClosesAtTheNextStepAndTrueAloneOpensNothing()
    {
        // The setter only stores the wish; the window stays until the next Update acts on it.
        // Raising the flag again doesn't attach, so the count stays at 1.
        ConsoleSwitch.SetIshowWindow(false);
        Assert.True(_terminal.Attached);
        Frames(1);
        Assert.False(_terminal.Attached);

        ConsoleSwitch.SetIshowWindow(true);
        Frames(2);
        Assert.False(_terminal.Attached);
        Assert.Equal(1, _terminal.Attaches);
    }

    [Fact]
    public void AReopenAskedFromTheClosedTerminalOpensIt()
    {
        _terminal.Type("exit");
        _terminal.Press(ConsoleKeyKind.Enter);
        Frames(5);
        Assert.False(_terminal.Attached);

        // The closed switch still has to be stepped: Update is where it notices the terminal's
        // request.
        _terminal.Reopen = true;
        Frames(1);

        Assert.True(_terminal.Attached);
        Assert.True(ConsoleSwitch.IsShown);
    }

    [Fact]
    public void LuaLinesGoToTheRunnerAndItsAnswerIsPrinted()
    {
        var ran = new List<string>();
        _switch.LuaCommand = code =>
        {
            ran.Add(code);
            return code == "fail()" ? throw new InvalidOperationException("it failed") : "2";
        };

        // "lua " with its space is the prefix and is cut off before the runner gets the code, so
        // "luacheck" isn't run. An exception from the runner is caught and its message printed in
        // white.
        foreach (string line in new[] { "lua return 1+1", "lua fail()", "luacheck" })
            _switch.OnInputText(line);

        Assert.Equal(new[] { "return 1+1", "fail()" }, ran);
        Assert.Contains(("2", ConsoleTextColour.White), _terminal.Lines);
        Assert.Contains(("it failed", ConsoleTextColour.White), _terminal.Lines);
    }

    [Fact]
    public void AConsoleThatCannotBeTakenIsReported()
    {
        using var fx = new LogFixture();
        var terminal = new MemoryTerminal { FailToAttach = new IOException("no console " + fx.Marker) };
        var other = new ConsoleSwitch(terminal);

        // The attach failure is caught and logged as a plain message instead of thrown. Closing
        // the console that never opened must add no second message.
        other.initConsoleWindow();
        other.CloseConsoleWindow();

        var message = Assert.Single(fx.Messages());
        Assert.Equal("Couldn't redirect output:no console " + fx.Marker, message.Message);
        Assert.Equal(ConsoleMessageKind.Plain, message.Type);
    }
}
