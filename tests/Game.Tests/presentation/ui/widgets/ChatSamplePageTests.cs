/*
 * Shows a sample chat page through its Lua script and checks the labels and emoticons that result.
 * TableKit supplies the engine and the emoticon rows; the UI root is created next, and then the
 * script runs and fills the page. The test rebuilds the expected gap positions from the script's
 * own source line, then steps frames to watch the animated pictures change. The state behind UIKit
 * outlives a single test, so it is reset before and after.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.config;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.dataconfig;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

/// <summary>The sample chat page, filled by the program's own chat script through the Lua client.</summary>
public sealed class ChatSamplePageTests : IDisposable
{
    readonly TableKit _kit = new();

    public ChatSamplePageTests() => UIKit.ResetWithKernel();

    /// <summary>
    /// The Lua client goes first and the kit, which holds the engine, last, so the reset in between
    /// still has an engine.
    /// </summary>
    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
        _kit.Dispose();
    }

    [Fact]
    public void Emoticons_sit_over_their_gaps_and_cycle_at_their_rate()
    {
        var e = _kit.Engine;
        // the program's own sample rows
        _kit.LoadRows(typeof(global::dataconfig.expression),
            "ID=1 PictureName=smile Expressionname=^001 canSelect=1 isDynamic=0 FrameNum=0",
            "ID=2 PictureName=wave Expressionname=^002 canSelect=1 isDynamic=1 FrameNum=0",
            "ID=3 PictureName=spin Expressionname=^003 canSelect=1 isDynamic=1 FrameNum=6");
        _kit.LoadRows(typeof(global::dataconfig.LaceyFace), "ID=1 LaceyIcon=big_cat LaceyName=cat");
        // The rows above, the resources and the UI root must be in place before Main runs, because
        // chat.show builds the page from them.
        e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", "chat = require 'sample/chat'\nfunction Main() chat.show() end"), ("sample/chat", UIKit.ContentScript("sample/chat.lua")));
        c.State.DoString("Main()");
        var page = UIChatSample.Current!.GetComponent<UIChatSample>()!;
        var hello = page.hello!;
        var label = hello.label!;

        // each placed emoticon starts where the text before its code ends, centred in its gap
        string source = (string)c.State.DoString("return chat.lines.hello")[0];
        Assert.Equal(3, hello.m_curIndex);
        int searchFrom = 0;
        for (int k = 0; k < 3; k++)
        {
            // Finds the next code in the raw line; searchFrom then moves past its '^' so the
            // following round finds the one after.
            int at = source.IndexOf('^', searchFrom);
            searchFrom = at + 1;
            // Rebuilds the text as the label holds it: each earlier code such as ^001 becomes
            // blankCount no-break spaces, and ordinary spaces become no-break ones too. Without
            // this the second and third emoticons would be measured from the wrong start.
            var before = System.Text.RegularExpressions.Regex.Replace(source[..at], @"\^\d{3}", new string('\u00A0', hello.blankCount)).Replace(' ', '\u00A0');
            float textWidth = PrefixWidth(label, before);
            var emo = hello.e_list![k];
            // Half of what the gap is wider than the picture goes on its left side. The zero
            // decimals compare whole units.
            Assert.Equal(textWidth + (hello.blankWidth - UIChatSample.EmoticonSize) * 0.5f, emo.transform.localPosition.X, 0);
            Assert.True(emo.gameObject.activeSelf);
        }
        Assert.DoesNotContain("^9", label.text);

        // the wave runs at the default 3 frames a second, the spin at its row's 6
        var wave = hello.e_list![1].spriteEmoticon!;
        var spin = hello.e_list[2].spriteEmoticon!;
        e.Step();
        Assert.Equal("wave1", wave.spriteName);
        // In these three frames the wave goes on by one picture, while the spin, at twice the
        // rate, has reached its third. The smile row has isDynamic=0 and keeps its plain name
        // without a number.
        e.Step(3);
        Assert.Equal("wave2", wave.spriteName);
        Assert.Equal("spin3", spin.spriteName);
        Assert.Equal("smile", hello.e_list[0].spriteEmoticon!.spriteName);

        // another player's markup shows as typed; the lace face replaces its text; the split line ends in "..."
        Assert.False(page.player!.label!.supportEncoding);
        Assert.StartsWith("[ff0000]typed", page.player.label.text);
        Assert.Equal("", page.lacey!.label!.text);
        Assert.True(page.lacey.transform.Find(EmoticonMgr.LaceyChild)!.gameObject.activeSelf);
        Assert.EndsWith("...", page.split!.label!.text);
        // the icon label's pictures stand on its first line
        var icons = Enumerable.Range(0, page.icons!.transform.childCount).Select(i => page.icons.transform.GetChild(i)).Where(t => t.name == "Icon(Clone)").ToList();
        Assert.Equal(new[] { "coin", "gem" }, icons.Select(t => t.GetComponent<UISprite>()!.spriteName));
        Assert.All(icons, t => Assert.Equal(-UIChatSample.LineHeight, t.localPosition.Y));
        // The script's faults are looked for in the log, so a broken call fails here even if the
        // page still looks right.
        Assert.DoesNotContain(e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }

    /// <summary>
    /// UpdateTextSettings must come first: it loads this label's font settings into the static
    /// UIText, which the spacing and glyph widths are then read from.
    /// </summary>
    static float PrefixWidth(UILabel label, string prefix)
    {
        label.UpdateTextSettings();
        float w = 0;
        foreach (char ch in prefix) w += UIText.finalSpacingX + UIText.GetGlyphWidth(ch);
        return w;
    }
}
