using System.Security.Cryptography;
using System.Text;
using Frame.Game.Utility;
using Orvex;

namespace PellamCode;

/// <summary>
/// DES text cipher keyed by a caller's text (cut to 8 bytes, padded with spaces) with the static vector
/// <see cref="Keys"/> (the setting "DESEncryptionKeys"). A failure returns the input unchanged.
/// </summary>
public static class DESEncryption
{
    /// <summary>The static initialisation vector.</summary>
    public static byte[]? Keys => s_keys.Value;

    private static readonly Lazy<byte[]?> s_keys = new(() => DesCipher.ReadVector(CryptoConfigs.DESEncryptionKeys), LazyThreadSafetyMode.PublicationOnly);

    public static string Encrypt(string encryptString, string encryptKey)
    {
        try
        {
            var iv = Keys;
            return iv is null ? encryptString : DesCipher.Encrypt(encryptString, KeyBytes(encryptKey), iv);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return encryptString;
        }
    }

    public static string Decrypt(string decryptString, string encryptKey)
    {
        try
        {
            var iv = Keys;
            return iv is null ? decryptString : DesCipher.Decrypt(decryptString, KeyBytes(encryptKey), iv);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or FormatException or DecoderFallbackException)
        {
            return decryptString;
        }
    }

    private static byte[] KeyBytes(string encryptKey) => Encoding.UTF8.GetBytes(TextUtility.CutLeft(encryptKey, 8).PadRight(8, ' '));
}
