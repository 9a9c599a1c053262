/*
 * Tests the static shadow settings: camera-driven shadow distance, quality levels, switching
 * default shadows off and back on, and the choice between a real shadow and a blob for each actor
 * kind. The calls go to ShadowSetting, and the results are read from what it changes: the kit's
 * sun, QualitySettings, the pipeline asset and the models' renderers. Quality columns are given to
 * ShadowKit when it is built, so a test that needs certain columns disposes the first kit and
 * builds another before binding actors.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

public sealed class ShadowSettingTests : IDisposable
{
    ShadowKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// Read from the pipeline asset at each use, so an assertion sees the current distance and not
    /// one saved earlier.
    /// </summary>
    static float PipelineDistance => GraphicsSettings.renderPipelineAsset.shadowDistance;

    /// <summary>
    /// The factor is clamped to 0..1 and eased with 3f² - 2f³ between 18 and 50. For 0.5 that is
    /// 0.75 - 0.25 = 0.5, giving 18 + 32 * 0.5 = 34; -1 ends at 18 and 2 at 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 34f)]
    [InlineData(-1f, 18f)]
    [InlineData(0f, 18f)]
    [InlineData(2f, 50f)]
    public void The_zoom_factor_smooth_steps_the_pipeline_shadow_distance(float f, float distance)
    {
        ShadowSetting.SmoothStepShadowDistance(f);
        Assert.Equal(distance, PipelineDistance, 3);
        // A distance set directly is only an override: the reset returns to the smooth-stepped
        // distance.
        ShadowSetting.SetShadowDistance(7f);
        ShadowSetting.ResetShadowDistance();
        Assert.Equal(distance, PipelineDistance, 3);
    }

    public static TheoryData<uint, int, ShadowmaskMode, int, LightShadows, ShadowQuality> Levels => new()
    {
        // level, sun map texels, mask mode, pipeline map (999 = untouched), sun shadows, engine shadows
        { 0, 512, ShadowmaskMode.Shadowmask, 999, LightShadows.Hard, ShadowQuality.Disable },
        { 1, 512, ShadowmaskMode.Shadowmask, 512, LightShadows.Soft, ShadowQuality.All },
        { 2, 1024, ShadowmaskMode.Shadowmask, 512, LightShadows.Soft, ShadowQuality.All },
        { 3, 1024, ShadowmaskMode.DistanceShadowmask, 512, LightShadows.Soft, ShadowQuality.All },
        { 7, 512, ShadowmaskMode.Shadowmask, 256, LightShadows.Soft, ShadowQuality.All },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shadow_level_sets_the_sun_the_engine_and_the_pipeline(uint level, int sunTexels, ShadowmaskMode mask, int pipelineMap, LightShadows sun, ShadowQuality engine)
    {
        // 999 is a marker no level sets, so level 0 leaving the pipeline map alone can be told
        // from a level writing to it.
        GraphicsSettings.renderPipelineAsset.mainLightShadowmapResolution = 999;
        // The factor is set before the level because the level brings a new range and must apply
        // the last factor to it: 10 + 20 * 0.5 = 20.
        ShadowSetting.SmoothStepShadowDistance(0.5f);
        ShadowSetting.SetShadowLevel(level, 10, 30, false);
        Assert.Equal((sunTexels, mask, pipelineMap, sun, engine),
            (_k.Sun.shadowResolution, QualitySettings.shadowmaskMode, GraphicsSettings.renderPipelineAsset.mainLightShadowmapResolution, _k.Sun.shadows, QualitySettings.shadows));
        Assert.Equal(20f, PipelineDistance, 3);
        Assert.Equal(ShadowProjection.StableFit, QualitySettings.shadowProjection);
    }

    [Fact]
    public void A_level_set_under_a_bloom_screen_waits_in_the_restore_fields_until_the_screen_closes()
    {
        // the bloom screen switched the default shadows off
        ShadowSetting.ActiveBloomFullUIAddNum();
        ShadowSetting.IgnoreDefaultShadow();
        // The second call repeats the first while shadows are already off. The modes to restore
        // must survive it.
        ShadowSetting.IgnoreDefaultShadow();
        Assert.Equal((LightShadows.None, ShadowQuality.Disable), (_k.Sun.shadows, QualitySettings.shadows));
        ShadowSetting.SetShadowLevel(2, 18, 50, true);
        // The map size takes effect at once; only the sun's shadow mode and the engine's wait for
        // the screen to close.
        Assert.Equal(1024, _k.Sun.shadowResolution);
        Assert.Equal((LightShadows.None, ShadowQuality.Disable), (_k.Sun.shadows, QualitySettings.shadows));
        // One bloom screen is still counted, so this recovery must leave the shadows off.
        ShadowSetting.RecoveryDefaultShadow();
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        ShadowSetting.ActiveBloomFullUIMinusNum();
        // One more decrement than increments: the count stops at 0 and does not reach -1.
        ShadowSetting.ActiveBloomFullUIMinusNum();
        Assert.Equal(0, ShadowSetting.ActiveBloomUICount);
        ShadowSetting.RecoveryDefaultShadow();
        // The modes that come back are those of level 2, set while the screen was open, not those
        // from before it.
        Assert.Equal((LightShadows.Soft, ShadowQuality.All), (_k.Sun.shadows, QualitySettings.shadows));
    }

    [Fact]
    public void Ignoring_twice_keeps_the_first_saved_modes()
    {
        _k.Sun.shadows = LightShadows.Hard;
        QualitySettings.shadows = ShadowQuality.HardOnly;
        ShadowSetting.IgnoreDefaultShadow();
        // If this call saved again, it would store None and Disable, and the recovery would leave
        // the shadows off.
        ShadowSetting.IgnoreDefaultShadow();
        ShadowSetting.RecoveryDefaultShadow();
        Assert.Equal((LightShadows.Hard, ShadowQuality.HardOnly), (_k.Sun.shadows, QualitySettings.shadows));
    }

    public enum Kind { Hero, OtherPlayer, LittleMonster, EliteMonster, BossMonster, MonsterWithoutData, HeroPet, OtherPet, RiderFlagOnPlayer }

    /// <summary>
    /// Pairs of rows with one kind show that only its own column counts: a little monster gets a
    /// real shadow from LittleMonster=1 but a blob from EliteMonster=1. A monster without data
    /// falls under the boss column.
    /// </summary>
    public static TheoryData<Kind, string, ShadowType> Kinds => new()
    {
        { Kind.Hero, "shadow=1", ShadowType.ShadowMap },
        { Kind.Hero, "OtherShadow=1", ShadowType.ShadowQuad },
        { Kind.OtherPlayer, "OtherShadow=1", ShadowType.ShadowMap },
        { Kind.LittleMonster, "LittleMonster=1", ShadowType.ShadowMap },
        { Kind.LittleMonster, "EliteMonster=1", ShadowType.ShadowQuad },
        { Kind.EliteMonster, "EliteMonster=1", ShadowType.ShadowMap },
        { Kind.BossMonster, "BossMonster=1", ShadowType.ShadowMap },
        { Kind.MonsterWithoutData, "BossMonster=1", ShadowType.ShadowMap },
        { Kind.HeroPet, "PetShadow=1", ShadowType.ShadowMap },
        { Kind.OtherPet, "PetShadow=1", ShadowType.ShadowQuad },
        { Kind.OtherPet, "OtherPetShadow=1", ShadowType.ShadowMap },
        // a flag without the matching kind gives the blob whatever the columns
        { Kind.RiderFlagOnPlayer, "shadow=1 MountShadow=1", ShadowType.ShadowQuad },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_shadow_type_follows_the_kind_and_its_quality_column(Kind kind, string columns, ShadowType expected)
    {
        _k.Dispose();
        _k = new ShadowKit(columns);
        // The hero is bound first with id 1, so a pet with owner 1 is the hero's and one with
        // owner 9 is somebody else's.
        var hero = _k.Bind(new TestPlayer(), 1, hero: true);
        IActor actor = kind switch
        {
            Kind.Hero => hero,
            Kind.OtherPlayer => _k.Bind(new TestPlayer(), 2),
            Kind.LittleMonster => Monster(1),
            Kind.EliteMonster => Monster(3),
            Kind.BossMonster => Monster(1, boss: true),
            Kind.MonsterWithoutData => _k.Bind(new TestMonster { m_IsMonster = true }, 3),
            Kind.HeroPet => _k.Bind(new TestPetActor { m_ownerID = 1 }, 4),
            Kind.OtherPet => _k.Bind(new TestPetActor { m_ownerID = 9 }, 4),
            _ => hero,
        };
        if (kind == Kind.MonsterWithoutData) actor.m_IsMonster = true;
        // This is the same hero that gets a real shadow from shadow=1 in the first row; the rider
        // flag alone turns the result into a blob.
        if (kind == Kind.RiderFlagOnPlayer) actor.m_IsRider = true;
        Assert.Equal(expected, ShadowSetting.GetShadowType(actor));
    }

    /// <summary>
    /// Type 1 is read as a little monster and type 3 as an elite one, unless the boss flag is set.
    /// </summary>
    TestMonster Monster(int type, bool boss = false)
    {
        var m = _k.Bind(new TestMonster { Data = new TestMonsterData { Type = type }, Boss = boss }, 3);
        m.m_IsMonster = true;
        return m;
    }

    [Theory]
    [InlineData("EliteMonster=1", ShadowCastingMode.On, false)]
    [InlineData("EliteMonster=0", ShadowCastingMode.Off, true)]
    public void A_monster_casts_a_real_shadow_or_shows_its_blob(string columns, ShadowCastingMode cast, bool blob)
    {
        _k.Dispose();
        _k = new ShadowKit(columns);
        var m = Monster(3);
        // Setting the level applies the choice to the bound monster, so body and blob are read
        // only after it.
        ShadowSetting.SetShadowLevel(2, 18, 50, false);
        Assert.Equal((cast, blob), (ShadowKit.BodyCast(m), ShadowKit.Blob(m.m_gameObject!).enabled));
        // hidden by the avatar: neither
        m.AvatarDataCtrl!.SetVisible(false, false, 1, false, false);
        Assert.Equal((ShadowCastingMode.Off, false), (ShadowKit.BodyCast(m), ShadowKit.Blob(m.m_gameObject!).enabled));
    }

    [Fact]
    public void An_npc_and_a_plain_model_follow_their_own_switches()
    {
        var npc = ShadowKit.Model("npc");
        // The npc switch is set first and then applied to the one model; after each change the
        // model is updated by a second call.
        ShadowSetting.SetNeedShadowNpcState(1);
        ShadowSetting.SetSingleNpcShadowState(npc);
        Assert.False(npc.transform.Find("ShadowQuad")!.gameObject.activeSelf);
        Assert.Equal(ShadowCastingMode.On, npc.GetComponentInChildren<SkinnedMeshRenderer>()!.shadowCastingMode);
        ShadowSetting.SetNeedShadowNpcState(0);
        ShadowSetting.SetSingleNpcShadowState(npc);
        Assert.True(npc.transform.Find("ShadowQuad")!.gameObject.activeSelf);

        var beast = ShadowKit.Model("beast");
        _k.Dispose();
        // The WarpetShadow column comes with a new kit, so the model to check is built after it.
        _k = new ShadowKit("WarpetShadow=1");
        beast = ShadowKit.Model("beast");
        ShadowSetting.SetActorShadowState(beast, "Beast", true);
        Assert.Equal(ShadowCastingMode.On, beast.GetComponentInChildren<SkinnedMeshRenderer>()!.shadowCastingMode);
        ShadowSetting.SetActorShadowState(beast, "Beast", false);
        Assert.Equal(ShadowCastingMode.Off, beast.GetComponentInChildren<SkinnedMeshRenderer>()!.shadowCastingMode);
    }

    [Fact]
    public void The_shadow_switches_are_reached_from_a_script()
    {
        // Runs as Lua, so the same smooth step must reach the pipeline from script: 34 for a
        // factor of 0.5. The offset is stored in a Lua global and read back as a double.
        _k.Actors.Lua.State.DoString("ShadowSetting.SmoothStepShadowDistance(0.5) d = ShadowSetting.GetShadowDistanceOffset()");
        Assert.Equal(34f, PipelineDistance, 3);
        Assert.Equal(18.0, (double)_k.Actors.Lua.State["d"], 3);
    }
}
