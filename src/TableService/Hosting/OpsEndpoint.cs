using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;

namespace Mirel.TableService.Hosting;

/// <summary>
/// The operator's HTTP port of one service process: "/metrics" (Prometheus text: the service's meter, the
/// Orleans runtime's meters and the process's), "/healthz" (the process runs: 200) and "/readyz" (200 once
/// the silo runs and the gateway listens, 503 before that and while stopping).
/// </summary>
public sealed class OpsEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;

    public OpsEndpoint(IPAddress address, int port, Func<bool> ready)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(ready);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(address, port, l => l.Protocols = HttpProtocols.Http1));
        builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(TableServiceMetrics.MeterName, "Microsoft.Orleans", "System.Runtime")
            .AddPrometheusExporter());
        _app = builder.Build();
        _app.UseOpenTelemetryPrometheusScrapingEndpoint();
        _app.MapGet("/healthz", () => Results.Text("ok\n"));
        _app.MapGet("/readyz", () => ready() ? Results.Text("ready\n") : Results.Text("not ready\n", statusCode: StatusCodes.Status503ServiceUnavailable));
    }

    /// <summary>The port listened on (known after <see cref="StartAsync"/>).</summary>
    public int Port { get; private set; }

    public async Task StartAsync()
    {
        await _app.StartAsync().ConfigureAwait(false);
        Port = new Uri(_app.Urls.First()).Port;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
