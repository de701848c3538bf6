/*
 * Checks that instantiating a template gives each copy an event of its own while keeping the
 * listeners the template already had. The test subscribes to the template, makes three copies,
 * subscribes to each and raises the event of the middle one. Subscribe and Raise hide the
 * differences between the widget types, so a type added to Widgets needs a case in both, as their
 * switches ignore unknown types.
 */
using Corvel.ui;
using Engine;
using Engine.UI;

namespace Kestrine.Tests.Ui;

/// <summary>Copies of one template each have their own events: a listener added to one copy runs for that copy only.</summary>
public sealed class TemplateCopyTests : WidgetFixture
{
    public static TheoryData<string> Widgets => new() { nameof(UIText), nameof(LinkImageText), nameof(UIScrollContent) };

    [Theory]
    [MemberData(nameof(Widgets))]
    public void AnEventOfOneCopyRunsOnlyItsOwnListeners(string widget)
    {
        var template = new SceneObject("template", typeof(LayoutRect));
        template.transform.SetParent(CanvasObject.transform, false);
        // The names are looked up in the assembly and namespace of UIText, so a listed widget has
        // to live there.
        Type type = typeof(UIText).Assembly.GetType("Corvel.ui." + widget)!;
        Component original = template.AttachComponent(type);
        int fromTemplate = 0;
        Subscribe(original, () => fromTemplate++);

        // ToArray makes the three copies once; the bare query would instantiate new ones each time
        // it was enumerated.
        var copies = Enumerable.Range(0, 3).Select(_ => SceneObject.Instantiate(template, CanvasObject.transform).FindComponent(type)!).ToArray();
        var heard = new int[copies.Length];
        for (int i = 0; i < copies.Length; i++)
        {
            // Listeners capture k because a for loop has a single i, which is 3 by the time the
            // event is raised and would index past the end of heard.
            int k = i;
            Subscribe(copies[i], () => heard[k]++);
        }
        Raise(copies[1]);

        Assert.Equal([0, 1, 0], heard);
        // The copy keeps the listeners its template had when it was copied.
        Assert.Equal(1, fromTemplate);
    }

    private static void Subscribe(Component widget, Action listener)
    {
        switch (widget)
        {
            case UIText text:
                text.onLinkClick.AddListener(_ => listener());
                break;
            case LinkImageText links:
                links.onLinkClick.AddListener(_ => listener());
                break;
            case UIScrollContent content:
                content.onSizeChange.AddListener(listener);
                break;
        }
    }

    private static void Raise(Component widget)
    {
        switch (widget)
        {
            case UIText text:
                text.onLinkClick.Invoke(1);
                break;
            case LinkImageText links:
                links.onLinkClick.Invoke(1);
                break;
            case UIScrollContent content:
                content.onSizeChange.Invoke();
                break;
        }
    }
}
