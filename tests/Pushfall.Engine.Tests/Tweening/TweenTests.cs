/*
 * Covers the basic behaviour of single tweens: timing, delays, loops, killing, rewinding, real and
 * scaled time, owners and shakes. Each test builds a tween through the fixture or the manager,
 * steps whole frames of 1/60 second and checks the value, the state of the handle and the callback
 * log. Delays are stepped before play, and the start value is read between the two. Expected
 * values mid-play come from the ease and the time passed, while end values are compared exactly.
 */
using System.Numerics;
using Pushfall.Engine.Tweening;

namespace Pushfall.Engine.Tests.Tweening;

public class TweenTests : TweenFixture
{
    [Theory]
    [InlineData(true, 5f)]    // Linear
    [InlineData(false, 7.5f)] // the default, OutQuad
    public void A_tween_reaches_its_end_exactly_at_its_duration(bool linear, float atHalf)
    {
        var t = ValueTo(10, 1).OnComplete(Log("done"));
        if (linear)
            t.SetEase(Ease.Linear);

        Seconds(0.5f);
        // Halfway through, Linear gives 5 and OutQuad gives 10 * (1 - 0.5²) = 7.5.
        Assert.Equal(atHalf, value, 3);

        // Frame 59 must still be short of the end and frame 60 must hit it, so an error of one
        // frame either way fails.
        Frames(29);
        Assert.True(value < 10);
        Assert.True(t.IsActive);

        Frames(1);
        Assert.Equal(10f, value);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(new[] { "done" }, log);

        // Further frames show that the completion callback runs once only.
        Frames(5);
        Assert.Equal(new[] { "done" }, log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends()
    {
        value = 2;
        ValueTo(10, 1).SetEase(Ease.Linear).SetDelay(0.5f);

        Seconds(0.25f);
        Assert.Equal(2f, value);
        value = 4; // changed during the delay: this is where the tween starts from

        Seconds(0.25f + 0.5f);
        // 0.25 seconds finish the delay and 0.5 play half the tween: midway from 4 to 10 is 7. A
        // start read at creation would give 6.
        Assert.Equal(7f, value, 3);

        Seconds(0.5f);
        Assert.Equal(10f, value);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 0f)]
    [InlineData(LoopType.Incremental, 12.5f, 20f)]
    public void Two_loops_continue_by_their_loop_type(LoopType type, float inSecondLoop, float atEnd)
    {
        var t = ValueTo(10, 1).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(Log("done"));

        Seconds(0.75f);
        Assert.Equal(7.5f, value, 3);

        Seconds(0.5f);
        // A quarter into the second loop, Restart runs from 0 again (2.5), Yoyo comes back from 10
        // (7.5) and Incremental builds on the first loop's end (12.5).
        Assert.Equal(inSecondLoop, value, 3);
        // The end of the first loop is not a completion; the callback waits for the last loop.
        Assert.Empty(log);

        Seconds(0.75f);
        Assert.Equal(atEnd, value);
        Assert.True(t.IsComplete);
        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void An_endless_loop_never_completes()
    {
        var t = ValueTo(10, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(Log("done"));

        Seconds(10.25f);

        // 10.25 / 0.5 is 20.5 loops. After an even number of full loops Yoyo runs forwards again,
        // so half a loop gives 5.
        Assert.Equal(5f, value, 3);
        Assert.True(t.IsPlaying);
        // Elapsed counts on across loops and does not start again with each one.
        Assert.Equal(10.25f, t.Elapsed, 3);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(false, 5f, new[] { "kill" })]
    [InlineData(true, 10f, new[] { "complete", "kill" })]
    public void Kill_stops_a_tween_and_completing_first_jumps_to_its_end(bool complete, float expected, string[] calls)
    {
        var t = ValueTo(10, 1).SetEase(Ease.Linear).OnComplete(Log("complete")).OnKill(Log("kill"));
        Seconds(0.5f);

        // With complete set, the value jumps to 10 and the completion callback runs ahead of the
        // kill callback; without it the value stays at 5.
        t.Kill(complete);
        Seconds(1);

        Assert.Equal(expected, value, 3);
        Assert.Equal(calls, log);
        Assert.False(t.IsActive);

        // A dead handle ignores every control.
        t.Rewind();
        t.Play();
        t.Complete();
        Seconds(1);
        Assert.Equal(expected, value, 3);
        Assert.Equal(calls, log);
    }

    [Fact]
    public void Rewind_restores_the_start_goes_back_before_the_delay_and_pauses()
    {
        value = 1;
        var t = ValueTo(11, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        Seconds(1);
        Assert.Equal(6f, value, 3);

        // Puts back the 1 read when the delay ended and leaves the tween paused, so the second
        // that follows changes nothing.
        t.Rewind();
        Assert.Equal(1f, value);
        Assert.False(t.IsPlaying);
        Seconds(1);
        Assert.Equal(1f, value);

        t.Play();
        Seconds(0.5f);
        Assert.Equal(1f, value, 3); // the delay runs again
        // With the delay over again, half a second of play is midway from 1 to 11.
        Seconds(0.5f);
        Assert.Equal(6f, value, 3);
    }

    [Fact]
    public void Real_time_tweens_ignore_the_time_scale_and_scaled_ones_stop_at_zero()
    {
        var real = 0f;
        var scaled = 0f;
        // SetUpdate(true) selects real time; the tween below keeps the scaled time and so never
        // advances at scale 0.
        Tweens.To(() => real, v => real = v, 1, 0.5f).SetUpdate(true);
        Tweens.To(() => scaled, v => scaled = v, 1, 0.5f);
        scene.Clock.TimeScale = 0;

        Seconds(0.5f);

        Assert.Equal(1f, real);
        Assert.Equal(0f, scaled);
    }

    [Fact]
    public void A_tween_made_during_the_tween_step_starts_advancing_next_frame()
    {
        var second = 0f;
        // Lasts one frame, so its completion callback creates the second tween in the middle of
        // the manager's own step.
        ValueTo(1, Frame).OnComplete(() => Tweens.To(() => second, v => second = v, 1, 2 * Frame).SetEase(Ease.Linear));

        Frames(1);
        Assert.Equal(1f, value);
        Assert.Equal(0f, second);

        Frames(1);
        // One of its two frames has passed. Had it advanced in the frame that created it, it would
        // have ended by now.
        Assert.Equal(0.5f, second, 3);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("transform")]
    public void A_tween_of_a_destroyed_owner_dies_without_callbacks(string kind)
    {
        var obj = scene.CreateObject("node");
        var group = obj.AddComponent<CanvasGroup>();
        // The owner is found from each kind of target: the object itself, one of its components or
        // its transform.
        object target = kind switch { "object" => obj, "component" => group, _ => obj.Transform };
        var t = ValueTo(10, 1).SetTarget(target).OnComplete(Log("complete")).OnKill(Log("kill"));
        Seconds(0.25f);

        SceneObject.Destroy(obj);
        // The value is read after one tick, by which time the tween must have been dropped; it may
        // not change again.
        Frames(1);
        var frozen = value;
        Seconds(1);

        Assert.False(t.IsActive);
        Assert.Equal(frozen, value);
        Assert.Empty(log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delayed_call_runs_in_real_time_unless_its_target_is_gone()
    {
        var owner = scene.CreateObject("owner");
        Tweens.DelayedCall(0.5f, Log("plain"));
        Tweens.DelayedCall(0.5f, Log("owned")).SetTarget(owner);
        // Only this call follows the time scale, and at 0 it never comes due. The plain call uses
        // real time by default.
        Tweens.DelayedCall(0.5f, Log("scaled"), ignoreTimeScale: false);
        scene.Clock.TimeScale = 0;

        SceneObject.Destroy(owner);
        // Half a second is 30 frames: nothing may run at 29, and at 30 only the call without a
        // destroyed target does.
        Frames(29);
        Assert.Empty(log);
        Frames(1);

        Assert.Equal(new[] { "plain" }, log);
    }

    [Fact]
    public void Per_target_operations_find_only_that_targets_tweens()
    {
        var a = new object();
        var b = new object();
        var fromA = ValueTo(10, 1).SetTarget(a).OnComplete(Log("a"));
        Tweens.DelayedCall(0.5f, Log("a2")).SetTarget(a);
        var fromB = Tweens.To(() => 0f, _ => { }, 1, 1).SetTarget(b);
        Seconds(0.25f);

        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(1, Tweens.Rewind(b));
        // A rewound tween is paused and no longer counts as tweening, but it stays alive: it is
        // the one still active below, and Kill finds it.
        Assert.False(Tweens.IsTweening(b));
        // Completing takes in the delayed call as well and runs its action at once, a quarter of a
        // second early.
        Assert.Equal(2, Tweens.Complete(a));

        Assert.Equal(10f, value);
        Assert.Equal(new[] { "a", "a2" }, log);
        Assert.False(fromA.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.Equal(1, Tweens.Kill(b));
        Assert.False(fromB.IsActive);
        // The tween is already dead, so a second kill finds nothing and returns 0.
        Assert.Equal(0, Tweens.Kill(b));
    }

    [Fact]
    public void A_shake_stays_within_its_strength_turns_by_its_randomness_and_ends_on_the_start()
    {
        // A fixed seed makes the shake's random directions the same on each run.
        Rng.Seed(5);
        var start = new Vector3(1, 2, 3);
        var v = start;
        var offsets = new List<Vector3>();
        Tweens.Shake(() => v, x => v = x, 1, 0.5f, vibrato: 10, randomness: 0);

        // Samples the 59 frames before the end; the sixtieth must land exactly on the start value.
        for (var i = 0; i < 59; i++)
        {
            Frames(1);
            offsets.Add(v - start);
        }
        Frames(1);

        Assert.Equal(start, v);
        Assert.All(offsets, o => Assert.True(o.Length() <= 0.5f + 1e-5f));
        // Takes an offset long enough to give a clear direction. The cross product of two vectors
        // on one line is zero, so the others are compared with it.
        var first = offsets.First(o => o.Length() > 0.05f);
        // No randomness: every new direction is the exact opposite of the last, so the path stays on one line.
        Assert.All(offsets, o => Assert.True(Vector3.Cross(first, o).Length() < 1e-4f));
        // Rules out a shake that hardly moves, which would pass the checks above.
        Assert.True(offsets.Max(o => o.Length()) > 0.3f);
    }

    [Fact]
    public void A_rewound_shake_returns_to_the_unshaken_value()
    {
        var t = scene.CreateObject("node").Transform;
        var shake = t.ShakeScale(1, 2);
        Seconds(0.3f);
        // Makes sure the scale is off its start, since the check after the rewind would otherwise
        // prove nothing.
        Assert.NotEqual(Vector3.One, t.LocalScale);

        Assert.Equal(1, Tweens.Rewind(t));

        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.False(shake.IsPlaying);
    }
}
