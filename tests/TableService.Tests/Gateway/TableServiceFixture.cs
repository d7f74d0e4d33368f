/*
 * Runs one in-memory table server for the tests of a class, with bot and pause delays cut so that
 * matches finish quickly. xUnit awaits InitializeAsync before the first test and DisposeAsync
 * after the last, and the tests connect through Port.
 */
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

namespace TableService.Tests.Gateway;

/// <summary>One table server (one silo in memory, fast bots) shared by the tests of a class.</summary>
public sealed class TableServiceFixture : IAsyncLifetime
{
    public TableServer Server { get; } = new(0, new TableServiceOptions
    {
        Settings = new TableServiceSettings
        {
            BotFillDelay = TimeSpan.FromMilliseconds(200),
            BotDelay = TimeSpan.Zero,
            HandPause = TimeSpan.Zero,
            TurnTimeout = TimeSpan.FromSeconds(20),
            AttachInterval = TimeSpan.FromMilliseconds(500),
            MaxBadRequests = 20,
            RequestsPerSecond = 200,
            ContributionTimeout = TimeSpan.FromSeconds(1),
            PasswordIterations = 10_000,
        },
    });

    public int Port => Server.Port;

    public async Task InitializeAsync()
    {
        Server.Start();
        // Awaiting Ready keeps a test from connecting before the service can answer.
        await Server.Service.Ready;
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
