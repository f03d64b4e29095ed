/*
 * Checks when routines started on a component run, resume and stop. StartRoutine runs the code up
 * to the first yield, and later steps come from ticking the scene. Each step writes to a shared
 * log, so the log's content and order show which waits have ended.
 */
using System.Collections;

namespace Pushfall.Engine.Tests.Timing;

public class RoutineTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly Engine.Scene scene = new();
    private readonly List<string> log = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_first_step_runs_at_once_and_a_frame_wait_resumes_next_frame()
    {
        var owner = scene.CreateObject("o").AddComponent<Owner>();

        owner.StartRoutine(Steps());
        // No tick has run yet, so this entry can only come from StartRoutine itself.
        Assert.Equal(new[] { "step1" }, log);

        scene.Tick(Frame);
        Assert.Equal(new[] { "step1", "step2" }, log);

        IEnumerator Steps()
        {
            log.Add("step1");
            yield return Wait.Frame;
            log.Add("step2");
        }
    }

    [Fact]
    public void Second_waits_follow_scaled_time_and_real_waits_ignore_the_time_scale()
    {
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        owner.StartRoutine(After(Wait.Seconds(0.35f), "scaled"));
        owner.StartRoutine(After(Wait.RealSeconds(0.35f), "real"));
        // Set after both waits began, and it still slows the scaled one.
        scene.Clock.TimeScale = 0.5f;

        // 0.35 seconds are 21 frames of real time; at half speed the scaled wait needs 42, so it
        // ends in the second batch.
        for (var i = 0; i < 21; i++)
            scene.Tick(Frame);
        Assert.Equal(new[] { "real" }, log);

        for (var i = 0; i < 21; i++)
            scene.Tick(Frame);
        Assert.Equal(new[] { "real", "scaled" }, log);
    }

    [Fact]
    public void A_routine_stops_with_its_owner()
    {
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        var routine = owner.StartRoutine(After(Wait.Seconds(0.1f), "never"));

        owner.Enabled = false;
        // Twenty frames go well past the six that the wait would have taken, so an empty log means
        // it was dropped and not just late.
        for (var i = 0; i < 20; i++)
            scene.Tick(Frame);

        Assert.False(routine.IsRunning);
        Assert.Empty(log);
    }

    private IEnumerator After(object wait, string label)
    {
        yield return wait;
        log.Add(label);
    }

    private sealed class Owner : Component
    {
    }
}
