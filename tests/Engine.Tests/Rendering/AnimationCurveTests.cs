/*
 * Checks curve and gradient evaluation against numbers worked out by hand. The curve tests cover
 * wrapping outside the keys, the effect of tangents, and key order; the gradient test covers
 * blending and stepping between keys. Each test builds its own object, so no state is shared.
 */
namespace Engine.Tests.Rendering;

public class AnimationCurveTests
{
    /// <summary>
    /// Loop maps 1.25 and -0.75 to 0.25, giving 0.1875 - 0.03125 = 0.15625. PingPong runs back
    /// after 1, so 1.25 maps to 0.75 and gives 0.84375.
    /// </summary>
    [Theory]
    // Hermite between (0, 0) out 0 and (1, 1) in 0: the smooth step 3t^2 - 2t^3.
    [InlineData(WrapMode.ClampForever, 0.25f, 0.15625f)]
    [InlineData(WrapMode.ClampForever, 0.5f, 0.5f)]
    [InlineData(WrapMode.ClampForever, 1.5f, 1f)]
    [InlineData(WrapMode.ClampForever, -3f, 0f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.15625f)]
    [InlineData(WrapMode.Loop, -0.75f, 0.15625f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.84375f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.15625f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.15625f)]
    public void EaseInOutWraps(WrapMode wrap, float time, float expected)
    {
        AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        curve.preWrapMode = wrap;
        curve.postWrapMode = wrap;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    /// <summary>
    /// Tangents are scaled by the segment's length of 2. In the third row t is 0.25: the end value
    /// adds 0.15625 * 2 and the tangent 0.140625 * 2 * 4, together 1.4375.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f, 0.5f)] // slope 1 at both keys of (0, 0) and (2, 2): the straight line
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(4f, 0f, 0.5f, 1.4375f)] // a steep start overshoots the line
    [InlineData(0f, -4f, 1.5f, 2.8125f)] // arriving falling: the curve bulges over the key
    public void TangentsShapeTheHermiteSegment(float outTangent, float inTangent, float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, outTangent), new Keyframe(2f, 2f, inTangent, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void KeysStayInTimeOrderAndEdgeCasesHold()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(3f));
        curve.AddKey(2f, 5f);
        Assert.Equal(5f, curve.Evaluate(-10f));
        // AddKey returns the index where the key landed: time 1 sorts before time 2, so 0.
        Assert.Equal(0, curve.AddKey(1f, 1f));
        // A second key at a time already taken is refused with -1, and the key list stays as it
        // was.
        Assert.Equal(-1, curve.AddKey(1f, 9f));
        Assert.Equal([1f, 2f], curve.keys.Select(k => k.time));
        Assert.Equal(5f, curve.Evaluate(2f));
    }

    /// <summary>
    /// At 0.25 Blend is halfway between the keys at 0 and 0.5, while Fixed takes the values of the
    /// key at 0.5. Times outside the keys take the nearest end key.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.75f)]
    [InlineData(GradientMode.Fixed, 0.25f, 1f, 0.5f)]
    [InlineData(GradientMode.Blend, 2f, 1f, 1f)]
    [InlineData(GradientMode.Blend, -1f, 0f, 1f)]
    public void GradientBlendsColourAndAlphaKeysApart(GradientMode mode, float time, float red, float alpha)
    {
        var g = new Gradient { mode = mode };
        g.SetKeys([new GradientColorKey(Color.black, 0f), new GradientColorKey(new Color(1f, 0f, 0f), 0.5f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 0.5f), new GradientAlphaKey(1f, 1f)]);
        Color c = g.Evaluate(time);
        Assert.Equal(red, c.r, 4);
        Assert.Equal(alpha, c.a, 4);
    }
}
