using BenchmarkDotNet.Running;

// Runs the benchmarks named by --filter (for example '*Physics*' or '*Spline*'); see bench/README.md.
BenchmarkSwitcher.FromAssembly(typeof(Vexa.Bench.PhysicsStepBench).Assembly).Run(args);
