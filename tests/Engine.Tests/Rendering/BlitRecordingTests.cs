/*
 * Runs blits between textures, pooled render textures and the window, then compares the device's
 * recorded commands with the expected text. Only what happens between BeginFrame and EndFrame ends
 * up in lastFrame, so each test brackets its blits with the two calls and asserts afterwards. Text
 * alone cannot tell two textures of the same name and size apart, so references and material
 * values are checked on the blit commands themselves.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Effect chains run against the headless device, which records every switch, clear, discard and blit.</summary>
public class BlitRecordingTests : ShaderTest
{
    private readonly HeadlessDevice _device = new(1920, 1080);

    public override void Dispose()
    {
        _device.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ABlitChainIsRecordedWithSourcesTargetsPassesAndTheValuesAtThatMoment()
    {
        UseGamePackage();
        var source = new Texture2D(1920, 1080) { name = "frame" };
        var bright = new Material(Shader.Find("MARLO/ImageEffect/Bright")!);
        var blur = new Material(Shader.Find("MARLO/ImageEffect/Blur")!);
        RenderTexture a = RenderTexture.TakePooled(480, 270);
        // The sizes differ on purpose of the log: pooled textures print by size, so 480x270 and
        // 480x480 keep the two apart in the expected lines.
        RenderTexture b = RenderTexture.TakePooled(480, 480);

        _device.BeginFrame();
        bright.SetFloat("_Threshold", 0.75f);
        a.DiscardContents();
        Graphics.Blit(source, a, bright, 0);
        blur.SetVector("_Offset", new Vector4(-0.0024107f, 0.0042857f, 0, 0));
        Graphics.Blit(a, b, blur);
        blur.SetVector("_Offset", new Vector4(0.0024107f, 0.0042857f, 0, 0));
        Graphics.Blit(b, a, blur);
        // A blit leaves its destination as the active target.
        Assert.Same(a, RenderTexture.active);
        // The cast selects the render texture overload; null stands for the window, and without a
        // material the copy goes through Engine/Copy.
        Graphics.Blit(a, null as RenderTexture);
        _device.EndFrame();

        string[] expected =
        [
            "Discard Temporary 480x270",
            "SetTarget Temporary 480x270",
            "Blit frame -> Temporary 480x270 through MARLO/ImageEffect/Bright pass 0",
            "SetTarget Temporary 480x480",
            "Blit Temporary 480x270 -> Temporary 480x480 through MARLO/ImageEffect/Blur pass 0",
            "SetTarget Temporary 480x270",
            "Blit Temporary 480x480 -> Temporary 480x270 through MARLO/ImageEffect/Blur pass 0",
            "SetTarget window",
            "Blit Temporary 480x270 -> window through Engine/Copy pass 0",
        ];
        Assert.Equal(expected, _device.lastFrame.Select(c => c.ToString()));

        // The blur material was changed between its two blits, so the differing offsets below
        // prove that each command holds the values of its own moment, not a live reference.
        DrawCommand[] blits = _device.lastFrame.Where(c => c.kind == DrawCommandKind.Blit).ToArray();
        Assert.Equal(0.75f, blits[0].material!.GetFloat("_Threshold"));
        Assert.Equal(new Vector4(-0.0024107f, 0.0042857f, 0, 0), blits[1].material!.GetVector("_Offset"));
        Assert.Equal(new Vector4(0.0024107f, 0.0042857f, 0, 0), blits[2].material!.GetVector("_Offset"));
        Assert.Same(a, blits[2].target);
        Assert.Same(b, blits[2].source);
    }

    [Fact]
    public void PassMinusOneBlitsEveryPassAndAFrameEndsOnTheWindow()
    {
        UsePackage(("Test/TwoPass", """
            { "name": "Test/TwoPass", "passes": [{ "fragment": "void main() {}" }, { "fragment": "void main() {}" }] }
            """));
        var material = new Material(Shader.Find("Test/TwoPass")!);
        var rt = new RenderTexture(8, 8, 0) { name = "rt" };

        _device.BeginFrame();
        // With no pass given, both passes are drawn after a single target switch.
        Graphics.Blit(new Texture2D(8, 8) { name = "pic" }, rt, material);
        // The shader has passes 0 and 1, so 2 is out of range. This call and the next, which reads
        // and writes the same texture, throw before recording anything: neither shows up in the
        // expected list.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(rt, null, material, 2));
        Assert.Throws<ArgumentException>(() => Graphics.Blit(rt, rt, material, 0));
        _device.EndFrame();

        Assert.Equal(["SetTarget rt", "Blit pic -> rt through Test/TwoPass pass 0", "Blit pic -> rt through Test/TwoPass pass 1", "SetTarget window"],
            _device.lastFrame.Select(c => c.ToString()));
        // No successful blit went to the window, so the last switch comes from ending the frame.
        Assert.Null(RenderTexture.active);
    }
}
