using Engine;
using Game.Tests.dataconfig;
using Game.Tests.presentation.camera;
using NS_Actor;
using NS_Battle;
using NS_SkillSys;
using Xunit;
using static Game.Tests.LogicSystem.skill.presentation.AtomRun;

namespace Game.Tests.LogicSystem.skill.presentation;

/// <summary>Shakes, the radial-blur dim, render tints and hit-stops.</summary>
public sealed class ScreenAtomTests : IDisposable
{
    readonly SkillKit _kit = new(new Fixtures.TestEngine(frameDelta: 0.01f));

    public ScreenAtomTests()
    {
        SkillChangeIds.ResetForTests();
        ShockScreenCtrl.ResetForTests();
        _ = new GameObject(ShockScreenCtrl.CameraObjectName);
    }

    public void Dispose()
    {
        SystemSettingMgr.isCloseShakeCamera = false;
        SystemSettingMgr.IsOpenCameraEnv = true;
        ShockScreenCtrl.ResetForTests();
        ThirdPersonCameraHall.ResetForTests();
        CameraFactory.ResetForTests();
        QualitySettingMgr.Reset();
        _kit.Dispose();
        _kit.Engine.Dispose();
    }

    static ShockScreenCtrl.ShockData Shock => ShockScreenCtrl.Instance.m_newShock;

    [Theory]
    // the hero shakes; another player only with target 1; nobody with shake switched off
    [InlineData(true, 0, false, true)]
    [InlineData(false, 0, false, false)]
    [InlineData(false, 1, false, true)]
    [InlineData(true, 1, true, false)]
    public void A_shake_runs_for_the_atoms_span_for_whom_it_may(bool hero, int target, bool shakeOff, bool shakes)
    {
        SystemSettingMgr.isCloseShakeCamera = shakeOff;
        var owner = _kit.Actor(1);
        owner.m_IsHero = hero;
        var a = Make<ShockScreenProperty>(eSkillPro.eSkillPro_ShockScreen, 0.1f, 0.3f);
        (a.m_shockTarget, a.m_shockName) = (target, "shake_light");
        var info = Enter(_kit, owner, 7, "", a);
        At(info, 0.25f);
        Assert.Equal(shakes, Shock.state == ShockScreenCtrl.eShockState.eStart);
        if (!shakes) return;
        Assert.Equal((1u, "shake_light", 0.4f), (Shock.id, Shock.strShockName, MathF.Round(Shock.lastTime, 3)));
        At(info, 0.7f);
        Assert.Equal(ShockScreenCtrl.eShockState.eNone, Shock.state);
    }

    [Fact]
    public void The_dim_fades_in_holds_and_fades_out_then_gives_the_blur_back()
    {
        AtomRun.Quality(_kit, "RadialBlur=1");
        var hero = _kit.Actor(1);
        hero.m_IsHero = true;
        var hall = CameraKit.Driver(enumCamera.FullView3D, hero.gameObject);
        var layer = hall.gameObject.AddComponent<PostProcessLayer>();
        var a = Make<DimProperty>(eSkillPro.eSkillPro_Dim, 0.1f, 0.4f);
        (a.m_enterTime, a.m_lastTime, a.m_outTime, a.m_finalDim, a.m_outRadius, a.m_startOffset) = (0.1f, 0.2f, 0.1f, 0.5f, 0.8f, 1f);
        // 2 s skill: the atom runs from 0.2 s; sizes at 0.1 s, 0.3 s and 0.45 s into it
        var info = Enter(_kit, hero, 7, "", a);
        var rb = layer.Volume.profile!.TryGet(out RadialBlur got) ? got : null;
        var sizes = new List<float>();
        foreach (var t in new[] { 0.2f, 0.25f, 0.3f, 0.5f, 0.55f, 0.6f, 0.65f })
        {
            At(info, t);
            rb ??= a.radialBlur;
            sizes.Add(rb!.blurSize.value);
        }
        Assert.Equal(new[] { 0f, 25f, 50f, 50f, 25f, 0f, 0f }, sizes.Select(s => MathF.Round(s, 1)));
        Assert.Equal((0.8f, 0.5f), (rb!.outsideRadius.value, rb.startOffset.value));
        At(info, 0.9f);
        Assert.Equal((0f, 0f, 0f), (rb.blurSize.value, rb.outsideRadius.value, rb.startOffset.value));
    }

    [Fact]
    public void With_shake_switched_off_no_dim_is_shown()
    {
        AtomRun.Quality(_kit, "RadialBlur=1");
        SystemSettingMgr.isCloseShakeCamera = true;
        var hero = _kit.Actor(1);
        hero.m_IsHero = true;
        var hall = CameraKit.Driver(enumCamera.FullView3D, hero.gameObject);
        hall.gameObject.AddComponent<PostProcessLayer>();
        var a = Make<DimProperty>(eSkillPro.eSkillPro_Dim, 0f, 0.5f);
        (a.m_enterTime, a.m_lastTime, a.m_finalDim) = (0.1f, 0.5f, 0.5f);
        At(Enter(_kit, hero, 7, "", a), 0.3f);
        Assert.False(a.isNeedDim);
        Assert.Null(a.radialBlur);
    }

    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(2, 0.1f)]
    public void A_hit_stop_freezes_the_animation_for_its_length_and_a_break_resumes_it_at_once(int pause, float length)
    {
        var owner = _kit.Actor(1);
        var animator = AnimatorOn(owner);
        var a = Make<PasueSkillProperty>(eSkillPro.eSkillPro_PauseFrame, 0f, 0.5f);
        a.m_pauseType = pause;
        var info = Enter(_kit, owner, 7, "", a);
        At(info, 0f);
        Assert.Equal((0f, true), (animator.speed, a.BAninatorFrame));
        int frames = (int)MathF.Round(length * 100f);
        _kit.Engine.Step(frames - 1);
        At(info, 0.2f);
        Assert.Equal(0f, animator.speed);
        _kit.Engine.Step(2);
        At(info, 0.25f);
        Assert.Equal((1f, false), (animator.speed, a.BAninatorFrame));

        // broken off during a pause: the exit lets the animation go at once
        var b = Make<PasueSkillProperty>(eSkillPro.eSkillPro_PauseFrame, 0f, 0.5f);
        b.m_pauseType = pause;
        var again = Enter(_kit, owner, 8, "", b);
        At(again, 0f);
        Assert.Equal(0f, animator.speed);
        again.Exit();
        Assert.Equal(1f, animator.speed);
    }

    [Fact]
    public void A_render_tint_plays_once_for_the_hero_and_never_for_a_monster()
    {
        var hero = _kit.Actor(1);
        hero.m_IsHero = true;
        var a = FromXml<RenderEnvProperty>("<Atom type=\"310\" startTime=\"0\" finishTime=\"1\" effectName=\"env_red\" showTime=\"0.1;0.2\" hideTime=\"0.4-0.5\" color=\"255;0;0;128\" isForceFinish=\"True\" />");
        var info = Enter(_kit, hero, 7, "", a);
        At(info, 0.1f);
        Assert.False(a.isPlay);
        At(info, 0.25f);
        Assert.True(a.isPlay);
        Assert.Equal((0.2f, 0.4f, 0.2f), (MathF.Round(a.m_playDuraTime, 3), MathF.Round(a.m_duraTime, 3), MathF.Round(a.m_endDuraTime, 3)));
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), a.m_color);

        // a short text keeps the construction values, not the last skill's
        var b = FromXml<RenderEnvProperty>("<Atom type=\"310\" startTime=\"0\" finishTime=\"1\" showTime=\"0.3\" color=\"\" />");
        Assert.Equal((0f, 0f, Color.white), (b.m_showStartTime, b.m_showEndTime, b.m_color));
        var monster = _kit.Actor(2);
        monster.m_IsMonster = true;
        var m = FromXml<RenderEnvProperty>("<Atom type=\"310\" startTime=\"0\" finishTime=\"1\" effectName=\"env_red\" showTime=\"0;0.2\" />");
        At(Enter(_kit, monster, 9, "", m), 0.5f);
        Assert.False(m.isPlay);
    }

    [Theory]
    // the hero's ripple shows; another player's only when it is shown to everyone; none where the quality has no waves
    [InlineData(true, false, "WaterWave=1", true)]
    [InlineData(false, false, "WaterWave=1", false)]
    [InlineData(false, true, "WaterWave=1", true)]
    [InlineData(true, false, "", false)]
    public void A_water_wave_ripples_from_the_screens_middle_by_its_row_for_whom_it_may(bool hero, bool synchro, string quality, bool ripples)
    {
        AtomRun.Quality(_kit, quality);
        _kit.Tables.LoadRows(typeof(global::dataconfig.WaterWaveEffectCfg),
            "effectID=4 wavePlayPosType=0 screenOffset=[100,0] distanceFactor=2000 timeFactor=-500 totalFactor=300 waveWidth=150 maxWaveRadius=1000 waveSpeed=800");
        var layer = new GameObject("post").AddComponent<PostProcessLayer>();
        var owner = _kit.Actor(1);
        owner.m_IsHero = hero;
        var a = Make<WaterWaveProperty>(eSkillPro.eSkillPro_WaterWave, 0.1f, 0.3f);
        (a.m_waterWaveID, a.m_beSynchro) = (4, synchro);
        At(Enter(_kit, owner, 7, "", a), 0.25f);
        var wave = layer.waterWave;
        Assert.Equal(ripples, wave is { active: true });
        if (!ripples) return;
        static float R(float x) => MathF.Round(x, 4);
        Assert.Equal((2f, -0.5f, 0.3f, 0.15f), (R(wave!.distance.value), R(wave.time.value), R(wave.total.value), R(wave.waveWidth.value)));
        Assert.Equal((0.6f, 0.5f), (R(wave.startPos.value.X), R(wave.startPos.value.Y)));
    }

    [Fact]
    public void A_script_switching_camera_shake_off_stops_the_skills_shakes()
    {
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            lua.State.DoString("SystemSettingMgr.isCloseShakeCamera = true");
            Assert.True(SystemSettingMgr.isCloseShakeCamera);
            var owner = _kit.Actor(1);
            owner.m_IsHero = true;
            var a = Make<ShockScreenProperty>(eSkillPro.eSkillPro_ShockScreen, 0.1f, 0.3f);
            At(Enter(_kit, owner, 7, "", a), 0.25f);
            Assert.NotEqual(ShockScreenCtrl.eShockState.eStart, Shock.state);
        }
        finally
        {
            LuaClient.Instance?.Destroy();
        }
    }
    [Theory]
    // the switch off filters the tint, also one marked never to be filtered; on again, it plays
    [InlineData("false", false, false)]
    [InlineData("false", true, false)]
    [InlineData("true", true, true)]
    public void A_script_switching_the_render_environment_off_filters_the_skills_tints(string open, bool notFilter, bool plays)
    {
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            lua.State.DoString("SystemSettingMgr.IsOpenCameraEnv = " + open);
            Assert.Equal(open == "true", SystemSettingMgr.IsOpenCameraEnv);
            var hero = _kit.Actor(1);
            hero.m_IsHero = true;
            var a = FromXml<RenderEnvProperty>("<Atom type=\"310\" startTime=\"0\" finishTime=\"1\" notFilter=\"" + (notFilter ? "True" : "False")
                + "\" effectName=\"env_red\" showTime=\"0;0.2\" hideTime=\"0.4;0.5\" color=\"255;0;0;128\" />");
            At(Enter(_kit, hero, 7, "", a), 0.25f);
            Assert.Equal(plays, a.isPlay);
        }
        finally
        {
            LuaClient.Instance?.Destroy();
        }
    }
}
