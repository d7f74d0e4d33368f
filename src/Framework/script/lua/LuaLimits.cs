using System.Globalization;
using Orvex;

namespace Tambric;

/// <summary>
/// Limits of one Lua environment: instructions a single call from the framework may run (zero: no limit) and
/// bytes the Lua heap may hold while scripts run (zero: no limit).
/// </summary>
public sealed record LuaLimits(long InstructionLimit, long MemoryLimitBytes)
{
    private const string Section = "Tambric.Lua";

    /// <summary>The values the packaged settings ship with, used when a setting is missing or unreadable.</summary>
    public static readonly LuaLimits Default = new(500_000_000, 512L * 1024 * 1024);

    /// <summary>No limits (for tools and measurements only).</summary>
    public static readonly LuaLimits None = new(0, 0);

    /// <summary>The limits from the settings ("LuaInstructionLimit", "LuaMemoryLimitMB" in [Tambric.Lua]); a bad value is logged and the default taken.</summary>
    public static LuaLimits FromConfig() => new(
        Read("LuaInstructionLimit", Default.InstructionLimit, 1),
        Read("LuaMemoryLimitMB", Default.MemoryLimitBytes / (1024 * 1024), 1024 * 1024));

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
