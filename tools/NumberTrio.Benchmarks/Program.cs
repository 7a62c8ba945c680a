using BenchmarkDotNet.Running;

// dotnet run -c Release --project tools/NumberTrio.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
