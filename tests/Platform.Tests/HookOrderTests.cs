/*
 * Builds small scenes through Kit.Host and checks the order of hooks, copying, activity, lookups
 * and placement. The scene callback sets everything up, and creation hooks of active objects have
 * already run when Kit.Host returns, so a test can read the journal before the first frame. The
 * Recorders of a test share one journal list, to which each adds its label and the hook's name;
 * tests clear it between phases to see only what the next call caused. The pose and activity tests
 * read a value, change something above it and compare the new value with one worked out afresh by
 * a helper.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class HookOrderTests
{
    [Fact]
    public void Creation_hooks_of_the_whole_scene_run_before_any_first_frame_hook_and_frames_follow()
    {
        var journal = new List<string>();
        var host = Kit.Host(s =>
        {
            s.Create("a").Add(new Recorder { Journal = journal, Label = "a" });
            s.Create("b").Add(new Recorder { Journal = journal, Label = "b" });
            s.Create("early").Add(new EarlyRecorder { Journal = journal, Label = "early" });
        });
        // No frame has run yet, so only creation hooks may show. The early one comes first
        // although it was added last, while a and b keep the order in which they were made.
        Assert.Equal(["early:create", "a:create", "b:create"], journal);
        journal.Clear();
        host.Frame();
        // All first-frame hooks come before any frame hook, instead of each object running its
        // pair in turn. Step lines are filtered out because this test makes no claim about where
        // they fall.
        Assert.Equal(["early:first", "a:first", "b:first", "early:frame", "a:frame", "b:frame"], journal.Where(j => !j.EndsWith(":step")));
    }

    [Fact]
    public void A_copied_object_is_created_inside_the_copy_call_and_gets_its_first_frame_before_its_first_frame()
    {
        var journal = new List<string>();
        SceneObject template = null!;
        var host = Kit.Host(s =>
        {
            template = s.CreateTemplate("t");
            template.Add(new Recorder { Journal = journal, Label = "t" });
            s.Create("child", template).Add(new Recorder { Journal = journal, Label = "tc" });
        });
        // A frame passes over the template, and neither it nor its child may get a hook, not even
        // the creation one.
        host.Frame();
        Assert.Empty(journal);
        var copy = host.Scene.Copy(template, new Vector3(3, 4, 0), 90f);
        // The copy's creation hooks have run by the time Copy returns, parent before child. Their
        // lines land in this list because the copied Recorders hold the same Journal as the
        // template's.
        Assert.Equal(["t:create", "tc:create"], journal);
        Assert.Equal(new Vector3(3, 4, 0), copy.Position);
        Assert.Equal(1, copy.ChildCount);
        journal.Clear();
        host.Frame();
        Assert.Equal(["t:first", "tc:first", "t:frame", "tc:frame"], journal.Where(j => !j.EndsWith(":step")));
    }

    [Fact]
    public void Copy_points_references_inside_the_tree_at_the_copy()
    {
        SceneObject template = null!;
        var host = Kit.Host(s =>
        {
            template = s.CreateTemplate("t");
            var child = s.Create("c", template);
            template.Add(new Holder { Target = child, Outside = s.Create("outside") });
        });
        // Target lies inside the copied tree and Outside does not, so one copy shows both rules:
        // the first reference is moved to the new child, the second keeps pointing at the object
        // it had.
        var copy = host.Scene.Copy(template, Vector3.Zero, 0f);
        var h = copy.Get<Holder>()!;
        Assert.Same(copy.GetChild(0), h.Target);
        Assert.Equal("outside", h.Outside!.Name);
        // Checks that redirecting the copy's reference left the template's own one alone;
        // otherwise a second copy would start from a wrong target.
        Assert.Same(template.GetChild(0), template.Get<Holder>()!.Target);
    }

    /// <summary>
    /// Carries one reference into the copied tree and one out of it.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? Target;
        public SceneObject? Outside;
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_until_activated_and_destroy_takes_children_at_frame_end()
    {
        var journal = new List<string>();
        SceneObject parent = null!;
        var host = Kit.Host(s =>
        {
            parent = s.Create("p");
            // The parent is switched off before the child exists, so the Recorder is added under
            // an inactive ancestor and its creation hook has to wait.
            parent.SetActive(false);
            s.Create("c", parent).Add(new Recorder { Journal = journal, Label = "c" });
        });
        host.Frame();
        Assert.Empty(journal);
        // The child was never switched off itself; Find leaves it out because its parent is
        // inactive.
        Assert.Null(host.Scene.Find("c"));
        parent.SetActive(true);
        // Creation runs inside SetActive, while the first-frame hook waits for the next Frame.
        Assert.Equal(["c:create"], journal);
        host.Frame();
        Assert.Contains("c:first", journal);
        host.Scene.Destroy(parent);
        // Destroy only marks the tree for removal: until the frame ends the child can still be
        // looked up.
        Assert.NotNull(host.Scene.Find("c"));
        host.Frame();
        // FindAny also sees inactive objects, so null here means the child is gone and not merely
        // hidden.
        Assert.Null(host.Scene.FindAny("c"));
        // The link from the destroyed parent to its child can still be followed, and the child
        // carries the destroyed mark too.
        Assert.True(parent.GetChild(0).IsDestroyed);
    }

    [Fact]
    public void An_exception_in_one_behaviour_stops_only_that_call_and_is_logged_once()
    {
        var journal = new List<string>();
        var host = Kit.Host(s =>
        {
            s.Create("bad").Add<Thrower>();
            s.Create("good").Add(new Recorder { Journal = journal, Label = "good" });
        });
        // While this is set, a throwing hook does not make Frame itself throw, so the test can
        // look at the log and at the other objects.
        host.HookFailuresExpected = true;
        host.Frames(5);
        // The object made after the failing one still gets its frame hook in each of the five
        // frames.
        Assert.Equal(5, journal.Count(j => j == "good:frame"));
        // Thrower fails in all five frames, yet one line is expected: repeats of the same failure
        // are not logged again.
        Assert.Single(host.Engine.Log.Lines, l => l.Contains("Thrower.frame hook"));
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("bad: Thrower.frame hook failed"));
        host.HookFailuresExpected = false;
        // With the flag off again a failing hook reaches the test as an exception from Frame, so
        // an unexpected failure cannot pass unnoticed.
        Assert.Throws<InvalidOperationException>(host.Frame);
    }

    private sealed class Thrower : Behaviour
    {
        public override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Find_by_name_and_tag_sees_active_objects_only_and_components_are_found_up_and_down()
    {
        var host = Kit.Host(s =>
        {
            var root = s.Create("root");
            root.Tag = "Player";
            var mid = s.Create("mid", root);
            mid.Add<AudioSource>();
            var leaf = s.Create("leaf", mid);
            leaf.Add<SpriteRenderer>();
            var hidden = s.Create("hidden");
            hidden.Tag = "Ghost";
            hidden.SetActive(false);
        });
        var sc = host.Scene;
        Assert.Equal("root", sc.FindWithTag("Player")!.Name);
        Assert.Null(sc.FindWithTag("Ghost"));
        Assert.Null(sc.Find("hidden"));
        var leafObj = sc.Find("leaf")!;
        // The upward search passes leaf, which has no AudioSource, and stops at mid. The downward
        // one starts at root and goes two levels to leaf.
        Assert.Same(sc.Find("mid")!.Get<AudioSource>(), leafObj.GetOnSelfOrAncestor<AudioSource>());
        Assert.Same(leafObj.Get<SpriteRenderer>(), sc.Find("root")!.GetOnSelfOrDescendant<SpriteRenderer>());
        // The only SpriteRenderer sits below root, so a search upwards from root must not find it.
        Assert.Null(sc.Find("root")!.GetOnSelfOrAncestor<SpriteRenderer>());
        Assert.Same(sc.Find("root")!.GetChild(0).GetChild(0), leafObj);
    }

    // Each change to the scene between two lookups, and which object the tag "Hero" then finds.
    public static TheoryData<string, string?> TagChanges => new()
    {
        { "none", "first" },
        { "first retagged", "second" },
        { "third retagged to Hero", "first" },
        { "first destroyed", "second" },
        { "first hidden", "second" },
        { "both hidden, copy made", "copy" },
        { "every Hero retagged", null },
    };

    [Theory]
    [MemberData(nameof(TagChanges))]
    public void Find_by_tag_follows_retagging_destroys_activity_and_copies(string change, string? expected)
    {
        var host = Kit.Host(s =>
        {
            s.Create("first").Tag = "Hero";
            s.Create("second").Tag = "Hero";
            s.Create("third").Tag = "Other";
        });
        var sc = host.Scene;
        SceneObject first = sc.FindAny("first")!, second = sc.FindAny("second")!, third = sc.FindAny("third")!;
        // This lookup comes before the change on purpose: if its answer were kept and not renewed,
        // the lookup at the end would return a stale object.
        Assert.Same(first, sc.FindWithTag("Hero"));
        // "none" matches no case and leaves the scene as built, which gives the plain answer: of
        // two active objects with the tag, the one made first.
        switch (change)
        {
            case "first retagged": first.Tag = "Other"; break;
            case "third retagged to Hero": third.Tag = "Hero"; break;
            // The frame is needed because a destroyed object stays in the scene until the frame
            // ends.
            case "first destroyed": sc.Destroy(first); host.Frame(); break;
            case "first hidden": first.SetActive(false); break;
            case "both hidden, copy made":
                // The template has the tag too but is not found itself. Its copy takes over name
                // and tag, and once first and second are hidden it is the only match left.
                var template = sc.CreateTemplate("copy");
                template.Tag = "Hero";
                sc.Copy(template, Vector3.Zero, 0f);
                first.SetActive(false);
                second.SetActive(false);
                break;
            case "every Hero retagged": first.Tag = "Other"; second.Tag = "Other"; break;
        }
        // When nothing has the tag the lookup gives null, and so does the name, which matches the
        // null in the last row.
        Assert.Equal(expected, sc.FindWithTag("Hero")?.Name);
    }

    [Fact]
    public void Moving_along_own_axes_follows_the_rotation_and_children_follow_the_parent()
    {
        var host = Kit.Host(s =>
        {
            var p = s.Create("p", null, 1, 1);
            p.LocalRotation = 90f;
            s.Create("c", p, 2, 0);
        });
        var p = host.Scene.Find("p")!;
        var c = host.Scene.Find("c")!;
        // The parent stands at (1, 1) turned by 90 degrees, so the child's local (2, 0) becomes an
        // offset of (0, 2) and the child stands at (1, 3).
        Assert.Equal(1f, c.Position.X, 4);
        Assert.Equal(3f, c.Position.Y, 4);
        // Translate goes along the object's own axes: after the quarter turn its x axis points up,
        // so (1, 0) takes it from (1, 1) to (1, 2).
        p.Translate(1f, 0f);
        Assert.Equal(1f, p.Position.X, 4);
        Assert.Equal(2f, p.Position.Y, 4);
        // Position is set in world space, so it has to be turned back into the parent's frame:
        // under a parent at (1, 2) turned by 90 degrees, the world origin is local (-2, 1).
        c.Position = new Vector3(0, 0, 0);
        Assert.Equal(0f, c.Position.X, 4);
        Assert.Equal(0f, c.Position.Y, 4);
    }

    /// <summary>
    /// The kinds of change a placement must follow: an ancestor moved, turned or exchanged, a body
    /// moved by physics, and the leaf itself set.
    /// </summary>
    public enum PoseChange { MoveRoot, TurnRoot, TurnMiddle, Reparent, ReparentKeepingPlace, FallUnderGravity, LeafMoved }

    // A world pose from the local ones, walked up afresh every time: what any cached pose must agree with.
    private static Vector2 Reference(SceneObject o)
    {
        // Starts from the object's own local position; its own rotation does not matter for where
        // it stands.
        var p = new Vector2(o.LocalPosition.X, o.LocalPosition.Y);
        for (var a = o.Parent; a != null; a = a.Parent)
        {
            var (s, c) = MathF.SinCos(a.LocalRotation * MathF.PI / 180f);
            // Each ancestor first turns the point by its rotation and then adds its own position;
            // the other order would be wrong. With the scene below, leaf (0.7, -0.2) under middle
            // (1, 0.5) at -50 degrees gives about (1.297, -0.165), which root then turns and
            // shifts in the same way.
            p = new Vector2(a.LocalPosition.X + p.X * c - p.Y * s, a.LocalPosition.Y + p.X * s + p.Y * c);
        }
        return p;
    }

    [Theory]
    [InlineData(PoseChange.MoveRoot)]
    [InlineData(PoseChange.TurnRoot)]
    [InlineData(PoseChange.TurnMiddle)]
    [InlineData(PoseChange.Reparent)]
    [InlineData(PoseChange.ReparentKeepingPlace)]
    [InlineData(PoseChange.FallUnderGravity)]
    [InlineData(PoseChange.LeafMoved)]
    public void A_placement_read_once_follows_every_later_change_above_it(PoseChange change)
    {
        var host = Kit.Host(s =>
        {
            var root = s.Create("root", null, 2, 1);
            root.LocalRotation = 30f;
            var middle = s.Create("middle", root, 1, 0.5f);
            middle.LocalRotation = -50f;
            s.Create("leaf", middle, 0.7f, -0.2f);
            var other = s.Create("other", null, -4, 3);
            other.LocalRotation = 120f;
            var body = s.Create("body", null, 8, 5);
            body.Add(new RigidBody { Kind = BodyKind.Dynamic });
            body.Add(new BoxCollider { Size = new Vector2(0.5f, 0.5f) });
            s.Create("rider", body, 0.3f, 0.4f);
        });
        var sc = host.Scene;
        var leaf = sc.Find("leaf")!;
        var rider = sc.Find("rider")!;
        // Besides checking the starting pose, this reads it before the change, so that a kept pose
        // would have the chance to go stale.
        Assert.Equal(Reference(leaf), leaf.Position2);
        // The value is not needed, only the read: it gives the rider's pose the same chance to be
        // kept before its body moves.
        _ = rider.Position;
        switch (change)
        {
            case PoseChange.MoveRoot: sc.Find("root")!.Translate(3f, -1f); break;
            case PoseChange.TurnRoot: sc.Find("root")!.Rotate(45f); break;
            case PoseChange.TurnMiddle: sc.Find("middle")!.Rotation = 200f; break;
            case PoseChange.Reparent: sc.Find("middle")!.SetParent(sc.Find("other")); break;
            // Unlike the plain Reparent, which keeps the local pose and so moves the leaf, this
            // keeps the world pose, and the leaf's rotation stays at -20.
            case PoseChange.ReparentKeepingPlace: sc.Find("middle")!.SetParent(sc.Find("other"), keepWorldPosition: true); break;
            case PoseChange.FallUnderGravity: host.Frames(30); break;
            case PoseChange.LeafMoved: leaf.Position = new Vector3(-1f, -2f, 0f); break;
        }
        var expected = Reference(leaf);
        Assert.Equal(expected.X, leaf.Position.X, 4);
        Assert.Equal(expected.Y, leaf.Position.Y, 4);
        Assert.Equal(Reference(rider).Y, rider.Position.Y, 4);
        // The rider starts at 5 + 0.4 = 5.4, so this asks for a fall of more than half a unit.
        // Without it the test would also pass if body and rider both stood still.
        if (change == PoseChange.FallUnderGravity) Assert.True(rider.Position.Y < 4.9f, "the rider should fall with its body");
        // The leaf has no rotation of its own, so its world rotation is the sum of those above it:
        // 30 + 45 - 50 = 25 after turning root, 120 - 50 = 70 under the other parent. Setting
        // middle's world rotation to 200 gives 200 whatever root has. The remaining changes leave
        // it at -20.
        float turned = change switch
        {
            PoseChange.TurnRoot => 30f + 45f - 50f,
            PoseChange.TurnMiddle => 200f,
            PoseChange.Reparent => 120f - 50f,
            _ => 30f - 50f,
        };
        Assert.Equal(turned, leaf.Rotation, 3);
    }

    // Activity walked up afresh every time: what any kept answer must agree with.
    private static bool ActiveReference(SceneObject o)
    {
        // One link that is switched off, a template or destroyed is enough to make the object
        // inactive, whatever its own switch says.
        for (var a = o; a != null; a = a.Parent)
            if (!a.ActiveSelf || a.IsTemplate || a.IsDestroyed) return false;
        return true;
    }

    [Fact]
    public void Activity_read_once_follows_every_later_change_above_it()
    {
        var host = Kit.Host(s =>
        {
            var root = s.Create("root");
            var middle = s.Create("middle", root);
            s.Create("leaf", middle);
            s.Create("other");
        });
        var sc = host.Scene;
        SceneObject root = sc.Find("root")!, middle = sc.Find("middle")!, leaf = sc.Find("leaf")!, other = sc.Find("other")!;
        // The steps build on each other, so their order matters. For example, leaf leaves the
        // switched-off middle for other and becomes active, goes inactive with other, returns to
        // middle while that is still off, and becomes active again when middle is switched on.
        var steps = new Action[]
        {
            () => root.SetActive(false),
            () => root.SetActive(true),
            () => middle.SetActive(false),
            () => leaf.SetParent(other),
            () => other.SetActive(false),
            () => leaf.SetParent(middle),
            () => middle.SetActive(true),
            () => sc.Destroy(middle),
            () => host.Frame(),
        };
        foreach (var step in steps)
        {
            // Read before each step, so that an answer kept from here is stale if the step fails
            // to renew it.
            _ = leaf.ActiveInHierarchy;
            step();
            // All four objects are compared, so a change that wrongly spreads to a parent or to
            // the other tree shows as well.
            foreach (var o in new[] { root, middle, leaf, other }) Assert.Equal(ActiveReference(o), o.ActiveInHierarchy);
        }
        // Comparing with the reference alone could hide a mistake common to both, so the end is
        // stated outright: leaf went with its destroyed parent.
        Assert.False(leaf.ActiveInHierarchy);
    }
}
