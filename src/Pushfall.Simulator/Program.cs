using System.Runtime.InteropServices;

namespace Pushfall.Simulator;

/// <summary>The balancing simulator: whole levels played by the policies on the rules core alone, on every core.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // Ctrl+C or a scheduler's stop ends the run as before, but without leaving its half-written files behind.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => OutputFolder.RemovePending());
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => OutputFolder.RemovePending());
        return Cli.Run(args, Console.Out, Console.Error, terminal: !Console.IsOutputRedirected && Spectre.Console.AnsiConsole.Profile.Capabilities.Interactive);
    }
}
