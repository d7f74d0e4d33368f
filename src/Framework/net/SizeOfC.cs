using System.Runtime.InteropServices;

namespace Frame.Game.Services;

/// <summary>Sizes in bytes of the game server's C types.</summary>
public static class SizeOfC
{
    public const int WORD = 2;
    public const int DWORD = 4;
    public const int BYTE = 1;
    public const int SHORT = 2;
    public const int TCHAR = 1;
    public const int LONG = 4;
    public const int LONGLONG = 8;
    public const int ULONG = 4;
    public const int DATE = 8;
    public const int UCHAR = 1;
    public const int UINT = 4;
    public const int INT = 4;
    public const int SCORE = 8;
    public const int DOUBLE = 8;
    public const int COLORREF = 4;
#pragma warning disable CA1707 // name of the server's constant
    public const int SYSTEMTIME_SIZE = 16;
#pragma warning restore CA1707

    /// <summary>The interop size of a value type; the server's pointer size (4) for any other type.</summary>
    public static int GetSize<T>() => typeof(T).IsValueType ? Marshal.SizeOf(typeof(T).IsEnum ? Enum.GetUnderlyingType(typeof(T)) : typeof(T)) : 4;
}
