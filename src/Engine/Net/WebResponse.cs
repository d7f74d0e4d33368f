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

    /// <summary>The file the body streamed into (<see cref="WebRequest.BodyFile"/>), or null when it is in <see cref="Data"/>.</summary>
    public string? BodyFile { get; init; }

    /// <summary>Bytes of a body streamed into <see cref="BodyFile"/>.</summary>
    public long BodyLength { get; init; }

    /// <summary>SHA-256 of a body streamed into <see cref="BodyFile"/>, lowercase hexadecimal.</summary>
    public string? BodySha256 { get; init; }

    /// <summary>MD5 of a body streamed into <see cref="BodyFile"/>, lowercase hexadecimal.</summary>
    public string? BodyMd5 { get; init; }

    /// <summary>Response and content headers, names case-insensitive, repeated values joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The value of a response header (case-insensitive name), or null when the answer had none.</summary>
    public string? GetHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Headers.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>The names of the response headers, sorted.</summary>
    public string[] HeaderNames => [.. Headers.Keys.Order(StringComparer.OrdinalIgnoreCase)];

    /// <summary>The body decoded as UTF-8; "" without a body.</summary>
    public string DataAsText => Data is null ? string.Empty : Encoding.UTF8.GetString(Data);
}
