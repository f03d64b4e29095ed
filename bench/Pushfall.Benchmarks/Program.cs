namespace Pushfall.Benchmarks;

internal static class Program
{
    private static void Main()
    {
    }
}
