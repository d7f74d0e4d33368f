using System.Runtime.InteropServices;

namespace PellamCode;

/// <summary>How many names (hard links) a file has, from the system; 1 when the system cannot say.</summary>
internal static unsafe partial class FileLinks
{
    public static long Count(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux()) return Linux(path);
        if (OperatingSystem.IsMacOS()) return MacOS(path);
        if (OperatingSystem.IsWindows()) return Windows(path);
        return 1;
    }

    private const int AtFdCwd = -100;
    private const uint StatxNlink = 0x4;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    private static long Linux(string path)
    {
        // struct statx has the same layout on every architecture: stx_nlink is the u32 at offset 16.
        byte* buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxNlink, buffer) != 0) throw new IOException("Cannot read the links of " + path + " (errno " + Marshal.GetLastPInvokeError() + ")");
        return *(uint*)(buffer + 16);
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int StatArm64(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int StatX64(string path, byte* buffer);

    private static long MacOS(string path)
    {
        // struct stat (64-bit inodes): st_dev (4), st_mode (2), st_nlink (u16 at offset 6).
        byte* buffer = stackalloc byte[256];
        int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? StatX64(path, buffer) : StatArm64(path, buffer);
        if (rc != 0) throw new IOException("Cannot read the links of " + path + " (errno " + Marshal.GetLastPInvokeError() + ")");
        return *(ushort*)(buffer + 6);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileInformationByHandle(Microsoft.Win32.SafeHandles.SafeFileHandle file, byte* information);

    private static long Windows(string path)
    {
        // BY_HANDLE_FILE_INFORMATION: nNumberOfLinks is the DWORD at offset 40.
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        byte* info = stackalloc byte[64];
        if (!GetFileInformationByHandle(handle, info)) throw new IOException("Cannot read the links of " + path);
        return *(uint*)(info + 40);
    }
}
