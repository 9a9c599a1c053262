using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui;

public class UIEffectTests
{
    [Fact]
    public void The_panel_hides_the_effect_and_shows_only_what_was_showing()
    {
        using var e = new TestEngine();
        var panel = new GameObject("panel").AddComponent<UIPanel>();
        var fx = new GameObject("fx");
        fx.transform.SetParent(panel.transform);
        var on = new GameObject("on").AddComponent<MeshRenderer>();
        var off = new GameObject("off").AddComponent<MeshRenderer>();
        on.transform.SetParent(fx.transform);
        off.transform.SetParent(fx.transform);
        off.enabled = false;
        var effect = fx.AddComponent<UIEffect>();

        // enabled under the panel, the effect is the panel's at once
        Assert.Same(panel, effect.panel);
        Assert.Equal(2, panel.UpdateUIEffect());

        panel.FastHide();
        // a second hide must not take the hidden state for the state to restore
        effect.Hide();
        Assert.False(on.enabled || off.enabled);
        panel.FastShow();
        Assert.True(on.enabled);
        Assert.False(off.enabled);

        Engine.Object.Destroy(fx);
        e.Step();
        Assert.Empty(panel.container);
    }
}
