
/*
 * Holds the script-visible shape of the widget binding against a written table. The constructor
 * registers the widget assembly so that scripts can attach components by name; the theory then
 * asks Lua for the kind of each listed member and compares the answers with the table. The facts
 * after it run small scripts against link events, a progress bar and a button, and check the
 * delivered value or the tail of the error text.
 */
namespace Kestrine.Tests.Ui;

/// <summary>What scripts see of the widgets: each class under Corvel.ui with its members of the right kind, and the binding's argument errors.</summary>
public sealed class WidgetSurfaceTests : SurfaceTest
{
    /// <summary>
    /// Shared by both hot area rows. The second row appends to it, so its extra text must begin
    /// with a space or the last pair here would fuse with the next name.
    /// </summary>
    private const string HotArea = "MarkAllChanged:f MarkLayoutChanged:f MarkMeshChanged:f MarkMaterialChanged:f OnClicked:f OnPressed:f OnReleased:f onPointerClick:rw onPointerDown:rw onPointerUp:rw";

    /// <summary>
    /// Each row is a class name and space-separated name:kind pairs. The part after the colon must
    /// equal what kindOf returns, and a name may occur once per row, since ToDictionary throws on a
    /// repeated key.
    /// </summary>
    public static TheoryData<string, string> Widgets => new()
    {
        { "UIData", "type:rw param:rw" },
        {
            "UIButton",
            "OnClicked:f OnPressed:f OnReleased:f UpdateOriginalPosition:f onPointerClick:rw onPointerDown:rw onPointerUp:rw "
                + "playAudioFunc:srw Enabled:rw EnableContinuousClick:w StartTriggerTime:w TriggerInterval:w ClickScale:rw SetGrey:f sprite:rw"
        },
        { "UIText", "GetOutputText:f OnClicked:f onLinkClick:rw preferredHeight:r preferredWidth:r IsLinkText:rw text:rw" },
        { "UIImage", "SetGrey:f GreyShader:srw GreyETCShader:srw sprite:rw" },
        { "UIScrollContent", "onSizeChange:rw onPositionChange:rw" },
        { "LinkClickEvent", "New:f AddListener:f RemoveListener:f Invoke:f" },
        { "UIProgressBar", "SetSize:f SetMotionSpeed:f SetValue:f dispose:f SetGrey:f" },
        { "UIHotArea", HotArea },
        { "UIHotArea2", HotArea + " OnDragStart:f OnDragMove:f OnDragEnd:f onBeginDrag:rw onDrag:rw onEndDrag:rw" },
        {
            "LinkImageText",
            "MarkMeshChanged:f OnClicked:f OnPressed:f OnReleased:f setIsSwallow:f m_positionList:rw funLoadSprite:rw "
                + "textHeight:rw onLinkClick:rw preferredHeight:r preferredWidth:r text:rw"
        },
        { "HrefClickEvent", "New:f AddListener:f RemoveListener:f Invoke:f" },
    };

    public WidgetSurfaceTests() => Engine.ComponentRegistry.RegisterAssembly(typeof(Corvel.ui.UIButton).Assembly);

    [Theory]
    [MemberData(nameof(Widgets))]
    public void AWidgetClassShowsItsMembersWithTheirKinds(string name, string members)
    {
        string path = "Corvel.ui." + name;
        // For example, "type:rw param:rw" becomes type => rw and param => rw.
        var expected = members.Split(' ').Select(m => m.Split(':')).ToDictionary(p => p[0], p => p[1]);
        // Only listed names are queried, so a new member needs an entry here before it is checked.
        var actual = expected.Keys.ToDictionary(n => n, n => Text($"return kindOf({path}, '{n}')"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void UIScrollViewIsRegisteredWithoutMembers() =>
        Assert.Equal("", Text("return ownNames(Corvel.ui.UIScrollView)"));

    [Fact]
    public void LinkEventsAreMadeByScriptsAndDeliverTheNumberToALuaListener()
    {
        // Both classes run through one loop and append to the same table, so "7 7" needs a
        // delivery from each.
        Assert.Equal("7 7", Text("""
            local got = {}
            for _, cls in ipairs({ Corvel.ui.LinkClickEvent, Corvel.ui.HrefClickEvent }) do
                local e = cls.New()
                e:AddListener(function(n) got[#got + 1] = n end)
                e:Invoke(7)
            end
            return table.concat(got, " ")
            """));
        Assert.EndsWith("invalid arguments to ctor method: Corvel.ui.HrefClickEvent.New", ErrorOf("Corvel.ui.HrefClickEvent.New(1)"));
        Assert.EndsWith("invalid arguments to ctor method: Corvel.ui.LinkClickEvent.New", ErrorOf("Corvel.ui.LinkClickEvent.New('x')"));
    }

    [Fact]
    public void ProgressBarSetValueWithWrongArgumentsNamesTheMethod()
    {
        // bar is left global on purpose: the ErrorOf chunks below are separate and could not see a
        // local.
        Lua.DoString("""
            local o = Engine.SceneObject.New('bar')
            bar = o:AttachComponent('UIProgressBar')
            """);
        Assert.EndsWith("invalid arguments to method: Corvel.ui.UIProgressBar.SetValue", ErrorOf("bar:SetValue('a', 1, true, false)"));
        Assert.EndsWith("invalid arguments to method: Corvel.ui.UIProgressBar.SetValue", ErrorOf("bar:SetValue(1, 2)"));
    }

    [Fact]
    public void StartTriggerTimeIsWriteOnly()
    {
        Lua.DoString("""
            local o = Engine.SceneObject.New('b')
            button = o:AttachComponent('UIButton')
            button.StartTriggerTime = 0.5
            """);
        // Writing in the setup succeeded, so the error comes from the read alone; just the member
        // name in it is pinned.
        Assert.Contains("StartTriggerTime", ErrorOf("return button.StartTriggerTime"));
    }
}
