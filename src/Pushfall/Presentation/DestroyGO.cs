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

    /// <summary>Stops emission, then destroys the object after another <see cref="time"/>.</summary>
    public void DestroyParticle()
    {
        if (_particle != null)
            _particle.Emitting = false;
        StartRoutine(After(time, destroyNow ??= DestroyGONow));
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
    protected override void OnEnable() => StartRoutine(After(time, Particle ? stopParticle ??= DestroyParticle : destroyNow ??= DestroyGONow));

    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
