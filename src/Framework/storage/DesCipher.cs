using System.Security.Cryptography;
using System.Text;

namespace Orvex;

// DES-CBC with PKCS#7 padding over UTF-8 text and Base64 ciphertext, shared by the preference ciphers.
internal static class DesCipher
{
    /// <summary>The key of the preferences: the first 8 characters of the setting "CryptKey" of section "Orvex".</summary>
    public static byte[]? PrefsKey()
    {
        var text = AppEngine.GetConfig("Orvex", CryptoConfigs.CryptKey, true);
        if (text is null) return null;
        if (text.Length < 8 || !Ascii.IsValid(text))
        {
            Log.Error("AppConfigs [Orvex] {0} must hold 8 ASCII characters; values are left unencrypted", CryptoConfigs.CryptKey);
            return null;
        }

        return Encoding.UTF8.GetBytes(text[..8]);
    }

    /// <summary>Base64 of the ciphertext of the text's UTF-8 bytes.</summary>
    /// <exception cref="CryptographicException">The key or vector is unusable.</exception>
    public static string Encrypt(string text, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var des = DES.Create();
        des.Key = key;
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(text), iv, PaddingMode.PKCS7));
    }

    /// <summary>The text whose Base64 ciphertext is given.</summary>
    /// <exception cref="FormatException">Not Base64.</exception>
    /// <exception cref="CryptographicException">Wrong key or bad padding.</exception>
    public static string Decrypt(string base64, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(base64);
        using var des = DES.Create();
        des.Key = key;
        return new UTF8Encoding(false, true).GetString(des.DecryptCbc(Convert.FromBase64String(base64), iv, PaddingMode.PKCS7));
    }

    /// <summary>The 8-byte vector of the named setting, or null (logged) when missing or malformed.</summary>
    public static byte[]? ReadVector(string setting)
    {
        try
        {
            return CryptoConfigs.GetBytes(setting, 8);
        }
        catch (FormatException e)
        {
            Log.Error("{0}", e.Message);
            return null;
        }
    }
}
