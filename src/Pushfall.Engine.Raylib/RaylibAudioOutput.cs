using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Plays clips on the machine's sound device. Each clip becomes a Raylib sound once, with a few aliases that share
/// its samples so that one-shots of the same clip overlap. Without a device it stays silent and never fails.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly List<Voices> loaded = new();
    private readonly bool ready;
    private bool disposed;

    /// <summary>Opens the default sound device.</summary>
    public RaylibAudioOutput()
    {
        QuietAlsa();
        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();
        if (!ready)
            Log.Warning("No sound device could be opened; the game plays without sound");
    }

    /// <summary>True when a sound device is open.</summary>
    public bool IsReady => ready && !disposed;

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float pitch, float volume)
    {
        if (!IsReady || clip.Samples.Length == 0)
            return;
        var voices = clip.BackendHandle as Voices ?? Load(clip);
        if (voices == null || voices.IsEmpty)
            return;
        var sound = voices.Next();
        RL.SetSoundPitch(sound, MathF.Max(pitch, 0.01f));
        RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(sound);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!ready)
            return;
        foreach (var voices in loaded)
            voices.Unload();
        loaded.Clear();
        RL.CloseAudioDevice();
    }

    // ALSA writes a screenful to stderr when there is no sound card; the one warning above says all of it.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // The real handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    private Voices? Load(AudioClip clip)
    {
        var samples = clip.Samples;
        var data = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (var i = 0; i < samples.Length; i++)
                data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples into the device's format, so the wave's memory can go at once.
            var sound = RL.LoadSoundFromWave(wave);
            if (!RL.IsSoundValid(sound))
            {
                Log.Warning($"The sound {clip.Name} cannot be loaded");
                clip.BackendHandle = Voices.Invalid;
                return null;
            }
            var voices = new Voices(sound);
            clip.BackendHandle = voices;
            loaded.Add(voices);
            return voices;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    // A sound and its aliases; a one-shot takes one that is free, or the one started longest ago.
    private sealed class Voices
    {
        public static readonly Voices Invalid = new();
        private readonly Sound[] sounds;
        private int next;

        public Voices(Sound sound)
        {
            sounds = new Sound[VoicesPerClip];
            sounds[0] = sound;
            for (var i = 1; i < sounds.Length; i++)
                sounds[i] = RL.LoadSoundAlias(sound);
        }

        private Voices() => sounds = [];

        public bool IsEmpty => sounds.Length == 0;

        public Sound Next()
        {
            for (var i = 0; i < sounds.Length; i++)
            {
                var index = (next + i) % sounds.Length;
                if (!RL.IsSoundPlaying(sounds[index]))
                {
                    next = (index + 1) % sounds.Length;
                    return sounds[index];
                }
            }
            var oldest = sounds[next];
            next = (next + 1) % sounds.Length;
            return oldest;
        }

        public void Unload()
        {
            for (var i = 1; i < sounds.Length; i++)
                RL.UnloadSoundAlias(sounds[i]);
            if (sounds.Length > 0)
                RL.UnloadSound(sounds[0]);
        }
    }
}
