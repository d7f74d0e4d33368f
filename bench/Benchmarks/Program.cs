using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--frame-times")
{
    return Benchmarks.FrameTimes.Run(args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 20_000);
}

// The client's assembly (referenced for its scenes) has a Program too: name this assembly by one of its own types.
BenchmarkSwitcher.FromAssembly(typeof(Benchmarks.BenchSettings).Assembly).Run(args);
return 0;
