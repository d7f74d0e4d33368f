namespace Tambric;

/// <summary>
/// Whether the running framework code was called by a script (through the bridge) on this thread. Framework
/// operations that scripts reach use it to apply the scripts' policy (file access inside the application's
/// folders only) while C# callers keep their own paths.
/// </summary>
internal static class ScriptCallContext
{
    [ThreadStatic]
    private static int t_depth;

    /// <summary>True while a framework function called from a script runs on this thread.</summary>
    public static bool IsActive => t_depth > 0;

    public static void Enter() => t_depth++;

    public static void Exit() => t_depth--;
}
