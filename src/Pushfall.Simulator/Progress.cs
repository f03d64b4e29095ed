using Pushfall.Core;
using Spectre.Console;

namespace Pushfall.Simulator;

/// <summary>Runs a simulation while showing how far it got: a live bar on a terminal, a line every tenth otherwise.</summary>
internal static class Progress
{
    /// <summary>Every level of the run, as <see cref="Simulation.Run"/> returns them.</summary>
    public static LevelRecord[] Run(SimulationOptions options, RuleSet rules, TextWriter output, bool terminal)
    {
        var total = options.Games * options.Policies.Count;
        var finished = 0;
        var work = Task.Run(() => Simulation.Run(options, rules, () => Interlocked.Increment(ref finished)));
        if (terminal)
        {
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(context =>
                {
                    var task = context.AddTask($"{total} levels", maxValue: total);
                    while (!work.Wait(100))
                        task.Value = Volatile.Read(ref finished);
                    task.Value = total;
                });
            return work.GetAwaiter().GetResult();
        }
        var step = Math.Max(1, total / 10);
        var told = 0;
        while (!work.Wait(200))
        {
            var now = Volatile.Read(ref finished);
            if (now / step > told / step)
                output.WriteLine($"{now}/{total} levels");
            told = now;
        }
        return work.GetAwaiter().GetResult();
    }
}
