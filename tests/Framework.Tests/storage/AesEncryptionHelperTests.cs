/*
 * Checks AesEncryptionHelper against .NET's own AES streams: for the same key and IV, its output
 * must equal what a CryptoStream in CBC mode with PKCS7 padding produces. StreamEncrypt and
 * StreamDecryptPartial build that reference per call. The first class compares one shared helper
 * with it over fixed lengths, seeded random data, cut ciphertext, a foreign key and parallel use.
 * The second class reads captured log lines, so it runs inside a TestHost with a helper of its
 * own.
 */
using System.Security.Cryptography;
using System.Text;
using Frame.Game.Services.NetPacket;

namespace Framework.Tests.storage;

public class AesEncryptionHelperTests
{
    /// <summary>
    /// xUnit builds a new test class object per case, so a static field keeps one helper for all of
    /// them, and the threading test depends on that sharing.
    /// </summary>
    private static readonly AesEncryptionHelper Helper = new();

    [Fact]
    public void Key_and_IV_are_the_setting_texts()
    {
        Assert.Equal("Tx4!Lm8#Vb2$Nq7%", Helper.Key);
        Assert.Equal("Gz3&Rk9*Hd5^Wj1~", Helper.IV);
        // Sixteen ASCII characters encode to sixteen UTF-8 bytes, which is both an AES-128 key
        // size and the AES block size.
        Assert.Equal(Encoding.UTF8.GetBytes(Helper.Key), Helper.PbKey);
        Assert.Equal(Encoding.UTF8.GetBytes(Helper.IV), Helper.PbIV);
    }

    /// <summary>
    /// PKCS7 adds 1 to 16 bytes, so the size is (length / 16 + 1) * 16 in whole numbers: 15 gives
    /// 16, 16 gains a full extra block and gives 32, 1000 gives 63 * 16 = 1008.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(1000, 1008)]
    public void Ciphertext_is_rounded_up_to_the_next_block(int length, int expected)
    {
        var cipher = Helper.AESEncrypt(new byte[length]);
        Assert.NotNull(cipher);
        Assert.Equal(expected, cipher.Length);
        Assert.Equal(new byte[length], Helper.AESDecrypt(cipher));
    }

    [Fact]
    public void Matches_a_stream_cipher_made_per_call_on_random_inputs()
    {
        var rng = new Random(42);
        for (int i = 0; i < 300; i++)
        {
            // The upper bound is exclusive. The first 100 rounds stay under 100 bytes, so lengths
            // near a block edge come up often; later rounds span many blocks.
            var plain = new byte[rng.Next(0, i < 100 ? 100 : 5000)];
            rng.NextBytes(plain);
            var expected = StreamEncrypt(plain, Helper.PbKey);
            Assert.Equal(expected, Helper.AESEncrypt(plain));
            // Decrypts the reference's bytes, not the helper's own, so matching mistakes in both
            // directions cannot cancel out.
            Assert.Equal(plain, Helper.AESDecrypt(expected));
        }
    }

    /// <summary>
    /// A decryptor holds back the last complete block, since it may contain the padding. Of 40
    /// bytes two blocks are complete and one comes out, giving 16; of 20 bytes the single complete
    /// block is held back, giving 0.
    /// </summary>
    [Theory]
    [InlineData(40, 16)]
    [InlineData(20, 0)]
    [InlineData(16, 0)]
    [InlineData(8, 0)]
    [InlineData(0, 0)]
    public void Undecodable_input_gives_every_complete_block_but_the_last(int length, int expectedLength)
    {
        // The letter 'p' is byte 112, above the 16 that PKCS7 allows, so a cut on a block edge
        // cannot pass as valid padding.
        var plain = Encoding.ASCII.GetBytes(new string('p', 64));
        var cipher = Helper.AESEncrypt(plain)!.AsSpan(0, length).ToArray();

        var result = Helper.AESDecrypt(cipher);

        Assert.NotNull(result);
        Assert.Equal(expectedLength, result.Length);
        Assert.Equal(plain.AsSpan(0, expectedLength).ToArray(), result);
        Assert.Equal(StreamDecryptPartial(cipher, Helper.PbKey), result);
    }

    [Fact]
    public void Wrong_key_gives_what_a_stream_decryption_emitted()
    {
        var wrongKey = Encoding.UTF8.GetBytes("0123456789abcdef");
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // At least 16 bytes of plaintext make at least 32 of ciphertext, so one block or more
            // comes out before the final one fails.
            var plain = new byte[rng.Next(16, 200)];
            rng.NextBytes(plain);
            var cipher = StreamEncrypt(plain, wrongKey);
            var result = Helper.AESDecrypt(cipher);
            Assert.NotNull(result);
            // A wrong key can still unpad by chance; then both give the whole result.
            Assert.Equal(StreamDecryptPartial(cipher, Helper.PbKey), result);
        }
    }

    [Fact]
    public void Works_from_several_threads_at_once()
    {
        var inputs = Enumerable.Range(0, 64).Select(i => Enumerable.Range(0, i * 37).Select(b => (byte)b).ToArray()).ToArray();
        // The expected ciphertexts are made on one thread beforehand, so a mismatch in the loop
        // points at the shared helper.
        var expected = inputs.Select(p => StreamEncrypt(p, Helper.PbKey)).ToArray();
        Parallel.For(0, 2000, i =>
        {
            int k = i % inputs.Length;
            var c = Helper.AESEncrypt(inputs[k]);
            Assert.Equal(expected[k], c);
            Assert.Equal(inputs[k], Helper.AESDecrypt(c));
        });
    }

    /// <summary>
    /// The IV is the helper's even when another key is passed, so the wrong-key test differs in the
    /// key alone.
    /// </summary>
    private static byte[] StreamEncrypt(byte[] data, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = key;
        aes.IV = Helper.PbIV;
        using var ms = new MemoryStream();
        using (var cs = new CryptoStream(ms, aes.CreateEncryptor(), CryptoStreamMode.Write))
        {
            cs.Write(data);
            cs.FlushFinalBlock();
        }

        return ms.ToArray();
    }

    // What a stream decryption has written when its final block fails (everything when it succeeds).
    private static byte[] StreamDecryptPartial(byte[] data, byte[] key)
    {
        // Mode and padding stay at the .NET defaults, CBC and PKCS7, which match StreamEncrypt.
        using var aes = Aes.Create();
        aes.Key = key;
        aes.IV = Helper.PbIV;
        using var ms = new MemoryStream();
        var cs = new CryptoStream(ms, aes.CreateDecryptor(), CryptoStreamMode.Write, leaveOpen: true);
        cs.Write(data);
        // Bad padding or an incomplete block raises here. Catching it at both steps keeps the
        // blocks that Write already passed to ms, and those are the result.
        try { cs.FlushFinalBlock(); } catch (CryptographicException) { }
        try { cs.Dispose(); } catch (CryptographicException) { }
        return ms.ToArray();
    }
}

[Collection("Host")]
public class AesEncryptionHelperLogTests
{
    [Fact]
    public void Failures_are_logged_and_reported_as_null_or_partial_plaintext()
    {
        using var host = new TestHost();
        using var log = host.CaptureLog();
        var helper = new AesEncryptionHelper();

        Assert.Null(helper.AESDecrypt(null));
        Assert.True(log.Any("AESDecrypt exception!"));
        Assert.Null(helper.AESEncrypt(null));
        Assert.True(log.Any("AESEncrypt exception!"));

        // Null input gives null, but 20 bytes give an empty array: one complete block is held back
        // and four odd bytes make the final step fail. That failure must log exactly one matching
        // error.
        Assert.Empty(helper.AESDecrypt(new byte[20])!);
        var error = Assert.Single(log.Errors, e => e.StartsWith("AES Error e=", StringComparison.Ordinal));
        Assert.Contains("   type=System.Security.Cryptography.CryptographicException", error, StringComparison.Ordinal);
    }
}
