/*
 * Pins down the arithmetic of three geometry helpers: RectEx containment and equality, BoundsEx
 * extents through nested transforms, and Vector3Ex's chained setters. The rectangle and vector
 * tests are plain value checks, while the bounds test needs an engine because it builds a small
 * hierarchy. Its expected numbers build on one another, so moving or rescaling t changes the
 * child's results too.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Nedra;
using Xunit;

namespace Game.Tests.presentation.ui.layered;

public class GeometryTests
{
    [Fact]
    public void RectEx_holds_its_near_edges_only()
    {
        var rc = new RectEx(0, 0, 10, 4);
        Assert.Equal(10, rc.Right);
        Assert.Equal(4, rc.Bottom);
        Assert.True(rc.Contains(9.9f, 3.9f));
        Assert.False(rc.Contains(10f, 0f));
        Assert.False(rc.Contains(new Vector3(0f, 4f, 7f)));
        // an enclosing rectangle has no corner inside
        Assert.False(rc.Contains(new RectEx(-1, -1, 20, 20)));
        Assert.True(rc.Contains(new Rect(8, 2, 20, 20)));

        // Setting Right keeps the left edge at 2, so the width becomes 5 - 2 = 3.
        var r2 = new RectEx(2, 0, 10, 4) { Right = 5 };
        Assert.Equal(3, r2.W);
        Assert.True(new RectEx(new Rect(1, 2, 3, 4)) == new Rect(1, 2, 3, 4));
        var nan = new RectEx(float.NaN, 0, 1, 1);
        // Equals matches NaN with NaN, while == follows float comparison, where NaN differs from
        // itself.
        Assert.True(nan.Equals(new RectEx(float.NaN, 0, 1, 1)));
        Assert.False(nan == new RectEx(float.NaN, 0, 1, 1));
    }

    [Fact]
    public void Bounds_count_each_object_as_a_rectangle_of_its_scale()
    {
        using var e = new TestEngine();
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(100, 0, 0);
        var t = new GameObject("t").transform;
        t.SetParent(parent, false);
        t.localPosition = new Vector3(1, 1, 0);
        t.localScale = new Vector3(2, 2, 1);

        // The centre 1 plus or minus half the scale of 2 spans 0 to 2 on x and y; the z scale of 1
        // adds no depth.
        var b = BoundsEx.GetBounds(t);
        Assert.Equal(Vector3.Zero, b.min);
        Assert.Equal(new Vector3(2, 2, 0), b.max);
        Assert.Equal(new Vector3(100, 0, 0), BoundsEx.GetBounds(t, false).min);

        // a child counts in the parent's plane: scale (0.5, 0.5) under (2, 2) at local (1, 0) lies at (3, 1)
        var c = new GameObject("c").transform;
        c.SetParent(t, false);
        c.localPosition = new Vector3(1, 0, 0);
        c.localScale = new Vector3(0.5f, 0.5f, 1);
        // The second flag leaves t itself out: the child's size is 0.5 × 2 = 1 around (3, 1).
        var only = BoundsEx.GetBounds(t, true, true);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0), only.min);
        Assert.Equal(new Vector3(3.5f, 1.5f, 0), only.max);

        var ex = new BoundsEx(new ComponentEx(t), true);
        Assert.Same(t, ex.transform);
        Assert.True(ex.IsExist);
        // Here the y extent is laid along z: the union of 0..2 and 2.5..3.5 is 3.5 wide, and the
        // height stays 2.
        Assert.Equal(0f, ex.LocalBounds.size.Y);
        Assert.Equal(new RectEx(0, 0, 3.5f, 2f), ex.LocalXZRect);
    }

    [Fact]
    public void Vector3Ex_setters_chain_and_change_the_variable()
    {
        var v = new Vector3Ex(1, 1, 1);
        Assert.Equal(new Vector3(3, 1, 1), (Vector3)v.AddX(2));
        Assert.Equal(new Vector3(3, 1, 1), (Vector3)v);
        Assert.Equal(new Vector3(3, 5, -1), (Vector3)v.SetY(5).SubZ(2));
        Assert.Equal(0f, new Vector3Ex(1, 2).z);
    }
}
