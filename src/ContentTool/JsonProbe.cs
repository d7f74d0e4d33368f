/*
 * Tells whether bytes look like JSON from the first byte after an optional UTF-8 byte order mark
 * and whitespace; nothing is parsed.
 */
namespace Mirel.ContentTool;

/// <summary>Cheap looks at a file's bytes.</summary>
internal static class JsonProbe
{
    public static bool IsJson(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        foreach (var b in bytes)
        {
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') continue;
            return b is (byte)'{' or (byte)'[';
        }

        return false;
    }
}
