/*
 * Checks how a tree of transforms behaves: finding children by path, turning local values into
 * world values and back, changing parents, and ordering siblings. Two tests use hand-worked
 * positions. The theory over ChangesAbove instead builds two equal trees with Chain, reads world
 * values in one before changing it, and expects it to match the one that was changed unread.
 * AssertNear does the rounded comparisons, while the Chain theory compares exactly because both
 * trees go through the same arithmetic.
 */
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Tests.Scenes;

public class HierarchyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a host is not shared between
    /// cases.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The path is read from the popup's children downwards, so "Box/btnClose/icon" descends three
    /// levels. One missing step makes the whole result null, and an empty path takes no step and
    /// gives the popup itself.
    /// </summary>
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

        // The parent's scale comes first, then its turn, then its position: (1, 0) becomes (2, 0),
        // then (0, 2), then (10, 2).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);

        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 1), child.Transform.LocalScale);

        // Keeping local values instead: the local (10, 2) is now read in the parent's frame.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The same mapping again, now from (10, 2): scaled to (20, 4), turned by 90 degrees to
        // (-4, 20), moved by 10 to (6, 20).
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

        // The setter has to undo the parent's mapping: the offset (10, -6) is turned back by 30
        // degrees and divided by 0.5, giving a local position near (11.3, -20.4).
        child.Transform.Position = new Vector3(7, -2, 0);

        AssertNear(new Vector3(7, -2, 0), child.Transform.Position);
    }

    /// <summary>
    /// The delegates take grandparent, parent, child and an unrelated root, in that order.
    /// </summary>
    private static readonly Dictionary<string, Action<Transform, Transform, Transform, Transform>> ChangesAbove = new()
    {
        ["grandparent moved"] = (g, _, _, _) => g.LocalPosition = new Vector3(-4, 1, 0),
        ["grandparent turned"] = (g, _, _, _) => g.LocalRotationZ = 45,
        ["parent scaled"] = (_, p, _, _) => p.LocalScale = new Vector3(3, 0.5f, 1),
        ["child given another parent"] = (_, _, c, other) => c.SetParent(other, worldPositionStays: false),
        ["grandparent put under another"] = (g, _, _, other) => g.SetParent(other, worldPositionStays: false),
        // The child goes stale and its parent is read again, so the grandparent's move meets a stale child.
        ["child moved, parent read, grandparent moved"] = (g, p, c, _) =>
        {
            c.LocalPosition = new Vector3(5, 2, 0);
            p.TransformPoint(Vector3.Zero);
            g.LocalPosition = new Vector3(-4, 1, 0);
        },
    };

    /// <summary>
    /// Only the keys go to the theory, which looks the delegate up again. Strings can be
    /// serialised, so test runners can list the cases one by one.
    /// </summary>
    public static TheoryData<string> ChangeAboveNames => new(ChangesAbove.Keys);

    [Theory]
    [MemberData(nameof(ChangeAboveNames))]
    public void World_values_read_before_a_change_above_follow_it(string change)
    {
        var (read, readOther) = Chain();
        // Reading first keeps the world mapping of the whole chain.
        _ = read.Position;
        _ = read.InverseTransformPoint(Vector3.One);
        Apply(read, readOther);

        // This chain has had no world value read before its change, so it holds nothing stale and
        // can serve as the expected result.
        var (fresh, freshOther) = Chain();
        Apply(fresh, freshOther);
        Assert.Equal(fresh.Position, read.Position);
        Assert.Equal(fresh.InverseTransformPoint(Vector3.One), read.InverseTransformPoint(Vector3.One));
        Assert.Equal(fresh.LocalToWorld2D, read.LocalToWorld2D);

        // The ancestors are looked up before the delegate runs, so a change that gives the child
        // another parent still gets the old ones.
        void Apply(Transform child, Transform other) => ChangesAbove[change](child.Parent!.Parent!, child.Parent!, child, other);
    }

    private static (Transform Child, Transform Other) Chain()
    {
        var grandparent = new GameObject("g");
        grandparent.Transform.LocalPosition = new Vector3(2, 3, 1);
        var parent = new GameObject("p", grandparent.Transform);
        parent.Transform.LocalRotationZ = 30;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, -1, 0.5f);
        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(5, 5, 0);
        other.Transform.LocalRotationZ = -60;
        return (child.Transform, other.Transform);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_instance_ids_are_unique()
    {
        var parent = new GameObject("p");
        var a = new GameObject("a", parent.Transform);
        var b = new GameObject("b", parent.Transform);
        // Moves a behind b, so b takes index 0 and a index 1.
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
        // Allowing this would close a loop, and a walk up the parents would then not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Turning by an angle leaves float rounding, hence a distance limit instead of equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
