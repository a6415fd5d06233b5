using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/Pelmora.Benchmarks -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Pelmora.Benchmarks.Engine.FrameBenchmarks).Assembly).Run(args);
