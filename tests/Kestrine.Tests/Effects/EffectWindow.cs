using System.Runtime.ExceptionServices;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>Runs drawing work in a real window under an X display; GL belongs to the window's thread, so the work runs on one.</summary>
internal static class EffectWindow
{
    public static T Run<T>(int width, int height, Func<RaylibDevice, T> work)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display (./test.sh starts Xvfb)");
        T? result = default;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using RaylibDevice device = RaylibDevice.Open(width, height, "effects test", resizable: false);
                result = work(device);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        { Name = "effects window", IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the window thread did not finish within 60 s");
        failure?.Throw();
        return result!;
    }
}
