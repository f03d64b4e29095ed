/*
 * Checks that a transform's world position stays right after it has been read once, whatever
 * changes above it later. One test builds a chain of three objects and changes a different part of
 * it before each new read, so a stale result from the read before would show.
 */
using System.Numerics;

namespace Pushfall.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly Engine.Scene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_world_position_read_once_follows_every_later_change_of_the_object_or_its_parents()
    {
        var root = scene.CreateObject("root");
        var middle = scene.CreateObject("middle", root.Transform);
        var leaf = scene.CreateObject("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), leaf.Transform.Position);

        root.Transform.LocalPosition = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), leaf.Transform.Position);

        middle.Transform.LocalScale = new Vector3(2, 2, 2);
        // The middle object's scale doubles the leaf's local offset of 1 before the root's (0, 5,
        // 0) is added.
        Assert.Equal(new Vector3(2, 5, 0), leaf.Transform.Position);

        // A quarter turn about Z takes the scaled offset (2, 0, 0) to (0, 2, 0), giving (0, 7, 0)
        // up to rounding.
        middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        AssertNear(new Vector3(0, 7, 0), leaf.Transform.Position);

        var other = scene.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(-3, 0, 0);
        // Keeps the local position (1, 0, 0), so the leaf jumps to -3 + 1 = -2 and loses the old
        // parents' scale and turn.
        leaf.Transform.SetParent(other.Transform, worldPositionStays: false);
        Assert.Equal(new Vector3(-2, 0, 0), leaf.Transform.Position);
        Assert.Equal(new Vector3(-2, 1, 0), leaf.Transform.TransformPoint(new Vector3(0, 1, 0)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
