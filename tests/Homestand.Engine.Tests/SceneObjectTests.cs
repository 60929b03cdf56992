/*
 * Checks the scene tree: how transforms pass through parents, how objects are reparented, found
 * and switched on or off, and when transform versions change. Each test builds a small tree in a
 * new TestWorld, changes it and compares positions, events or versions. Destroy takes effect at
 * the next Frame, so tests that need an object gone run one. Two tables, of parent transforms and
 * of moves, feed the theories, and a pooled shot with a trail covers objects that leave the scene
 * and come back.
 */
using System.Numerics;
using Homestand.Engine.Core;

namespace Homestand.Engine.Tests;

public class SceneObjectTests
{
    /// <summary>
    /// Compares by distance, so one tolerance covers the combined error of all three axes. Rotation
    /// by sines and cosines rarely gives exact values.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A child's local position is scaled first, then rotated, then shifted by the parent's
    /// position. In the last row (0, 4) is halved to (0, 2), turned by -90 degrees to (2, 0) and
    /// moved by -3 to (-1, 0). The uneven scale in the fourth row shows the order: (1, 1) becomes
    /// (1, 3) and then (-1, -3).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> Parents => new()
    {
        // parent position, parent rotation, parent scale, child local position, child world position
        { new(1, 2, 0), 0, Vector3.One, new(1, 0, 0), new(2, 2, 0) },
        { new(1, 2, 0), 90, Vector3.One, new(1, 0, 0), new(1, 3, 0) },
        { new(1, 2, 0), 90, new(2, 2, 1), new(1, 0, 0), new(1, 4, 0) },
        { new(0, 0, 0), 180, new(1, 3, 1), new(1, 1, 0), new(-1, -3, 0) },
        { new(-3, 0, 0), -90, new(0.5f, 0.5f, 1), new(0, 4, 0), new(-1, 0, 0) },
    };

    [Theory, MemberData(nameof(Parents))]
    public void World_position_goes_through_the_parent_position_rotation_and_scale(
        Vector3 parentPos, float parentRot, Vector3 parentScale, Vector3 local, Vector3 world)
    {
        var w = new TestWorld().World;
        var parent = w.CreateObject("parent");
        parent.LocalPosition = parentPos;
        parent.LocalRotation = parentRot;
        parent.LocalScale = parentScale;
        var child = w.CreateObject("child", parent);
        child.LocalPosition = local;

        Near(world, child.Position);
        // The inverse must undo all three steps and return the local position the child was given.
        Near(local, parent.InverseTransformPoint(child.Position));

        // Setting a world position has to convert it through the parent into a local one. Reading
        // it back checks that both directions agree.
        child.Position = world + new Vector3(1, 1, 0);
        Near(world + new Vector3(1, 1, 0), child.Position);
    }

    [Theory, MemberData(nameof(Parents))]
    public void Setting_world_x_and_y_lands_bit_for_bit_where_setting_the_position_from_a_read_does(
        Vector3 parentPos, float parentRot, Vector3 parentScale, Vector3 local, Vector3 world)
    {
        var w = new TestWorld().World;
        var parent = w.CreateObject("parent");
        // The odd depth and the extra 0.7 degrees keep the numbers from being round, so a
        // different order of arithmetic would show in the last bits.
        parent.LocalPosition = parentPos + new Vector3(0, 0, 0.3f);
        parent.LocalRotation = parentRot + 0.7f;
        parent.LocalScale = parentScale;
        var byPosition = w.CreateObject("by position", parent);
        var byXY = w.CreateObject("by x and y", parent);
        byPosition.LocalPosition = byXY.LocalPosition = local + new Vector3(0, 0, 0.5f);
        long before = byXY.TransformVersion;

        var target = world + new Vector3(0.37f, -1.91f, 0);
        // The long way: read the current world depth and write the full position. SetWorldXY must
        // land on the same local position without being given a depth.
        byPosition.Position = new Vector3(target.X, target.Y, byPosition.Position.Z);
        byXY.SetWorldXY(target.X, target.Y);

        // Exact equality is meant here. A tolerance would let the two ways drift apart.
        Assert.Equal(byPosition.LocalPosition, byXY.LocalPosition);
        // The shorter way must still count as a move, or readers of the version would miss it.
        Assert.NotEqual(before, byXY.TransformVersion);
    }

    [Fact]
    public void A_grandchild_follows_both_ancestors()
    {
        var w = new TestWorld().World;
        var a = w.CreateObject("a");
        a.LocalPosition = new Vector3(10, 0, 0);
        var b = w.CreateObject("b", a);
        b.LocalPosition = new Vector3(0, 5, 0);
        b.LocalRotation = 90;
        var c = w.CreateObject("c", b);
        c.LocalPosition = new Vector3(2, 0, 0);

        // Worked from the bottom up: (2, 0) turned by 90 degrees is (0, 2), plus (0, 5) is (0, 7),
        // plus (10, 0) is (10, 7).
        Near(new Vector3(10, 7, 0), c.Position);
        Assert.Equal(90, c.Rotation, 3);
        Assert.Equal("a/b/c", c.Path);
    }

    [Theory]
    [InlineData(true, 3f, 3f, 1f, 1f)]
    [InlineData(false, 7f, 7f, 3f, 3f)]
    public void SetParent_keeps_the_world_position_or_the_local_one(bool worldPositionStays,
        float worldX, float worldY, float localX, float localY)
    {
        var w = new TestWorld().World;
        var parent = w.CreateObject("parent");
        parent.LocalPosition = new Vector3(1, 1, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = w.CreateObject("child");
        child.LocalPosition = new Vector3(3, 3, 0);

        // Keeping the world position gives a local one of (3 - 1) / 2 = 1. Keeping the local
        // position of 3 puts the child at 1 + 2 * 3 = 7 in the world.
        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);
        // An object without a parent is listed among the roots, so gaining one must take it off
        // that list.
        Assert.DoesNotContain(child, w.Roots);
        Near(new Vector3(worldX, worldY, 0), child.Position);
        Near(new Vector3(localX, localY, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_keeping_the_world_position_also_keeps_rotation_and_scale()
    {
        var w = new TestWorld().World;
        var parent = w.CreateObject("parent");
        parent.LocalRotation = 30;
        parent.LocalScale = new Vector3(2, 4, 1);
        var child = w.CreateObject("child");
        child.LocalRotation = 50;

        // To stay at 50 degrees under a parent turned by 30, the child's local rotation has to
        // become 20. The parent's uneven scale of 2 and 4 checks that x and y are compensated
        // separately.
        child.SetParent(parent, true);

        Assert.Equal(50, child.Rotation, 3);
        Assert.Equal(1, child.LossyScale.X, 3);
        Assert.Equal(1, child.LossyScale.Y, 3);

        child.SetParent(null, true);
        Assert.Contains(child, w.Roots);
        // Without a parent, local and world rotation are the same, so the full 50 must be back in
        // the local value.
        Assert.Equal(50, child.LocalRotation, 3);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        var w = new TestWorld().World;
        var a = w.CreateObject("a");
        var b = w.CreateObject("b", a);
        // The second object is already below the first, so this would close a loop, and any walk
        // up the parents would not end. The refusal must come before anything changes, which the
        // null parent confirms.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Null(a.Parent);
    }

    /// <summary>
    /// Two empty types, so that a search can find one and miss the other on the same objects.
    /// </summary>
    sealed class Marker : Component { }
    sealed class OtherMarker : Component { }

    [Fact]
    public void A_component_is_found_on_the_object_or_its_nearest_ancestor()
    {
        var w = new TestWorld().World;
        var root = w.CreateObject("root");
        var rootMarker = root.AddComponent<Marker>();
        var mid = w.CreateObject("mid", root);
        var midMarker = mid.AddComponent<Marker>();
        var leaf = w.CreateObject("leaf", mid);

        // The leaf has no marker of its own, and the search stops at the middle object before it
        // reaches the root.
        Assert.Same(midMarker, leaf.GetComponentInParent<Marker>());
        // The search starts at the object itself, not at its parent.
        Assert.Same(rootMarker, root.GetComponentInParent<Marker>());
        Assert.Null(leaf.GetComponentInParent<OtherMarker>());
        // GetComponent looks at this object alone, although a marker sits directly above it.
        Assert.Null(leaf.GetComponent<Marker>());

        var found = new List<Marker>();
        // Fills the caller's list with the starting object's own component first and then those
        // below it.
        root.GetComponentsInChildren(found);
        Assert.Equal(new[] { rootMarker, midMarker }, found);
    }

    [Fact]
    public void Children_keep_their_order_and_are_found_by_name()
    {
        var w = new TestWorld().World;
        var root = w.CreateObject("root");
        // Not in alphabetical order, so a sorted list of children would fail.
        var names = new[] { "c", "a", "b" };
        foreach (var n in names) w.CreateObject(n, root);

        Assert.Equal(names, root.Children.Select(c => c.Name));
        Assert.Same(root.Children[1], root.FindChild("a"));
        Assert.Null(root.FindChild("z"));
        // The world search has to reach below the roots, as this object is a child.
        Assert.Same(root.Children[2], w.Find("b"));
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active_and_reports_the_change_to_components()
    {
        var t = new TestWorld();
        var root = t.Object("root");
        var child = t.Object("child", root.GameObject);
        // Building the objects has already logged their callbacks. Clearing them lets the exact
        // lists below hold just the effect of each change.
        t.Events.Clear();

        root.GameObject.SetActive(false);
        // Switching off the parent leaves the child's own flag alone. What changes is the combined
        // state, reported to the parent first.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.False(child.IsActiveAndEnabled);
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, t.Events);

        t.Events.Clear();
        // The child is already inactive through its parent, so switching it off reports nothing.
        // It then stays off when the root returns, which leaves a single event.
        child.GameObject.SetActive(false);
        root.GameObject.SetActive(true);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "root.OnEnable" }, t.Events);

        t.Events.Clear();
        child.GameObject.SetActive(true);
        Assert.True(child.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "child.OnEnable" }, t.Events);
    }

    /// <summary>A pooled template of a shot with a trail below it.</summary>
    static Template PooledShot() => new("shot", world =>
    {
        var go = world.CreateObject("shot");
        // The trail is the one child, so tests can reach it as the first entry in Children.
        world.CreateObject("trail", go);
        return go;
    }) { Pooled = true };

    [Fact]
    public void Active_in_hierarchy_follows_every_change_above_an_object_once_it_has_been_asked()
    {
        var t = new TestWorld();
        var w = t.World;
        var template = PooledShot();
        var root = w.CreateObject("root");
        var middle = w.CreateObject("middle", root);
        var leaf = w.CreateObject("leaf", middle);
        var other = w.CreateObject("other");
        // Placed under the leaf, so the trail's state depends on four objects above it.
        var shot = w.Instantiate(template, Vector3.Zero, 0, leaf);
        var trail = shot.Children[0];
        // Each step acts on the tree as the steps before left it, so they can't be reordered or
        // run alone. Moving the leaf to the other root makes it active although its old parent is
        // off, and a parked shot's trail is inactive while the leaf stays active. At the end the
        // shot hangs under the inactive other root, so the leaf's destruction does not touch it.
        var steps = new (string what, Action change, bool leafActive, bool trailActive)[]
        {
            ("as built", () => { }, true, true),
            ("root off", () => root.SetActive(false), false, false),
            ("middle off too", () => middle.SetActive(false), false, false),
            ("root on, middle still off", () => root.SetActive(true), false, false),
            ("leaf moved to the active other", () => leaf.SetParent(other), true, true),
            ("other off", () => other.SetActive(false), false, false),
            ("leaf back under the off middle", () => leaf.SetParent(middle), false, false),
            ("middle on", () => middle.SetActive(true), true, true),
            ("shot destroyed and parked", () => { w.Destroy(shot); w.Frame(World.FixedStep); }, true, false),
            ("shot cloned again as a root", () => Assert.Same(shot, w.Instantiate(template, Vector3.Zero)), true, true),
            ("shot under the off other", () => shot.SetParent(other), true, false),
            ("leaf destroyed", () => { w.Destroy(leaf); w.Frame(World.FixedStep); }, false, false),
        };
        foreach (var (what, change, leafActive, trailActive) in steps)
        {
            change();
            // Both states are read after every step, so an answer remembered from the step before
            // would be caught. The step's name is the failure message.
            Assert.True((leafActive, trailActive) == (leaf.ActiveInHierarchy, trail.ActiveInHierarchy), what);
        }
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates()
    {
        var t = new TestWorld();
        var hidden = t.Object("hidden");
        hidden.GameObject.SetActive(false);
        var p = t.Object("p");
        t.Events.Clear();

        // The object's own flag is still on. The inactive parent alone turns it off, and its
        // component must hear of it as if it had been switched off directly.
        p.GameObject.SetParent(hidden.GameObject);

        Assert.False(p.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "p.OnDisable" }, t.Events);
    }

    [Fact]
    public void Objects_are_found_by_name_while_in_the_scene_under_their_current_name_inactive_ones_too()
    {
        var t = new TestWorld();
        var w = t.World;
        // Uses a new list per call, so results from an earlier search cannot mix with the next.
        List<GameObject> Named(string name)
        {
            var found = new List<GameObject>();
            w.FindAllNamed(name, found);
            return found;
        }
        var template = PooledShot();
        var a = w.CreateObject("a");
        var hidden = w.CreateObject("a", a);
        hidden.SetActive(false);
        var renamed = w.CreateObject("b");
        var gone = w.CreateObject("a");
        var shot = w.Instantiate(template, Vector3.Zero);
        // After these two renames the name a belongs to the hidden child and the renamed object.
        // The destroyed one still bears the name until the frame below removes it.
        renamed.Name = "a";
        a.Name = "c";
        w.Destroy(gone);
        w.Destroy(shot);
        w.Frame(World.FixedStep);

        // Sorted by id, so the test does not depend on the order in which the search returns
        // matches.
        Assert.Equal(new[] { hidden.Id, renamed.Id }, Named("a").Select(o => o.Id).Order());
        Assert.Equal(new[] { a }, Named("c"));
        Assert.Empty(Named("b"));
        // Parking the shot must hide its whole subtree from the search, not just its root.
        Assert.Empty(Named("trail"));
        Assert.Empty(Named("nothing"));

        // Cloning brings the same objects back, and the trail must be findable again without
        // having been created anew.
        Assert.Same(shot, w.Instantiate(template, Vector3.Zero));
        Assert.Equal(new[] { shot.Children[0] }, Named("trail"));
        w.Destroy(shot);
        w.Frame(World.FixedStep);
        // The shot is parked while the other objects are live, so the scene change is checked
        // against both kinds.
        w.LoadScene(_ => { });
        Assert.Empty(Named("shot"));
        Assert.Empty(Named("a"));
    }

    [Fact]
    public void Up_turns_with_the_rotation()
    {
        var w = new TestWorld().World;
        var go = w.CreateObject("shot");
        go.LocalRotation = -90;
        // Up is (0, 1) without rotation, and a turn of -90 degrees is clockwise, which leads to
        // (1, 0).
        Assert.Equal(1, go.Up.X, 4);
        Assert.Equal(0, go.Up.Y, 4);
    }

    /// <summary>What each change does to the transform versions of root / layer / enemy / part, a second enemy beside it and another root.</summary>
    public static TheoryData<string, string> Moves => new()
    {
        // change, the objects whose version changes
        { "move root", "root layer enemy part enemy2" },
        { "rotate layer", "layer enemy part enemy2" },
        { "move enemy", "enemy part" },
        { "scale part", "part" },
        { "move enemy2", "enemy2" },
        { "enemy under enemy2", "enemy part" },
        { "enemy to the roots", "enemy part" },
        { "move other", "other" },
        { "nothing", "" },
    };

    [Theory, MemberData(nameof(Moves))]
    public void A_transform_version_changes_with_the_object_or_any_object_above_it_and_with_a_new_parent(string change, string changed)
    {
        var w = new TestWorld().World;
        var root = w.CreateObject("root");
        var layer = w.CreateObject("layer", root);
        var enemy = w.CreateObject("enemy", layer);
        var part = w.CreateObject("part", enemy);
        var enemy2 = w.CreateObject("enemy2", layer);
        var other = w.CreateObject("other");
        // The order here sets the order of names in the joined result, so the strings in the table
        // must follow it.
        var all = new[] { root, layer, enemy, part, enemy2, other };
        // Moved once already, so that every object carries a stamp of its own before the change.
        foreach (var o in all) o.LocalPosition = new Vector3(1, 0, 0);
        // ToArray takes the versions now. A lazy query would read them after the change and find
        // no difference.
        var before = all.Select(o => o.TransformVersion).ToArray();

        // The change called nothing matches no case, so it checks that reading versions does not
        // alter them.
        switch (change)
        {
            case "move root": root.LocalPosition = new Vector3(2, 0, 0); break;
            case "rotate layer": layer.LocalRotation = 10; break;
            case "move enemy": enemy.Position = new Vector3(5, 5, 0); break;
            case "scale part": part.LocalScale = new Vector3(2, 2, 1); break;
            case "move enemy2": enemy2.LocalPosition = new Vector3(3, 0, 0); break;
            // A new parent changes the version of the moved object and what is below it, but not
            // of the old or the new parent.
            case "enemy under enemy2": enemy.SetParent(enemy2); break;
            case "enemy to the roots": enemy.SetParent(null); break;
            case "move other": other.LocalPosition = new Vector3(4, 0, 0); break;
        }

        // A version is tested for being different, not larger, so the test sets no rule on how the
        // numbers grow.
        var moved = all.Where((o, i) => o.TransformVersion != before[i]).Select(o => o.Name);
        Assert.Equal(changed, string.Join(" ", moved));
    }
}
