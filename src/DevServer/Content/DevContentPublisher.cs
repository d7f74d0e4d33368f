using Orvex;
using PellamCode;

namespace Mirel.DevServer.Content;

/// <summary>
/// Prepares a folder for the dev content server from packaged content (the content tool's output): a copy
/// whose version records carry a newer version, so a client with the packaged content finds an update.
/// </summary>
public static class DevContentPublisher
{
    public const string RecordName = "ResConfig.json";

    /// <summary>
    /// Copies <paramref name="packagedDir"/> into <paramref name="targetDir"/> and rewrites every version
    /// record in it with its build number raised by <paramref name="buildStep"/> and each entry's size and
    /// digests taken from the copied file (entries whose file is missing are dropped), signed again with the
    /// development key.
    /// </summary>
    /// <returns>The rewritten records, relative to the target folder.</returns>
    /// <exception cref="DirectoryNotFoundException">The packaged folder does not exist.</exception>
    /// <exception cref="FormatException">A record in it cannot be read.</exception>
    public static IReadOnlyList<string> Publish(string packagedDir, string targetDir, uint buildStep = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(packagedDir);
        ArgumentException.ThrowIfNullOrEmpty(targetDir);
        if (!Directory.Exists(packagedDir)) throw new DirectoryNotFoundException("No packaged content at " + packagedDir);
        var records = new List<string>();
        // Links are not followed: only the folder's own files are published.
        var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = false };
        foreach (var file in Directory.EnumerateFiles(packagedDir, "*", walk))
        {
            var rel = Path.GetRelativePath(packagedDir, file);
            var to = Path.Combine(targetDir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
            if (Path.GetFileName(file) == RecordName) records.Add(rel.Replace('\\', '/'));
        }

        foreach (var rel in records)
        {
            var path = Path.Combine(targetDir, rel);
            var config = ReadRecord(path);
            var v = new AppVersion(config.version);
            v.Build += buildStep;
            config.version = v.ToVersion4();
            config.resFiles = Refresh(targetDir, config.resFiles);
            config.luaFiles = Refresh(targetDir, config.luaFiles);
            WriteRecord(path, config);
        }

        return records;
    }

    /// <summary>Reads a scrambled version record.</summary>
    /// <exception cref="FormatException">The file is not a version record.</exception>
    public static AppVersionConfig ReadRecord(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return AppVersionConfig.Parse(AssetBundleEncryptHelper.Instance.Decrypt(bytes));
    }

    /// <summary>
    /// Writes a version record scrambled, as the content tool does, and its signature file beside it,
    /// signed with <paramref name="signingKey"/> (default: the development key, <see cref="DevSigningKey"/>).
    /// </summary>
    public static void WriteRecord(string path, AppVersionConfig config, System.Security.Cryptography.ECDsa? signingKey = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        var bytes = AssetBundleEncryptHelper.Instance.Encrypt(System.Text.Encoding.UTF8.GetBytes(config.ToJson()));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var signature = ContentSignature.Sign(bytes, signingKey ?? DevSigningKey.Instance);
        Replace(path, bytes);
        Replace(path + ContentSignature.Suffix, signature);
    }

    private static void Replace(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>A record entry describing the file as it is on disk.</summary>
    public static BuildRecord Describe(string root, string fileName)
    {
        var bytes = File.ReadAllBytes(Path.Combine(root, fileName));
        return new BuildRecord(fileName, bytes.Length, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)),
            Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)));
    }

    private static List<BuildRecord> Refresh(string root, List<BuildRecord> entries) =>
        entries.Where(e => File.Exists(Path.Combine(root, e.fileName))).Select(e => Describe(root, e.fileName)).ToList();
}
