using System.Diagnostics;

namespace Tambric;

/// <summary>
/// The thread that stops script calls past their wall-clock budget. It looks at every registered environment
/// a few times per budget; a call seen running with the same serial number for longer than the budget gets
/// the stopping hook put on its running thread (lua_sethook is made to be called that way, from outside the
/// running code). Nothing is hooked while calls stay within their budget, so the interpreter runs at full speed.
/// </summary>
internal static class LuaWatchdog
{
    private static readonly object s_gate = new();
    private static readonly List<WeakReference<KeraLuaEnv>> s_envs = [];
    private static Thread? s_thread;
    private static int s_intervalMs = 10;

    public static void Register(KeraLuaEnv env, long budgetMs)
    {
        lock (s_gate)
        {
            s_envs.Add(new WeakReference<KeraLuaEnv>(env));
            s_intervalMs = (int)Math.Clamp(Math.Min(s_intervalMs, budgetMs / 25), 1, 10);
            if (s_thread is null)
            {
                s_thread = new Thread(Run) { IsBackground = true, Name = "Lua watchdog", Priority = ThreadPriority.AboveNormal };
                s_thread.Start();
            }

            Monitor.PulseAll(s_gate);
        }
    }

    public static void Unregister(KeraLuaEnv env)
    {
        lock (s_gate)
        {
            s_envs.RemoveAll(w => !w.TryGetTarget(out var e) || ReferenceEquals(e, env));
        }
    }

    private static void Run()
    {
        var live = new List<KeraLuaEnv>();
        while (true)
        {
            int interval;
            lock (s_gate)
            {
                while (s_envs.Count == 0) Monitor.Wait(s_gate);
                live.Clear();
                s_envs.RemoveAll(w =>
                {
                    if (!w.TryGetTarget(out var e)) return true;
                    live.Add(e);
                    return false;
                });
                interval = s_intervalMs;
            }

            long now = Stopwatch.GetTimestamp();
            foreach (var env in live) env.Watch(now);
            live.Clear();
            Thread.Sleep(interval);
        }
    }
}
