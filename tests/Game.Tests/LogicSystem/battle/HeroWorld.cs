/*
 * Builds a playable hero on top of a monster kit and tears both down again. The constructor resets
 * the shared kernel and calculation state, loads the tables, fills the player data and lets the
 * data centre create the hero from there. Since much of this state is static, only one such world
 * should live at a time, and Dispose must run before the next test.
 */
using Engine;
using Framework;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.monster;
using NS_Actor;
using NS_DataCenter;
using NS_Player;
using Tools.SampleTables;

namespace Game.Tests.LogicSystem.battle;

/// <summary>
/// The sample hero as the skill designer's data centre makes it (1000 maximum HP, 600 now), in a monster kit's world
/// with the sample buff, trigger, base-attribute and monster tables; extra buff rows join the sample ones.
/// </summary>
public sealed class HeroWorld : IDisposable
{
    public readonly MonsterKit Kit;
    public readonly Player Hero;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the hooks in force before
    /// the kit is built; Dispose puts them back.
    /// </summary>
    readonly IActorHooks _hooks = ActorHooks.Current;

    static SampleTable Sample(string name) => SampleRows.Tables.First(t => t.Name == name);

    public HeroWorld(IRenderBackend? backend = null, params string[][] buffRows)
    {
        KernelKit.Reset();
        CalcCenter.ResetForTests();
        Kit = new MonsterKit(backend: backend);
        foreach (var name in new[] { "dataconfig_bufftriggercfg", "dataconfig_rolebaseattr", "dataconfig_monsterproperty" })
            AvatarKit.Load(Sample(name));
        var buffs = Sample("dataconfig_buffconfig");
        AvatarKit.Load(new SampleTable(buffs.Name, buffs.About, buffs.Rows.Concat(buffRows).ToArray()));
        AvatarKit.Load(new SampleTable("dataconfig_globalconfig", "the base speed and the default monster",
            new[] { "id=7", "GlobalValue=52000" }, new[] { "id=2222022", "GlobalValue=200002" }));
        GameKernel.CreateForSkillDesigner();
        var dc = GameKernel.GetDataCenter()!;
        var data = (PlayerData)dc.GetPlayerData()!;
        data.m_ulGID = 77;
        // The id, base mode and level go into the player data before CreateHero is called on the
        // same data centre.
        data.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, 100000);
        data.UpdateRoleBaseDataByLevel(1, 1);
        Hero = (Player)dc.CreateHero()!;
        while (Kit.Res.Pending.Count > 0) Kit.Res.Complete();
        Hero.SendMessage(AttrCalcCtrl.eRefreshAttr);
        if (Hero.actorStateCtrl == null) Hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        if (Hero.BuffCtrl == null) Hero.AddComponent(BaseComponentFactory.New_NewBuffManager());
        // Written after the attribute refresh, so these round figures replace whatever it worked
        // out; the maximum goes first, then the 600 below it.
        Hero.GetActorData()!.MaxHp = 1000;
        Hero.GetActorData()!.Hp = 600;
        LevelActorMgr.Instance.AddActor(Hero, Hero.GetID());
    }

    public void Dispose()
    {
        ActorHooks.Current = _hooks;
        CalcCenter.ResetForTests();
        KernelKit.Reset();
        Kit.Dispose();
        if (Zorv.UpdatableRunner.Exists) Engine.Object.DestroyImmediate(Zorv.UpdatableRunner.Instance.gameObject);
    }
}
