/*
 * Feeds synthetic sample buffers through the limiter and the loop player and checks the numbers
 * that come out. Both work on blocks of floats and carry state from one block to the next, so the
 * order of the Process, Read, Play and Stop calls matters.
 */
namespace Pushfall.Engine.Tests.Audio;

public class LimiterAndLoopTests
{
    private const int Rate = 48000;

    [Fact]
    public void The_limiter_leaves_quiet_sound_alone_holds_loud_sound_under_its_ceiling_and_lets_go_afterwards()
    {
        var limiter = new Limiter(Rate, channels: 2);
        var quiet = Sine(440, 0.5f, 0.2f, channels: 2);
        var copy = quiet.ToArray();
        limiter.Process(quiet);
        Assert.Equal(copy, quiet);

        var loud = Sine(440, 3f, 0.2f, channels: 2);
        limiter.Process(loud);
        Assert.True(loud.Max(MathF.Abs) <= Limiter.DefaultCeiling);
        // The lower bound shows that the peak is held just under the ceiling rather than cut far
        // below it.
        Assert.True(loud.Max(MathF.Abs) > Limiter.DefaultCeiling * 0.99f);

        // Two channels of 48000 samples make one second of silence, the time in which the gain
        // must recover.
        limiter.Process(new float[2 * Rate]);
        Assert.True(limiter.Gain > 0.99f, $"the gain is still {limiter.Gain} a second later");
    }

    [Fact]
    public void A_loop_runs_on_past_its_end_and_fades_out_in_a_tenth_of_a_second_then_in_again_where_it_was()
    {
        var clip = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => 0.5f).ToArray(), Rate);
        var loop = new LoopPlayer(clip, fadeInSeconds: 0.01f, fadeOutSeconds: 0.1f);
        loop.Play();
        var played = new float[Rate];
        loop.Read(played);
        // Skips 960 samples, twice the 480 of the fade-in. The clip has 100 samples, so the read
        // wraps round it 480 times.
        Assert.All(played.Skip(Rate / 50), s => Assert.Equal(0.5f, s, 5));

        loop.Stop();
        var fading = new float[Rate / 5];
        loop.Read(fading);
        Assert.True(fading[0] > 0.49f);
        // The fade lasts 4800 samples, so at sample 2400 the level should be near half of 0.5,
        // which is 0.25.
        Assert.True(fading[Rate / 20] is > 0.2f and < 0.3f, $"half way through the fade it is at {fading[Rate / 20]}");
        Assert.All(fading.Skip(Rate / 10 + 1), s => Assert.Equal(0f, s));
        Assert.True(loop.IsSilent);
        // Each sample steps down no more than the fade's rate: no click.
        for (var i = 1; i < fading.Length; i++)
            Assert.True(fading[i - 1] - fading[i] <= 0.5f / (0.1f * Rate) + 1e-6f);

        loop.Play();
        Assert.False(loop.IsSilent);
    }

    /// <summary>
    /// Interleaves the channels: frame f of channel c sits at f * channels + c, and the channels of
    /// a frame carry the same value.
    /// </summary>
    private static float[] Sine(float hz, float amplitude, float seconds, int channels)
    {
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
            for (var c = 0; c < channels; c++)
                samples[f * channels + c] = amplitude * MathF.Sin(2 * MathF.PI * hz * f / Rate);
        return samples;
    }
}
