/*
 * Plays levels recorded by the simulator through the real main scene and checks that the game
 * reaches the same score after the same number of moves. The test runs the simulator's command
 * line, reads its CSV rows, and for each row parses the matching recording and hands it to Play.
 * Play builds a new host for each recording and steps it until the replay quits the game. A last
 * pass alters the recorded score in one place and expects the replay to stop there.
 */
using System.Globalization;
using Pushfall.Core;
using Pushfall.Engine;
using Pushfall.Engine.Hosting;
using Pushfall.Input;
using Pushfall.Scene;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Input;

public class ReplayTests
{
    [Fact]
    public void A_level_the_simulator_recorded_replays_through_the_scene_to_the_simulators_score_and_a_changed_one_is_caught()
    {
        // Two levels with no extra moves to spare end lost; a third stopped by the move cap ends still going.
        var folder = Path.Combine(Path.GetTempPath(), "pushfall-tests", Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        var code = Simulator.Cli.Run(["--games", "3", "--policy", "greedy", "--seed", "8", "--set", "PlayerLives=0", "--max-moves", "12",
            "--out", Path.Combine(folder, "run"), "--record", Path.Combine(folder, "moves")], new StringWriter(), error);
        // The simulator's error text becomes the failure message, as the exit code alone would not
        // say what went wrong.
        Assert.True(code == 0, error.ToString());
        var rows = File.ReadAllLines(Path.Combine(folder, "run", "games.csv")).Skip(1).Select(r => r.Split(',')).ToList();
        // Guards the premise: both kinds of ending must be among the seeded games, or the loop
        // below would cover less than it seems to.
        Assert.Contains(rows, r => r[8] == "1");
        Assert.Contains(rows, r => r[9] == "1");

        foreach (var row in rows)
        {
            var recording = LevelRecording.Parse(File.ReadAllText(Path.Combine(folder, "moves", $"greedy-{row[3]}.moves")), out var why)!;
            Assert.True(recording != null, why);
            var replay = Play(recording);
            Assert.Equal(ReplayOutcome.Done, replay.Outcome);
            Assert.Equal($"replay: {row[4]} moves, score {row[5]}", replay.Message);
        }

        // The same moves against a recording that says another score after the second move.
        var original = LevelRecording.Parse(File.ReadAllText(Path.Combine(folder, "moves", $"greedy-{rows[0][3]}.moves")), out _)!;
        var (move, after) = original.Moves[1];
        // The state recorded after a move is split at the spaces, and its third word is the score.
        // Raising that by 10 leaves the moves as they were, so the replay can fail only where
        // states are compared.
        var parts = after.Split(' ');
        var changed = $"{parts[0]} {parts[1]} {int.Parse(parts[2], CultureInfo.InvariantCulture) + 10}";
        original.Moves[1] = (move, changed);
        var diverged = Play(original);
        Assert.Equal(ReplayOutcome.Diverged, diverged.Outcome);
        // Both moves are played, because the altered state belongs after move 2 and is compared
        // just before move 3.
        Assert.Equal(2, diverged.MovesPlayed);
        Assert.StartsWith("replay: before move 3 the game is at ", diverged.Message);
        Assert.EndsWith($"the recording at {changed}", diverged.Message);
    }

    // The real main scene with the replay in it, stepped until it quits.
    private static Replay Play(LevelRecording recording)
    {
        Storage.DataFolder = Path.Combine(Path.GetTempPath(), "pushfall-tests", Guid.NewGuid().ToString("N"));
        Settings.Reset();
        TestGame.ResetConfiguration();
        // The simulator ran with seed 8, so equal scores cannot come from both sides drawing the
        // same random sequence.
        Rng.Seed(3);
        using var host = new GameHost(() => MainScene.Build(new GameOptions { Replay = recording }));
        var replay = host.Scene.FindFirst<Replay>()!;
        // The step limit turns a replay that never quits into a failure that tells how far it got.
        Assert.True(host.StepUntil(() => host.HasQuit, 60_000), $"the replay did not end: {replay.MovesPlayed} moves played");
        return replay;
    }
}
