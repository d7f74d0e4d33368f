using System.Collections;
using Engine;
using Frame.Game.Utility;
using Orvex;

namespace PellamCode;

/// <summary>
/// Keeps the installed content consistent with the packaged content: the start-up check and wipe, and the
/// first-run copy of the packaged record and every file it lists into the persistent data directory.
/// </summary>
public class ResInit : Singleton<ResInit>
{
    private const string CopyText = "正在复制初始资源";

    /// <summary>The end of <see cref="InitRes"/> or <see cref="CopyResConfig"/>: (success, message).</summary>
    public Action<bool, string>? OnComplete;

    /// <summary>
    /// True when the installed content must be reinstalled from the package: no record can be loaded, a
    /// record does not parse or its signature does not verify, or the package is newer than the installed copy.
    /// </summary>
    public bool CheckVersion()
    {
        Log.Info("KResourceModule.ResConfig : " + KResourceModule.ResConfig);
        AppVersionConfig? loaded;
        try
        {
            loaded = VersionRecordFile.LoadCurrent();
        }
        catch (VersionRecordRefusedException e)
        {
            Log.Error("{0}", e.Message);
            return true;
        }
        catch (FormatException)
        {
            Engine.Debug.Log("解析错误");
            return true;
        }

        if (loaded is null) return true;
        AppVersionConfig inApp;
        try
        {
            var packaged = VersionRecordFile.LoadPackaged();
            // Nothing to compare with: keep what is installed.
            if (packaged is null) return false;
            inApp = packaged.Value.Config;
        }
        catch (VersionRecordRefusedException e)
        {
            // A package that does not verify never replaces verified installed content.
            Log.Error("{0}", "安装包" + e.Message);
            return false;
        }
        catch (FormatException)
        {
            Engine.Debug.Log("解析错误");
            return true;
        }

        return new AppVersion(inApp.version) > new AppVersion(loaded.version);
    }

    /// <summary>
    /// Removes download and install temporary files ("name.tmpXXXXXXXX") left under the installed content
    /// and the pending record's folder by a run that was killed between writing and moving them.
    /// </summary>
    public static int CleanTemporaryFiles()
    {
        int removed = 0;
        foreach (var dir in new[] { KResourceModule.DocumentResourcesPathWithoutFileProtocol + KResourceModule.BundlesPathRelative, KResourceModule.TemporaryResPath, ContentStaging.Root })
        {
            if (!Directory.Exists(dir)) continue;
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(dir, "*.tmp*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("{0}", "Cannot list " + dir + ": " + e.Message);
                continue;
            }

            foreach (var file in files)
            {
                if (!IsTemporaryName(file)) continue;
                FileHelper.DeleteQuietly(file);
                if (!File.Exists(file)) removed++;
            }
        }

        if (removed > 0) Log.Info("清理临时文件: " + removed);
        return removed;
    }

    /// <summary>
    /// At start-up, before anything reads the content: finishes an update or record install that a killed run
    /// had committed, or discards a staging folder that can no longer be installed (see docs/content.md).
    /// </summary>
    internal static void RecoverInterruptedInstall() => ContentStaging.Recover();

    // "….tmp" followed by exactly eight hexadecimal digits, as FileHelper names its temporary files.
    private static bool IsTemporaryName(string path)
    {
        var name = Path.GetFileName(path);
        int at = name.LastIndexOf(".tmp", StringComparison.Ordinal);
        return at > 0 && name.Length == at + 12 && !name.AsSpan(at + 4).ContainsAnyExcept("0123456789abcdef");
    }

    /// <summary>Deletes everything below the installed bundles folder; the folder itself stays.</summary>
    public void DeleteAllAssert()
    {
        var dir = Path.Combine(KResourceModule.GetAppDataPath(), KResourceModule.BundlesPathRelative);
        if (!Directory.Exists(dir)) return;
        var info = new DirectoryInfo(dir);
        foreach (var sub in info.GetDirectories()) sub.Delete(true);
        foreach (var file in info.GetFiles())
        {
            if ((file.Attributes & FileAttributes.ReadOnly) != 0) file.Attributes = FileAttributes.Normal;
            file.Delete();
        }
    }

    /// <summary>Copies the packaged record and every file it lists into the persistent data directory.</summary>
    public void InitRes(Action<int, int, string>? action) => KResourceModule.Instance.StartRoutine(InitResRoutine(action));

    /// <summary>Copies only the packaged version record into the persistent data directory.</summary>
    public void CopyResConfig(Action<int, int, string>? action) => KResourceModule.Instance.StartRoutine(CopyResConfigRoutine(action));

    private IEnumerator InitResRoutine(Action<int, int, string>? action)
    {
        (AppVersionConfig Config, byte[] Record, byte[] Signature)? packaged;
        try
        {
            packaged = VersionRecordFile.LoadPackaged();
        }
        catch (VersionRecordRefusedException e)
        {
            Log.Error("{0}", "安装包" + e.Message);
            OnComplete?.Invoke(false, UpdateMessages.RecordRefused);
            yield break;
        }
        catch (FormatException)
        {
            OnComplete?.Invoke(false, UpdateMessages.ParseError);
            yield break;
        }

        if (packaged is null)
        {
            Log.Info("本地配置文件读取出错");
            OnComplete?.Invoke(false, "本地配置文件读取错误");
            yield break;
        }

        var config = packaged.Value.Config;
        // Content never goes back: a package older than what is installed (updated from the server) is not copied over it.
        AppVersionConfig? installed = null;
        try
        {
            if (File.Exists(VersionRecordFile.InstalledPath)) installed = VersionRecordFile.LoadCurrent();
        }
        catch (Exception e) when (e is VersionRecordRefusedException or FormatException)
        {
            Log.Warning("{0}", "本地" + e.Message);
        }

        if (installed is not null && new AppVersion(config.version).CompareTo(new AppVersion(installed.version), 4) < 0)
        {
            Log.Error("{0}", "安装包版本记录被拒绝: the packaged version " + config.version + " is older than the installed " + installed.version);
            OnComplete?.Invoke(false, UpdateMessages.RecordRefused);
            yield break;
        }

        int total = config.luaFiles.Count + config.resFiles.Count;
        int done = 0;
        var failed = new List<string>();
        action?.Invoke(0, total, CopyText);
        foreach (var entry in config.AllFiles().ToList())
        {
            // Resumable: a file an earlier, interrupted install already placed whole is kept.
            var target = KResourceModule.DocumentResourcesPathWithoutFileProtocol + entry.fileName;
            if (!IsInstalled(entry, target))
            {
                using var request = new UrlRequest(KResourceModule.ProductPathWithProtocol + entry.fileName);
                yield return request;
                if (!string.IsNullOrEmpty(request.Error))
                {
                    Engine.Debug.LogError(request.Error);
                    failed.Add(entry.fileName + " (" + request.Error + ")");
                }
                else if (!ContentSignature.Matches(entry, request.Bytes))
                {
                    failed.Add(entry.fileName + " (does not match the signed record)");
                }
                else if (!FileHelper.WriteFile(request.Bytes, target))
                {
                    failed.Add(entry.fileName + " (cannot be written)");
                }
            }

            done++;
            action?.Invoke(done, total, CopyText);
            yield return null;
        }

        if (failed.Count > 0)
        {
            // Without the record the content counts as not installed: the next start installs again.
            Log.Error("{0}", "复制资源失败 " + failed.Count + "/" + total + ": " + string.Join(", ", failed));
            OnComplete?.Invoke(false, UpdateMessages.CopyError);
            yield break;
        }

        // The record last: it marks the install complete.
        if (!VersionRecordFile.Install(packaged.Value.Record, packaged.Value.Signature))
        {
            OnComplete?.Invoke(false, UpdateMessages.CopyError);
            yield break;
        }

        OnComplete?.Invoke(true, "复制资源完成");
        yield return null;
    }

    private static bool IsInstalled(BuildRecord entry, string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length != (long)entry.size) return false;
            return ContentSignature.Matches(entry, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private IEnumerator CopyResConfigRoutine(Action<int, int, string>? action)
    {
        (AppVersionConfig Config, byte[] Record, byte[] Signature)? packaged = null;
        string? failure = null;
        try
        {
            packaged = VersionRecordFile.LoadPackaged();
            if (packaged is null) failure = "本地配置文件读取错误";
        }
        catch (VersionRecordRefusedException e)
        {
            Log.Error("{0}", "安装包" + e.Message);
            failure = UpdateMessages.RecordRefused;
        }
        catch (FormatException)
        {
            failure = UpdateMessages.ParseError;
        }

        if (failure is null && !VersionRecordFile.Install(packaged!.Value.Record, packaged.Value.Signature)) failure = UpdateMessages.CopyError;
        if (failure is not null)
        {
            OnComplete?.Invoke(false, failure);
            yield break;
        }

        yield return new WaitForEndOfFrame();
        Engine.Debug.Log("复制资源文件完成");
        action?.Invoke(1, 1, "正在复制配置文件");
        OnComplete?.Invoke(true, "复制资源完成");
    }
}
