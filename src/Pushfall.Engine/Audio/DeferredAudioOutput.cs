namespace Pushfall.Engine;

/// <summary>
/// An audio output that is opened on a worker thread once <see cref="Open"/> is called: opening a sound device takes
/// milliseconds that the first frame need not wait for. Until the device is open, one-shots are dropped (nothing
/// the player did asked for them yet) and loops are remembered, then started on the device as they stand.
/// </summary>
public sealed class DeferredAudioOutput(Func<IAudioOutput> open) : IAudioOutput, IDisposable
{
    private readonly List<(AudioClip Clip, float Volume)> waitingLoops = new();
    private Task<IAudioOutput>? opening;
    private IAudioOutput? output;
    private float masterVolume = 1f;
    private bool disposed;

    /// <summary>The device's output once it is open and taken up by <see cref="Update"/>, else null.</summary>
    public IAudioOutput? Output => output;

    /// <summary>Starts opening the device on a worker; once only.</summary>
    public void Open()
    {
        if (opening != null || disposed)
            return;
        opening = Task.Run(open);
    }

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float pitch, float volume) => output?.PlayOneShot(clip, pitch, volume);

    /// <inheritdoc />
    public void PlayLoop(AudioClip clip, float volume)
    {
        if (output != null)
        {
            output.PlayLoop(clip, volume);
            return;
        }
        var index = waitingLoops.FindIndex(l => l.Clip == clip);
        if (index >= 0)
            waitingLoops[index] = (clip, volume);
        else
            waitingLoops.Add((clip, volume));
    }

    /// <inheritdoc />
    public void SetMasterVolume(float volume)
    {
        masterVolume = volume;
        output?.SetMasterVolume(volume);
    }

    /// <inheritdoc />
    public void StopLoop(AudioClip clip)
    {
        if (output != null)
            output.StopLoop(clip);
        else
            waitingLoops.RemoveAll(l => l.Clip == clip);
    }

    /// <inheritdoc />
    public bool NeedsUpdates => output?.NeedsUpdates ?? (opening != null && !disposed);

    /// <summary>Takes up the device once it has opened, then feeds it; call once a frame, on the thread that plays.</summary>
    public void Update()
    {
        if (output == null && opening is { IsCompleted: true })
            TakeUp();
        output?.Update();
    }

    /// <summary>Waits for a device still opening, then closes it.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (output == null && opening != null)
        {
            try
            {
                opening.Wait();
            }
            catch (AggregateException)
            {
                // Said when it was taken up, or nothing to close.
            }
            if (opening.IsCompletedSuccessfully)
                output = opening.Result;
        }
        (output as IDisposable)?.Dispose();
        output = null;
    }

    private void TakeUp()
    {
        if (!opening!.IsCompletedSuccessfully)
        {
            Log.Warning($"The sound device could not be opened ({opening.Exception?.InnerException?.Message}); the game plays without sound");
            opening = Task.FromResult<IAudioOutput>(new SilentAudioOutput());
        }
        output = opening.Result;
        output.SetMasterVolume(masterVolume);
        foreach (var (clip, volume) in waitingLoops)
            output.PlayLoop(clip, volume);
        waitingLoops.Clear();
    }
}
