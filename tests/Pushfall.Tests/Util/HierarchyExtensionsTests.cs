/*
 * Builds a small scene of a parent, two children and a grandchild to check that listing and
 * destroying children stop at the right level.
 */
using Pushfall.Util;

namespace Pushfall.Tests.Util;

public sealed class HierarchyExtensionsTests
{
    [Fact]
    public void First_level_children_exclude_the_parent_and_grandchildren_and_inactive_ones_unless_asked()
    {
        using var scene = new Engine.Scene("Test");
        var parent = scene.CreateObject("parent").Transform;
        var a = scene.CreateObject("a", parent).Transform;
        scene.CreateObject("grandchild", a);
        var b = scene.CreateObject("b", parent).Transform;
        b.GameObject.SetActive(false);

        Assert.Equal([a], parent.KX_GetFirstLevelChildren(includeInactive: false));
        Assert.Equal([a, b], parent.KX_GetFirstLevelChildren(includeInactive: true));

        // The inactive b is still a child here, so the count reaches zero only if it is destroyed
        // too.
        parent.KX_DestroyImmediateAllChildren();
        Assert.Equal(0, parent.ChildCount);
        Assert.False(parent.GameObject.IsDestroyed);
    }
}
