using Mirel.DevServer;
using Mirel.DevServer.Game;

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
    e.Cancel = true;
    stop.Set();
};

// Each server runs in-process on loopback until Ctrl+C; further servers start beside the game server.
using var game = new DevGameServer(options.GamePort) { Log = line => Console.WriteLine("[game] " + line) };
try
{
    game.Start();
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine("cannot listen on port " + options.GamePort + ": " + e.Message);
    return 1;
}

Console.WriteLine("game server: 127.0.0.1:" + game.Port + (game.HasIPv6 ? " and [::1]:" + game.Port : string.Empty));
stop.Wait();
return 0;
