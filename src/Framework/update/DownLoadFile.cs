using System.Collections;
using System.Globalization;
using Engine;
using Frame.Game.Utility;
using Orvex;

namespace PellamCode;

/// <summary>
/// Downloads the files listed by the last version check into the installed content, one after another,
/// and installs the pending record once every file has arrived and matched its record entry: only then
/// does the update count as complete.
/// </summary>
public class DownLoadFile : Singleton<DownLoadFile>
{
    private const string DoneText = "下载完成";
    private const string DescriptionFormat = "从服务器下载资源，本次更新({0})";
    private const int RecordCopyChunk = 10000;
    private static readonly string[] Units = ["B", "KB", "MB", "GB", "TB", "PB"];

    /// <summary>The end of a run: (success, message).</summary>
    public Action<bool, string>? OnComplete;

    /// <summary>Progress of the current run: (files done, files to do, description).</summary>
    public Action<int, int, string>? OnProcess;

    /// <summary>Asked before downloading over a mobile data network: (size text, proceed).</summary>
    public Action<string, Action>? ReachableViaCarrierDataNetwork;

    private int mCurProgress;
    private int mTotalProgress;
    private string mStatusDescription = string.Empty;

    /// <summary>Starts the download run of <see cref="CheckVersion.NeedToUpdateRes"/> with <paramref name="action"/> as progress callback.</summary>
    public void Down(Action<int, int, string>? action)
    {
        OnProcess = action;
        KResourceModule.Instance.StartRoutine(StartDown(action));
    }

    internal static string HumanReadableFilesize(double size)
    {
        int unit = 0;
        while (size >= 1024 && unit < Units.Length - 1)
        {
            size /= 1024;
            unit++;
        }

        return Math.Round(size, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + Units[unit];
    }

    private void NotReachable()
    {
        OnComplete?.Invoke(false, UpdateMessages.NoNetwork);
    }

    private static string SizeText(List<BuildRecord> entries) => HumanReadableFilesize(entries.Sum(e => e.size));

    private IEnumerator StartDown(Action<int, int, string>? action)
    {
        var check = CheckVersion.Instance;
        if (!File.Exists(CheckVersion.PendingRecordPath))
        {
            Log.Error("{0}", "没有待安装的版本记录: " + CheckVersion.PendingRecordPath);
            OnComplete?.Invoke(false, UpdateMessages.LocalRecordError);
            yield break;
        }

        if (check.NeedToUpdateRes.Count == 0)
        {
            check.NeedToUpdateRes.Clear();
            if (!InstallPendingRecord())
            {
                OnComplete?.Invoke(false, UpdateMessages.WriteError);
                yield break;
            }

            yield return new WaitForEndOfFrame();
            yield return new WaitForSeconds(0.5f);
            action?.Invoke(1, 1, DoneText);
            OnComplete?.Invoke(true, "无更新文件");
            yield break;
        }

        string sizeText = SizeText(check.NeedToUpdateRes);
        Log.Info("本次需要更新的资源包大小" + sizeText);
        action?.Invoke(0, check.NeedToUpdateRes.Count, string.Format(CultureInfo.InvariantCulture, DescriptionFormat, sizeText));
        switch (Application.InternetReachability)
        {
            case NetworkReachability.NotReachable:
                NotReachable();
                break;
            case NetworkReachability.ReachableViaCarrierDataNetwork:
                ReachableViaCarrierDataNetwork?.Invoke(sizeText, () => KResourceModule.Instance.StartRoutine(StartDownLoad(action)));
                break;
            default:
                KResourceModule.Instance.StartRoutine(StartDownLoad(action));
                break;
        }

        yield return null;
    }

    private IEnumerator StartDownLoad(Action<int, int, string>? action)
    {
        var check = CheckVersion.Instance;
        var entries = check.NeedToUpdateRes.ToList();
        string sizeText = SizeText(entries);
        mCurProgress = 0;
        mTotalProgress = entries.Count;
        mStatusDescription = string.Format(CultureInfo.InvariantCulture, DescriptionFormat, sizeText);
        var root = Path.GetFullPath(KResourceModule.DocumentResourcesPathWithoutFileProtocol);
        foreach (var entry in entries)
        {
            var target = KResourceModule.DocumentResourcesPathWithoutFileProtocol + entry.fileName;
            if (!AppVersionConfig.IsSafeFileName(entry.fileName) || !Path.GetFullPath(target).StartsWith(root, StringComparison.Ordinal))
            {
                Log.Error("{0}", "拒绝下载到内容目录之外的文件: " + entry.fileName);
                OnComplete?.Invoke(false, UpdateMessages.ServerDataError);
                yield break;
            }

            DownLoad down;
            try
            {
                down = new DownLoad(CheckVersion.FileUrl(check.UpdateUrl, entry.fileName), true, target, true, entry);
            }
            catch (Exception e) when (e is UriFormatException or ArgumentException)
            {
                Log.Error("{0}", "The content server address is not valid: " + check.UpdateUrl + " (" + e.Message + ")");
                OnComplete?.Invoke(false, UpdateMessages.UnknownError);
                yield break;
            }

            while (!down.IsComplete) yield return null;
            if (!UpdateMessages.Succeeded(down.Req))
            {
                OnComplete?.Invoke(false, UpdateMessages.ForFailedRequest(down.Req));
                yield break;
            }

            if (!down.IsVerified)
            {
                OnComplete?.Invoke(false, UpdateMessages.ServerDataError);
                yield break;
            }

            if (!down.IsWritten)
            {
                OnComplete?.Invoke(false, UpdateMessages.WriteError);
                yield break;
            }

            mCurProgress++;
            action?.Invoke(mCurProgress, mTotalProgress, mStatusDescription);
        }

        check.NeedToUpdateRes.Clear();
        if (!InstallPendingRecord())
        {
            OnComplete?.Invoke(false, UpdateMessages.WriteError);
            yield break;
        }

        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(0.5f);
        action?.Invoke(1, 1, DoneText);
        OnComplete?.Invoke(true, "文件已经全部下载");
        yield return null;
    }

    // The pending record replaces the installed one in a single move, so an interruption leaves either
    // the old record or the new one, never a mix.
    private static bool InstallPendingRecord()
    {
        var installed = KResourceModule.DocumentResourcesPathWithoutFileProtocol + KResourceModule.ResConfig;
        var temp = installed + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(installed);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            FileHelper.CopyFile(CheckVersion.PendingRecordPath, temp, RecordCopyChunk);
            File.Move(temp, installed, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("{0}", "版本记录安装失败: " + e.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
