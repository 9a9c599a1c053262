using Engine;
using Framework;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.builder;
using NS_Actor;
using NS_DataCenter;
using NS_Player;
using NS_SkillSys;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.attribute;

/// <summary>The sample hero's attack on the sample wolf in a level the client runs itself, from the offline simulation to the level's consumer.</summary>
public sealed class OfflineHitTests
{
    static readonly string[] s_tables = { "dataconfig_rolebaseattr", "dataconfig_skillconfig", "dataconfig_skillperfconfig", "dataconfig_monsterfightattr" };

    [Fact]
    public void The_sample_attack_hurts_the_sample_wolf_by_the_documented_value_through_the_levels_consumer()
    {
        KernelKit.Reset();
        CalcCenter.ResetForTests();
        var kit = new BuilderKit("", null, s_tables);
        AvatarKit.Load(new SampleTable("dataconfig_globalconfig", "the base speed", new[] { "id=7", "GlobalValue=52000" }));
        var hooks = ActorHooks.Current;
        try
        {
            GameKernel.CreateForSkillDesigner();
            var dc = GameKernel.GetDataCenter()!;
            var data = (PlayerData)dc.GetPlayerData()!;
            data.m_ulGID = 77;
            data.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, 100000);
            data.UpdateRoleBaseDataByLevel(1, 1);
            var hero = (Player)dc.CreateHero()!;
            // the hero's calculator is the data service's, loaded from the level row on a refresh
            Assert.Same(dc.GetAttrCalcCtrlData(), hero.AttributeCalcCtrl);
            hero.SendMessage(AttrCalcCtrl.eRefreshAttr);
            Assert.Equal(100, hero.AttributeCalcCtrl!.GetFinalVal(258));

            var wolf = new HitMonster();
            wolf.SetObject(200, new GameObject("wolf"), 200001, new ActorData());
            var row = ResBinData.Instance.GetMonsterFightAttrByID(200001, 1);
            // the fight row's plain numbers, as the monster's data writes them
            wolf.Data.SetIntValue2AttrConfig(259, int.Parse(row.OutDefence));
            wolf.Data.SetIntValue2AttrConfig(277, int.Parse(row.Dodge));
            wolf.Data.MaxHp = ulong.Parse(row.Hp);
            wolf.Data.Hp = long.Parse(row.Hp);
            wolf.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
            // an actor without a state controller counts as dead, and the level passes the dead by
            wolf.AddComponent(BaseComponentFactory.New_ActorStateComp());
            if (hero.actorStateCtrl == null) hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
            LevelActorMgr.Instance.AddActor(wolf, 200);
            Camps.Enemies(hero, wolf);

            // what the offline simulation does with the attack's hit: the hero's own skill, the wolf as the target
            var attack = new SkillInfo { m_xlsData = ResBinData.Instance.GetSkillXlsData(10101), Owner = hero };
            CalcCenter.SkillOf = (a, id) => ReferenceEquals(a, hero) && id == 10101 ? attack : null;
            // the level applies only hits of skills the caster owns
            if (hero.skillCtrl == null) hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
            hero.skillCtrl!.AddSkill2Dict(attack);
            CalcCenter.Instance.Initialize();
            CalcCenter.Instance.Random = new Draws();
            // the skill service's offline simulation takes the hit: the caster and targets by id, an unknown one left out
            LevelActorMgr.Instance.AddActor(hero, hero.GetID());
            new SimulateSer().ReceiveHitSkill(hero.GetID(), 10101, 1, new List<ulong> { 200, 999 }, null);

            // 100² / (100 + 20) = 83.3: the wolf keeps 500 - 83
            Assert.Equal(417, wolf.Data.Hp);
            Assert.Contains(LevelActorMgr.Instance.HurtInfors, r => r.text == -83 && r.hit == wolf && r.caster == hero);
        }
        finally
        {
            ActorHooks.Current = hooks;
            CalcCenter.ResetForTests();
            RidePool.Instance.ClearPoolOnReturn();
            KernelKit.Reset();
            kit.Dispose();
            if (Zorv.UpdatableRunner.Exists) Engine.Object.DestroyImmediate(Zorv.UpdatableRunner.Instance.gameObject);
        }
    }
}
