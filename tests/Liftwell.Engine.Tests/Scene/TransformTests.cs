/*
 * Exercises a transform hierarchy and its rotation helpers: axis directions, Euler conversion,
 * world values derived from parents, reparenting, lookup by name, and the refusal or tolerance of
 * unusable input. Most tests build objects in a shared world field, write local or world values,
 * and compare what reads back against poses worked out by hand. Two comparison helpers absorb
 * rounding, while exact equality is kept for cases where the pose must not change at all. Several
 * tests read a world value before moving an ancestor, because only then would a stale cached value
 * show.
 */
using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Scene;

public class TransformTests
{
    private const float Eps = 1e-4f;
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so every case
    /// starts with an empty world and reused names such as "a" cannot collide.
    /// </summary>
    private readonly World world = new();

    /// <summary>
    /// The comparison is strict and any comparison with NaN is false, so a NaN in the actual vector
    /// fails the assertion instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two, in degrees, rather than component by component,
    /// because a quaternion and its negation describe the same rotation.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Maps a local point p to (10, 0, 5) plus p doubled and turned from +z to +x. The scale is
    /// uniform, so a turned child can still match a world scale exactly; expected numbers in the
    /// tests below depend on these three values.
    /// </summary>
    private Transform Parent()
    {
        var t = world.CreateObject("parent").Transform;
        t.Position = new Vector3(10, 0, 5);
        t.Rotation = Rotations.Yaw(90);
        t.LocalScale = new Vector3(2, 2, 2);
        return t;
    }

    [Fact]
    public void Forward_right_and_up_follow_the_engine_convention()
    {
        var t = world.CreateObject("a").Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);

        // Yaw of 90 carries +z to +x and +x to -z, which fixes the turning direction as well as
        // the axis.
        t.Rotation = Rotations.Yaw(90);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);

        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward); // positive pitch looks down
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, -1)]
    [InlineData(0.3f, 0.5f, -2)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -3, 0)]
    public void Look_rotation_points_forward_along_the_direction_with_an_orthonormal_frame(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = Rotations.LookRotation(dir);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Near(Vector3.Normalize(dir), forward);
        Assert.True(MathF.Abs(Vector3.Dot(right, forward)) < Eps && MathF.Abs(Vector3.Dot(up, forward)) < Eps);
        // +z cross +x is +y, so this fails for a mirrored frame, which the perpendicularity checks
        // alone would accept.
        Near(up, Vector3.Cross(forward, right));
        // A direction straight along y leaves the sideways axis undetermined, so only a NaN is
        // ruled out there. The sloping case (0.3, 0.5, -2) enters neither branch and rests on the
        // frame checks above.
        if (MathF.Abs(y) < 1e-6f) Near(Vector3.UnitY, up); // level directions keep world up
        else if (x == 0 && z == 0) Assert.False(float.IsNaN(up.X)); // straight up or down: any stable up
    }

    [Fact]
    public void Look_at_turns_the_forward_toward_a_point_and_ignores_its_own_position()
    {
        var t = world.CreateObject("a").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, t.Forward);
        // The rotation here faces -x, not identity, so the next call shows a difference in rules:
        // LookAt with a zero direction keeps the current rotation, while LookRotation has none to
        // keep and returns identity.
        var before = t.Rotation;
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 135, 300)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_read_back_what_was_set(float x, float y, float z)
    {
        var q = Rotations.FromEulerDegrees(x, y, z);
        var back = Rotations.ToEulerDegrees(q);
        SameRotation(q, Rotations.FromEulerDegrees(back));
        // The angles can be compared directly because each input lies in 0 to 360 with a pitch
        // within 90 degrees of level (350 counts as -10). Outside that range another triple could
        // stand for the same rotation.
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    // Looking straight up or down, yaw and roll turn about the same axis; the angles read back turned the
    // object by up to the roll (or yaw) it had when written back.
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 30, 10)]
    [InlineData(270, 45, 20)]
    [InlineData(90, 0, 40)]
    [InlineData(90, 200, 300)]
    public void Euler_angles_looking_straight_up_or_down_read_back_the_same_rotation(float x, float y, float z)
    {
        var q = Rotations.FromEulerDegrees(x, y, z);
        var back = Rotations.ToEulerDegrees(q);
        // Only the rotation is compared, not the three angles: at this pitch many pairs of yaw and
        // roll give the same result, so the triple read back may differ from the one set.
        SameRotation(q, Rotations.FromEulerDegrees(back));
        var t = world.CreateObject("a").Transform;
        t.Rotation = q;
        // Assigning the property to itself runs the getter and then the setter, so any loss in the
        // conversion would visibly turn the object.
        t.EulerAngles = t.EulerAngles;
        SameRotation(q, t.Rotation);
    }

    [Fact]
    public void A_child_follows_its_parent_position_rotation_and_scale()
    {
        var parent = Parent();
        var child = world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = new Vector3(1, 3, 1);

        Near(new Vector3(12, 0, 5), child.Position); // one local unit forward, doubled, turned to +x
        Near(Vector3.UnitX, child.Forward);
        // World scale is the product along the chain: (1, 3, 1) times the parent's 2 gives (2, 6,
        // 2).
        Near(new Vector3(2, 6, 2), child.LossyScale);
        Near(child.Position, parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void World_values_stay_current_when_an_ancestor_moves_after_they_were_read()
    {
        var root = world.CreateObject("root").Transform;
        var mid = world.CreateObject("mid", root).Transform;
        var leaf = world.CreateObject("leaf", mid).Transform;
        leaf.LocalPosition = new Vector3(0, 0, 1);
        // These reads come before the moves on purpose: they give the transforms a chance to cache
        // world values that the later writes must then invalidate.
        Near(new Vector3(0, 0, 1), leaf.Position);
        Near(Vector3.Zero, mid.Position);

        root.Position = new Vector3(5, 0, 0);
        root.Rotation = Rotations.Yaw(180);
        // The half turn carries the leaf's offset (0, 0, 1) to (0, 0, -1), which is added to the
        // root's (5, 0, 0). Scaling the middle by 3 then stretches that offset to -3.
        Near(new Vector3(5, 0, -1), leaf.Position);
        mid.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(5, 0, -3), leaf.Position);
        Near(-Vector3.UnitZ, leaf.Forward);
    }

    [Fact]
    public void A_deep_leaf_stays_current_when_moves_and_reads_interleave_at_different_depths()
    {
        // Marking stops at a child that is dirty already; a read in the middle of the chain must not leave
        // the transforms below it looking clean.
        var root = world.CreateObject("root").Transform;
        var mid = world.CreateObject("mid", root).Transform;
        var leaf = world.CreateObject("leaf", mid).Transform;
        var tip = world.CreateObject("tip", leaf).Transform;
        tip.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), tip.Position);

        root.Position = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), mid.Position);   // mid clean again, leaf and tip still stale
        root.Position = new Vector3(2, 0, 0);
        mid.LocalPosition = new Vector3(0, 3, 0);
        // Root (2, 0, 0), mid offset (0, 3, 0) and tip offset (0, 0, 1) add up to (2, 3, 1).
        // Missing the second root move would leave x at 1.
        Near(new Vector3(2, 3, 1), tip.Position);
        leaf.LocalRotation = Rotations.Yaw(90);
        // The leaf's quarter turn carries the tip's offset from +z to +x, so (2, 3, 0) plus (1, 0,
        // 0) gives (3, 3, 0).
        Near(new Vector3(3, 3, 0), tip.Position);
    }

    [Fact]
    public void The_version_changes_exactly_when_the_world_pose_may_have_changed()
    {
        var root = world.CreateObject("root").Transform;
        var leaf = world.CreateObject("leaf", world.CreateObject("mid", root).Transform).Transform;
        var other = world.CreateObject("other").Transform;
        int v = leaf.Version;
        Assert.Equal(v, leaf.Version);          // nothing moved

        root.Position = new Vector3(1, 0, 0);   // an ancestor moved
        // Arguments are evaluated left to right, so the first is the old version and the second
        // stores the new one in v for the next step. Swapping them would compare the new value
        // with itself.
        Assert.NotEqual(v, v = leaf.Version);
        root.Position = new Vector3(2, 0, 0);   // two moves without a read in between
        root.Rotation = Rotations.Yaw(45);
        // Only inequality is asked for, so callers may not count moves from the version: two
        // writes without a read need not raise it by two.
        Assert.NotEqual(v, v = leaf.Version);
        other.Position = Vector3.One;           // an unrelated object moved
        Assert.Equal(v, leaf.Version);
        leaf.SetParent(other);                  // reparented
        Assert.NotEqual(v, v = leaf.Version);
        leaf.LocalScale = new Vector3(2, 2, 2); // its own scale
        Assert.NotEqual(v, leaf.Version);
    }

    [Fact]
    public void Setting_a_world_pose_under_a_turned_and_scaled_parent_reads_back()
    {
        var child = world.CreateObject("child", Parent()).Transform;
        // The setter has to undo the parent's pose. The offset (-14, 7, -3) turned back by 90
        // degrees is (3, 7, -14), and halved it gives a local position of (1.5, 3.5, -7).
        child.Position = new Vector3(-4, 7, 2);
        child.Rotation = Rotations.FromEulerDegrees(10, 200, 30);
        Near(new Vector3(-4, 7, 2), child.Position);
        SameRotation(Rotations.FromEulerDegrees(10, 200, 30), child.Rotation);
    }

    [Fact]
    public void Reparenting_keeping_the_world_pose_keeps_position_rotation_and_scale()
    {
        var item = world.CreateObject("item").Transform;
        item.Position = new Vector3(3, 1, 4);
        item.Rotation = Rotations.Yaw(30);
        item.LocalScale = new Vector3(1, 2, 1);
        var parent = Parent();

        item.SetParent(parent, worldPositionStays: true);

        Near(new Vector3(3, 1, 4), item.Position);
        SameRotation(Rotations.Yaw(30), item.Rotation);
        Near(new Vector3(1, 2, 1), item.LossyScale);
        // The local scale must be divided by the parent's 2 for the world scale to stay at (1, 2,
        // 1).
        Near(new Vector3(0.5f, 1, 0.5f), item.LocalScale);

        item.SetParent(null, worldPositionStays: true);
        // With no parent left, local and world values coincide, so the local ones must return to
        // what was first set.
        Near(new Vector3(3, 1, 4), item.LocalPosition);
        Near(new Vector3(1, 2, 1), item.LocalScale);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_local_values()
    {
        var item = world.CreateObject("item").Transform;
        item.Position = new Vector3(0, 0, 1);
        item.LocalScale = new Vector3(1, 2, 1);
        var parent = Parent();

        item.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(0, 0, 1), item.LocalPosition);
        // The untouched local position (0, 0, 1) now passes through the parent's scale, turn and
        // offset, so the item jumps in the world from (0, 0, 1) to (12, 0, 5).
        Near(new Vector3(12, 0, 5), item.Position);
        Near(new Vector3(2, 4, 2), item.LossyScale);
        Assert.Equal(1, parent.ChildCount);
        Assert.Same(item, parent.GetChild(0));
        Assert.Same(parent, item.Root);
    }

    [Fact]
    public void Parenting_under_its_own_descendant_is_refused()
    {
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b", a).Transform;
        // Accepting this would close a loop, and a walk up the parents would not end. The refusal
        // must come before any link is changed, hence the check that the parent is still null.
        var error = Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Contains("'a'", error.Message);
        Assert.Null(a.Parent);
    }

    [Fact]
    public void Children_are_found_by_name_and_path()
    {
        var root = world.CreateObject("Gym").Transform;
        var zones = world.CreateObject("Zones", root).Transform;
        var bench = world.CreateObject("Bench", zones).Transform;
        Assert.Same(bench, root.Find("Zones/Bench"));
        // Find follows a path one level at a time from the direct children, so a grandchild's bare
        // name gives null; FindDeep searches further down.
        Assert.Null(root.Find("Bench"));
        Assert.Same(bench, root.FindDeep("Bench"));
        Assert.True(bench.IsChildOf(root));
        Assert.False(root.IsChildOf(bench));
    }

    /// <summary>
    /// The default quaternion has four zero components and so no direction, unlike
    /// Quaternion.Identity, whose w is 1.
    /// </summary>
    public static TheoryData<string, Quaternion> NoRotations => new()
    {
        { "Rotation", default },
        { "Rotation", new Quaternion(float.NaN, 0, 0, 1) },
        { "LocalRotation", new Quaternion(0, float.PositiveInfinity, 0, 1) },
        { "LocalRotation", default },
        { "SetPositionAndRotation", default },
    };

    // A zero or not-a-number quaternion turns into NaN on normalising and would spread through every child's
    // position, the physics and the drawing.
    [Theory]
    [MemberData(nameof(NoRotations))]
    public void A_rotation_that_is_no_rotation_is_refused_naming_the_object_and_the_pose_is_kept(string how, Quaternion bad)
    {
        var t = world.CreateObject("Crate", Parent()).Transform;
        var child = world.CreateObject("Lid", t).Transform;
        // The offset makes the child's world position depend on the crate's rotation, so a bad
        // value that got through would show in the child too.
        child.LocalPosition = Vector3.UnitZ;
        t.Rotation = Rotations.Yaw(30);
        var before = (t.Rotation, child.Position);

        var e = Assert.Throws<ArgumentException>(() =>
        {
            switch (how)
            {
                case "Rotation": t.Rotation = bad; break;
                case "LocalRotation": t.LocalRotation = bad; break;
                // The position passed here is valid and differs from the current one, so the
                // rotation has to be checked before the position is stored, or a refused call
                // would leave the object half moved.
                default: t.SetPositionAndRotation(Vector3.One, bad); break;
            }
        });

        Assert.Contains("'Crate'", e.Message);
        Assert.Equal(before, (t.Rotation, child.Position));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(1e25f)]
    [InlineData(1e-20f)]
    public void A_non_normalised_rotation_is_taken_as_the_rotation_it_points_at(float length)
    {
        var t = world.CreateObject("a", Parent()).Transform;
        var turned = Rotations.FromEulerDegrees(10, 70, 0);
        t.Rotation = Quaternion.Multiply(turned, length);
        SameRotation(turned, t.Rotation);
        Assert.Equal(1f, t.Rotation.Length(), 4);
    }

    [Theory]
    [InlineData(float.NaN, 0, 0)]
    [InlineData(0, float.PositiveInfinity, 0)]
    [InlineData(float.NegativeInfinity, 0, float.NaN)]
    public void Looking_at_a_point_that_is_no_number_keeps_the_rotation(float x, float y, float z)
    {
        var t = world.CreateObject("a").Transform;
        t.Rotation = Rotations.Yaw(45);
        var before = t.Rotation;
        t.LookAt(new Vector3(x, y, z));
        Assert.Equal(before, t.Rotation);
        t.Forward = new Vector3(x, y, z);
        Assert.Equal(before, t.Rotation);
        // LookRotation has no earlier rotation to fall back on, so it gives identity where LookAt
        // and Forward keep the yaw of 45.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(new Vector3(x, y, z)));
    }

    [Fact]
    public void Setting_a_zero_forward_keeps_the_rotation_as_looking_at_its_own_position_does()
    {
        // A character standing still hands its zero velocity over as its facing: it must not snap to +z.
        var t = world.CreateObject("a").Transform;
        t.Rotation = Rotations.Yaw(120);
        var before = t.Rotation;
        t.Forward = Vector3.Zero;
        Assert.Equal(before, t.Rotation);
    }

    [Theory]
    [InlineData(1e20f, 0, 0)]
    [InlineData(0, 0, -3e38f)]
    [InlineData(2e19f, 2e19f, 0)]
    public void Looking_toward_a_very_far_point_turns_toward_it(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        // Dividing by the largest component first keeps the squares in range: (2e19, 2e19, 0)
        // becomes (1, 1, 0) and then about (0.707, 0.707, 0).
        var expected = Vector3.Normalize(dir / MathF.Max(MathF.Abs(x), MathF.Max(MathF.Abs(y), MathF.Abs(z))));
        Near(expected, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(dir)));
        var t = world.CreateObject("a").Transform;
        t.LookAt(dir);
        Near(expected, t.Forward);
    }

    [Fact]
    public void Rotate_towards_moves_by_at_most_the_step()
    {
        var from = Quaternion.Identity;
        var to = Rotations.Yaw(90);
        var step = Rotations.RotateTowards(from, to, 30);
        Assert.Equal(30, Rotations.Angle(from, step), 2);
        // A step of 120 exceeds the 90 left to turn, so the result is the target itself, with no
        // overshoot and no rounding.
        Assert.Equal(to, Rotations.RotateTowards(from, to, 120));
    }
}
