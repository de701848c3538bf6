using BenchmarkDotNet.Running;

// Run every benchmark, or pick with --filter, e.g. `dotnet run -c Release --project bench -- --filter '*FrameLoop*'`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
