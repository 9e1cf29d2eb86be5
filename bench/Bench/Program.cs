using BenchmarkDotNet.Running;
using Vexa.Bench;

// `race` plays steady race frames of real levels (see RaceFrameBench); anything else runs the benchmarks named
// by --filter (for example '*Physics*' or '*Spline*'); see bench/README.md.
if (args.Length > 0 && args[0] == "race") return RaceFrameBench.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(PhysicsStepBench).Assembly).Run(args);
return 0;
