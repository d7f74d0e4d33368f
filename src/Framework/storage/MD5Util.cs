using System.Security.Cryptography;
using System.Text;

namespace PellamCode;

/// <summary>MD5 digests as 32 lowercase hexadecimal digits.</summary>
public static class MD5Util
{
    /// <summary>The digest of the file, or "" when it does not exist; read failures reach the caller.</summary>
    public static string GetFileMD5(string fileName)
    {
        if (!File.Exists(fileName)) return string.Empty;
        using var fs = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
        return GetMD5Hash(fs);
    }

    /// <summary>The digest of the rest of the stream.</summary>
    public static string GetMD5Hash(Stream stream) => Convert.ToHexStringLower(MD5.HashData(stream));

    /// <summary>The digest of the UTF-8 bytes of the text.</summary>
    public static string GetMD5Hash(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));
    }

    /// <summary>Whether the text's digest equals <paramref name="hash"/>, ignoring case.</summary>
    public static bool VerfyMd5Hash(string input, string hash) =>
        string.Equals(GetMD5Hash(input), hash, StringComparison.OrdinalIgnoreCase);
}
