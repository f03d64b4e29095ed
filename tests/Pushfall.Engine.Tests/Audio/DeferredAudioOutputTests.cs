/*
 * Tests an audio output that accepts calls while its real device is still being opened by a
 * factory delegate. Open starts the factory without waiting for it, and Update has to be called
 * for the result to show up in Output. The tests therefore spin on Update with a ten second limit,
 * then compare the calls a recording device received.
 */
namespace Pushfall.Engine.Tests.Audio;

public class DeferredAudioOutputTests
{
    private static readonly AudioClip Music = new("music", new float[8]);
    private static readonly AudioClip Other = new("other", new float[8]);
    private static readonly AudioClip Tick = new("tick", new float[8]);

    [Fact]
    public void Before_the_device_opens_one_shots_are_dropped_and_loops_and_the_master_volume_wait_then_apply_as_they_stand()
    {
        var device = new Recording();
        using var deferred = new DeferredAudioOutput(() => device);

        deferred.PlayOneShot(Tick, 1f, 1f);
        deferred.SetMasterVolume(0.25f);
        deferred.PlayLoop(Music, 0.2f);
        deferred.PlayLoop(Music, 0.5f);
        // This loop is started and stopped before the device exists, so neither a "loop other" nor
        // a "stop other" entry may reach it.
        deferred.PlayLoop(Other, 1f);
        deferred.StopLoop(Other);
        deferred.Update();
        Assert.Empty(device.Calls);

        deferred.Open();
        SpinWait.SpinUntil(() => { deferred.Update(); return deferred.Output != null; }, TimeSpan.FromSeconds(10));
        deferred.PlayOneShot(Tick, 1f, 1f);

        // Only the state that still stands is replayed: the last volume for music (0.5, not 0.2)
        // and the master volume ahead of it. Just one "update" appears because the spin ends at
        // the first Update that leaves Output set.
        Assert.Equal(new[] { "master 0.25", "loop music 0.5", "update", "shot tick" }, device.Calls);
    }

    [Fact]
    public void A_device_that_fails_to_open_leaves_the_game_silent_and_a_device_still_opening_is_closed_at_the_end()
    {
        using (var failing = new DeferredAudioOutput(() => throw new InvalidOperationException("no card")))
        {
            failing.Open();
            SpinWait.SpinUntil(() => { failing.Update(); return failing.Output != null; }, TimeSpan.FromSeconds(10));
            failing.PlayOneShot(Tick, 1f, 1f);
            Assert.IsType<SilentAudioOutput>(failing.Output);
        }

        var device = new Recording();
        using var gate = new ManualResetEventSlim();
        var slow = new DeferredAudioOutput(() =>
        {
            gate.Wait();
            return device;
        });
        slow.Open();
        // The factory blocks on the gate, so it is released before Dispose. No Update runs in
        // between, which leaves Dispose itself to close the device before it returns.
        gate.Set();
        slow.Dispose();
        Assert.True(device.Disposed);
    }

    private sealed class Recording : IAudioOutput, IDisposable
    {
        public List<string> Calls { get; } = new();

        public bool Disposed { get; private set; }

        public void PlayOneShot(AudioClip clip, float pitch, float volume) => Calls.Add($"shot {clip.Name}");

        public void PlayLoop(AudioClip clip, float volume) => Calls.Add($"loop {clip.Name} {volume}");

        public void StopLoop(AudioClip clip) => Calls.Add($"stop {clip.Name}");

        public void SetMasterVolume(float volume) => Calls.Add($"master {volume}");

        public void Update() => Calls.Add("update");

        public void Dispose() => Disposed = true;
    }
}
