using System.Text;

namespace Engine;

/// <summary>
/// Reads a "file://" URL on a worker thread. Yield it from a step routine to wait until the read is done;
/// then <see cref="Bytes"/> holds the content, or <see cref="Error"/> says why there is none.
/// </summary>
public sealed class UrlRequest : CustomYield, IDisposable
{
    private const int ChunkSize = 64 * 1024;

    private volatile bool _isDone;
    private float _progress;
    private byte[]? _bytes;
    private string? _error;
    private string? _text;
    private string? _path;

    public UrlRequest(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        var path = LocalPath(url);
        if (path is not null && PathPolicy is { } policy)
        {
            // The policy is applied where the request is made, on the caller's thread.
            try
            {
                _path = policy(path);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException or ArgumentException)
            {
                _error = e.Message;
                Volatile.Write(ref _progress, 1f);
                _isDone = true;
                return;
            }
        }

        ThreadPool.UnsafeQueueUserWorkItem(static r => r.Read(), this, preferLocal: false);
    }

    /// <summary>
    /// Checks the local path of every new request (the framework sets its scripts' file policy here): it
    /// returns the path to read or raises <see cref="UnauthorizedAccessException"/>, which fails the request.
    /// </summary>
    public static Func<string, string>? PathPolicy { get; set; }

    public string Url { get; }

    public bool IsDone => _isDone;

    /// <summary>Fraction read so far, 0 to 1.</summary>
    public float Progress => Volatile.Read(ref _progress);

    /// <summary>The error text, or null when the read succeeded (or is still running).</summary>
    public string? Error => _isDone ? _error : null;

    /// <summary>The content; empty when the read failed or is still running.</summary>
    public byte[] Bytes => _isDone ? _bytes ?? [] : [];

    /// <summary>The content decoded as UTF-8.</summary>
    public string Text => _isDone ? _text ??= Encoding.UTF8.GetString(Bytes) : string.Empty;

    public override bool KeepWaiting => !_isDone;

    /// <summary>The local file path of a "file://" URL, or null for any other kind of URL.</summary>
    public static string? LocalPath(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        const string scheme = "file://";
        if (!url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var path = url[scheme.Length..];
        // "file:///C:/dir" names a drive path; "file:///dir" an absolute path.
        if (path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':') path = path[1..];
        return path;
    }

    /// <summary>Releases the content.</summary>
    public void Dispose()
    {
        _bytes = null;
        _text = null;
    }

    private void Read()
    {
        try
        {
            var path = _path ?? LocalPath(Url);
            if (path is null)
            {
                _error = "Unsupported URL: " + Url;
                return;
            }

            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = fs.Length;
            if (length > Array.MaxLength) throw new IOException($"The file is too large to read at once ({length} bytes): {path}");
            var bytes = new byte[length];
            int done = 0;
            while (done < length)
            {
                int n = fs.Read(bytes, done, (int)Math.Min(ChunkSize, length - done));
                if (n == 0) throw new EndOfStreamException("The file ended early: " + path);
                done += n;
                Volatile.Write(ref _progress, (float)done / length);
            }

            _bytes = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OutOfMemoryException)
        {
            _error = e.Message;
        }
        finally
        {
            Volatile.Write(ref _progress, 1f);
            _isDone = true;
        }
    }
}
