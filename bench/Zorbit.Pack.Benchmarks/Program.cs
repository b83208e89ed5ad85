/*
 * Lets the command line choose which of this assembly's benchmarks run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Zorbit.Pack.Benchmarks.PackBenchmarks).Assembly).Run(args);
