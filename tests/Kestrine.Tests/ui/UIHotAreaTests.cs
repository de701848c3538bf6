/*
 * Checks the pointer areas UIHotArea and UIHotArea2: which callbacks run and in what order, that
 * they add no geometry, and that destruction clears the callbacks. Each test places its areas on
 * the fixture's canvas with their bottom-left corner in screen pixels, then replays input one step
 * per frame, so click points can be read straight off the rectangles.
 */
using System.Numerics;
using Corvel.ui;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Pelbrook;

namespace Kestrine.Tests.Ui;

public sealed class UIHotAreaTests : WidgetFixture
{
    [Fact]
    public void ALuaScriptReceivesClicksAndDragsWithTheEventRecord()
    {
        UIHotArea2 area = Add<UIHotArea2>("map", new Vector2(100, 100), new Vector2(300, 200));
        using var lua = new LuaState();
        HostBinding.Register(lua);
        lua.SetGlobal("area", area);
        // Each pass of the loop has its own name local, so each closure logs its own event. A
        // missing event argument would add ' nil' to the entry and break the comparison below.
        lua.DoString("""
            log = {}
            for _, name in ipairs({ 'onPointerDown', 'onPointerUp', 'onPointerClick', 'onBeginDrag', 'onDrag', 'onEndDrag' }) do
                area[name] = function(e) log[#log + 1] = name .. (e ~= nil and '' or ' nil') end
            end
            """);
        // The area spans x 100 to 400, so the whole drag stays inside it. The first 50-pixel move
        // yields both onBeginDrag and onDrag, the second only onDrag, and the release after a drag
        // yields no onPointerClick.
        Play(0.02f, "move 150 150; down 0", "move 200 150", "move 250 150", "up 0");
        Click(new Vector2(150, 150));
        Assert.Equal("onPointerDown onBeginDrag onDrag onDrag onPointerUp onEndDrag onPointerDown onPointerUp onPointerClick",
            lua.DoString("return table.concat(log, ' ')")[0]);
    }

    [Fact]
    public void AreasWithoutCallbacksTakeTheEventsAndDoNothing()
    {
        UIHotArea area = Add<UIHotArea>("zone", new Vector2(100, 100), new Vector2(100, 100));
        Add<UIHotArea2>("zone2", new Vector2(300, 100), new Vector2(100, 100));
        Click(new Vector2(150, 150));
        Play(0.02f, "move 350 150; down 0", "move 390 150", "up 0");
        // The second area starts at x 300, so only the first lies under (150, 150); it must be hit
        // even though it has no callbacks.
        var hits = new List<UIHit>();
        EventSystem.current!.RaycastAll(new PointerEvent { position = new Vector2(150, 150) }, hits);
        Assert.Same(area, Assert.Single(hits).graphic);
    }

    [Fact]
    public void AHotAreaNeverDrawsEvenAfterColourChanges()
    {
        UIHotArea area = Add<UIHotArea>("zone", new Vector2(0, 0), new Vector2(800, 600));
        Loop.Step(0.02f);
        area.color = Color.white;
        area.color = new Color(1f, 0f, 0f, 1f);
        area.MarkAllChanged();
        Assert.Equal(0, area.GetVertices().currentVertCount);
        Loop.Step(0.02f);
        Assert.DoesNotContain(Device.lastFrame, c => c.kind == DrawCommandKind.Quads);
        Assert.Equal(0, area.GetVertices().currentVertCount);
    }

    [Fact]
    public void DestroyedAreasDropTheirCallbacks()
    {
        UIHotArea one = Add<UIHotArea>("one", Vector2.Zero, new Vector2(10, 10));
        UIHotArea2 two = Add<UIHotArea2>("two", Vector2.Zero, new Vector2(10, 10));
        PointerEventCallback noop = _ => { };
        one.onPointerClick = one.onPointerDown = one.onPointerUp = noop;
        two.onPointerClick = two.onPointerDown = two.onPointerUp = two.onBeginDrag = two.onDrag = two.onEndDrag = noop;
        SceneObject.Destroy(one.sceneObject);
        SceneObject.Destroy(two.sceneObject);
        // The frame has to run between Destroy and the checks, which read the callbacks through
        // the references still held here.
        Loop.Step(0.02f);
        Assert.All(new[] { one.onPointerClick, one.onPointerDown, one.onPointerUp }, Assert.Null);
        Assert.All(new[] { two.onPointerClick, two.onPointerDown, two.onPointerUp, two.onBeginDrag, two.onDrag, two.onEndDrag }, Assert.Null);
    }
}
