using System.Text.RegularExpressions;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

namespace TableService.Tests.Gateway;

public sealed partial class MatchSweepTests
{
    [GeneratedRegex(@"^match-[0-9a-f]{32}\.state$")]
    private static partial Regex RecordFile();

    [Fact]
    public async Task A_record_past_retention_that_nobody_reads_again_is_swept_from_storage_and_one_not_yet_due_stays()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-sweep-" + Guid.NewGuid().ToString("N"));
        var settings = TableServiceSettings.Fast();
        settings.MatchRetention = TimeSpan.FromSeconds(1);
        settings.MatchSweepInterval = TimeSpan.FromMilliseconds(200);
        try
        {
            await using var host = new TableServiceHost(new TableServiceOptions { Settings = settings, DataDir = dir });
            var grains = await host.StartAsync();
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            await grains.GetGrain<IMatchRecordGrain>("swept-room").Store([1, 2, 3], now);
            await grains.GetGrain<IMatchRecordGrain>("kept-room").Store([4, 5, 6], now + (long)TimeSpan.FromHours(1).TotalMilliseconds);

            string[] Records() => Directory.GetFiles(dir).Select(Path.GetFileName).Where(f => RecordFile().IsMatch(f!)).ToArray()!;
            Assert.Equal(2, Records().Length);

            // Neither record is read again: only the sweep can remove the first.
            for (int i = 0; i < 100 && Records().Length > 1; i++) await Task.Delay(100);
            Assert.Single(Records());
            Assert.Equal([4, 5, 6], await grains.GetGrain<IMatchRecordGrain>("kept-room").Get());
            Assert.Null(await grains.GetGrain<IMatchRecordGrain>("swept-room").Get());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
