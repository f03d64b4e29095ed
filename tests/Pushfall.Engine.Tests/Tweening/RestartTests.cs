/*
 * Exercises the life of a tween or sequence that stays usable after it ends. The tests play one,
 * bring it to rest by finishing, completing, stopping or discarding it, then call Restart and step
 * the scene again. Restart's return value tells whether the tween could still be played, and the
 * callback log shows which endings were announced. A kill or the destruction of the owner is
 * final, and from then on the handle does nothing.
 */
using System.Numerics;
using Pushfall.Engine.Tweening;

namespace Pushfall.Engine.Tests.Tweening;

/// <summary>Kept tweens (auto-kill off): played again by a restart exactly as new ones would be, dying as tweens do.</summary>
public class RestartTests : TweenFixture
{
    [Fact]
    public void A_kept_tween_holds_its_end_and_a_restart_plays_it_as_new_from_where_the_value_is_now()
    {
        var t = ValueTo(10, 1).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false)
            .OnComplete(Log("done")).OnKill(Log("killed"));
        Seconds(1.5f);
        Assert.Equal(10f, value);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.False(t.IsKilled);
        // At rest the tween is not killed, yet it no longer counts among the active ones.
        Assert.Equal(0, Tweens.ActiveCount);

        value = 4;
        Assert.True(t.Restart());
        Assert.Equal(4f, value); // nothing is shown before it runs
        Assert.True(t.IsPlaying);
        Seconds(0.25f);
        Assert.Equal(4f, value); // the delay again
        // Half the delay is still to run, so 0.75 seconds cover 0.25 of delay and half of the
        // play: midway from 6 to 10 is 8.
        value = 6;               // read when the delay ends, as a new tween would
        Seconds(0.75f);
        Assert.Equal(8f, value, 3);
        Seconds(0.5f);

        Assert.Equal(10f, value);
        // The kill callback is never logged, since reaching the end does not kill a kept tween.
        Assert.Equal(new[] { "done", "done" }, log);
    }

    [Fact]
    public void Restarting_mid_play_drops_that_play_silently_and_takes_the_full_time_again()
    {
        var t = ValueTo(10, 1).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(Log("done"));
        Seconds(0.5f);

        value = 0;
        t.Restart();
        // If the first play had gone on, it would end here with a "done" and the value at 10; the
        // empty log and the 5 show a fresh second.
        Seconds(0.5f);
        Assert.Empty(log);
        Assert.Equal(5f, value, 3);
        Seconds(0.5f);

        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void A_kept_sequence_replays_its_steps_and_callbacks_each_step_starting_where_the_last_left()
    {
        Tween first = ValueTo(10, 0.5f).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().Append(first).AppendCallback(Log("middle")).Append(ValueTo(0, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false).OnComplete(Log("done"));
        Seconds(1);
        Assert.Equal(0f, value);

        value = 6;
        // Changes the end of a step inside the idle sequence; the next play uses it, while the
        // second step takes its start from wherever the first one leaves the value.
        first.ChangeEndValue(20f);
        Assert.True(seq.Restart());
        Seconds(0.25f);
        // Halfway from 6 to the new end 20 is 13; the second step then runs from 20 to 0 and is at
        // 10 after 0.75 seconds.
        Assert.Equal(13f, value, 3);
        Seconds(0.5f);
        Assert.Equal(10f, value, 3);
        Seconds(0.25f);

        Assert.Equal(0f, value);
        Assert.Equal(new[] { "middle", "done", "middle", "done" }, log);
    }

    [Fact]
    public void A_restarted_tween_runs_after_those_already_running_as_a_new_one_would()
    {
        var kept = ValueTo(10, 1).SetEase(Ease.Linear).SetAutoKill(false);
        Frames(1);
        // Both tweens write the same value in each tick, so the one that runs later decides what
        // is seen.
        ValueTo(-10, 1).SetEase(Ease.Linear);

        kept.Restart();
        Seconds(0.5f);

        // The restarted tween is near 5 by now and the other near -5, so the sign tells which
        // wrote last.
        Assert.True(value > 0); // the restarted one writes last
    }

    [Fact]
    public void Complete_keeps_a_kept_tween_and_kill_ends_it_for_good()
    {
        var obj = scene.CreateObject("node");
        var t = ValueTo(10, 1).SetTarget(obj).SetAutoKill(false).OnComplete(Log("done")).OnKill(Log("killed"));
        Frames(1);

        Assert.Equal(1, Tweens.Complete(obj));
        Assert.Equal(10f, value);
        Assert.True(t.Restart());
        // Completing right after a restart works without a tick in between and calls the
        // completion callback again.
        t.Complete();
        Assert.True(t.Restart());

        // Completing first adds the third "done" before the only "killed".
        Assert.Equal(1, Tweens.Kill(obj, complete: true));
        Assert.True(t.IsKilled);
        Assert.False(t.Restart());
        Assert.Equal(new[] { "done", "done", "done", "killed" }, log);
    }

    [Fact]
    public void Stopping_a_kept_tween_leaves_the_value_where_it_is_calls_nothing_and_keeps_it_for_a_restart()
    {
        var t = ValueTo(10, 1).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(Log("done")).OnKill(Log("killed"));
        Seconds(0.5f);

        // Unlike Complete, Stop neither jumps to the end nor calls back; unlike Kill, it lets
        // Restart work afterwards.
        t.Stop();
        Seconds(1);
        Assert.Equal(5f, value, 3);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);

        Assert.True(t.Restart());
        // The restart starts from the 5 left by the stop and still takes the full second.
        Seconds(1);
        Assert.Equal(10f, value);
        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void A_handle_kept_from_before_a_kill_can_neither_restart_nor_touch_the_tween_that_replaced_it()
    {
        var old = ValueTo(10, 1).SetAutoKill(false).OnComplete(Log("old"));
        old.Kill();
        // Ends after six frames and is killed by its own completion, so the test holds two dead
        // handles, one killed by hand and one automatically.
        var autoKilled = ValueTo(10, 0.1f);
        Seconds(0.2f);
        var replacement = ValueTo(5, 1).SetEase(Ease.Linear).OnComplete(Log("new"));

        Assert.False(old.Restart());
        Assert.False(autoKilled.Restart());
        // These calls must have no effect on the replacement: a kill or pause that got through
        // would keep it from reaching 5, and a completion would end it too soon.
        old.Kill(complete: true);
        old.Complete();
        old.Pause();
        autoKilled.Kill();
        Seconds(1);

        Assert.Equal(5f, value);
        Assert.Equal(new[] { "new" }, log);
        Assert.True(replacement.IsComplete);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kept_tween_dies_with_its_owner_running_or_idle(bool running)
    {
        var obj = scene.CreateObject("node");
        var writes = 0;
        var t = Tweens.To(() => 0f, _ => writes++, 1, 0.5f).SetTarget(obj.Transform).SetAutoKill(false).OnKill(Log("killed"));
        // The idle case first plays the full half second; the running case is only 0.1 seconds in
        // when the owner is destroyed.
        if (!running)
            Seconds(0.5f);
        Seconds(0.1f);

        SceneObject.Destroy(obj);
        // One tick passes before the writes are counted; from then on not a single further write
        // is allowed.
        Frames(1);
        var before = writes;
        // Tried before the last second is stepped, so a restart that wrongly took hold would show
        // up as extra writes.
        var restarted = t.Restart();
        Seconds(1);

        Assert.False(restarted);
        Assert.True(t.IsKilled);
        Assert.Equal(before, writes);
        // Death through the owner is silent: not even the kill callback runs.
        Assert.Empty(log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_kept_tween_of_a_discarded_object_waits_idle_and_restarts_with_the_object_s_next_use()
    {
        var obj = scene.CreateObject("node");
        var t = obj.Transform.MoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(Log("done")).OnKill(Log("killed"));
        Seconds(0.25f);

        // Discard lets go of the running tween without callbacks, but a kept one only goes idle,
        // so the object can be used again with the same handle.
        Assert.Equal(1, Tweens.Discard(obj));
        var at = obj.Transform.Position;
        Seconds(1);
        Assert.Equal(at, obj.Transform.Position);
        Assert.False(t.IsActive);
        Assert.False(t.IsKilled);
        Assert.Equal(0, Tweens.ActiveCount);

        obj.Transform.Position = Vector3.Zero;
        Assert.True(t.Restart());
        Seconds(0.5f);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void Restarting_kept_tweens_and_sequences_allocates_nothing()
    {
        var obj = scene.CreateObject("node");
        var tr = obj.Transform;
        var grow = tr.ScaleTo(2, 0.1f);
        var seq = Tweens.Sequence().Append(grow).Append(tr.ScaleTo(1, 0.1f)).SetTarget(tr).SetAutoKill(false);
        var move = tr.MoveTo(Vector3.One, 0.2f).SetAutoKill(false);
        var shake = tr.ShakeScale(0.2f, 0.5f).SetAutoKill(false);
        void Round(int i)
        {
            grow.ChangeEndValue(new Vector3(2 + i % 3));
            seq.Restart();
            move.Restart();
            // Six frames finish the 0.1-second grow step, so the shake starts while the sequence
            // is still scaling the same transform.
            Frames(6);
            shake.Restart();
            // Each play lasts at most twelve frames, so all three are at rest again before the
            // next round.
            Frames(20);
        }
        // A first round outside the measurement lets anything built on first use be built before
        // the counts are taken.
        Round(0);

        var built = Tweens.Created;
        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 50; i++)
            Round(i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(built, Tweens.Created);
        Assert.True(seq.IsComplete && move.IsComplete && shake.IsComplete);
    }

    [Fact]
    public void A_new_end_must_be_of_the_tween_s_own_type()
    {
        var t = ValueTo(10, 1);

        // The tween animates a float, so a vector is refused at the call and not later while it
        // plays.
        Assert.Throws<ArgumentException>(() => t.ChangeEndValue(Vector3.One));
    }
}
