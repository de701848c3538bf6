using System.Globalization;
using Engine;
using Engine.Rendering;

namespace TestSupport;

/// <summary>
/// Plays frames of input through the toolkit's input-script host: each step is one frame's events of an input
/// script, without their time and with ';' between them.
/// </summary>
internal static class InputSteps
{
    public static void Play(EngineLoop loop, HeadlessDevice device, float dt, string[] steps)
    {
        int first = Time.frameCount + 1;
        var script = new List<string>();
        for (int i = 0; i < steps.Length; i++)
        {
            foreach (string e in steps[i].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                script.Add("f" + (first + i).ToString(CultureInfo.InvariantCulture) + " " + e);
        }
        using var host = new InputReplayHost(new HeadlessFrameHost(device), InputReplay.Parse(string.Join("\n", script)), null);
        loop.host = host;
        for (int i = 0; i < steps.Length; i++)
            loop.Step(dt);
        loop.host = new HeadlessFrameHost(device);
    }
}
