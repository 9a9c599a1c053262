/*
 * Checks the skill atoms that draw warning areas, hide or flash parts of a model and show the
 * hero's cast bar. Each test builds atoms with Make, puts them into a skill on an actor with
 * Enter, and moves that skill to chosen times with At. What the atoms did is then read from the
 * DrawLog, from the actor's components or from a table filled by a Lua script. The drawing service
 * and the Lua client are static instances, so Dispose releases both after each test.
 */
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.LogicSystem.skill.presentation;
using NS_Actor;
using NS_SkillSys;
using Xunit;
using static Game.Tests.LogicSystem.skill.presentation.AtomRun;

namespace Game.Tests.LogicSystem.skill.hit;

/// <summary>A drawing service that says what it is asked and hands out handle 5.</summary>
public sealed class DrawLog : DrawHelp
{
    /// <summary>
    /// The calls keep their order, so a test can check that an area is drawn before it is shown,
    /// filled and disabled.
    /// </summary>
    public readonly List<string> Calls = new();

    // rounded first, so that a -0 prints as 0
    static string V(Vector3 v) => FormattableString.Invariant($"({R(v.X):0.##},{R(v.Y):0.##},{R(v.Z):0.##})");

    /// <summary>
    /// Rounding can leave a negative zero, as -0.004 does; adding +0 turns it into a plain 0.
    /// </summary>
    static float R(float x) => MathF.Round(x, 2) + 0f;

    public override int DrawRingObject(int angle, Vector3 dir, Vector3 center, float inRadius, float outRadius, Color clr, float duration)
    {
        // The colour is left out of the entry, so a change of colour does not show in these logs.
        Calls.Add(FormattableString.Invariant($"ring {angle} dir {V(dir)} at {V(center)} in {inRadius:0.##} out {outRadius:0.##} for {duration}"));
        return 5;
    }

    public override int DrawRectObject(Vector3 forward, Vector3 right, float witdh, float hight, Vector3 center, Color clr)
    {
        Calls.Add(FormattableString.Invariant($"rect {V(forward)} {V(right)} {witdh:0.##}x{hight:0.##} at {V(center)}"));
        return 5;
    }

    public override void SetDrawObjectRatio(int hashCode, string materalName, float ratio) => Calls.Add(FormattableString.Invariant($"ratio {hashCode} {materalName} {ratio:0.##}"));
    public override void SetActive(int hashCode, bool isEnable) => Calls.Add($"active {hashCode} {isEnable}");
    public override void DisableObject(int hashCode) => Calls.Add($"disable {hashCode}");
}

/// <summary>Warning areas, hidden models and the hero's cast bar.</summary>
public sealed class WarningAndModelAtomTests : IDisposable
{
    readonly SkillKit _kit = new();
    readonly DrawLog _draw;

    public WarningAndModelAtomTests()
    {
        _draw = new GameObject("draw").AddComponent<DrawLog>();
        DrawHelp.UseInstance(_draw);
    }

    public void Dispose()
    {
        DrawHelp.UseInstance(null);
        // Only the cast bar test starts a Lua client, so there may be none to destroy.
        LuaClient.Instance?.Destroy();
        _kit.Dispose();
    }

    sealed class WideData : ActorData
    {
        public float R;
        public override float Radius => R;
    }

    static void Wide(Game.Tests.LogicSystem.actor.TestActor a, float radius)
    {
        a.Data = new WideData { R = radius };
        // The new record replaces the one the actor had, so it is initialised again with the
        // actor's own id.
        a.Data.Initialize(a.GetID(), 100000, false);
    }

    /// <summary>
    /// The outer radius grows from 3 to 3.8, of which the owner's body gives 0.3, while the inner
    /// one stays 1. The rotation of 90 turns the direction from +z to +x. Only offset direction 1
    /// of the three moves the centre, by 2 along z; the height of 1 applies to all of them.
    /// </summary>
    [Theory]
    // offset 2 forward, 1 up; 1 s skill of 2 s: fill from skill time 1 to 2 over 1 s of window
    [InlineData(1, "ring 90 dir (1,0,0) at (0,1,2) in 1 out 3.8 for -1")]
    // offsets 0 and 5 draw on the owner
    [InlineData(0, "ring 90 dir (1,0,0) at (0,1,0) in 1 out 3.8 for -1")]
    [InlineData(5, "ring 90 dir (1,0,0) at (0,1,0) in 1 out 3.8 for -1")]
    public void A_ring_lies_beyond_the_owners_body_turned_by_its_yaw_and_fills_with_the_skill_time(int offsetDir, string drawn)
    {
        var owner = _kit.Actor(1);
        Wide(owner, 0.3f);
        owner.actorEffectCtrl = new EffectLog();
        var a = Make<SkillDrawRingProperty>(eSkillPro.eSkillPro_DrawRing, 0.25f, 0.5f);
        (a.m_nAngle, a.m_fInRadius, a.m_fOutRadius, a.m_fOffsetDist, a.m_nDirFlg, a.mYOffset, a.m_fAngleRotate) = (90, 1f, 3f, 2f, offsetDir, 1f, 90f);
        var info = Enter(_kit, owner, 7, "", a);
        At(info, 0.5f);
        At(info, 1f);
        At(info, 1.5f);
        // The ratio follows the skill time and does not begin at 0 when the area appears: it is 1
        // at 0.5 and 2 at 1. The time 1.5 lies past the atom's end, where the area is disabled.
        Assert.Equal(new[] { drawn, "active 5 True", "ratio 5 _WarningTimeRatio 1", "ratio 5 _WarningTimeRatio 2", "disable 5" }, _draw.Calls);
    }

    /// <summary>
    /// Three numbers, five numbers and no attribute at all end in the same grey, so exactly four
    /// parts are needed.
    /// </summary>
    [Theory]
    [InlineData("0.1;0.2;0.3;0.4", 0.1f, 0.2f, 0.3f, 0.4f)]
    [InlineData("1;0;0", 0.5f, 0.5f, 0.5f, 0f)]
    [InlineData("1;0;0;1;1", 0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(null, 0.5f, 0.5f, 0.5f, 0f)]
    public void A_warning_colour_reads_four_numbers_and_a_malformed_one_is_grey_without_alpha(string? text, float r, float g, float b, float alpha)
    {
        var a = new SkillDrawRectProperty();
        var e = new System.Xml.XmlDocument().CreateElement("p");
        // For null the attribute is left off, which tests a missing colour rather than an empty
        // one.
        if (text != null) e.SetAttribute("color", text);
        a.Load(e);
        Assert.Equal((r, g, b, alpha), (a.m_color.r, a.m_color.g, a.m_color.b, a.m_color.a));
    }

    [Fact]
    public void A_rectangle_started_while_effects_pause_stays_hidden_until_they_resume()
    {
        var owner = _kit.Actor(1);
        Wide(owner, 0.5f);
        var effects = new EffectLog { isPause = true };
        owner.actorEffectCtrl = effects;
        var a = Make<SkillDrawRectProperty>(eSkillPro.eSkillPro_DrawRect, 0f, 0.5f);
        (a.m_fOutRadius, a.m_fInRadius) = (2f, 4f);
        var info = Enter(_kit, owner, 7, "", a);
        At(info, 0.2f);
        At(info, 0.4f);
        effects.isPause = false;
        At(info, 0.6f);
        // The area is drawn at once but switched off. Its ratio keeps moving with the time while
        // hidden, so on resuming it shows 0.6 and does not start over.
        Assert.Equal(new[] { "rect (0,0,1) (1,0,0) 3x5 at (0,0,0)", "active 5 False", "ratio 5 _WarningTimeRatio 0.2", "ratio 5 _WarningTimeRatio 0.4", "active 5 True", "ratio 5 _WarningTimeRatio 0.6" }, _draw.Calls);
    }

    [Fact]
    public void Hiding_the_model_takes_only_the_skills_own_reason_and_gives_it_back()
    {
        var owner = _kit.Actor(1);
        var avatar = new AvatarData();
        avatar.Initialize(owner);
        owner.AvatarDataCtrl = avatar;
        // The model is already hidden for another reason before the skill begins, so the test can
        // tell whether the atom removes more than its own.
        avatar.SetVisible(false, false, HideType.Scenario, false, false);
        var a = Make<HideModelSkillProperty>(eSkillPro.eSkillPro_HideModel, 0f, 0.5f);
        a.m_showEffect = true;
        var info = Enter(_kit, owner, 7, "", a);
        At(info, 0.2f);
        Assert.True(avatar.m_hideTypes[HideType.HideModelSkill]);
        Assert.True(avatar.IsHideBySkill);
        At(info, 1.2f);
        Assert.False(avatar.m_hideTypes.ContainsKey(HideType.HideModelSkill));
        // The scenario's reason is still there, so the model stays hidden after the skill's reason
        // is gone.
        Assert.False(avatar.GetCurVisible());
    }

    [Theory]
    // the hide atoms start only within the near range; the flash starts at any distance
    [InlineData(0f, true)]
    [InlineData(700f, false)]
    public void Shadow_and_weapon_hide_while_their_atoms_run_near_the_hero_and_the_flash_starts_at_any_distance(float sqrDist, bool hides)
    {
        var owner = _kit.Actor(1);
        var avatar = new AvatarData();
        avatar.Initialize(owner);
        owner.AvatarDataCtrl = avatar;
        var quad = new GameObject("ShadowQuad");
        quad.transform.SetParent(owner.gameObject!.transform, false);
        var shadowRenderer = quad.AddComponent<MeshRenderer>();
        new ShadowQuad().Initialize(owner);
        var weapons = new weaponComp();
        weapons.Initialize(owner);
        var sword = new GameObject("sword");
        weapons.RecordWeapon(sword, 4, "prefabs/sword");
        var looks = new MaterialsOperationComp();
        looks.Initialize(owner);

        var shadow = Make<HideShadowSkillProperty>(eSkillPro.eSkillPro_HideShadow, 0.25f, 0.5f);
        var weapon = Make<HideWeaponSkillProperty>(eSkillPro.eSkillPro_HideWeaponModel, 0.25f, 0.5f);
        var flash = Make<FlashModelProperty>(eSkillPro.eSkillPro_FlashModel, 0.25f, 0.5f);
        flash.m_modelFlashID = 3;
        var info = Enter(_kit, owner, 7, "", shadow, weapon, flash);
        // The distance must be set before At brings the atoms to their start, because it decides
        // whether the two hide atoms take effect.
        owner.SqrDist2HeroNoY = sqrDist;
        At(info, 0.6f);
        Assert.Equal((!hides, !hides), (shadowRenderer.enabled, sword.activeSelf));
        // This holds for both rows: the flash is queued with its actor and flash id 3 even at the
        // squared distance of 700.
        var op = looks.materialsOperationDic[(int)MaterialOperation.Flash];
        Assert.Equal((owner, 3), (op.LstVar[0].objVar as IActor, op.LstVar[1].interger));
        At(info, 1.2f);
        // Past the atoms' end both are visible, given back in the near case and untouched in the
        // far one.
        Assert.Equal((true, true), (shadowRenderer.enabled, sword.activeSelf));
    }

    [Fact]
    public void The_cast_bar_calls_plain_global_functions_for_the_hero_only()
    {
        var c = MemoryLuaClient.Start(("Main", """
            calls = {}
            function Main() end
            function ShowBar(start, last) calls[#calls + 1] = string.format("show %.1f %.1f", start, last) end
            function CloseBar() calls[#calls + 1] = "close" end
            ui = { ShowBar = function() calls[#calls + 1] = "dotted" end }
            """));
        var hero = _kit.Actor(1);
        hero.m_IsHero = true;
        var monster = _kit.Actor(2);
        // Each row casts under its own skill id and runs past the atom's end before the next
        // begins, so the calls appear in row order.
        foreach (var (owner, last, show, id) in new[] { (hero, 1.5f, "ShowBar", 7u), (monster, 1.5f, "ShowBar", 8u), (hero, 0f, "ShowBar", 9u), (hero, 1.5f, "ui.ShowBar", 10u), (hero, 1.5f, "NoSuchBar", 11u) })
        {
            var a = Make<ShowProgressBarProperty>(eSkillPro.eSkillPro_ShowProgressBar, 0.25f, 0.5f);
            (a.m_fLastTime, a.m_strShowBarFunc, a.m_strCloseBarFunc) = (last, show, "CloseBar");
            var info = Enter(_kit, owner, id, "", a);
            At(info, 0.6f);
            At(info, 1.2f);
        }
        var calls = (NLua.LuaTable)c.State["calls"];
        // Only the first row shows a bar, with the atom's start of 0.5 and not the 0.6 at which it
        // ran. No "dotted" entry appears, so "ui.ShowBar" is not followed into the table. There
        // are more closes than shows, so closing does not depend on a successful show.
        Assert.Equal(new[] { "show 0.5 1.5", "close", "close", "close" }, calls.Values.Cast<object>().Select(v => v.ToString()));
    }
}
