using System.Collections;
using System.Globalization;
using Engine;
using Frame.Game.Utility;
using Orvex;

namespace PellamCode;

/// <summary>
/// Downloads the files listed by the last version check, one after another, into the staging folder
/// (<see cref="ContentStaging"/>), and once every file has arrived and matched its signed entry moves them
/// into the installed content and installs the pending record: only then does the update count as complete.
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

        // The pending record is checked again before anything is fetched: a record that does not verify or
        // does not raise the version installs nothing.
        if (LoadPending(out _) is { } refused)
        {
            OnComplete?.Invoke(false, refused);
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
        foreach (var entry in entries)
        {
            var target = KResourceModule.DocumentResourcesPathWithoutFileProtocol + entry.fileName;
            if (!AppVersionConfig.IsSafeFileName(entry.fileName) || !Path.GetFullPath(target).StartsWith(root, StringComparison.Ordinal))
            {
                Log.Error("{0}", "拒绝下载到内容目录之外的文件: " + entry.fileName);
                OnComplete?.Invoke(false, UpdateMessages.ServerDataError);
                yield break;
            }
        }

        if (LoadPending(out var pending) is { } refused)
        {
            OnComplete?.Invoke(false, refused);
            yield break;
        }

        // Each file is taken as the signed record gives it, whatever the list says.
        var signed = pending!.Value.Config.AllFiles().GroupBy(e => e.fileName, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var files = new List<BuildRecord>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (!signed.TryGetValue(entry.fileName, out var s))
            {
                Log.Error("{0}", "版本记录被拒绝: the file " + entry.fileName + " is not in the pending record");
                OnComplete?.Invoke(false, UpdateMessages.RecordRefused);
                yield break;
            }

            if (taken.Add(s.fileName)) files.Add(s);
        }

        // Files go to the staging folder; a run killed or refused on the way leaves the installed content as it was.
        if (!ContentStaging.Prepare(pending.Value.Record, pending.Value.Signature, files, out var staged))
        {
            OnComplete?.Invoke(false, UpdateMessages.WriteError);
            yield break;
        }

        var targets = new List<(string Url, string Target, BuildRecord Entry)>();
        foreach (var entry in files)
        {
            if (staged.Contains(entry.fileName)) continue;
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

            targets.Add((url, ContentStaging.StagedPath(entry), entry));
        }

        if (staged.Count > 0) Log.Info("已暂存的更新文件: " + staged.Count + "/" + files.Count);
        // Files staged by an interrupted run count as done at once.
        for (int i = 0; i < files.Count - targets.Count; i++)
        {
            mCurProgress++;
            action?.Invoke(mCurProgress, mTotalProgress, mStatusDescription);
        }

        // One request at a time, in order; each next one is sent on the worker the moment the previous
        // one has ended well, so the run does not wait a frame between files; each writes its file only once
        // the previous one's is in place. Results are taken here, on the main thread, in the same order.
        var chain = new DownloadChain(targets);

        // A run that fails stops the requests sent ahead of it; the installed content is untouched.
        void Fail(string message, string reason)
        {
            chain.Stop();
            Log.Error("{0}", "更新未安装: " + reason);
            OnComplete?.Invoke(false, message);
        }

        for (int i = 0; i < targets.Count;)
        {
            var down = chain.At(i);
            if (down is null && chain.IsBroken)
            {
                Fail(UpdateMessages.UnknownError, "a request could not be sent");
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
                Fail(UpdateMessages.ForFailedRequest(down.Req), down.FileName + " ended as " + down.Req.State + (down.Req.Exception is { } x ? " (" + x.Message + ")" : string.Empty));
                yield break;
            }

            if (!down.IsVerified)
            {
                Fail(UpdateMessages.FileRefused, down.FileName + " does not match the signed record");
                yield break;
            }

            if (!down.IsWritten)
            {
                Fail(UpdateMessages.WriteError, down.FileName + " could not be written to the staging folder");
                yield break;
            }

            mCurProgress++;
            action?.Invoke(mCurProgress, mTotalProgress, mStatusDescription);
        }

        if (targets.Count > ContentLimits.LoggedFiles) Log.Info("已下载 " + targets.Count + " 个文件 (" + sizeText + ")");
        if (!ContentStaging.Commit(files))
        {
            OnComplete?.Invoke(false, UpdateMessages.WriteError);
            yield break;
        }

        check.NeedToUpdateRes.Clear();
        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(0.5f);
        action?.Invoke(1, 1, DoneText);
        OnComplete?.Invoke(true, "文件已经全部下载");
        yield return null;
    }

    /// <summary>
    /// The pending record with its stored bytes and signature, verified and allowed by the version rule against
    /// the installed record; null when it may be installed, else the failure message (reason logged).
    /// </summary>
    private static string? LoadPending(out (AppVersionConfig Config, byte[] Record, byte[] Signature)? pending)
    {
        pending = null;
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
            var config = ContentSignature.Open(record, signature);
            AppVersionConfig? installed = null;
            try
            {
                installed = VersionRecordFile.LoadCurrent();
            }
            catch (Exception e) when (e is VersionRecordRefusedException or FormatException)
            {
                Log.Warning("{0}", "本地" + e.Message);
            }

            if (installed is not null && RecordVersion.Refusal(RecordVersion.Compare(config, installed), config, installed) is { } refusal) throw refusal;
            pending = (config, record, signature);
            return null;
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
    }

    /// <summary>Installs the pending record (nothing to download); null on success, else the failure message.</summary>
    private static string? InstallPendingRecord()
    {
        if (LoadPending(out var pending) is { } refused) return refused;
        return VersionRecordFile.Install(pending!.Value.Record, pending.Value.Signature) ? null : UpdateMessages.WriteError;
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
                down = new DownLoad(url, target, entry, i > 0 ? _downs[i - 1] : null, quiet: i >= ContentLimits.LoggedFiles);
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
