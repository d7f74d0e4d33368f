using System.Globalization;
using Orvex;

namespace PellamCode;

/// <summary>
/// How much an archive may unpack to: total bytes and entries (settings "MaxUnpackedBytes" and
/// "MaxUnpackedEntries" in [Orvex.Archive]). An archive over either is refused before or while unpacking.
/// </summary>
public sealed record UnpackLimits(long MaxBytes, int MaxEntries)
{
    private const string Section = "Orvex.Archive";

    /// <summary>The values the packaged settings ship with, used when a setting is missing or unreadable.</summary>
    public static readonly UnpackLimits Default = new(1L << 30, 20_000);

    /// <summary>The limits from the settings; a bad value is logged and the default taken.</summary>
    public static UnpackLimits FromConfig()
    {
        long bytes = Read("MaxUnpackedBytes", Default.MaxBytes);
        long entries = Read("MaxUnpackedEntries", Default.MaxEntries);
        return new(bytes, (int)Math.Min(entries, int.MaxValue));
    }

    private static long Read(string key, long fallback)
    {
        var text = AppEngine.GetConfig(Section, key, false);
        if (text is null) return fallback;
        if (long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) && value > 0) return value;
        Log.Error("Setting {0}.{1} is not a positive integer: '{2}'; using {3}", Section, key, text, fallback);
        return fallback;
    }
}
