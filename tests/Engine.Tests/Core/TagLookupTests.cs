/*
 * Checks the tag lookup that fills a caller's list: which objects it returns, in what order, and
 * that the list is emptied first. The array overload is compared as a set, so its order is left
 * open.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

public class TagLookupTests
{
    [Fact]
    public void The_list_lookup_finds_the_active_objects_of_a_tag_in_the_order_they_took_it()
    {
        using var e = new TestEngine();
        var a = new GameObject("a") { tag = "Fx" };
        var parent = new GameObject("parent");
        var b = new GameObject("b") { tag = "Fx" };
        b.transform.SetParent(parent.transform, false);
        var c = new GameObject("c");
        var clone = Object.Instantiate(a);
        // Tagged last, so c comes after the clone although it was made earlier: order follows when
        // the tag was taken, giving a, b, clone, c.
        c.tag = "Fx";
        var found = new List<GameObject>();
        Assert.Equal(4, GameObject.FindGameObjectsWithTag("Fx", found));
        Assert.Equal(new[] { a, b, clone, c }, found);
        Assert.Equal(found.ToHashSet(), GameObject.FindGameObjectsWithTag("Fx").ToHashSet());

        // an inactive parent hides its child; a new tag moves the object; a destroyed one is gone
        parent.SetActive(false);
        c.tag = "Other";
        Object.DestroyImmediate(clone);
        GameObject.FindGameObjectsWithTag("Fx", found);
        Assert.Equal(new[] { a }, found);
        Assert.Equal(0, GameObject.FindGameObjectsWithTag("Nothing", found));
        Assert.Empty(found);
    }
}
