/*
 * Runs the table server, and a content server if a content folder is given, until the stop signal.
 * The table starts before the content, and shutdown goes the other way round. The exit code is 2
 * for bad options, 1 when content cannot be served, the table's own code when it does not start,
 * and 0 otherwise.
 */
using Mirel.DevServer;
using Mirel.DevServer.Content;
using Mirel.DevServer.Game;
using Mirel.TableService.Hosting;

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

using var stop = new StopSignal();

// The table service runs in-process on loopback with the dev commands; the content server beside it.
await using var table = new TableServer(options.GamePort, options.Service.ToOptions(Console.WriteLine), new DevGameServer(options.GamePort));
int started = await table.StartAndReportAsync(Console.WriteLine, Console.Error.WriteLine);
if (started != 0) return started;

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
            // A new GUID gives each run its own folder, so two runs do not publish over each
            // other.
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
// The content server is disposed before the folder it serves is deleted; the table is disposed
// only on return.
content?.Dispose();
if (published is not null)
{
    // A folder that cannot be deleted stays behind, and the exit code is still 0.
    try { Directory.Delete(published, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}

return 0;

// The entry point stays internal (the web SDK would make it public).
internal partial class Program;
