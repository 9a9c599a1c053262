/*
 * Exercises the reload screen, a plain progress bar and the loading window of a zero patch reload,
 * on a test engine stepped frame by frame. The constructor resets static state, copies in the
 * resources and installs a recording bridge, so calls to the native loading screen can be read
 * back as text. The tests then attach a screen, step the engine and compare the bar, the pictures
 * and the recorded calls. A step lasts 0.1 seconds, so step counts turn directly into expected
 * fractions. Disposal resets the same static state for the next test.
 */
using Engine;
using Fixtures;
using Framework;
using Xunit;

namespace Game.Tests.presentation.ui.core;

public sealed class UIReloadTests : IDisposable
{
    readonly TestEngine _e;
    readonly Game.Tests.BasicSystem.SDK.Platform.RecordingJavaBridge _java = new();

    public UIReloadTests() : this(640, 480) { }

    /// <summary>
    /// The engine comes first because InstallResources copies into its data folder, and the resets
    /// come before any test builds a UI root. The screen size is a parameter so that a test can
    /// make a second set-up with another shape.
    /// </summary>
    UIReloadTests(int w, int h)
    {
        _e = new TestEngine(0.1f, w, h);
        UIKit.ResetWithKernel();
        _e.InstallResources();
        JavaSide.Bridge = _java;
        PelmoLoading.ResetForTests();
    }

    public void Dispose()
    {
        UIKit.ResetWithKernel();
        JavaSide.Bridge = new DesktopJavaSide();
        PelmoLoading.ResetForTests();
        _e.Dispose();
    }

    const string Loading = "com.pelmo.zorvgameload.LoadingClass.";

    /// <summary>
    /// Cuts the bare number out of each recorded call. The 17 skipped characters are
    /// "setTrueProgress(" (16) and the opening quote, and ^2 drops the closing quote and bracket,
    /// so setTrueProgress("20") yields 20.
    /// </summary>
    IEnumerable<string> Progress() => _java.Calls.Where(c => c.StartsWith(Loading + "setTrueProgress(")).Select(c => c[(Loading.Length + 17)..^2]);

    [Fact]
    public void The_bar_fills_over_the_total_time_and_the_native_screen_hears_each_step()
    {
        GameAppInstaller.CreateUIRoot();
        var reload = UIReload.Attach();
        Assert.False(GameAppInstaller.GetUIRoot()!.activeSelf);
        var root = reload.mNewRootGo!;
        Assert.Equal(("uiroot_res_reload", 21000), (root.name, root.GetComponent<UIPanel>()!.depth));
        Assert.Equal((3f, 3f), (reload.mTotalTime, reload.mBgRefreshTime));
        _e.Step();
        Assert.Contains(Loading + "setPercentAndTime(\"20,40,60,80,99\",\"2,2,2,2,2\")", _java.Calls);
        Assert.Contains(Loading + "openLoading(currentActivity)", _java.Calls);
        // no native screen here: the bar itself stays up
        Assert.True(reload.mSlider!.gameObject.activeInHierarchy);
        // With the step above this makes 3.2 seconds, just past the total time of 3, so the bar is
        // full. A frame adds 0.1 / 3, about 3.3 percent, hence roughly 31 rising values from 0 to
        // 100.
        _e.Step(31);
        var texts = Progress().Select(int.Parse).ToList();
        Assert.Equal(0, texts[0]);
        Assert.Equal(100, texts[^1]);
        Assert.True(texts.Zip(texts.Skip(1)).All(p => p.First < p.Second));
        Assert.InRange(texts.Count, 30, 32);
        Assert.Equal(1f, reload.mSlider.value);
        // A full bar reports nothing more, so three further frames must leave the number of calls
        // as it was.
        _e.Step(3);
        Assert.Equal(texts.Count, Progress().Count());
        reload.SetProgressEnd();
        Assert.Equal("100", Progress().Last());
        Assert.Contains(Loading + "closeLoading(currentActivity)", _java.Calls);
        Assert.True(_e.Log.Contains("Zero Patch cost time = "));
        Assert.True(reload.bEnd);
        // a restart runs both clocks from now, and the refresh event moves it on too
        reload.ReStart();
        Assert.Equal((0f, 0f), (reload.mSlider.value, reload.mProgressTotalDeltaTime));
        // No frame runs between the restart and this event, so a value above 0 can only come from
        // handling the event.
        Messenger.Broadcast(MSG_DEFINE.MSG_ZERO_PATCH_REFRESH_LOADING);
        Assert.True(reload.mSlider.value > 0f);
    }

    [Fact]
    public void The_pictures_change_every_refresh_time_and_the_sixth_change_shows_the_first_again()
    {
        GameAppInstaller.CreateUIRoot();
        var reload = UIReload.Attach();
        // Much longer than the 12 seconds the picture cycle needs, so the bar is still far from
        // full when the cycle ends.
        reload.SetTotalTime(100f);
        string Bg() => reload.mLoadingBg!.mainTexture!.name;
        Assert.Equal("bg_loading_29", Bg());
        Assert.Equal("text_loding_shuangqiang2", reload.mTipsRightg!.mainTexture!.name);
        Assert.Equal("text_loding_shuangqiang1", reload.mTipsLeft!.mainTexture!.name);
        _e.Step(2);
        Assert.Equal((1, "bg_loading_26"), (reload.mCurrBgIndex, Bg()));
        while (reload.mCurrBgIndex < 5) _e.Step();
        Assert.Equal("bg_loading_29", Bg());
        // The first change falls within the first two frames and the other four follow 3 seconds
        // apart, so index 5 is reached at about 4 * 3 = 12 seconds.
        Assert.InRange(Time.realtimeSinceStartup, 12f, 12.5f);
    }

    /// <summary>
    /// At 4:3 a visible width of 1280 means a height of 960, and the 2:1 picture that fills this
    /// height is 1920 wide. At 2:1 the height stays 720 and both picture and bar are 1440 wide.
    /// </summary>
    [Theory]
    [InlineData(640, 480, 1920, 960, 1280)]   // 4:3 keeps the design width
    [InlineData(1440, 720, 1440, 720, 1440)]  // 2:1 keeps the design height
    public void The_background_covers_the_screen(int w, int h, int bgW, int bgH, int barW)
    {
        // The runner has already built a 640 by 480 set-up through the public constructor; this
        // second one replaces it in the static state and must be disposed here, as the runner
        // doesn't know of it.
        var t = new UIReloadTests(w, h);
        try
        {
            GameAppInstaller.CreateUIRoot();
            var reload = UIReload.Attach();
            Assert.Equal((bgW, bgH), (reload.mLoadingWidget!.width, reload.mLoadingWidget.height));
            Assert.Equal(new Vector3(bgW, bgH, 1), reload.mLoadingCollider!.size);
            Assert.Equal(barW, reload.mNewRootGo!.transform.Find("Camera/process_bar")!.GetComponent<UIWidget>()!.width);
        }
        finally
        {
            t.Dispose();
        }
    }

    [Fact]
    public void A_missing_root_template_is_logged_and_leaves_a_bare_root_for_the_screens()
    {
        // Removes only the copy in the test's data folder, and does so before CreateUIRoot looks
        // for the template.
        File.Delete(Path.Combine(_e.DataDir, "Resources", "RootUIPrefab", "uiroot_vq.prefab"));
        GameAppInstaller.CreateUIRoot();
        Assert.Null(UISys.Instance);
        Assert.True(_e.Log.Contains("The built-in UI root 'RootUIPrefab/uiroot_vq' is missing"));
        Assert.Same(GameAppInstaller.GetUIRoot(), GameAppInstaller.GetUIParent());
        LuaScreen.Show("s", "title", "line");
        Assert.Same(GameAppInstaller.GetUIRoot()!.transform, LuaScreen.Current!.transform.parent);
    }

    [Fact]
    public void The_plain_progress_bar_fills_over_its_time_and_the_b_key_ends_it()
    {
        var go = new GameObject("bar");
        var slider = go.AddComponent<UISlider>();
        var bar = go.AddComponent<UIReloadProgress>();
        bar.SetTotalTime(1f);
        _e.Step(5);
        Assert.Equal(0.5f, slider.value, 3);
        _e.Step(10);
        Assert.Equal((1f, 1f), (slider.value, bar.mCostTime));
        bar.ReStart();
        Assert.Equal((0f, 0f), (slider.value, bar.mCostTime));
        bool down = true;
        // The script reads the captured variable whenever it runs, so the key is down in the first
        // step and up in the second.
        _e.Backend.InputScript = s => s.SetKey(KeyCode.B, down);
        _e.Step();
        down = false;
        _e.Step();
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void Without_its_root_the_screen_logs_and_builds_nothing()
    {
        File.Delete(Path.Combine(_e.DataDir, "Resources", "RootUIPrefab", "uiroot_res_reload.prefab"));
        var reload = UIReload.Attach();
        _e.Step(3);
        Assert.Null(reload.mNewRootGo);
        Assert.True(_e.Log.Contains("The reload root 'RootUIPrefab/uiroot_res_reload' is missing"));
    }

    [Fact]
    public void A_zero_patch_reload_shows_the_loading_window_on_top_then_the_scripts_reload_screen_frame_by_frame()
    {
        var scripts = new MemoryLuaLoader();
        scripts.Scripts["Main"] = "function Main() end";
        KernelServices.ScriptLoader = scripts;
        GameAppInstaller.CreateUIRoot();
        GameKernel.Create();
        UpdateSys.Instance.ShowUpdateUI();
        GameKernel.ShowUpdateUI();
        var loading = UISys.Instance!.m_UITable["Loading"]!;
        Assert.True(loading.gameObject.activeInHierarchy);
        Assert.Same(loading.gameObject, UIComponentBase.m_kAlwaysToTopGo);
        int top = loading.GetComponent<UIPanel>()!.depth;
        var others = UISys.Instance.m_UICamera!.GetComponentsInChildren<UIPanel>().Where(p => !p.transform.IsChildOf(loading.transform));
        Assert.All(others, p => Assert.True(p.depth < top, p.name + " is above the loading window"));
        _e.Step();
        Assert.Equal(21, GameKernel.Current!.Services.Count());
        LuaClient.GetMainState()!.DoString("reload = UIReload.Attach() reload:SetTotalTime(0.5) ok = reload:NewUIReload()");
        Assert.Equal(true, LuaClient.GetMainState()!["ok"]);
        // A frame adds 0.1 / 0.5 = 20 percent, so the bar is full before the seven frames end and
        // the spare ones add no entry.
        _e.Step(7);
        Assert.Equal(new[] { "0", "20", "40", "60", "80", "100" }, Progress());
        LuaClient.GetMainState()!.DoString("reload:SetProgressEnd()");
        Assert.Equal("100", Progress().Last());
    }
}
