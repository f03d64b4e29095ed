using Pushfall.Board;
using Pushfall.Engine;

namespace Pushfall.Input;

/// <summary>Carries a node's snap trigger: touching a free slot snaps the dragged node onto it.</summary>
public sealed class DragSnapCollider : Behaviour
{
    /// <summary>The node input this trigger belongs to.</summary>
    public NodeInput? currentNI;

    /// <inheritdoc />
    protected override void Awake() => currentNI = GameObject.GetComponentInParent<NodeInput>();

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var slot = other.GameObject.GetComponent<BoardSlot>();
        if (slot == null || currentNI == null)
            return;
        var manager = InputManager.instance;
        if (manager.CurrentNodeInput != currentNI || !manager.IsDragInProgress)
            return;
        manager.OnSnapTriggerEnter(slot);
    }
}
