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

    /// <summary>Asked before downloading over a mobile data network: (size text, proceed); with none set the run downloads at once.</summary>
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
            if (InstallPendingRecord() is { } failure)
            {
                OnComplete?.Invoke(false, failure);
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
            case NetworkReachability.ReachableViaCarrierDataNetwork when ReachableViaCarrierDataNetwork is { } ask:
                ask(sizeText, () => KResourceModule.Instance.StartRoutine(StartDownLoad(action)));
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
        var targets = new List<(string Url, string Target, BuildRecord Entry)>();
        foreach (var entry in entries)
        {
            var target = KResourceModule.DocumentResourcesPathWithoutFileProtocol + entry.fileName;
            if (!AppVersionConfig.IsSafeFileName(entry.fileName) || !Path.GetFullPath(target).StartsWith(root, StringComparison.Ordinal))
            {
                Log.Error("{0}", "拒绝下载到内容目录之外的文件: " + entry.fileName);
                OnComplete?.Invoke(false, UpdateMessages.ServerDataError);
                yield break;
            }

            string url;
            try
            {
                url = new Uri(CheckVersion.FileUrl(check.UpdateUrl, entry.fileName), UriKind.Absolute).AbsoluteUri;
            }
            catch (UriFormatException e)
            {
                Log.Error("{0}", "The content server address is not valid: " + check.UpdateUrl + " (" + e.Message + ")");
                OnComplete?.Invoke(false, UpdateMessages.UnknownError);
                yield break;
            }

            targets.Add((url, target, entry));
        }

        // One request at a time, in order; each next one is sent on the worker the moment the previous
        // one has ended well, so the run does not wait a frame between files. Results are taken here, on
        // the main thread, in the same order.
        var chain = new DownloadChain(targets);

        // A run that fails stops the requests sent ahead of it, so none of their files is installed.
        void Fail(string message)
        {
            chain.Stop();
            OnComplete?.Invoke(false, message);
        }

        for (int i = 0; i < targets.Count;)
        {
            var down = chain.At(i);
            if (down is null && chain.IsBroken)
            {
                Fail(UpdateMessages.UnknownError);
                yield break;
            }

            if (down is null || !down.IsComplete)
            {
                yield return null;
                continue;
            }

            i++;
            if (!UpdateMessages.Succeeded(down.Req))
            {
                Fail(UpdateMessages.ForFailedRequest(down.Req));
                yield break;
            }

            if (!down.IsVerified)
            {
                Fail(UpdateMessages.ServerDataError);
                yield break;
            }

            if (!down.IsWritten)
            {
                Fail(UpdateMessages.WriteError);
                yield break;
            }

            mCurProgress++;
            action?.Invoke(mCurProgress, mTotalProgress, mStatusDescription);
        }

        check.NeedToUpdateRes.Clear();
        if (InstallPendingRecord() is { } failure)
        {
            OnComplete?.Invoke(false, failure);
            yield break;
        }

        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(0.5f);
        action?.Invoke(1, 1, DoneText);
        OnComplete?.Invoke(true, "文件已经全部下载");
        yield return null;
    }

    /// <summary>
    /// Installs the pending record once it verifies and does not take the content back to an older version;
    /// null on success, else the failure message.
    /// </summary>
    private static string? InstallPendingRecord()
    {
        byte[] record, signature;
        try
        {
            record = File.ReadAllBytes(CheckVersion.PendingRecordPath);
            signature = File.Exists(CheckVersion.PendingSignaturePath) ? File.ReadAllBytes(CheckVersion.PendingSignaturePath) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("{0}", "版本记录安装失败: " + e.Message);
            return UpdateMessages.LocalRecordError;
        }

        try
        {
            var pending = ContentSignature.Open(record, signature);
            AppVersionConfig? installed = null;
            try
            {
                installed = VersionRecordFile.LoadCurrent();
            }
            catch (Exception e) when (e is VersionRecordRefusedException or FormatException)
            {
                Log.Warning("{0}", "本地" + e.Message);
            }

            if (installed is not null && new AppVersion(pending.version) < new AppVersion(installed.version))
            {
                throw new VersionRecordRefusedException("the pending version " + pending.version + " is older than the installed " + installed.version);
            }
        }
        catch (VersionRecordRefusedException e)
        {
            Log.Error("{0}", e.Message);
            return UpdateMessages.RecordRefused;
        }
        catch (FormatException e)
        {
            Log.Error("{0}", e.Message);
            return UpdateMessages.ParseError;
        }

        return VersionRecordFile.Install(record, signature) ? null : UpdateMessages.WriteError;
    }

    /// <summary>Sends the downloads of a run one after another from worker threads, stopping at the first that fails.</summary>
    private sealed class DownloadChain
    {
        private readonly List<(string Url, string Target, BuildRecord Entry)> _targets;
        private readonly DownLoad?[] _downs;
        private readonly Lock _lock = new();
        private bool _broken;
        private bool _stopped;

        public DownloadChain(List<(string Url, string Target, BuildRecord Entry)> targets)
        {
            _targets = targets;
            _downs = new DownLoad?[targets.Count];
            if (targets.Count > 0) Next(0);
        }

        /// <summary>A request could not be sent; the run cannot go on.</summary>
        public bool IsBroken => Volatile.Read(ref _broken);

        /// <summary>The i-th download once it was sent, else null.</summary>
        public DownLoad? At(int i) => Volatile.Read(ref _downs[i]);

        /// <summary>Sends nothing more and cancels every download not yet taken (main thread).</summary>
        public void Stop()
        {
            lock (_lock)
            {
                _stopped = true;
                foreach (var down in _downs)
                {
                    if (down is { IsComplete: false }) down.Cancel();
                }
            }
        }

        private void Next(int i)
        {
            lock (_lock)
            {
                if (!_stopped) Send(i);
            }
        }

        private void Send(int i)
        {
            var (url, target, entry) = _targets[i];
            DownLoad down;
            try
            {
                down = new DownLoad(url, true, target, true, entry);
            }
            catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
            {
                Log.Error("{0}", "下载请求无法发送: " + url + " (" + e.Message + ")");
                Volatile.Write(ref _broken, true);
                return;
            }

            Volatile.Write(ref _downs[i], down);
            if (i + 1 < _targets.Count) _ = SendNextAsync(down, i + 1);
        }

        private async Task SendNextAsync(DownLoad previous, int next)
        {
            var (state, response) = await WebRequestStreaming.Ended(previous.Req).ConfigureAwait(false);
            if (state == WebRequestState.Finished && previous.IsAcceptable(response)) Next(next);
        }
    }
}
