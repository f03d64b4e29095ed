using Spectre.Console;

namespace Pushfall.Simulator;

/// <summary>Runs a simulation while showing how far it got: a live bar on a terminal, a line every tenth otherwise.</summary>
internal static class Progress
{
    /// <summary>Plays the run as <see cref="Simulation.Run"/> does, handing each level to <paramref name="take"/> in order.</summary>
    public static void Run(SimulationOptions options, Action<Played> take, TextWriter output, bool terminal)
    {
        var total = Simulation.Total(options);
        long finished = 0;
        // The levels are handed on on this worker, so that the caller's thread can show the progress.
        var work = Task.Factory.StartNew(() => Simulation.Run(options, take, () => Interlocked.Increment(ref finished)), TaskCreationOptions.LongRunning);
        if (terminal)
        {
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(context =>
                {
                    var task = context.AddTask($"{total} levels", maxValue: Math.Max(1, total));
                    while (!Done(work, 100))
                        task.Value = Interlocked.Read(ref finished);
                    task.Value = Math.Max(1, total);
                });
            work.GetAwaiter().GetResult();
            return;
        }
        var step = Math.Max(1, total / 10);
        var told = 0L;
        while (!Done(work, 200))
        {
            var now = Interlocked.Read(ref finished);
            if (now / step > told / step)
                output.WriteLine($"{now}/{total} levels");
            told = now;
        }
        work.GetAwaiter().GetResult();
    }

    // Waits without throwing: a failed run's own exception (a full disk) comes from GetResult, as it was thrown.
    private static bool Done(Task work, int milliseconds) => ((IAsyncResult)work).AsyncWaitHandle.WaitOne(milliseconds);
}
