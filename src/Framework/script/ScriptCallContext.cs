namespace Tambric;

/// <summary>
/// Whether the running framework code was called by a script (through the bridge) on this thread, and the
/// heap of the scripts that called it. Framework operations that scripts reach use it to apply the scripts'
/// policy (file access inside the application's folders only; what they build for a script counts towards
/// the scripts' memory limit) while C# callers keep their own paths.
/// </summary>
internal static class ScriptCallContext
{
    [ThreadStatic]
    private static int t_depth;

    [ThreadStatic]
    private static LuaHeap? t_heap;

    /// <summary>True while a framework function called from a script runs on this thread.</summary>
    public static bool IsActive => t_depth > 0;

    /// <summary>The heap of the scripts whose call runs on this thread, if any.</summary>
    internal static LuaHeap? Heap => t_heap;

    public static void Enter() => t_depth++;

    public static void Exit() => t_depth--;

    /// <summary>Enters a call from the scripts of <paramref name="heap"/>; give the result to <see cref="Exit(LuaHeap?)"/>.</summary>
    internal static LuaHeap? Enter(LuaHeap heap)
    {
        t_depth++;
        var previous = t_heap;
        t_heap = heap;
        return previous;
    }

    internal static void Exit(LuaHeap? previous)
    {
        t_heap = previous;
        t_depth--;
    }

    /// <summary>
    /// Refuses (throws <see cref="ScriptMemoryException"/>) before the framework makes a value of
    /// <paramref name="bytes"/> for the calling scripts that their heap has no room for.
    /// </summary>
    public static void EnsureRoom(long bytes) => t_heap?.EnsureRoom(bytes);

    /// <summary>Counts <paramref name="bytes"/> the framework holds for the calling scripts towards their limit (refusing past it); give them back with <see cref="LuaHeap.Release(long)"/>.</summary>
    public static LuaHeap? Charge(long bytes)
    {
        var heap = t_heap;
        heap?.Charge(bytes);
        return heap;
    }
}
