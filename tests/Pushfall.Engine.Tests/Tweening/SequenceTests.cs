/*
 * Checks how a sequence lays tweens, pauses and callbacks on one timeline and plays them. The
 * builder calls fix each step's place when they are made, and ticking the scene then runs the
 * steps. A step reads its start value when its turn comes, so steps that share a value follow on
 * from each other. The tests sample the values and the callback log at chosen times, and also
 * cover looping, killing and losing a step's owner.
 */
using Pushfall.Engine.Tweening;

namespace Pushfall.Engine.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    /// <summary>
    /// A second animated value, so that a joined step can be told from the one it runs beside.
    /// </summary>
    private float other;

    private Tween OtherTo(float end, float duration) =>
        Tweens.To(() => other, v => other = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Steps_run_in_order_joined_steps_together_and_each_starts_from_where_the_last_left()
    {
        var s = Tweens.Sequence()
            .Append(ValueTo(10, 1).SetEase(Ease.Linear))
            .Join(OtherTo(4, 0.5f))
            .AppendCallback(Log("after first"))
            .AppendInterval(0.5f)
            .Append(ValueTo(20, 1).SetEase(Ease.Linear))
            .InsertCallback(0.25f, Log("early"));
        s.OnComplete(Log("done"));
        // The joined tween runs within the first second and adds nothing: 1 + 0.5 + 1 = 2.5. The
        // inserted callback sits at an absolute 0.25.
        Assert.Equal(2.5f, s.Duration);

        Seconds(0.5f);
        Assert.Equal(5f, value, 3);
        Assert.Equal(4f, other);
        Assert.Equal(new[] { "early" }, log);

        Seconds(0.75f);
        Assert.Equal(10f, value); // the second step waits out the interval
        Assert.Equal(new[] { "early", "after first" }, log);

        Seconds(0.75f);
        // At 2.0 seconds the second step, which spans 1.5 to 2.5, is halfway.
        Assert.Equal(15f, value, 3); // from 10, where the first step left it, not from 0
        Seconds(0.5f);
        Assert.Equal(20f, value);
        Assert.Equal(new[] { "early", "after first", "done" }, log);
    }

    [Fact]
    public void Insert_and_prepend_place_steps_on_the_timeline()
    {
        var s = Tweens.Sequence()
            .Insert(0.5f, ValueTo(10, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.25f)
            .InsertCallback(0.5f, Log("half"));
        Assert.Equal(1.25f, s.Duration);

        Seconds(0.5f);
        Assert.Equal(0f, value);
        Assert.Equal(new[] { "half" }, log);
        Seconds(0.5f);
        Assert.Equal(5f, value, 3);
        Seconds(0.25f);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void An_endless_sequence_restarts_each_loop_from_the_start_values_of_its_first_run()
    {
        value = 1;
        var shown = true;
        Tweens.Sequence()
            .Append(ValueTo(3, 0.5f).SetEase(Ease.Linear))
            .Append(ValueTo(5, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => shown = false)
            .AppendInterval(0.25f)
            .AppendCallback(() => shown = true)
            .SetLoops(-1);

        // One loop lasts 1.5 seconds and is sampled at 0.25, 0.75 and 1.25; the final 0.25 seconds
        // complete it.
        var seen = new List<(float, bool)>();
        for (var loop = 0; loop < 3; loop++)
        {
            Seconds(0.25f);
            seen.Add((value, shown));
            Seconds(0.5f);
            seen.Add((value, shown));
            Seconds(0.5f);
            seen.Add((value, shown));
            Seconds(0.25f);
        }

        // In later loops the first sample would be 4 if the step started from the 5 left behind;
        // it is 2 because the start goes back to 1.
        var oneLoop = new[] { (2f, true), (4f, true), (5f, false) };
        Assert.Equal(oneLoop.Concat(oneLoop).Concat(oneLoop), seen.Select(p => (MathF.Round(p.Item1, 3), p.Item2)));
    }

    [Theory]
    [InlineData(true, 20f, new[] { "a", "b", "done", "kill child", "kill" })]
    [InlineData(false, 5f, new[] { "kill child", "kill" })]
    public void Killing_a_sequence_kills_its_children_and_completing_first_fires_pending_callbacks_in_order(
        bool complete, float expected, string[] calls)
    {
        // The kill comes halfway through this step, at 5. Completing first plays out the rest of
        // the timeline, so "a", "b" and "done" come before either kill callback, and the child is
        // killed before its sequence.
        var child = ValueTo(10, 1).SetEase(Ease.Linear).OnKill(Log("kill child"));
        var s = Tweens.Sequence()
            .Append(child)
            .AppendCallback(Log("a"))
            .Append(ValueTo(20, 1))
            .AppendCallback(Log("b"))
            .OnComplete(Log("done"))
            .OnKill(Log("kill"));
        Seconds(0.5f);

        s.Kill(complete);
        // Steps past the sequence's whole length to show that no leftover step or callback runs.
        Seconds(2);

        Assert.Equal(expected, value, 3);
        Assert.Equal(calls, log);
        Assert.False(child.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_child_of_a_destroyed_object_is_dropped_while_the_sequence_goes_on()
    {
        var obj = scene.CreateObject("node");
        Tweens.Sequence()
            .Append(obj.Transform.LocalMoveXTo(5, 1).OnComplete(Log("moved")))
            .Append(ValueTo(10, 1).SetEase(Ease.Linear));
        Seconds(0.25f);

        SceneObject.Destroy(obj);
        Seconds(1.25f);

        // The dropped step keeps its second on the timeline: at 1.5 seconds the next step is
        // halfway to 10, not further along.
        Assert.Equal(5f, value, 3);
        Assert.Empty(log);
    }
}
