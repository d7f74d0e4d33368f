using Engine;
using Mirel.DevServer.Content;
using Mirel.DevServer.Game;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;
using Orvex;

namespace Mirel.DevServer;

/// <summary>
/// The servers a plain client run talks to: the dev game server (the table service on one silo, its tables in the client's
/// data folder) and the dev content server (the packaged content published one build newer), on loopback. The client
/// runs them in a process of its own (<see cref="EmbeddedService"/>).
/// </summary>
public sealed class DevServers : IDisposable
{
    private TableServer? _game;
    private DevContentServer? _content;
    private string? _contentDir;
    private readonly object _disposeLock = new();

    /// <summary>Where a dev launcher finds the client's folders: its data folder, its packaged content and its temporary folder.</summary>
    public sealed record Paths(string PersistentData, string StreamingAssets, string TemporaryCache)
    {
        /// <summary>The folders of the application running in this process.</summary>
        public static Paths OfApplication() => new(Application.PersistentDataPath, Application.StreamingAssetsPath, Application.TemporaryCachePath);
    }

    /// <summary>Port of the dev game server, or 0 when none was started.</summary>
    public int GamePort => _game?.Port ?? 0;

    /// <summary>Base address of the dev content server ("/" at the end), or null when none was started.</summary>
    public string? ContentUrl => _content?.BaseUrl;

    /// <summary>
    /// Starts the dev game server (<paramref name="game"/>; its tables in the data folder) and the dev content server
    /// (<paramref name="content"/>, when there is packaged content) for a client with these folders.
    /// </summary>
    public static DevServers Start(Paths paths, bool game, bool content, Action<string>? log, bool quick = false)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var servers = new DevServers();
        try
        {
            if (game)
            {
                // The table service's silo starts in the background: the socket listens at once and the first
                // frame is not held up; requests that come before the silo runs wait for it.
                // Bots fill a room soon; a run that plays itself (quick) does not wait on the bots' pauses either.
                var settings = quick
                    ? new TableServiceSettings { BotFillDelay = TimeSpan.FromMilliseconds(300), BotDelay = TimeSpan.FromMilliseconds(20), HandPause = TimeSpan.FromMilliseconds(1500) }
                    : new TableServiceSettings { BotFillDelay = TimeSpan.FromSeconds(2), BotDelay = TimeSpan.FromMilliseconds(500), HandPause = TimeSpan.FromSeconds(8) };
                servers._game = new TableServer(0, new TableServiceOptions
                {
                    Settings = settings,
                    // The tables live in the data folder, so a match outlives a client that crashed or was killed.
                    DataDir = Path.Combine(paths.PersistentData, "tables"),
                    Log = log is null ? null : line => log("[dev game server] " + line),
                }, new DevGameServer(0));
                servers._game.Start();
            }

            if (!content || !Directory.Exists(paths.StreamingAssets))
            {
                return servers;
            }

            Action<string>? contentLog = log is null ? null : line => log("[dev content server] " + line);
            if (!File.Exists(DevSigningKey.PathBesideServer))
            {
                // A release build carries no development key: the dev server serves the packaged content as it is.
                servers._content = new DevContentServer(paths.StreamingAssets, 0) { Log = contentLog };
            }
            else
            {
                servers._contentDir = Path.Combine(paths.TemporaryCache, "dev-content-" + Guid.NewGuid().ToString("N"));
                DevContentPublisher.Publish(paths.StreamingAssets, servers._contentDir, PublishStep(paths));
                servers._content = new DevContentServer(servers._contentDir, 0) { Log = contentLog };
            }

            servers._content.Start();
            return servers;
        }
        catch
        {
            servers.Dispose();
            throw;
        }
    }

    // Versions only go up: the dev copy is one build above both the package and what an earlier run installed,
    // so a rebuilt package with other files still reaches a data folder that an earlier run updated.
    private static uint PublishStep(Paths paths)
    {
        try
        {
            var relative = Path.Combine(KResourceModule.BundlesPathRelative, DevContentPublisher.RecordName);
            var packaged = Path.Combine(paths.StreamingAssets, relative);
            var installed = Path.Combine(paths.PersistentData, relative);
            if (!File.Exists(packaged) || !File.Exists(installed)) return 1;
            var p = new AppVersion(DevContentPublisher.ReadRecord(packaged).version);
            var i = new AppVersion(DevContentPublisher.ReadRecord(installed).version);
            if (p.CompareTo(i, 3) != 0 || i.Build < p.Build || i.Build - p.Build >= uint.MaxValue / 2) return 1;
            return i.Build - p.Build + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return 1;
        }
    }

    /// <summary>Stops the servers and removes the published copy; safe to call again and from a signal handler's thread.</summary>
    public void Dispose()
    {
        lock (_disposeLock) DisposeCore();
    }

    /// <summary>As <see cref="Dispose()"/>, waiting up to <paramref name="silo"/> for the silo to stop (its last writes done, the data folder free).</summary>
    public async Task DisposeAsync(TimeSpan silo)
    {
        TableServer? game;
        lock (_disposeLock)
        {
            game = _game;
            _game = null;
            DisposeCore();
        }

        if (game is null) return;
        try
        {
            await game.DisposeAsync().AsTask().WaitAsync(silo).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // A silo that does not stop in time: its process ends all the same.
        }
    }

    private void DisposeCore()
    {
        // The content server and its copy first: quick, and what a quitting client waits for.
        _content?.Dispose();
        _content = null;
        if (_contentDir is not null)
        {
            try
            {
                if (Directory.Exists(_contentDir)) Directory.Delete(_contentDir, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }

            _contentDir = null;
        }

        _game?.Dispose();

        _game = null;
    }
}
