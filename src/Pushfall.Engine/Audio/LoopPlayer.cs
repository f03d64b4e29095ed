namespace Pushfall.Engine;

/// <summary>
/// Plays a clip over and over with a fade in when it starts and a short fade out when it stops, so switching the
/// music on or off never clicks. <see cref="Play"/>, <see cref="Stop"/> and <see cref="Volume"/> may be called from
/// the game's thread while <see cref="Read"/> runs on the sound device's.
/// </summary>
public sealed class LoopPlayer(AudioClip clip, float fadeInSeconds = 1.5f, float fadeOutSeconds = 0.1f)
{
    private volatile bool playing;
    private volatile float volume = 1f;
    private double position;
    private float level;

    /// <summary>The clip that loops.</summary>
    public AudioClip Clip { get; } = clip;

    /// <summary>The loop's volume, 0..1; a change is eased in over the fade time.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True from <see cref="Play"/> to <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;

    /// <summary>True once stopped and faded all the way out.</summary>
    public bool IsSilent => !playing && level == 0f;

    /// <summary>Starts, or goes on from where it is, fading in.</summary>
    public void Play() => playing = true;

    /// <summary>Fades out; the position is kept for a later <see cref="Play"/>.</summary>
    public void Stop() => playing = false;

    /// <summary>
    /// Writes the next samples into <paramref name="into"/>, stepping <paramref name="step"/> of the clip's samples per
    /// sample written (1 at the clip's own rate), with linear interpolation between them.
    /// </summary>
    public void Read(Span<float> into, double step = 1)
    {
        var samples = Clip.Samples;
        var length = samples.Length;
        if (length == 0)
        {
            into.Clear();
            return;
        }
        var rate = Clip.SampleRate / step;
        var up = (float)(1 / (fadeInSeconds * rate));
        var down = (float)(1 / (fadeOutSeconds * rate));
        var goal = playing ? volume : 0f;
        for (var i = 0; i < into.Length; i++)
        {
            if (level < goal)
                level = MathF.Min(goal, level + up);
            else if (level > goal)
                level = MathF.Max(goal, level - down);
            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index + 1 == length ? 0 : index + 1;
            into[i] = level * (samples[index] + (samples[next] - samples[index]) * fraction);
            position += step;
            if (position >= length)
                position -= length;
        }
    }
}
