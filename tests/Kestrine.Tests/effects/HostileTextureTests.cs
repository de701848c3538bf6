/*
 * Runs short Lua snippets through the helpers inherited from SurfaceTest: ErrorOf yields the error
 * text to match, Text the snippet's result.
 */
namespace Kestrine.Tests.Effects;

/// <summary>Textures a script asks for that no device can hold are refused at once with a Lua error.</summary>
public sealed class HostileTextureTests : SurfaceTest
{
    /// <summary>
    /// At 8 bytes a pixel, 16384 x 16384 ARGBHalf needs 2048 MB for colour alone, so it must fail
    /// on memory, not side length. In Lua 0/0 is NaN.
    /// </summary>
    [Theory]
    [InlineData("Engine.RenderTexture.New(20000, 20000, 24)", "larger than the device's largest texture side")]
    [InlineData("Engine.RenderTexture.New(16384, 16384, 24, Engine.RenderTextureFormat.ARGBHalf)", "more than the 1024 MB")]
    [InlineData("Engine.RenderTexture.New(-1, 8, 0)", "at least 1")]
    [InlineData("Engine.Texture2D.New(32768, 32768)", "larger than the device's largest texture side")]
    [InlineData("Engine.Texture2D.New(4, 4):Resize(-1, -1)", "at least 0")]
    [InlineData("Engine.Texture2D.New(4, 4):SetPixel(0/0, 0, { r = 1, g = 0, b = 0, a = 1 })", "outside 4x4")]
    [InlineData("Engine.Texture2D.New(4, 4):GetPixel(math.huge, 0)", "outside 4x4")]
    public void IsAScriptErrorThatNamesTheLimit(string call, string message)
    {
        Assert.Contains(message, ErrorOf(call));
    }

    [Fact]
    public void ANaNPixelLeavesPixelZeroAlone()
    {
        // The pcall keeps the script running after the refusal: "false" shows SetPixel raised, "0"
        // that no red reached pixel (0, 0).
        Assert.Equal("0 false", Text("""
            local t = Engine.Texture2D.New(2, 2)
            local ok = pcall(function() t:SetPixel(0/0, 0, { r = 1, g = 0, b = 0, a = 1 }) end)
            return t:GetPixel(0, 0).r .. ' ' .. tostring(ok)
            """));
    }
}
