using System.Security.Cryptography;
using Engine;
using Orvex;

namespace PellamCode;

/// <summary>
/// One HTTP GET of one file, sent at construction, optionally writing the body to <see cref="FilePath"/>
/// when it arrives with a success status. The write replaces the file in one move, so a failed or
/// interrupted download never leaves part of a body under the name.
/// </summary>
public class DownLoad
{
    public Action<WebRequest, long, long>? delegateProgress;
    public Action<WebRequest, WebResponse?>? delegateFinished;

    private readonly bool IsWriteIn;

    public DownLoad(string uriStr, bool isWriteIn, string filepath, bool disableCache)
        : this(uriStr, isWriteIn, filepath, disableCache, null)
    {
    }

    /// <summary>
    /// As the four-argument form; with <paramref name="expected"/> the body is written only when its length
    /// and MD5 match the record entry (see <see cref="IsVerified"/>).
    /// </summary>
    public DownLoad(string uriStr, bool isWriteIn, string filepath, bool disableCache, BuildRecord? expected)
    {
        ArgumentNullException.ThrowIfNull(uriStr);
        var uri = new Uri(uriStr, UriKind.Absolute);
        FileName = uri.Segments.Length > 0 ? Uri.UnescapeDataString(uri.Segments[^1]) : string.Empty;
        IsWriteIn = isWriteIn;
        FilePath = filepath ?? string.Empty;
        Expected = expected;
        IsComplete = false;
        Req = new WebRequest(uri, OnDownLoadFinsh, OnDownLoadProgress)
        {
            DisableCache = disableCache,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            Timeout = TimeSpan.FromSeconds(6000),
        };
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

    private void OnDownLoadProgress(WebRequest request, long downloaded, long length) =>
        delegateProgress?.Invoke(request, downloaded, length);

    private void OnDownLoadFinsh(WebRequest req, WebResponse? rep)
    {
        Log.Info("下载文件完成 OnDownLoadFinsh FilePath :" + FilePath);
        Log.Info("下载文件完成 OnDownLoadFinsh IsWriteIn :" + (IsWriteIn ? "True" : "False"));
        if (rep is null)
        {
            Log.Info("下载文件完成 OnDownLoadFinsh rep == null ");
        }
        else if (rep.Data is null)
        {
            Log.Info("下载文件完成 OnDownLoadFinsh rep.Data == null ");
        }
        else if (IsWriteIn && !string.IsNullOrEmpty(FilePath) && rep.IsSuccess)
        {
            if (Expected is not null && !Matches(rep.Data, Expected))
            {
                IsVerified = false;
                Log.Error("{0} 与版本记录不符 (size {1}, md5 {2}), 未写入 {3}", FileName, rep.Data.Length, Convert.ToHexStringLower(MD5.HashData(rep.Data)), FilePath);
            }
            else if (!FileHelper.WriteFile(rep.Data, FilePath))
            {
                IsWritten = false;
            }
        }

        IsComplete = true;
        Log.Info("下载文件完成 OnDownLoadFinsh :" + FileName);
        var finished = delegateFinished;
        delegateFinished = null;
        finished?.Invoke(req, rep);

        switch (req.State)
        {
            case WebRequestState.Finished when rep is { IsSuccess: true }:
                Log.Info("{0} 已经下载完毕! 是否是读取缓存: {1}", FileName, rep.IsFromCache ? "True" : "False");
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

    private static bool Matches(byte[] body, BuildRecord expected) =>
        body.LongLength == (long)expected.size
        && string.Equals(Convert.ToHexStringLower(MD5.HashData(body)), expected.md5, StringComparison.OrdinalIgnoreCase);
}
