namespace Engine;

/// <summary>A response body longer than the request's <see cref="WebRequest.MaxBodyLength"/>.</summary>
public sealed class WebBodyTooLargeException : HttpRequestException
{
    public WebBodyTooLargeException(Uri uri, long length, long limit)
        : base($"The response body of {uri} is too large: {length} bytes, at most {limit} accepted.")
    {
        Length = length;
        Limit = limit;
    }

    /// <summary>The announced length, or the bytes received when the body went past the limit.</summary>
    public long Length { get; }

    public long Limit { get; }
}
