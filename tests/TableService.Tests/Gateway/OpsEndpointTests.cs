/*
 * Starts a server with its operations endpoint and checks the health, readiness and metrics pages
 * over HTTP. The metrics need traffic first, so a client causes one refusal and one accepted table
 * action before the scrape is polled. Disposal comes last, to show that readiness ends with it.
 */
using System.Net;
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;

namespace TableService.Tests.Gateway;

public sealed class OpsEndpointTests
{
    [Fact]
    public async Task Health_and_readiness_answer_and_a_scrape_shows_the_tables_actions_refusals_storage_and_runtime()
    {
        var settings = TableServiceSettings.Fast();
        // Port 0 leaves the choice to the system; StartOpsAsync returns the port actually bound.
        await using var server = new TableServer(0, new TableServiceOptions { Settings = settings, OpsPort = 0 });
        server.Start();
        int port = await server.StartOpsAsync();
        using var http = new HttpClient { BaseAddress = new Uri("http://127.0.0.1:" + port) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);
        await server.Service.Ready;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((await http.GetAsync("/readyz")).StatusCode != HttpStatusCode.OK && DateTime.UtcNow < deadline) await Task.Delay(50);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/readyz")).StatusCode);

        // Something to count: a refused request and a table played by its player and bots.
        using var client = new TableClient(server.Port);
        // Sent before the login on purpose: the refusal produces the NotLoggedIn label looked for
        // below.
        client.Send(Service.Lobby, (uint)LobbyMsg.QuickMatch, new QuickMatch());
        Assert.Equal(ErrorCode.NotLoggedIn, client.ExpectError().Code);
        client.Login("ops-player");
        client.Create(hands: 1);
        var view = client.NextTurn();
        client.Act(TableClient.Choose(view), view.Version);
        client.Expect(Service.Table, (uint)TableMsg.ActionAccepted);

        string text = "";
        deadline = DateTime.UtcNow.AddSeconds(20);
        string[] wanted =
        [
            "mirel_tables_active", "mirel_players_seated", "mirel_table_actions_total",
            "mirel_table_action_duration_milliseconds_bucket", "mirel_storage_write_duration_milliseconds_bucket",
            "code=\"NotLoggedIn\"", "orleans_catalog_activations",
        ];
        // Scrapes until every wanted name appears or 20 seconds pass; the asserts after the loop
        // then name whichever is missing.
        while (DateTime.UtcNow < deadline)
        {
            text = await http.GetStringAsync("/metrics");
            if (wanted.All(w => text.Contains(w, StringComparison.Ordinal))) break;
            await Task.Delay(200);
        }

        foreach (var w in wanted) Assert.True(text.Contains(w, StringComparison.Ordinal), w + " missing from:\n" + text[..Math.Min(text.Length, 4000)]);
        var actions = text.Split('\n').First(l => l.StartsWith("mirel_table_actions_total", StringComparison.Ordinal));
        // The sample's value is the text after the last space, so a line ending in "} 3" gives 3.
        // Comment lines start with # and were not picked.
        Assert.True(double.Parse(actions.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture) >= 1, actions);

        // A stopping server is no longer ready.
        await server.DisposeAsync();
        Assert.False(server.IsReady);
    }
}
