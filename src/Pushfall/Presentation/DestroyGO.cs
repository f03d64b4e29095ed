using System.Collections;
using Pushfall.Engine;

namespace Pushfall.Presentation;

/// <summary>Removes a short-lived effect object after its time (a particle effect stops emitting first).</summary>
public sealed class DestroyGO : Behaviour
{
    /// <summary>Kept by <see cref="EffectPool"/> for the next one rather than destroyed.</summary>
    public bool PooledObject;

    /// <summary>Stop a particle effect before destroying.</summary>
    public bool Particle;

    /// <summary>Seconds before each step.</summary>
    public float time = 1f;

    private ParticleBurst? _particle;
    private Action? stopParticle;
    private Action? destroyNow;
    private AfterSteps? after;
    private Routine? afterRoutine;

    /// <summary>Stops emission, then destroys the object after another <see cref="time"/>.</summary>
    public void DestroyParticle()
    {
        if (_particle != null)
            _particle.Emitting = false;
        After(time, destroyNow ??= DestroyGONow);
    }

    /// <summary>Destroys the object, or hands a pooled one back.</summary>
    public void DestroyGONow()
    {
        if (PooledObject)
            EffectPool.Return(GameObject);
        else
            SceneObject.Destroy(GameObject);
    }

    /// <inheritdoc />
    protected override void Awake() => _particle = GameObject.GetComponentInChildren<ParticleBurst>(true);

    /// <inheritdoc />
    protected override void OnEnable() => After(time, Particle ? stopParticle ??= DestroyParticle : destroyNow ??= DestroyGONow);

    // An effect object is shown again and again from its pool: its one wait and its routine are kept for the next time.
    private void After(float seconds, Action action)
    {
        // Asked from inside the wait's own call (the particles stopped, the object goes next): the same routine waits again.
        if (after is { Executing: true })
        {
            after.Begin(seconds, action);
            return;
        }
        var steps = after is { InUse: false } ? after : new AfterSteps();
        after = steps;
        afterRoutine = StartRoutine(steps.Begin(seconds, action), afterRoutine);
    }

    private sealed class AfterSteps : IEnumerator, IDisposable
    {
        private readonly WaitSeconds wait = new();
        private Action? action;
        private bool waited;
        private bool executing;

        public bool InUse => action != null || executing;

        public bool Executing => executing;

        public object? Current => action != null ? wait : null;

        public AfterSteps Begin(float seconds, Action then)
        {
            wait.For(seconds);
            (action, waited) = (then, false);
            return this;
        }

        public bool MoveNext()
        {
            if (action == null)
                return false;
            if (!waited)
                return waited = true;
            var then = action;
            action = null;
            executing = true;
            try
            {
                then();
            }
            finally
            {
                executing = false;
            }
            if (action == null)
                return false;
            waited = true;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => action = null;
    }
}
