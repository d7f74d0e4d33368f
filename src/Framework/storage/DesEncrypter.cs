using System.Security.Cryptography;
using System.Text;

namespace Orvex;

/// <summary>
/// A DES text cipher, the same as <see cref="KCrypt"/>. The key is the setting "CryptKey" (section "Orvex"), read on every
/// call; the vector is <see cref="CustomKeys"/>. A failure never raises: the text passes through unchanged.
/// </summary>
public class DesEncrypter
{
    /// <summary>The DES initialisation vector in use (8 bytes).</summary>
    public byte[]? CustomKeys;

    private readonly byte[]? DefaultKeys = DesCipher.ReadVector(CryptoConfigs.DesDefaultKeys);

    public DesEncrypter() => CustomKeys = DefaultKeys;

    public DesEncrypter(byte[]? keys) => CustomKeys = keys;

    /// <summary>Base64 of the DES ciphertext; the input unchanged on any failure.</summary>
    public string EncryptDES(string encryptString)
    {
        try
        {
            var key = DesCipher.PrefsKey();
            var iv = CustomKeys ?? DefaultKeys;
            if (key is null || iv is null) return encryptString;
            return DesCipher.Encrypt(encryptString, key, iv);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return encryptString;
        }
    }

    /// <summary>The decrypted text; the input unchanged on any failure (so unencrypted values read back as they are).</summary>
    public string DecryptDES(string decryptString)
    {
        try
        {
            var key = DesCipher.PrefsKey();
            var iv = CustomKeys ?? DefaultKeys;
            if (key is null || iv is null) return decryptString;
            return DesCipher.Decrypt(decryptString, key, iv);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or FormatException or DecoderFallbackException)
        {
            return decryptString;
        }
    }
}
