/*
 * Checks UIButton's press, release, click, held repeat and press effect, mostly as a script sees
 * them. The constructor hooks Lua callbacks that append a name, the engine time and whether an
 * event was passed to a shared log. Hold plays pointer input in 10 ms frames, then RepeatTimes and
 * AssertRepeats turn the log back into delays. A repeat is a click called with nil, which tells it
 * apart from the click at release.
 */
using System.Globalization;
using System.Numerics;
using Corvel.ui;
using Engine;
using Pelbrook;

namespace Kestrine.Tests.Ui;

public sealed class UIButtonTests : WidgetFixture
{
    /// <summary>
    /// The centre of the button, which spans 100 to 200 across and 100 to 160 in the other
    /// direction.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 130);
    private readonly LuaState _lua = new();
    private readonly UIButton _button;

    public UIButtonTests()
    {
        HostBinding.Register(_lua);
        _button = Add<UIButton>("button", new Vector2(100, 100), new Vector2(100, 60), new Vector2(0f, 1f));
        _lua.SetGlobal("button", _button);
        // An entry looks like "click 0.3100 nil". The bar is kept out of it because Log joins and
        // splits the entries on that character.
        _lua.DoString("""
            log = {}
            local function note(what) return function(e) log[#log + 1] = string.format('%s %.4f %s', what, Engine.Time.time, e == nil and 'nil' or 'e') end end
            button.onPointerClick = note('click')
            button.onPointerDown = note('down')
            button.onPointerUp = note('up')
            """);
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Dropping empty entries makes an empty log an empty list instead of a list with one blank
    /// string.
    /// </summary>
    private List<string> Log() => ((string)_lua.DoString("return table.concat(log, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>Presses at frame 1, holds for <paramref name="heldFrames"/> frames of 10 ms, releases.</summary>
    private void Hold(int heldFrames, Action? whileHeld = null)
    {
        var steps = new List<string> { Move(Inside) + "; down 0" };
        steps.AddRange(Enumerable.Repeat("", heldFrames));
        Play(0.01f, [.. steps]);
        // Runs after the held frames with the pointer still down; the release follows in a frame
        // of its own.
        whileHeld?.Invoke();
        Play(0.01f, "up 0");
    }

    /// <summary>Seconds after the press of each repeat (the callbacks that get nil).</summary>
    private List<double> RepeatTimes()
    {
        List<string> log = Log();
        double pressed = double.Parse(log.First(l => l.StartsWith("down")).Split(' ')[1], CultureInfo.InvariantCulture);
        return log.Where(l => l.StartsWith("click") && l.EndsWith("nil"))
            .Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture) - pressed).ToList();
    }

    /// <summary>
    /// The repeats came after <paramref name="delays"/> (each from the previous call), every one in the first
    /// frame of 10 ms at or after it was due.
    /// </summary>
    private void AssertRepeats(params double[] delays)
    {
        List<double> times = RepeatTimes();
        Assert.Equal(delays.Length, times.Count);
        double previous = 0;
        for (int i = 0; i < delays.Length; i++)
        {
            double step = times[i] - previous;
            // The lower slack covers times logged to four decimals; the upper one adds a whole 10
            // ms frame to it.
            Assert.InRange(step, delays[i] - 0.0005, delays[i] + 0.0105);
            previous = times[i];
        }
    }

    [Fact]
    public void AHeldButtonRepeatsAfterTheStartDelayAtTheIntervalUntilReleased()
    {
        _lua.DoString("button.EnableContinuousClick = true");
        // Repeats fall due at 0.30, 0.35 and 0.40 s, and with up to a frame of delay each the
        // third comes by 0.43 s. The release at 0.44 s precedes a fourth, due at 0.45 s at the
        // earliest.
        Hold(43);
        AssertRepeats(0.30, 0.05, 0.05);
        List<string> log = Log();
        Assert.Equal("up", log[^2].Split(' ')[0]);
        Assert.Equal("click", log[^1].Split(' ')[0]);
        Assert.EndsWith(" e", log[^1]);
        Frames(20);
        Assert.Equal(3, RepeatTimes().Count);
    }

    [Fact]
    public void AReleaseBeforeTheStartDelayProducesNoRepeat()
    {
        _lua.DoString("button.EnableContinuousClick = true");
        Hold(25);
        Frames(30);
        Assert.Empty(RepeatTimes());
        // The release at 0.26 s comes before the 0.30 s start delay, leaving just the ordinary
        // click, which follows the up.
        Assert.Equal(["down", "up", "click"], Log().Select(l => l.Split(' ')[0]));
    }

    [Theory]
    [InlineData("button.Enabled = false")]
    [InlineData("button.EnableContinuousClick = false")]
    public void ClearingAFlagWhileHeldEndsTheRepeat(string clear)
    {
        _lua.DoString("button.EnableContinuousClick = true");
        // At 0.37 s the second repeat has happened even if both were a frame late, and the third
        // is not due before 0.40 s.
        Hold(37, () => _lua.DoString(clear));
        Frames(30);
        AssertRepeats(0.30, 0.05);
        // The flag was cleared in mid-press, yet the scale must still come back.
        Assert.Equal(Vector3.One, _button.transform.localScale);
    }

    public static TheoryData<float, float, bool> Pivots => new()
    {
        { 0.5f, 0.5f, false },
        { 0f, 1f, true },
        { 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void ThePressGrowsByFivePercentAndCorrectsThePositionUnlessCentred(float px, float py, bool corrected)
    {
        UIButton b = Add<UIButton>("pivoted", new Vector2(300, 300), new Vector2(100, 60), new Vector2(px, py));
        // A scale other than 1 and a Z offset show which parts the press overwrites and which the
        // release restores.
        b.transform.localScale = new Vector3(2f, 2f, 3f);
        b.transform.localPosition = b.transform.localPosition + new Vector3(0, 0, 7f);
        Vector3 rest = b.transform.localPosition;
        Play(0.01f, Move(new Vector2(340, 320)) + "; down 0");
        Assert.Equal(new Vector3(2.1f, 2.1f, 1f), b.transform.localScale);
        // Both off-centre pivots expect the same shift, 100 * 0.025 = 2.5 off X and 60 * 0.025 =
        // 1.5 onto Y, taken from the size without the scale of 2. The correction also sets Z to 0,
        // and the release leaves it there.
        Vector3 pressed = corrected ? new Vector3(rest.X - 100 * 0.025f, rest.Y + 60 * 0.025f, 0f) : rest;
        Assert.Equal(pressed, b.transform.localPosition);
        Play(0.01f, "up 0");
        Assert.Equal(new Vector3(2f, 2f, 3f), b.transform.localScale);
        Assert.Equal(corrected ? rest with { Z = 0f } : rest, b.transform.localPosition);
    }

    [Fact]
    public void WithoutThePressEffectARepeatingButtonKeepsItsScaleAndPlace()
    {
        _lua.DoString("button.ClickScale = false; button.EnableContinuousClick = true; button.TriggerInterval = 0.1");
        Vector3 rest = _button.transform.localPosition;
        Hold(43);
        // With an interval of 0.1 s the second repeat comes by 0.42 s and a third could not come
        // before 0.50 s, after the release.
        AssertRepeats(0.30, 0.1);
        Assert.Equal(Vector3.One, _button.transform.localScale);
        Assert.Equal(rest, _button.transform.localPosition);
        Assert.Equal(0, _button.scaleType);
    }

    [Fact]
    public void AMovedButtonSnapsBackToItsFirstRestPositionUntilItIsUpdated()
    {
        // The first press fixes the rest position that later releases return to, until
        // UpdateOriginalPosition takes the current one instead.
        Hold(1);
        Vector3 first = _button.transform.localPosition;
        _button.transform.localPosition = first + new Vector3(50, 0, 0);
        Hold(1);
        Assert.Equal(first, _button.transform.localPosition);
        _button.transform.localPosition = first + new Vector3(50, 0, 0);
        _button.UpdateOriginalPosition();
        Hold(1);
        Assert.Equal(first + new Vector3(50, 0, 0), _button.transform.localPosition);
    }

    [Fact]
    public void ADisabledButtonTellsScriptsNothing()
    {
        _lua.DoString("button.Enabled = false; button.EnableContinuousClick = true");
        Hold(40);
        Frames(10);
        Assert.Empty(Log());
        Assert.Equal(Vector3.One, _button.transform.localScale);
        // Scripts cannot read StartTriggerTime: the attempt raises an error that names it.
        Assert.Contains("StartTriggerTime", Assert.Throws<LuaException>(() => _lua.DoString("return button.StartTriggerTime")).LuaMessage);
    }

    [Theory]
    [InlineData("onPointerDown")]
    [InlineData("onPointerUp")]
    [InlineData("onPointerClick")]
    public void AFailingCallbackLeavesTheButtonWorking(string callback)
    {
        _lua.DoString("button.EnableContinuousClick = true; button." + callback + " = function() error('broken " + callback + "') end");
        Hold(40);
        int afterRelease = RepeatTimesOrNone();
        Frames(20);
        // An unchanged count means the release ended the repeat even though a callback had failed.
        Assert.Equal(afterRelease, RepeatTimesOrNone());
        Assert.Equal(Vector3.One, _button.transform.localScale);
        Hold(1);
        Assert.Equal(Vector3.One, _button.transform.localScale);
    }

    /// <summary>
    /// Counts repeats without needing a "down" entry, which RepeatTimes requires and which is
    /// missing when onPointerDown is the failing callback. With onPointerClick replaced the count
    /// is 0.
    /// </summary>
    private int RepeatTimesOrNone() => Log().Count(l => l.StartsWith("click") && l.EndsWith("nil"));
}
