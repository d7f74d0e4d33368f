/*
 * Starts the game server with its table service and, when a content folder is given, a content
 * server, then waits for a stop signal. Start-up is sequential: the port is bound first, then the
 * table service must report ready, and only then is content published and served. Both signal
 * handlers merely set one event, and the main flow does the cleanup after it. The exit code is 2
 * for bad arguments, 1 for a failed start and 0 otherwise.
 */
using Mirel.DevServer;
using Mirel.DevServer.Content;
using Mirel.DevServer.Service;

var options = DevServerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DevServerOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(DevServerOptions.Usage);
    return 0;
}

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps the runtime from ending the process at once, so that the cleanup after the wait can
    // run.
    e.Cancel = true;
    stop.Set();
};
// SIGTERM stops the servers as Ctrl+C does, so the published copy is removed.
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Set();
});

// Each server runs in-process on loopback until Ctrl+C; further servers start beside the game server.
var serviceOptions = new TableServiceOptions
{
    Redis = options.Redis,
    ClusterId = options.ClusterId,
    SiloPort = options.SiloPort,
    SiloName = options.SiloName,
    Settings = options.Settings,
    Log = Console.WriteLine,
};
// Disposed on every way out of the program from here on, including the early returns after a
// failed start.
await using var table = new TableServer(options.GamePort, serviceOptions);
var game = table.Game;
try
{
    table.Start();
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine("cannot listen on port " + options.GamePort + ": " + e.Message);
    return 1;
}

Console.WriteLine("game server: 127.0.0.1:" + game.Port + (game.HasIPv6 ? " and [::1]:" + game.Port : string.Empty)
    + (options.Redis is null ? " (table service: one silo in memory)" : " (table service: cluster " + options.ClusterId + " in Redis " + options.Redis + ")"));
try
{
    // Startup errors of the service surface at this await, not in Start, hence the separate
    // handler.
    await table.Service.Ready;
    Console.WriteLine("table service running");
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    Console.Error.WriteLine("table service did not start: " + e.Message);
    return 1;
}

DevContentServer? content = null;
string? published = null;
if (options.ContentDir is not null)
{
    string served = options.ContentDir;
    try
    {
        if (!options.ContentAsIs)
        {
            // Under the user's own cache folder, never the shared temporary folder.
            var cache = Engine.ApplicationPaths.DefaultTemporaryCachePath();
            Engine.PrivateFiles.CreateDirectory(cache);
            // A fresh name per run keeps servers running side by side from writing into each
            // other's copy.
            published = Path.Combine(cache, "mirel-content-" + Guid.NewGuid().ToString("N"));
            DevContentPublisher.Publish(options.ContentDir, published);
            served = published;
        }

        content = new DevContentServer(served, options.ContentPort) { Log = line => Console.WriteLine("[content] " + line) };
        content.Start();
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Net.Sockets.SocketException)
    {
        Console.Error.WriteLine("cannot serve content from " + options.ContentDir + ": " + e.Message);
        return 1;
    }

    Console.WriteLine("content server: " + content.BaseUrl + " (" + served + ")");
}

stop.Wait();
// The content server goes first, so it is no longer serving from the folder about to be deleted.
content?.Dispose();
if (published is not null)
{
    // Removal is best effort: a locked or protected file leaves the folder behind without changing
    // the exit code.
    try { Directory.Delete(published, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}

return 0;

// The entry point stays internal (the web SDK would make it public).
internal partial class Program;
