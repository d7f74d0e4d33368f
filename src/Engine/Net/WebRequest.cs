using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// One HTTP request over the shared <see cref="HttpClient"/>: GET by default, or any of <see cref="WebMethods"/>
/// with a body and headers of its own (see WebRequest.Body.cs). It runs on worker threads; progress and the
/// finish callback are delivered on the main thread (with the posted work at the end of a frame), and
/// <see cref="State"/>, <see cref="Response"/> and <see cref="IsDone"/> change only there. Yield it from
/// a step routine to wait until it has ended.
/// </summary>
public sealed partial class WebRequest : CustomYield
{
    public delegate void OnRequestFinishedDelegate(WebRequest request, WebResponse? response);

    public delegate void OnDownloadProgressDelegate(WebRequest request, long downloaded, long length);

    private const int ReadChunk = 64 * 1024;

    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutKey = new("Engine.ConnectTimeout");
    private static readonly Lazy<HttpClient> s_client = new(CreateClient);

    private readonly CancellationTokenSource _abort = new();
    private readonly TaskCompletionSource<(WebRequestState, WebResponse?)> _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private EngineWorld? _world;
    private string? _bodyFile;
    private long? _maxBodyLength;
    private int _progressPosted;
    private long _downloaded;
    private long _length = -1;

    public WebRequest(Uri uri, OnRequestFinishedDelegate? callback = null)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("Only absolute http and https addresses can be requested: " + uri, nameof(uri));
        }

        Uri = uri;
        Callback = callback;
    }

    public WebRequest(Uri uri, OnRequestFinishedDelegate? callback, OnDownloadProgressDelegate? onProgress)
        : this(uri, callback) => OnProgress = onProgress;

    public WebRequest(Uri uri, WebMethods method, OnRequestFinishedDelegate? callback = null)
        : this(uri, callback) => Method = method;

    public Uri Uri { get; }

    /// <summary>Called once on the main thread when the request ends, in any end state.</summary>
    public OnRequestFinishedDelegate? Callback { get; set; }

    /// <summary>Called on the main thread as the body arrives: bytes so far and the announced length (-1 when unknown).</summary>
    public OnDownloadProgressDelegate? OnProgress { get; set; }

    /// <summary>Neither read from nor stored in the client's cache, and asks proxies not to serve a stored copy.</summary>
    public bool DisableCache { get; set; }

    /// <summary>Time allowed to open the connection.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Time allowed for the whole request, connection and body included.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    public WebRequestState State { get; private set; } = WebRequestState.Initial;

    /// <summary>The response once the request has finished; null in every other state.</summary>
    public WebResponse? Response { get; private set; }

    /// <summary>The failure of an <see cref="WebRequestState.Error"/> end; null otherwise.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>The request has ended and its callback has run.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Bytes of the body received so far, as last reported on the main thread.</summary>
    public long Downloaded { get; private set; }

    /// <summary>
    /// When set, a success body streams into this file (created or truncated) instead of memory; the
    /// response then carries its length and digests, and <see cref="WebResponse.Data"/> is null. Nothing
    /// of a body that is not a success is written. The caller moves or deletes the file. Internal (set
    /// through <see cref="WebRequestStreaming"/>): the request type is open to scripts, which must not
    /// choose a file to write.
    /// </summary>
    internal string? BodyFile
    {
        get => _bodyFile;
        set => _bodyFile = State == WebRequestState.Initial ? value : throw new InvalidOperationException("The request was already sent: " + Uri);
    }

    /// <summary>
    /// The largest body accepted, in bytes; a larger announced length is refused before anything is read
    /// or allocated, and a body that grows past it is cut off. The request then ends in the error state
    /// with a <see cref="WebBodyTooLargeException"/>. Null: <see cref="Array.MaxLength"/>.
    /// </summary>
    public long? MaxBodyLength
    {
        get => _maxBodyLength;
        set => _maxBodyLength = State == WebRequestState.Initial ? value : throw new InvalidOperationException("The request was already sent: " + Uri);
    }

    /// <summary>
    /// Completes on a worker thread as soon as the request has ended, before its finish callback is
    /// delivered on the main thread; the result is the end state with the response (null unless finished).
    /// Lets a caller start the next request without waiting for the next frame.
    /// </summary>
    internal Task<(WebRequestState State, WebResponse? Response)> Ended => _ended.Task;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Starts the request (main thread). A request is sent once.</summary>
    public WebRequest Send()
    {
        if (State != WebRequestState.Initial) throw new InvalidOperationException("The request was already sent: " + Uri);
        if (ConnectTimeout <= TimeSpan.Zero || Timeout <= TimeSpan.Zero) throw new InvalidOperationException("Time-outs must be positive.");
        State = WebRequestState.Processing;
        _world = EngineWorld.Current;
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Ends a running request; it then finishes in the <see cref="WebRequestState.Aborted"/> state.</summary>
    public void Abort()
    {
        if (State == WebRequestState.Processing) _abort.Cancel();
    }

    /// <summary>Empties the client's response cache.</summary>
    public static void ClearCache() => WebResponseCache.Clear();

    private async Task RunAsync()
    {
        WebRequestState state;
        WebResponse? response = null;
        Exception? failure = null;
        using var timeout = new CancellationTokenSource(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _abort.Token);
        try
        {
            response = await FetchAsync(linked.Token).ConfigureAwait(false);
            state = WebRequestState.Finished;
        }
        catch (Exception) when (_abort.IsCancellationRequested)
        {
            state = WebRequestState.Aborted;
        }
        catch (Exception e) when (IsConnectTimeout(e))
        {
            state = WebRequestState.ConnectionTimedOut;
        }
        catch (Exception) when (timeout.IsCancellationRequested)
        {
            state = WebRequestState.TimedOut;
        }
        catch (Exception e)
        {
            state = WebRequestState.Error;
            failure = e;
        }

        if (state != WebRequestState.Finished) response = null;
        Deliver(() => End(state, response, failure));
        _ended.TrySetResult((state, response));
    }

    private async Task<WebResponse> FetchAsync(CancellationToken token)
    {
        using var message = BuildMessage();
        message.Options.Set(ConnectTimeoutKey, ConnectTimeout);
        WebResponseCache.Entry? cached = null;
        // Only a GET is answered from or stored in the cache.
        bool cacheable = Method == WebMethods.Get;
        if (DisableCache)
        {
            message.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
            message.Headers.Pragma.ParseAdd("no-cache");
        }
        else if (cacheable && BodyFile is null && WebResponseCache.TryGet(Uri, out var entry))
        {
            cached = entry;
            if (entry.ETag is not null) message.Headers.TryAddWithoutValidation("If-None-Match", entry.ETag);
            if (entry.LastModified is not null) message.Headers.TryAddWithoutValidation("If-Modified-Since", entry.LastModified);
        }

        using var answer = await s_client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var headers = ReadHeaders(answer);
        int status = (int)answer.StatusCode;
        string reason = answer.ReasonPhrase ?? string.Empty;
        if (status == (int)HttpStatusCode.NotModified && cached is not null)
        {
            await answer.Content.CopyToAsync(Stream.Null, token).ConfigureAwait(false);
            return new WebResponse(status, reason, cached.Body, true, headers);
        }

        if (Method == WebMethods.Head)
        {
            // The length announced is that of the body a GET would get; nothing follows the head.
            return new WebResponse(status, reason, null, false, headers);
        }

        if (BodyFile is { } file && answer.IsSuccessStatusCode)
        {
            var (length, sha256, md5) = await ReadBodyToFileAsync(answer.Content, file, token).ConfigureAwait(false);
            return new WebResponse(status, reason, null, false, headers) { BodyFile = file, BodyLength = length, BodySha256 = sha256, BodyMd5 = md5 };
        }

        var body = await ReadBodyAsync(answer.Content, token).ConfigureAwait(false);
        if (!cacheable)
        {
            // A change sent to the address makes a stored copy of it stale.
            if (answer.IsSuccessStatusCode) WebResponseCache.Remove(Uri);
        }
        else if (!DisableCache && BodyFile is null && answer.IsSuccessStatusCode && body is not null)
        {
            WebResponseCache.Store(Uri, answer.Headers.ETag?.ToString(), answer.Content.Headers.LastModified?.ToString("R"), body);
        }
        else if (!DisableCache && cached is not null)
        {
            WebResponseCache.Remove(Uri);
        }

        return new WebResponse(status, reason, body, false, headers);
    }

    private long Limit => Math.Min(MaxBodyLength ?? Array.MaxLength, Array.MaxLength);

    // Streams the body into the file through one pooled buffer, hashing as it goes.
    private async Task<(long Length, string Sha256, string Md5)> ReadBodyToFileAsync(HttpContent content, string file, CancellationToken token)
    {
        long limit = MaxBodyLength ?? long.MaxValue;
        long? announced = content.Headers.ContentLength;
        if (announced > limit) throw new WebBodyTooLargeException(Uri, announced.Value, limit);
        Interlocked.Exchange(ref _length, announced ?? -1);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var sha256 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        using var md5 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.MD5);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(ReadChunk);
        try
        {
            await using var output = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
            long done = 0;
            int n;
            while ((n = await stream.ReadAsync(buffer.AsMemory(0, ReadChunk), token).ConfigureAwait(false)) > 0)
            {
                if (done + n > limit) throw new WebBodyTooLargeException(Uri, done + n, limit);
                await output.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                sha256.AppendData(buffer, 0, n);
                md5.AppendData(buffer, 0, n);
                done += n;
                ReportProgress(done);
            }

            if (announced is { } known && done != known) throw new HttpRequestException($"The response ended after {done} of {known} bytes.");
            return (done, Convert.ToHexStringLower(sha256.GetHashAndReset()), Convert.ToHexStringLower(md5.GetHashAndReset()));
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task<byte[]?> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        long? announced = content.Headers.ContentLength;
        if (announced > Limit) throw new WebBodyTooLargeException(Uri, announced.Value, Limit);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        Interlocked.Exchange(ref _length, announced ?? -1);
        if (announced is { } known)
        {
            // The length is announced: read straight into the body, one copy.
            var body = new byte[known];
            int done = 0;
            while (done < body.Length)
            {
                int n = await stream.ReadAsync(body.AsMemory(done, Math.Min(ReadChunk, body.Length - done)), token).ConfigureAwait(false);
                if (n == 0) throw new HttpRequestException($"The response ended after {done} of {known} bytes.");
                done += n;
                ReportProgress(done);
            }

            return body;
        }

        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(ReadChunk);
        try
        {
            using var ms = new MemoryStream();
            int n;
            while ((n = await stream.ReadAsync(buffer.AsMemory(0, ReadChunk), token).ConfigureAwait(false)) > 0)
            {
                if (ms.Length + n > Limit) throw new WebBodyTooLargeException(Uri, ms.Length + n, Limit);
                ms.Write(buffer, 0, n);
                ReportProgress(ms.Length);
            }

            // No body at all: nothing sent, no length and no content type.
            if (ms.Length == 0 && content.Headers.ContentType is null) return null;
            return ms.ToArray();
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void ReportProgress(long downloaded)
    {
        Interlocked.Exchange(ref _downloaded, downloaded);
        // At most one progress delivery waits on the main thread; it reports the latest figures.
        if (Interlocked.Exchange(ref _progressPosted, 1) == 1) return;
        Deliver(() =>
        {
            Volatile.Write(ref _progressPosted, 0);
            long downloaded = Interlocked.Read(ref _downloaded);
            // A read that raced with the previous delivery was reported by it already.
            if (IsDone || downloaded == Downloaded) return;
            Downloaded = downloaded;
            OnProgress?.Invoke(this, Downloaded, Interlocked.Read(ref _length));
        });
    }

    private void End(WebRequestState state, WebResponse? response, Exception? failure)
    {
        long? received = response?.Data is { } data ? data.Length : response?.BodyFile is not null ? response.BodyLength : null;
        if (received is { } total && Downloaded != total && !response!.IsFromCache)
        {
            Downloaded = total;
            OnProgress?.Invoke(this, Downloaded, Interlocked.Read(ref _length));
        }

        State = state;
        Response = state == WebRequestState.Finished ? response : null;
        Exception = failure;
        IsDone = true;
        _abort.Dispose();
        var callback = Callback;
        Callback = null;
        callback?.Invoke(this, Response);
    }

    private void Deliver(Action action) => (_world ?? EngineWorld.Current).Post(action);

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage answer)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in answer.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in answer.Content.Headers) headers[name] = string.Join(", ", values);
        return headers;
    }

    private static bool IsConnectTimeout(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is ConnectTimeoutException) return true;
        }

        return false;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectCallback = ConnectAsync,
        };
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    // Opens the connection under the request's own connect time-out, so that a slow connect is told
    // apart from a slow answer.
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var limit = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutKey, out var t) ? t : TimeSpan.FromSeconds(20);
        using var connectTimeout = new CancellationTokenSource(limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, connectTimeout.Token);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, linked.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (connectTimeout.IsCancellationRequested && !token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimeoutException(context.DnsEndPoint, limit);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private sealed class ConnectTimeoutException(DnsEndPoint endPoint, TimeSpan limit)
        : TimeoutException($"Connecting to {endPoint.Host}:{endPoint.Port} took longer than {limit.TotalSeconds:0.###} s.");
}
