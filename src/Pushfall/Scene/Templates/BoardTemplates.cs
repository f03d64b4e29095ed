/*
 * Builds the object trees of the playing board: the board with its frame, a column, and a single
 * cell or input slot. MainScene.RegisterTemplates registers the three templates, and each one's
 * Name serves as both its key there and the name of the root object it creates. Build makes the
 * root under the given parent, adds the component that runs it, hands that component the child
 * parts it needs, and returns the root. The board is built without columns or slots; those have
 * templates of their own.
 */
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Util;

namespace Pushfall.Scene.Templates;

/// <summary>The board: the frame behind the cells and the parent of the input slots.</summary>
public sealed class BoardTemplate : Template
{
    /// <inheritdoc />
    public override string Name => "Board";

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var root = scene.CreateObject(Name, parent);
        var board = root.AddComponent<Board.Board>();
        var frame = scene.CreateObject("BoardFrame", root.Transform);
        var sprite = frame.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedRect;
        sprite.Color = Palette.Frame;
        sprite.CornerRadius = 0.28f;
        sprite.SortingLayer = SortingLayers.BACKGROUND;
        // The board reaches its frame and the slots' parent only through these two references, so
        // both are set before the root is returned.
        board.BoardFrameSR = sprite;
        board.HelperSlotsTR = scene.CreateObject("HelperSlots", root.Transform).Transform;
        return root;
    }
}

/// <summary>A column of cells.</summary>
public sealed class BoardColumnTemplate : Template
{
    /// <inheritdoc />
    public override string Name => "BoardColumn";

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var root = scene.CreateObject(Name, parent);
        root.AddComponent<BoardColumn>();
        return root;
    }
}

/// <summary>A cell or input slot: its marker and its arrow. A drop is judged by distance, so a slot needs no collider.</summary>
public sealed class BoardSlotTemplate : Template
{
    /// <inheritdoc />
    public override string Name => "BoardSlot";

    /// <inheritdoc />
    protected override SceneObject Build(Engine.Scene scene, Transform? parent)
    {
        var root = scene.CreateObject(Name, parent);
        root.Layer = Layers.NODE_SLOT_INT;
        var slot = root.AddComponent<BoardSlot>();

        var marker = scene.CreateObject("Marker", root.Transform);
        // Marker and arrow share a sorting layer. The arrow draws over the marker through its
        // SortingOrder of 1, and its depth of 0.02 against 0.05 keeps the two quads out of one
        // plane.
        marker.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        var markerSprite = marker.AddComponent<SpriteRenderer>();
        markerSprite.Shape = SpriteShape.RoundedRect;
        markerSprite.Size = new Vector2(0.72f, 0.72f);
        markerSprite.CornerRadius = 0.18f;
        markerSprite.Color = Palette.SlotMarker;
        markerSprite.SortingLayer = SortingLayers.BOARD_SLOT;

        var arrow = scene.CreateObject("Arrow", root.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, 0, 0.02f);
        var arrowSprite = arrow.AddComponent<SpriteRenderer>();
        arrowSprite.Shape = SpriteShape.Arrow;
        arrowSprite.Size = new Vector2(0.42f, 0.42f);
        arrowSprite.Color = Palette.Arrow;
        arrowSprite.SortingLayer = SortingLayers.BOARD_SLOT;
        arrowSprite.SortingOrder = 1;
        // A new slot shows its marker alone. The arrow is handed over as ArrowTR while inactive,
        // so it stays hidden until something activates it.
        arrow.SetActive(false);
        slot.ArrowTR = arrow.Transform;
        return root;
    }
}
