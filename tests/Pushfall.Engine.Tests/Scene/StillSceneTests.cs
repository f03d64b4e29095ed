/*
 * Pins down when a scene counts as still, meaning that another tick would change nothing, and how
 * long it may be left alone. Tests set up one kind of activity (a tween, timer, routine, component
 * or physics body), tick the scene and ask IsStill, whose out value is the real seconds until the
 * nearest timer. PassStillTime then covers the skipped time in one go. The scene is created anew
 * for each test and disposed after it.
 */
using System.Collections;
using System.Numerics;

namespace Pushfall.Engine.Tests.Scene;

public class StillSceneTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly Engine.Scene scene = new();
    private readonly List<string> log = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void An_empty_scene_is_still_with_nothing_due()
    {
        scene.Tick(Frame);

        Assert.True(scene.IsStill(out var due));
        Assert.Equal(float.PositiveInfinity, due);
    }

    [Fact]
    public void A_playing_tween_moves_and_a_paused_one_does_not()
    {
        var obj = scene.CreateObject("o");
        var tween = scene.Tweens.To(() => obj.Transform.Position, p => obj.Transform.Position = p, Vector3.One, 1f).SetTarget(obj);
        scene.Tick(Frame);
        // A playing tween makes the scene move; the same tween paused does not, and no tick is
        // needed between the two answers.
        Assert.False(scene.IsStill(out _));

        tween.Pause();
        Assert.True(scene.IsStill(out _));
    }

    [Theory]
    [InlineData(true, 1f, 0.5f)]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(false, 0.5f, 1f)]
    public void Timers_leave_a_scene_still_and_tell_when_they_are_due(bool real, float timeScale, float seconds)
    {
        scene.Clock.TimeScale = timeScale;
        scene.Tweens.DelayedCall(seconds, () => log.Add("called"), ignoreTimeScale: real);
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        // The routine waits twice as long as the call, so the due time must be the smaller of the
        // two and not the last one added.
        owner.StartRoutine(After(real ? Wait.RealSeconds(seconds * 2) : Wait.Seconds(seconds * 2), "resumed"));
        scene.Tick(Frame);

        Assert.True(scene.IsStill(out var due));
        // The call comes first, one frame of it gone; a scaled one's seconds are stretched by the time scale.
        Assert.Equal((real ? seconds : seconds / timeScale) - Frame, due, 3);
    }

    [Fact]
    public void Scaled_timers_are_never_due_while_time_stands()
    {
        scene.Tweens.DelayedCall(0.5f, () => log.Add("called"), ignoreTimeScale: false);
        // At scale 0 the remaining scaled time can never run out, so the answer is infinity, just
        // as for an empty scene.
        scene.Clock.TimeScale = 0;
        scene.Tick(Frame);

        Assert.True(scene.IsStill(out var due));
        Assert.Equal(float.PositiveInfinity, due);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void While_time_stands_only_a_tween_of_real_time_moves(bool real, bool still)
    {
        var obj = scene.CreateObject("o");
        // SetUpdate(true) puts the tween on real time, which runs on at scale 0 and so keeps the
        // scene moving.
        scene.Tweens.To(() => obj.Transform.Position, p => obj.Transform.Position = p, Vector3.One, 1f).SetTarget(obj).SetUpdate(real);
        scene.Clock.TimeScale = 0;
        scene.Tick(Frame);

        Assert.Equal(still, scene.IsStill(out _));
    }

    [Fact]
    public void A_routine_waiting_for_frames_moves()
    {
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        // A wait for a frame has to be served by the very next tick, so unlike a wait for seconds
        // it keeps the scene from being still.
        owner.StartRoutine(After(Wait.Frame, "a"));

        Assert.False(scene.IsStill(out _));
    }

    [Fact]
    public void A_component_asking_for_the_next_frame_keeps_the_scene_moving_for_that_frame_only()
    {
        var asker = scene.CreateObject("o").AddComponent<Asker>();
        scene.Tick(Frame);
        Assert.False(scene.IsStill(out _));

        // The earlier request covered one frame only; once Update stops asking, the next tick
        // leaves the scene still.
        asker.Asking = false;
        scene.Tick(Frame);
        Assert.True(scene.IsStill(out _));
    }

    [Fact]
    public void An_awake_body_moves_until_it_sleeps_on_the_ground()
    {
        var ground = scene.CreateObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 1);
        var box = scene.CreateObject("box");
        box.Transform.Position = new Vector3(0, 2, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<RigidBody>();
        scene.Tick(Frame);
        Assert.False(scene.IsStill(out _));

        // Gives the box up to 600 ticks, ten seconds, to fall and go to sleep, and stops at the
        // first still answer.
        for (var i = 0; i < 600 && !scene.IsStill(out _); i++)
            scene.Tick(Frame);
        Assert.True(scene.IsStill(out _), "the box never came to rest");
    }

    [Fact]
    public void Time_passed_still_reaches_the_timers_without_running_them_early()
    {
        scene.Tweens.DelayedCall(2f, () => log.Add("called"));
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        owner.StartRoutine(After(Wait.Seconds(2f), "resumed"));
        scene.Tick(Frame);

        // Skips to 1.9 + 1/60 seconds, short of the two-second timers; the clock moves on but
        // nothing is called.
        scene.PassStillTime(1.9f);
        Assert.Empty(log);
        Assert.True(scene.IsStill(out var due));
        Assert.Equal(2f - 1.9f - Frame, due, 3);
        Assert.Equal(1.9 + Frame, scene.Clock.Time, 3);

        // About 0.083 seconds remain, which is five frames, so seven leave room for rounding. The
        // routine logs ahead of the call although the call was scheduled first.
        for (var i = 0; i < 7; i++)
            scene.Tick(Frame);
        Assert.Equal(new[] { "resumed", "called" }, log);
    }

    private IEnumerator After(object wait, string name)
    {
        yield return wait;
        log.Add(name);
    }

    private sealed class Owner : Component
    {
    }

    private sealed class Asker : Component
    {
        /// <summary>
        /// Cleared by the test to end the requests that Update makes on each tick.
        /// </summary>
        public bool Asking = true;

        protected internal override void Update()
        {
            if (Asking)
                Scene.RequestNextFrame();
        }
    }
}
