using Engine;

namespace Engine.Tests;

/// <summary>Each test starts and ends with an empty world, a fresh clock and the default desktop platform.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly EngineLoop Loop = new();

    protected EngineTest()
    {
        EngineLoop.ResetWorld();
        ComponentRegistry.RegisterAssembly(typeof(EngineTest).Assembly);
    }

    public virtual void Dispose() => EngineLoop.ResetWorld();

    /// <summary>Runs frames of <paramref name="dt"/> seconds.</summary>
    protected void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++)
            Loop.Step(dt);
    }

    /// <summary>Steps frames until the condition holds, giving worker threads real time; fails after 10 s.</summary>
    protected void StepUntil(Func<bool> condition, float dt = 0.016f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not reached within 10 s");
            Loop.Step(dt);
            Thread.Sleep(1);
        }
    }

    protected static string FixturePath(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "Fixtures", .. parts]);
}
