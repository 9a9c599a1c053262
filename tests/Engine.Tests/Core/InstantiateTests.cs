/*
 * Checks what a clone made by Object.Instantiate shares with its source and what it gets anew. The
 * first test builds a small tree whose Holder fields point inside and outside it, clones it under
 * a moved parent and compares the copy with the source; the second looks at readonly helper
 * objects and lists. Both open a TestEngine before making any object and dispose it at the end
 * through using.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

public class InstantiateTests
{
    sealed class Holder : MonoBehaviour
    {
        public int count;
        public string label = "";
        public List<int> values = new();
        public Transform? inside;
        public GameObject? outside;
        public Holder? sibling;
        public int awakes;
        void Awake() => awakes++;
    }

    [Fact]
    public void Clones_the_tree_with_fields_and_repoints_inner_references()
    {
        using var e = new TestEngine();
        var outside = new GameObject("outside");
        var root = new GameObject("root") { tag = "Player", layer = 5 };
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var h = root.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        h.count = 4;
        h.label = "x";
        h.values.Add(9);
        h.inside = child.transform;
        h.outside = outside;
        h.sibling = h2;

        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var copy = Object.Instantiate(root, parent);

        Assert.Equal("root(Clone)", copy.name);
        Assert.Equal(("Player", 5), (copy.tag, copy.layer));
        Assert.Same(parent, copy.transform.parent);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Equal((4, "x"), (ch.count, ch.label));
        Assert.Equal(new[] { 9 }, ch.values);
        Assert.NotSame(h.values, ch.values);
        // references inside the tree point at the copies, outside ones stay
        Assert.Same(copy.transform.Find("child"), ch.inside);
        Assert.Same(copy.transform.Find("child")!.GetComponent<Holder>(), ch.sibling);
        Assert.Same(outside, ch.outside);
        // The copied root keeps its local origin, so the child's local (1, 2, 3) under a parent at
        // (10, 0, 0) reads (11, 2, 3) in world space.
        Assert.Equal(new Vector3(11, 2, 3), ch.inside!.position);
        // fields are copied before the copy wakes
        Assert.Equal(2, ch.awakes);
        Assert.Equal("child", ch.inside.name);

        // a component clones its whole object and returns the matching component
        var hc = Object.Instantiate(h2);
        Assert.Equal("child(Clone)", hc.gameObject.name);
        Assert.Throws<ArgumentException>(() => Object.Instantiate<GameObject>(null!));
    }

    sealed class Owner : MonoBehaviour
    {
        public sealed class State
        {
            public int value;
        }

        public readonly State own = new();
        public readonly List<int> list = new();
    }

    [Fact]
    public void A_copy_keeps_its_own_readonly_helpers_and_copies_their_lists()
    {
        using var e = new TestEngine();
        var src = new GameObject("src").AddComponent<Owner>();
        src.own.value = 3;
        src.list.Add(1);
        var copy = Object.Instantiate(src);
        Assert.NotSame(src.own, copy.own);
        // The source holds 3, yet the copy reads 0: its State comes from its own field initializer
        // and the value inside is not carried over, unlike the elements of the list below.
        Assert.Equal(0, copy.own.value);
        Assert.NotSame(src.list, copy.list);
        Assert.Equal([1], copy.list);

        // widgets draw from their own geometry, so copies placed apart are drawn apart
        var w = new GameObject("w").AddComponent<UISprite>();
        Assert.NotSame(w.geometry, Object.Instantiate(w).geometry);
    }
}
