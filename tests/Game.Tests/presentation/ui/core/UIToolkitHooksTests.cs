using Engine;
using Fixtures;
using Framework;
using Xunit;

namespace Game.Tests.presentation.ui.core;

/// <summary>The UI toolkit's hooks into the game are bound by the UI root the program makes at start-up: the shared
/// head-up materials, the panel and widget notices on the event bus and the effect materials' count-down.</summary>
public sealed class UIToolkitHooksTests : IDisposable
{
    readonly TestEngine _e = new(0.05f);

    public UIToolkitHooksTests()
    {
        UIKit.ResetWithKernel();
        // nothing bound before the program's own road runs
        UIDrawCall.hudMaterialCache = null;
        UIPanel.onPanelRebuilt = null;
        UIWidget.onHudWidgetActive = null;
        UIPanel.onEffectMaterialCountDown = null;
        _e.InstallResources();
    }

    public void Dispose()
    {
        UIKit.ResetWithKernel();
        _e.Dispose();
    }

    [Fact]
    public void The_program_s_ui_root_binds_each_hook_to_its_real_service()
    {
        GameAppInstaller.CreateUIRoot();
        _e.Step();
        Assert.Same(HUDMaterialCache.Hook, UIDrawCall.hudMaterialCache);
        Assert.NotNull(UIPanel.onEffectMaterialCountDown);

        var rebuilt = new List<UIPanel>();
        var active = new List<bool>();
        Callback<UIPanel> onRebuild = p => rebuilt.Add(p);
        Callback<bool> onActive = a => active.Add(a);
        Messenger.AddListener(HUDHelper.MsgPanelRebuild, onRebuild);
        Messenger.AddListener(HUDHelper.MsgWidgetActiveRefresh, onActive);
        try
        {
            // a panel of its own under the root, with a head-up widget: its first fill is a rebuild
            var root = UISys.Instance!.gameObject;
            var go = new GameObject("hud panel") { layer = root.layer };
            go.transform.SetParent(root.transform, false);
            var panel = go.AddComponent<UIPanel>();
            var w = new GameObject("name") { layer = root.layer, tag = UIWidget.HudWidgetTag };
            w.transform.SetParent(go.transform, false);
            var sprite = w.AddComponent<UISprite>();
            sprite.SetDimensions(10, 10);
            _e.Step(2);
            Assert.Contains(panel, rebuilt);
            w.SetActive(false);
            _e.Step();
            Assert.Equal(new[] { true, false }, active);
        }
        finally
        {
            Messenger.RemoveListener(HUDHelper.MsgPanelRebuild, onRebuild);
            Messenger.RemoveListener(HUDHelper.MsgWidgetActiveRefresh, onActive);
        }
    }
}
