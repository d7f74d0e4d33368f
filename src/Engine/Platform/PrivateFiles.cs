using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The application's files are the user's alone on Unix: the process creates files 0600 and folders 0700
/// (umask 077), and its data and cache folders are made 0700 and checked to belong to the user.
/// </summary>
public static partial class PrivateFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Sets the process's file-creation mask to 077 (Unix; nothing elsewhere).</summary>
    public static void Apply()
    {
        if (OperatingSystem.IsWindows()) return;
        Umask(0b000_111_111);
    }

    /// <summary>Creates the folder (and missing parents) 0700; an existing one is made 0700 and must belong to the user.</summary>
    public static void CreateDirectory(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        var info = Directory.CreateDirectory(path, FolderMode);
        if (info.LinkTarget is not null) throw new IOException("The application folder " + path + " is a link: refused");
        // Only the owner may change a folder's mode: this both makes it private and checks that it is the user's.
        try
        {
            File.SetUnixFileMode(path, FolderMode);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new UnauthorizedAccessException("The application folder " + path + " belongs to another user: refused", e);
        }
    }

    /// <summary>
    /// Whether the process may create files in the folder. On Unix the system answers from the folder's
    /// permissions without anything being written; elsewhere a file with a random name is created and removed.
    /// </summary>
    public static bool IsWritableFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder)) return false;
        if (!OperatingSystem.IsWindows()) return Access(folder, WriteOk | ExecuteOk) == 0;
        try
        {
            var probe = Path.Combine(folder, Path.GetRandomFileName());
            File.WriteAllText(probe, "1");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private const int WriteOk = 2;
    private const int ExecuteOk = 1;

    [LibraryImport("libc", EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial uint Umask(uint mask);
}
