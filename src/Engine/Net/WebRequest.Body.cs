using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>The method, body and headers a request sends; all are set before <see cref="Send"/>.</summary>
public sealed partial class WebRequest
{
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private WebMethods _method = WebMethods.Get;
    private byte[]? _body;
    private string? _contentType;

    /// <summary>The request method; GET unless set.</summary>
    public WebMethods Method
    {
        get => _method;
        set
        {
            ThrowIfSent();
            if (value == WebMethods.Head && _body is not null) throw new InvalidOperationException("A HEAD request sends no body: " + Uri);
            _method = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a request method.");
        }
    }

    /// <summary>The body sent (null: none); see <see cref="SetBody"/> and <see cref="SetBodyText"/>.</summary>
    public byte[]? RawData => _body;

    /// <summary>The content type of the body; null when there is none.</summary>
    public string? ContentType => _body is null ? null : _contentType;

    /// <summary>Sends these bytes as the body, with the content type given ("application/octet-stream" when null).</summary>
    public WebRequest SetBody(byte[] data, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ThrowIfSent();
        var type = ParseContentType(contentType ?? "application/octet-stream");
        if (_method == WebMethods.Head) throw new InvalidOperationException("A HEAD request sends no body: " + Uri);
        _body = data;
        _contentType = type;
        return this;
    }

    /// <summary>Sends the text as a UTF-8 body, by default as "text/plain; charset=utf-8".</summary>
    public WebRequest SetBodyText(string text, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return SetBody(Encoding.UTF8.GetBytes(text), contentType ?? "text/plain; charset=utf-8");
    }

    /// <summary>Sends no body.</summary>
    public void ClearBody()
    {
        ThrowIfSent();
        _body = null;
        _contentType = null;
    }

    /// <summary>Sets a request header, replacing any value it had.</summary>
    public WebRequest SetHeader(string name, string value)
    {
        ValidateHeader(name, value);
        ThrowIfSent();
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
        return this;
    }

    /// <summary>Adds a value to a request header (a repeated header is sent once per value).</summary>
    public WebRequest AddHeader(string name, string value)
    {
        ValidateHeader(name, value);
        ThrowIfSent();
        _headers.Add(new(name, value));
        return this;
    }

    /// <summary>The values set for a request header, joined with ", "; null when it is not set.</summary>
    public string? GetHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var values = _headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).ToList();
        return values.Count == 0 ? null : string.Join(", ", values);
    }

    /// <summary>Removes a request header; true when it was set.</summary>
    public bool RemoveHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfSent();
        return _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) > 0;
    }

    private void ThrowIfSent()
    {
        if (State != WebRequestState.Initial) throw new InvalidOperationException("The request was already sent: " + Uri);
    }

    private static readonly string[] s_methodNames = ["GET", "HEAD", "POST", "PUT", "DELETE", "PATCH"];

    // Headers the client writes itself from the body and the connection; a caller's value would contradict them.
    private static readonly HashSet<string> s_reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "Content-Length", "Transfer-Encoding", "Host", "Connection", "Keep-Alive", "Upgrade", "TE", "Trailer", "Expect",
    };

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(s_methodNames[(int)_method]), Uri);
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType!);
        }

        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // A content header (Content-Type, Content-Language...): it belongs to the body.
            message.Content ??= new ByteArrayContent([]);
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }

        return message;
    }

    private static string ParseContentType(string contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var parsed) ? parsed.ToString()
            : throw new ArgumentException("Not a content type: \"" + contentType + "\"", nameof(contentType));

    // A header is a token name and a value without line breaks or control characters, so nothing a
    // caller passes can end the head early or smuggle a second header or request.
    private static void ValidateHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || !name.All(IsTokenChar)) throw new ArgumentException("Not a header name: \"" + name + "\"", nameof(name));
        if (s_reserved.Contains(name)) throw new ArgumentException("The client writes the header \"" + name + "\" itself.", nameof(name));
        if (value.Any(c => (c < 0x20 && c != '\t') || c == 0x7F)) throw new ArgumentException("The value of header \"" + name + "\" has a line break or control character.", nameof(value));
    }

    private static bool IsTokenChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || "!#$%&'*+-.^_`|~".Contains(c, StringComparison.Ordinal);
}
