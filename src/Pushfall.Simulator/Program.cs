namespace Pushfall.Simulator;

/// <summary>The balancing simulator: whole levels played by the policies on the rules core alone, on every core.</summary>
internal static class Program
{
    private static int Main(string[] args) =>
        Cli.Run(args, Console.Out, Console.Error, terminal: !Console.IsOutputRedirected && Spectre.Console.AnsiConsole.Profile.Capabilities.Interactive);
}
