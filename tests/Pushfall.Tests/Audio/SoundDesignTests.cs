/*
 * Measures the game's synthesised sound in numbers: pitch, fade, spectrum, repetition and
 * loudness. The pitch and loudness tests start a real game, while the others read their clips
 * straight from SoundBank. A game plays through the static AudioSource.Output, where SetUp puts an
 * OfflineMixer while the test class is being built, so the mixer is in place before a test body
 * starts its game. The mixer lists what was played in Shots, and Dispose puts a silent output in
 * its place afterwards.
 */
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Presentation;
using Pushfall.Presentation.Synthesis;
using Pushfall.Tests.Support;
using Xunit.Abstractions;

namespace Pushfall.Tests.Audio;

public sealed class SoundDesignTests(ITestOutputHelper output) : IDisposable
{
    private readonly OfflineMixer mixer = SetUp(new OfflineMixer(() => 0));

    /// <summary>
    /// The output is static and outlives this instance, so without the swap later tests would go on
    /// playing into this mixer.
    /// </summary>
    public void Dispose() => AudioSource.Output = new SilentAudioOutput();

    /// <summary>
    /// The notes climb the C major scale up to step 8, and a longer combo stays on the top note: 8
    /// and 12 both expect 84.
    /// </summary>
    [Theory]
    [InlineData(1, 72)] // C5
    [InlineData(2, 74)] // D5
    [InlineData(3, 76)] // E5
    [InlineData(4, 77)] // F5
    [InlineData(5, 79)] // G5
    [InlineData(6, 81)] // A5
    [InlineData(7, 83)] // B5
    [InlineData(8, 84)] // C6
    [InlineData(12, 84)]
    public void Every_combo_step_chimes_its_note_of_the_scale_within_five_cents(int combo, int note)
    {
        using var game = TestGame.Start();
        var heard = new Dictionary<AudioClip, float>();
        // The same combo can sound with different clips, so the message is repeated until three
        // have been heard, 30 tries at most. A clip heard again just overwrites its entry.
        for (var i = 0; i < 30 && heard.Count < 3; i++)
        {
            game.Scene.Bus.Broadcast(Message.OnMergeFeedback, combo);
            // Taking the last shot relies on the chime being the latest sound the broadcast
            // started.
            var shot = mixer.Shots[^1];
            heard[shot.Clip] = shot.Pitch;
        }

        Assert.Equal(3, heard.Count);
        foreach (var (clip, pitch) in heard)
        {
            var alone = new OfflineMixer(() => 0);
            // Played on a mixer of its own, the clip is measured without other sounds. At pitch 2
            // it lasts half its length, hence the division below.
            alone.PlayOneShot(clip, pitch, 1);
            var hz = FrequencyAnalysis.StrongestHz(alone.Render(clip.Length / pitch), alone.SampleRate);
            // An octave is 1200 cents and a semitone 100, so the 5 cents allowed are about 0.3
            // percent in frequency.
            var cents = 1200 * Math.Log2(hz / Tuning.Hz(note));
            output.WriteLine($"combo {combo} {clip.Name}: {hz:F2} Hz, {cents:+0.00;-0.00} cents from note {note}");
            Assert.InRange(cents, -5, 5);
        }
    }

    [Fact]
    public async Task Every_clip_ends_in_a_fade_of_twenty_milliseconds_or_more()
    {
        var effects = await SoundBank.AllEffects();
        AudioClip[] clips = [.. effects.Jump, .. effects.PickUp, .. effects.Merge, .. effects.Push, .. effects.Shatter,
            .. effects.LevelUp, .. effects.Lose, .. effects.Bonus];
        foreach (var clip in clips)
        {
            var samples = clip.Samples;
            var peak = Levels.Peak(samples);
            // With k counted back from the end, the last sample must be silent to within 1e-6, and
            // the one halfway into the fade may reach half the peak.
            var fade = (int)(0.02f * clip.SampleRate);
            // The last 20 ms lie under a straight ramp from the clip's peak down to silence.
            for (var k = 0; k < fade; k++)
                Assert.True(MathF.Abs(samples[^(k + 1)]) <= peak * k / fade + 1e-6f, $"{clip.Name} is at {samples[^(k + 1)]} {k} samples before its end");
        }
    }

    [Fact]
    public async Task The_music_and_the_push_keep_their_energy_where_laptop_speakers_play()
    {
        var music = await SoundBank.Music();
        var musicShare = FrequencyAnalysis.ShareAbove(music.Samples, music.SampleRate, 250);
        output.WriteLine($"music: {musicShare:P1} of its energy above 250 Hz");
        Assert.True(musicShare >= 0.4, $"{musicShare:P1} of the music's energy lies above 250 Hz");

        foreach (var thud in SoundBank.Push())
        {
            var share = FrequencyAnalysis.ShareAbove(thud.Samples, thud.SampleRate, 250, 1024);
            output.WriteLine($"{thud.Name}: {share:P1} of its energy above 250 Hz");
            Assert.True(share >= 0.4, $"{share:P1} of {thud.Name}'s energy lies above 250 Hz");
        }
    }

    [Fact]
    public async Task The_music_plays_more_than_two_minutes_before_any_bar_comes_again_and_loops_without_a_click()
    {
        var music = await SoundBank.Music();
        var samples = music.Samples;
        Assert.True(music.Length >= 120, $"the music lasts {music.Length} s");

        var bar = (int)(Music.Bar * music.SampleRate);
        // Whole bars only: the division drops a remainder shorter than a bar.
        var bars = samples.Length / bar;
        var closest = double.MaxValue;
        var pair = "";
        for (var a = 0; a < bars; a++)
        {
            for (var b = a + 1; b < bars; b++)
            {
                double difference = 0, energy = 0;
                for (var i = 0; i < bar; i++)
                {
                    var d = samples[a * bar + i] - samples[b * bar + i];
                    difference += d * d;
                    energy += samples[a * bar + i] * samples[a * bar + i];
                }
                // The root of the two sums is the level of the difference relative to bar a: 0 for
                // identical bars, 0.2 when the difference is a fifth as loud as the bar.
                if (Math.Sqrt(difference / energy) < closest)
                    (closest, pair) = (Math.Sqrt(difference / energy), $"{a} and {b}");
            }
        }
        output.WriteLine($"{bars} bars; the two most alike, {pair}, differ by {closest:P0} of a bar's level");
        Assert.True(closest > 0.2, $"two bars differ by only {closest:P0}");

        // The end runs on into the start as smoothly as any two neighbouring samples do.
        var largestStep = samples.Zip(samples.Skip(1), (x, y) => Math.Abs(x - y)).Max();
        Assert.True(Math.Abs(samples[^1] - samples[0]) <= largestStep);
    }

    [Fact]
    public async Task Every_effect_sits_six_to_ten_decibels_above_the_music_as_the_game_plays_them()
    {
        var music = await SoundBank.Music();
        var effects = await SoundBank.AllEffects();
        using var game = TestGame.Start();
        var audio = AudioManager.instance;
        // The volume of the playing source is multiplied in before the conversion to decibels,
        // because the balance heard depends on both the clip and its source.
        var musicDb = Levels.Dbfs(Levels.Rms(music.Samples) * audio.musicAS!.Volume);
        AudioClip[] clips = [.. effects.Jump, .. effects.PickUp, .. effects.Merge, .. effects.Push, .. effects.Shatter, .. effects.LevelUp, .. effects.Lose, .. effects.Bonus];
        output.WriteLine($"music: {musicDb:F1} dBFS RMS");
        foreach (var clip in clips)
        {
            var above = Levels.Dbfs(Levels.ShortTermRms(clip.Samples, clip.SampleRate) * audio.sfxAS!.Volume) - musicDb;
            output.WriteLine($"{clip.Name}: {above:+0.0} dB");
            Assert.InRange(above, 6, 10);
        }
    }

    private static OfflineMixer SetUp(OfflineMixer mixer)
    {
        AudioSource.Output = mixer;
        return mixer;
    }
}
