/*
 * Checks the arithmetic and the tree rules of Transform: world values derived from parents,
 * reparenting, point conversion and lookups by path. Each test makes an engine with an empty
 * scene, because the objects it creates need a world to live in, and no frame is run, so the
 * results must be right as soon as a property is set. Vectors are compared through Near, which
 * tolerates float error.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the points lie less than 0.0001 apart, since rotations seldom give exact floats.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static Engine NewEngine()
    {
        var e = TestScenes.Engine(_ => { });
        e.LoadSceneNow("Test");
        return e;
    }

    [Fact]
    public void World_values_follow_the_parents_position_rotation_and_scale()
    {
        using var e = NewEngine();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0,0,1) doubles to (0,0,2), the 90
        // degree turn about Y takes +Z to +X giving (2,0,0), and the parent's position makes it
        // (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);

        parent.Transform.LocalPosition = Vector3.Zero;
        // Moving the parent shows in the child at once, so no stale world position may be kept.
        Near(new Vector3(2, 0, 0), child.Transform.Position);

        // Setting a world position works backwards into the local one: the turn about Y leaves the
        // Y axis alone, and the parent's scale of 2 halves 4 to 2.
        child.Transform.Position = new Vector3(0, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        using var e = NewEngine();
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        a.Transform.LocalRotation = Rotation.Euler(0, 0, 30);
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 1);

        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);
        // An object with a parent is no longer a root of its scene; SetParent(null) further down
        // puts it back in the list.
        Assert.DoesNotContain(b, e.ActiveScene!.RootObjects);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // With worldPositionStays false the local values are kept instead, so the world position
        // jumps to wherever the parent puts (1,0,0).
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        Near(a.Transform.TransformPoint(new Vector3(1, 0, 0)), c.Transform.Position);

        b.Transform.SetParent(null);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        Assert.Contains(b, e.ActiveScene.RootObjects);
    }

    [Fact]
    public void Points_go_to_world_and_back()
    {
        using var e = NewEngine();
        var t = new GameObject("t").Transform;
        t.LocalPosition = new Vector3(3, -2, 7);
        t.LocalRotation = Rotation.Euler(10, 200, -35);
        // Uneven scale along the axes makes the order of operations matter, so an inverse that
        // undid them in the wrong order would miss the starting point.
        t.LocalScale = new Vector3(1, 2, 0.5f);
        var p = new Vector3(0.3f, 4f, -1f);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        // Normalised so that the check is about direction and does not depend on length.
        Near(Vector3.Normalize(t.TransformDirection(Vector3.UnitZ)), t.Forward);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        using var e = NewEngine();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        // The refused call must leave the tree as it was, not half changed.
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void Paths_and_lookups_by_name_walk_the_tree()
    {
        using var e = NewEngine();
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel", canvas.Transform);
        var button = new GameObject("nextbutton", panel.Transform);
        Assert.Equal("Canvas/Panel/nextbutton", button.Transform.Path);
        Assert.Same(button.Transform, canvas.Transform.Find("Panel/nextbutton"));
        Assert.Same(button.Transform, canvas.Transform.FindDeep("nextbutton"));
        // Find follows a path from direct children, so a grandchild's bare name gives null;
        // FindDeep searches the lower levels too.
        Assert.Null(canvas.Transform.Find("nextbutton"));
        Assert.True(button.Transform.IsChildOf(canvas.Transform));
    }
}
