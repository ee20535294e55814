using BenchmarkDotNet.Running;

// Runs the record benchmarks: dotnet run -c Release --project bench/Driftwood.Bench.Saves -- --filter '*'
// BenchmarkDotNet's own arguments pass through (--filter, --job short, --artifacts DIR, ...).
BenchmarkSwitcher.FromAssembly(typeof(RecordBench).Assembly).Run(args);
