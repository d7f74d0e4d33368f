using Engine;

namespace Orvex;

/// <summary>Named hook chains.</summary>
public static class KHook
{
    public delegate bool HookDelegate(params object?[] args);

    public static readonly Dictionary<string, HookDelegate?> HookActions = new(StringComparer.Ordinal);

    static KHook() => ProcessState.RegisterReset(HookActions.Clear);

    public static void AddHook(string hookName, HookDelegate hookFunc)
    {
        HookActions.TryGetValue(hookName, out var chain);
        HookActions[hookName] = chain + hookFunc;
    }

    /// <summary>Removes the last occurrence of the callback from the chain.</summary>
    public static void RemoveHook(string hookName, HookDelegate hookFunc)
    {
        if (!HookActions.TryGetValue(hookName, out var chain) || chain is null) return;
        HookActions[hookName] = chain - hookFunc;
    }

    /// <summary>Calls the chain in order and returns the last callback's result; false when there is none.</summary>
    public static bool DoHook(string hookName, params object?[] args)
    {
        if (!HookActions.TryGetValue(hookName, out var chain) || chain is null) return false;
        return chain(args);
    }
}
