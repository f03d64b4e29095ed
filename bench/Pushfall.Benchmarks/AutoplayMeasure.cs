using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Input;

namespace Pushfall.Benchmarks;

/// <summary>
/// Autoplays headless with the log written as the program writes it, and reports a turn's cost twice: cold, the first
/// turns after start-up, and steady, once the runtime has stopped compiling (the tiered JIT has promoted the hot
/// code). Per turn: time, frames, bytes allocated on every thread and log lines; per thousand turns: collections of
/// each generation. "idle" does the same for frames of a board nobody touches. "--types" adds a sampled count of
/// the types allocated (it slows the run a little). "saving" times frames with the save following play, on and off.
/// </summary>
internal static class AutoplayMeasure
{
    private const int ColdTurns = 50;
    private const int WarmWindow = 200;
    private const int MaxWarmWindows = 30;

    public static int Run(string[] args)
    {
        var types = args.Contains("--types");
        var rest = args.Where(a => a != "--types").ToArray();
        if (rest.Length > 0 && rest[0] == "idle")
            return Idle(types);
        if (rest.Length > 0 && rest[0] == "debris")
            return Debris();
        if (rest.Length > 0 && rest[0] == "saving")
            return SavingMeasure.Run(rest.Length > 1 ? int.Parse(rest[1], CultureInfo.InvariantCulture) : 20_000);
        if (rest.Length > 0 && rest[0] == "long")
            return Long(rest.Length > 1 ? int.Parse(rest[1], CultureInfo.InvariantCulture) : 1_000_000);
        var turns = rest.Length > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 2000;

        var startup = Stopwatch.StartNew();
        using var game = new HeadlessGame(seed: 42, autoplay: true, log: true);
        var finals = 0;
        game.Host.Scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => finals++);
        // Counted by the log itself: a listener would make every line a string, which the program's log does not.
        static long lines() => Log.LineCount;
        game.Host.Scene.FindFirst<Autoplay>()!.ThinkTime = 0;
        var built = startup.Elapsed;
        // One condition for every stretch, so the measure's own stepping allocates nothing per turn.
        var target = 0;
        Func<bool> reached = () => finals >= target;
        bool Turns(int n)
        {
            target = finals + n;
            return game.Host.StepUntil(reached, 10_000_000);
        }

        var cold = Sample.Take(game, lines, () => Turns(ColdTurns), ColdTurns);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene built in {built.TotalSeconds:F2} s"));
        cold.Print("cold  ");

        // Warm until a whole window compiles nothing new: the hot code then runs fully optimised.
        var windows = 0;
        var compiled = JitInfo.GetCompiledMethodCount();
        for (; windows < MaxWarmWindows; windows++)
        {
            Turns(WarmWindow);
            var now = JitInfo.GetCompiledMethodCount();
            if (now == compiled && windows > 0)
                break;
            compiled = now;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warm-up: {windows + 1} windows of {WarmWindow} turns, {JitInfo.GetCompiledMethodCount()} methods compiled, " +
            $"{JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms compiling"));

        using var probe = types ? new AllocProbe() : null;
        var tweensBefore = game.Host.Scene.Tweens.Created;
        // Turn by turn, the turns of a level apart from those that lost it and began the next one.
        long inLevel = 0, withNewLevel = 0, inLevelMine = 0;
        var inLevelTurns = 0;
        void Split()
        {
            for (var i = 0; i < turns; i++)
            {
                var level = GameManager.instance.Progress.Level;
                var before = GC.GetTotalAllocatedBytes(precise: true);
                var mine = GC.GetAllocatedBytesForCurrentThread();
                Turns(1);
                var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
                mine = GC.GetAllocatedBytesForCurrentThread() - mine;
                if (GameManager.instance.Progress.Level == level)
                {
                    inLevel += bytes;
                    inLevelMine += mine;
                    inLevelTurns++;
                }
                else
                {
                    withNewLevel += bytes;
                }
            }
        }
        var steady = Sample.Take(game, lines, Split, turns);
        steady.Print("steady");
        var newLevels = turns - inLevelTurns;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"of which {inLevelTurns} turns within a level, {inLevel / (double)Math.Max(1, inLevelTurns):F0} bytes per turn " +
            $"({inLevelMine / (double)Math.Max(1, inLevelTurns):F0} on the game's thread); " +
            $"{newLevels} turns that began a new level, {withNewLevel / (double)Math.Max(1, newLevels):F0} bytes per turn"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tweens built per turn {(game.Host.Scene.Tweens.Created - tweensBefore) / (double)turns:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {GameManager.instance.Progress.Level}, gc mode {(GCSettings.IsServerGC ? "server" : "workstation")}, " +
            $"{Environment.ProcessorCount} cores"));
        probe?.Print(25);
        return 0;
    }

    // A long autoplayed game at the pace a player sees (the autoplay's own thinking time kept): the cost of 10,000
    // frames and what is alive after a full collection, early on and at the end.
    private static int Long(int frames)
    {
        using var game = new HeadlessGame(seed: 4, autoplay: true, log: true);
        const int window = 10_000;
        void Report(string when)
        {
            var sample = Sample.Take(game, () => 0, () => game.Host.Step(window), window);
            var live = GC.GetTotalMemory(forceFullCollection: true);
            using var self = Process.GetCurrentProcess();
            var objects = 0;
            foreach (var root in game.Host.Scene.Roots)
                objects += Count(root.Transform);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{when,-8} after {game.Host.FramesRun,9} frames: {sample.Elapsed.TotalMilliseconds * 1000 / window:F2} us per frame, " +
                $"{sample.Bytes / (double)window:F0} bytes per frame, live heap {live / 1048576.0:F1} MiB, " +
                $"GC committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MiB, working set {self.WorkingSet64 / 1048576.0:F1} MiB, " +
                $"{objects} scene objects, " +
                $"{game.Host.Scene.Physics.Colliders.Count} colliders, level {GameManager.instance.Progress.Level}"));
        }
        game.Host.Step(window);
        Report("early");
        game.Host.Step(Math.Max(0, frames - 3 * window));
        Report("end");
        return 0;

        static int Count(Transform t)
        {
            var n = 1;
            foreach (var child in t.Children)
                n += Count(child);
            return n;
        }
    }

    // Sixteen nodes broken at once on the floor (96 pieces), against the same board idle: what debris costs a frame
    // while it bursts and falls.
    private static int Debris()
    {
        using var game = new HeadlessGame(seed: 42, autoplay: false, log: true);
        game.Host.Step(20_000);
        var template = AssetsConfiguration.instance.FracturedNode_Prefab!.Template!;
        var floor = game.Host.Scene.Roots.First(r => r.Tag == Pushfall.Util.Tags.FLOOR).Transform.Position;
        for (var round = 0; round < 3; round++)
        {
            var idle = Sample.Take(game, () => 0, () => game.Host.Step(30), 30);
            var pieces = 0;
            for (var i = 0; i < 16; i++)
            {
                var at = new System.Numerics.Vector3(-2f + i * 0.4f, floor.Y + 0.8f, 0);
                var fracture = Pushfall.Presentation.FractureNode.Spawn(game.Host.Scene, template, at, System.Numerics.Quaternion.Identity)!;
                fracture.Setup(null);
                pieces += fracture.Rbs.Count;
            }
            var busy = Sample.Take(game, () => 0, () => game.Host.Step(30), 30);
            var inSight = Sample.Take(game, () => 0, () => game.Host.Step(60), 60);
            var left = 0;
            var all = new List<Pushfall.Presentation.FractureNode>();
            game.Host.Scene.FindAll(all);
            foreach (var f in all)
                left += f.MeshRend.Count(m => m.GameObject.ActiveInHierarchy);
            game.Host.Step(400);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: idle {idle.Elapsed.TotalMilliseconds * 1000 / 30:F1} us per frame; {pieces} pieces: first 0.5 s " +
                $"{busy.Elapsed.TotalMilliseconds * 1000 / 30:F1} us per frame ({busy.Bytes / 30.0:F0} bytes), next 1 s " +
                $"{inSight.Elapsed.TotalMilliseconds * 1000 / 60:F1} us per frame, {left} pieces still falling after 1.5 s"));
        }
        return 0;
    }

    private static int Idle(bool types)
    {
        using var game = new HeadlessGame(seed: 42, autoplay: false, log: true);
        static long lines() => Log.LineCount;
        const int frames = 10_000;
        var cold = Sample.Take(game, lines, () => game.Host.Step(frames), frames);
        cold.Print("cold   per frame:", perWhat: "frame");
        var compiled = JitInfo.GetCompiledMethodCount();
        for (var i = 0; i < MaxWarmWindows; i++)
        {
            game.Host.Step(frames);
            var now = JitInfo.GetCompiledMethodCount();
            if (now == compiled)
                break;
            compiled = now;
        }
        using var probe = types ? new AllocProbe() : null;
        var steady = Sample.Take(game, lines, () => game.Host.Step(frames * 5), frames * 5);
        steady.Print("steady per frame:", perWhat: "frame");
        probe?.Print(15);
        return 0;
    }

    /// <summary>What one stretch of play cost.</summary>
    private readonly record struct Sample(int Units, long Frames, TimeSpan Elapsed, long Bytes, long Lines, int Gen0, int Gen1, int Gen2)
    {
        public static Sample Take(HeadlessGame game, Func<long> lines, Action run, int units)
        {
            var frames = game.Host.FramesRun;
            var bytes = GC.GetTotalAllocatedBytes(precise: true);
            var logged = lines();
            var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var clock = Stopwatch.StartNew();
            run();
            clock.Stop();
            return new Sample(units, game.Host.FramesRun - frames, clock.Elapsed, GC.GetTotalAllocatedBytes(precise: true) - bytes,
                lines() - logged, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
        }

        public void Print(string label, string perWhat = "turn")
        {
            var n = (double)Units;
            var seconds = Elapsed.TotalSeconds;
            var rate = perWhat == "turn"
                ? $"{n / seconds:F0} turns/s, {Frames / n:F1} frames per turn, {Frames / seconds:F0} frames/s"
                : $"{n / seconds:F0} frames/s, {seconds * 1e6 / n:F2} us per frame";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label} {Units} {perWhat}s in {seconds:F2} s: {rate}, {Bytes / n:F0} bytes per {perWhat}, {Lines / n:F1} log lines per {perWhat}, " +
                $"GCs per 1000 {perWhat}s gen0 {Gen0 * 1000 / n:F1} gen1 {Gen1 * 1000 / n:F1} gen2 {Gen2 * 1000 / n:F1}"));
        }
    }
}
