namespace Kestrine.Tests;

internal static class Wait
{
    /// <summary>Calls <paramref name="step"/> until <paramref name="done"/> holds, at most for the time limit.</summary>
    public static bool Until(Func<bool> done, Action? step = null, double seconds = 15)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < limit)
        {
            step?.Invoke();
            if (done())
                return true;
            Thread.Sleep(5);
        }
        step?.Invoke();
        return done();
    }
}
