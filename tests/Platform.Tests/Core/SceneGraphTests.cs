/*
 * Checks the object tree of a host: lookup by name, path, tag and component type, active flags,
 * sibling order, and positions composed from parent to child. Floor builds a fresh sample tree for
 * the lookup, flag and ordering tests, while the two transform tests build small trees of their
 * own. No frame is run here, so the results must hold right after each call. AssertNear allows for
 * float rounding in the rotation maths.
 */
using System.Numerics;
using Tower.Platform;

namespace Tower.Platform.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Dog and Cat share a base but only Dog has the interface, so queries by base, by interface
    /// and by exact type can give different answers.
    /// </summary>
    private interface ISpeaks { }
    private class Animal : Component { }
    private sealed class Dog : Animal, ISpeaks { }
    private sealed class Cat : Animal { }

    /// <summary>Floor_3 / {Doors / {Door_1 (inactive), Door_2}, Monsters / {Slime (tag Monster)}} and a second root "UI".</summary>
    private static (Host h, SceneObject floor) Floor()
    {
        var h = Hosts.Runner().Host;
        var floor = h.CreateObject("Floor_3");
        var doors = h.CreateObject("Doors", floor.Transform);
        var d1 = h.CreateObject("Door_1", doors.Transform);
        d1.Tag = "Door";
        d1.SetActive(false);
        h.CreateObject("Door_2", doors.Transform).Tag = "Door";
        var monsters = h.CreateObject("Monsters", floor.Transform);
        var slime = h.CreateObject("Slime", monsters.Transform);
        slime.Tag = "Monster";
        slime.AddComponent<Dog>();
        h.CreateObject("UI");
        return (h, floor);
    }

    /// <summary>
    /// A query without a slash matches a name at any depth, which is why "Slime" is found here but
    /// not in the lookup below an object.
    /// </summary>
    [Theory]
    [InlineData("Floor_3/Doors/Door_1", "Door_1")]      // inactive objects are found
    [InlineData("Floor_3/Monsters/Slime", "Slime")]
    [InlineData("Slime", "Slime")]
    [InlineData("Door_1", "Door_1")]
    [InlineData("UI", "UI")]
    [InlineData("Floor_3/Nothing", null)]
    [InlineData("Doors/Door_2", null)]                  // a path starts at a root
    [InlineData("Nobody", null)]
    public void Objects_are_found_by_name_and_by_path(string query, string? expected)
    {
        var (h, _) = Floor();
        Assert.Equal(expected, h.Find(query)?.Name);
    }

    [Theory]
    [InlineData("Doors/Door_1", "Door_1")]
    [InlineData("Monsters/Slime", "Slime")]
    [InlineData("Monsters", "Monsters")]
    [InlineData("Slime", null)]                         // relative lookups go one level at a time
    public void Objects_are_found_by_path_below_an_object(string path, string? expected)
    {
        var (_, floor) = Floor();
        Assert.Equal(expected, floor.Find(path)?.Name);
        Assert.Equal(expected, floor.Transform.Find(path)?.Owner.Name);
    }

    [Fact]
    public void Tag_search_sees_active_objects_only()
    {
        var (h, _) = Floor();
        Assert.Equal("Door_2", h.FindWithTag("Door")!.Name);
        Assert.Equal(new[] { "Door_2" }, h.FindAllWithTag("Door").Select(o => o.Name));
        // Find still reaches the inactive door by name. Once active it comes before Door_2, in
        // sibling order and not in order of activation.
        h.Find("Door_1")!.SetActive(true);
        Assert.Equal(new[] { "Door_1", "Door_2" }, h.FindAllWithTag("Door").Select(o => o.Name));
        // Only the parent is switched off; Slime keeps its own flag and still drops out of the
        // search.
        h.Find("Floor_3/Monsters")!.SetActive(false);
        Assert.Null(h.FindWithTag("Monster"));
    }

    [Fact]
    public void Active_flags_combine_down_the_tree()
    {
        var (h, floor) = Floor();
        var slime = h.Find("Slime")!;
        floor.SetActive(false);
        Assert.True(slime.ActiveSelf);
        Assert.False(slime.ActiveInHierarchy);
        Assert.False(slime.GetComponent<Dog>()!.IsActiveAndEnabled);
        floor.SetActive(true);
        Assert.True(slime.ActiveInHierarchy);
    }

    [Fact]
    public void Children_keep_their_sibling_order()
    {
        var (h, floor) = Floor();
        var doors = floor.Find("Doors")!.Transform;
        var d3 = h.CreateObject("Door_3", doors);
        Assert.Equal(new[] { "Door_1", "Door_2", "Door_3" }, doors.Children.Select(c => c.Owner.Name));
        d3.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "Door_3", "Door_1", "Door_2" }, doors.Children.Select(c => c.Owner.Name));
        Assert.Equal(0, d3.Transform.SiblingIndex);
        // The index is the place after the move: Door_3 leaves first place and lands at 1, so
        // Door_1 comes before it.
        d3.Transform.SiblingIndex = 1;
        Assert.Equal(new[] { "Door_1", "Door_3", "Door_2" }, doors.Children.Select(c => c.Owner.Name));
        d3.Transform.SetAsLastSibling();
        Assert.Equal(2, d3.Transform.SiblingIndex);
        Assert.Same(doors.Owner, d3.Parent);
        Assert.Equal(3, doors.ChildCount);

        d3.Transform.SetParent(null);
        Assert.Null(d3.Parent);
        Assert.Contains(d3, h.Roots);
        Assert.Equal(2, doors.ChildCount);
        // Doors lies below floor, so this move would make a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => floor.Transform.SetParent(doors));
    }

    [Fact]
    public void Components_are_added_and_found_by_type()
    {
        var (h, _) = Floor();
        var slime = h.Find("Slime")!;
        var cat = slime.AddComponent<Cat>();
        // Dog was added before Cat, so the query by base type gives Dog.
        Assert.IsType<Dog>(slime.GetComponent<Animal>());
        Assert.IsType<Dog>(slime.GetComponent<ISpeaks>());
        Assert.Same(cat, slime.GetComponent<Cat>());
        Assert.Same(cat, slime.GetComponent(typeof(Cat)));
        Assert.Equal(2, slime.GetComponents<Animal>().Count);
        Assert.Same(slime.Transform, slime.GetComponent<Transform>());
        Assert.True(slime.TryGetComponent<Cat>(out _));
        Assert.Null(slime.GetComponent<SpriteRenderer>());
        // An empty path means the object itself.
        Assert.Same(cat, slime.Find("")!.GetComponent<Cat>());
        Assert.Equal(2, h.Find("Floor_3")!.GetComponentsInChildren<Animal>().Count);
        Assert.Same(slime.GetComponent<Dog>(), h.FindComponent<ISpeaks>());
        // The search goes up through Doors and Floor_3 and ignores the Dog in the neighbouring
        // branch; the next line shows that it begins with the object itself.
        Assert.Null(h.Find("Door_1")!.GetComponentInParent<Dog>());
        Assert.Same(cat, slime.GetComponentInParent<Cat>());
        Assert.Throws<ArgumentException>(() => slime.AddComponent(typeof(Transform)));
    }

    [Fact]
    public void World_position_scale_and_rotation_compose_down_the_tree()
    {
        var h = Hosts.Runner().Host;
        var parent = h.CreateObject("P").Transform;
        parent.LocalPosition = new Vector3(10, 0, 1);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotationZ = 90;
        var child = h.CreateObject("C", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 2);
        child.LocalScale = new Vector3(0.5f, 3, 1);
        child.LocalRotationZ = 45;

        // The child's (1, 0) is doubled to (2, 0), turned 90 degrees to (0, 2) and moved by (10,
        // 0); z is 2 + 1. Scales multiply part by part, 2 × 0.5 and 2 × 3, and the angles add up
        // to 135.
        AssertNear(new Vector3(10, 2, 3), child.Position);
        AssertNear(new Vector3(1, 6, 1), child.LossyScale);
        Assert.Equal(135, child.RotationZ, 3);
        // One unit along the child's x: halved, turned 45 then 90 degrees, doubled.
        AssertNear(new Vector2(10 - MathF.Sqrt(0.5f), 2 + MathF.Sqrt(0.5f)), child.TransformPoint(new Vector2(1, 0)));
        AssertNear(new Vector2(1, 0), child.InverseTransformPoint(child.TransformPoint(new Vector2(1, 0))));

        // (10, 0) is the parent's own place, so the local x and y become 0, and z is 5 - 1.
        child.Position = new Vector3(10, 0, 5);
        AssertNear(new Vector3(0, 0, 4), child.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reparenting_keeps_local_values_or_world_values_as_asked(bool worldStays)
    {
        var h = Hosts.Runner().Host;
        var a = h.CreateObject("A").Transform;
        a.LocalPosition = new Vector3(5, 5, 0);
        var b = h.CreateObject("B").Transform;
        b.LocalPosition = new Vector3(-3, 1, 0);
        b.LocalScale = new Vector3(2, 2, 1);
        b.LocalRotationZ = 90;
        var c = h.CreateObject("C", a).Transform;
        c.LocalPosition = new Vector3(1, 0, 0);
        c.LocalRotationZ = 30;
        // Read before the move, because afterwards it is worked out from the new parent; here it
        // is (6, 5, 0).
        var world = c.Position;

        c.SetParent(b, worldStays);

        if (worldStays)
        {
            AssertNear(world, c.Position);
            // Under a parent scaled by 2, a world scale of 1 needs a local scale of 0.5, and 30
            // degrees in the world needs -60 locally.
            AssertNear(Vector3.One, c.LossyScale);
            Assert.Equal(30, c.RotationZ, 3);
        }
        else
        {
            AssertNear(new Vector3(1, 0, 0), c.LocalPosition);
            Assert.Equal(30, c.LocalRotationZ, 3);
            // (1, 0) doubled and turned 90 degrees is (0, 2), added to B's (-3, 1).
            AssertNear(new Vector3(-3, 3, 0), c.Position);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
