using System.Security.Cryptography;
using System.Text;
using Frame.Game.Utility;
using Orvex;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// AES-128 in CBC mode with PKCS#7 padding and a fixed IV, for packet bodies and script files. The key and
/// IV texts are the settings "AesKey" and "AesIV" of "AppConfigs" (section "Orvex.Crypto").
/// </summary>
/// <remarks>
/// Safe from several threads at once: the key bytes never change after construction and each thread uses
/// its own cipher object (made once per thread, then reused through the one-shot CBC calls).
/// </remarks>
public class AesEncryptionHelper : Singleton<AesEncryptionHelper>
{
    private const int BlockSize = 16;

    [ThreadStatic] private static Aes? t_cipher;
    [ThreadStatic] private static AesEncryptionHelper? t_cipherOwner;

    public AesEncryptionHelper()
    {
        Key = CryptoConfigs.Get(CryptoConfigs.AesKey) ?? string.Empty;
        IV = CryptoConfigs.Get(CryptoConfigs.AesIV) ?? string.Empty;
        PbKey = Encoding.UTF8.GetBytes(Key);
        PbIV = Encoding.UTF8.GetBytes(IV);
    }

    /// <summary>UTF-8 bytes of the key text.</summary>
    public byte[] PbKey { get; }

    /// <summary>UTF-8 bytes of the IV text.</summary>
    public byte[] PbIV { get; }

    /// <summary>The key text.</summary>
    public string Key { get; }

    /// <summary>The IV text.</summary>
    public string IV { get; }

    /// <summary>The ciphertext (input length rounded up to the next multiple of 16), or null on failure.</summary>
    public byte[]? AESEncrypt(byte[]? srcData)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(srcData);
            return Cipher().EncryptCbc(srcData, PbIV, PaddingMode.PKCS7);
        }
        catch (Exception)
        {
            Log.Info("AESEncrypt exception!");
            return null;
        }
    }

    /// <summary>
    /// The plaintext, or null on failure. When the last block does not unpad (wrong key, corrupt or truncated
    /// input) the failure goes to the engine's error log and the plaintext of every complete block but the
    /// last is returned.
    /// </summary>
    public byte[]? AESDecrypt(byte[]? srcData)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(srcData);
            var cipher = Cipher();
            try
            {
                return cipher.DecryptCbc(srcData, PbIV, PaddingMode.PKCS7);
            }
            catch (CryptographicException e)
            {
                Engine.Debug.LogError("AES Error e=" + e.Message + "   type=" + e.GetType());
                // A padded decryption holds the last complete block back until the end; what came out before
                // it is every complete block except that one.
                int emitted = Math.Max(0, srcData.Length / BlockSize - 1) * BlockSize;
                return emitted == 0 ? [] : cipher.DecryptCbc(srcData.AsSpan(0, emitted), PbIV, PaddingMode.None);
            }
        }
        catch (Exception)
        {
            Log.Info("AESDecrypt exception!");
            return null;
        }
    }

    private Aes Cipher()
    {
        var cipher = t_cipher;
        if (cipher is not null && ReferenceEquals(t_cipherOwner, this)) return cipher;
        cipher?.Dispose();
        t_cipher = null;
        cipher = Aes.Create();
        try
        {
            cipher.Key = PbKey;
        }
        catch
        {
            cipher.Dispose();
            throw;
        }

        t_cipher = cipher;
        t_cipherOwner = this;
        return cipher;
    }
}
