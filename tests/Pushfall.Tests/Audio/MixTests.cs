/*
 * Plays the real scene in a `TestGame` and measures the sound it would send to a device. The
 * constructor installs an `OfflineMixer` as the global `AudioSource.Output`; the mixer notes
 * sounds and loop changes against the game's own clock. A test steps the game, then calls `Render`
 * and examines the samples, or reads the recorded shots and volume directly. `Dispose` puts a
 * silent output back, since the setting is static and outlives the test.
 */
using System.Text.Json;
using Pushfall.Engine;
using Pushfall.Presentation;
using Pushfall.Presentation.Synthesis;
using Pushfall.Tests.Gui;
using Pushfall.Tests.Support;
using Xunit.Abstractions;

namespace Pushfall.Tests.Audio;

/// <summary>The game's sound as it comes out: what the real scene plays, mixed in software as the device mixes it.</summary>
public sealed class MixTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly OfflineMixer mixer;
    private TestGame? game;

    public MixTests(ITestOutputHelper output)
    {
        this.output = output;
        // The mixer exists before the game does, so the clock looks up `game` on each call and
        // reads 0 until one has started. Counting frames rather than real time places sounds
        // identically however fast the test runs.
        mixer = new OfflineMixer(() => game == null ? 0 : game.Host.FramesRun * (double)game.Host.FrameTime);
        AudioSource.Output = mixer;
    }

    public void Dispose()
    {
        // The game goes first, while the mixer it has been playing into is still installed.
        game?.Dispose();
        AudioSource.Output = new SilentAudioOutput();
    }

    [Fact]
    public async Task Twenty_seconds_of_play_sound_at_about_minus_20_dBFS_and_never_reach_full_scale()
    {
        // Awaited before the game starts, so that the music does not arrive at a moment that
        // depends on the machine.
        await SoundBank.Music();
        game = TestGame.Start(autoplay: true);
        game.Host.StepSeconds(20);

        var mix = mixer.Render(20);
        var rms = Levels.Dbfs(Levels.Rms(mix));
        var peak = Levels.Dbfs(Levels.Peak(mix));
        output.WriteLine($"{mixer.Shots.Count} sounds played; RMS {rms:F1} dBFS, peak {peak:F1} dBFS");
        // Guards the level check against a run in which hardly anything was played.
        Assert.True(mixer.Shots.Count >= 20, $"only {mixer.Shots.Count} sounds played");
        Assert.InRange(rms, -23, -17);
        Assert.True(Levels.Peak(mix) <= Limiter.DefaultCeiling, $"the mix peaks at {peak:F2} dBFS");
    }

    [Fact]
    public void Many_sounds_at_once_are_held_under_full_scale_by_the_limiter()
    {
        game = TestGame.Start();
        // No frame is stepped between the calls, so all twelve sounds start at the same instant
        // and add up.
        for (var i = 0; i < 12; i++)
            AudioManager.instance.PlaySfxOneShot(Sound.Push);

        var mix = mixer.Render(1);
        Assert.True(Levels.Peak(mix) <= Limiter.DefaultCeiling, $"the mix peaks at {Levels.Peak(mix)}");
        // The lower bound shows that the sum really was pushed up to the ceiling; a mix that was
        // merely quiet would pass the first check alone.
        Assert.True(Levels.Peak(mix) > Limiter.DefaultCeiling * 0.95f);
    }

    [Fact]
    public async Task The_music_fades_in_at_the_start_and_out_in_a_tenth_of_a_second_when_the_menu_turns_it_off()
    {
        await SoundBank.Music();
        game = TestGame.Start();
        game.Host.StepSeconds(4);
        // `Single` also requires that the loop has changed just once by now, namely when the music
        // started.
        var started = mixer.LoopChanges.Single().Time;
        PauseMenuTests.Tap(game, Key.Escape);
        // Taken after the menu has opened and before the button is pressed, so the fade is
        // measured from the switch itself.
        var off = Seconds();
        PauseMenuTests.Menu(game)!.MusicButton!.Press();
        game.Host.StepSeconds(1);

        var mix = mixer.Render(Seconds());
        var rate = mixer.SampleRate;
        // RMS of the mix over a window given by its start and length in seconds.
        double Level(double from, double seconds) => Levels.Rms(mix.AsSpan((int)(from * rate), (int)(seconds * rate)));
        output.WriteLine($"started {started:F3}, off {off:F3}: {Level(started, 0.05):E2} then {Level(started + 2, 0.1):E2}; {Level(off - 0.1, 0.1):E2}, {Level(off + 0.01, 0.02):E2}, {Level(off + 0.11, 0.2):E2}");
        // Fading in: its first 50 ms are far quieter than the music two seconds on.
        Assert.True(Level(started, 0.05) < Level(started + 2, 0.1) / 10);
        // Fading out: still there a few milliseconds after the switch, gone a tenth of a second later, and no sample
        // steps further than the music's own largest step.
        Assert.True(Level(off + 0.01, 0.02) > Level(off - 0.1, 0.1) / 4);
        // 1e-4 is -80 dBFS; the window runs from 0.11 to 0.31 s after the switch.
        Assert.True(Level(off + 0.11, 0.2) < 1e-4);
        // The largest jump between neighbouring samples in the last second of music sets the limit
        // for the fade, where a bigger one would be heard as a click.
        var largestStep = 0f;
        for (var i = (int)((off - 1) * rate); i < (int)(off * rate); i++)
            largestStep = MathF.Max(largestStep, MathF.Abs(mix[i + 1] - mix[i]));
        for (var i = (int)(off * rate); i < (int)((off + 0.2) * rate); i++)
            Assert.True(MathF.Abs(mix[i + 1] - mix[i]) <= largestStep);
    }

    [Fact]
    public async Task M_silences_effects_and_music_together_and_again_brings_both_switches_back_as_they_were()
    {
        await SoundBank.Music();
        // Starts with effects on and music off, so restoring the switches can be told apart from
        // simply turning both on.
        game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", progress: p => p.musicOn = false);
        var audio = AudioManager.instance;

        PauseMenuTests.Tap(game, Key.M);
        var before = mixer.Shots.Count;
        game.Play(0, -1, 1);
        Assert.Equal((false, false), (game.Progress.sfxOn, game.Progress.musicOn));
        // The move was played while muted, so the shot count must not have grown.
        Assert.Equal(before, mixer.Shots.Count);

        PauseMenuTests.Tap(game, Key.M);
        game.Play(0, -1, 1);
        Assert.Equal((true, false), (game.Progress.sfxOn, game.Progress.musicOn));
        Assert.True(mixer.Shots.Count > before);
        Assert.False(audio.musicAS!.IsPlaying);

        // With both on, M silences the music as well, and brings it back.
        PauseMenuTests.Tap(game, Key.Escape);
        PauseMenuTests.Menu(game)!.MusicButton!.Press();
        PauseMenuTests.Tap(game, Key.Escape);
        Assert.True(audio.musicAS.IsPlaying);
        PauseMenuTests.Tap(game, Key.M);
        Assert.False(audio.musicAS.IsPlaying);
        PauseMenuTests.Tap(game, Key.M);
        Assert.True(audio.musicAS.IsPlaying);
        Assert.Equal((true, true), (game.Progress.sfxOn, game.Progress.musicOn));
    }

    [Fact]
    public void The_menus_volume_row_sets_the_master_volume_and_the_settings_keep_it_for_the_next_start()
    {
        game = TestGame.Start();
        PauseMenuTests.Tap(game, Key.Escape);
        var menu = PauseMenuTests.Menu(game)!;
        Assert.Equal("Volume 100%", menu.VolumeText!.Value);

        // The keys reach the row below the switches as they reach every other control of the menu.
        for (var i = 0; i < 6; i++)
            PauseMenuTests.Tap(game, Key.Down);
        PauseMenuTests.Tap(game, Key.Enter);
        Assert.Equal("Volume 90%", menu.VolumeText.Value);
        // Two steps down and one up: 90, 80, 70, then 80.
        menu.VolumeDownButton!.Press();
        menu.VolumeDownButton.Press();
        menu.VolumeUpButton!.Press();

        Assert.Equal("Volume 80%", menu.VolumeText.Value);
        // The mixer receives the square of the displayed share: 0.8 × 0.8 = 0.64.
        Assert.Equal(0.64f, mixer.MasterVolume, 3);
        using (var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "settings.json"))))
            Assert.Equal(80, stored.RootElement.GetProperty(AudioManager.MasterVolumeKey).GetInt32());

        // The next start reads it back from the file.
        Settings.Reset();
        // Puts the static volume back to full, so that the 0.64 checked after the reload can only
        // come from the stored setting.
        AudioSource.MasterVolume = 1;
        game.Host.Reload();
        game.Host.Step(2);
        Assert.Equal(80, AudioManager.instance.MasterVolume);
        Assert.Equal(0.64f, mixer.MasterVolume, 3);
    }

    /// <summary>
    /// Game time so far, on the same clock as the mixer's; a game must have been started.
    /// </summary>
    private double Seconds() => game!.Host.FramesRun * (double)game.Host.FrameTime;
}
