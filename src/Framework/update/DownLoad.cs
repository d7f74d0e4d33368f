using Engine;
using Orvex;

namespace PellamCode;

/// <summary>
/// One HTTP GET of one file, sent at construction, optionally writing the body to <see cref="FilePath"/>
/// when it arrives with a success status. The body streams into a temporary file beside the target
/// ("name.tmpXXXXXXXX") that replaces the target in one move once it is whole (and matches the expected
/// record entry, when one is given), so a failed or interrupted download never leaves part of a body under
/// the name.
/// </summary>
public class DownLoad
{
    public Action<WebRequest, long, long>? delegateProgress;
    public Action<WebRequest, WebResponse?>? delegateFinished;

    private readonly bool IsWriteIn;
    private readonly string? _temp;

    public DownLoad(string uriStr, bool isWriteIn, string filepath, bool disableCache)
        : this(uriStr, isWriteIn, filepath, disableCache, null, null)
    {
    }

    /// <summary>
    /// As the four-argument form; with <paramref name="expected"/> the body is refused (before anything is
    /// read) when its length is announced larger than the entry's size, and written only when its length,
    /// SHA-256 and MD5 match the entry (see <see cref="IsVerified"/>).
    /// </summary>
    public DownLoad(string uriStr, bool isWriteIn, string filepath, bool disableCache, BuildRecord? expected)
        : this(uriStr, isWriteIn, filepath, disableCache, expected, null)
    {
    }

    /// <summary>As the four-argument form, refusing a body longer than <paramref name="maxLength"/> bytes.</summary>
    public DownLoad(string uriStr, bool isWriteIn, string filepath, bool disableCache, long maxLength)
        : this(uriStr, isWriteIn, filepath, disableCache, null, maxLength)
    {
    }

    /// <summary>
    /// As the form with <paramref name="expected"/>, writing the body only once <paramref name="previous"/> (sent
    /// before it, so finished before it) has put its own file in place: a run fetches ahead, but installs in order.
    /// </summary>
    internal DownLoad(string uriStr, string filepath, BuildRecord expected, DownLoad? previous, bool quiet)
        : this(uriStr, true, filepath, true, expected, null, previous, ContentLimits.FileTimeout(expected.size), quiet)
    {
    }

    /// <summary>A request held in memory (nothing written) of at most <paramref name="maxLength"/> bytes, ended after <paramref name="timeout"/> whatever the server sends.</summary>
    internal DownLoad(string uriStr, long maxLength, TimeSpan timeout)
        : this(uriStr, false, string.Empty, true, null, maxLength, null, timeout)
    {
    }

    private DownLoad(string uriStr, bool isWriteIn, string filepath, bool disableCache, BuildRecord? expected, long? maxLength, DownLoad? previous = null,
        TimeSpan? timeout = null, bool quiet = false)
    {
        _previous = previous;
        _quiet = quiet;
        ArgumentNullException.ThrowIfNull(uriStr);
        var uri = new Uri(uriStr, UriKind.Absolute);
        FileName = uri.Segments.Length > 0 ? Uri.UnescapeDataString(uri.Segments[^1]) : string.Empty;
        IsWriteIn = isWriteIn;
        // The file is written frames later, outside the script's call: a script's target is checked here (raises when refused).
        FilePath = isWriteIn && !string.IsNullOrEmpty(filepath) ? ScriptFileAccess.ForWrite(filepath) : filepath ?? string.Empty;
        Expected = expected;
        IsComplete = false;
        Req = new WebRequest(uri, OnDownLoadFinsh, OnDownLoadProgress)
        {
            DisableCache = disableCache,
            ConnectTimeout = timeout is { } t && t < ContentLimits.ConnectTimeout ? t : ContentLimits.ConnectTimeout,
            Timeout = timeout ?? TimeSpan.FromSeconds(6000),
            MaxBodyLength = expected is not null ? (long)Math.Max(0, Math.Min(expected.size, long.MaxValue)) : maxLength,
        };
        if (IsWriteIn && FilePath.Length > 0)
        {
            try
            {
                _temp = FileHelper.TempPathBeside(FilePath);
                WebRequestStreaming.StreamBodyTo(Req, _temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The body is then held in memory and the write reports the failure.
                Engine.Debug.LogError(e.Message);
            }
        }

        Req.Send();
    }

    public WebRequest Req { get; private set; }

    public string FileName { get; private set; }

    public string FilePath { get; private set; }

    public bool IsComplete { get; set; }

    /// <summary>The record entry the body must match before it is written; null checks nothing.</summary>
    public BuildRecord? Expected { get; }

    /// <summary>False when a success body did not match <see cref="Expected"/> (and was not written).</summary>
    public bool IsVerified { get; private set; } = true;

    /// <summary>False when writing a success body to <see cref="FilePath"/> failed.</summary>
    public bool IsWritten { get; private set; } = true;

    private readonly DownLoad? _previous;
    private readonly bool _quiet;
    private bool _cancelled;

    /// <summary>The body was written to <see cref="FilePath"/>.</summary>
    internal bool IsInPlace { get; private set; }

    /// <summary>Stops the request and, should its body arrive anyway, leaves it unwritten (main thread).</summary>
    internal void Cancel()
    {
        _cancelled = true;
        Req.Abort();
    }

    private void OnDownLoadProgress(WebRequest request, long downloaded, long length) =>
        delegateProgress?.Invoke(request, downloaded, length);

    /// <summary>Whether a finished response carries a body that may be written: a success that matches <see cref="Expected"/> (any thread).</summary>
    internal bool IsAcceptable(WebResponse? rep)
    {
        if (rep is null || !rep.IsSuccess) return false;
        if (Expected is null) return true;
        if (rep.BodyFile is not null) return ContentSignature.Matches(Expected, rep.BodyLength, rep.BodySha256 ?? string.Empty, rep.BodyMd5 ?? string.Empty);
        return rep.Data is not null && ContentSignature.Matches(Expected, rep.Data);
    }

    private void OnDownLoadFinsh(WebRequest req, WebResponse? rep)
    {
        // A run past its first few dozen files logs only failures, then one summary line.
        if (!_quiet)
        {
            Log.Info("下载文件完成 OnDownLoadFinsh FilePath :" + FilePath);
            Log.Info("下载文件完成 OnDownLoadFinsh IsWriteIn :" + (IsWriteIn ? "True" : "False"));
        }

        bool moved = false;
        if (rep is null)
        {
            Log.Info("下载文件完成 OnDownLoadFinsh rep == null ");
        }
        else if (rep.Data is null && rep.BodyFile is null)
        {
            Log.Info("下载文件完成 OnDownLoadFinsh rep.Data == null ");
        }
        else if (_cancelled || _previous is { IsInPlace: false })
        {
            _cancelled = true;
            Log.Info("下载文件完成 OnDownLoadFinsh cancelled");
        }
        else if (IsWriteIn && !string.IsNullOrEmpty(FilePath) && rep.IsSuccess)
        {
            if (!IsAcceptable(rep))
            {
                IsVerified = false;
                Log.Error("{0} 与版本记录不符 (size {1}), 未写入 {2}", FileName, rep.BodyFile is not null ? rep.BodyLength : rep.Data!.LongLength, FilePath);
            }
            else if (rep.BodyFile is not null)
            {
                moved = FileHelper.MoveIntoPlace(rep.BodyFile, FilePath);
                IsWritten = moved;
            }
            else if (!FileHelper.WriteFile(rep.Data!, FilePath))
            {
                IsWritten = false;
            }

            IsInPlace = IsVerified && IsWritten;
        }

        if (_temp is not null && !moved) FileHelper.DeleteQuietly(_temp);
        IsComplete = true;
        if (!_quiet) Log.Info("下载文件完成 OnDownLoadFinsh :" + FileName);
        var finished = delegateFinished;
        delegateFinished = null;
        finished?.Invoke(req, rep);

        switch (req.State)
        {
            case WebRequestState.Finished when rep is { IsSuccess: true }:
                if (!_quiet) Log.Info("{0} 已经下载完毕! 是否是读取缓存: {1}", FileName, rep.IsFromCache ? "True" : "False");
                break;
            case WebRequestState.Finished:
                Log.Warning("{0} 请求成功,但是资源服务器发送错误. Status Code: {1}-{2}", FileName, rep?.StatusCode ?? 0, rep?.Message ?? string.Empty);
                break;
            case WebRequestState.Error:
                Log.Error("{0}", "资源请求完成,但是发生了一个未知错误! " + (req.Exception is { } e ? e.Message + "\n" + e.StackTrace : "No Exception"));
                break;
            case WebRequestState.Aborted:
                Log.Warning("{0} 用户请求终止!", FileName);
                break;
            case WebRequestState.ConnectionTimedOut:
                Log.Warning("{0} 资源服务器连接超时!", FileName);
                break;
            case WebRequestState.TimedOut:
                Log.Warning("{0} 资源请求没有在规定时间内完成!", FileName);
                break;
        }
    }
}
