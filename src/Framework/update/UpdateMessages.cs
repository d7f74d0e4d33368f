using Engine;

namespace PellamCode;

/// <summary>The texts shown to the player when a content request fails.</summary>
internal static class UpdateMessages
{
    public const string ServerDataError = "文件服务器请求数据出错,请退出重试！";
    public const string UnknownError = "文件服务器发生未知错误,请联系管理员！";
    public const string Aborted = "用户请求终止,请退出重试！";
    public const string ConnectTimedOut = "用户连接超时,请退出重试！";
    public const string TimedOut = "请求资源超时,请退出重试！";
    public const string LocalRecordError = "加载本地配置文件出错";
    public const string ParseError = "配置文件解析错误";
    public const string NoNetwork = "没有网络连接！";
    public const string RecordRefused = "资源校验失败,已拒绝本次更新！";
    public const string CopyError = "复制初始资源失败,请重新安装游戏！";
    public const string FileRefused = "更新文件校验失败，已保留当前版本";
    public const string WriteError = "写入资源文件出错,请检查存储空间后重试！";

    /// <summary>The failure text for a request that did not end in a success response.</summary>
    public static string ForFailedRequest(WebRequest request) => request.State switch
    {
        WebRequestState.Error when request.Exception is WebBodyTooLargeException => FileRefused,
        WebRequestState.Finished => ServerDataError,
        WebRequestState.Error => UnknownError,
        WebRequestState.Aborted => Aborted,
        WebRequestState.ConnectionTimedOut => ConnectTimedOut,
        WebRequestState.TimedOut => TimedOut,
        _ => ServerDataError,
    };

    /// <summary>Whether the request finished with a success response (200 to 299, or 304).</summary>
    public static bool Succeeded(WebRequest request) =>
        request.State == WebRequestState.Finished && request.Response is { IsSuccess: true };
}
