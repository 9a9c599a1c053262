/*
 * Checks the widget helpers for opacity, depth renumbering, markup stripping and fading. The
 * opacity, depth and markup tests call a helper and read the result at once, while fades and shows
 * run as routines on a separate owner and need engine steps to progress. ChangeDepth returns a
 * saver that holds the former depths, and its Load puts them back.
 */
using Engine;
using Fixtures;
using Nedra;
using Xunit;

namespace Game.Tests.presentation.ui.layered;

public class Util4LumoTests
{
    /// <summary>
    /// The collider is on only at full opacity, and the object is active at anything above 0. An
    /// opacity of 2 is cut to 1, so it behaves like 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.5f, false, true, false)]
    [InlineData(true, 0f, 0f, false, false, false)]
    [InlineData(false, 1f, 1f, true, true, false)]
    [InlineData(false, 2f, 1f, true, true, false)]
    [InlineData(true, 0.5f, 0.5f, false, true, true)]
    [InlineData(false, 1f, 1f, true, true, true)]
    public void SetOpacity_sets_alpha_collider_and_activation(bool startActive, float opacity, float alpha, bool collider, bool active, bool uiBox)
    {
        using var e = new TestEngine();
        var go = new GameObject("w");
        var w = go.AddComponent<UISprite>();
        Behaviour box = uiBox ? go.AddComponent<UIBoxCollider>() : go.AddComponent<BoxCollider>();
        // Starts opposite to the expected state, so the assert passes only if SetOpacity really
        // writes it.
        box.enabled = !collider;
        go.SetActive(startActive);
        Util4Lumo.SetOpacity(w, opacity);
        Assert.Equal(alpha, w.alpha, 4);
        Assert.Equal(collider, box.enabled);
        Assert.Equal(active, go.activeSelf);
    }

    [Fact]
    public void ChangeDepth_numbers_the_own_widget_first_and_then_every_widget_in_depth_order()
    {
        using var e = new TestEngine();
        var root = new GameObject("root");
        var own = root.AddComponent<UISprite>();
        own.depth = 7;
        var a = Child(root, 5);
        var b = Child(root, 9);
        var withOwn = Util4Lumo.ChangeDepth(root, 10);
        // the own widget takes 10 first and 12 at its sorted place: no widget keeps the start
        Assert.Equal([11, 12, 13], new[] { a.depth, own.depth, b.depth });
        withOwn.Load();
        Assert.Equal([5, 7, 9], new[] { a.depth, own.depth, b.depth });

        var bare = new GameObject("bare");
        var c = Child(bare, 5);
        var d = Child(bare, 9);
        var saver = Util4Lumo.ChangeDepth(bare, 10);
        Assert.Equal([10, 11], new[] { c.depth, d.depth });
        // The offset is added to the saved depths 5 and 9, not to the current 10 and 11. The saver
        // is not used up: the plain Load afterwards still restores 5 and 9.
        saver.Load(3);
        Assert.Equal([8, 12], new[] { c.depth, d.depth });
        saver.Load();
        Assert.Equal([5, 9], new[] { c.depth, d.depth });
    }

    static UIWidget Child(GameObject parent, int depth)
    {
        var go = new GameObject("c" + depth);
        go.transform.SetParent(parent.transform, false);
        var w = go.AddComponent<UISprite>();
        w.depth = depth;
        return w;
    }

    /// <summary>
    /// An unclosed bracket drops everything to the end, while a closing bracket without an opening
    /// one is kept as text.
    /// </summary>
    [Theory]
    [InlineData("[ff0000]red[-] rest", "red rest")]
    [InlineData("a[b]c[]d", "acd")]
    [InlineData("keep [open", "keep ")]
    [InlineData("]x", "]x")]
    [InlineData("", "")]
    public void ParseTextOnly_drops_bracketed_parts(string text, string expected) => Assert.Equal(expected, Util4Lumo.ParseTextOnly(text));

    [Fact]
    public void Fading_and_showing_run_on_the_owner()
    {
        using var e = new TestEngine(0.1f);
        var owner = new GameObject("owner").AddComponent<Nedra.TimerBehaviour>();
        var go = new GameObject("w");
        var w = go.AddComponent<UISprite>();
        w.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        int done = 0;
        new Util4Lumo.Fader(owner, w).FadeOut(0.5f, () => done++);
        e.Step(10);
        Assert.Equal(1, done);
        Assert.Equal(0f, w.alpha);
        // Fading touches alpha only; the colour channels keep their values.
        Assert.Equal(0.6f, w.color.b, 4);

        // The widget starts inactive, so the routine has to run on the owner, as an inactive
        // object cannot run its own.
        go.SetActive(false);
        var seen = new List<bool>();
        var v = new Util4Lumo.Visibler(owner, w);
        v.Show(0.3f, () => done++);
        for (int i = 0; i < 6; i++)
        {
            seen.Add(go.activeSelf);
            e.Step();
        }
        // The first sample is taken before any frame has passed and may still be inactive, so it
        // is left out.
        Assert.All(seen.Skip(1), Assert.True);
        Assert.Equal(2, done);
        Assert.Equal(1f, w.alpha);
        v.Hide(0.3f, null);
        e.Step(6);
        Assert.False(go.activeSelf);
    }
}
