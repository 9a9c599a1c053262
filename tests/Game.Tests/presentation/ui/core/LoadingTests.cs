/*
 * Drives the loading panel the way the game does: a test builds it through UISys by name, feeds it
 * progress over Messenger, steps the engine and reads the labels and sliders found by path under
 * its transform. The constructor installs templates, the UI root and the text rows, in that order,
 * before a test opens a panel. Loading keeps its data source, last hint index and instance in
 * statics, so setup and Dispose reset them around each test case.
 */
using dataconfig;
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.ui.core;

/// <summary>The loading panel from its template: progress, closing, the first-install text and the hints.</summary>
public sealed class LoadingTests : IDisposable
{
    /// <summary>
    /// A frame here is 0.05 s, so the tenth of a second before closing spans two frames; the step
    /// counts in the tests rest on that.
    /// </summary>
    readonly TestEngine _e = new(0.05f);
    readonly TableKit _kit;
    readonly NS_DataCenter.DataCenter _data = new();

    public LoadingTests()
    {
        UIKit.ResetWithKernel();
        _kit = new TableKit(_e);
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        // The panel reads its data centre through this static delegate. Dispose must point it back
        // at the kernel, or later tests would read this object.
        Loading.Data = () => _data;
        Loading.forTipIndex = 0;
        _kit.LoadRows(typeof(LocalChinese), "ID=18090 LanguageStr=welcome", "ID=5908 LanguageStr=login");
    }

    public void Dispose()
    {
        Loading.Data = GameKernel.GetDataCenter;
        UIKit.ResetWithKernel();
        _kit.Dispose();
        _e.Dispose();
    }

    static Loading Open() => (Loading)UISys.Instance!.CreateUIByName("Loading")!;

    static string Text(Loading l, string path) => l.transform.Find(path)!.GetComponent<UILabel>()!.text;

    static float Bar(Loading l, string path) => l.transform.Find(path)!.GetComponent<UISlider>()!.value;

    [Fact]
    public void Progress_never_goes_back_shows_0_as_1_percent_and_above_99_closes_the_panel_a_tenth_of_a_second_later()
    {
        var panel = Open();
        panel.OnProcessChange(0);
        Assert.Equal("1%", Text(panel, "common/process_circle/process_num"));
        _e.Step();
        // the first frame starts at a small random value
        Assert.InRange(panel.loadProcess, 4, 14);
        // a value below the random start leaves it as it was
        int start = panel.loadProcess;
        // 2 lies below 4, the lowest start accepted above, so the message is stale whatever random
        // value was drawn.
        Messenger.Broadcast(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, 2);
        Assert.Equal(start, panel.loadProcess);
        // (value sent, text shown, bar filled): the bars fill to the percentage and stop full
        foreach (var (sent, text, bar) in new[] { (40, "40%", 0.4f), (30, "40%", 0.4f), (99, "99%", 0.99f), (120, "120%", 1f) })
        {
            Messenger.Broadcast(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, sent);
            Assert.Equal(text, Text(panel, "common/process_circle/process_num"));
            Assert.Equal(bar, Bar(panel, "common/process_bar"), 4);
            Assert.Equal(bar, Bar(panel, "common/process_circle"), 4);
        }
        // One frame after 120 only 0.05 s has passed and the panel must still exist. Three more
        // make 0.2 s, past the delay.
        _e.Step();
        Assert.True(UIComponent<Loading>.HasInstance);
        _e.Step(3);
        Assert.False(UIComponent<Loading>.HasInstance);
        Assert.Null(UISys.Instance!.m_UITable["Loading"]);
    }

    [Fact]
    public void A_panel_opened_after_one_closed_midway_starts_afresh_and_alone_hears_the_progress()
    {
        var first = Open();
        _e.Step();
        Messenger.Broadcast(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, 40);
        Loading.DestroyLoading();
        _e.Step();
        Assert.False(UIComponent<Loading>.HasInstance);

        var second = Open();
        Assert.NotSame(first, second);
        _e.Step();
        Assert.InRange(second.loadProcess, 4, 14);
        Messenger.Broadcast(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, 30);
        Assert.Equal("30%", Text(second, "common/process_circle/process_num"));
        // The closed panel's C# object can still be read after the engine destroyed it. Its value
        // staying at 40 shows that it no longer listens to the broadcast.
        Assert.Equal(40, first.loadProcess);
        Messenger.Broadcast(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, 120);
        _e.Step();
        Assert.True(UIComponent<Loading>.HasInstance);
        _e.Step(3);
        Assert.False(UIComponent<Loading>.HasInstance);
        Assert.Equal(40, first.loadProcess);
    }

    [Fact]
    public void The_first_panel_after_installation_shows_its_text_then_three_hints_alternate_between_the_second_and_third()
    {
        _kit.LoadRows(typeof(tips), "ID=1 tip=one openday=0", "ID=2 tip=two openday=0", "ID=3 tip=three openday=0");
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var panel = Open();
            shown.Add(Text(panel, "common/tip/tip"));
            Loading.DestroyLoading();
            // Removal completes with the next frame; without this step the next Open could meet
            // the old panel.
            _e.Step();
        }
        Assert.Equal("welcome", shown[0]);
        Assert.Equal(1, Util.GetInt(Loading.FirstEnterKey));
        Assert.Contains(shown[1], new[] { "two", "three" });
        // With three rows the draw picks index 1 or 2 and avoids the last one, so a run may go
        // two, three, two, three. Only the first hint is left to chance.
        for (int i = 2; i < 5; i++) Assert.NotEqual(shown[i - 1], shown[i]);
        Assert.DoesNotContain("one", shown);
    }

    [Fact]
    public void One_hint_is_shown_two_show_the_second_none_hides_the_hint_and_the_days_hints_come_first()
    {
        // Marks the first entry as done, so the panels below show hints and not the installation
        // text.
        Util.SetInt(Loading.FirstEnterKey, 1);
        Assert.Equal(0, Loading.DrawTipIndex(1));
        foreach (var last in new[] { 0, 1 })
        {
            // With two rows the answer is index 1 even when 1 was also the last index, so here a
            // hint may repeat.
            Loading.forTipIndex = last;
            Assert.Equal(1, Loading.DrawTipIndex(2));
        }
        var none = Open();
        Assert.False(none.transform.Find("common/tip/tip")!.gameObject.activeSelf);
        Loading.DestroyLoading();
        _e.Step();

        _kit.LoadRows(typeof(tips), "ID=1 tip=always openday=0", "ID=2 tip=day3 openday=3");
        _data.Open_day = 3;
        var panel = Open();
        // Rows for the current day move ahead of those with openday=0. Two hints give index 1, so
        // the label shows the second, "always".
        Assert.Equal(new[] { "day3", "always" }, panel.Tips.Select(t => t.tip));
        Assert.Equal("always", Text(panel, "common/tip/tip"));
    }
}
