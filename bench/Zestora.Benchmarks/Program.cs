/*
 * Runs the benchmarks of this assembly that the command line selects.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Zestora.Benchmarks.EngineFrameBenchmarks).Assembly).Run(args);
