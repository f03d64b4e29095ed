using System.Text;
using Pushfall.Core;

namespace Pushfall.Simulator;

/// <summary>One level played, with what is kept of its moves.</summary>
internal readonly record struct Played(LevelRecord Record, string? Moves, LevelRecording? Recording);

/// <summary>
/// Plays every level of a run on its threads and hands them on in the run's order as they finish, so that nothing
/// but a bounded window of levels is ever held: tuning by tuning, policy by policy, level by level. Each level
/// stands alone, so the results do not depend on the threads.
/// </summary>
internal static class Simulation
{
    /// <summary>How many levels may be finished ahead of the next one handed on.</summary>
    private const int Window = 1 << 14;

    /// <summary>How many levels the run plays in all (this shard's part of each policy and tuning).</summary>
    public static long Total(SimulationOptions options)
    {
        var (first, end) = options.Levels;
        return (long)(end - first) * options.Policies.Count * options.Variants.Count;
    }

    /// <summary>
    /// Plays the run. <paramref name="take"/> gets every level in the run's order, on the calling thread;
    /// <paramref name="done"/> hears of each finished level, from any thread. An exception of a player or of
    /// <paramref name="take"/> stops the run and is thrown here.
    /// </summary>
    public static void Run(SimulationOptions options, Action<Played> take, Action? done = null)
    {
        var total = Total(options);
        var (first, end) = options.Levels;
        var perSeries = end - first;
        var window = options.Record != null || options.MovesCsv != null ? 256 : Window;
        var slots = new Played[window];
        var ready = new int[window];
        long next = 0;
        long handed = 0;
        var failed = (Exception?)null;
        var threads = options.Threads > 0 ? options.Threads : Environment.ProcessorCount;
        // The hand-on thread sleeps until a level is finished rather than spinning: it would take a core from the players.
        using var finished = new AutoResetEvent(false);
        var workers = new Thread[threads];
        for (var w = 0; w < threads; w++)
        {
            workers[w] = new Thread(() =>
            {
                try
                {
                    var player = new LevelPlayer(options);
                    var moves = options.MovesCsv != null ? new StringBuilder() : null;
                    while (Volatile.Read(ref failed) == null)
                    {
                        var i = Interlocked.Increment(ref next) - 1;
                        if (i >= total)
                            return;
                        var spin = new SpinWait();
                        while (i - Volatile.Read(ref handed) >= window && Volatile.Read(ref failed) == null)
                            spin.SpinOnce(sleep1Threshold: 20);
                        var series = (int)(i / perSeries);
                        var level = first + (int)(i % perSeries);
                        var seed = LevelPlayer.LevelSeed(options.Seed, level);
                        moves?.Clear();
                        var record = player.Play(series / options.Policies.Count, options.Policies[series % options.Policies.Count], seed, moves, out var recording);
                        var slot = (int)(i % window);
                        slots[slot] = new Played(record, moves is { Length: > 0 } ? moves.ToString() : null, recording);
                        Volatile.Write(ref ready[slot], 1);
                        if (i == Volatile.Read(ref handed))
                            finished.Set();
                        done?.Invoke();
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failed, e, null);
                }
            })
            { IsBackground = true, Name = $"simulator {w + 1}" };
            workers[w].Start();
        }
        try
        {
            while (handed < total && Volatile.Read(ref failed) == null)
            {
                var slot = (int)(handed % window);
                if (Volatile.Read(ref ready[slot]) == 0)
                {
                    // The wake-up is only a hint (a level may finish between the look and the wait): look again every millisecond.
                    finished.WaitOne(1);
                    continue;
                }
                var played = slots[slot];
                slots[slot] = default;
                Volatile.Write(ref ready[slot], 0);
                take(played);
                Volatile.Write(ref handed, handed + 1);
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failed, e, null);
        }
        foreach (var worker in workers)
            worker.Join();
        if (failed != null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
    }
}
