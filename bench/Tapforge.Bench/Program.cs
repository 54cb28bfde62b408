using BenchmarkDotNet.Running;

namespace Tapforge.Bench;

/// <summary>Runs the benchmark classes picked with --filter (see bench/README.md).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
