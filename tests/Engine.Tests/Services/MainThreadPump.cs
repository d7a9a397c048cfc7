using System.Diagnostics;

namespace Engine.Tests.Services;

/// <summary>Stands in for the frame loop: drains <see cref="MainThreadQueue"/> until a condition holds, capped in wall time.</summary>
static class MainThreadPump
{
    public static void Until(Func<bool> condition, double seconds = 10)
    {
        var ok = SpinWait.SpinUntil(() => { MainThreadQueue.Drain(); return condition(); }, TimeSpan.FromSeconds(seconds));
        Assert.True(ok, $"condition not met within {seconds} s");
    }

    public static WebRequest Complete(WebRequest request, double seconds = 10)
    {
        Until(() => request.IsDone, seconds);
        return request;
    }

    /// <summary>Waits (without draining) for background progress that needs no main-thread step.</summary>
    public static void WaitFor(Func<bool> condition, double seconds = 10) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(seconds)), $"condition not met within {seconds} s");
}
