using System.Text;

namespace Engine;

/// <summary>The answer to a <see cref="WebRequest"/>: status, reason phrase, body and whether the body came from the cache.</summary>
public sealed class WebResponse
{
    internal WebResponse(int statusCode, string message, byte[]? data, bool isFromCache, IReadOnlyDictionary<string, string> headers)
    {
        StatusCode = statusCode;
        Message = message;
        Data = data;
        IsFromCache = isFromCache;
        Headers = headers;
    }

    public int StatusCode { get; }

    /// <summary>The reason phrase ("OK", "Not Found").</summary>
    public string Message { get; }

    /// <summary>The body; null when the response had none.</summary>
    public byte[]? Data { get; }

    /// <summary>The body came from the client's cache (the server answered 304 to a conditional request).</summary>
    public bool IsFromCache { get; }

    /// <summary>Status 200 to 299, or 304.</summary>
    public bool IsSuccess => StatusCode is >= 200 and <= 299 or 304;

    /// <summary>Response and content headers, names case-insensitive, repeated values joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The body decoded as UTF-8; "" without a body.</summary>
    public string DataAsText => Data is null ? string.Empty : Encoding.UTF8.GetString(Data);
}
