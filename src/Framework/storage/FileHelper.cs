using System.Collections;
using Engine;
using Orvex;
using Tambric;

namespace PellamCode;

/// <summary>
/// The file toolbox of the content update and the scripts: copies from the package into the persistent
/// data directory, whole-file and chunked writes, digests, zip archives and directory listings.
/// </summary>
public static partial class FileHelper
{
    private const int BufferSize = 2048;

    public enum TargetPathType
    {
        ToPersistent = 0,
        ToTemporary = 1,
    }

    public enum SourcePathType
    {
        FromLocal = 0,
        FromPersistent = 1,
    }

    /// <summary>
    /// Step routine: copies a packaged file (streaming assets) to the same relative name in the persistent
    /// data directory. A failed read is logged and leaves an empty target file; a failed write is logged and
    /// ends the routine. <paramref name="onComplete"/> (optional) receives true only when both succeeded.
    /// </summary>
    public static IEnumerator CopyToDataPath(string name, Action<bool>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var source = KResourceModule.ProductPathWithProtocol + name;
        var target = KResourceModule.DocumentResourcesPathWithoutFileProtocol + name;
        try
        {
            target = ScriptFileAccess.ForWrite(target);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return Refused(e, onComplete);
        }

        return CopyToDataPathSteps(source, target, onComplete);
    }

    // A routine that reports a path refused at the call.
    private static IEnumerator Refused(Exception e, Action<bool>? onComplete)
    {
        Debug.LogError(e.Message);
        onComplete?.Invoke(false);
        yield break;
    }

    private static IEnumerator CopyToDataPathSteps(string source, string target, Action<bool>? onComplete)
    {
        bool ok = true;
        try
        {
            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError(e.Message);
            onComplete?.Invoke(false);
            yield break;
        }

        using var request = new UrlRequest(source);
        yield return request;
        if (!string.IsNullOrEmpty(request.Error))
        {
            Debug.LogError(request.Error);
            ok = false;
        }

        if (!WriteFile(request.Bytes, target)) ok = false;
        onComplete?.Invoke(ok);
    }

    /// <summary>
    /// Chunked copy: reads <paramref name="eachReadLength"/> bytes at a time. Always true; failures reach the
    /// caller. A read-only target is made writable and replaced.
    /// </summary>
    public static bool CopyFile(string fromPath, string toPath, int eachReadLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(eachReadLength);
        fromPath = ScriptFileAccess.ForRead(fromPath);
        toPath = ScriptFileAccess.ForWrite(toPath);
        if (File.Exists(toPath))
        {
            var attributes = File.GetAttributes(toPath);
            if ((attributes & FileAttributes.ReadOnly) != 0) File.SetAttributes(toPath, FileAttributes.Normal);
            File.Delete(toPath);
        }

        using var from = new FileStream(fromPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var to = new FileStream(toPath, FileMode.Append, FileAccess.Write);
        long length = from.Length;
        if (length > eachReadLength)
        {
            var buffer = new byte[eachReadLength];
            long copied = 0;
            while (copied <= length - eachReadLength)
            {
                from.ReadExactly(buffer, 0, eachReadLength);
                to.Write(buffer, 0, eachReadLength);
                to.Flush();
                copied += eachReadLength;
                to.Position = from.Position;
            }

            int rest = (int)(length - copied);
            if (rest > 0)
            {
                from.ReadExactly(buffer, 0, rest);
                to.Write(buffer, 0, rest);
            }
        }
        else
        {
            var all = new byte[length];
            from.ReadExactly(all);
            to.Write(all);
        }

        to.Flush();
        return true;
    }

    /// <summary>
    /// Replaces the file with the bytes (its directory is created). The bytes go to a temporary file beside
    /// it that is then moved into place, so a failure never leaves a half-written file under the name.
    /// False after logging the failure to the engine's error log.
    /// </summary>
    public static bool WriteFile(byte[] pReadByte, string fileName)
    {
        string? temp = null;
        try
        {
            ArgumentNullException.ThrowIfNull(pReadByte);
            fileName = ScriptFileAccess.ForWrite(fileName);
            temp = CreateTempBeside(fileName);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                fs.Write(pReadByte, 0, pReadByte.Length);
            }

            File.Move(temp, fileName, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError(e.Message);
            return false;
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

    /// <summary>
    /// Step routine: writes the bytes in chunks of <paramref name="writeLength"/>, one after another without
    /// waiting for a frame, and reports chunk i's start fraction (i × writeLength / length) after writing it; when the data fits in
    /// one chunk it reports 0 once. The file appears under its name only when every chunk was written. A
    /// failed write is logged and ends the routine; <paramref name="onComplete"/> (optional) receives whether
    /// the file was written.
    /// </summary>
    public static IEnumerator WriteFile(byte[] pReadByte, int writeLength, string fileName, Action<float>? backProgress, Action<bool>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(pReadByte);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(writeLength);
        try
        {
            fileName = ScriptFileAccess.ForWrite(fileName);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or ArgumentException)
        {
            return Refused(e, onComplete);
        }

        return WriteFileSteps(pReadByte, writeLength, fileName, backProgress, onComplete);
    }

    private static IEnumerator WriteFileSteps(byte[] pReadByte, int writeLength, string fileName, Action<float>? backProgress, Action<bool>? onComplete)
    {
        string? temp = null;
        FileStream? fs = null;
        try
        {
            try
            {
                temp = CreateTempBeside(fileName);
                fs = new FileStream(temp, FileMode.Create, FileAccess.Write);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Debug.LogError(e.Message);
                onComplete?.Invoke(false);
                yield break;
            }

            int length = pReadByte.Length;
            if (writeLength >= length)
            {
                backProgress?.Invoke(0f);
                if (!WriteFile(pReadByte, 0, length, fs))
                {
                    onComplete?.Invoke(false);
                    yield break;
                }
            }
            else
            {
                for (int i = 0, offset = 0; offset < length; i++, offset += writeLength)
                {
                    if (!WriteFile(pReadByte, offset, Math.Min(writeLength, length - offset), fs))
                    {
                        onComplete?.Invoke(false);
                        yield break;
                    }

                    backProgress?.Invoke((float)((double)i * writeLength / length));
                }
            }

            fs.Dispose();
            fs = null;
            bool moved = MoveIntoPlace(temp, fileName);
            if (moved) temp = null;
            onComplete?.Invoke(moved);
        }
        finally
        {
            fs?.Dispose();
            DeleteQuietly(temp);
        }
    }

    /// <summary>The whole file, or null when it does not exist or cannot be read (logged).</summary>
    public static byte[]? ReadFile(string filePath)
    {
        try
        {
            filePath = ScriptFileAccess.ForRead(filePath);
            return File.Exists(filePath) ? File.ReadAllBytes(filePath) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>Whether the file exists; false (logged) for a path a script may not read.</summary>
    public static bool IsExists(string fileName) => Readable(fileName, out var path) && File.Exists(path);

    /// <summary>The file exists and its digest equals <paramref name="md5"/>, ignoring case.</summary>
    public static bool IsFileValid(string path, string md5) =>
        Readable(path, out var checkedPath) && File.Exists(checkedPath) && string.Equals(md5, MD5Util.GetFileMD5(checkedPath), StringComparison.OrdinalIgnoreCase);

    private static bool Readable(string path, out string checkedPath)
    {
        try
        {
            checkedPath = ScriptFileAccess.ForRead(path);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or ArgumentException)
        {
            Debug.LogError(e.Message);
            checkedPath = path;
            return false;
        }
    }

    /// <summary>The file's digest; failures are raised again with the prefix "GetMD5HashFromFile() fail,error:".</summary>
    public static string GetMD5HashFromFile(string fileName)
    {
        try
        {
            using var fs = new FileStream(ScriptFileAccess.ForRead(fileName), FileMode.Open, FileAccess.Read, FileShare.Read);
            return MD5Util.GetMD5Hash(fs);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("GetMD5HashFromFile() fail,error:" + e.Message, e);
        }
    }

    /// <summary>The file's length in bytes; a missing file raises.</summary>
    public static double GetFileSize(string sFileFullName) => new FileInfo(ScriptFileAccess.ForRead(sFileFullName)).Length;

    /// <summary>Whether external storage may be written: on Android when the permission is granted; the desktop players never have it.</summary>
    public static bool IsExternalStorage()
    {
        if (Application.Platform != RuntimePlatform.Android) return false;
        try
        {
            var activity = NativeBridgingApi.Instance._currentActivity;
            var checker = HostBridge.Current.OpenClass("android.support.v4.content.PermissionChecker");
            return HostBridge.As<int>(checker.CallStatic("checkSelfPermission", activity, "android.permission.WRITE_EXTERNAL_STORAGE"), "checkSelfPermission") == 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>The storage root: the external storage root on Android with the permission, else the application data path.</summary>
    public static string GetRootPath()
    {
        if (!IsExternalStorage()) return KResourceModule.GetAppDataPath();
        try
        {
            var environment = HostBridge.Current.OpenClass("android.os.Environment");
            var file = HostBridge.As<IHostObject>(environment.CallStatic("getExternalStorageDirectory"), "getExternalStorageDirectory")
                ?? throw new HostBridgeException("getExternalStorageDirectory answered null");
            var path = HostBridge.As<string>(file.Call("getPath"), "getPath") ?? string.Empty;
            Engine.Debug.Log("pathStr=" + path);
            return path;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Debug.LogError("FileHelper GetRootPath Exception=" + e.Message);
            return string.Empty;
        }
    }

    /// <summary>Every file of the directory, then, depth first, those of each subdirectory (by name).</summary>
    public static List<FileInfo> GetAllFileInDirectory(string dir)
    {
        var result = new List<FileInfo>();
        Collect(new DirectoryInfo(ScriptFileAccess.ForRead(dir)), result);
        return result;
    }

    private static void Collect(DirectoryInfo dir, List<FileInfo> into)
    {
        into.AddRange(dir.GetFiles().OrderBy(f => f.Name, StringComparer.Ordinal));
        foreach (var sub in dir.GetDirectories().OrderBy(d => d.Name, StringComparer.Ordinal))
        {
            // A script's listing does not follow links out of the folder.
            if (sub.LinkTarget is not null && ScriptCallContext.IsActive) continue;
            Collect(sub, into);
        }
    }

    private static bool WriteFile(byte[] pReadByte, int writeFilePs, int writeFileLenght, FileStream pFileStream)
    {
        try
        {
            pFileStream.Write(pReadByte, writeFilePs, writeFileLenght);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or ObjectDisposedException)
        {
            Debug.LogError(e.Message);
            return false;
        }
    }

    // A fresh temporary file name in the target's directory (created when missing).
    private static string CreateTempBeside(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var full = Path.GetFullPath(fileName);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return full + ".tmp" + Guid.NewGuid().ToString("N")[..8];
    }

    /// <summary>A fresh temporary file name beside <paramref name="fileName"/> ("name.tmpXXXXXXXX"); its directory is created.</summary>
    internal static string TempPathBeside(string fileName) => CreateTempBeside(fileName);

    internal static bool MoveIntoPlace(string temp, string fileName)
    {
        try
        {
            File.Move(temp, fileName, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError(e.Message);
            return false;
        }
    }

    internal static void DeleteQuietly(string? path)
    {
        if (path is null) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Cannot remove the temporary file " + path + ": " + e.Message);
        }
    }
}
