namespace Pushfall.Engine;

/// <summary>
/// An audio output that mixes in software what the game plays, at the moments a clock gives, and renders it on
/// request: one-shots at their pitch and volume, the loop with its fades, the master volume and the limiter, as the
/// sound device plays them. For listening to and measuring the game's sound with no sound device.
/// </summary>
public sealed class OfflineMixer(Func<double> clock, int sampleRate = 48000) : IAudioOutput
{
    private readonly List<Shot> shots = new();
    private readonly List<LoopChange> loopChanges = new();

    /// <summary>The rate of what <see cref="Render"/> returns.</summary>
    public int SampleRate { get; } = sampleRate;

    /// <summary>Every one-shot played so far, in order.</summary>
    public IReadOnlyList<Shot> Shots => shots;

    /// <summary>Every start and stop of a loop so far, in order.</summary>
    public IReadOnlyList<LoopChange> LoopChanges => loopChanges;

    /// <summary>The master volume last set.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float pitch, float volume) => shots.Add(new Shot(clock(), clip, pitch, Math.Clamp(volume, 0f, 1f)));

    /// <inheritdoc />
    public void PlayLoop(AudioClip clip, float volume) => loopChanges.Add(new LoopChange(clock(), clip, volume, true));

    /// <inheritdoc />
    public void StopLoop(AudioClip clip) => loopChanges.Add(new LoopChange(clock(), clip, 0, false));

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => MasterVolume = Math.Clamp(volume, 0f, 1f);

    /// <summary>The mono mix of the first <paramref name="seconds"/> of play.</summary>
    public float[] Render(double seconds)
    {
        var mix = new float[(int)(seconds * SampleRate)];
        RenderLoops(mix);
        foreach (var shot in shots)
            AddShot(mix, shot);
        for (var i = 0; i < mix.Length; i++)
            mix[i] *= MasterVolume;
        new Limiter(SampleRate).Process(mix);
        return mix;
    }

    /// <summary>One clip played once: when, which, at what pitch and volume.</summary>
    public readonly record struct Shot(double Time, AudioClip Clip, float Pitch, float Volume);

    /// <summary>A loop started (or its volume changed) or stopped: when, which, at what volume.</summary>
    public readonly record struct LoopChange(double Time, AudioClip Clip, float Volume, bool Play);

    private void AddShot(float[] mix, Shot shot)
    {
        var samples = shot.Clip.Samples;
        var step = shot.Pitch * shot.Clip.SampleRate / (double)SampleRate;
        var start = (int)Math.Round(shot.Time * SampleRate);
        for (var i = Math.Max(0, start); i < mix.Length; i++)
        {
            var position = (i - start) * step;
            var index = (int)position;
            if (index >= samples.Length)
                break;
            var next = index + 1 < samples.Length ? samples[index + 1] : 0f;
            mix[i] += shot.Volume * (samples[index] + (next - samples[index]) * (float)(position - index));
        }
    }

    // Each clip that looped plays from its first start to the end, following its starts, stops and volumes.
    private void RenderLoops(float[] mix)
    {
        var players = new Dictionary<AudioClip, LoopPlayer>();
        var piece = new float[mix.Length];
        var done = 0;
        foreach (var change in loopChanges)
        {
            var at = Math.Clamp((int)Math.Round(change.Time * SampleRate), done, mix.Length);
            Advance(players, mix, piece, done, at);
            done = at;
            if (!players.TryGetValue(change.Clip, out var player))
                players[change.Clip] = player = new LoopPlayer(change.Clip);
            if (change.Play)
            {
                player.Volume = change.Volume;
                player.Play();
            }
            else
            {
                player.Stop();
            }
        }
        Advance(players, mix, piece, done, mix.Length);
    }

    private void Advance(Dictionary<AudioClip, LoopPlayer> players, float[] mix, float[] piece, int from, int to)
    {
        if (to <= from)
            return;
        foreach (var player in players.Values)
        {
            var span = piece.AsSpan(from, to - from);
            player.Read(span, player.Clip.SampleRate / (double)SampleRate);
            for (var i = 0; i < span.Length; i++)
                mix[from + i] += span[i];
        }
    }
}
