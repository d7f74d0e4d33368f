using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests.Game;

/// <summary>The service the client embeds keeps its tables in the data folder: a killed client comes back to its hand.</summary>
public sealed partial class GameCrashResumeTests
{
    [Fact]
    public void A_client_killed_mid_hand_and_started_again_is_back_at_that_hand_and_the_match_ends_with_every_hand_counted_once()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "mirel-crash-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = Path.Combine(root, "cache") };
        // The same command both times: no game server given, so the client embeds the service.
        string[] args = ["--headless", "--autoplay", "3", "--data-dir", data];
        try
        {
            string firstOutput;
            string room;
            int killedAt;
            using (var first = RunningClient.Start(args, env))
            {
                var dealt = first.WaitForLine(l => Dealt().Match(l) is { Success: true } m && m.Groups[1].Value == "2", TimeSpan.FromSeconds(150));
                Assert.True(dealt is not null, "hand 2 never started:\n" + first.Output);
                Thread.Sleep(400); // a few actions into the hand
                using (var process = Process.GetProcessById(first.Id)) process.Kill(); // SIGKILL: nothing runs on the way out
                first.WaitForExit(TimeSpan.FromSeconds(20));
                firstOutput = first.Output;
                var last = Dealt().Matches(firstOutput).Last();
                killedAt = int.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture);
                room = last.Groups[2].Value;
            }

            // The service the killed client started goes on, its tables held for a client that comes back.
            int servicePid = ServicePid(data);
            Assert.True(servicePid > 0, "no service record after the kill");
            using var service = Process.GetProcessById(servicePid);
            Assert.False(service.HasExited);

            var before = HandOver().Matches(firstOutput).ToList();
            Assert.DoesNotContain("autoplay done", firstOutput, StringComparison.Ordinal);
            // The kill can land after the hand cut had ended (its result shown) and before the next deal.
            bool cutHandOver = before.Count > 0 && HandOf(before[^1]) == killedAt;

            using var second = RunningClient.Start(args, env);
            var resumed = second.WaitForLine(l => l.Contains("[Game] resumed room ", StringComparison.Ordinal), TimeSpan.FromSeconds(120));
            Assert.True(resumed is not null, "no resume:\n" + second.Output);
            var r = Resumed().Match(resumed);
            Assert.True(r.Success, resumed);
            Assert.Equal(room, r.Groups[1].Value);
            // Back at the hand cut; or, when it had ended, at it still ended or at the next one if the service
            // dealt it on starting again (the wait for the killed seat's share of the deal was over).
            int resumedHand = int.Parse(r.Groups[3].Value, CultureInfo.InvariantCulture);
            Assert.True(resumedHand == killedAt || (cutHandOver && resumedHand == killedAt + 1), "resumed at hand " + resumedHand + ", cut at " + killedAt + (cutHandOver ? " (ended)" : string.Empty));
            Assert.Equal(0, second.WaitForExit(TimeSpan.FromSeconds(180)));
            var o = second.Output;
            Assert.Contains("[Client] embedded service: process " + servicePid + ", left running by the last client, taken over", o, StringComparison.Ordinal);
            // The client that took it over quit: the service ends with it.
            Assert.True(service.WaitForExit(15_000), "the service outlived the client that quit");
            Assert.Equal(0, ServicePid(data));
            Assert.DoesNotContain("traceback", o, StringComparison.OrdinalIgnoreCase);

            // The resumed run finishes the same match (its hands from the one cut on) before any new table.
            int nextTable = o.IndexOf("[Game] table started", StringComparison.Ordinal);
            var after = HandOver().Matches(nextTable < 0 ? o : o[..nextTable]).ToList();
            // A hand that had ended before the kill is shown again when the client comes back to its result: the
            // same result and the same totals (kept, not played again), and only as the resumed run's first.
            if (after.Count > 0 && before.Count > 0 && HandOf(after[0]) == HandOf(before[^1]))
            {
                Assert.True(cutHandOver, "hand " + HandOf(after[0]) + " shown again, but the run was cut in hand " + killedAt);
                Assert.Equal(before[^1].Groups[2].Value, after[0].Groups[2].Value);
                Assert.Equal(before[^1].Groups[3].Value, after[0].Groups[3].Value);
                after.RemoveAt(0);
            }

            var hands = before.Concat(after).Select(HandOf).ToList();
            Assert.Equal([1, 2, 3], hands);

            // The final totals are the sum of every hand's points: no hand lost, none counted twice.
            var sums = new int[4];
            foreach (var m in before.Concat(after))
            {
                foreach (var part in m.Groups[2].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var seatAndPoints = part.Split(':');
                    sums[int.Parse(seatAndPoints[0], CultureInfo.InvariantCulture)] += int.Parse(seatAndPoints[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                }
            }

            var totals = after[^1].Groups[3].Value.Split(' ').Select(t => int.Parse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(sums, totals);
        }
        finally
        {
            // A failed run leaves no service behind.
            try
            {
                if (ServicePid(data) is > 0 and var left) Process.GetProcessById(left).Kill();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or System.Text.Json.JsonException) { }

            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int ServicePid(string data)
    {
        var file = Path.Combine(data, "embedded-service.json");
        if (!File.Exists(file)) return 0;
        using var record = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return record.RootElement.GetProperty("Pid").GetInt32();
    }

    private static int HandOf(Match handOver) => int.Parse(handOver.Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"\[Game\] hand (\d+) under way in room (\S+)")]
    private static partial Regex Dealt();

    [GeneratedRegex(@"\[Game\] resumed room (\S+) seat (\d+) hand (\d+)")]
    private static partial Regex Resumed();

    [GeneratedRegex(@"\[Game\] hand over: hand (\d+), winner seat -?\d+, type [^,]*, points ([^,]*), totals ([-\d ]+),")]
    private static partial Regex HandOver();
}
