namespace Engine;

/// <summary>
/// Framework-side controls of a <see cref="WebRequest"/> that scripts never reach (this type is not
/// exported to them): streaming the body into a file, and the worker-side end of the request.
/// </summary>
public static class WebRequestStreaming
{
    /// <summary>Streams a success body into <paramref name="file"/> (see <see cref="WebRequest.BodyFile"/>); before <see cref="WebRequest.Send"/>.</summary>
    public static WebRequest StreamBodyTo(WebRequest request, string file)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentException.ThrowIfNullOrEmpty(file);
        request.BodyFile = file;
        return request;
    }

    /// <summary>Completes on a worker thread once the request has ended, before its finish callback runs on the main thread.</summary>
    public static Task<(WebRequestState State, WebResponse? Response)> Ended(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Ended;
    }
}
