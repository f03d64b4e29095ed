using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Util;

namespace Pushfall.Presentation;

/// <summary>
/// Makes the pushed-out node a physical body: driven with the line while it spins up, kicked at the end,
/// then falling until it shatters on the floor. It falls behind the board's tiles: every tile and number draws over
/// it, so it reads as leaving the board, never as one of its tiles.
/// </summary>
public sealed class NodeGravity : Behaviour
{
    /// <summary>The drawing order of a falling node and its number: below every tile's.</summary>
    public const int BehindTheBoard = -1000;

    /// <summary>The rigid body added at set-up.</summary>
    public RigidBody? rb;

    /// <summary>World position at the start of the push.</summary>
    public Vector3 startPos;

    /// <summary>The spin applied during the push.</summary>
    public Vector3 torque;

    private bool shattered;
    private Vector3 lastTarget;

    /// <summary>
    /// Switches the fall and its body off for the next node of this tree that falls, which finds them as a new fall
    /// would be: no body until it starts, nothing driven, not broken.
    /// </summary>
    public void PutAway()
    {
        rb?.PutAside();
        rb = null;
        shattered = false;
        startPos = lastTarget = torque = Vector3.Zero;
        PutAside();
    }

    /// <summary>Leaves the cell's hierarchy and records the start position.</summary>
    public void MarkStartPoint()
    {
        Transform.SetParent(null, true);
        startPos = Transform.Position;
        Log.Debug("NodeGravity.MarkStartPoint: {0}", startPos);
    }

    /// <summary>Drives the body to the start plus the line's offset and keeps spinning it up.</summary>
    public void Move(Vector3 inputOffset)
    {
        SendBehind();
        if (rb == null)
            return;
        // Logged once per push, where it ends (AddFinalPush), not on every frame of it.
        lastTarget = startPos + inputOffset;
        rb.MovePosition(lastTarget);
        rb.AddTorque(torque);
    }

    /// <summary>The final kick along the push: 1 for a row, 2 for a column.</summary>
    public void AddFinalPush(MoveDirection axis, int sense)
    {
        if (rb == null)
            return;
        Log.Debug("NodeGravity.Move: {0}", lastTarget);
        var impulse = axis == MoveDirection.Horizontal ? new Vector3(sense, 0, 0) : new Vector3(0, 2 * sense, 0);
        rb.AddForce(impulse, ForceMode.Impulse);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var sign = Rng.Range(0, 2) == 0 ? 1 : -1;
        torque = GameplayConfiguration.instance.GravityAddTorque * sign;
        GameObject.Layer = Layers.DEFAULT_INT;
        var box = GameObject.GetComponent<BoxCollider>();
        if (box != null)
            box.IsTrigger = false;
        rb = GameObject.GetComponent<RigidBody>() ?? GameObject.AddComponent<RigidBody>();
        rb.Enabled = true;
        rb.Interpolate = true;
        SendBehind();
    }

    // Taken again on each step of the push: the push brings the node to the front when it sets the fall up.
    private void SendBehind()
    {
        var node = GameObject.GetComponent<Node>();
        if (node?.BackMR != null)
            node.BackMR.SortingOrder = BehindTheBoard;
        if (node?.NodeText != null)
            node.NodeText.SortingOrder = BehindTheBoard;
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        if (shattered || collision.GameObject.Tag != Tags.FLOOR)
            return;
        shattered = true;
        var template = AssetsConfiguration.instance.FracturedNode_Prefab?.Template;
        if (template != null)
        {
            var pieces = FractureNode.Spawn(Scene, template, Transform.Position, Transform.Rotation);
            var node = GameObject.GetComponent<Node>();
            pieces?.Setup(node?.BackMR?.SharedMaterial);
        }
        var fallen = GameObject.GetComponent<Node>();
        if (fallen != null)
            NodePool.Retire(fallen);
        else
            SceneObject.Destroy(GameObject);
    }
}
