using BenchmarkDotNet.Running;

namespace Pushfall.Benchmarks;

/// <summary>
/// BenchmarkDotNet suites, plus "measure": a headless autoplay run that reports turns per second and what a
/// whole turn allocates.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "measure")
            return AutoplayMeasure.Run(args.Skip(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
