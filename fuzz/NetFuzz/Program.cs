using System.Diagnostics;
using System.Globalization;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Framework.Tests.net;
using Orvex;
using SharpFuzz;

// Fuzzes the socket client's receive path over loopback.
//   NetFuzz --random <cases> [--seed <n>]   random, chunked, truncated and mutated streams (no fuzzer needed)
//   NetFuzz --corpus <dir>                  writes seed inputs for a coverage-guided run
//   NetFuzz --replay <file>...              runs saved inputs (for example the fuzzer's crashes)
//   NetFuzz                                 one input per run from a coverage-guided fuzzer (AFL, via SharpFuzz)
// An input's first byte picks how many chunks (1 to 4) the rest is written in. Under the fuzzer the
// framework is instrumented and must not be touched before Fuzzer.Run has set up its trace.
Console.SetError(TextWriter.Null); // dropped frames are logged as errors by design

if (args.Length >= 2 && args[0] == "--random")
{
    Log.LogLevel = LogLevel.Error;
    int cases = int.Parse(args[1], CultureInfo.InvariantCulture);
    int seed = args.Length >= 4 && args[2] == "--seed" ? int.Parse(args[3], CultureInfo.InvariantCulture) : Environment.TickCount;
    using var fuzzer = new ReceivePathFuzzer();
    var rng = new Random(seed);
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < cases; i++)
    {
        fuzzer.RunRandomCase(rng);
        if (fuzzer.Unexpected.Count > 0) break;
        if ((i + 1) % 100_000 == 0) Console.WriteLine($"{i + 1} cases, {fuzzer.FramesDelivered} frames, {watch.Elapsed}");
    }

    Console.WriteLine($"seed {seed}: {fuzzer.Cases} cases, {fuzzer.FramesDelivered} frames delivered, {fuzzer.Reconnects} connections, {watch.Elapsed}");
    foreach (var line in fuzzer.Unexpected) Console.WriteLine("UNEXPECTED: " + line);
    return fuzzer.Unexpected.Count == 0 ? 0 : 1;
}

if (args.Length >= 2 && args[0] == "--replay")
{
    Log.LogLevel = LogLevel.Error;
    using var replay = new ReceivePathFuzzer();
    foreach (var file in args.Skip(1))
    {
        var input = File.ReadAllBytes(file);
        try
        {
            if (input.Length > 0) replay.RunRaw(input[1..], 1 + (input[0] % 4));
            Console.WriteLine(file + ": " + (replay.Unexpected.Count == 0 ? "ok" : "UNEXPECTED " + replay.Unexpected[^1]));
        }
        catch (Exception e)
        {
            Console.WriteLine(file + ": " + e);
        }
    }

    return 0;
}

if (args.Length >= 2 && args[0] == "--corpus")
{
    Directory.CreateDirectory(args[1]);
    var builder = new PacketBuilder();
    byte[] Frame(uint main, byte[]? data) => builder.ToBytes(new Packet { MainCmd = main, SubCmd = 1, Data = data });
    File.WriteAllBytes(Path.Combine(args[1], "one"), [1, .. Frame(1, null)]);
    File.WriteAllBytes(Path.Combine(args[1], "two"), [2, .. Frame(2, [1, 2, 3]), .. Frame(3, new byte[40])]);
    File.WriteAllBytes(Path.Combine(args[1], "garbage"), [3, 1, 2, 3, .. Frame(4, [9])]);
    return 0;
}

ReceivePathFuzzer? driver = null;
Fuzzer.Run(stream =>
{
    if (driver is null)
    {
        Log.LogLevel = LogLevel.Error;
        driver = new ReceivePathFuzzer();
    }

    using var memory = new MemoryStream();
    stream.CopyTo(memory);
    var input = memory.ToArray();
    if (input.Length == 0) return;
    try
    {
        driver.RunRaw(input[1..], 1 + (input[0] % 4));
        if (driver.Unexpected.Count > 0) throw new InvalidOperationException(driver.Unexpected[0]);
    }
    catch (Exception e) when (Environment.GetEnvironmentVariable("NETFUZZ_LOG") is { Length: > 0 } log)
    {
        File.AppendAllText(log, Convert.ToHexString(input) + "\n" + e + "\n\n");
        throw;
    }
});
return 0;
