using System.Collections;
using Pushfall.Engine;

namespace Pushfall.Presentation;

/// <summary>Removes a short-lived effect object after its time (a particle effect stops emitting first).</summary>
public sealed class DestroyGO : Behaviour
{
    /// <summary>Nothing reads it.</summary>
    public bool PooledObject;

    /// <summary>Stop a particle effect before destroying.</summary>
    public bool Particle;

    /// <summary>Seconds before each step.</summary>
    public float time = 1f;

    private ParticleBurst? _particle;

    /// <summary>Stops emission, then destroys the object after another <see cref="time"/>.</summary>
    public void DestroyParticle()
    {
        if (_particle != null)
            _particle.Emitting = false;
        StartRoutine(After(time, DestroyGONow));
    }

    /// <summary>Destroys the object.</summary>
    public void DestroyGONow() => SceneObject.Destroy(GameObject);

    /// <inheritdoc />
    protected override void Awake() => _particle = GameObject.GetComponentInChildren<ParticleBurst>(true);

    /// <inheritdoc />
    protected override void OnEnable() => StartRoutine(After(time, Particle ? DestroyParticle : DestroyGONow));

    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
