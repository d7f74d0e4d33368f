using Engine;
using Orvex;

namespace PellamCode;

/// <summary>
/// The staging folder of a content update, inside the data folder ("Staging/"): the record being installed
/// with its signature, and every changed file it lists under "files/", each put there only once it matched
/// its entry. Nothing there is read as content. When every file is staged the update is committed: the mark
/// "commit" is written, the files are moved into the installed content, the record and its signature are
/// installed as one step, and the folder is removed. A run killed before the mark leaves the installed content
/// as it was (the next run keeps the staged files that still match, so they are not downloaded again); one
/// killed after it is finished by the next start (<see cref="Recover"/>), before anything reads the content.
/// </summary>
internal static class ContentStaging
{
    private const string CommitMark = "commit";

    public static string Root => KResourceModule.DocumentResourcesPathWithoutFileProtocol + "Staging/";

    public static string FilesRoot => Root + "files/";

    private static string RecordPath => Root + "ResConfig.json";

    private static string SignaturePath => RecordPath + ContentSignature.Suffix;

    private static string MarkPath => Root + CommitMark;

    /// <summary>Where an entry's file is staged.</summary>
    public static string StagedPath(BuildRecord entry) => FilesRoot + entry.fileName;

    /// <summary>Where an entry's file is installed.</summary>
    public static string InstalledPath(BuildRecord entry) => KResourceModule.DocumentResourcesPathWithoutFileProtocol + entry.fileName;

    /// <summary>
    /// Makes the staging folder hold the record to install: staged files of another record are kept only when
    /// they match an entry of this one (so an interrupted run resumes), every other file is removed. Returns the
    /// entries whose staged file already matches; false when the folder cannot be written.
    /// </summary>
    public static bool Prepare(byte[] record, byte[] signature, IReadOnlyList<BuildRecord> needed, out HashSet<string> staged)
    {
        staged = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(MarkPath)) Recover();
            Directory.CreateDirectory(FilesRoot);
            var wanted = needed.ToDictionary(e => e.fileName, StringComparer.Ordinal);
            foreach (var file in Directory.EnumerateFiles(FilesRoot, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }).ToList())
            {
                var name = Path.GetRelativePath(FilesRoot, file).Replace('\\', '/');
                if (wanted.TryGetValue(name, out var entry) && Matches(entry, file)) staged.Add(name);
                else File.Delete(file);
            }

            return FileHelper.WriteFile(signature, SignaturePath) && FileHelper.WriteFile(record, RecordPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("{0}", "更新暂存目录无法写入: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Moves every staged file of <paramref name="entries"/> into the installed content and installs the staged
    /// record. False when a file cannot be moved (the mark stays: the next start tries again).
    /// </summary>
    public static bool Commit(IReadOnlyList<BuildRecord> entries)
    {
        // A target the move cannot replace fails the update before anything is moved.
        foreach (var entry in entries)
        {
            if (Directory.Exists(InstalledPath(entry)) || !File.Exists(StagedPath(entry)))
            {
                Log.Error("{0}", "更新文件无法安装: " + entry.fileName);
                return false;
            }
        }

        if (!FileHelper.WriteFile([1], MarkPath)) return false;
        return Finish();
    }

    /// <summary>
    /// At start-up: finishes a committed update that a killed run left (moves what is still staged, installs the
    /// staged record, removes the folder); discards a staging folder whose record does not verify or is not newer
    /// than the installed one. An uncommitted folder of a newer record stays for the next run to resume.
    /// </summary>
    public static void Recover()
    {
        VersionRecordFile.RecoverInstall();
        if (!Directory.Exists(Root)) return;
        if (File.Exists(MarkPath))
        {
            Log.Info("完成上次中断的更新");
            Finish();
            return;
        }

        try
        {
            var staged = ContentSignature.Open(File.ReadAllBytes(RecordPath), File.Exists(SignaturePath) ? File.ReadAllBytes(SignaturePath) : []);
            var installed = VersionRecordFile.LoadCurrent();
            if (installed is null || RecordVersion.Compare(staged, installed) == RecordVersion.Step.Raised) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or VersionRecordRefusedException or FormatException)
        {
            Log.Warning("{0}", "更新暂存目录已丢弃: " + e.Message);
        }

        Discard();
    }

    /// <summary>Removes the staging folder.</summary>
    public static void Discard()
    {
        try
        {
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("{0}", "Cannot remove " + Root + ": " + e.Message);
        }
    }

    private static bool Finish()
    {
        byte[] record, signature;
        try
        {
            record = File.ReadAllBytes(RecordPath);
            signature = File.ReadAllBytes(SignaturePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("{0}", "更新暂存目录无法读取: " + e.Message);
            return false;
        }

        bool ok = true;
        var root = Path.GetFullPath(KResourceModule.DocumentResourcesPathWithoutFileProtocol);
        if (Directory.Exists(FilesRoot))
        {
            foreach (var file in Directory.EnumerateFiles(FilesRoot, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }).ToList())
            {
                var name = Path.GetRelativePath(FilesRoot, file).Replace('\\', '/');
                var target = KResourceModule.DocumentResourcesPathWithoutFileProtocol + name;
                if (!AppVersionConfig.IsSafeFileName(name) || !Path.GetFullPath(target).StartsWith(root, StringComparison.Ordinal)) continue;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("{0}", e.Message);
                    ok = false;
                    continue;
                }

                ok &= FileHelper.MoveIntoPlace(file, target);
            }
        }

        // Every file is in place: the record (with its signature, as one step) marks the new content installed.
        if (!ok || !VersionRecordFile.Install(record, signature)) return false;
        Discard();
        return true;
    }

    private static bool Matches(BuildRecord entry, string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Length == (long)entry.size && ContentSignature.Matches(entry, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
