using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;

namespace Pushfall.Presentation;

/// <summary>The broken-apart node: its pieces take the node's colour, burst apart, shrink away and vanish.</summary>
public sealed class FractureNode : Behaviour
{
    /// <summary>The visible pieces.</summary>
    public List<MeshRenderer> MeshRend = new();

    /// <summary>The pieces' bodies.</summary>
    public List<RigidBody> Rbs = new();

    /// <summary>Seconds before the pieces start to shrink.</summary>
    public float ScaleDownAnimDelay = 4f;

    /// <summary>Seconds the shrinking takes.</summary>
    public float ScaleDownAnimTime = 1.5f;

    /// <summary>Physics steps seen since creation.</summary>
    public int fixedCount;

    /// <summary>Colours the pieces, starts their shrinking and schedules the object's removal.</summary>
    public void Setup(Material? material)
    {
        AudioManager.instance.OnNodeShattered();
        foreach (var piece in MeshRend)
        {
            if (material != null)
                piece.SharedMaterial = material;
            piece.Transform.ScaleTo(Vector3.Zero, ScaleDownAnimTime).SetDelay(ScaleDownAnimDelay);
        }
        var obj = GameObject;
        Scene.Tweens.DelayedCall(ScaleDownAnimDelay + ScaleDownAnimTime + 0.1f, () => SceneObject.Destroy(obj), true).SetTarget(obj);
    }

    /// <summary>Pushes every piece away from the centre.</summary>
    public void Explosion()
    {
        var centre = Transform.Position;
        foreach (var body in Rbs)
            if (body.IsAlive())
                body.AddExplosionForce(25f, centre, 2f);
    }

    /// <summary>Same as <see cref="Explosion"/>.</summary>
    public void Expl() => Explosion();

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        fixedCount += 1;
        if (fixedCount == 3)
            Explosion();
    }
}
