using BenchmarkDotNet.Running;

// The client's assembly (referenced for its scenes) has a Program too: name this assembly by one of its own types.
BenchmarkSwitcher.FromAssembly(typeof(Benchmarks.BenchSettings).Assembly).Run(args);
