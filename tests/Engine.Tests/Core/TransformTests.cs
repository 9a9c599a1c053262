/*
 * Checks the transform hierarchy: rotations as axes and angles, reparenting, paths and sibling
 * order, and the answers that are kept between reads. The first tests compare world poses with
 * hand-worked values, using Near to allow for rounding. The later ones alternate changes high in a
 * tree with reads far below, because a world pose, hasChanged or activeInHierarchy must follow
 * changes made to any ancestor. Their steps build on one another, so their order matters.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since float trigonometry seldom gives exact values. The default
    /// tolerance suits units of length; angles in degrees are passed a wider one.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Sine and cosine of 45 degrees, about 0.7071.
    /// </summary>
    static readonly float H = MathF.Sqrt(0.5f);

    // Euler angles apply Z, then X, then Y, in a left-handed frame (+Z forward, +Y up, +X right)
    public static IEnumerable<object[]> EulerCases() => new[]
    {
        new object[] { new Vector3(0, 90, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0) },
        new object[] { new Vector3(90, 0, 0), new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
        new object[] { new Vector3(0, 0, 90), new Vector3(0, 0, 1), new Vector3(0, 1, 0), new Vector3(-1, 0, 0) },
        new object[] { new Vector3(90, 90, 0), new Vector3(0, -1, 0), new Vector3(0, 0, -1), new Vector3(1, 0, 0) },
        new object[] { new Vector3(0, 90, 90), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1) },
        new object[] { new Vector3(45, 0, 0), new Vector3(0, -H, H), new Vector3(1, 0, 0), new Vector3(0, H, H) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_give_the_axes(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        using var e = new TestEngine();
        var t = new GameObject("t").transform;
        t.eulerAngles = euler;
        // Traced for (90, 90, 0): X turns forward from +Z to -Y, and Y then leaves it there; up
        // goes from +Y to +Z and then to +X. With Y applied before X, forward would end at +X
        // instead.
        Near(forward, t.forward);
        Near(right, t.right);
        Near(up, t.up);
        // reading back gives the same rotation, each angle in [0, 360)
        var back = t.eulerAngles;
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        // Compares rotations and not angles, because different angles can mean the same rotation:
        // at X = 90, Y and Z turn about the same axis. The absolute value is needed since q and -q
        // are one rotation, with a dot product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(t.rotation, Rotation.Euler(back))) > 0.9999f);
    }

    public static IEnumerable<object[]> LookAtCases() => new[]
    {
        new object[] { new Vector3(1, 0, 1), new Vector3(0, 45, 0) },
        new object[] { new Vector3(0, -1, 1), new Vector3(45, 0, 0) },
        new object[] { new Vector3(-1, 0, 0), new Vector3(0, 270, 0) },
        new object[] { new Vector3(0, 0, -1), new Vector3(0, 180, 0) },
    };

    [Theory]
    [MemberData(nameof(LookAtCases))]
    public void LookAt_faces_the_point_with_the_expected_angles(Vector3 target, Vector3 euler)
    {
        using var e = new TestEngine();
        var t = new GameObject("t").transform;
        // The transform stands at the origin, so the target is also the direction to face. Looking
        // down is a positive X angle, and a turn to the left reads 270, not -90.
        t.LookAt(target);
        Near(Vector3.Normalize(target), t.forward);
        Near(euler, t.eulerAngles, 1e-2f);
    }

    [Fact]
    public void SetParent_keeps_or_moves_the_world_pose()
    {
        using var e = new TestEngine();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var keep = new GameObject("keep").transform;
        keep.position = new Vector3(1, 2, 5);
        // The world pose is kept, so the local one is worked out backwards: the offset from the
        // parent is (0, 0, 2), undoing the 90 degree turn gives (-2, 0, 0), and dividing by the
        // scale of 2 gives (-1, 0, 0). The local scale becomes 0.5 for the same reason.
        keep.SetParent(parent, true);
        Near(new Vector3(1, 2, 5), keep.position);
        Near(new Vector3(-1, 0, 0), keep.localPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), keep.localScale);
        Near(new Vector3(0, 0, 1), keep.forward);

        var move = new GameObject("move").transform;
        move.position = new Vector3(1, 2, 5);
        // The local pose is kept, so the object moves: (1, 2, 5) scaled by 2 is (2, 4, 10), turned
        // by 90 degrees about Y it is (10, 4, -2), and adding the parent's (1, 2, 3) gives (11, 6,
        // 1).
        move.SetParent(parent, false);
        Near(new Vector3(1, 2, 5), move.localPosition);
        Near(new Vector3(11, 6, 1), move.position);
        Near(new Vector3(1, 0, 0), move.forward);

        // points and directions go through the parent, and back
        var p = new Vector3(0.3f, -2f, 7f);
        Near(p, parent.InverseTransformPoint(parent.TransformPoint(p)));
        // A direction is only rotated and keeps its length of 1, while a vector also takes the
        // parent's scale and comes out at 2.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        var m = parent.localToWorldMatrix;
        Near(parent.TransformPoint(p), Vector3.Transform(p, m));
    }

    [Fact]
    public void Hierarchy_paths_sibling_order_and_changes()
    {
        using var e = new TestEngine();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        var d = new GameObject("d").transform;
        b.SetParent(a);
        c.SetParent(b);
        d.SetParent(a);
        // Switched off before the lookup, so the test also shows that Find reaches inactive
        // objects.
        c.gameObject.SetActive(false);
        Assert.Same(c, a.Find("b/c"));
        Assert.Null(a.Find("b/x"));
        Assert.Equal(new[] { 0, 1 }, new[] { b.GetSiblingIndex(), d.GetSiblingIndex() });
        d.SetAsFirstSibling();
        Assert.Same(d, a.GetChild(0));
        Assert.True(c.IsChildOf(a));
        Assert.Same(a, c.root);

        c.hasChanged = false;
        // Moves the grandparent: the change has to pass through b to reach c, which is inactive as
        // well.
        a.position += Vector3.UnitX;
        Assert.True(c.hasChanged);
    }
    [Fact]
    public void A_subtree_marked_twice_before_it_is_read_still_follows_each_move_and_each_cleared_change()
    {
        using var e = new TestEngine();
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(0, 1, 0);
        for (int step = 1; step <= 3; step++)
        {
            // moved twice before anything reads it, read, then moved again: each read sees the last move
            root.position = new Vector3(step, 0, 0);
            // For step 1 the quarter turn takes the leaf's offset from (0, 1, 0) to (-1, 0, 0), so
            // with the root at (1, 0, 0) the leaf is expected at the origin.
            mid.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * MathF.PI / 2);
            var turned = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * MathF.PI / 2));
            Assert.True(Vector3.Distance(new Vector3(step, 0, 0) + turned, leaf.position) < 1e-4f, $"step {step}: {leaf.position}");
            // The read above brought the leaf up to date, so this move has to mark the subtree
            // anew or the next read would return the old position.
            root.position = new Vector3(10 * step, 0, 0);
            Assert.True(Vector3.Distance(new Vector3(10 * step, 0, 0) + turned, leaf.position) < 1e-4f, $"step {step}: {leaf.position}");
            // a change its user cleared below an unread, marked subtree is set again by the next move
            root.position += Vector3.UnitZ;
            leaf.hasChanged = false;
            // The leaf has not been read since the previous move. A marking walk that stops at
            // nodes already marked must still get down to the cleared flag.
            root.position += Vector3.UnitZ;
            Assert.True(leaf.hasChanged, $"step {step}");
        }
    }
    [Fact]
    public void Being_active_in_the_hierarchy_follows_each_switch_and_each_new_parent_after_it_was_asked()
    {
        using var e = new TestEngine();
        var top = new GameObject("top");
        var mid = new GameObject("mid");
        var off = new GameObject("off");
        var a = new GameObject("a");
        var b = new GameObject("b");
        mid.transform.SetParent(top.transform);
        a.transform.SetParent(mid.transform);
        b.transform.SetParent(mid.transform);
        off.SetActive(false);
        // Each row gives a change and the answers then expected for a and b. In the fourth, a
        // moves under the inactive off and turns false though its own switch is on; after that,
        // switching mid off affects b alone. A destroyed object answers false.
        var steps = new (Action change, bool a, bool b)[]
        {
            (() => { }, true, true),
            (() => top.SetActive(false), false, false),
            (() => top.SetActive(true), true, true),
            (() => a.transform.SetParent(off.transform), false, true),
            (() => off.SetActive(true), true, true),
            (() => mid.SetActive(false), true, false),
            (() => a.transform.SetParent(null), true, false),
            (() => Object.DestroyImmediate(a), false, false),
        };
        foreach (var (change, wantA, wantB) in steps)
        {
            change();
            // asked twice: the second answer is the kept one
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal(wantB, b.activeInHierarchy);
                Assert.Equal(wantA, a.activeInHierarchy);
            }
        }
    }

    [Fact]
    public void A_deep_objects_kept_answer_follows_a_switch_or_a_new_parent_far_above_it()
    {
        using var e = new TestEngine();
        var top = new GameObject("top");
        var off = new GameObject("off");
        off.SetActive(false);
        // Becomes the chain top, n0, n1, n2, n3, n4, with n4 as the leaf whose answer is checked.
        var chain = new GameObject[5];
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i] = new GameObject("n" + i);
            chain[i].transform.SetParent(i == 0 ? top.transform : chain[i - 1].transform);
        }
        var leaf = chain[^1];
        // The rows change the chain at several heights: top is four levels above n0's last
        // descendants, n1 moves with everything below it, and n3 is finally cut loose. After that
        // cut the leaf depends only on n3 and itself.
        var steps = new (Action change, bool want)[]
        {
            (() => { }, true),
            (() => top.SetActive(false), false),
            (() => top.SetActive(true), true),
            (() => chain[1].transform.SetParent(off.transform), false),
            (() => off.SetActive(true), true),
            (() => chain[2].SetActive(false), false),
            (() => chain[2].SetActive(true), true),
            (() => chain[3].transform.SetParent(null), true),
            (() => chain[3].SetActive(false), false),
        };
        foreach (var (change, want) in steps)
        {
            change();
            // the middle asked first, then the leaf twice: its kept answer and its parents' must both follow
            _ = chain[2].activeInHierarchy;
            // Asking n2 first refreshes its own answer while the leaf's may still be old, so the
            // leaf must not take an up-to-date ancestor as a sign that nothing changed.
            for (int i = 0; i < 2; i++) Assert.Equal(want, leaf.activeInHierarchy);
        }
    }
}
