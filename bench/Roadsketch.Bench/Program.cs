using BenchmarkDotNet.Running;

namespace Roadsketch.Bench;

public static class BenchMain
{
    // Every benchmark class in this assembly; pick with --filter, e.g. --filter '*Save*'.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
}
