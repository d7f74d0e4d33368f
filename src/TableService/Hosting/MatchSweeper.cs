using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Mirel.TableService.Grains;

namespace Mirel.TableService.Hosting;

/// <summary>
/// Asks the match sweep, once a sweep interval (from the silo's start on), to remove the records past
/// retention; a sweep that finds more than one call may remove goes on at once.
/// </summary>
internal sealed class MatchSweeper(IGrainFactory grains, TableServiceSettings settings, ILogger<MatchSweeper> log) : BackgroundService
{
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var retry = settings.MatchSweepInterval < Retry ? settings.MatchSweepInterval : Retry;
        await Task.Delay(retry, stoppingToken).ConfigureAwait(false); // the silo is up by then
        while (!stoppingToken.IsCancellationRequested)
        {
            var wait = settings.MatchSweepInterval;
            try
            {
                int removed = await grains.GetGrain<IMatchSweepGrain>(0).Sweep(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()).ConfigureAwait(false);
                if (removed >= MatchSweepGrain.MaxPerCall) wait = TimeSpan.Zero;
            }
            catch (Exception e) when (e is not OperationCanceledException || !stoppingToken.IsCancellationRequested)
            {
                // A silo starting, stopping or cut off: the next try is soon, the records wait meanwhile.
                log.LogWarning("match record sweep failed ({Error}); trying again in {Retry}", e.Message, retry);
                wait = retry;
            }

            await Task.Delay(wait, stoppingToken).ConfigureAwait(false);
        }
    }
}
