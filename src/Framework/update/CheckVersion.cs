using System.Collections;
using Engine;
using Frame.Game.Utility;
using Orvex;

namespace PellamCode;

/// <summary>
/// Fetches the content server's version record, keeps it as the pending record, and lists the files
/// that differ from the installed record when the server's version is newer.
/// </summary>
public class CheckVersion : Singleton<CheckVersion>
{
    private const string CompareText = "正在进行版本比对";

    /// <summary>The server's entries of the files to download, in the order found.</summary>
    public List<BuildRecord> NeedToUpdateRes = [];

    /// <summary>The address the files are downloaded from: the server address of the last check that compared.</summary>
    public string UpdateUrl = string.Empty;

    /// <summary>The end of a check: (success, message).</summary>
    public Action<bool, string>? OnComplete;

    /// <summary>The pending record: the server's copy as received, installed when an update completes.</summary>
    public static string PendingRecordPath => KResourceModule.TemporaryResPath + "ResConfig.json";

    /// <summary>Starts a check against <paramref name="downUrl"/>, the content's base address ending in "/".</summary>
    public void Check(Action<int, int, string>? action, string downUrl)
    {
        ArgumentNullException.ThrowIfNull(downUrl);
        NeedToUpdateRes.Clear();
        UpdateUrl = string.Empty;
        KResourceModule.Instance.StartRoutine(CheckRoutine(action, downUrl));
    }

    /// <summary>The address of a content file under a base address (a missing final "/" is supplied); each path segment is escaped.</summary>
    public static string FileUrl(string baseUrl, string fileName) =>
        baseUrl + (baseUrl.EndsWith('/') ? string.Empty : "/") + string.Join("/", fileName.Split('/').Select(Uri.EscapeDataString));

    /// <summary>The pending record's signature file.</summary>
    public static string PendingSignaturePath => PendingRecordPath + ContentSignature.Suffix;

    private IEnumerator CheckRoutine(Action<int, int, string>? action, string downUrl)
    {
        Log.Info("从服务器下载配置文件 ： " + downUrl);
        DownLoad down, sig;
        try
        {
            down = new DownLoad(FileUrl(downUrl, KResourceModule.ResConfig), ContentLimits.MaxRecordLength, ContentLimits.RecordTimeout);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            Log.Error("{0}", "The content server address is not valid: " + downUrl + " (" + e.Message + ")");
            OnComplete?.Invoke(false, UpdateMessages.UnknownError);
            yield break;
        }

        while (!down.IsComplete) yield return null;
        if (down.Req.Exception is WebBodyTooLargeException tooLarge)
        {
            Log.Error("{0}", "服务器版本记录被拒绝: the record is larger than " + ContentLimits.MaxRecordLength + " bytes (" + tooLarge.Message + ")");
            OnComplete?.Invoke(false, UpdateMessages.RecordRefused);
            yield break;
        }

        if (!UpdateMessages.Succeeded(down.Req))
        {
            OnComplete?.Invoke(false, UpdateMessages.ForFailedRequest(down.Req));
            yield break;
        }

        // The signature beside the record; a server without one serves unsigned content.
        sig = new DownLoad(FileUrl(downUrl, KResourceModule.ResConfig + ContentSignature.Suffix), ContentLimits.MaxSignatureLength, ContentLimits.SignatureTimeout);
        while (!sig.IsComplete) yield return null;
        if (sig.Req.Exception is WebBodyTooLargeException)
        {
            Log.Error("{0}", "服务器版本记录被拒绝: the signature file is larger than " + ContentLimits.MaxSignatureLength + " bytes");
            OnComplete?.Invoke(false, UpdateMessages.RecordRefused);
            yield break;
        }

        if (!UpdateMessages.Succeeded(sig.Req) && sig.Req.State != WebRequestState.Finished)
        {
            OnComplete?.Invoke(false, UpdateMessages.ForFailedRequest(sig.Req));
            yield break;
        }

        var received = down.Req.Response!.Data ?? [];
        var signature = UpdateMessages.Succeeded(sig.Req) ? sig.Req.Response!.Data ?? [] : [];
        AppVersionConfig serverConfig;
        AppVersionConfig? localConfig;
        try
        {
            serverConfig = ContentSignature.Open(received, signature);
        }
        catch (VersionRecordRefusedException e)
        {
            Log.Error("{0}", "服务器" + e.Message);
            OnComplete?.Invoke(false, UpdateMessages.RecordRefused);
            yield break;
        }
        catch (FormatException e)
        {
            Log.Warning("{0}", e.Message);
            OnComplete?.Invoke(false, UpdateMessages.ParseError);
            yield break;
        }

        try
        {
            localConfig = VersionRecordFile.LoadCurrent();
        }
        catch (VersionRecordRefusedException e)
        {
            Log.Error("{0}", "本地" + e.Message);
            localConfig = null;
        }
        catch (FormatException e)
        {
            Log.Warning("{0}", e.Message);
            OnComplete?.Invoke(false, UpdateMessages.ParseError);
            yield break;
        }

        if (localConfig is null)
        {
            OnComplete?.Invoke(false, UpdateMessages.LocalRecordError);
            yield break;
        }

        // Content only goes up: an older record is a replay, and a record of the installed version must describe
        // the installed files (else installing it would leave a record that does not match the content).
        if (RecordVersion.Refusal(RecordVersion.Compare(serverConfig, localConfig), serverConfig, localConfig) is { } refusal)
        {
            Log.Error("{0}", "服务器" + refusal.Message);
            OnComplete?.Invoke(false, UpdateMessages.RecordRefused);
            yield break;
        }

        bool written = false;
        yield return FileHelper.WriteFile(signature, Math.Max(1, signature.Length), PendingSignaturePath, null, ok => written = ok);
        if (written) yield return FileHelper.WriteFile(received, Math.Max(1, received.Length), PendingRecordPath, null, ok => written = ok);
        if (!written)
        {
            OnComplete?.Invoke(false, UpdateMessages.WriteError);
            yield break;
        }

        var nowVersion = new AppVersion(localConfig.version);
        var newVersion = new AppVersion(serverConfig.version);
        UpdateUrl = downUrl;
        int total = serverConfig.luaFiles.Count + serverConfig.resFiles.Count;
        int done = 0;
        action?.Invoke(0, total, CompareText);
        Log.Info("当前版本：" + nowVersion + "  最新版本:" + newVersion);
        if (newVersion > nowVersion)
        {
            // A name listed twice in the local record keeps its first entry.
            var index = new Dictionary<string, BuildRecord>(StringComparer.Ordinal);
            foreach (var entry in localConfig.AllFiles())
            {
                if (!index.TryAdd(entry.fileName, entry)) Log.Warning("{0}", "本地配置文件重复的文件: " + entry.fileName);
            }

            var listed = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in serverConfig.AllFiles())
            {
                if (!listed.Add(entry.fileName))
                {
                    Log.Warning("{0}", "服务器配置文件重复的文件: " + entry.fileName);
                }
                else if (!index.TryGetValue(entry.fileName, out var have) || !SameContent(have, entry))
                {
                    if (NeedToUpdateRes.Count < ContentLimits.LoggedFiles) Log.Info("需要下载" + entry.fileName);
                    NeedToUpdateRes.Add(entry);
                }

                done++;
                action?.Invoke(done, total, CompareText);
            }
        }
        else
        {
            done = total;
            action?.Invoke(total, total, CompareText);
        }

        if (NeedToUpdateRes.Count > ContentLimits.LoggedFiles)
        {
            Log.Info("需要下载 " + NeedToUpdateRes.Count + " 个文件 (" + (NeedToUpdateRes.Count - ContentLimits.LoggedFiles) + " 个未逐一列出)");
        }

        OnComplete?.Invoke(true, "版本比较完成");
        yield return null;
    }

    // Both records are signed, so both entries carry a SHA-256 digest; MD5 is optional and only compared when both give it.
    private static bool SameContent(BuildRecord have, BuildRecord entry) =>
        string.Equals(have.sha256, entry.sha256, StringComparison.OrdinalIgnoreCase)
        && (string.IsNullOrEmpty(have.md5) || string.IsNullOrEmpty(entry.md5) || string.Equals(have.md5, entry.md5, StringComparison.OrdinalIgnoreCase));
}
