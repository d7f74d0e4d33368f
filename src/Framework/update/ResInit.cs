using System.Collections;
using System.Text;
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
    /// record does not parse, or the package is newer than the installed copy.
    /// </summary>
    public bool CheckVersion()
    {
        Log.Info("KResourceModule.ResConfig : " + KResourceModule.ResConfig);
        var loaded = VersionRecordFile.LoadCurrent();
        if (loaded is null) return true;
        string loadedText = Encoding.UTF8.GetString(loaded);

        byte[] inApp;
        try
        {
            inApp = KResourceModule.LoadSyncFromStreamingAssets(KResourceModule.ResConfig);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Nothing to compare with: keep what is installed.
            Log.Error("{0}", "The packaged version record cannot be read: " + e.Message);
            return false;
        }

        string inAppText = Encoding.UTF8.GetString(AssetBundleEncryptHelper.Instance.Decrypt(inApp));
        AppVersion loadedVersion, inAppVersion;
        try
        {
            loadedVersion = new AppVersion(AppVersionConfig.Parse(loadedText).version);
            inAppVersion = new AppVersion(AppVersionConfig.Parse(inAppText).version);
        }
        catch (FormatException)
        {
            Engine.Debug.Log("解析错误");
            return true;
        }

        return inAppVersion > loadedVersion;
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

    // A failed copy would leave an empty installed record in place of a good one: copy only what is there.
    private static bool PackagedRecordExists()
    {
        if (KResourceModule.IsStreamingAssetsExists(KResourceModule.ResConfig)) return true;
        Log.Error("{0}", "The packaged version record is missing: " + KResourceModule.ResConfig);
        return false;
    }

    private IEnumerator InitResRoutine(Action<int, int, string>? action)
    {
        if (PackagedRecordExists()) yield return FileHelper.CopyToDataPath(KResourceModule.ResConfig);
        var bytes = VersionRecordFile.LoadCurrent();
        if (bytes is null)
        {
            Log.Info("本地配置文件读取出错");
            OnComplete?.Invoke(false, "本地配置文件读取错误");
            yield break;
        }

        AppVersionConfig config;
        try
        {
            config = AppVersionConfig.Parse(bytes);
        }
        catch (FormatException)
        {
            OnComplete?.Invoke(false, UpdateMessages.ParseError);
            yield break;
        }

        int total = config.luaFiles.Count + config.resFiles.Count;
        int done = 0;
        action?.Invoke(0, total, CopyText);
        foreach (var entry in config.AllFiles().ToList())
        {
            yield return FileHelper.CopyToDataPath(entry.fileName);
            done++;
            action?.Invoke(done, total, CopyText);
            yield return null;
        }

        OnComplete?.Invoke(true, "复制资源完成");
        yield return null;
    }

    private IEnumerator CopyResConfigRoutine(Action<int, int, string>? action)
    {
        if (!PackagedRecordExists())
        {
            OnComplete?.Invoke(false, "本地配置文件读取错误");
            yield break;
        }

        yield return FileHelper.CopyToDataPath(KResourceModule.ResConfig);
        yield return new WaitForEndOfFrame();
        Engine.Debug.Log("复制资源文件完成");
        action?.Invoke(1, 1, "正在复制配置文件");
        OnComplete?.Invoke(true, "复制资源完成");
    }
}
