using System.Runtime.InteropServices;

namespace Frame.Game.Services;

/// <summary>The server's 16-byte date and time record.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 2)]
#pragma warning disable CA1051 // a wire record: fields in wire order
public struct SYSTEMTIME
{
    public ushort wYear;
    public ushort wMonth;
    public ushort wDayOfWeek;
    public ushort wDay;
    public ushort wHour;
    public ushort wMinute;
    public ushort wSecond;
    public ushort wMilliseconds;

    /// <summary>The record of a date and time (day of the week: Sunday 0 … Saturday 6).</summary>
    public static SYSTEMTIME FromDateTime(DateTime time) => new()
    {
        wYear = (ushort)time.Year,
        wMonth = (ushort)time.Month,
        wDayOfWeek = (ushort)time.DayOfWeek,
        wDay = (ushort)time.Day,
        wHour = (ushort)time.Hour,
        wMinute = (ushort)time.Minute,
        wSecond = (ushort)time.Second,
        wMilliseconds = (ushort)time.Millisecond,
    };

    /// <summary>The date and time the record holds; an impossible date raises an out-of-range error.</summary>
    public readonly DateTime ToDateTime() => new(wYear, wMonth, wDay, wHour, wMinute, wSecond, wMilliseconds);
}
#pragma warning restore CA1051
