namespace Pushfall.Engine;

/// <summary>A short sound: mono samples in -1..1 at a sample rate. Made by the game's own code or loaded from its files.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    /// <summary>Inspection name.</summary>
    public string Name { get; } = name;

    /// <summary>Mono samples, -1..1.</summary>
    public float[] Samples { get; } = samples;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; } = sampleRate;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend data (a loaded sound), owned by the audio output.</summary>
    public object? BackendHandle { get; set; }

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>Where sounds go: the backend's audio device, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once at a pitch and volume, overlapping whatever plays.</summary>
    void PlayOneShot(AudioClip clip, float pitch, float volume);

    /// <summary>
    /// Plays a clip over and over, seamlessly, fading in, until <see cref="StopLoop"/>; a clip already looping (or
    /// fading out) goes on at this volume.
    /// </summary>
    void PlayLoop(AudioClip clip, float volume)
    {
    }

    /// <summary>Fades a looping clip out and stops it; nothing when it does not loop.</summary>
    void StopLoop(AudioClip clip)
    {
    }

    /// <summary>Sets the gain, 0..1, of everything played, after the limiter.</summary>
    void SetMasterVolume(float volume)
    {
    }

    /// <summary>Feeds what streams; called once a frame on the thread that plays.</summary>
    void Update()
    {
    }

    /// <summary>True while <see cref="Update"/> must go on being called when no frames run (a stream to feed).</summary>
    bool NeedsUpdates => false;
}

/// <summary>An audio output that plays nothing (no device, headless, tests).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float pitch, float volume) { }
}

/// <summary>A sound source: its pitch and volume apply to every clip it plays.</summary>
public sealed class AudioSource : Component
{
    private static IAudioOutput output = new SilentAudioOutput();
    private static float masterVolume = 1f;

    /// <summary>The output every source plays to; set by the host. It takes the master volume as it stands.</summary>
    public static IAudioOutput Output
    {
        get => output;
        set
        {
            output = value;
            output.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>The gain, 0..1, of everything every source plays.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            output.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Playback speed and pitch factor.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Volume 0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Number of one-shots started (for tests and diagnostics).</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip played last, if any.</summary>
    public AudioClip? LastClip { get; private set; }

    /// <summary>The clip <see cref="Play"/> loops.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>True while <see cref="Clip"/> loops.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        PlayCount++;
        LastClip = clip;
        Output.PlayOneShot(clip, Pitch, Volume);
    }

    /// <summary>Loops <see cref="Clip"/> until <see cref="Stop"/>, or until the source is disabled.</summary>
    public void Play()
    {
        if (Clip == null || IsPlaying)
            return;
        IsPlaying = true;
        Output.PlayLoop(Clip, Volume);
    }

    /// <summary>Stops the loop.</summary>
    public void Stop()
    {
        if (!IsPlaying || Clip == null)
            return;
        IsPlaying = false;
        Output.StopLoop(Clip);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();
}
