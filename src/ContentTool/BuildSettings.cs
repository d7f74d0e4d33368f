using Frame.Game.Services.NetPacket;
using Orvex;

namespace Mirel.ContentTool;

/// <summary>What a content build needs from the client's settings: folder names, the bundle extension and the two ciphers.</summary>
public sealed record BuildSettings
{
    /// <summary>Folder of the bundles inside the content root ("StreamingBundlesFolderName").</summary>
    public required string BundlesFolder { get; init; }

    /// <summary>The platform folder and manifest bundle name (e.g. "Linux").</summary>
    public required string PlatformName { get; init; }

    /// <summary>Extension of bundle and script files ("AssetBundleExt").</summary>
    public required string BundleExt { get; init; }

    /// <summary>Folder of the scripts inside the content root ("LuaPath").</summary>
    public required string LuaFolder { get; init; }

    /// <summary>The head scramble, in place.</summary>
    public required Func<byte[], byte[]> Scramble { get; init; }

    /// <summary>The script cipher; null on failure.</summary>
    public required Func<byte[], byte[]?> EncryptScript { get; init; }

    /// <summary>Content version; null takes the content folder's version file, else 1.0.0.0.</summary>
    public string? Version { get; init; }

    public string UpdateUrl { get; init; } = string.Empty;

    /// <summary>Undoes <see cref="Scramble"/> (on a copy), to read the previous build's record; null skips the version check.</summary>
    public Func<byte[], byte[]>? Unscramble { get; init; }

    /// <summary>Writes a record whose files changed although its version is not above the previous build's (tests only).</summary>
    public bool AllowUnraisedVersion { get; init; }

    /// <summary>The private key that signs the version record ("ResConfig.json.sig"); null builds unsigned content, which clients refuse.</summary>
    public System.Security.Cryptography.ECDsa? SigningKey { get; init; }

    /// <summary>Compiles .proto files (relative to the import root) into a descriptor set; protoc from the Grpc.Tools package by default.</summary>
    public Func<string, IReadOnlyList<string>, byte[]> CompileProtos { get; init; } = ProtoCompiler.Compile;

    /// <summary>The settings as the running framework reads them (its settings text "AppConfigs" and ciphers).</summary>
    /// <exception cref="InvalidOperationException">A setting is missing.</exception>
    public static BuildSettings FromAppConfigs(string platformName)
    {
        ArgumentException.ThrowIfNullOrEmpty(platformName);
        return new BuildSettings
        {
            BundlesFolder = Required("Orvex", "StreamingBundlesFolderName"),
            BundleExt = Required("Orvex", "AssetBundleExt"),
            LuaFolder = Required("Tambric.Lua", "LuaPath"),
            PlatformName = platformName,
            Scramble = PellamEncryptHelper.Instance.Encrypt,
            Unscramble = bytes => AssetBundleEncryptHelper.Instance.Decrypt((byte[])bytes.Clone()),
            EncryptScript = AesEncryptionHelper.Instance.AESEncrypt,
        };
    }

    private static string Required(string section, string key) =>
        AppEngine.GetConfig(section, key, false) is { Length: > 0 } v ? v : throw new InvalidOperationException($"The setting [{section}] {key} is missing from AppConfigs.");
}
