/*
 * Covers small independent helpers: a list-backed queue, text similarity, a point-in-triangle
 * test, e-mail validation, random account names and the clipboard. Most tests call a static helper
 * directly and compare it with values worked out by hand. Only the name and clipboard tests need a
 * TestEngine, which must exist before the helper is called.
 */
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

public class SmallHelpersTests
{
    [Fact]
    public void ListQueue_is_first_in_first_out()
    {
        var q = new ListQueue<string>();
        q.Enqueue("a");
        q.Enqueue("b");
        q.Enqueue("c");
        Assert.Equal("a", q.Peek());
        Assert.Equal("a", q.Dequeue());
        Assert.Equal("b", q.Dequeue());
        // The queue is also a list: it can be enumerated and indexed from its front, and an item
        // can be removed by value.
        Assert.Equal(new[] { "c" }, q);
        Assert.Equal("c", q[0]);
        q.Remove("c");
        Assert.Empty(q);
        // An empty queue throws the list's index exception, not the InvalidOperationException
        // known from Queue<T>.
        Assert.Throws<ArgumentOutOfRangeException>(() => q.Dequeue());
        Assert.Throws<ArgumentOutOfRangeException>(() => q.Peek());
    }

    [Fact]
    public void ListQueue_refuses_what_would_reorder_it()
    {
        var q = new ListQueue<int>();
        q.Enqueue(2);
        q.Enqueue(1);
        // Items may enter only through Enqueue; the inherited ways to add, insert or reorder
        // throw.
        var refused = new Action[]
        {
            () => q.Add(3), () => q.AddRange(new[] { 3 }), () => q.Insert(0, 3), () => q.InsertRange(0, new[] { 3 }),
            () => q.Reverse(), () => q.Reverse(0, 2), () => q.Sort(), () => q.Sort((a, b) => a - b),
            () => q.Sort(Comparer<int>.Default), () => q.Sort(0, 2, Comparer<int>.Default),
        };
        foreach (var call in refused) Assert.Throws<NotSupportedException>(call);
        // The refused calls must also leave the contents as they were.
        Assert.Equal(new[] { 2, 1 }, q);
    }

    /// <summary>
    /// The degree is 100·(1 - distance / length of the original), cut to an integer. kitten to
    /// sitting takes 3 edits over 6 letters, giving 50; ab to abcdef takes 4 over 2, giving -100,
    /// so the result can be negative. An empty original has no length to divide by, so it gives 100
    /// against empty text and 0 against other text.
    /// </summary>
    [Theory]
    [InlineData("kitten", "sitting", 50)]
    [InlineData("same", "same", 100)]
    [InlineData("ab", "abcdef", -100)]
    [InlineData("abc", "", 0)]
    [InlineData("abc", "abd", 66)]     // 66.66… truncates
    [InlineData("ABC", "abc", 0)]      // ordinal: case counts
    [InlineData("", "", 100)]
    [InlineData("", "x", 0)]
    public void Match_degree_from_the_edit_distance(string original, string transcribe, int degree) =>
        Assert.Equal(degree, MatchedDegree.GetMatchedDegree(original, transcribe));

    [Fact]
    public void Edit_distance_counts_each_change_once()
    {
        // The caller supplies the work table, one row and one column larger than the two lengths.
        Assert.Equal(3, MatchedDegree.compute_distance("kitten", 6, "sitting", 7, new int[7, 8]));
        // Swapping two neighbours counts as two edits, not one.
        Assert.Equal(2, MatchedDegree.compute_distance("ab", 2, "ba", 2, new int[3, 3]));
        Assert.Equal(4, MatchedDegree.compute_distance("", 0, "abcd", 4, new int[1, 5]));
    }

    /// <summary>
    /// A right triangle in the horizontal plane with legs of 4 along x and z, so points with x + z
    /// = 4 lie on the slanted edge and (3, 0, 3) lies outside it.
    /// </summary>
    static readonly Vector3 T0 = new(0f, 0f, 0f), T1 = new(4f, 0f, 0f), T2 = new(0f, 0f, 4f);

    public static TheoryData<Vector3, bool> Points => new()
    {
        { new Vector3(1f, 0f, 1f), true },
        { new Vector3(1f, 9f, 1f), true },     // judged along the normal: height does not matter
        { new Vector3(2f, 0f, 0f), true },     // on an edge
        { new Vector3(2f, 0f, 2f), true },     // on the slanted edge
        { new Vector3(4f, 0f, 0f), true },     // a corner
        { new Vector3(3f, 0f, 3f), false },
        { new Vector3(-0.1f, 0f, 1f), false },
        { new Vector3(1f, 0f, -0.1f), false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Points_inside_or_on_the_border_count(Vector3 p, bool inside)
    {
        Assert.Equal(inside, STools.IsPointInsideTriangle(p, T0, T1, T2));
        // the winding does not matter with the default normal
        Assert.Equal(inside, STools.IsPointInsideTriangle(p, T0, T2, T1));
    }

    [Fact]
    public void Corners_on_one_line_make_no_triangle()
    {
        // The cross product of the sides is zero here, leaving no normal to judge by; the answer
        // is false even for a point on the line or on a corner.
        Assert.False(STools.IsPointInsideTriangle(new Vector3(1f, 0f, 0f), T0, T1, new Vector3(8f, 0f, 0f)));
        Assert.False(STools.IsPointInsideTriangle(T0, T0, T0, T0));
    }

    [Fact]
    public void A_given_normal_sets_the_facing()
    {
        var p = new Vector3(1f, 0f, 1f);
        // This normal is (0, -16, 0). It need not have unit length, but its direction counts:
        // negated, it makes the same inside point fail.
        var n = Vector3.Cross(T1 - T0, T2 - T0);
        Assert.True(STools.IsPointInsideTriangle(p, T0, T1, T2, n));
        Assert.False(STools.IsPointInsideTriangle(p, T0, T1, T2, -n));
    }

    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("First.Last+tag@Mail.Example.COM", true)]
    [InlineData("\"odd name\"@example.com", true)]
    [InlineData("o'brien!#$%&*/=?^_`{|}~-@ex-ample.org", true)]
    [InlineData("a..b@example.com", false)]
    [InlineData(".ab@example.com", false)]
    [InlineData("ab.@example.com", false)]
    [InlineData("ab@e.com", false)]            // one-character label before the last dot
    [InlineData("ab@example.c", false)]        // one-letter top level
    [InlineData("ab@example.c0m", false)]
    [InlineData("ab@-example.com", false)]
    [InlineData("ab@example.com\n", false)]    // the whole text must match
    [InlineData("ab example.com", false)]
    [InlineData("ab@@example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Email_addresses(string? text, bool valid) => Assert.Equal(valid, text.IsValidEmailAddress());

    /// <summary>
    /// The closing exclamation mark lets the match fail only at the very end, the kind of input on
    /// which a backtracking pattern can become extremely slow.
    /// </summary>
    [Fact]
    public void Long_pasted_text_is_answered_quickly() =>
        Assert.False((new string('a', 20000) + "@" + new string('b', 20000) + "!").IsValidEmailAddress());

    [Fact]
    public void Random_names_come_from_all_43()
    {
        using var e = new TestEngine(seed: 7);
        Assert.Equal(43, AccountExtensions.names.Length);
        Assert.Equal(43, AccountExtensions.names.Distinct().Count());
        var seen = new HashSet<string>();
        // With 4000 draws over 43 names, about 93 for each if evenly spread, a missing name points
        // to a wrong index range and not to chance. The fixed seed keeps the draws repeatable.
        for (int i = 0; i < 4000; i++) seen.Add(AccountExtensions.GetRandomName());
        Assert.Equal(AccountExtensions.names.ToHashSet(), seen);
    }

    [Fact]
    public void Clipboard_text_round_trips()
    {
        using var e = new TestEngine();
        ClipBoard.Set("邀请码 ZX-7781");
        Assert.Equal("邀请码 ZX-7781", ClipBoard.Get());
    }
}
