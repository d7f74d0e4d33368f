using System.Security.Cryptography;
using System.Text;

namespace Orvex;

/// <summary>
/// An authenticated AES envelope: a fresh random IV per message and HMAC-SHA256 over IV and ciphertext,
/// as the one-line JSON text {"iv":…,"value":…,"hmac":…} of Base64 values.
/// </summary>
public class AesEncrypter
{
    private readonly Aes _aes;

    public AesEncrypter(Aes aes)
    {
        ArgumentNullException.ThrowIfNull(aes);
        _aes = aes;
    }

    /// <summary>Sets both the key size and the block size to <paramref name="size"/> bits (AES allows a 128-bit block only).</summary>
    public AesEncrypter(int size, CipherMode mode, PaddingMode padding)
    {
        _aes = Aes.Create();
        _aes.KeySize = size;
        _aes.BlockSize = size;
        _aes.Mode = mode;
        _aes.Padding = padding;
    }

    public string Encrypt(byte[] content, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(key);
        var iv = RandomNumberGenerator.GetBytes(_aes.BlockSize / 8);
        _aes.Key = key;
        _aes.IV = iv;
        using var encryptor = _aes.CreateEncryptor();
        var value = encryptor.TransformFinalBlock(content, 0, content.Length);
        var mac = HMACSHA256.HashData(key, KArray.Merge(iv, value));
        return "{\"iv\":\"" + Convert.ToBase64String(iv) + "\",\"value\":\"" + Convert.ToBase64String(value) +
               "\",\"hmac\":\"" + Convert.ToBase64String(mac) + "\"}";
    }

    /// <exception cref="InvalidDataException">"Invalid encrypted data": the text is not an envelope.</exception>
    /// <exception cref="CryptographicException">"HMac validation failed": the envelope was changed or the key is wrong.</exception>
    public byte[] Decrypt(string str, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(key);
        var parts = new StringBuilder(str).Replace("\"", string.Empty).Replace("{", string.Empty).Replace("}", string.Empty)
            .ToString().Split(',');
        if (parts.Length < 3) throw new InvalidDataException("Invalid encrypted data");
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in parts)
        {
            var kv = part.Split(':');
            if (kv.Length != 2) throw new InvalidDataException("Invalid encrypted data");
            fields[kv[0]] = kv[1];
        }

        if (!fields.TryGetValue("iv", out var ivText) || !fields.TryGetValue("value", out var valueText) || !fields.TryGetValue("hmac", out var macText))
            throw new InvalidDataException("Invalid encrypted data");
        byte[] iv, value, mac;
        try
        {
            iv = Convert.FromBase64String(ivText);
            value = Convert.FromBase64String(valueText);
            mac = Convert.FromBase64String(macText);
        }
        catch (FormatException)
        {
            throw new InvalidDataException("Invalid encrypted data");
        }

        var expected = HMACSHA256.HashData(key, KArray.Merge(iv, value));
        if (!CryptographicOperations.FixedTimeEquals(expected, mac)) throw new CryptographicException("HMac validation failed");
        _aes.Key = key;
        _aes.IV = iv;
        using var decryptor = _aes.CreateDecryptor();
        return decryptor.TransformFinalBlock(value, 0, value.Length);
    }
}
