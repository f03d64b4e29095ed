using System.Numerics;
using System.Runtime.CompilerServices;
using Pushfall.Engine;
using Pushfall.Scene.Templates;
using Pushfall.Util;

namespace Pushfall.Board;

/// <summary>
/// Keeps the object trees of the cells, input slots and columns of a board that goes, so the next level's board does
/// not build them again. As with nodes, only the tree is kept: its <see cref="BoardSlot"/> or <see cref="BoardColumn"/>
/// is destroyed as before, so whoever held the old one sees it gone, and each one handed out is new, on a tree put
/// back as its template builds it. Only trees of the game's own templates are kept.
/// </summary>
public static class SlotPool
{
    private static readonly ConditionalWeakTable<Engine.Scene, Queue<BoardSlot>> Slots = new();
    private static readonly ConditionalWeakTable<Engine.Scene, Queue<BoardColumn>> Columns = new();

    // Trees built here by the game's templates, the only ones that can be put back as new, with the children their
    // template gave them.
    private static readonly ConditionalWeakTable<SceneObject, Transform[]> Kept = new();

    /// <summary>A cell or input slot under <paramref name="parent"/>: a kept tree with a new slot, otherwise a new clone.</summary>
    public static BoardSlot TakeSlot(Engine.Scene scene, Template template, Transform parent)
    {
        if (template is BoardSlotTemplate && Take(Slots.GetOrCreateValue(scene)) is { } old)
            return ReviveSlot(old, parent);
        var slot = scene.Instantiate(template, parent).GetComponent<BoardSlot>()!;
        if (template is BoardSlotTemplate)
            Kept.AddOrUpdate(slot.GameObject, [.. slot.Transform.Children]);
        return slot;
    }

    /// <summary>A column under <paramref name="parent"/>: a kept tree with a new column, otherwise a new clone.</summary>
    public static BoardColumn TakeColumn(Engine.Scene scene, Template template, Transform parent)
    {
        if (template is BoardColumnTemplate && Take(Columns.GetOrCreateValue(scene)) is { } old)
        {
            var obj = old.GameObject;
            Component.DestroyImmediate(old);
            PutBack(obj, parent, BoardColumnName);
            var column = obj.AddComponent<BoardColumn>();
            obj.SetActive(true);
            return column;
        }
        var made = scene.Instantiate(template, parent).GetComponent<BoardColumn>()!;
        if (template is BoardColumnTemplate)
            Kept.AddOrUpdate(made.GameObject, [.. made.Transform.Children]);
        return made;
    }

    /// <summary>
    /// Takes a slot's tree off its board, switched off, its slot destroyed at the end of the frame. Whatever else lies
    /// under it (a node on its way out, a node played onto an input slot) is left to the board, to go with it as
    /// before. A tree not kept here is left alone.
    /// </summary>
    public static void Retire(BoardSlot slot, Transform board)
    {
        if (Retired(slot, board))
            Slots.GetOrCreateValue(slot.Scene).Enqueue(slot);
    }

    /// <summary>Takes a column's tree off its board (its slots already taken off), as <see cref="Retire(BoardSlot, Transform)"/> does.</summary>
    public static void Retire(BoardColumn column, Transform board)
    {
        if (Retired(column, board))
            Columns.GetOrCreateValue(column.Scene).Enqueue(column);
    }

    private static bool Retired(Component c, Transform board)
    {
        var obj = c.GameObject;
        if (c.IsDestroyed || obj.IsDestroyed || obj.IsDestroyPending || !Kept.TryGetValue(obj, out var own))
            return false;
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (Array.IndexOf(own, children[i]) < 0)
                children[i].SetParent(board, true);
        obj.Scene.Tweens.Discard(obj);
        obj.SetActive(false);
        obj.Transform.SetParent(null, false);
        Component.Destroy(c);
        return true;
    }

    // Oldest first; the old component, retired this frame or before, goes now, as its tree is wanted.
    private static T? Take<T>(Queue<T> pool) where T : Component
    {
        while (pool.TryDequeue(out var old))
            if (!old.GameObject.IsDestroyed && !old.GameObject.IsDestroyPending)
                return old;
        return null;
    }

    private static BoardSlot ReviveSlot(BoardSlot old, Transform parent)
    {
        var obj = old.GameObject;
        var arrow = old.ArrowTR;
        Component.DestroyImmediate(old);
        PutBack(obj, parent, BoardSlotName);
        obj.Layer = Layers.NODE_SLOT_INT;
        var marker = obj.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (marker != null)
            marker.Enabled = true;
        if (arrow != null)
        {
            arrow.LocalRotation = Quaternion.Identity;
            arrow.GameObject.SetActive(false);
        }
        // Added while the tree is off, so it wakes with the tree, its arrow in place.
        var slot = obj.AddComponent<BoardSlot>();
        slot.ArrowTR = arrow;
        obj.SetActive(true);
        return slot;
    }

    private static readonly string BoardSlotName = new BoardSlotTemplate().Name;
    private static readonly string BoardColumnName = new BoardColumnTemplate().Name;

    private static void PutBack(SceneObject obj, Transform parent, string name)
    {
        var root = obj.Transform;
        root.SetParent(parent, false);
        root.LocalPosition = Vector3.Zero;
        root.LocalRotation = Quaternion.Identity;
        root.LocalScale = Vector3.One;
        obj.Name = name;
    }
}
