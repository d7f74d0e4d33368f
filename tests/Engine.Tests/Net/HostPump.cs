using System.Diagnostics;

namespace Engine.Tests.Net;

internal static class HostPump
{
    /// <summary>Steps the host until the condition holds; false when it does not within the time.</summary>
    public static bool Pump(this HeadlessHost host, Func<bool> done, int timeoutMs = 30_000)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) return false;
            host.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}
