using System.Numerics;
using System.Runtime.CompilerServices;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;

namespace Pushfall.Presentation;

/// <summary>
/// The broken-apart node: its pieces take the node's colour, burst apart, shrink away and vanish. A finished copy is
/// switched off and kept for the next node that breaks, so a long game does not build one per push.
/// </summary>
public sealed class FractureNode : Behaviour
{
    private static readonly ConditionalWeakTable<Engine.Scene, Stack<FractureNode>> Pools = new();

    private Vector3[] restPositions = [];
    private Quaternion[] restRotations = [];
    private Vector3[] restScales = [];
    private Camera? camera;
    private double setupTime;
    private double setupRealTime;
    private bool running;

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

    /// <summary>
    /// A fractured copy from <paramref name="template"/> at a world pose: one that has finished if there is one,
    /// otherwise a new clone.
    /// </summary>
    public static FractureNode? Spawn(Engine.Scene scene, Template template, Vector3 position, Quaternion rotation)
    {
        var pool = Pools.GetOrCreateValue(scene);
        while (pool.TryPop(out var kept))
        {
            if (kept.IsDestroyed || kept.GameObject.IsDestroyed)
                continue;
            kept.Reset(position, rotation);
            return kept;
        }
        return scene.Instantiate(template, position, rotation).GetComponent<FractureNode>();
    }

    /// <summary>Colours the pieces and starts the clocks of their shrinking and of the object's removal.</summary>
    public void Setup(Material? material)
    {
        AudioManager.instance.OnNodeShattered();
        foreach (var piece in MeshRend)
            if (material != null)
                piece.SharedMaterial = material;
        setupTime = Time.Time;
        setupRealTime = Time.UnscaledTime;
        running = true;
    }

    /// <summary>Pushes every piece away from the centre.</summary>
    public void Explosion()
    {
        var centre = Transform.Position;
        foreach (var body in Rbs)
            if (body.IsAlive() && body.IsActiveAndEnabled)
                body.AddExplosionForce(25f, centre, 2f);
    }

    /// <summary>Same as <see cref="Explosion"/>.</summary>
    public void Expl() => Explosion();

    /// <inheritdoc />
    protected override void Awake()
    {
        var n = MeshRend.Count;
        restPositions = new Vector3[n];
        restRotations = new Quaternion[n];
        restScales = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var t = MeshRend[i].Transform;
            restPositions[i] = t.LocalPosition;
            restRotations[i] = t.LocalRotation;
            restScales[i] = t.LocalScale;
        }
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        fixedCount += 1;
        if (fixedCount == 3)
            Explosion();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!running)
            return;
        // The pieces shrink by the clock, even once they lie still on the floor.
        Scene.RequestNextFrame();
        if (Time.UnscaledTime - setupRealTime >= ScaleDownAnimDelay + ScaleDownAnimTime + 0.1f)
        {
            Retire();
            return;
        }
        var shrinking = (float)(Time.Time - setupTime) - ScaleDownAnimDelay;
        var k = shrinking <= 0 ? 0 : ScaleDownAnimTime > 0 ? shrinking / ScaleDownAnimTime : 1;
        var left = 1 - Easing.Evaluate(Ease.OutQuad, k);
        camera ??= Camera.Main(Scene);
        var bottom = ViewFloor.VisibleBottom(camera);
        for (var i = 0; i < MeshRend.Count; i++)
        {
            var piece = MeshRend[i].GameObject;
            if (!piece.ActiveSelf)
                continue;
            // A piece wholly below the picture is done: it stops costing physics and drawing.
            if (bottom is float b && piece.Transform.Position.Y < b - 1f)
            {
                piece.SetActive(false);
                continue;
            }
            if (k > 0)
                piece.Transform.LocalScale = restScales[i] * left;
        }
    }

    private void Reset(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        for (var i = 0; i < MeshRend.Count; i++)
        {
            var t = MeshRend[i].Transform;
            t.LocalPosition = restPositions[i];
            t.LocalRotation = restRotations[i];
            t.LocalScale = restScales[i];
            t.GameObject.SetActive(true);
        }
        fixedCount = 0;
        GameObject.SetActive(true);
    }

    private void Retire()
    {
        running = false;
        GameObject.SetActive(false);
        Pools.GetOrCreateValue(Scene).Push(this);
    }
}
