using System.Security.Cryptography;
using Engine;

namespace Orvex;

/// <summary>
/// This installation's guest credential: 32 bytes from the system's cryptographic random source, made at the
/// first run and kept in the data folder as "account/device.key" (the folder 0700, the file 0600 on Unix). The
/// scripts hand it to the login request only: it is never logged or shown.
/// </summary>
public static class DeviceSecret
{
    public const int Size = 32;
    private const string FolderName = "account";
    private const string FileName = "device.key";

    private static readonly Lock s_lock = new();

    /// <summary>The secret, made and stored on first use; null when the data folder cannot hold it (the game then cannot play as a guest).</summary>
    public static byte[]? Get() => Get(Application.PersistentDataPath);

    internal static byte[]? Get(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        lock (s_lock)
        {
            string folder = Path.Combine(dataDir, FolderName);
            string path = Path.Combine(folder, FileName);
            try
            {
                PrivateFiles.CreateDirectory(folder);
                if (File.Exists(path))
                {
                    var info = new FileInfo(path);
                    if (info.LinkTarget is null && info.Length == Size)
                    {
                        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                        return File.ReadAllBytes(path);
                    }

                    Log.Warning("[Account] the stored device key is not a key file; a new one replaces it");
                }

                var secret = RandomNumberGenerator.GetBytes(Size);
                string temp = path + ".new";
                var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var stream = new FileStream(temp, options))
                {
                    stream.Write(secret);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(temp, path, overwrite: true);
                return secret;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("[Account] cannot keep the device key in the data folder: {0}", e.GetType().Name);
                return null;
            }
        }
    }
}
