using System.Numerics;
using Pushfall.Engine;

namespace Pushfall.Presentation;

/// <summary>Holds its object's world rotation whatever its parent does.</summary>
public sealed class FreeRotateHandle : Behaviour
{
    /// <summary>The world rotation to hold.</summary>
    public Quaternion rot = Quaternion.Identity;

    /// <inheritdoc />
    protected override void OnEnable() => rot = Transform.Rotation;

    /// <inheritdoc />
    protected override void Update() => Transform.Rotation = rot;
}
