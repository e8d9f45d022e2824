/*
 * Lets the command-line arguments choose which benchmarks run.
 */
using BenchmarkDotNet.Running;

// TableBenchmarks only locates the assembly; it doesn't limit the choice.
BenchmarkSwitcher.FromAssembly(typeof(Bumo.Bench.TableBenchmarks).Assembly).Run(args);
