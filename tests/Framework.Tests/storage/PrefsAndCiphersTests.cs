/*
 * Checks the KPrefs key-value store and the text and byte ciphers around it: KCrypt, DesEncrypter,
 * DESEncryption, KMD5Adapter and AesEncrypter. Tests that need settings or storage open a TestHost
 * first, as the DES key comes from the settings; the MD5 and AES tests do without one. Stored
 * values are read both with and without decryption, and DesReference gives an independent result
 * to compare with. The DES text ciphers hand back input they cannot process, whereas the AES
 * envelope throws.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Orvex;
using PellamCode;

namespace Framework.Tests.storage;

[Collection("Host")]
public class PrefsAndCiphersTests
{
    [Fact]
    public void Encrypted_values_round_trip_and_read_raw_as_base64()
    {
        using var host = new TestHost();
        var prefs = new KPrefs(0x0102030405060708);
        // The number's eight bytes, lowest first, become CustomKeys. The comparison with
        // DesReference below shows that they serve as the IV.
        Assert.Equal([8, 7, 6, 5, 4, 3, 2, 1], prefs.Crypter.CustomKeys);

        prefs.SetKey("k", "abc", true);

        Assert.Equal("abc", prefs.GetKey("k", true));
        var raw = prefs.GetKey("k", false)!;
        Assert.NotEqual("abc", raw);
        Assert.Equal(DesReference(Encoding.UTF8.GetBytes("abc"), [8, 7, 6, 5, 4, 3, 2, 1]), Convert.FromBase64String(raw));
        // The settings file exists right after SetKey, with no host step in between.
        Assert.True(File.Exists(StoredSettings.FilePath));
    }

    /// <summary>
    /// Each value fails to decrypt in its own way: "plain text" has the wrong length for Base64,
    /// "abcd" is valid Base64 but gives 3 bytes instead of full 8-byte blocks, and the last one is
    /// not Base64 at all.
    /// </summary>
    [Theory]
    [InlineData("plain text")]
    [InlineData("abcd")]
    [InlineData("中文")]
    public void Unencrypted_values_read_back_unchanged_with_crypt(string value)
    {
        using var host = new TestHost();
        var prefs = new KPrefs(42);
        prefs.SetKey("k", value, false);
        Assert.Equal(value, prefs.GetKey("k", true));
    }

    [Fact]
    public void Empty_content_deletes_the_entry()
    {
        using var host = new TestHost();
        var prefs = new KPrefs(1);
        prefs.SetKey("k", "v", true);
        prefs.SetKey("k", "", true);
        Assert.Null(prefs.GetKey("k", true));
        Assert.False(StoredSettings.HasKey("k"));
        // Null acts like an empty string, here on an entry that is already gone.
        prefs.SetKey("k", null, false);
        Assert.Null(prefs.GetKey("k", false));
    }

    [Fact]
    public void Stores_with_different_numbers_cannot_read_each_other()
    {
        using var host = new TestHost();
        new KPrefs(1).SetKey("k", "secret value", true);
        // The stores differ only in their IV, which in CBC mode affects just the first 8-byte
        // block. The result may still be readable text, so the test asks only that it differs.
        Assert.NotEqual("secret value", new KPrefs(2).GetKey("k", true));
        Assert.Equal("secret value", new KPrefs(1).GetKey("k", true));
    }

    [Fact]
    public void Missing_key_setting_leaves_text_unchanged_and_logs()
    {
        var res = Path.Combine(Path.GetTempPath(), "mirel-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(res);
        // The section exists but lacks CryptKey. The file must be in place before the host is
        // created with this folder.
        File.WriteAllText(Path.Combine(res, "AppConfigs.txt"), "[Orvex]\nOther = 1\n");
        try
        {
            using var host = new TestHost(resourcesPath: res);
            using var log = host.CaptureLog();
            var crypt = new KCrypt([1, 2, 3, 4, 5, 6, 7, 8]);
            Assert.Equal("abc", crypt.EncryptDES("abc"));
            Assert.Equal("abc", crypt.DecryptDES("abc"));
            // One message for each call: one from encrypting, one from decrypting.
            Assert.Equal(2, log.Count("Cannot get config, section: Orvex, key: CryptKey"));
        }
        finally
        {
            Directory.Delete(res, true);
        }
    }

    [Fact]
    public void Ciphers_pass_bad_input_through()
    {
        using var host = new TestHost();
        var crypt = new KCrypt();
        Assert.Equal([0x12, 0x34, 0x56, 0x78, 0x90, 0xAB, 0xCD, 0xEF], crypt.CustomKeys);
        Assert.Null(crypt.EncryptDES(null!));
        Assert.Equal("not base64!", crypt.DecryptDES("not base64!"));
        // Twelve Base64 characters with one pad make 8 bytes, a full DES block. This input
        // therefore gets past decoding and fails in the decryption itself.
        Assert.Equal("QUJDREVGR0g=", crypt.DecryptDES("QUJDREVGR0g="));
        var other = new DesEncrypter();
        // Works only while both classes use the same default key and IV.
        Assert.Equal("hello", other.DecryptDES(crypt.EncryptDES("hello")));
    }

    [Fact]
    public void Keyed_des_text_cipher_round_trips()
    {
        using var host = new TestHost();
        Assert.Equal(8, DESEncryption.Keys!.Length);
        var c = DESEncryption.Encrypt("message", "key");
        Assert.NotEqual("message", c);
        Assert.Equal("message", DESEncryption.Decrypt(c, "key"));
        // Keys are brought to 8 characters: "key" is filled up with five spaces, and the longer
        // key on the next line is cut to "longerke".
        Assert.Equal(DESEncryption.Encrypt("message", "key     "), c);
        Assert.Equal(DESEncryption.Encrypt("message", "longerkey123"), DESEncryption.Encrypt("message", "longerke"));
        Assert.NotEqual("message", DESEncryption.Decrypt(c, "other"));
    }

    [Fact]
    public void Md5_adapter_gives_the_same_digest_for_text_and_file()
    {
        using var dir = new TempDir();
        // WriteAllText adds no byte order mark, so the file holds exactly the bytes of the text
        // and the digests can agree.
        var path = dir.Write("f.txt", "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", KMD5Adapter.MD5("abc"));
        Assert.Equal(KMD5Adapter.MD5("abc"), KMD5Adapter.MD5File(path));
        var e = Assert.Throws<InvalidOperationException>(() => KMD5Adapter.MD5File(dir["none"]));
        Assert.StartsWith("md5file() fail, error:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Aes_envelope_round_trips_and_rejects_changes()
    {
        // 16 bytes match the 128-bit key size given to AesEncrypter.
        var key = RandomNumberGenerator.GetBytes(16);
        var aes = new AesEncrypter(128, CipherMode.CBC, PaddingMode.PKCS7);
        var text = aes.Encrypt(Encoding.UTF8.GetBytes("payload"), key);

        Assert.Matches("^\\{\"iv\":\"[A-Za-z0-9+/=]+\",\"value\":\"[A-Za-z0-9+/=]+\",\"hmac\":\"[A-Za-z0-9+/=]+\"\\}$", text);
        Assert.Equal("payload", Encoding.UTF8.GetString(aes.Decrypt(text, key)));
        // Equal input and key give a different envelope on each call, so tests must compare
        // decrypted content and not the envelope text.
        Assert.NotEqual(text, aes.Encrypt(Encoding.UTF8.GetBytes("payload"), key));

        var other = RandomNumberGenerator.GetBytes(16);
        // With another key the HMAC check is what fails, so the caller sees this message and not a
        // padding error.
        Assert.Equal("HMac validation failed", Assert.Throws<CryptographicException>(() => aes.Decrypt(text, other)).Message);
        Assert.Equal("Invalid encrypted data", Assert.Throws<InvalidDataException>(() => aes.Decrypt("{\"iv\":\"x\"}", key)).Message);
        Assert.Equal("Invalid encrypted data", Assert.Throws<InvalidDataException>(() => aes.Decrypt("a:b:c,d,e", key)).Message);
        // Aes.Create() defaults to CBC and PKCS7, the modes used for the envelope, so an instance
        // built from it can open the text.
        Assert.Equal("payload", Encoding.UTF8.GetString(new AesEncrypter(Aes.Create()).Decrypt(text, key)));
    }

    /// <summary>
    /// Uses the platform's DES with its default CBC mode and PKCS7 padding. The key must equal the
    /// CryptKey of the host's settings, or the comparison fails.
    /// </summary>
    private static byte[] DesReference(byte[] data, byte[] iv)
    {
        using var des = DES.Create();
        des.Key = Encoding.UTF8.GetBytes("Kv9pR2wQ");
        des.IV = iv;
        using var enc = des.CreateEncryptor();
        return enc.TransformFinalBlock(data, 0, data.Length);
    }
}
