using System.Runtime.ExceptionServices;
using Engine;
using Engine.Rendering;
using Xunit;

namespace TestSupport;

/// <summary>
/// Runs work against a real window: GL belongs to the thread that made the window and a process has one
/// window, so the window is opened on a thread of its own, the work runs there, and the window closes.
/// </summary>
internal static class WindowRun
{
    public static T On<T>(int width, int height, Func<RaylibDevice, T> work)
    {
        T? result = default;
        OnWindowThread("window test", () =>
        {
            using RaylibDevice device = RaylibDevice.Open(width, height, "rendering test", resizable: false);
            result = work(device);
        });
        return result!;
    }

    /// <summary>Runs work that opens its own window on a thread of its own, and rethrows what it threw.</summary>
    public static void OnWindowThread(string name, Action work)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a real window and needs an X display: run it under xvfb-run (./test.sh starts Xvfb)");
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        { Name = name, IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the window thread did not finish within 60 s");
        failure?.Throw();
    }

    /// <summary>A picture of one colour with single pixels set, y counted from the bottom row.</summary>
    public static Texture2D Picture(int width, int height, Color background, params (int X, int Y, Color Color)[] pixels)
    {
        var t = new Texture2D(width, height) { name = "picture" };
        t.Fill(background);
        foreach (var (x, y, c) in pixels)
            t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>One frame of every enabled camera into the window, read back.</summary>
    public static Texture2D Frame(RaylibDevice device)
    {
        device.BeginFrame();
        RenderPipeline.Render(device);
        Texture2D shot = device.ReadPixels();
        device.EndFrame();
        return shot;
    }

    /// <summary>The pixel of a read-back picture at window row <paramref name="y"/> (counted from the top).</summary>
    public static Color32 At(Texture2D shot, int x, int y) => shot.GetPixel(x, shot.height - 1 - y);

    public static void Near(Color32 expected, Color32 actual, int tolerance = 3, string what = "")
    {
        Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance &&
                    Math.Abs(expected.b - actual.b) <= tolerance, what + " expected about " + expected + ", got " + actual);
    }
}
