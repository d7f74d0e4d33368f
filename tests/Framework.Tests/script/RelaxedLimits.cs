using Tambric;

namespace Framework.Tests.Script;

/// <summary>
/// Limits for tests of what scripts compute rather than of the budget itself: the shipped memory limit, and a call
/// budget that a loaded test machine's first, still unjitted call cannot run into.
/// </summary>
internal static class RelaxedLimits
{
    public static readonly LuaLimits Value = LuaLimits.Default with { CallBudgetMs = 20_000 };
}
