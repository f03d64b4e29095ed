/*
 * Checks which sounds the game sends to the audio output and how loud the sound bank's clips are.
 * The output is shared by all audio sources, so the constructor installs a recorder before a test
 * starts its game, and disposal puts a silent output back for later tests. The playing tests
 * compare the recorded clip names, while the last one inspects the samples themselves.
 */
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Presentation;
using Pushfall.Tests.Gui;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Feedback;

public sealed class GameSoundsTests : IDisposable
{
    private readonly RecordingOutput output = new();

    public GameSoundsTests() => AudioSource.Output = output;

    public void Dispose() => AudioSource.Output = new SilentAudioOutput();

    [Fact]
    public void A_push_thuds_as_it_settles_and_the_node_it_pushes_out_shatters_on_the_floor()
    {
        // The tray's 9s match nothing on the board, so the push can't turn into a merge.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
        // Nothing may thud at the moment of release; the sound belongs to the settling, which
        // comes later.
        Assert.DoesNotContain(output.OneShots, c => c.StartsWith("push", StringComparison.Ordinal));

        game.StepUntilInputOpen();
        // Gives the pushed-out node time to reach the floor after input has opened again.
        game.Host.StepSeconds(3);

        Assert.Contains(output.OneShots, c => c.StartsWith("push", StringComparison.Ordinal));
        Assert.Contains(output.OneShots, c => c.StartsWith("shatter", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_up_a_loss_and_the_bonus_each_have_their_sound()
    {
        using var game = TestGame.Start();
        game.Progress.PlayerLevel += 1;
        // The step lets the level-up sound before the two broadcasts, since the order of the three
        // is checked as well.
        game.Host.Step();
        game.Scene.Bus.Broadcast(Message.OnLevelLoose);
        game.Scene.Bus.Broadcast(Message.OnAddPlayerExp, 5000);

        // Only the last three count, so sounds from the start of the game don't matter.
        Assert.Equal(new[] { "levelup", "lose", "bonus" }, output.OneShots.TakeLast(3));
    }

    [Fact]
    public async Task The_music_loops_while_it_is_on_and_stops_when_the_menu_turns_it_off()
    {
        // Awaited first, so the music is ready when the game starts and the loop can be checked
        // without stepping.
        await SoundBank.Music();
        using var game = TestGame.Start();
        Assert.Equal(new[] { "music" }, output.Looping);

        PauseMenuTests.Tap(game, Key.Escape);
        PauseMenuTests.Menu(game)!.MusicButton!.Press();

        Assert.Empty(output.Looping);
        Assert.False(game.Progress.musicOn);
    }

    [Fact]
    public async Task Every_sound_stays_soft_and_the_music_is_quiet_and_loops_without_a_click()
    {
        AudioClip[] effects = [.. SoundBank.PickUp(), .. SoundBank.Merge(), .. SoundBank.Push(), .. SoundBank.Shatter(),
            .. SoundBank.LevelUp(), .. SoundBank.Lose(), .. SoundBank.Bonus()];
        foreach (var clip in effects)
        {
            // Below -3 dBFS, so one sound alone never drives the master limiter.
            Assert.True(Peak(clip.Samples) < 0.71f, $"{clip.Name} peaks at {Peak(clip.Samples)}");
            Assert.InRange(clip.Length, 0.05f, 1.2f);
        }

        var music = await SoundBank.Music();
        var samples = music.Samples;
        // Root mean square, the average loudness; squaring in double keeps precision over the many
        // samples. The accepted 0.07 to 0.11 is roughly -23 to -19 dBFS.
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        // Under the effects: about -22 dBFS RMS, its peaks well below the limiter's ceiling.
        Assert.True(Peak(samples) < 0.5f, $"the music peaks at {Peak(samples)}");
        Assert.InRange(rms, 0.07, 0.11);
        // The end runs on into the start as smoothly as any two neighbouring samples do.
        var largestStep = samples.Zip(samples.Skip(1), (a, b) => Math.Abs(a - b)).Max();
        // When the clip loops, its last sample is followed by its first; a jump there larger than
        // any inside the clip would be heard as a click.
        Assert.True(Math.Abs(samples[^1] - samples[0]) <= largestStep);
    }

    private static float Peak(float[] samples) => samples.Max(MathF.Abs);

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> OneShots { get; } = new();

        /// <summary>
        /// Holds what is looping now, not a history: stopping a clip takes its name out again.
        /// </summary>
        public List<string> Looping { get; } = new();

        public void PlayOneShot(AudioClip clip, float pitch, float volume) => OneShots.Add(clip.Name);

        public void PlayLoop(AudioClip clip, float volume) => Looping.Add(clip.Name);

        public void StopLoop(AudioClip clip) => Looping.Remove(clip.Name);
    }
}
