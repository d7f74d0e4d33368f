using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>MD5 digests of texts and files as 32 lowercase hexadecimal digits.</summary>
public static class KMD5Adapter
{
    public static string MD5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Hex(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>The file's digest; failures are raised again with the prefix "md5file() fail, error:".</summary>
    public static string MD5File(string file)
    {
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Hex(System.Security.Cryptography.MD5.HashData(fs));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("md5file() fail, error:" + e.Message, e);
        }
    }

    private static string Hex(byte[] digest)
    {
        var sb = new StringBuilder(32);
        foreach (var b in digest) sb.Append(b.ToString("x", CultureInfo.InvariantCulture).PadLeft(2, '0'));
        return sb.ToString().PadLeft(32, '0');
    }
}
