/*
 * Times AES encryption and decryption through one shared AesEncryptionHelper, beside a baseline
 * that builds a new Aes, transform and stream on each call. Setup loads the settings before it
 * creates the helper, then encrypts the plain bytes once so that both decrypt benchmarks have
 * valid input. The per-call path borrows the helper's key and IV.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Frame.Game.Services.NetPacket;

namespace Benchmarks;

/// <summary>AES of packet-sized and file-sized inputs, against a cipher object and stream made per call.</summary>
[MemoryDiagnoser]
public class AesCipherBenchmarks
{
    private AesEncryptionHelper _helper = null!;
    private byte[] _plain = null!;
    private byte[] _cipher = null!;

    [Params(16, 256, 16 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BenchSettings.Load();
        _helper = new AesEncryptionHelper();
        _plain = new byte[Size];
        new Random(1).NextBytes(_plain);
        _cipher = _helper.AESEncrypt(_plain)!;
    }

    [Benchmark(Description = "encrypt")]
    public byte[]? Encrypt() => _helper.AESEncrypt(_plain);

    [Benchmark(Description = "decrypt")]
    public byte[]? Decrypt() => _helper.AESDecrypt(_cipher);

    [Benchmark(Baseline = true, Description = "encrypt, cipher per call")]
    public byte[] EncryptPerCall() => PerCall(_plain, true);

    [Benchmark(Description = "decrypt, cipher per call")]
    public byte[] DecryptPerCall() => PerCall(_cipher, false);

    private byte[] PerCall(byte[] data, bool encrypt)
    {
        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = _helper.PbKey;
        aes.IV = _helper.PbIV;
        using var ms = new MemoryStream();
        using (var cs = new CryptoStream(ms, encrypt ? aes.CreateEncryptor() : aes.CreateDecryptor(), CryptoStreamMode.Write))
        {
            cs.Write(data, 0, data.Length);
            // PKCS7 adds 1 to 16 bytes, so 16 plain bytes become 32 here; when decrypting, this
            // step checks and removes them.
            cs.FlushFinalBlock();
        }

        aes.Clear();
        // The CryptoStream has closed ms by now, but ToArray still works on a closed MemoryStream.
        return ms.ToArray();
    }
}
