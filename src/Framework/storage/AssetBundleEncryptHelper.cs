using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;

/// <summary>
/// The one entry point of content and scripts to the two content ciphers: the head scramble for bundles
/// and version records, AES for Lua files.
/// </summary>
public class AssetBundleEncryptHelper : Singleton<AssetBundleEncryptHelper>
{
    /// <summary>Head scramble, in place.</summary>
    public byte[] Encrypt(byte[] srcData) => PellamEncryptHelper.Instance.Encrypt(srcData);

    /// <summary>Head unscramble, in place.</summary>
    public byte[] Decrypt(byte[] srcData) => PellamEncryptHelper.Instance.Decrypt(srcData);

    /// <summary>AES encryption of a Lua file's bytes; null on failure.</summary>
    public byte[]? LuaFileEncrypt(byte[]? srcData) => AesEncryptionHelper.Instance.AESEncrypt(srcData);

    /// <summary>AES decryption of a Lua file's bytes; null on failure.</summary>
    public byte[]? LuaFileDecrypt(byte[]? srcData) => AesEncryptionHelper.Instance.AESDecrypt(srcData);
}
