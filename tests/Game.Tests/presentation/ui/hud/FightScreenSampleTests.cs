using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.hud;

/// <summary>
/// The sample fight screen and the start screen's lines, driven by the program's own scripts through the Lua client:
/// the buttons count their cooldowns down from the skill input's messages and show their charges, the buff shows
/// while it lasts, the settlement panel opens; the status line fits the window and the role and prompt stay.
/// </summary>
public sealed class FightScreenSampleTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public FightScreenSampleTests() => UIKit.ResetWithKernel();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
        _e.Dispose();
    }

    // a hero of plain tables: its id, hit points and the skills its buttons hold (button 1 the chain 10123, button 2
    // the guard 10125 with charges); no tables, so the buttons show the skills' ids
    internal const string FightMain = """
        gdata = { get = function() return nil end }
        local function list(t) return { Count = #t, get_Item = function(_, i) return t[i + 1] end } end
        hero = {
          GetID = function() return 7 end,
          GetActorData = function() return { Hp = hurt and 640 or 1000, MaxHP = 1000 } end,
          skillCtrl = {
            GetNormalSkillID = function() return 10101 end,
            GetUISkillByIndex = function(_, n) if n == 1 then return 10123 elseif n == 2 then return 10125 end return -1 end,
          },
        }
        function Main()
          hud = require('sample.fighthud')
          hud.show(hero, 'Hero')
        end
        function Update(dt) hud.update(dt) end
        function tell(cmd, a, b, c) Notifier.dispatchCmdForCSharp(cmd, a, b, c) end
        function buff(ids, left) tell('MSG_BUFF_CHANGE', hero, { buffIdList = list(ids), listLeftTime = list(left) }) end
        """;

    // the text a script reads of a button, which the HUD script logs as the button's cooldown starts
    static string Scripted(MemoryLuaClient c, int index) => (string)c.State.DoString($"return UIFightSample.Current:ButtonText({index})")[0];

    [Fact]
    public void The_buttons_count_their_cooldowns_down_show_charges_and_the_buff_and_the_won_level_opens_the_panel()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", FightMain), ("sample/fighthud", UIKit.ContentScript("sample/fighthud.lua")));
        var page = UIFightSample.Current!;
        Assert.Equal(new[] { "J 10101", "1 10123", "2 10125", "3" }, Enumerable.Range(0, 4).Select(page.ButtonText));
        Assert.Equal("Hero  HP 1000 / 1000", page.HealthText);
        Assert.Equal("", page.BuffText);

        // the input's button 0 is the screen's button 1; the charges come by skill
        c.State.DoString("tell('MSG_SKILL_ENTER_CD', 0, 4.0, 10123) tell('MSG_SKILL_CD_COUNT_CHANGE', 10125, 2, 3) buff({ 20101 }, { 5.0 }) hurt = true");
        _e.Step(1);
        Assert.Equal("4.0 s 10123", page.ButtonText(1));
        Assert.Equal("2 10125 2/3", page.ButtonText(2));
        Assert.Equal(("4.0 s 10123", "2 10125 2/3"), (Scripted(c, 1), Scripted(c, 2)));
        Assert.Equal("Hero  HP 640 / 1000", page.HealthText);
        Assert.StartsWith("buff: 20101 5.0 s", page.BuffText);
        _e.Step(60);
        Assert.Equal("3.0 s 10123", page.ButtonText(1));
        Assert.Equal("buff: 20101 4.0 s", page.BuffText);
        _e.Step(190);
        Assert.Equal("1 10123", page.ButtonText(1));
        // the buff's end: the list without it
        c.State.DoString("buff({}, {})");
        _e.Step(1);
        Assert.Equal("", page.BuffText);

        Assert.False(page.SettlementShown);
        c.State.DoString("hud.settle('Victory: level 1001', 6, 240, 8.4)");
        Assert.True(page.SettlementShown);
        Assert.Equal("Victory: level 1001 | 6 monsters defeated | 240 damage dealt | 8 s", page.SettlementText);
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }

    [Fact]
    public void The_settlement_panel_shows_each_call_s_texts_whole_and_any_other_value_as_its_text()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", FightMain), ("sample/fighthud", UIKit.ContentScript("sample/fighthud.lua")));
        var page = UIFightSample.Current!;
        var longTitle = "Victory: level 1001, " + new string('é', 30) + " and the rest of a title past the room of a short one";
        foreach (var (args, shown) in new[]
        {
            ($"'{longTitle}', '6 monsters defeated', '240 damage dealt', '8 s'", $"{longTitle} | 6 monsters defeated | 240 damage dealt | 8 s"),
            // shorter texts after longer ones: nothing of the last ones stays behind
            ("'Won', 'a', 'b', 'c'", "Won | a | b | c"),
            ("'Won', nil, 3, 2.5", "Won |  | 3 | 2.5"),
            ("'', '', '', ''", " |  |  | "),
        })
        {
            c.State.DoString($"UIFightSample.Current:ShowSettlement({args})");
            Assert.True(page.SettlementShown);
            Assert.Equal(shown, page.SettlementText);
        }
        var refused = (string)c.State.DoString("local ok, e = pcall(function() UIFightSample.Current:ShowSettlement('Won') end) return tostring(e)")[0];
        Assert.Contains("UIFightSample.ShowSettlement", refused);
        Assert.Equal(" |  |  | ", page.SettlementText);
    }

    [Fact]
    public void A_button_shows_each_call_s_skill_name_whole_and_any_other_value_as_its_text()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", FightMain), ("sample/fighthud", UIKit.ContentScript("sample/fighthud.lua")));
        var page = UIFightSample.Current!;
        var longName = "Whirlwind of " + new string('é', 30) + " past the room of a short name";
        foreach (var (arg, shown) in new[]
        {
            ($"'{longName}'", $"3 {longName}"),
            // a shorter name after a longer one: nothing of the last one stays behind
            ("'Guard'", "3 Guard"),
            ("'旋风斩'", "3 旋风斩"),
            ("''", "3"),
            ("12", "3 12"),
            ("nil", "3"),
        })
        {
            c.State.DoString($"UIFightSample.Current:SetSkill(3, {arg})");
            Assert.Equal(shown, page.ButtonText(3));
            Assert.Equal(shown, Scripted(c, 3));
        }
        // a button the page does not have reads as an empty text
        Assert.Equal("", Scripted(c, 9));
        // a button the page does not have is left alone; a call short of its name is refused
        c.State.DoString("UIFightSample.Current:SetSkill(9, 'Guard')");
        var refused = (string)c.State.DoString("local ok, e = pcall(function() UIFightSample.Current:SetSkill(3) end) return tostring(e)")[0];
        Assert.Contains("UIFightSample.SetSkill", refused);
        Assert.Equal("3", page.ButtonText(3));
        Assert.Equal(new[] { "J 10101", "1 10123", "2 10125" }, Enumerable.Range(0, 3).Select(page.ButtonText));
    }

    [Fact]
    public void The_buff_line_lists_its_buffs_in_the_order_their_texts_sort_as_their_seconds_run_down()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", FightMain), ("sample/fighthud", UIKit.ContentScript("sample/fighthud.lua")));
        var page = UIFightSample.Current!;
        // a buff without an end shows its name alone; one of 10 s and more sorts by its text, as "%.1f" prints it
        c.State.DoString("buff({ 20102, 20101, 20103 }, { 0, 2.5, 12.25 })");
        foreach (var (frames, line) in new[]
        {
            (1, "buff: 20101 2.5 s, 20102, 20103 12.2 s"),
            (60, "buff: 20101 1.5 s, 20102, 20103 11.2 s"),
            (150, "buff: 20101 0.0 s, 20102, 20103 8.7 s"),
        })
        {
            _e.Step(frames);
            Assert.Equal(line, page.BuffText);
        }
        // another set: the names follow their places
        c.State.DoString("buff({ 20104 }, { 0 })");
        _e.Step(1);
        Assert.Equal("buff: 20104", page.BuffText);
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }

    [Fact]
    public void A_buff_part_named_from_the_scripts_shows_its_whole_name_whatever_was_there_before()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", FightMain), ("sample/fighthud", UIKit.ContentScript("sample/fighthud.lua")));
        var page = UIFightSample.Current!;
        c.State.DoString("local p = UIFightSample.Current p:SetBuffName(0, 'Shield') p:SetBuffTenths(0, 15) p:SetBuffName(1, 'Haste') p:ShowBuffs(2)");
        Assert.Equal("buff: Shield 1.5 s, Haste", page.BuffText);
        string longName = new('龍', 60);
        foreach (var (part, arg, count, line) in new[]
        {
            // a longer name than a part keeps in place, then a shorter one in the same part
            (0, $"'{longName}'", 2, $"buff: {longName} 1.5 s, Haste"),
            (0, "'Iron'", 2, "buff: Iron 1.5 s, Haste"),
            (1, "'Ü'", 2, "buff: Iron 1.5 s, Ü"),
            // a part past the room made with the page, and values that are no text
            (5, "'Far'", 6, "buff: Iron 1.5 s, Ü, , , , Far"),
            (1, "12", 6, "buff: Iron 1.5 s, 12, , , , Far"),
            (1, "nil", 2, "buff: Iron 1.5 s, "),
        })
        {
            c.State.DoString($"local p = UIFightSample.Current p:SetBuffName({part}, {arg}) p:ShowBuffs({count})");
            Assert.Equal(line, page.BuffText);
        }
        var refused = (string)c.State.DoString("local ok, e = pcall(function() UIFightSample.Current:SetBuffName(-1, 'x') end) return tostring(e)")[0];
        Assert.Contains("must be", refused);
    }

    // each panel that ends a level: the script's call, the title and lines it shows, and its buttons' texts
    public static TheoryData<string, string, string, string> Panels => new()
    {
        { "hud.defeat('Defeat: level 1001', 'the hero fell', 'Try again (Enter)', 'Leave (Esc)')", "Defeat: level 1001 | the hero fell |  | ", "Try again (Enter)", "Leave (Esc)" },
        { "hud.settle('Victory: level 1001', 6, 240, 8.4, 'Play again (Enter)', 'Leave (Esc)')", "Victory: level 1001 | 6 monsters defeated | 240 damage dealt | 8 s", "Play again (Enter)", "Leave (Esc)" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_level_s_end_panel_offers_play_again_and_leave_by_button_and_by_key_each_answered_once(string call, string text, string again, string leave)
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", FightMain + "\nkeys = function(k) return Engine.Input.GetKeyDown(k) end"),
            ("sample/fighthud", UIKit.ContentScript("sample/fighthud.lua")));
        var page = UIFightSample.Current!;
        c.State.DoString(call);
        Assert.True(page.SettlementShown);
        Assert.Equal(text, page.SettlementText);
        var panel = page.transform.Find("settlement")!;
        string Label(string button) => panel.Find(button)!.Find("label")!.GetComponent<UILabel>()!.text;
        Assert.Equal((again, leave), (Label(UIFightSample.Retry), Label(UIFightSample.Leave)));
        string Choice() => (string)c.State.DoString("return hud.choice(keys)")[0];
        Assert.Equal("", Choice());
        // by button
        foreach (var answer in new[] { UIFightSample.Retry, UIFightSample.Leave })
        {
            var button = panel.Find(answer)!.gameObject;
            Assert.True(button.activeInHierarchy);
            UIEventListener.Get(button).onClick!(button);
            Assert.Equal(answer, Choice());
            Assert.Equal("", Choice());
        }
        // by key: Enter the first, Escape the second, each press taken once
        foreach (var (key, answer) in new[] { (KeyCode.Return, UIFightSample.Retry), (KeyCode.Escape, UIFightSample.Leave) })
        {
            _e.Backend.InputScript = s => s.SetKey(key, true);
            _e.Step(1);
            Assert.Equal(answer, Choice());
            _e.Step(1);
            Assert.Equal("", Choice());
            _e.Backend.InputScript = s => s.SetKey(key, false);
            _e.Step(1);
        }
        // a panel shown without its buttons has none
        c.State.DoString("hud.settle('Victory: level 1001', 6, 240, 8.4)");
        Assert.False(panel.Find(UIFightSample.Retry)!.gameObject.activeSelf);
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }

    // the won panel's buttons as the play-through hands them at the fight's last frame: their texts whole, the
    // places it logs where they are drawn, and, once the script has asked, nothing made to ask again
    [Fact]
    public void The_end_panel_s_buttons_take_each_call_s_texts_and_tell_where_they_show_without_making_anything()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", FightMain + """

            function ask(again, leave)
              local page = UIFightSample.Current
              page:ShowChoices(again, leave)
              local r, l, n = page:ChoiceOnScreen('retry'), page:ChoiceOnScreen('leave'), page:ChoiceOnScreen('stay')
              at = { r.X, r.Y, l.X, l.Y, n.X, n.Y }
            end
            function again() ask('Play again (Enter)', 'Leave (Esc)') end
            """), ("sample/fighthud", UIKit.ContentScript("sample/fighthud.lua")));
        var page = UIFightSample.Current!;
        c.State.DoString("hud.settle('Victory: level 1001', 6, 240, 8.4)");
        var panel = page.transform.Find("settlement")!;
        string Label(string button) => panel.Find(button)!.Find("label")!.GetComponent<UILabel>()!.text;
        var longText = "Play the level again, " + new string('é', 20) + ", past the room of a button text";
        foreach (var (args, again, leave) in new[]
        {
            ($"'{longText}', 'Leave (Esc)'", longText, "Leave (Esc)"),
            // shorter after longer: nothing of the last ones stays behind
            ("'Again', 'Go'", "Again", "Go"),
            ("nil, 3", "", "3"),
        })
        {
            c.State.DoString($"ask({args})");
            Assert.Equal((again, leave), (Label(UIFightSample.Retry), Label(UIFightSample.Leave)));
        }
        c.State.DoString("again()");
        var at = ((NLua.LuaTable)c.State["at"]).Values.Cast<object>().Select(Convert.ToSingle).ToArray();
        // side by side along the panel's foot, play again first; an answer that is no button is drawn nowhere
        Assert.True(at[0] < at[2] && at[1] == at[3], string.Join(", ", at));
        Assert.Equal(new[] { -1f, -1f }, at[4..]);
        var run = c.GetFunction("again", false)!.Callback;
        run.Call();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) run.Call();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("Play again (Enter)", "Leave (Esc)"), (Label(UIFightSample.Retry), Label(UIFightSample.Leave)));
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }

    // the sample screen's script started with the main body given, its first frames run
    MemoryLuaClient StartStatus(string main)
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(
            ("Main", "function Main()\n  status = require('sample.status')\n" + main + "\nend\nfunction Update(dt) end\n"),
            ("sample/status", UIKit.ContentScript("sample/status.lua")));
        _e.Step(2);
        return c;
    }

    static UILabel ScreenLabel(string name) => LuaScreen.Current!.transform.Find(name)!.GetComponent<UILabel>()!;

    // a window resized to another shape: the start screen's long line and the fight's line moved to the top edge,
    // aside from the middle, print within it, and take their room again at the reference size
    [Theory]
    [InlineData(900, 700)]
    [InlineData(640, 640)]
    public void The_status_line_keeps_within_a_window_resized_narrower_and_the_edge_line_within_its_side(int w, int h)
    {
        var wide = string.Join(" · ", Enumerable.Repeat("Kernel running; scripts at frame 570 (39 s)", 3));
        var c = StartStatus($$"""
            status.show('Client 1.0.0', '{{wide}}')
            status.prompt('Role: Loopback Hero, level 12, and a long prompt that runs on and on and on and on', 'Enter')
            """);
        // the UI units either side of the screen's middle, as the root scales them
        float Half() => LuaScreen.Current!.GetComponentInParent<UIRoot>()!.activeHeight * (float)Screen.width / Screen.height / 2f;
        void Within(UILabel label)
        {
            float x = label.transform.localPosition.X, half = label.printedSize.X / 2f;
            Assert.True(x - half >= -Half() && x + half <= Half(), $"{label.name} at {x} prints {label.printedSize.X} wide in a screen of {2 * Half()} units");
        }
        Assert.Equal(LuaScreen.LineWidth, ScreenLabel(LuaScreen.LineName).width);
        Screen.SetResolution(w, h, false);
        _e.Step(2);
        Within(ScreenLabel(LuaScreen.LineName));
        Within(ScreenLabel(LuaScreen.RoleName));
        // the fight's line at the top edge, aside from the middle
        c.State.DoString("status.toEdge()");
        _e.Step(1);
        Within(ScreenLabel(LuaScreen.LineName));
        c.State.DoString("status.show('Client 1.0.0', '" + wide + "')");
        Screen.SetResolution(1280, 720, false);
        _e.Step(2);
        Assert.Equal(LuaScreen.LineWidth, ScreenLabel(LuaScreen.LineName).width);
        Within(ScreenLabel(LuaScreen.LineName));
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }

    [Fact]
    public void A_status_line_wider_than_the_window_prints_smaller_and_the_role_and_prompt_stay_until_the_screen_changes()
    {
        var wide = string.Join(" · ", Enumerable.Repeat("Kernel running; scripts at frame 570 (39 s)", 4));
        var c = StartStatus($$"""
            status.show('Client 1.0.0', 'short')
            status.prompt('Role: Loopback Hero, level 12', 'Enter: make a new role')
            status.set('{{wide}}')
            """);
        var line = ScreenLabel(LuaScreen.LineName);
        Assert.Equal(wide, line.text);
        Assert.True(line.finalFontSize < 26, $"printed at {line.finalFontSize}");
        Assert.True(line.printedSize.X <= LuaScreen.LineWidth, $"printed {line.printedSize.X} wide");
        // a line that fits keeps its size
        LuaScreen.SetLine("short");
        Assert.Equal(26, line.finalFontSize);
        // the scripts' line crosses as characters: any text, a number as Lua writes it, nothing as an empty line
        foreach (var (arg, shown) in new[] { ("'第 30 帧 (1 s) | 连接中…'", "第 30 帧 (1 s) | 连接中…"), ("'short'", "short"), ("42", "42"), ("nil", "") })
        {
            c.State.DoString($"status.set({arg})");
            _e.Step(1);
            Assert.Equal(shown, line.text);
            Assert.Equal(shown, line.processedText);
        }
        Assert.Equal("Role: Loopback Hero, level 12", ScreenLabel(LuaScreen.RoleName).text);
        Assert.Equal("Enter: make a new role", ScreenLabel(LuaScreen.PromptName).text);
        // the next screen has neither
        LuaScreen.Show("sample_main_ui", "Character creator", "");
        Assert.Null(LuaScreen.Current!.transform.Find(LuaScreen.PromptName));
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }

    [Fact]
    public void The_screen_shown_again_keeps_its_panel_with_its_lines_set_as_new_ones_and_another_screen_replaces_it()
    {
        var c = StartStatus("""
            status.show('Level 1001', 'the hero fights by itself')
            status.prompt('Role: Loopback Hero, level 12', 'Enter: make a new role')
            status.toEdge()
            status.titleUp()
            status.fadeTitle(0.25)
            """);
        var screen = LuaScreen.Current!;
        (string, float, int, Vector3) Look(string name) => (ScreenLabel(name).text, ScreenLabel(name).alpha, ScreenLabel(name).fontSize, ScreenLabel(name).transform.localPosition);
        Assert.Equal(("Level 1001", 0.25f, 44, new Vector3(0, 220, 0)), Look(LuaScreen.TitleName));
        Assert.Equal(22, ScreenLabel(LuaScreen.LineName).fontSize);

        // as the fight's end shows it: the same panel, its lines where and as a new screen has them, no prompt
        c.State.DoString("status.show('', 'won')");
        _e.Step(1);
        Assert.Same(screen, LuaScreen.Current);
        Assert.Equal(("", 1f, 44, new Vector3(0, 50, 0)), Look(LuaScreen.TitleName));
        Assert.Equal(("won", 1f, 26, new Vector3(0, -20, 0)), Look(LuaScreen.LineName));
        Assert.Equal(UILabel.Overflow.ShrinkContent, ScreenLabel(LuaScreen.LineName).overflowMethod);
        Assert.Null(screen.transform.Find(LuaScreen.RoleName));
        Assert.Null(screen.transform.Find(LuaScreen.PromptName));

        LuaScreen.Show("another_screen", "Title", "");
        _e.Step(1);
        Assert.NotSame(screen, LuaScreen.Current);
        Assert.False(screen);
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }

    [Theory]
    // the window's size -> where the groups' shifts put them
    [InlineData(1280, 720)]
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(800, 720)]
    public void The_buttons_keep_to_the_bottom_right_corner_and_the_hero_lines_to_the_top_left_on_any_window(int w, int h)
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var page = UIFightSample.Show();
        Screen.SetResolution(w, h, false);
        _e.Step();
        var cam = UICamera.list[0].cachedCamera!;
        // the corners of a widget on screen, pixels from the bottom left
        (Vector3 lo, Vector3 hi) Corners(string path, int size)
        {
            var t = Named(page.transform, path)!;
            var a = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(-size / 2f, -size / 2f, 0)));
            var b = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(size / 2f, size / 2f, 0)));
            return (a, b);
        }
        // the root fits the 1280 by 720 design into the window: by its height, or by its width when it is narrower
        float px = Math.Min(h / 720f, w / 1280f);
        static Transform? Named(Transform t, string name)
        {
            if (t.name == name) return t;
            for (int i = 0; i < t.childCount; i++)
                if (Named(t.GetChild(i), name) is { } hit) return hit;
            return null;
        }
        var (jLo, jHi) = Corners("attack", UIFightSample.AttackSize);
        // the J button whole on screen, 20 design units from the right edge and 30 from the bottom
        Assert.True(Math.Abs(w - jHi.X - 20 * px) < 2 && Math.Abs(jLo.Y - 30 * px) < 2, $"J at {jLo}..{jHi} in {w}x{h}");
        var (oneLo, _) = Corners("button1", UIFightSample.ButtonSize);
        Assert.True(oneLo.X > 0 && oneLo.X < jLo.X, $"button 1 at {oneLo} in {w}x{h}");
        // the health bar's left end 70 design units from the left edge, 42 from the top
        var bar = Named(page.transform, "health_back")!;
        var left = cam.WorldToScreenPoint(bar.TransformPoint(new Vector3(-(UIFightSample.HealthWidth + 8) / 2f, 0, 0)));
        Assert.True(Math.Abs(left.X - 66 * px) < 2 && Math.Abs(h - left.Y - 42 * px) < 2, $"health bar at {left} in {w}x{h}");
    }

    [Theory]
    [InlineData(false, true, 640, 360, 0, 0)]
    [InlineData(true, false, 600, 360, -40, 0)]
    [InlineData(false, true, 600, 360, 40, 0)]
    [InlineData(true, false, 640, 400, 0, -40)]
    [InlineData(false, true, 960, 540, -320, 180)]
    public void A_group_keeps_its_distance_to_its_edges(bool right, bool top, float halfW, float halfH, float x, float y)
        => Assert.Equal(new Vector2(x, y), UIFightSample.EdgeShift(right, top, halfW, halfH));

    // the fight's buttons under the pointer, through the engine's input and the UI's events as a window gives them:
    // a press on a button is the script's once, as its key's is, and is no walk; a drag from elsewhere walks
    [Fact]
    public void A_press_on_a_fight_button_is_taken_once_by_the_script_and_only_a_drag_off_the_buttons_walks()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", FightMain), ("sample/fighthud", UIKit.ContentScript("sample/fighthud.lua")));
        var stick = new GameObject("stick").AddComponent<JiggleControl>();
        int moves = 0;
        void Moved(MovingJoystick _) => moves++;
        JiggleControl.On_JoystickMove += Moved;
        try
        {
            var page = UIFightSample.Current!;
            Vector2 at = default;
            bool down = false;
            _e.Backend.InputScript = s =>
            {
                s.SetMousePosition(at);
                s.SetKey(KeyCode.Mouse0, down);
            };
            bool Tapped(int i) => (bool)c.State.DoString($"return hud.tapped({i})")[0];
            // the page laid out on the screen, as its first frames do
            _e.Step(2);
            // pressed, then dragged a button's width away and let go
            void Press(Vector2 from)
            {
                at = from;
                _e.Step(1);
                down = true;
                _e.Step(1);
                for (int k = 1; k <= 4; k++)
                {
                    at = from + new Vector2(-20f * k, 0f);
                    _e.Step(1);
                }
                down = false;
                _e.Step(1);
            }
            Vector2 Button(int i)
            {
                var p = page.ButtonOnScreen(i);
                Assert.True(p.X >= 0 && p.Y >= 0, $"button {i} is not on the screen");
                return new Vector2(p.X, Screen.height - p.Y);
            }
            foreach (int i in new[] { 0, 1, 2 })
            {
                Press(Button(i));
                Assert.True(Tapped(i), $"button {i} was pressed");
                Assert.False(Tapped(i));
                Assert.Equal(0, moves);
            }
            Assert.False(Tapped(3));
            // a drag from the middle of the screen, where no button is, walks; no button is pressed by it
            Press(new Vector2(Screen.width / 2f, Screen.height / 2f));
            Assert.True(moves > 0, "a drag off the buttons did not walk");
            Assert.All(Enumerable.Range(0, 6), i => Assert.False(Tapped(i)));
            // a press made as the level ends is not kept for the next try
            Press(Button(0));
            c.State.DoString("hud.defeat('Defeat', 'the hero fell', 'Try again', 'Leave')");
            Assert.False(Tapped(0));
            Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
        }
        finally
        {
            JiggleControl.On_JoystickMove -= Moved;
            Engine.Object.DestroyImmediate(stick.gameObject);
        }
    }
}
