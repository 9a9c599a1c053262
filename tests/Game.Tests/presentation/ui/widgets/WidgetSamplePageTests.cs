using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

/// <summary>The sample widget page, driven by the program's own widget script through the Lua client.</summary>
public sealed class WidgetSamplePageTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public WidgetSamplePageTests() => UIKit.ResetWithKernel();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
        _e.Dispose();
    }

    [Fact]
    public void The_scripted_finger_exchanges_two_items_of_the_drag_list_the_bar_drains_and_the_swipe_is_told()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(
            ("Main", "function Main() page = require('sample.widgets') page.show() end function Update(dt) page.update(dt) end"),
            ("sample/widgets", UIKit.ContentScript("sample/widgets.lua")));
        var page = UIWidgetSample.Current!.GetComponent<UIWidgetSample>()!;
        Assert.Equal(new[] { "itemA", "itemB", "itemC", "itemD" }, Enumerable.Range(0, 4).Select(page.ItemIn));

        _e.Step(60); // the health drop at the script's frame 20, the drag from frame 30
        Assert.Equal(new[] { "itemC", "itemB", "itemA", "itemD" }, Enumerable.Range(0, 4).Select(page.ItemIn));
        Assert.Equal("MSG_DRAG_CHANGE_RANK 2: itemA onto itemC", page.status!.text);
        Assert.Equal("MSG_DRAG_CHANGE_RANK 2: itemA onto itemC", (string)c.State.DoString("return table.concat(WidgetsPage.commands, '|')")[0]);
        Assert.Equal(Vector3.Zero, page.Item(0)!.transform.localPosition);
        Assert.Equal(0.5f, page.hp!.curBar!.value);

        _e.Step(30);
        Assert.StartsWith("swiped right by ", page.swipeLabel!.text);
        _e.Step(60);
        Assert.Equal(0.75f, page.loading!.slider!.value, 3); // a step each 0.15 s: one turn, then on to its end
        Assert.NotEqual(Color.white, page.swatch!.color); // the hue at 0.6
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }
}
