/*
 * Pins down the rotation conventions and parent-child arithmetic of scene nodes, and how copying a
 * node tree treats references inside it. Forward is +Z at rest, and angles are in degrees. Most
 * checks allow a small tolerance through AssertNear, but the pose test demands exact equality
 * between two identically built trees.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using Xunit;

namespace RoriVevu.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 35)]
    [InlineData(350, 10, 300)]
    [InlineData(0, 0, 90)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Vector3 back = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        Quaternion a = MathUtil.FromEuler(x, y, z), b = MathUtil.FromEuler(back);
        // Angles may come back in another form, such as -10 for 350, so the rotations are compared
        // instead. The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void Yaw_turns_forward_toward_right_about_the_vertical()
    {
        var n = new SceneNode { EulerAngles = new Vector3(0, 90, 0) };
        AssertNear(Vector3.UnitX, n.Forward);
        AssertNear(Vector3.UnitY, n.Up);
        // Roll first, then pitch, then yaw: yaw stays about the world's vertical even when pitched.
        n.EulerAngles = new Vector3(30, 90, 0);
        // Yaw 90 points forward along +X, and pitch 30 then leaves cos 30, about 0.866, of it
        // there. Pitch applied about another axis would change that figure.
        Assert.Equal(n.Forward.X, MathF.Cos(30 * MathUtil.Deg2Rad), 4);
        Assert.True(n.Forward.Y < 0, "positive pitch tips the nose down");
    }

    [Fact]
    public void Children_follow_parents_and_keep_world_pose_when_moved()
    {
        var parent = new SceneNode("p") { LocalPosition = new Vector3(10, 0, 0), EulerAngles = new Vector3(0, 90, 0) };
        var child = new SceneNode("c");
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 turns the child's local (0, 0, 2) into (2, 0, 0), which is added
        // to the parent's (10, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Position);
        parent.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), child.Position);
        // With no second argument the world pose is kept, so the local values must be rewritten to
        // absorb the lost parent.
        child.SetParent(null);
        AssertNear(new Vector3(2, 5, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
    }

    public static TheoryData<bool> Parented => new() { false, true };

    /// <summary>A pose set in one call lands on the same bits as its rotation and then its position set one by one, and
    /// every node under it sees itself moved.</summary>
    [Theory]
    [MemberData(nameof(Parented))]
    public void A_pose_set_at_once_is_the_pose_set_in_parts(bool parented)
    {
        (SceneNode node, SceneNode grandchild) Tree()
        {
            // The turn and the uneven scale make converting a world pose to a local one real work,
            // so a different order of arithmetic could show in the last bits.
            var root = new SceneNode("root") { Position = new Vector3(3.1f, -2f, 7.7f), EulerAngles = new Vector3(12f, 250f, -8f), LocalScale = new Vector3(1f, 2f, 1f) };
            var node = new SceneNode("node");
            if (parented) node.SetParent(root, worldPositionStays: false);
            SceneNode child = node.AddChild("child");
            child.LocalPosition = new Vector3(0.4f, 1f, -2f);
            SceneNode grandchild = child.AddChild("grandchild");
            grandchild.LocalPosition = new Vector3(0f, 0.3f, 0.9f);
            // Reads the leaf's world position before any move, so a value remembered from this
            // moment would show up as stale in the later comparisons.
            _ = grandchild.Position;
            return (node, grandchild);
        }
        Vector3 at = new(101.37f, 0.61f, -412.9f);
        Quaternion turn = Quaternion.Normalize(new Quaternion(0.11f, 0.93f, -0.07f, 0.35f));
        (SceneNode partsNode, SceneNode partsLeaf) = Tree();
        partsNode.Rotation = turn;
        partsNode.Position = at;
        (SceneNode node, SceneNode leaf) = Tree();
        // The version is read from the grandchild, two levels below the node being moved, so the
        // change has to travel down the whole branch.
        int before = leaf.TransformVersion;
        node.SetWorldPose(at, turn);
        Assert.NotEqual(before, leaf.TransformVersion);
        Assert.Equal(partsNode.LocalPosition, node.LocalPosition);
        Assert.Equal(partsNode.LocalRotation, node.LocalRotation);
        Assert.Equal(partsLeaf.WorldMatrix, leaf.WorldMatrix);

        Vector3 local = new(-0.8f, 0.25f, 1.3f);
        // Not of unit length (its squares sum to 0.91), so both routes must treat such a rotation
        // alike.
        Quaternion spin = new(0.3f, 0.1f, 0f, 0.9f);
        partsNode.LocalPosition = local;
        partsNode.LocalRotation = spin;
        // Taken again because the world pose above already changed it; the old value would let
        // this check pass without a new move.
        before = leaf.TransformVersion;
        node.SetLocalPose(local, spin);
        Assert.NotEqual(before, leaf.TransformVersion);
        Assert.Equal(partsNode.LocalRotation, node.LocalRotation);
        Assert.Equal(partsLeaf.WorldMatrix, leaf.WorldMatrix);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var n = new SceneNode { Position = new Vector3(1, 2, 3) };
        n.LookAt(new Vector3(-4, 7, 9));
        AssertNear(Vector3.Normalize(new Vector3(-5, 5, 6)), n.Forward);
        // Forward alone leaves roll open; this rules out a node that faces the target upside down.
        Assert.True(n.Up.Y > 0);
        n.LookAt(n.Position + Vector3.UnitY); // straight up must not produce NaN
        Assert.False(float.IsNaN(n.Forward.X));
    }

    [Fact]
    public void Copies_of_templates_point_at_their_own_parts()
    {
        var template = new SceneNode("car");
        SceneNode wheel = template.AddChild("wheel");
        var link = template.AddComponent(new Linker { target = wheel, list = new List<SceneNode> { wheel, template } });
        SceneNode copy = SceneNode.Instantiate(template);
        var l2 = copy.GetComponent<Linker>()!;
        Assert.NotSame(link, l2);
        // References into the copied tree are redirected by position in it: the wheel to the
        // copy's wheel, and the list's second entry, the template root, to the copy's root.
        Assert.Same(copy.Find("wheel"), l2.target);
        Assert.Same(copy, l2.list[1]);
        // The template must keep its own links, and the list must be a separate object, or editing
        // one car would alter the other.
        Assert.Same(wheel, link.target);
        Assert.NotSame(link.list, l2.list);
    }

    /// <summary>
    /// Holds a node both directly and inside a list, the two shapes of reference the copy has to
    /// redirect.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneNode? target;
        public List<SceneNode> list = new();
    }

    private static void AssertNear(Vector3 want, Vector3 got)
    {
        // A NaN distance fails this comparison too, so broken vectors do not slip through.
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"expected {want}, got {got}");
    }
}
