using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pushfall.Core;
using Pushfall.Core.Policies;

namespace Pushfall.Simulator;

/// <summary>
/// Plays levels to their end (lost, or the move cap) for one thread: it keeps one game per tuning and one policy per
/// name from level to level, reseeded for each, so a level plays exactly as it would on a new game and policy.
/// </summary>
internal sealed class LevelPlayer
{
    /// <summary>The header row of the per-move file.</summary>
    public const string MovesHeader = "policy,variant,seed,move,board,tray,arrow,merges,combo,extra_moves,score";

    private readonly SimulationOptions options;
    private readonly Game[] games;
    private readonly Dictionary<string, IPolicy> policies = new(StringComparer.Ordinal);

    /// <summary>A player for the run's tunings.</summary>
    public LevelPlayer(SimulationOptions options)
    {
        this.options = options;
        games = new Game[options.Variants.Count];
        for (var v = 0; v < games.Length; v++)
            games[v] = new Game(options.Variants[v].Rules, 0);
    }

    /// <summary>The seed of level <paramref name="level"/> of a run: the same for every policy and variant, so they meet the same starts.</summary>
    public static int LevelSeed(int runSeed, int level)
    {
        var x = (ulong)(uint)runSeed << 32 | (uint)level;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return (int)(x ^ (x >> 31));
    }

    /// <summary>
    /// Plays one level of a fresh player. When <paramref name="moves"/> is given it gets a row per move, and
    /// <paramref name="recording"/> the level's recording, for a level whose moves are kept.
    /// </summary>
    public LevelRecord Play(int variant, string policyName, int seed, StringBuilder? moves, out LevelRecording? recording)
    {
        var game = games[variant];
        game.Reseed(seed);
        game.SetPlayer(0, 0, false);
        var policy = Policy(policyName, seed);
        var tally = new Tally();
        tally.Count(game.StartLevel(options.Size), game);
        var keep = options.Keeps(seed);
        var start = keep ? LevelRecording.State(game) : null;
        var played = keep ? new List<(Move, string)>() : null;
        var variantName = options.Variants[variant].Name;
        var before = keep && moves != null ? new StringBuilder() : null;
        var count = 0;
        long ticks = 0;
        while (count < options.MaxMoves && !game.IsLost)
        {
            var t0 = Stopwatch.GetTimestamp();
            var chosen = policy.Choose(game);
            ticks += Stopwatch.GetTimestamp() - t0;
            if (chosen is not { } move || !game.IsLegal(move))
                break;
            if (before != null)
            {
                before.Clear();
                Cells(before, game.Cells).Append(',');
                Cells(before, game.Tray);
            }
            var merges = tally.Merges;
            var result = game.Play(move);
            var combo = tally.Count(result, game);
            count++;
            played?.Add((move, LevelRecording.State(game)));
            if (before != null)
            {
                moves!.Append(CultureInfo.InvariantCulture,
                    $"{policyName},{variantName},{seed},{count},{before},{move.TrayIndex} {LevelRecording.SideName(move.Slot.Side)}{move.Slot.Index},{tally.Merges - merges},{combo},{game.ExtraMoves},{game.Score}\n");
            }
        }
        recording = keep && options.Record != null
            ? new LevelRecording
            {
                Policy = policyName,
                Size = options.Size,
                Seed = seed,
                Rules = game.Rules,
                Start = start!,
                Moves = played!,
                Lost = game.IsLost,
                Score = game.Score,
            }
            : null;
        var decideMs = count == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / count;
        return new LevelRecord(policyName, variantName, options.Size, seed, count, game.Score, Game.Number(tally.Highest), tally.LevelUps,
            game.IsLost, !game.IsLost && count >= options.MaxMoves, tally.Merges, tally.MaxCombo, tally.Bonuses,
            tally.ComboExperience, tally.MaxNodeExperience, tally.BonusExperience, decideMs);
    }

    private IPolicy Policy(string name, int seed)
    {
        if (policies.TryGetValue(name, out var kept) && kept is IReusablePolicy reusable)
        {
            reusable.Reseed(seed);
            return reusable;
        }
        // A policy that cannot start over is made anew for each level.
        var made = Core.Policies.Policy.Create(name, seed);
        policies[name] = made;
        return made;
    }

    private static StringBuilder Cells(StringBuilder text, ReadOnlySpan<int> values)
    {
        foreach (var v in values)
            text.Append("0123456789ab"[Math.Clamp(v, 0, 11)]);
        return text;
    }

    // What the events of a level add up to.
    private struct Tally
    {
        public int Highest, Merges, LevelUps, MaxCombo, Bonuses, ComboExperience, MaxNodeExperience, BonusExperience;

        // Counts one result's events; returns the move's combo.
        public int Count(MoveResult result, Game game)
        {
            var combo = 0;
            foreach (ref readonly var e in result.Events)
            {
                switch (e.Kind)
                {
                    case EventKind.Merged:
                        Merges++;
                        Highest = Math.Max(Highest, e.Value);
                        break;
                    case EventKind.LevelUp:
                        LevelUps++;
                        break;
                    case EventKind.MoveChecked:
                        combo = e.Combo;
                        MaxCombo = Math.Max(MaxCombo, e.Combo);
                        break;
                    case EventKind.Bonus:
                        Bonuses++;
                        break;
                    case EventKind.Experience:
                        switch (e.Source)
                        {
                            case ExperienceSource.Combo:
                                ComboExperience += e.Amount;
                                break;
                            case ExperienceSource.MaxNode:
                                MaxNodeExperience += e.Amount;
                                break;
                            case ExperienceSource.Bonus:
                                BonusExperience += e.Amount;
                                break;
                        }
                        break;
                }
            }
            Highest = Math.Max(Highest, game.HighestValue);
            return combo;
        }
    }
}
