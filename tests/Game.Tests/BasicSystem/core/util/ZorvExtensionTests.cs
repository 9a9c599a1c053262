using Engine;
using Fixtures;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.core.util;

public class ZorvExtensionTests
{
    public static TheoryData<int[], int, int[]> Inserts => new()
    {
        { new[] { 1, 2, 3 }, 0, new[] { 9, 1, 2, 3 } },
        { new[] { 1, 2, 3 }, 1, new[] { 1, 9, 2, 3 } },
        { new[] { 1, 2, 3 }, 3, new[] { 1, 2, 3, 9 } },
        { new[] { 1, 2, 3 }, -1, new[] { 1, 2, 3, 9 } },
        { new[] { 1, 2, 3 }, 7, new[] { 1, 2, 3, 9 } },
        { Array.Empty<int>(), 0, new[] { 9 } },
    };

    [Theory]
    [MemberData(nameof(Inserts))]
    public void InsertItem_puts_the_item_once(int[] list, int position, int[] expected) =>
        Assert.Equal(expected, list.InsertItem(9, position));

    [Fact]
    public void Lazy_operators_run_when_walked_and_each_walk_starts_afresh()
    {
        var source = new List<int> { 1, 2, 1, 3, 2 };
        // named in full: System.Linq has a Distinct of the same shape
        var distinct = ZorvExtension.Distinct(source);
        var appended = source.AppendItem(7);
        var removed = source.Remove(new[] { 2, 5 });
        var sorted = ((IEnumerable<int>)source).Sorted();  // a list alone picks the immediate form
        var sortedDown = source.Sorted((a, b) => b - a);
        source.Add(4);  // nothing has run yet

        Assert.Equal(new[] { 1, 2, 3, 4 }, distinct);
        Assert.Equal(new[] { 1, 2, 1, 3, 2, 4, 7 }, appended);
        Assert.Equal(new[] { 1, 1, 3, 4 }, removed);
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 4 }, sorted);
        Assert.Equal(new[] { 4, 3, 2, 2, 1, 1 }, sortedDown);
        Assert.Equal(new[] { 1, 2, 3, 4 }, distinct);

        using var walk = distinct.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => walk.Reset());
    }

    [Fact]
    public void Abandoning_a_walk_disposes_the_source()
    {
        var source = new Tracked();
        foreach (var _ in source.InsertItem(0, 5)) break;
        Assert.True(source.Disposed);
    }

    sealed class Tracked : IEnumerable<int>
    {
        public bool Disposed;

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                yield return 1;
                yield return 2;
            }
            finally
            {
                Disposed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void Immediate_list_helpers()
    {
        var list = new List<string> { "b", "a" };
        var sorted = list.Sorted();
        Assert.Equal(new[] { "a", "b" }, sorted);
        Assert.Equal(new[] { "b", "a" }, list);

        Assert.True(list.ContainsItem("a"));
        Assert.False(list.ContainsItem("c"));
        Assert.True(new string?[] { null, "x" }.ContainsItem(null));
        Assert.True(new ulong[] { 5UL, ulong.MaxValue }.ContainsItem(ulong.MaxValue));

        Assert.Equal("1, 2", new[] { 1, 2 }.JoinToString(", "));
        Assert.Equal("", ((IEnumerable<int>?)null).JoinToString(","));

        var copy = list.ToDynList();
        Assert.NotSame(list, copy);
        Assert.Equal(list, copy);
        var ids = new HashSet<uint> { 3u };
        foreach (var id in ids.ToDynList()) ids.Remove(id);  // the copy lets the source change
        Assert.Empty(ids);
    }

    interface IMarker { }

    sealed class MarkedA : MonoBehaviour, IMarker { }

    sealed class Plain : MonoBehaviour { }

    sealed class MarkedB : MonoBehaviour, IMarker { }

    [Fact]
    public void Interface_lookups_find_scripted_components_in_order()
    {
        using var e = new TestEngine();
        var go = new GameObject("host");
        var a = go.AddComponent<MarkedA>();
        var plain = go.AddComponent<Plain>();
        var b = go.AddComponent<MarkedB>();
        Assert.Equal(new IMarker[] { a, b }, plain.GetComponentsInterface<IMarker>());
        Assert.Same(a, plain.GetComponentInterface<IMarker>());
        Assert.Null(plain.GetComponentInterface<IDisposable>());
    }

    [Fact]
    public void Scene_node_helpers_walk_as_documented()
    {
        using var e = new TestEngine();
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);

        root.transform.SetScaleRecursively(new Vector3(2f));
        Assert.All(new[] { root, child, grandchild }, g => Assert.Equal(new Vector3(2f), g.transform.localScale));

        root.SetLayerRecursively(5);
        Assert.All(new[] { root, child, grandchild }, g => Assert.Equal(5, g.layer));

        root.SetChildrenActiveRecursively(false);
        Assert.True(root.activeSelf);
        Assert.False(child.activeSelf);
        Assert.True(grandchild.activeSelf);  // direct children only
    }

    [Fact]
    public void Unix_dates_in_whole_seconds()
    {
        var d = new DateTime(2024, 2, 29, 13, 14, 15, 987);
        long s = d.DateToUnix();
        Assert.Equal(1709212455L, s);
        Assert.Equal(new DateTime(2024, 2, 29, 13, 14, 15), ZorvExtension.DateFromUnix(s));
        Assert.Equal(-1L, new DateTime(1969, 12, 31, 23, 59, 58, 500).DateToUnix());  // toward zero
        Assert.Equal(new DateTime(1970, 1, 1), ZorvExtension.DateFromUnix(0));
    }

    [Fact]
    public void String_helpers()
    {
        Assert.Equal("ab..", "abcdef".Shortened(4));
        Assert.Equal("abc", "abc".Shortened(4));
        Assert.Equal("abcd", "abcd".Shortened(4));
        Assert.Equal("a-b", "-".Join(new[] { "a", "b" }));
        Assert.Equal("a-b", "-".Join(new List<string> { "a", "b" }));
        Assert.Equal("a/b/", "a/b/c".RemoveRight('/'));
        Assert.Equal("a/", "a/".RemoveRight('/'));
        Assert.Equal("", "abc".RemoveRight('/'));
        Assert.Equal("", ((string?)null).RemoveRight('/'));
        Assert.Equal("c", "a.b.c".GetLastPart('.'));
        Assert.Equal("", "a.".GetLastPart('.'));
        Assert.Equal("abc", "abc".GetLastPart('.'));
        Assert.Equal("a/b", Path.Combine("a", "b").ConvertPathToUnity());
        Assert.Equal(Path.Combine("a", "b"), "a/b".ConvertPathToPlatformSpecific());
        Assert.Equal("0fa0", new byte[] { 0x0f, 0xa0 }.ToHexString());
    }

    [Fact]
    public void File_digest_or_null_when_missing()
    {
        using var e = new TestEngine();
        var path = Path.Combine(e.DataDir, "abc.bin");
        File.WriteAllText(path, "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", ZorvExtension.GetHashMD5OfFile(path));
        File.Delete(path);  // closed after hashing
        Assert.Null(ZorvExtension.GetHashMD5OfFile(path));
    }

    [Fact]
    public void Cached_values_and_window_stand_ins()
    {
        var r = ZorvExtension.GetCachedRect(1f, 2f, 3f, 4f);
        Assert.Equal(new Rect(1f, 2f, 3f, 4f), r);
        Assert.Equal(r, ZorvExtension.itsCachedRect);
        Assert.Equal(new Rect(5f, 6f, 7f, 8f), ZorvExtension.GetCachedRect(new Rect(5f, 6f, 7f, 8f)));
        Assert.Equal(new Vector3(1f, 2f, 3f), ZorvExtension.GetCachedVector3(1f, 2f, 3f));
        Assert.Equal(new Vector2(1f, 2f), ZorvExtension.GetCachedVector2(1f, 2f));
        Assert.Equal(new Vector2(1f, 2f), ZorvExtension.itsCachedVector2);
        ZorvExtension.SetMouseRect(r);
        ZorvExtension.ClearMouseRect();
        Assert.Equal(new Rect(0f, 0f, 0f, 0f), ZorvExtension.GetWindowRect());
    }

    [Fact]
    public void Nearest_aspect_texture_keeps_the_earlier_on_ties()
    {
        using var e = new TestEngine();
        var wide = new Texture2D(16, 9);
        var square = new Texture2D(4, 4);
        var squareToo = new Texture2D(8, 8);
        Assert.Same(wide, ZorvExtension.GetNearestAspectMatchingTexture(1.7f, new[] { square, wide, squareToo }));
        Assert.Same(square, ZorvExtension.GetNearestAspectMatchingTexture(1f, new[] { square, null, squareToo }));
        Assert.Same(squareToo, ZorvExtension.GetNearestAspectMatchingTexture(1f, new[] { null, squareToo }));
        Assert.Null(ZorvExtension.GetNearestAspectMatchingTexture(1f, Array.Empty<Texture2D>()));
    }

    [Fact]
    public void Safe_look_rotation_falls_back_to_the_alternative()
    {
        var q = Quaternion.Identity;
        var right = q.SetLookRotationSafe(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, right)) < 1e-5f);
        var fallback = q.SetLookRotationSafe(Vector3.UnitY, Vector3.Zero, -Vector3.UnitX);
        Assert.True(Vector3.Distance(-Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, fallback)) < 1e-5f);
        var error = Assert.Throws<ArgumentException>(() => q.SetLookRotationSafe(Vector3.UnitY, Vector3.UnitX, Vector3.Zero));
        Assert.Equal("Alternative look vector can never be 0!", error.Message);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2.5f, 10f)]
    [InlineData(3.5f, 5f)]
    [InlineData(4.5f, 0f)]
    [InlineData(5.5f, 5f)]     // the wave repeats every 4
    [InlineData(-0.5f, 0f)]
    public void PingPong_is_a_trapezoid_wave(float time, float value) =>
        Assert.Equal(value, ZorvExtension.PingPong(time, 10f, 1f, 1f, 1f), 4);

    [Fact]
    public void PingPong_without_a_period_stays_at_zero()
    {
        Assert.Equal(0f, ZorvExtension.PingPong(3f, 10f, 0f, 0f, 0f));
        Assert.Equal(10f, ZorvExtension.PingPong(1.5f, 10f, 1f, 1f, 0f));
    }

    static Color32 P(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);

    [Fact]
    public void Row_blur_repeats_edge_pixels_and_keeps_alpha()
    {
        var px = new[] { P(30, 0, 90, 10), P(60, 3, 0, 20), P(90, 6, 30, 30) };
        var blurred = ZorvExtension.BlockBlur1D(px, 3, 1, 1);
        Assert.Equal(new[] { P(40, 1, 60, 10), P(60, 3, 40, 20), P(80, 5, 20, 30) }, blurred);
        Assert.Equal(px, ZorvExtension.BlockBlur1D(px, 3, 1, 0));
        Assert.All(ZorvExtension.BlockBlur1D(px, 3, 1, -1), p => Assert.Equal((0, 0, 0), (p.r, p.g, p.b)));
        Assert.Equal(new byte[] { 10, 20, 30 }, ZorvExtension.BlockBlur1D(px, 3, 1, -1).Select(p => p.a));
    }

    [Fact]
    public void Box_blur_averages_fewer_samples_at_the_border()
    {
        // 2 × 2 image: every pixel's rectangle is the whole image
        var px = new[] { P(0, 0, 0, 1), P(40, 0, 0, 2), P(80, 0, 0, 3), P(121, 0, 0, 4) };
        var blurred = ZorvExtension.BlockBlur2D(px, 2, 2, 1, 1);
        Assert.All(blurred, p => Assert.Equal(60, p.r));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, blurred.Select(p => p.a));
        // up and down only
        Assert.Equal(new byte[] { 40, 80, 40, 80 }, ZorvExtension.BlockBlur2D(px, 2, 2, 0, 1).Select(p => p.r));
        Assert.All(ZorvExtension.BlockBlur2D(px, 2, 2, -1, 0), p => Assert.Equal(0, p.r));
    }

    [Fact]
    public void Build_flags_are_fixed()
    {
        Assert.False(ZorvGlobal.IsReleaseVersion);
        Assert.True(ZorvGlobal.IsLoadAssetBundle);
    }
}
