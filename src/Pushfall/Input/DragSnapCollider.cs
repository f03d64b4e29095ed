using Pushfall.Engine;

namespace Pushfall.Input;

/// <summary>
/// Carries a node's snap trigger. The snap is decided by distance each drag step (a contact report could come a
/// step late or not at all, and a node covering an arrow then went back to the tray), so the trigger stays switched
/// off: a never-sleeping trigger body on every node would only cost physics steps.
/// </summary>
public sealed class DragSnapCollider : Behaviour
{
    /// <summary>The node input this trigger belongs to.</summary>
    public NodeInput? currentNI;

    /// <inheritdoc />
    protected override void Awake()
    {
        currentNI = GameObject.GetComponentInParent<NodeInput>();
        var trigger = GameObject.GetComponent<Collider>();
        if (trigger != null)
            trigger.Enabled = false;
    }
}
