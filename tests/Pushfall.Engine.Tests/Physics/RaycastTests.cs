/*
 * Casts one ray along +Z through a small set of boxes and varies only the layer mask, to check
 * which collider is reported and at what distance.
 */
using System.Numerics;

namespace Pushfall.Engine.Tests.Physics;

public class RaycastTests : PhysicsTestScene
{
    private const int NodeLayer = 6;
    private const int DragLayer = 9;

    [Theory]
    [InlineData(~0, "node", 9.5f)]
    [InlineData(1 << DragLayer, "surface", 10.9f)]
    [InlineData(1 << NodeLayer, "node", 9.5f)]
    [InlineData(1 << 3, null, 0f)]
    public void A_ray_hits_the_nearest_collider_on_the_masked_layers(int mask, string? expected, float distance)
    {
        // The front face is at 1 - 0.1 = 0.9, which is 10.9 from the ray's start at Z = -10. The
        // node's face at -0.5 gives 9.5.
        var surface = Box("surface", new Vector3(0, 0, 1), new Vector3(20, 20, 0.2f));
        surface.GameObject.Layer = DragLayer;
        var node = Box("node", Vector3.Zero, Vector3.One, trigger: true);
        node.GameObject.Layer = NodeLayer;
        // Would be hit first, at 7.5, if disabled colliders counted.
        Box("disabled", new Vector3(0, 0, -2), Vector3.One).Enabled = false;

        var found = scene.Physics.Raycast(new Ray(new Vector3(0.2f, 0.1f, -10), Vector3.UnitZ), out var hit, 200, mask);

        Assert.Equal(expected != null, found);
        // On a miss the hit holds no collider and a distance of 0, as the row for layer 3 expects.
        Assert.Equal(expected, hit.Collider?.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
    }
}
