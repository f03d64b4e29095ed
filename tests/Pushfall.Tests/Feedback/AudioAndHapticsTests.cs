/*
 * Checks which clips, pitches and haptic taps the game's events lead to. Each test starts its own
 * game and calls the audio manager directly or broadcasts a message on the scene's bus. A
 * recording implementation of the haptics stands in for the real one where the sequence of taps
 * matters, while the frame pulse is tested on the component found in the scene.
 */
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Presentation;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Feedback;

public class AudioAndHapticsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_sound_never_repeats_its_clip_twice_in_a_row_unless_it_has_only_one(int clips)
    {
        using var game = TestGame.Start();
        var audio = AudioManager.instance;
        // Replaces the clips behind the sound played below, with names that differ by index so
        // that a repeat can be told from the name alone.
        AudioConfiguration.instance._clipsArray_2 = Enumerable.Range(0, clips).Select(i => new AudioClip($"c{i}", new float[10])).ToArray();
        var played = new List<string>();

        for (var i = 0; i < 40; i++)
        {
            audio.PlaySfxOneShot(Sound.InputDone);
            played.Add(audio.sfxAS!.LastClip!.Name);
        }

        // Pairs each play with the one after it, so 40 plays give 39 neighbouring pairs to
        // compare.
        if (clips == 1)
            Assert.All(played, p => Assert.Equal("c0", p));
        else
            Assert.All(played.Zip(played.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        if (clips == 2)
            Assert.Equal(2, played.Distinct().Count());
    }

    /// <summary>
    /// Each degree is 2^(semitones/12): combo 5 is seven semitones up, 2^(7/12) = 1.49831. Combos 0
    /// and 1 both keep the base pitch, and combo 12 stays at the octave reached at 8.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 1.12246f)] // a whole tone
    [InlineData(3, 1.25992f)] // a major third
    [InlineData(4, 1.33484f)] // a fourth
    [InlineData(5, 1.49831f)] // a fifth
    [InlineData(8, 2f)] // the octave
    [InlineData(12, 2f)]
    public void The_merge_pitch_rises_with_the_combo_by_degrees_of_the_major_scale(int combo, float pitch)
    {
        using var game = TestGame.Start();
        AudioManager.instance.PlaySfxOneShotWithPitch(Sound.Merge, combo);
        Assert.Equal(pitch, AudioManager.instance.sfxAS!.Pitch, 3);
    }

    [Fact]
    public void Merge_steps_tap_light_medium_then_heavy_and_a_pick_up_resets_the_pitch()
    {
        using var game = TestGame.Start();
        var haptics = new RecordingHaptics();
        var audio = AudioManager.instance;
        audio.Haptics = haptics;

        for (var combo = 1; combo <= 4; combo++)
            game.Scene.Bus.Broadcast(Message.OnMergeFeedback, combo);
        // Checked before the pick-up resets it: the last combo was 4, a fourth above the base
        // pitch.
        Assert.Equal(1.33484f, audio.sfxAS!.Pitch, 3);
        game.Scene.Bus.Broadcast(Message.OnInputStartedFeedback);

        // The taps stay heavy from combo 3 on, and the final light one comes from the pick-up.
        Assert.Equal(new[] { "light", "medium", "heavy", "heavy", "light" }, haptics.Requests);
        Assert.Equal(1f, audio.sfxAS.Pitch);
    }

    [Fact]
    public void With_effects_off_nothing_plays_and_the_pitch_stays_but_haptics_follow_their_own_switch()
    {
        using var game = TestGame.Start(progress: p => p.sfxOn = false);
        var haptics = new RecordingHaptics();
        var audio = AudioManager.instance;
        audio.Haptics = haptics;
        // Taken after the start, so sounds played while the game was starting don't count.
        var before = audio.sfxAS!.PlayCount;

        game.Scene.Bus.Broadcast(Message.OnMergeFeedback, 3);

        Assert.Equal(before, audio.sfxAS.PlayCount);
        // With effects on, combo 3 would have raised the pitch to 1.25992.
        Assert.Equal(1f, audio.sfxAS.Pitch);
        Assert.Equal(new[] { "heavy" }, haptics.Requests);
    }

    [Fact]
    public void Only_a_won_level_asks_for_the_success_pattern()
    {
        using var game = TestGame.Start();
        var haptics = new RecordingHaptics();
        AudioManager.instance.Haptics = haptics;

        // Both calls share the second state, so the first argument alone decides whether the
        // pattern is asked for.
        AudioManager.instance.OnGameStateChange(GameState.GameOverLose, GameState.PostGameplay);
        AudioManager.instance.OnGameStateChange(GameState.GameOverWin, GameState.PostGameplay);

        Assert.Equal(new[] { "success" }, haptics.Requests);
    }

    [Fact]
    public void The_frame_pulse_grows_with_the_strength_of_the_tap_and_obeys_the_switch()
    {
        using var game = TestGame.Start();
        var pulse = game.Scene.FindFirst<FramePulseHaptics>()!;
        IHaptics haptics = pulse;
        var cameraBefore = Engine.Camera.Main(game.Scene)!.Transform.Position;
        var strengths = new List<float>();
        foreach (var request in new Action[] { haptics.LightImpact, haptics.MediumImpact, haptics.HeavyImpact, haptics.Success })
        {
            request();
            strengths.Add(pulse.LastStrength);
        }
        // Equality with the sorted list allows ties; the count of four distinct values below turns
        // it into a strict rise.
        Assert.Equal(strengths.OrderBy(s => s), strengths);
        Assert.Equal(4, strengths.Distinct().Count());

        haptics.Enabled = false;
        var frame = game.Board.BoardFrameSR!.Transform;
        // Lets the pulses from the loop above die down, so the checks below concern the disabled
        // request alone.
        game.Host.Step(30);
        haptics.HeavyImpact();
        // A few frames pass so that a pulse, if one had started, would be visible in the frame's
        // scale or the camera's position.
        game.Host.Step(3);
        Assert.Equal(System.Numerics.Vector3.One, frame.LocalScale);
        Assert.Equal(cameraBefore, Engine.Camera.Main(game.Scene)!.Transform.Position);
    }

    private sealed class RecordingHaptics : IHaptics
    {
        public List<string> Requests { get; } = new();

        public bool Enabled { get; set; } = true;

        public void LightImpact() => Add("light");

        public void MediumImpact() => Add("medium");

        public void HeavyImpact() => Add("heavy");

        public void Success() => Add("success");

        private void Add(string what)
        {
            // Requests made while disabled are dropped rather than kept for later.
            if (Enabled)
                Requests.Add(what);
        }
    }
}
