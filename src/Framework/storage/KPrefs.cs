using Engine;

namespace Orvex;

/// <summary>A small key-value store on the engine's stored settings, each value optionally DES-encrypted.</summary>
public class KPrefs
{
    /// <summary>The cipher of this store.</summary>
    public KCrypt Crypter;

    /// <summary>A store whose vector is the 8 little-endian bytes of <paramref name="secretKey"/>.</summary>
    public KPrefs(ulong secretKey)
    {
        var iv = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(iv, secretKey);
        Crypter = new KCrypt(iv);
    }

    /// <summary>The stored value (decrypted when <paramref name="crypt"/>), or null when there is none.</summary>
    public string? GetKey(string key, bool crypt)
    {
        var value = StoredSettings.GetString(key, string.Empty);
        if (string.IsNullOrEmpty(value)) return null;
        return crypt ? Crypter.DecryptDES(value) : value;
    }

    /// <summary>Stores the value (encrypted when <paramref name="crypt"/>); an empty value deletes the entry. Saved at once.</summary>
    public void SetKey(string key, string? content, bool crypt)
    {
        if (string.IsNullOrEmpty(content)) StoredSettings.DeleteKey(key);
        else StoredSettings.SetString(key, crypt ? Crypter.EncryptDES(content) : content);
        StoredSettings.Save();
    }
}
