using System.Collections;
using Engine;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using Orvex;

namespace PellamCode;

// Zip archives (local headers, deflate, central directory). Unpacking never writes outside the target
// folder: an entry whose name holds "..", a drive or another root is refused before anything is written, and
// so is one whose way leads through a link outside the folder. Archives over the unpack limits (bytes,
// entries) are refused, and a failed unpacking removes what it wrote. Entries named like folders ("dir/")
// create the folder and carry no data.
public static partial class FileHelper
{
    /// <summary>Creates (or truncates) the archive with one entry named after the file.</summary>
    public static void GZipCompressFile(FileInfo file, string GzipFileName, int CompressionLevel, bool deleteFile)
    {
        ArgumentNullException.ThrowIfNull(file);
        Checked(file, deleteFile);
        using var zip = NewArchive(GzipFileName, CompressionLevel);
        AddFile(zip, file.Name, file, skipUnreadable: false);
        if (deleteFile) file.Delete();
    }

    /// <summary>One entry per file, named after the file, in list order; files that cannot be opened are skipped.</summary>
    public static void GZipCompressFileList(List<FileInfo> fileNames, string GzipFileName, int CompressionLevel, bool deleteFile)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        foreach (var file in fileNames) Checked(file, deleteFile);
        using var zip = NewArchive(GzipFileName, CompressionLevel);
        foreach (var file in fileNames)
        {
            if (AddFile(zip, file.Name, file, skipUnreadable: true) && deleteFile) file.Delete();
        }
    }

    /// <summary>One entry per file named by its key (which may hold a relative path); unreadable files are skipped.</summary>
    public static void GZipCompressFileList(Dictionary<string, FileInfo> fileNames, string GzipFileName, int CompressionLevel, bool deleteFile)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        foreach (var file in fileNames.Values) Checked(file, deleteFile);
        using var zip = NewArchive(GzipFileName, CompressionLevel);
        foreach (var (name, file) in fileNames)
        {
            if (AddFile(zip, name, file, skipUnreadable: true) && deleteFile) file.Delete();
        }
    }

    /// <summary>
    /// Archives every file under the directory; entry names are the paths after <paramref name="dirPath"/>.
    /// An empty archive name puts "&lt;dir&gt;.zip" beside the directory.
    /// </summary>
    public static void GZipCompressDirectory(string dirPath, string GzipFileName, int CompressionLevel, bool deleteDir)
    {
        ArgumentNullException.ThrowIfNull(dirPath);
        if (string.IsNullOrEmpty(GzipFileName))
        {
            var trimmed = dirPath.Replace('\\', '/').TrimEnd('/');
            int cut = trimmed.LastIndexOf('/');
            GzipFileName = (cut < 0 ? string.Empty : trimmed[..cut] + "/") + trimmed[(cut + 1)..] + ".zip";
        }

        if (deleteDir) ScriptFileAccess.ForWrite(dirPath);
        else ScriptFileAccess.ForRead(dirPath);
        if (!Directory.Exists(dirPath))
            throw new DirectoryNotFoundException("目录:" + Path.GetFullPath(dirPath) + "没有找到!");
        var archiveFull = Path.GetFullPath(GzipFileName);
        var files = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dirPath, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (Path.GetFullPath(f) != archiveFull) files[f] = File.GetLastWriteTime(f);
        }

        using (var zip = NewArchive(GzipFileName, CompressionLevel))
        {
            var crc = new Crc32();
            foreach (var (path, time) in files)
            {
                var bytes = File.ReadAllBytes(path);
                crc.Reset();
                crc.Update(bytes);
                var entry = new ZipEntry(path[dirPath.Length..].Replace('\\', '/'))
                {
                    DateTime = time,
                    Size = bytes.Length,
                    Crc = crc.Value,
                };
                zip.PutNextEntry(entry);
                zip.Write(bytes, 0, bytes.Length);
                zip.CloseEntry();
            }

            zip.Finish();
        }

        if (deleteDir) Directory.Delete(dirPath, true);
    }

    /// <summary>Unpacks every entry under <paramref name="strDirectory"/>; false after logging any failure.</summary>
    public static bool GZipDecompress(string zipedFile, string strDirectory)
    {
        try
        {
            Unpack(zipedFile, strDirectory);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or ZipException or InvalidDataException)
        {
            Debug.LogError(e.Message);
            return false;
        }
    }

    // The whole archive into the folder, within the limits; nothing of it is left when it fails.
    private static void Unpack(string zipPath, string folder)
    {
        zipPath = ScriptFileAccess.ForRead(zipPath);
        folder = ScriptFileAccess.ForWrite(folder);
        using var zip = new ZipFile(zipPath);
        var unpack = new ZipUnpack(folder, UnpackLimits.FromConfig());
        try
        {
            unpack.CheckIndex(zip);
            foreach (ZipEntry entry in zip)
            {
                using var input = zip.GetInputStream(entry);
                unpack.Extract(entry, input);
            }
        }
        catch
        {
            unpack.Rollback();
            throw;
        }

        unpack.Commit();
    }

    // A file a script hands to the archive tools: read, or written when it is to be deleted.
    private static void Checked(FileInfo file, bool delete)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (delete) ScriptFileAccess.ForWrite(file.FullName);
        else ScriptFileAccess.ForRead(file.FullName);
    }

    /// <summary>Unpacks every entry under <paramref name="folderPath"/>; true, or a failure to the caller.</summary>
    public static bool UncompressFile(string zipFilePath, string folderPath)
    {
        Unpack(zipFilePath, folderPath);
        return true;
    }

    /// <summary>Starts <see cref="UncompressFileBySteps"/> on the resource module.</summary>
    public static void StartUncompressFileBy(string zipFilePath, string folderPath, Action<long, long>? progress, Action? errCallBack) =>
        KResourceModule.Instance.StartRoutine(UncompressFileBySteps(zipFilePath, folderPath, progress, errCallBack));

    // The paths of a stepped unpacking are checked at the call; a refused one ends it through the error callback.
    private static (string Zip, string Folder)? StepPaths(string zipFilePath, string folderPath, Action? errCallBack)
    {
        try
        {
            return (ScriptFileAccess.ForRead(zipFilePath), ScriptFileAccess.ForWrite(folderPath));
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or ArgumentException)
        {
            Debug.LogError(e.Message);
            errCallBack?.Invoke();
            return null;
        }
    }

    /// <summary>
    /// Step routine: unpacks one entry per frame, reporting (0, total) first and then (done, total) after
    /// each entry; any failure calls <paramref name="errCallBack"/> once and ends the unpack. Never raises.
    /// </summary>
    public static IEnumerator UncompressFileBySteps(string zipFilePath, string folderPath, Action<long, long>? progress, Action? errCallBack)
    {
        var paths = StepPaths(zipFilePath, folderPath, errCallBack);
        return paths is { } p ? UnpackSteps(p.Zip, p.Folder, progress, errCallBack) : Enumerable.Empty<object>().GetEnumerator();
    }

    private static IEnumerator UnpackSteps(string zipFilePath, string folderPath, Action<long, long>? progress, Action? errCallBack)
    {
        var unpack = new StepUnpack(zipFilePath, folderPath, progress, errCallBack);
        unpack.Open();
        unpack.Report();
        yield return null;
        while (unpack.Next()) yield return null;
        unpack.Close();
        yield return null;
    }

    // One archive read entry by entry; each step catches its own failures.
    private sealed class StepUnpack(string zipFilePath, string folderPath, Action<long, long>? progress, Action? errCallBack)
    {
        private ZipInputStream? _input;
        private ZipUnpack? _unpack;
        private long _done;
        private long _total;
        private Action<long, long>? _progress = progress;
        private Action? _errCallBack = errCallBack;

        public void Open()
        {
            try
            {
                _input = new ZipInputStream(new FileStream(zipFilePath, FileMode.Open, FileAccess.Read, FileShare.Read));
                using var index = new ZipFile(zipFilePath);
                _unpack = new ZipUnpack(folderPath, UnpackLimits.FromConfig());
                _unpack.CheckIndex(index);
                foreach (ZipEntry e in index)
                {
                    if (e.Name.Length > 0) _total++;
                }
            }
            catch (Exception e)
            {
                Fail(e);
                _progress = null;
                _errCallBack = null;
                _input?.Dispose();
                _input = null;
                _unpack?.Rollback();
            }
        }

        public void Report() => _progress?.Invoke(_done, _total);

        public bool Next()
        {
            if (_input is null) return false;
            try
            {
                var entry = _input.GetNextEntry();
                if (entry is null)
                {
                    _unpack?.Commit();
                    return false;
                }

                _unpack!.Extract(entry, _input);
                if (entry.Name.Length > 0)
                {
                    _done++;
                    Report();
                }

                return true;
            }
            catch (Exception e)
            {
                Fail(e);
                return false;
            }
        }

        public void Close()
        {
            try
            {
                _input?.Dispose();
            }
            catch (Exception e)
            {
                Fail(e);
            }

            _input = null;
            _progress = null;
            _errCallBack = null;
        }

        private void Fail(Exception e)
        {
            _unpack?.Rollback();
            _input?.Dispose();
            _input = null;
            _errCallBack?.Invoke();
            Debug.LogError(e.Message);
        }
    }

    private static ZipOutputStream NewArchive(string path, int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, 9);
        // Entry names are written as given (no cleaning), so directory archives keep their leading "/".
        var zip = new ZipOutputStream(new FileStream(ScriptFileAccess.ForWrite(path), FileMode.Create, FileAccess.Write)) { NameTransform = null };
        zip.SetLevel(level);
        return zip;
    }

    // Adds one file; false when it was skipped because it could not be opened.
    private static bool AddFile(ZipOutputStream zip, string entryName, FileInfo file, bool skipUnreadable)
    {
        FileStream fs;
        try
        {
            fs = file.Open(FileMode.Open, FileAccess.ReadWrite);
        }
        catch (Exception e) when (skipUnreadable && (e is IOException or UnauthorizedAccessException))
        {
            return false;
        }

        using (fs)
        {
            var created = file.CreationTime;
            var written = file.LastWriteTime;
            zip.PutNextEntry(new ZipEntry(entryName.Replace('\\', '/')) { DateTime = created < written ? created : written });
            fs.CopyTo(zip, BufferSize);
            zip.CloseEntry();
        }

        return true;
    }

    /// <summary>
    /// The path an entry unpacks to: the name with backslashes as "/" under <paramref name="root"/> (a leading
    /// "/" stays inside the root). Names with a ".." segment or a drive are refused.
    /// </summary>
    internal static string ResolveEntryPath(string root, string entryName)
    {
        var name = entryName.Replace('\\', '/');
        var segments = name.Split('/');
        if (name.Contains(':', StringComparison.Ordinal) || segments.Any(s => s == ".."))
            throw new InvalidDataException($"Zip entry '{entryName}' would be written outside '{root}': refused");
        var rootFull = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Join(rootFull, name.TrimStart('/')));
        var prefix = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (full != rootFull && !full.StartsWith(prefix, StringComparison.Ordinal))
            throw new InvalidDataException($"Zip entry '{entryName}' would be written outside '{root}': refused");
        return full;
    }
}
