using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Orvex;

namespace PellamCode;

/// <summary>
/// Signatures of the version record. The content tool signs the record's stored bytes (scrambled, exactly
/// as served) with an ECDSA P-256 key; the signature file "ResConfig.json.sig" lies beside the record. The
/// client trusts the public keys of the setting [Orvex.Content] SigningPublicKeys and accepts a record only
/// when its signature verifies with one of them and every file entry carries a SHA-256 digest.
/// </summary>
public static class ContentSignature
{
    /// <summary>Appended to a record's name to name its signature file.</summary>
    public const string Suffix = ".sig";

    /// <summary>The "format" value of a signature file.</summary>
    public const string Format = "mirel-record-signature/1";

    /// <summary>The largest signature file read.</summary>
    public const int MaxSignatureLength = 4096;

    /// <summary>The largest version record read.</summary>
    public const int MaxRecordLength = 16 * 1024 * 1024;

    private const string Algorithm = "ES256";
    private static readonly byte[] Domain = Encoding.ASCII.GetBytes(Format + "\n");

    private static string? s_keysText;
    private static IReadOnlyList<TrustedKey> s_keys = [];

    /// <summary>A public key the client trusts, with its identifier (the first 8 bytes of the SHA-256 of its SubjectPublicKeyInfo, hexadecimal).</summary>
    public sealed record TrustedKey(string Id, byte[] SubjectPublicKeyInfo);

    /// <summary>The keys of the settings text; none when the setting is missing.</summary>
    /// <exception cref="FormatException">A key in the setting is not a base64 P-256 public key.</exception>
    public static IReadOnlyList<TrustedKey> TrustedKeys()
    {
        var text = AppEngine.GetConfig("Orvex.Content", "SigningPublicKeys", false) ?? string.Empty;
        if (text == s_keysText) return s_keys;
        var keys = ParseKeys(text);
        (s_keysText, s_keys) = (text, keys);
        return keys;
    }

    /// <summary>Keys from a list of base64 SubjectPublicKeyInfo texts separated by commas or white space.</summary>
    public static IReadOnlyList<TrustedKey> ParseKeys(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var keys = new List<TrustedKey>();
        foreach (var part in text.Split([',', ' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            byte[] spki;
            try
            {
                spki = Convert.FromBase64String(part);
                using var key = ECDsa.Create();
                key.ImportSubjectPublicKeyInfo(spki, out _);
                if (key.KeySize != 256) throw new FormatException("not a P-256 key");
            }
            catch (Exception e) when (e is FormatException or CryptographicException)
            {
                throw new FormatException("A signing public key of the settings is not a P-256 public key: " + e.Message, e);
            }

            keys.Add(new TrustedKey(KeyId(spki), spki));
        }

        return keys;
    }

    /// <summary>The identifier of a public key.</summary>
    public static string KeyId(byte[] subjectPublicKeyInfo) => Convert.ToHexStringLower(SHA256.HashData(subjectPublicKeyInfo).AsSpan(0, 8));

    /// <summary>The signature file for the stored record bytes.</summary>
    public static byte[] Sign(byte[] storedRecord, ECDsa privateKey)
    {
        ArgumentNullException.ThrowIfNull(storedRecord);
        ArgumentNullException.ThrowIfNull(privateKey);
        if (privateKey.KeySize != 256) throw new ArgumentException("The signing key must be a P-256 key.", nameof(privateKey));
        byte[] signature;
        lock (privateKey) signature = privateKey.SignData(Message(storedRecord), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        var file = new SignatureFile { format = Format, alg = Algorithm, key = KeyId(privateKey.ExportSubjectPublicKeyInfo()), sig = Convert.ToBase64String(signature) };
        return JsonSerializer.SerializeToUtf8Bytes(file, new JsonSerializerOptions { IncludeFields = true, WriteIndented = true });
    }

    /// <summary>
    /// Verifies the stored record bytes against the signature file with the trusted keys, then unscrambles
    /// and parses the record. Raises <see cref="VersionRecordRefusedException"/> naming why a record is
    /// refused (no signature, unreadable signature, unknown key, bad signature, a file entry without a
    /// SHA-256 digest, a version that is not four whole numbers, more entries than
    /// <see cref="ContentLimits.MaxRecordEntries"/>) and <see cref="FormatException"/> when a signed record does not parse.
    /// </summary>
    public static AppVersionConfig Open(byte[] storedRecord, byte[]? signatureFile, IReadOnlyList<TrustedKey> keys)
    {
        ArgumentNullException.ThrowIfNull(storedRecord);
        ArgumentNullException.ThrowIfNull(keys);
        Verify(storedRecord, signatureFile, keys);
        var config = AppVersionConfig.Parse(AssetBundleEncryptHelper.Instance.Decrypt((byte[])storedRecord.Clone()));
        // A version that does not read as four numbers would compare as some other version.
        if (!RecordVersion.IsWellFormed(config.version)) throw new VersionRecordRefusedException("the version \"" + Shorten(config.version) + "\" is not four whole numbers");
        int entries = config.resFiles.Count + config.luaFiles.Count;
        int maxEntries = ContentLimits.MaxRecordEntries;
        if (entries > maxEntries) throw new VersionRecordRefusedException("the record lists " + entries + " files, more than " + maxEntries + " ([Orvex.Content] MaxRecordEntries)");
        foreach (var entry in config.AllFiles())
        {
            if (!IsSha256(entry.sha256)) throw new VersionRecordRefusedException("the signed record gives no SHA-256 digest for " + entry.fileName);
        }

        return config;
    }

    /// <summary>As <see cref="Open(byte[], byte[], IReadOnlyList{TrustedKey})"/> with the keys of the settings.</summary>
    public static AppVersionConfig Open(byte[] storedRecord, byte[]? signatureFile) => Open(storedRecord, signatureFile, TrustedKeys());

    /// <summary>Raises <see cref="VersionRecordRefusedException"/> unless the signature file signs the stored bytes with a trusted key.</summary>
    public static void Verify(byte[] storedRecord, byte[]? signatureFile, IReadOnlyList<TrustedKey> keys)
    {
        ArgumentNullException.ThrowIfNull(storedRecord);
        ArgumentNullException.ThrowIfNull(keys);
        if (signatureFile is null || signatureFile.Length == 0) throw new VersionRecordRefusedException("the record is not signed");
        if (storedRecord.Length > MaxRecordLength) throw new VersionRecordRefusedException("the record is too large");
        var (keyId, signature) = ParseSignatureFile(signatureFile);
        if (keys.Count == 0) throw new VersionRecordRefusedException("no signing public key is configured ([Orvex.Content] SigningPublicKeys)");
        var trusted = keys.FirstOrDefault(k => k.Id == keyId) ?? throw new VersionRecordRefusedException("the record is signed with an unknown key " + keyId);
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(trusted.SubjectPublicKeyInfo, out _);
        if (!key.VerifyData(Message(storedRecord), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        {
            throw new VersionRecordRefusedException("the record's signature does not verify with key " + keyId);
        }
    }

    /// <summary>Reads a signature file: the key identifier and the 64-byte signature.</summary>
    /// <exception cref="VersionRecordRefusedException">The file is not a signature file of this format.</exception>
    public static (string KeyId, byte[] Signature) ParseSignatureFile(byte[] signatureFile)
    {
        ArgumentNullException.ThrowIfNull(signatureFile);
        if (signatureFile.Length > MaxSignatureLength) throw new VersionRecordRefusedException("the signature file is too large");
        SignatureFile? file;
        try
        {
            file = JsonSerializer.Deserialize<SignatureFile>(signatureFile, new JsonSerializerOptions { IncludeFields = true, MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            throw new VersionRecordRefusedException("the signature file is not valid: " + e.Message);
        }

        if (file is null || file.format != Format) throw new VersionRecordRefusedException("the signature file is not of format " + Format);
        if (file.alg != Algorithm) throw new VersionRecordRefusedException("the signature algorithm is not " + Algorithm);
        if (file.key is not { Length: 16 } id || !id.All(char.IsAsciiHexDigitLower)) throw new VersionRecordRefusedException("the signature file names no key");
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(file.sig ?? string.Empty);
        }
        catch (FormatException)
        {
            throw new VersionRecordRefusedException("the signature is not base64");
        }

        if (signature.Length != 64) throw new VersionRecordRefusedException("the signature is not 64 bytes");
        return (id, signature);
    }

    /// <summary>As <see cref="ParseSignatureFile"/>, null for a file that is not a signature file.</summary>
    public static (string KeyId, byte[] Signature)? ParseSignatureFileOrNull(byte[] signatureFile)
    {
        try
        {
            return ParseSignatureFile(signatureFile);
        }
        catch (VersionRecordRefusedException)
        {
            return null;
        }
    }

    /// <summary>Whether a file's length and digests match its signed entry (SHA-256 required, MD5 when given).</summary>
    public static bool Matches(BuildRecord entry, long length, string sha256, string md5)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return IsSha256(entry.sha256)
            && length == (long)entry.size && (double)length == entry.size
            && string.Equals(entry.sha256, sha256, StringComparison.OrdinalIgnoreCase)
            && (string.IsNullOrEmpty(entry.md5) || string.Equals(entry.md5, md5, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>As <see cref="Matches(BuildRecord, long, string, string)"/> for bytes in memory.</summary>
    public static bool Matches(BuildRecord entry, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Matches(entry, bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(bytes)), Convert.ToHexStringLower(MD5.HashData(bytes)));
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static bool IsSha256(string? text) => text is { Length: 64 } && text.All(char.IsAsciiHexDigit);

    private static byte[] Message(byte[] storedRecord) => [.. Domain, .. storedRecord];

    // The JSON form of a signature file.
    private sealed class SignatureFile
    {
        public string? format;
        public string? alg;
        public string? key;
        public string? sig;
    }
}
