/*
 * Runs the kit script in a Lua state and compares its results with kit.json and the sprites it
 * returns. The constructor loads the script and defines the Lua helper framed, which the tests
 * call to create an image under a canvas and style it by name.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Kestrine.Tests.Binding;

namespace Kestrine.Tests.Ui;

/// <summary>
/// UiKit.lua over the repository's kit: every frame of kit.json dresses an image as nine slices with its
/// border, every icon is a sprite of a sensible size, each picture is read once, and unknown names say so.
/// </summary>
public sealed class UiKitTests : GameScriptTest
{
    public UiKitTests()
        : base(searchGameScripts: false)
    {
        Lua.DoString("require 'pelbrook'");
        // The script is run from its file text, as the base class is told not to search the game
        // scripts; pelbrook has to be loaded before it.
        Lua.DoString(File.ReadAllText(Path.Combine(Game, "StreamingAssets", "gamelua", "UiKit.lua")));
        Lua.DoString("""
            canvas = Engine.SceneObject.New('canvas')
            canvas:AttachComponent('Canvas')
            function framed(name)
                local o = Engine.SceneObject.New(name)
                o.transform:SetParent(canvas.transform, false)
                local image = o:AttachComponent('Image')
                image.color = Color.New(0.2, 0.3, 0.4, 1)
                return UiKit.Style(image, name), image
            end
            """);
    }

    [Fact]
    public void EveryFrameDressesAnImageInNineSlicesWithItsBorder()
    {
        using JsonDocument kit = JsonDocument.Parse(File.ReadAllText(Path.Combine(Game, "Resources", "ui", "kit", "kit.json")));
        string[] required = ["panel", "panel-dark", "button", "button-pressed", "bar-frame", "bar-hp", "bar-mp", "slot", "tooltip"];
        // Subset takes the larger set first: the kit must contain all the required names and may
        // define more.
        Assert.Subset(kit.RootElement.GetProperty("frames").EnumerateObject().Select(p => p.Name).ToHashSet(), required.ToHashSet());
        foreach (JsonProperty frame in kit.RootElement.GetProperty("frames").EnumerateObject())
        {
            Lua.DoString("ok, image = framed('" + frame.Name + "')");
            Assert.Equal(true, Eval("return ok"));
            // The helper names the object after the frame, which is how it is found again from C#.
            Image image = SceneObject.Find(frame.Name)!.FindComponent<Image>()!;
            float[] b = frame.Value.GetProperty("border").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            // The four border numbers are compared in the order of the file, as X, Y, Z and W.
            Assert.Equal(new Vector4(b[0], b[1], b[2], b[3]), image.sprite!.border);
            Assert.Equal((ImageDrawMode.NineSlice, Color.white), (image.drawMode, image.color));
            Assert.InRange(b.Max(), 3, 16);
        }
        // Read once: the same sprite for every image styled with one name.
        Assert.Equal(true, Eval("local _, a = framed('panel') local _, b = framed('panel') return a.sprite == b.sprite"));
    }

    [Fact]
    public void TheIconsAreSpritesAndUnknownNamesAreRefused()
    {
        foreach (string icon in new[] { "potion", "elixir", "sword", "shield", "herb", "fang", "coin", "skill-fire", "chat", "settings", "bag", "map" })
        {
            // Two nil results would also compare equal, but reading rect from nil on the next line
            // raises an error, so a missing icon still fails.
            Assert.Equal(true, Eval("return UiKit.Icon('" + icon + "') == UiKit.Icon('" + icon + "')"));
            var size = (double)Eval("return UiKit.Icon('" + icon + "').rect.width")!;
            Assert.InRange(size, 32, 64);
        }
        // Frames and icons are separate sets of names: 'panel' is a frame and gives no icon, and
        // 'sword' is an icon and cannot style an image. The extra parentheses keep only the first
        // value that framed returns.
        Assert.Equal("nil nil false", Text("return tostring(UiKit.Icon('nope')) .. ' ' .. tostring(UiKit.Icon('panel')) .. ' ' .. tostring((framed('sword')))"));
    }
}
