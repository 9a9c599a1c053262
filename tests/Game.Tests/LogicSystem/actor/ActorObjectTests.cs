using Engine;
using Game.Tests.dataconfig;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

public sealed class ActorObjectTests : IDisposable
{
    readonly ActorKit _kit = new();

    public void Dispose() => _kit.Dispose();

    sealed class Bare : IActor
    {
    }

    [Fact]
    public void The_logic_objects_tag_gives_the_kind_and_a_null_object_keeps_it()
    {
        var a = new Bare();
        a.gameObject = new GameObject("m") { tag = "Monster" };
        Assert.True(a.m_IsMonster);
        Assert.Equal(ModelType.Monster, a.modelType);
        a.gameObject = null;
        Assert.Null(a.m_transform);
        Assert.True(a.m_IsMonster);
        Assert.Equal(0ul, a.GetID());
        // a kind that does not bind its objects is told so, outside release builds
        Assert.Null(a.SetObject(1, new GameObject("x"), 1, new ActorData()));
        Assert.Equal(!BuildManifestUtility.GetBuildManifest().IsReleaseVer, _kit.Engine.Log.Errors.Any(m => m.Contains("invalid call")));
    }

    [Fact]
    public void The_tables_counter_rules_and_effect_lookups_read_the_actor()
    {
        var p = new TestPlayer();
        p.Data.Initialize(3, 100002, false);
        p.Data.SetIntValue(29, 2);
        NS_Battle.ICounterActor counter = p;
        global::dataconfig.IEffectActor effect = p;
        Assert.True(counter.IsPlayer);
        Assert.Equal(2, counter.GetIntValue(29));
        Assert.Equal((100002u, false), (effect.ConfigID, effect.IsHero));
        Assert.Equal(0, ((NS_Battle.ICounterActor)new Bare()).GetIntValue(29));
    }

    [Fact]
    public void A_missing_effect_row_hides_the_effect_while_hiding_is_on_and_the_answer_is_kept()
    {
        using var tables = new Game.Tests.BasicSystem.config.TableKit(_kit.Engine);
        tables.LoadRows(typeof(global::dataconfig.IsShowEffect), "effectName=fx_keep IsShowEffType=1", "effectName=fx_two IsShowEffType=2");
        var a = _kit.Actor();
        a.isCfgHide = false;
        Assert.False(a.IsHideSkill("fx_a"));
        IActor.isSetHide = true;
        Assert.True(a.IsHideSkill("fx_a"));
        Assert.True(IActor.hideEffectDic["fx_a"]);
        // only a row of type 1 keeps an effect shown
        Assert.False(a.IsHideSkill("fx_keep"));
        Assert.True(a.IsHideSkill("fx_two"));
        a.isCfgHide = true;
        Assert.False(a.IsHideSkill("fx_a"));
    }

    [Fact]
    public void Server_skills_and_effects_play_near_the_hero_or_on_it()
    {
        var a = _kit.Actor();
        a.SqrDist2HeroNoY = 20;
        Assert.True(a.IsNeedDoSrvSkill());
        Assert.False(a.IsNeedDoSrvHitSkill());
        a.m_modelObj = new GameObject("model");
        var avatar = (AvatarData)a.AddComponent(BaseComponentFactory.New_AvatarData());
        a.SqrDist2HeroNoY = 500;
        Assert.True(a.IsNeedDoSrvHitSkill());
        avatar.SetVisible(false, false, HideType.Common, false, false);
        Assert.False(a.IsNeedDoSrvHitSkill());
        Assert.True(a.IsModelHide());
        Assert.True(a.IsNeedShowEffect());
        a.SqrDist2HeroNoY = 700;
        Assert.False(a.IsNeedShowEffect());
    }

    [Fact]
    public void Turning_with_pitch_keeps_yaw_and_roll_and_never_passes_45_degrees_while_moving_vertically()
    {
        var a = _kit.Actor();
        a.SetRotation(new Vector3(0, 30, 0));
        MoveCtrl.Instance.yMove = true;
        a.SetDirLockYZ(new Vector3(0, -5, 1));
        var e = a.GetRotation();
        float pitch = e.X > 180 ? e.X - 360 : e.X;
        Assert.InRange(MathF.Abs(pitch), 44.9f, 45.01f);
        Assert.Equal(30f, e.Y, 3);
        MoveCtrl.Instance.yMove = false;
        a.SetDir(new Vector3(1, 5, 0));
        Assert.Equal(0f, a.GetDir().Y, 3);
        a.SetDir(Vector3.Zero);
        Assert.Equal(1f, a.GetDir().X, 3);
    }

    [Fact]
    public void Root_motion_and_the_clips_events_reach_the_owner()
    {
        var a = _kit.Actor();
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        a.AddComponent(BaseComponentFactory.New_FootEffectCtrl());
        a.AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
        var moc = new GameObject("MOC").AddComponent<MOCTrigger>();
        moc.transform.SetParent(a.m_transform, false);
        var model = new GameObject("model");
        model.transform.SetParent(a.m_transform, false);
        a.actorObjectData!.ModelRootGo = model;
        var core = model.AddComponent<AmoralCore>();
        core.Reset();
        Assert.Same(a, core.m_owner);
        var dust = new GameObject("ef_step");
        var ps = new GameObject("dust").AddComponent<ParticleSystem>();
        ps.transform.SetParent(dust.transform);
        a.footEffectCtrl!.SetEffect(EnumBone.eFoot_L, dust);
        core.PlayLeftEffect(0);
        Assert.True(ps.isPlaying);
        core.HideWeapon("1,0,0");
        var fade = Assert.IsType<MaterialsOperationWeapon>(a.matOperationCtrl!.materialsOperationDic[(int)MaterialOperation.WeaponDisslove]);
        Assert.True(fade.beRunning && fade._bDissolve);
        a.AddDetlaPostion(1, 2, 3, false);
        Assert.Equal(new Vector3(1, 2, 3), moc.m_detaPos);
        a.actorStateCtrl!.SetBitMaskState(EnumActorState.eHitBack, true);
        a.ClearDetlaPos();
        Assert.Equal(Vector3.Zero, moc.m_detaPos);
    }
}
