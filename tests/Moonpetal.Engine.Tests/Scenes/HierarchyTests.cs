using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Tests.Scenes;

public class HierarchyTests
{
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData("Box/btnClose", "btnClose")]
    [InlineData("Box", "Box")]
    [InlineData("Box/missing", null)]
    [InlineData("Box/btnClose/icon", "icon")]
    [InlineData("", "popup")]
    public void Find_walks_child_names(string path, string? expected)
    {
        var popup = new GameObject("popup");
        var box = new GameObject("Box", popup.Transform);
        new GameObject("title", box.Transform);
        var close = new GameObject("btnClose", box.Transform);
        new GameObject("icon", close.Transform);

        Assert.Equal(expected, popup.Find(path)?.Name);
    }

    [Fact]
    public void World_position_follows_parent_scale_and_rotation_and_survives_reparenting()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotationZ = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);

        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 1), child.Transform.LocalScale);

        // Keeping local values instead: the local (10, 2) is now read in the parent's frame.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(10, 2, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(6, 20, 0), child.Transform.Position);
    }

    [Fact]
    public void Setting_world_position_under_a_transformed_parent_lands_there()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(-3, 4, 0);
        parent.Transform.LocalRotationZ = 30;
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = new GameObject("c", parent.Transform);

        child.Transform.Position = new Vector3(7, -2, 0);

        AssertNear(new Vector3(7, -2, 0), child.Transform.Position);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_instance_ids_are_unique()
    {
        var parent = new GameObject("p");
        var a = new GameObject("a", parent.Transform);
        var b = new GameObject("b", parent.Transform);
        a.Transform.SetAsLastSibling();

        Assert.Same(b.Transform, parent.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        Assert.NotEqual(a.InstanceId, b.InstanceId);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
