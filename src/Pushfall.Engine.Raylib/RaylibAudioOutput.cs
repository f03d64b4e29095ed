using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Plays clips on the machine's sound device. Each clip becomes a Raylib sound once, with a few aliases that share
/// its samples so that one-shots of the same clip overlap. A looping clip (the music) streams: <see cref="Update"/>
/// hands the device the next piece of it each frame. Without a device it stays silent and never fails.
/// A device that sets no pace (ALSA's null device, a pipe with nothing reading it in time) takes sound as fast as the
/// mixer can make it, a whole core for nothing anyone hears: found in the first second, it is closed, and the game
/// plays silently from then on.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    // A device running this many times faster than real time (at the highest usual rate) has no clock.
    private const double UnpacedRatio = 8;
    private const double UsualRate = 48000;
    private const double PaceCheckSeconds = 1;

    // Frames mixed for the device, counted on its own thread.
    private static long framesMixed;

    private readonly List<Voices> loaded = new();
    private readonly List<Loop> loops = new();
    private readonly bool ready;
    private readonly long openedAt;
    private bool paceChecked;
    private bool unpaced;
    private bool disposed;

    /// <summary>Opens the default sound device.</summary>
    public RaylibAudioOutput()
    {
        QuietAlsa();
        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("No sound device could be opened; the game plays without sound");
            return;
        }
        Interlocked.Exchange(ref framesMixed, 0);
        openedAt = Stopwatch.GetTimestamp();
        RL.AttachAudioMixedProcessor(&CountMixed);
    }

    /// <summary>True when a sound device is open.</summary>
    public bool IsReady => ready && !disposed && !unpaced;

    /// <summary>True while a looping clip streams (it needs feeding) or the device's pace is not known yet.</summary>
    public bool NeedsUpdates => IsReady && (loops.Count > 0 || !paceChecked);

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
    public void PlayLoop(AudioClip clip, float volume)
    {
        if (!IsReady || clip.Samples.Length == 0)
            return;
        foreach (var playing in loops)
        {
            if (playing.Clip != clip)
                continue;
            RL.SetAudioStreamVolume(playing.Stream, Math.Clamp(volume, 0f, 1f));
            return;
        }
        var loop = Loop.Start(clip, volume);
        if (loop != null)
            loops.Add(loop);
    }

    /// <inheritdoc />
    public void StopLoop(AudioClip clip)
    {
        for (var i = loops.Count - 1; i >= 0; i--)
        {
            if (loops[i].Clip != clip)
                continue;
            loops[i].Dispose();
            loops.RemoveAt(i);
        }
    }

    /// <summary>Feeds the looping clips; call once a frame, on the thread that plays.</summary>
    public void Update()
    {
        if (!IsReady)
            return;
        if (!paceChecked)
            CheckPace();
        if (!IsReady)
            return;
        for (var i = 0; i < loops.Count; i++)
            loops[i].Feed();
    }

    private void CheckPace()
    {
        var seconds = Stopwatch.GetElapsedTime(openedAt).TotalSeconds;
        if (seconds < PaceCheckSeconds)
            return;
        paceChecked = true;
        RL.DetachAudioMixedProcessor(&CountMixed);
        var mixed = Interlocked.Read(ref framesMixed) / UsualRate;
        if (mixed < seconds * UnpacedRatio)
            return;
        Log.Notice($"The sound device took {mixed:0} s of sound in {seconds:0.0} s: it sets no pace (a null device?), so it is closed and the game plays without sound");
        Close();
        unpaced = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CountMixed(void* buffer, uint frames) => Interlocked.Add(ref framesMixed, frames);

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!ready || unpaced)
            return;
        if (!paceChecked)
            RL.DetachAudioMixedProcessor(&CountMixed);
        Close();
    }

    private void Close()
    {
        foreach (var loop in loops)
            loop.Dispose();
        loops.Clear();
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

    // A looping clip streamed in pieces of a third of a second or so, long enough that a slow frame never starves it.
    private sealed class Loop : IDisposable
    {
        private const int Piece = 8192;
        private readonly short* samples;
        private readonly int length;
        private readonly short* piece;
        private int position;

        private Loop(AudioClip clip, AudioStream stream, short* samples, short* piece)
        {
            Clip = clip;
            Stream = stream;
            this.samples = samples;
            this.piece = piece;
            length = clip.Samples.Length;
        }

        public AudioClip Clip { get; }

        public AudioStream Stream { get; }

        public static Loop? Start(AudioClip clip, float volume)
        {
            // The device's own period can be longer than a default stream buffer; a piece this size is longer still.
            RL.SetAudioStreamBufferSizeDefault(Piece);
            var stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            RL.SetAudioStreamBufferSizeDefault(0);
            if (!RL.IsAudioStreamValid(stream))
            {
                Log.Warning($"The sound {clip.Name} cannot be streamed");
                return null;
            }
            var source = clip.Samples;
            var samples = (short*)NativeMemory.Alloc((nuint)source.Length, sizeof(short));
            for (var i = 0; i < source.Length; i++)
                samples[i] = (short)(Math.Clamp(source[i], -1f, 1f) * short.MaxValue);
            var loop = new Loop(clip, stream, samples, (short*)NativeMemory.Alloc(Piece, sizeof(short)));
            RL.SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
            loop.Feed();
            RL.PlayAudioStream(stream);
            return loop;
        }

        public void Feed()
        {
            while (RL.IsAudioStreamProcessed(Stream))
            {
                for (var i = 0; i < Piece; i++)
                {
                    piece[i] = samples[position];
                    if (++position == length)
                        position = 0;
                }
                RL.UpdateAudioStream(Stream, piece, Piece);
            }
        }

        public void Dispose()
        {
            RL.StopAudioStream(Stream);
            RL.UnloadAudioStream(Stream);
            NativeMemory.Free(samples);
            NativeMemory.Free(piece);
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
