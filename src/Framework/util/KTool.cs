using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using PellamCode;

namespace Orvex;

/// <summary>Assorted helpers for the scripts: numbers, words, times, texts, digests, geometry and the network.</summary>
public static partial class KTool
{
    private static readonly TimeSpan s_regexTimeout = TimeSpan.FromMilliseconds(200);

    /// <summary>Whether the device is on a local-area (Wi-Fi or cable) network.</summary>
    public static bool IsWifi() => Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The smallest power of two not below the number (1 for 0 or less, capped at 2^30).</summary>
    public static int GetNearestPower2(int value) =>
        value <= 1 ? 1 : value >= 1 << 30 ? 1 << 30 : (int)BitOperations.RoundUpToPowerOf2((uint)value);

    /// <summary>Whether the number is a power of two.</summary>
    public static bool CheckPow2(int value) => value > 0 && (value & (value - 1)) == 0;

    /// <summary>The greatest common divisor (non-negative; 0 only for two zeros).</summary>
    public static int GetGCD(int a, int b)
    {
        long x = Math.Abs((long)a), y = Math.Abs((long)b);
        while (y != 0) (x, y) = (y, x % y);
        return (int)Math.Min(x, int.MaxValue);
    }

    /// <summary>The type by full or short name from the loaded assemblies, or null.</summary>
    public static Type? FindType(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        var direct = Type.GetType(typeName, false);
        if (direct is not null) return direct;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = asm.GetType(typeName, false);
            if (t is not null) return t;
        }

        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var t in types)
            {
                if (t.Name == typeName) return t;
            }
        }

        return null;
    }

    /// <summary>An integer in a wave text "min~max" (both ends included) or the single value of "n".</summary>
    public static int GetWaveRandomNumberInt(string wave)
    {
        var (min, max) = ParseMinMaxNumber(wave);
        int lo = (int)MathF.Round(min), hi = (int)MathF.Round(max);
        return lo >= hi ? lo : Random.Shared.Next(lo, hi + 1);
    }

    /// <summary>A number in a wave text "min~max" or the single value of "n".</summary>
    public static float GetWaveRandomNumber(string wave)
    {
        var (min, max) = ParseMinMaxNumber(wave);
        return min >= max ? min : min + (float)Random.Shared.NextDouble() * (max - min);
    }

    /// <summary>The bounds of a wave text "min~max" (or "min,max"; "n" is both bounds; ends swapped when reversed).</summary>
    public static (float Min, float Max) ParseMinMaxNumber(string wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        var parts = wave.Split(['~', ','], StringSplitOptions.TrimEntries);
        if (parts.Length is < 1 or > 2 || !parts.All(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
        {
            throw new FormatException("Not a number or a range \"min~max\": \"" + wave + "\"");
        }

        float a = float.Parse(parts[0], CultureInfo.InvariantCulture);
        float b = parts.Length == 2 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : a;
        return a <= b ? (a, b) : (b, a);
    }

    /// <summary>Whether the value lies in the wave range, ends included.</summary>
    public static bool IsBetweenWave(string wave, float value)
    {
        var (min, max) = ParseMinMaxNumber(wave);
        return value >= min && value <= max;
    }

    /// <summary>Whether the text contains any of the words (ordinal).</summary>
    public static bool IsContains(string text, params string[] words) =>
        text is not null && words is not null && words.Any(w => !string.IsNullOrEmpty(w) && text.Contains(w, StringComparison.Ordinal));

    /// <summary>The shader by name, or null with a warning.</summary>
    public static Shader? FindShader(string shaderName)
    {
        var shader = Shader.Find(shaderName);
        if (shader is null) Log.Warning("Not found shader: {0}", shaderName);
        return shader;
    }

    /// <summary>The bytes of a blittable structure in its native layout.</summary>
    public static byte[] StructToBytes(object structure)
    {
        ArgumentNullException.ThrowIfNull(structure);
        int size = Marshal.SizeOf(structure);
        var bytes = new byte[size];
        var ptr = Marshal.AllocHGlobal(size);
        try
        {
            Marshal.StructureToPtr(structure, ptr, false);
            Marshal.Copy(ptr, bytes, 0, size);
        }
        finally
        {
            Marshal.FreeHGlobal(ptr);
        }

        return bytes;
    }

    /// <summary>A 32-bit word from its low and high 16-bit halves.</summary>
    public static uint MakeDword(ushort low, ushort high) => (uint)(low | (high << 16));

    /// <summary>The low 16 bits.</summary>
    public static ushort LoWord(uint value) => (ushort)(value & 0xFFFF);

    /// <summary>The high 16 bits.</summary>
    public static ushort HiWord(uint value) => (ushort)(value >> 16);

    /// <summary>A 64-bit number from its low and high 32-bit halves.</summary>
    public static long MakeLong(int low, int high) => (long)(((ulong)(uint)high << 32) | (uint)low);

    /// <summary>The high 32 bits.</summary>
    public static int HiInt(long value) => (int)(value >> 32);

    /// <summary>The low 32 bits.</summary>
    public static int LowInt(long value) => (int)(value & 0xFFFFFFFF);

    /// <summary>A duration in its two largest units: "2d 3h", "3h 5m", "5m 7s", "7s" (negative counts as 0).</summary>
    public static string HumanizeTimeString(long seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        if (t.Days > 0) return t.Days + "d " + t.Hours + "h";
        if (t.Hours > 0) return t.Hours + "h " + t.Minutes + "m";
        if (t.Minutes > 0) return t.Minutes + "m " + t.Seconds + "s";
        return t.Seconds + "s";
    }

    /// <summary>Whole days since 1970-01-01 UTC.</summary>
    public static int GetUtcDay() => (int)(GetUtcSeconds() / 86400);

    /// <summary>Whole minutes from one time to another (negative when earlier).</summary>
    public static long GetDeltaMinutes(DateTime from, DateTime to) => (long)(to.ToUniversalTime() - from.ToUniversalTime()).TotalMinutes;

    /// <summary>Whole hours from one time to another.</summary>
    public static long GetDeltaHours(DateTime from, DateTime to) => (long)(to.ToUniversalTime() - from.ToUniversalTime()).TotalHours;

    /// <summary>Whole days from one time to another.</summary>
    public static long GetDeltaDay(DateTime from, DateTime to) => (long)(to.ToUniversalTime() - from.ToUniversalTime()).TotalDays;

    /// <summary>The UTC time of a count of milliseconds since 1970.</summary>
    public static DateTime GetDateTimeByUtcMilliseconds(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).UtcDateTime;

    /// <summary>The UTC time of a count of seconds since 1970.</summary>
    public static DateTime GetDateTimeByUtcSeconds(long seconds) => DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;

    /// <summary>Milliseconds since 1970 UTC now.</summary>
    public static long GetUtcMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Seconds since 1970 UTC now.</summary>
    public static long GetUtcSeconds() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>A count shortened with K, M or B and at most one decimal ("1.5K", "12M", "999").</summary>
    public static string HumanizeNumber(long number)
    {
        long abs = number == long.MinValue ? long.MaxValue : Math.Abs(number);
        (double div, string unit) = abs >= 1_000_000_000 ? (1e9, "B") : abs >= 1_000_000 ? (1e6, "M") : abs >= 1000 ? (1e3, "K") : (1, "");
        if (unit.Length == 0) return number.ToString(CultureInfo.InvariantCulture);
        double v = Math.Truncate(number / div * 10) / 10;
        return v.ToString("0.#", CultureInfo.InvariantCulture) + unit;
    }

    /// <summary>Whether the pattern matches in the text; a bad or too slow pattern is logged and gives false.</summary>
    public static bool Match(string text, string pattern)
    {
        try
        {
            return Regex.IsMatch(text, pattern, RegexOptions.None, s_regexTimeout);
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
        {
            Log.Warning("KTool.Match: {0}", e.Message);
            return false;
        }
    }

    /// <summary>Composite "{0}" formatting (invariant); a bad format is logged and returned as it is.</summary>
    public static string Format(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException e)
        {
            Log.Warning("KTool.Format \"{0}\": {1}", format, e.Message);
            return format;
        }
    }

    /// <summary>Named formatting: each "{key}" is replaced by its value; unknown keys stay as they are.</summary>
    public static string FormatArgs(string format, IReadOnlyDictionary<string, object?> args)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(args);
        return Regex.Replace(format, @"\{([^{}]+)\}", m =>
            args.TryGetValue(m.Groups[1].Value, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? string.Empty : m.Value);
    }

    /// <summary>The 32-digit lowercase MD5 of the rest of the stream.</summary>
    public static string MD5_Stream(Stream stream) => MD5Util.GetMD5Hash(stream);

    /// <summary>The MD5 of the file, or "" when it does not exist.</summary>
    public static string MD5_File(string path) => MD5Util.GetFileMD5(path);

    /// <summary>The MD5 of the bytes.</summary>
    public static string MD5_bytes(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The 16-digit MD5 of the UTF-8 text (the middle digits 9..24 of the full digest).</summary>
    public static string MD5_16bit(string text) => MD5Util.GetMD5Hash(text).Substring(8, 16);

    /// <summary>The integer between the two at the given part (clamped to 0..1, rounded half away from zero).</summary>
    public static int IntLerp(int from, int to, float t) =>
        (int)Math.Round(from + ((double)to - from) * Math.Clamp(t, 0f, 1f), MidpointRounding.AwayFromZero);

    /// <summary>Whether a file can be created in the folder (it is created if missing).</summary>
    public static bool HasWriteAccessToFolder(string folderPath)
    {
        try
        {
            Directory.CreateDirectory(folderPath);
            var probe = Path.Combine(folderPath, ".write-probe-" + Guid.NewGuid().ToString("N"));
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The angle in degrees brought into 0 (included) .. 360 (excluded).</summary>
    public static float GetNormalizedAngle(float angle)
    {
        float a = angle % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>Each word with an upper-case first letter and the rest lower-case (invariant).</summary>
    public static string ToTitleCase(string text) => CultureInfo.InvariantCulture.TextInfo.ToTitleCase((text ?? string.Empty).ToLowerInvariant());

    /// <summary>Lower-case text with the first letter of each sentence upper-case.</summary>
    public static string ToSentenceCase(string text)
    {
        var chars = (text ?? string.Empty).ToLowerInvariant().ToCharArray();
        bool start = true;
        for (int i = 0; i < chars.Length; i++)
        {
            if (start && char.IsLetter(chars[i]))
            {
                chars[i] = char.ToUpperInvariant(chars[i]);
                start = false;
            }
            else if (chars[i] is '.' or '!' or '?')
            {
                start = true;
            }
        }

        return new string(chars);
    }

    /// <summary>True with the given chance, 0..1 (0 or less never, 1 or more always).</summary>
    public static bool Probability(float chance) => chance >= 1f || (chance > 0f && Random.Shared.NextDouble() < chance);

    /// <summary>Whether the text is a number (invariant, "1", "-2.5", "1e3").</summary>
    public static bool IsNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v);

    /// <summary>A whole number with thousands separators ("1,234,567").</summary>
    public static string NumberFormatTo3(long number) => number.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The first IPv4 address of the entry, else its first address, else "".</summary>
    public static string GetIpAddressFromIpHostEntry(IPHostEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var addr = entry.AddressList.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? entry.AddressList.FirstOrDefault();
        return addr?.ToString() ?? string.Empty;
    }

    /// <summary>The address of a host name (an address is returned as it is); "" with a warning when the lookup fails or a script asks.</summary>
    public static string GetIpAddress(string host)
    {
        if (string.IsNullOrWhiteSpace(host)) return string.Empty;
        if (IPAddress.TryParse(host, out var ip)) return ip.ToString();
        // Scripts reach the network only through the framework's managers: no name lookups for them.
        if (Tambric.ScriptCallContext.IsActive)
        {
            Log.Warning("KTool.GetIpAddress {0}: name lookups are not available to scripts", host);
            return string.Empty;
        }

        try
        {
            return GetIpAddressFromIpHostEntry(Dns.GetHostEntry(host));
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Warning("KTool.GetIpAddress {0}: {1}", host, e.Message);
            return string.Empty;
        }
    }
}
