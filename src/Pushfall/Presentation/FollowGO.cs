using System.Numerics;
using Pushfall.Engine;

namespace Pushfall.Presentation;

/// <summary>Follows a target at the offset it was authored with, at once or smoothly.</summary>
public sealed class FollowGO : Behaviour
{
    /// <summary>The target.</summary>
    public Transform? followGO;

    /// <summary>Smoothing time in seconds.</summary>
    public float damp = 0.3f;

    /// <summary>Offset kept from the target.</summary>
    public Vector3 moveOffset;

    private Vector3 velocity;
    private bool follow = true;

    /// <summary>Smooth instead of immediate following.</summary>
    public bool smooth;

    private Vector3 targetPosition;

    /// <summary>True while following.</summary>
    public bool IsFollowing => follow;

    /// <summary>Sets the offset.</summary>
    public void SetMoveOffset(Vector3 mo) => moveOffset = mo;

    /// <summary>Toggles following.</summary>
    public void Follow() => follow = !follow;

    /// <summary>Sets the target.</summary>
    public void SetNewTarget(Transform target) => followGO = target;

    /// <inheritdoc />
    protected override void Start()
    {
        if (followGO != null)
            moveOffset = Transform.Position - followGO.Position;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!follow || followGO == null || followGO.GameObject.IsDestroyed)
            return;
        targetPosition = followGO.Position + moveOffset;
        Transform.Position = smooth
            ? Mathx.SmoothDamp(Transform.Position, targetPosition, ref velocity, damp, Time.DeltaTime)
            : targetPosition;
        // Still closing in: the window runs the frames it takes.
        if (smooth && velocity.LengthSquared() > 1e-8f)
            Scene.RequestNextFrame();
    }
}
