using System.Text;

/// <summary>Text and byte conversions in the encodings the client meets, and clean-up of fixed-size text fields.</summary>
public static class StringHelper
{
    public const string EnCoding_GB1830 = "gb18030";

    private static readonly Encoding Gb2312;

    static StringHelper()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        Gb2312 = Encoding.GetEncoding("gb2312");
    }

    /// <summary>The platform default encoding (UTF-8).</summary>
    public static Encoding DefaultEncoding => Encoding.UTF8;

    public static byte[] String2DefaultByteArray(string s) => DefaultEncoding.GetBytes(s);

    public static string ByteArray2DefaultString(byte[] b) => DefaultEncoding.GetString(b);

    /// <summary>UTF-16 little-endian bytes.</summary>
    public static byte[] String2UnicodeByteArray(string s) => Encoding.Unicode.GetBytes(s);

    public static byte[] String2UTF8ByteArray(string s) => Encoding.UTF8.GetBytes(s);

    public static string ByteArray2UTF8tring(byte[] b) => Encoding.UTF8.GetString(b);

    /// <summary>The number of bytes of the text in GB2312.</summary>
    public static int GetStringLength(string s) => Gb2312.GetByteCount(s);

    /// <summary>Only the digits of the text, in order.</summary>
    public static string CleanNumberString(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return string.Concat(s.Where(c => c is >= '0' and <= '9'));
    }

    /// <summary>The text without its U+0000 characters.</summary>
    public static string CleanBlankString(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return s.Replace("\0", string.Empty, StringComparison.Ordinal);
    }
}
