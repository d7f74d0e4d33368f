using Mirel.TableService.Hosting;

// One silo of the table service and its game gateway, until Ctrl+C or SIGTERM.
var commandLine = new ServiceCommandLine();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "--help" or "-h" or "-?")
    {
        Console.WriteLine("Mirel table service: one silo and its game gateway.\n\nUsage: Mirel.TableService [options]\n\nOptions:\n" + ServiceCommandLine.OptionsText + "  --help                 show this text");
        return 0;
    }

    if (!commandLine.TryRead(args, ref i, out var error) || error is not null)
    {
        Console.Error.WriteLine(error ?? "unknown option: " + args[i]);
        return 2;
    }
}

using var stop = new StopSignal();
await using var table = new TableServer(commandLine.GamePort, commandLine.ToOptions(Console.WriteLine));
int started = await table.StartAndReportAsync(Console.WriteLine, Console.Error.WriteLine);
if (started != 0) return started;
stop.Wait();
return 0;

// The entry point stays internal (the web SDK would make it public).
internal partial class Program;
