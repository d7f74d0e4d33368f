using System.Globalization;
using Orvex;

namespace Tambric;

/// <summary>
/// Limits of one Lua environment: milliseconds of wall-clock time a single call from the framework may take
/// (zero: no limit) and bytes the Lua heap, with what the framework builds for scripts, may hold while
/// scripts run (zero: no limit).
/// </summary>
public sealed record LuaLimits(long CallBudgetMs, long MemoryLimitBytes)
{
    /// <summary>
    /// The budget of the start-up call (requiring the entry script, which loads the game's modules and its
    /// first assets synchronously); zero takes <see cref="CallBudgetMs"/>. From "LuaStartBudgetMs".
    /// </summary>
    public long StartBudgetMs { get; init; } = 5000;

    private const string Section = "Tambric.Lua";

    /// <summary>The values the packaged settings ship with, used when a setting is missing or unreadable.</summary>
    public static readonly LuaLimits Default = new(250, 512L * 1024 * 1024);

    /// <summary>No limits (for tools and measurements only).</summary>
    public static readonly LuaLimits None = new(0, 0);

    /// <summary>The limits from the settings ("LuaCallBudgetMs", "LuaMemoryLimitMB" in [Tambric.Lua]); a bad value is logged and the default taken.</summary>
    public static LuaLimits FromConfig() => new(
        Read("LuaCallBudgetMs", Default.CallBudgetMs, 1),
        Read("LuaMemoryLimitMB", Default.MemoryLimitBytes / (1024 * 1024), 1024 * 1024))
    {
        StartBudgetMs = Read("LuaStartBudgetMs", Default.StartBudgetMs, 1),
    };

    /// <summary>The error a call past its budget stops with (after the script's location).</summary>
    public string BudgetMessage => BudgetMessageOf(CallBudgetMs);

    /// <summary>The error a call past a budget of that many milliseconds stops with.</summary>
    public static string BudgetMessageOf(long ms) => "the script ran longer than " + ms.ToString(CultureInfo.InvariantCulture) + " ms in one call and was stopped";

    /// <summary>The error an allocation past the memory limit stops with.</summary>
    public string MemoryMessage => "not enough memory: the scripts' heap reached its limit of "
        + (MemoryLimitBytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB";

    private static long Read(string key, long fallback, long scale)
    {
        var text = AppEngine.GetConfig(Section, key);
        if (text is not null && long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) && value >= 0
            && value <= long.MaxValue / scale)
        {
            return value * scale;
        }

        if (text is not null) Log.Error("Setting {0}.{1} is not a non-negative integer: '{2}'; using {3}", Section, key, text, fallback);
        return fallback * scale;
    }
}
