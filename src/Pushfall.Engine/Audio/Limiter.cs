namespace Pushfall.Engine;

/// <summary>
/// The master limiter: a peak limiter that acts at once on a sample that would pass the ceiling and lets go over
/// a release time, linked across channels so the stereo image stays put. With the game's levels it rarely acts;
/// it is there so that many sounds at once never reach full scale.
/// </summary>
public sealed class Limiter
{
    /// <summary>The ceiling the game's output never passes: -1 dBFS.</summary>
    public const float DefaultCeiling = 0.891f;

    private readonly float ceiling;
    private readonly float release;
    private readonly int channels;
    private float gain = 1f;

    /// <summary>A limiter for interleaved samples of <paramref name="channels"/> channels at <paramref name="sampleRate"/>.</summary>
    public Limiter(int sampleRate, int channels = 1, float ceiling = DefaultCeiling, float releaseSeconds = 0.15f)
    {
        this.ceiling = ceiling;
        this.channels = Math.Max(1, channels);
        // The share of the way back to unity gain covered per frame: about 63 % per release time.
        release = 1f - MathF.Exp(-1f / (Math.Max(1, sampleRate) * releaseSeconds));
    }

    /// <summary>The gain applied to the last frame (1 when the limiter is idle).</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> interleaved)
    {
        var frames = interleaved.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var frame = interleaved.Slice(f * channels, channels);
            var peak = 0f;
            for (var c = 0; c < frame.Length; c++)
                peak = MathF.Max(peak, MathF.Abs(frame[c]));
            gain += (1f - gain) * release;
            if (peak * gain > ceiling)
                gain = ceiling / peak * 0.99999f; // a hair under, so rounding never lands above the ceiling
            for (var c = 0; c < frame.Length; c++)
                frame[c] *= gain;
        }
    }
}
