using System.Numerics;
using System.Runtime.CompilerServices;
using Pushfall.Engine;

namespace Pushfall.Presentation;

/// <summary>
/// Keeps finished one-shot effects (a merge's burst), switched off, for the next one from the same template, so a
/// long game does not build one per merge.
/// </summary>
public static class EffectPool
{
    private static readonly ConditionalWeakTable<Engine.Scene, Dictionary<Template, Stack<SceneObject>>> Pools = new();
    private static readonly ConditionalWeakTable<SceneObject, Template> Origins = new();

    /// <summary>An effect from <paramref name="template"/> at a world pose, playing from its start.</summary>
    public static SceneObject Spawn(Engine.Scene scene, Template template, Vector3 position, Quaternion rotation)
    {
        if (Pool(scene, template) is { } pool)
        {
            while (pool.TryPop(out var kept))
            {
                if (kept.IsDestroyed || kept.IsDestroyPending)
                    continue;
                kept.Transform.SetPositionAndRotation(position, rotation);
                kept.SetActive(true);
                var burst = kept.GetComponentInChildren<ParticleBurst>(true);
                if (burst != null)
                {
                    burst.Emitting = true;
                    if (burst.PlayOnAwake)
                        burst.Play();
                }
                return kept;
            }
        }
        var made = scene.Instantiate(template, position, rotation);
        Origins.AddOrUpdate(made, template);
        return made;
    }

    /// <summary>Switches a finished effect off and keeps it; one not made by <see cref="Spawn"/> is destroyed.</summary>
    public static void Return(SceneObject effect)
    {
        if (effect.IsDestroyed || effect.IsDestroyPending)
            return;
        if (effect.Transform.Parent != null || !Origins.TryGetValue(effect, out var template))
        {
            SceneObject.Destroy(effect);
            return;
        }
        effect.Scene.Tweens.Discard(effect);
        effect.SetActive(false);
        var pools = Pools.GetOrCreateValue(effect.Scene);
        if (!pools.TryGetValue(template, out var pool))
            pools[template] = pool = new Stack<SceneObject>();
        pool.Push(effect);
    }

    private static Stack<SceneObject>? Pool(Engine.Scene scene, Template template) =>
        Pools.TryGetValue(scene, out var pools) && pools.TryGetValue(template, out var pool) ? pool : null;
}
