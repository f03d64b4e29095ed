using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Plays clips on the machine's sound device. Each clip becomes a Raylib sound once, with a few aliases that share
/// its samples so that one-shots of the same clip overlap. A looping clip (the music) streams from the device's own
/// thread, fading in and out. Everything passes the master limiter, then the master volume. Without a device it
/// stays silent and never fails. A device that sets no pace (ALSA's null device, a pipe nobody reads in time) takes
/// sound as fast as the mixer makes it, a whole core for nothing anyone hears: found in the first second, it is
/// closed, and the game plays silently from then on.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    // Raylib mixes in 32-bit float stereo at the device's rate (48 kHz here) and calls the processor without a
    // context, so the limiter is shared.
    private static readonly Limiter MasterLimiter = new(48000, 2);
    private const float CentreMakeUp = 1f / 0.6875f;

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
        RL.AttachAudioMixedProcessor(&Limit);
        Interlocked.Exchange(ref framesMixed, 0);
        openedAt = Stopwatch.GetTimestamp();
        RL.AttachAudioMixedProcessor(&CountMixed);
    }

    /// <summary>True when a sound device is open.</summary>
    public bool IsReady => ready && !disposed && !unpaced;

    /// <inheritdoc />
    public bool NeedsUpdates => IsReady && !paceChecked;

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
            if (playing.Player.Clip != clip)
                continue;
            playing.Player.Volume = volume;
            playing.Player.Play();
            return;
        }
        var loop = Loop.Start(clip, volume);
        if (loop != null)
            loops.Add(loop);
    }

    /// <inheritdoc />
    public void StopLoop(AudioClip clip)
    {
        foreach (var loop in loops)
        {
            if (loop.Player.Clip == clip)
                loop.Player.Stop();
        }
    }

    /// <inheritdoc />
    public void SetMasterVolume(float volume)
    {
        if (IsReady)
            RL.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Lets a loop go once it has faded out; call once a frame, on the thread that plays.</summary>
    public void Update()
    {
        if (!IsReady)
            return;
        if (!paceChecked)
            CheckPace();
        if (!IsReady)
            return;
        for (var i = loops.Count - 1; i >= 0; i--)
        {
            if (!loops[i].Player.IsSilent)
                continue;
            loops[i].Dispose();
            loops.RemoveAt(i);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!ready || unpaced)
            return;
        Close();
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

    private void Close()
    {
        foreach (var loop in loops)
            loop.Dispose();
        loops.Clear();
        foreach (var voices in loaded)
            voices.Unload();
        loaded.Clear();
        if (!paceChecked)
            RL.DetachAudioMixedProcessor(&CountMixed);
        RL.DetachAudioMixedProcessor(&Limit);
        RL.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CountMixed(void* buffer, uint frames) => Interlocked.Add(ref framesMixed, frames);

    // ALSA writes a screenful to stderr when there is no sound card; the one warning above says all of it.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // Runs on the device's thread, on the whole mix, with Raylib's lock held. Raylib's pan law plays a centred
    // sound at 0.6875 on each side (-3.25 dB); the master gives that back first, so the device plays the levels the
    // game's sounds are made at.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames)
    {
        var mix = new Span<float>(buffer, (int)frames * 2);
        for (var i = 0; i < mix.Length; i++)
            mix[i] *= CentreMakeUp;
        MasterLimiter.Process(mix);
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

    // A looping clip streamed from the device's thread, which asks for samples as it needs them: a slow frame never
    // starves it, and a fade starts at once. Raylib's stream callback has no context, so one loop streams at a time.
    private sealed class Loop : IDisposable
    {
        private static volatile LoopPlayer? streaming;

        private Loop(LoopPlayer player, AudioStream stream)
        {
            Player = player;
            Stream = stream;
        }

        public LoopPlayer Player { get; }

        public AudioStream Stream { get; }

        public static Loop? Start(AudioClip clip, float volume)
        {
            if (streaming != null)
            {
                Log.Warning($"The sound {clip.Name} cannot loop beside another");
                return null;
            }
            var stream = RL.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            if (!RL.IsAudioStreamValid(stream))
            {
                Log.Warning($"The sound {clip.Name} cannot be streamed");
                return null;
            }
            var player = new LoopPlayer(clip) { Volume = volume };
            player.Play();
            streaming = player;
            RL.SetAudioStreamCallback(stream, &Fill);
            RL.PlayAudioStream(stream);
            return new Loop(player, stream);
        }

        public void Dispose()
        {
            RL.StopAudioStream(Stream);
            RL.UnloadAudioStream(Stream);
            streaming = null;
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Fill(void* buffer, uint frames)
        {
            var into = new Span<float>(buffer, (int)frames);
            if (streaming is { } player)
                player.Read(into);
            else
                into.Clear();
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
