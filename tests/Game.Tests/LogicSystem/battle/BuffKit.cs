using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.attribute;
using NS_Actor;
using NS_SkillSys;

namespace Game.Tests.LogicSystem.battle;

/// <summary>A plain buff effect: the runtime base as it is, telling the kit when it starts and ends.</summary>
public sealed class PlainBuff : BuffSkillProperty
{
    public static readonly List<string> Said = new();

    public override void Init()
    {
        base.Init();
        Said.Add("init " + BuffID);
    }

    public override void NeedExcuteIfQuit()
    {
        base.NeedExcuteIfQuit();
        Said.Add("end " + BuffID);
    }
}

/// <summary>
/// A buff world: an exact 0.1 s clock, the scripts recording their commands, buff tables the test fills, the plain
/// buff registered for the attribute atoms (logic 0, 1 and 5) unless the real effects are asked for, and a boss monster (2) and a caster (1) with states,
/// attribute calculators, the monster with a buff manager.
/// </summary>
public sealed class BuffKit : IDisposable
{
    public readonly ActorKit Actors;
    public readonly TableKit Tables;
    public readonly HitMonster Monster = new() { Boss = true };
    public readonly TestActor Caster;
    public int DrawValue;

    public BuffKit(string script = "", bool realEffects = false)
    {
        Actors = new ActorKit(script);
        Tables = new TableKit(Actors.Engine);
        SkillProperty.ClearRegistry();
        SkillProperty.RegisterFactory();
        if (!realEffects)
            foreach (int atom in new[] { 1211, 1213 }) SkillProperty.ms_dictFactory[atom] = new SkillPropertyFactory<PlainBuff>();
        PlainBuff.Said.Clear();
        NewBuffManager.Draw = () => DrawValue;
        Caster = Actors.Actor(id: 1);
        Caster.AddComponent(BaseComponentFactory.New_ActorStateComp());
        Caster.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        LevelActorMgr.Instance.AddActor(Caster, 1);
        var go = new GameObject("monster") { tag = "Monster" };
        Monster.SetObject(2, go, 200, new ActorData());
        Monster.AddComponent(BaseComponentFactory.New_ActorStateComp());
        Monster.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        Monster.AddComponent(BaseComponentFactory.New_NewBuffManager());
        Monster.Data.MaxHp = 10000;
        Monster.Data.Hp = 10000;
        LevelActorMgr.Instance.AddActor(Monster, 2);
    }

    public NewBuffManager Buffs => Monster.BuffCtrl!;

    public void Rows(params string[] rows) => Tables.LoadRows(typeof(BuffConfig), rows);

    /// <summary>Steps the clock a frame at a time and updates the buffs each frame.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Actors.Engine.Step();
            Buffs.Update();
        }
    }

    /// <summary>The live buffs as "id:layers", in list order.</summary>
    public string Live => string.Join(" ", Buffs.m_lstBuffProperty.Select(b => b.BuffID + ":" + b.CurLayer));

    public void Dispose()
    {
        NewBuffManager.Draw = () => Engine.Random.Range(0, BuffRules.ChanceScale);
        Time.maximumDeltaTime = 1f / 3f;
        SkillProperty.ClearRegistry();
        Tables.Dispose();
        Actors.Dispose();
    }
}
