/*
 * Checks how UIProgressBar turns a value and a total into a width, at once or as a motion over
 * frames. The constructor adds one bar 150 wide, so the expected width is value / total * 150
 * until a test resizes it. SetValue takes the first step of a motion itself, and each later frame
 * takes another while isMoving holds, so tests read the bar right after the call and then step
 * frames.
 */
using System.Numerics;
using Corvel.ui;

namespace Kestrine.Tests.Ui;

public sealed class UIProgressBarTests : WidgetFixture
{
    private readonly UIProgressBar _bar;

    public UIProgressBarTests() => _bar = Add<UIProgressBar>("bar", new Vector2(10, 10), new Vector2(150, 20));

    private float Width => _bar.layoutRect.sizeOffset.X;

    [Fact]
    public void AnAddingMotionBelowTheShownValueRunsToFullWrapsAndGoesOnToTheTarget()
    {
        _bar.SetValue(80, 100, false, false);
        Assert.Equal(120f, Width);
        // The shown width is 120 and the target is 20 / 150 * 150 = 20. As the motion is an adding
        // one, the bar climbs from 120 to 150, then starts again near 0 and climbs to 20.
        _bar.SetValue(20, 150, true, true);
        var widths = new List<float> { Width };
        // The limit of 40 frames makes a motion that never ends fail the count below instead of
        // hanging the test.
        for (int frame = 0; frame < 40 && _bar.isMoving; frame++)
        {
            Frames(1);
            widths.Add(Width);
        }
        Assert.InRange(widths.Count, 29, 31);
        // Widths are at least 120 before the wrap and about 20 at most after it, so 60 separates
        // the two runs. Without a wrap FindIndex returns -1 and the next check fails.
        int wrap = widths.FindIndex(w => w < 60f);
        Assert.True(wrap > 10, "the bar first runs up");
        Assert.All(widths.Take(wrap), w => Assert.InRange(w, 120f, 150f));
        Assert.True(widths[wrap - 1] > 145f, "it nearly reaches full before wrapping");
        Assert.All(widths.Skip(wrap), w => Assert.InRange(w, 0f, 20.001f));
        Assert.Equal((20f, 150f), (_bar.current, _bar.total));
        Assert.Equal(20f, Width, 3);
    }

    public static TheoryData<float, float, bool, bool, float, float, int> Motions => new()
    {
        // from 80/100: value, total, needMotion, isMotionAdd → shown value and total when done, frames taken at most
        { 0f, 100f, true, true, 0f, 100f, 32 },
        { 20f, 100f, true, false, 20f, 100f, 31 },
        { 80.5f, 100f, true, false, 80.5f, 100f, 1 },
        { 150f, 100f, false, false, 150f, 100f, 1 },
        { -5f, -1f, false, false, 0f, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void MotionsEndOnTheTarget(float value, float total, bool motion, bool add, float shown, float shownTotal, int frames)
    {
        _bar.SetValue(80, 100, false, false);
        _bar.SetValue(value, total, motion, add);
        // Counting starts at 1 for the step made inside SetValue; the move from 80 to 80.5 is
        // already over by then.
        int taken = 1;
        while (_bar.isMoving && taken < 60)
        {
            Frames(1);
            taken++;
        }
        Assert.InRange(taken, 1, frames);
        Assert.Equal((shown, shownTotal), (_bar.current, _bar.total));
        float expectedWidth = shownTotal > 0 ? shown / shownTotal * 150f : 0f;
        Assert.Equal(expectedWidth, Width, 3);
    }

    [Fact]
    public void TheSameValueAgainDoesNotRestartAndANewTotalRestartsFromTheShownValue()
    {
        _bar.SetValue(10, 100, true, false);
        Frames(10);
        float halfway = _bar.current;
        _bar.SetValue(10, 100, true, false);
        // A restart would take a new first step within the call and change the shown value, so
        // equality proves that the call was ignored.
        Assert.Equal(halfway, _bar.current);
        Assert.True(_bar.isMoving);
        _bar.SetValue(10, 200, true, false);
        Assert.True(_bar.current > halfway && _bar.current < 10f, "the new motion starts from the value shown");
    }

    [Fact]
    public void AValueAboveTheTotalIsLoweredToFullBeforeTheNextValue()
    {
        _bar.SetValue(150, 100, false, false);
        Assert.Equal(225f, Width);
        _bar.SetValue(50, 100, true, false);
        // The value drops from 150 to 100 before the first step towards 50. A step of about a
        // thirtieth of that distance gives 100 - 50 / 30 = 98.3; starting from 150 would leave it
        // far above 99.
        Assert.InRange(_bar.current, 98f, 99f);
    }

    [Fact]
    public void SizeAndDisposeLeaveTheBarWhereItIs()
    {
        _bar.SetSize(300, 10);
        Assert.Equal(new Vector2(300, 10), _bar.layoutRect.sizeOffset);
        _bar.SetValue(0, 100, false, false);
        _bar.SetMotionSpeed(0);
        _bar.SetValue(50, 100, true, false);
        // At speed 0 the motion ends within the call, and the width follows the new size: 50 / 100
        // * 300 = 150.
        Assert.Equal(150f, Width);
        _bar.SetMotionSpeed(10);
        _bar.SetValue(0, 100, true, false);
        Frames(3);
        _bar.dispose();
        float stopped = Width;
        Frames(5);
        Assert.False(_bar.isMoving);
        Assert.Equal(stopped, Width);
    }
}
