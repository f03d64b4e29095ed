/*
 * Checks that GameHost draws a window only while something changes, rests otherwise, and still
 * lets timers come due. Each test steps RunFrame by hand against CountingBackend, which counts how
 * often the host drew or rested. The assertions read those counters beside IsStill and
 * SecondsUntilDue, so the number of frames run before each one matters.
 */
using System.Numerics;
using Pushfall.Engine.Hosting;

namespace Pushfall.Engine.Tests.Scene;

public class StillHostTests
{
    [Fact]
    public void A_window_draws_a_still_scene_once_then_rests_until_input_or_a_timer_comes()
    {
        var backend = new CountingBackend();
        var log = new List<string>();
        using var host = new GameHost(() => new Engine.Scene(), backend);
        host.Scene.Tweens.DelayedCall(1f, () => log.Add("called"));

        for (var i = 0; i < 10; i++)
            host.RunFrame(1f / 60);
        Assert.True(host.IsStill);
        // Ten frames are gone and the due time stops two frames short of the timer: 1 - 10/60 -
        // 2/60 = 0.8.
        Assert.Equal(1f - 10f / 60 - 1f / 30, host.SecondsUntilDue, 3);
        // The first frame meets the window's size, the second is the first still one.
        Assert.Equal(2, backend.Draws);
        Assert.Equal(8, backend.Rests);

        backend.PointerAt = new Vector2(5, 5);
        host.RunFrame(1f / 60);
        Assert.Equal(3, backend.Draws);
        Assert.False(host.IsStill);

        // The window waited for input until just before the timer; it comes due in the frames after.
        host.RunFrame(1f / 60);
        host.PassStillTime(host.SecondsUntilDue);
        Assert.Empty(log);
        // Twelve frames and a skip of 1 - 14/60 leave two frames to the timer; the third is slack
        // for rounding.
        for (var i = 0; i < 3; i++)
            host.RunFrame(1f / 60);
        Assert.Equal(new[] { "called" }, log);
        Assert.Equal(5, backend.Draws);
    }

    [Fact]
    public void A_frame_asked_to_be_drawn_is_drawn_even_when_still()
    {
        var backend = new CountingBackend();
        using var host = new GameHost(() => new Engine.Scene(), backend);
        for (var i = 0; i < 3; i++)
            host.RunFrame(1f / 60);
        Assert.Equal(2, backend.Draws);

        host.RequestDraw();
        host.RunFrame(1f / 60);
        Assert.Equal(3, backend.Draws);
    }

    private sealed class CountingBackend : IBackend
    {
        public int Draws;
        public int Rests;
        public Vector2 PointerAt;

        public bool CloseRequested => false;

        public bool Focused => true;

        public float FrameTime => 1f / 60;

        /// <summary>
        /// Sets the pointer on every poll, so an unchanged position must not count as input or the
        /// host would never become still.
        /// </summary>
        public void PollInput(Engine.Scene scene) => scene.Pointer.Set(PointerAt, false, false, false);

        public void Draw(Engine.Scene scene) => Draws++;

        public void Rest() => Rests++;

        public void Dispose()
        {
        }
    }
}
