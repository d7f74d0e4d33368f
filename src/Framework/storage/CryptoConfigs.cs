using System.Globalization;

namespace Orvex;

/// <summary>
/// Names of the cipher settings in "AppConfigs" and readers for their values. Keys, vectors and tables
/// live only there; the content tool reads the same settings so that its output matches the client.
/// </summary>
public static class CryptoConfigs
{
    /// <summary>Section of the cipher keys, vectors and tables.</summary>
    public const string Section = "Orvex.Crypto";

    /// <summary>AES key text of scripts and packet bodies (16 ASCII characters).</summary>
    public const string AesKey = "AesKey";

    /// <summary>AES IV text of scripts and packet bodies (16 ASCII characters).</summary>
    public const string AesIV = "AesIV";

    /// <summary>The ten XOR bytes of the head scramble.</summary>
    public const string ScrambleXorKeys = "ScrambleXorKeys";

    /// <summary>The ten rotation distances (bits, positive) of the head scramble.</summary>
    public const string ScrambleShiftBits = "ScrambleShiftBits";

    /// <summary>The eight bytes of the built-in DES vector of <c>KCrypt</c>.</summary>
    public const string DesDefaultKeys = "DesDefaultKeys";

    /// <summary>The eight bytes of the static DES vector of <c>DESEncryption</c>.</summary>
    public const string DESEncryptionKeys = "DESEncryptionKeys";

    /// <summary>Unsigned 64-bit number of the game root's preferences store.</summary>
    public const string GamePrefsKey = "GamePrefsKey";

    /// <summary>Unsigned 64-bit number of the action recorder's preferences store.</summary>
    public const string ActionRecordsPrefsKey = "ActionRecordsPrefsKey";

    /// <summary>The DES key of the preferences; section "Orvex".</summary>
    public const string CryptKey = "CryptKey";

    /// <summary>The raw text of a setting of <see cref="Section"/>, or null (the miss is logged).</summary>
    public static string? Get(string key) => AppEngine.GetConfig(Section, key, true);

    /// <summary>
    /// A list of exactly <paramref name="count"/> integers separated by commas (decimal, or hexadecimal with
    /// "0x"), each within [<paramref name="min"/>, <paramref name="max"/>]; null when the setting is missing.
    /// </summary>
    /// <exception cref="FormatException">The setting is present but malformed.</exception>
    public static int[]? GetIntList(string key, int count, int min, int max)
    {
        var text = Get(key);
        if (text is null) return null;
        return ParseIntList(text, count, min, max, key);
    }

    /// <summary>A list of <paramref name="count"/> bytes (see <see cref="GetIntList"/>).</summary>
    public static byte[]? GetBytes(string key, int count)
    {
        var values = GetIntList(key, count, 0, 255);
        if (values is null) return null;
        var bytes = new byte[count];
        for (int i = 0; i < count; i++) bytes[i] = (byte)values[i];
        return bytes;
    }

    /// <summary>An unsigned 64-bit number (decimal or "0x" hexadecimal); null when missing.</summary>
    /// <exception cref="FormatException">The setting is present but malformed.</exception>
    public static ulong? GetUInt64(string key)
    {
        var text = Get(key);
        if (text is null) return null;
        var t = text.Trim();
        bool ok = t.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? ulong.TryParse(t.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)
            : ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out v);
        if (!ok) throw new FormatException($"AppConfigs [{Section}] {key}: '{text}' is not an unsigned 64-bit number");
        return v;
    }

    /// <summary>Parses a comma-separated list (see <see cref="GetIntList"/>); <paramref name="name"/> names it in errors.</summary>
    public static int[] ParseIntList(string text, int count, int min, int max, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != count)
            throw new FormatException($"AppConfigs [{Section}] {name}: {count} values expected, found {parts.Length}");
        var result = new int[count];
        for (int i = 0; i < count; i++)
        {
            var p = parts[i];
            bool ok = p.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
                ? int.TryParse(p.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)
                : int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
            if (!ok || v < min || v > max)
                throw new FormatException($"AppConfigs [{Section}] {name}: value {i} '{p}' is not an integer in {min}..{max}");
            result[i] = v;
        }

        return result;
    }
}
