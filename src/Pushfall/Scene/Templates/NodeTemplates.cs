using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Input;
using Pushfall.Presentation;
using Pushfall.Util;

namespace Pushfall.Scene.Templates;

/// <summary>A node: a rounded block with its caption, the dimming mask, the snap trigger and the merge trail.</summary>
public sealed class NodeTemplate : Template
{
    /// <summary>Edge length of a tile.</summary>
    public const float TileSize = 0.88f;

    /// <summary>Depth of a tile.</summary>
    public const float TileDepth = 0.3f;

    /// <summary>The name of a node's root object as built.</summary>
    public const string ObjectName = "Node";

    /// <inheritdoc />
    public override string Name => ObjectName;

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var root = scene.CreateObject(Name, parent);
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(TileSize, TileSize, TileDepth);
        var node = root.AddComponent<Node>();
        var animator = root.AddComponent<NodeAnimator>();
        root.AddComponent<NodeInput>();

        var visuals = scene.CreateObject("Visuals", root.Transform);
        var mesh = scene.CreateObject("Mesh", visuals.Transform);
        var body = mesh.AddComponent<MeshRenderer>();
        body.Shape = MeshShape.RoundedBox;
        body.Size = new Vector3(TileSize, TileSize, TileDepth);
        body.CornerRadius = 0.16f;
        body.SortingLayer = SortingLayers.NODE;

        var text = scene.CreateObject("Text", visuals.Transform);
        text.Transform.LocalPosition = new Vector3(0, 0, -TileDepth * 0.5f - 0.01f);
        var caption = text.AddComponent<TextMesh>();
        caption.SortingLayer = SortingLayers.NODE;

        var mask = scene.CreateObject("Mask", visuals.Transform);
        mask.Transform.LocalPosition = new Vector3(0, 0, -TileDepth * 0.5f - 0.02f);
        var maskSprite = mask.AddComponent<SpriteRenderer>();
        maskSprite.Shape = SpriteShape.RoundedRect;
        maskSprite.Size = new Vector2(TileSize, TileSize);
        maskSprite.CornerRadius = 0.16f;
        maskSprite.Color = Color.Clear;
        maskSprite.SortingLayer = SortingLayers.NODE;
        maskSprite.SortingOrder = 5;

        var trail = scene.CreateObject("Trail", root.Transform);
        var trailRenderer = trail.AddComponent<TrailRenderer>();
        trailRenderer.Lifetime = 0.25f;
        trailRenderer.StartWidth = 0.5f;
        trail.SetActive(false);

        node.VisualsTR = visuals.Transform;
        node.BackMR = body;
        node.NodeText = caption;
        node.NodeMaskSR = maskSprite;
        node.NodeAnimator = animator;
        animator.NodeMeshTR = mesh.Transform;
        animator.NodeTextRT = text.Transform;
        animator.TrailRenderer = trailRenderer;
        // Tuned for unit tiles: a short, lively pop on merge and a quick flight.
        animator.NodeScaleStrenght = 0.25f;
        animator.TextScaleStrenght = 0.3f;
        animator.NodeAnimTime = 0.45f;
        animator.TextAnimTime = 0.45f;
        animator.MoveTime = 0.3f;
        animator.ShowAnimTime = 0.25f;
        return root;
    }
}

/// <summary>
/// The broken node: six chunks with bodies, at distinct offsets so no two bodies start at one point. The chunks have
/// no colliders: they burst apart and fall through the floor out of sight rather than pile up in the picture.
/// </summary>
public sealed class FracturedNodeTemplate : Template
{
    /// <inheritdoc />
    public override string Name => "FracturedNode";

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var root = scene.CreateObject(Name, parent);
        var fracture = root.AddComponent<FractureNode>();
        var offsets = new[]
        {
            new Vector2(-0.22f, -0.22f), new Vector2(0.22f, -0.22f), new Vector2(-0.22f, 0.22f),
            new Vector2(0.22f, 0.22f), new Vector2(0f, 0.05f), new Vector2(0.05f, -0.05f),
        };
        for (var i = 0; i < offsets.Length; i++)
        {
            var piece = scene.CreateObject($"Piece_{i}", root.Transform);
            piece.Transform.LocalPosition = new Vector3(offsets[i].X, offsets[i].Y, 0);
            var size = i < 4 ? 0.4f : 0.26f;
            var mesh = piece.AddComponent<MeshRenderer>();
            mesh.Size = new Vector3(size, size, 0.26f);
            mesh.SortingLayer = SortingLayers.NODE;
            var body = piece.AddComponent<RigidBody>();
            body.Mass = 0.25f;
            fracture.MeshRend.Add(mesh);
            fracture.Rbs.Add(body);
        }
        return root;
    }
}

/// <summary>The guide line along the pushed line.</summary>
public sealed class LineVisualTemplate : Template
{
    /// <inheritdoc />
    public override string Name => "LineVisual";

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var root = scene.CreateObject(Name, parent);
        var line = root.AddComponent<LineVisuals>();
        var visuals = scene.CreateObject("Visuals", root.Transform);
        var renderer = visuals.AddComponent<LineRenderer>();
        renderer.Points = new[] { new Vector3(0, -5.5f, 0.2f), new Vector3(0, 5.5f, 0.2f) };
        renderer.Width = 0.96f;
        renderer.Color = Palette.GuideLine;
        renderer.SortingLayer = SortingLayers.BACKGROUND;
        renderer.SortingOrder = 1;
        line.Visuals = visuals;
        return root;
    }
}

/// <summary>The burst of a merge; it removes itself.</summary>
public sealed class MergeParticleTemplate : Template
{
    /// <inheritdoc />
    public override string Name => "MergeParticle";

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var root = scene.CreateObject(Name, parent);
        var burst = root.AddComponent<ParticleBurst>();
        burst.Count = 16;
        burst.Speed = 3.2f;
        burst.Lifetime = 0.55f;
        burst.SortingLayer = SortingLayers.NODE;
        // Over every tile however long the game: the order counter that brings nodes to the front stops at 32767.
        // The tutorial's and the hint's hand still draw over it.
        burst.SortingOrder = 32768;
        var destroy = root.AddComponent<DestroyGO>();
        destroy.Particle = true;
        destroy.PooledObject = true;
        destroy.time = 0.6f;
        return root;
    }
}
