using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pushfall.Engine.Physics;

/// <summary>Conversions between the 3D scene and the board's x-y plane, where physics runs.</summary>
internal static class Planar
{
    /// <summary>The heading of a rotation in the x-y plane: where it turns the x axis, in radians.</summary>
    public static float AngleZ(Quaternion q)
    {
        // Reading the turned x axis rather than the quaternion's z part stays right for tilted objects.
        var x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        var y = 2f * (q.X * q.Y + q.W * q.Z);
        return MathF.Atan2(y, x);
    }

    /// <summary>The rotation turned about the world z axis, its tilt kept.</summary>
    public static Quaternion TurnZ(Quaternion q, float radians) =>
        Quaternion.Concatenate(q, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians));

    /// <summary>The x and y of a scene vector, as Aether's own vector type.</summary>
    public static AVector2 ToAether(Vector3 v) => new(v.X, v.Y);

    /// <summary>An Aether vector back in the scene, at z 0.</summary>
    public static Vector3 ToScene(AVector2 v) => new(v.X, v.Y, 0);
}
