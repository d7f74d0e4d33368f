using Engine;
using Mirel.DevServer.Content;
using Mirel.DevServer.Game;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;
using Orvex;

namespace Mirel.DevServer;

/// <summary>
/// The launcher the client embeds: the servers a plain run talks to: the given addresses, or the dev game server (with the table service
/// on one in-memory silo) and the dev content server started in-process on loopback (the content server publishes the packaged content one build newer).
/// </summary>
public sealed class DevServers : IDisposable
{
    private TableServer? _game;
    private DevContentServer? _content;
    private string? _contentDir;
    private readonly object _disposeLock = new();

    /// <summary>Points the scripts at the servers; starts dev servers for what the options leave open.</summary>
    public static DevServers Start(string? gameServer, string? contentUrl, bool verbose, bool quick = false)
    {
        var servers = new DevServers();
        try
        {
            if (gameServer is not null)
            {
                if (!ServerEndpoints.TryParseHostPort(gameServer, out var host, out var port, out var error))
                {
                    throw new ArgumentException("--game-server: " + error);
                }

                ServerEndpoints.GameHost = host;
                ServerEndpoints.GamePort = port;
            }
            else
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
                    DataDir = Path.Combine(Application.PersistentDataPath, "tables"),
                    Log = verbose ? line => Debug.Log("[dev game server] " + line) : null,
                }, new DevGameServer(0));
                servers._game.Start();
                ServerEndpoints.GameHost = "127.0.0.1";
                ServerEndpoints.GamePort = servers._game.Port;
            }

            if (contentUrl is not null)
            {
                if (!Uri.TryCreate(contentUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                {
                    throw new ArgumentException("--content-url: expected an http or https address");
                }

                ServerEndpoints.ContentUrl = contentUrl.EndsWith('/') ? contentUrl : contentUrl + "/";
            }
            else if (Directory.Exists(Application.StreamingAssetsPath) && !File.Exists(DevSigningKey.PathBesideServer))
            {
                // A release build carries no development key: the dev server serves the packaged content as it is.
                servers._content = new DevContentServer(Application.StreamingAssetsPath, 0) { Log = verbose ? line => Debug.Log("[dev content server] " + line) : null };
                servers._content.Start();
                ServerEndpoints.ContentUrl = servers._content.BaseUrl;
            }
            else if (Directory.Exists(Application.StreamingAssetsPath))
            {
                servers._contentDir = Path.Combine(Application.TemporaryCachePath, "dev-content-" + Guid.NewGuid().ToString("N"));
                DevContentPublisher.Publish(Application.StreamingAssetsPath, servers._contentDir, PublishStep());
                servers._content = new DevContentServer(servers._contentDir, 0) { Log = verbose ? line => Debug.Log("[dev content server] " + line) : null };
                servers._content.Start();
                ServerEndpoints.ContentUrl = servers._content.BaseUrl;
            }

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
    private static uint PublishStep()
    {
        try
        {
            var relative = Path.Combine(KResourceModule.BundlesPathRelative, DevContentPublisher.RecordName);
            var packaged = Path.Combine(Application.StreamingAssetsPath, relative);
            var installed = Path.Combine(Application.PersistentDataPath, relative);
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

    private void DisposeCore()
    {
        _game?.Dispose();
        _content?.Dispose();
        _game = null;
        _content = null;
        if (_contentDir is null) return;
        try
        {
            if (Directory.Exists(_contentDir)) Directory.Delete(_contentDir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }

        _contentDir = null;
    }
}
