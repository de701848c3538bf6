using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

using static Bench.UiPlace;

namespace Bench;

/// <summary>
/// A measured run, not a benchmark: a panel of 200 standard controls (buttons, toggles in groups, sliders,
/// dropdowns and text entries, with their labels, checks, fills and handles) under an event system.
/// (1) Host time of a whole frame (input, updates, layout, canvas drawing into a headless device that
/// records nothing) when nothing changes, target 100 µs; (2) the same while one slider is dragged back and
/// forth (its value, fill and handle change every frame); (3) draw calls per frame for the panel in a real
/// window, its pictures cut from one atlas. Medians over frames taken in turns. Exit code 0 when (1) holds.
/// </summary>
public static class ControlPanelRun
{
    private const int Width = 1280, Height = 720, Frames = 300, WarmUp = 300;

    public static int Run(string[] args) => WindowedRun.Start("control-panel", RunInWindow);

    private static int RunInWindow()
    {
        using RaylibDevice device = RaylibDevice.Open(Width, Height, "control panel run", resizable: false);
        Screen.SetSize(Width, Height);
        bool ok;
        using (var headless = new HeadlessDevice(Width, Height) { recording = false })
            ok = HostTimes(headless);
        DrawCalls(device);
        Console.WriteLine(ok ? "every target held" : "a target was missed");
        return ok ? 0 : 1;
    }

    /// <summary>The panel; returns the slider that is dragged and its screen row.</summary>
    private static Slider BuildPanel()
    {
        EngineLoop.ResetWorld();
        Screen.SetSize(Width, Height);
        new SceneObject("EventSystem", typeof(EventSystem));
        var canvas = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));
        Texture2D atlas = Atlas();
        Sprite back = Sprite.Create(atlas, new Rect(0, 0, 16, 16), Vector2.Zero);
        Sprite knob = Sprite.Create(atlas, new Rect(16, 0, 16, 16), Vector2.Zero);
        var group = canvas.AttachComponent<ToggleGroup>();
        Slider? first = null;
        for (int i = 0; i < 200; i++)
        {
            Vector2 corner = new(20 + i % 8 * 155, 20 + i / 8 * 27);
            var size = new Vector2(145, 24);
            SceneObject cell = Place(canvas, "c" + i, corner, size);
            cell.AttachComponent<Image>().sprite = back;
            switch (i % 5)
            {
                case 0:
                    cell.AttachComponent<Button>();
                    Label(cell, "button " + i);
                    break;
                case 1:
                    Toggle toggle = cell.AttachComponent<Toggle>();
                    Place<Image>(cell, "check", new Vector2(4, 4), new Vector2(16, 16)).sprite = knob;
                    Label(cell, "toggle " + i);
                    toggle.group = group;
                    break;
                case 2:
                    Slider slider = cell.AttachComponent<Slider>();
                    Place<Image>(cell, "fill", Vector2.Zero, Vector2.Zero).sprite = knob;
                    Place<Image>(cell, "handle", Vector2.Zero, new Vector2(10, 0)).sprite = knob;
                    slider.value = 0.5f;
                    first ??= slider;
                    break;
                case 3:
                    Dropdown dropdown = cell.AttachComponent<Dropdown>();
                    Label(cell, "");
                    dropdown.AddItem("English");
                    dropdown.AddItem("中文");
                    break;
                default:
                    TextEntry entry = cell.AttachComponent<TextEntry>();
                    Label(cell, "name " + i).sceneObject.name = "text";
                    entry.text = "name " + i;
                    break;
            }
        }
        return first!;
    }

    private static Text Label(SceneObject cell, string text)
    {
        Text label = Place<Text>(cell, "label", new Vector2(24, 0), new Vector2(120, 24));
        label.fontSize = 14;
        label.text = text;
        label.takesPointer = false;
        return label;
    }

    private static bool HostTimes(HeadlessDevice device)
    {
        Slider slider = BuildPanel();
        var host = new DragHost(new HeadlessFrameHost(device));
        var loop = new EngineLoop { host = host };
        var rt = (LayoutRect)slider.transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        float y = (corners[0].Y + corners[1].Y) * 0.5f, x0 = corners[0].X + 5, x1 = corners[2].X - 5;
        var still = new List<double>();
        var dragging = new List<double>();
        long stillBytes = 0, dragBytes = 0;
        int valueChanges = 0;
        slider.valueChanged.AddListener(_ => valueChanges++);
        // Blocks of still frames (the pointer at rest over no control, nothing pressed) and of dragging (the
        // left button held on the slider, the pointer moving along it every frame), taken in turns so that
        // the machine's load weighs on both alike. The first frames of a block settle what the last one left.
        const int Block = 60, Settle = 15;
        for (int f = 0; f < Frames * 2 + WarmUp; f++)
        {
            int inBlock = f % Block;
            bool drag = f / Block % 2 == 1;
            if (drag)
            {
                float t = inBlock / (float)Block;
                host.pointer = new Vector2(x0 + (x1 - x0) * (inBlock % 2 == 0 ? t : 1f - t), y);
                host.held = true;
            }
            else
            {
                host.pointer = new Vector2(5, 5);
                host.held = false;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            loop.Step(1f / 60f);
            double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (f >= WarmUp && inBlock >= Settle)
            {
                (drag ? dragging : still).Add(micros);
                if (drag)
                    dragBytes += bytes;
                else
                    stillBytes += bytes;
            }
        }
        double idle = Median(still), moving = Median(dragging);
        Console.WriteLine($"managed allocation per frame: still {stillBytes / Math.Max(1, still.Count)} B, dragging {dragBytes / Math.Max(1, dragging.Count)} B");
        // The two walks of the tree that make most of a still frame, each on its own.
        var draw = new List<double>();
        var ray = new List<double>();
        var hits = new List<UIHit>();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            CanvasDrawing.Render(device);
            draw.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            t0 = Stopwatch.GetTimestamp();
            UIRaycaster.RaycastAll(new Vector2(x0, y), hits);
            ray.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        Console.WriteLine($"200 controls, host time per frame: nothing changing {idle:F0} µs (target 100), one slider dragged {moving:F0} µs; " +
                          $"the slider's value changed {valueChanges} times; of a frame, the canvas drawing {Median(draw):F0} µs and the pointer's raycast {Median(ray):F0} µs");
        return idle <= 100;
    }

    private static void DrawCalls(RaylibDevice device)
    {
        BuildPanel();
        int most = 0, least = int.MaxValue;
        for (int f = 0; f < 20; f++)
        {
            device.BeginFrame();
            device.Clear(Color.black);
            int before = device.drawCalls;
            CanvasDrawing.Render(device);
            device.SetClip(null);
            device.ReadPixels();
            int calls = device.drawCalls - before;
            most = Math.Max(most, calls);
            least = Math.Min(least, calls);
            device.EndFrame();
        }
        Console.WriteLine($"200 controls on one canvas, pictures from one atlas: {least}..{most} draw calls per frame");
    }

    private static Texture2D Atlas()
    {
        var t = new Texture2D(32, 16) { name = "control atlas" };
        t.Fill(new Color(0.2f, 0.25f, 0.3f, 1f));
        for (int y = 0; y < 16; y++)
            for (int x = 16; x < 32; x++)
                t.SetPixel(x, y, new Color(0.3f, 0.6f, 0.9f, 1f));
        t.Apply();
        return t;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>A host that holds the left button and puts the pointer where the run says, after the inner host's own input.</summary>
    private sealed class DragHost(IFrameHost inner) : IFrameHost
    {
        public Vector2 pointer;
        public bool held;

        public bool CloseRequested => inner.CloseRequested;
        public bool Focused => inner.Focused;
        public bool Minimized => inner.Minimized;

        public void BeginFrame()
        {
            inner.BeginFrame();
            Input.FeedMousePosition(pointer);
            Input.FeedMouseButton(0, held);
        }

        public void Render() => inner.Render();

        public void EndFrame() => inner.EndFrame();
    }
}
