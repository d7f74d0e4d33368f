using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Mirel.DevServer.Content;

/// <summary>
/// A file server on loopback for packaged content, on Kestrel with the static-file middleware: GET and HEAD
/// of the files below one folder, streamed, with ETag and Last-Modified validators and ranges. Names that
/// leave the folder, and links whose real target lies outside it, are refused. Faults can be set per file.
/// </summary>
public sealed class DevContentServer : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly string _root;
    private readonly int _port;
    private readonly ConcurrentQueue<string> _requests = new();
    private WebApplication? _app;

    /// <param name="root">The folder whose files are served ("/a/b.bytes" is root/a/b.bytes).</param>
    /// <param name="port">TCP port on 127.0.0.1; 0 picks a free one.</param>
    public DevContentServer(string root, int port = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        _root = Path.GetFullPath(root);
        _port = port;
    }

    /// <summary>The served folder.</summary>
    public string Root => _root;

    /// <summary>The bound port (after <see cref="Start"/>).</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:port/": the content's base address, as the client's version check takes it.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>
    /// The slowest a client may read an answer, in bytes per second, once <see cref="MinResponseGracePeriod"/> has
    /// passed; a slower client (one that stops reading) is dropped. Read by <see cref="Start"/>.
    /// </summary>
    public double MinResponseBytesPerSecond { get; set; } = 240;

    /// <summary>How long a client may read below <see cref="MinResponseBytesPerSecond"/>; more than one second.</summary>
    public TimeSpan MinResponseGracePeriod { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A pause before every answer, as a distant server would take (zero: none).</summary>
    public TimeSpan ResponseDelay { get; set; }

    /// <summary>Faults by file path relative to the root ("Bundles/Linux/a.bytes").</summary>
    public ConcurrentDictionary<string, ContentFault> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>Receives one line per request.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The paths requested so far, in order (relative, unescaped).</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>How often a path was requested.</summary>
    public int RequestCount(string path) => _requests.Count(p => p == path);

    /// <summary>Starts listening.</summary>
    /// <exception cref="IOException">The port cannot be bound.</exception>
    public void Start()
    {
        if (_app is not null) throw new InvalidOperationException("The server is already running.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MinResponseBytesPerSecond, nameof(MinResponseBytesPerSecond));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(MinResponseGracePeriod, TimeSpan.FromSeconds(1), nameof(MinResponseGracePeriod));
        var minRate = new MinDataRate(MinResponseBytesPerSecond, MinResponseGracePeriod);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = _root, Args = [] });
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, _port);
            // A client that stops reading is dropped instead of holding a connection for ever.
            k.Limits.MinResponseDataRate = minRate;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(30);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        var app = builder.Build();
        app.Use(GateAsync);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(_root, ExclusionFilters.None),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = c => c.Context.Response.Headers.CacheControl = "no-cache",
        });
        app.Run(c => StatusAsync(c, StatusCodes.Status404NotFound, "Not Found"));
        try
        {
            app.Start();
        }
        catch (IOException)
        {
            ((IDisposable)app).Dispose();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        _app = app;
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel(); // stalled answers end
        if (_app is IDisposable app) app.Dispose();
    }

    // Method and path checks, the request log and the faults; a plain request goes on to the static files.
    private async Task GateAsync(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        // One request per connection, as the client's downloads use it.
        context.Response.Headers.Connection = "close";
        bool isHead = HttpMethods.IsHead(request.Method);
        var target = request.Path.HasValue ? request.Path.Value! : "/";
        if (!HttpMethods.IsGet(request.Method) && !isHead)
        {
            Log?.Invoke(request.Method + " " + target + " -> 405");
            context.Response.Headers.Allow = "GET, HEAD";
            await StatusAsync(context, StatusCodes.Status405MethodNotAllowed, "Method Not Allowed").ConfigureAwait(false);
            return;
        }

        var rel = ToRelativePath(target);
        if (rel is null)
        {
            Log?.Invoke("GET " + target + " -> 400");
            await StatusAsync(context, StatusCodes.Status400BadRequest, "Bad Request").ConfigureAwait(false);
            return;
        }

        _requests.Enqueue(rel);
        if (ResponseDelay > TimeSpan.Zero) await Task.Delay(ResponseDelay, _stop.Token).ConfigureAwait(false);
        var fault = Faults.TryGetValue(rel, out var f) ? f : ContentFault.None;
        var path = Path.Combine(_root, rel);
        if (fault == ContentFault.NotFound || !File.Exists(path))
        {
            Log?.Invoke("GET /" + rel + " -> 404");
            await StatusAsync(context, StatusCodes.Status404NotFound, "Not Found").ConfigureAwait(false);
            return;
        }

        switch (fault)
        {
            case ContentFault.ServerError:
                Log?.Invoke("GET /" + rel + " -> 500");
                await StatusAsync(context, StatusCodes.Status500InternalServerError, "Internal Server Error").ConfigureAwait(false);
                return;
            case ContentFault.Stall:
                Log?.Invoke("GET /" + rel + " -> (no answer)");
                using (var both = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, context.RequestAborted))
                {
                    try
                    {
                        await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                    }
                }

                context.Abort();
                return;
            case ContentFault.CutOff or ContentFault.Corrupt or ContentFault.Drip or ContentFault.Oversized:
                await FaultyBodyAsync(context, rel, path, fault, isHead).ConfigureAwait(false);
                return;
        }

        await next(context).ConfigureAwait(false);
        Log?.Invoke(request.Method + " /" + rel + " -> " + context.Response.StatusCode.ToString(CultureInfo.InvariantCulture));
    }

    // The full length announced, then half the bytes and a dropped connection; or every byte changed; or a byte a second.
    private async Task FaultyBodyAsync(HttpContext context, string rel, string path, ContentFault fault, bool isHead)
    {
        var body = await File.ReadAllBytesAsync(path, _stop.Token).ConfigureAwait(false);
        if (fault == ContentFault.Oversized) body = [.. body, .. new byte[1024 * 1024]];
        Log?.Invoke("GET /" + rel + " -> 200 (" + body.Length + " bytes, " + fault + ")");
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/octet-stream";
        response.ContentLength = body.Length;
        response.Headers.CacheControl = "no-cache";
        if (isHead) return;
        if (fault == ContentFault.CutOff)
        {
            await response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), _stop.Token).ConfigureAwait(false);
            await response.Body.FlushAsync(_stop.Token).ConfigureAwait(false);
            context.Abort();
            return;
        }

        if (fault == ContentFault.Drip)
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, context.RequestAborted);
            try
            {
                for (int i = 0; i < body.Length; i++)
                {
                    await response.Body.WriteAsync(body.AsMemory(i, 1), both.Token).ConfigureAwait(false);
                    await response.Body.FlushAsync(both.Token).ConfigureAwait(false);
                    await Task.Delay(1000, both.Token).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException)
            {
                context.Abort();
            }

            return;
        }

        if (fault == ContentFault.Corrupt)
        {
            for (int i = 0; i < body.Length; i++) body[i] ^= 0x5A;
        }

        await response.Body.WriteAsync(body, _stop.Token).ConfigureAwait(false);
    }

    /// <summary>The request path as a path below the root, or null when it is not one (also when a link on the way leads out).</summary>
    internal string? ToRelativePath(string target)
    {
        if (!target.StartsWith('/')) return null;
        var decoded = target[1..];
        if (decoded.Length == 0 || decoded.Contains('\\') || decoded.Contains(':') || decoded.Any(char.IsControl)) return null;
        var segments = decoded.Split('/');
        if (segments.Any(s => s.Length == 0 || s == "." || s == "..")) return null;
        var full = Path.GetFullPath(Path.Combine(_root, decoded));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        string real, realRoot;
        try
        {
            real = PellamCode.ScriptFileAccess.RealPath(full);
            realRoot = Path.TrimEndingDirectorySeparator(PellamCode.ScriptFileAccess.RealPath(_root));
        }
        catch (IOException)
        {
            return null;
        }

        if (!real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return decoded;
    }

    private static Task StatusAsync(HttpContext context, int code, string reason)
    {
        var response = context.Response;
        response.StatusCode = code;
        response.ContentType = "text/plain; charset=utf-8";
        var body = Encoding.UTF8.GetBytes(code.ToString(CultureInfo.InvariantCulture) + " " + reason + "\n");
        response.ContentLength = body.Length;
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : response.Body.WriteAsync(body).AsTask();
    }
}
