using System.Globalization;

namespace Frame.Game.Utility;

/// <summary>Index formatting and 16-bit halves of 32-bit values.</summary>
public static class NumberTools
{
    /// <summary>Two digits at least: 5 gives "05", 12 gives "12".</summary>
    public static string FormatToIndex(int n) =>
        n > 9 ? n.ToString(CultureInfo.InvariantCulture) : "0" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>low + high × 65 536.</summary>
    public static int MakeLong(ushort low, ushort high) => low | (high << 16);

    public static ushort HiWord(int v) => (ushort)((uint)v >> 16);

    public static ushort LoWord(int v) => (ushort)(v & 0xFFFF);
}
