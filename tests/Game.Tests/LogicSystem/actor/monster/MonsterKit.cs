using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.builder;
using NS_Actor;
using NS_Monster;
using Tools.SampleTables;

namespace Game.Tests.LogicSystem.actor.monster;

/// <summary>
/// The builder world with the sample monster rows and a few of the tests' own: 200010 a plain-valued boss with
/// super-armour recovering after 2.5 s, 200011 an elite, 200012 of type 7, 200013 whose asset is missing; the
/// default monster (global 2222022) is the sample monster 200002. Quality 2 casts real shadows for bosses only.
/// </summary>
public sealed class MonsterKit : IDisposable
{
    public const int Sample = 200002, Boss = 200010, Elite = 200011, NoBlob = 200012, Missing = 200013;
    public readonly BuilderKit Builder;
    public readonly ActorFactory Factory = new();
    public readonly List<IActor> Made = new();

    static SampleTable Sampled(string name, params string[][] extra)
    {
        var t = SampleRows.Tables.First(x => x.Name == name);
        return new SampleTable(t.Name, t.About, t.Rows.Concat(extra).ToArray());
    }

    static string[] R(params string[] cells) => cells;

    public MonsterKit(string script = "", IRenderBackend? backend = null)
    {
        Builder = new BuilderKit(script, backend, new[] { "dataconfig_npcinfo", "dataconfig_rideres", "dataconfig_skillconfig" });
        AvatarKit.Load(Sampled("dataconfig_monsterproperty",
            R("id=200010", "name=boss", "type=4", "resID=2002", "speed=400", "walkSpeed=200", "radius=60", "fightAttrID=200010",
              "BatiValue=80", "BatiBuff=7001", "BaitiRecoverInterval=2500", "scaleFactor=2", "specialSkills=[30101,30102]",
              "SpecialSkillList=[30103]", "HPEvenType=[1,2,1]", "HPEvenParam1=[30104,30105,30101]", "comboSkills=[30106]", "skilllist=[30101]",
              "SpecialDeath=30201", "SpecialDeathFly=30202", "SpecialType=1"),
            R("id=200011", "name=elite", "type=2", "resID=2002", "fightAttrID=200002", "SpecialType=2"),
            R("id=200012", "name=seventh", "type=7", "resID=2002", "fightAttrID=200002"),
            R("id=200013", "name=lost", "type=1", "resID=2999", "fightAttrID=200002")));
        AvatarKit.Load(Sampled("dataconfig_monsterfightattr",
            R("ID=200010", "AttrType=1", "level=30", "Hp=5000", "OutAttack=300", "OutDefence=150", "InterAttack=11", "WoodDefence=21",
              "CritRate=400", "AntiCritRate=401", "HitRate=9500", "Dodge=402", "AntiBlock=403")));
        AvatarKit.Load(new SampleTable("dataconfig_resconfig", "the sample models and one whose asset is missing",
            SampleRows.Tables.First(x => x.Name == "dataconfig_resconfig").Rows
                .Concat(new[] { R("ResID=2999", "szResName=lost", "szResFile=actors/lost", "Scale=100") }).ToArray()));
        AvatarKit.Load(new SampleTable("dataconfig_monsterspecialtype", "1: distance hits reach it, control buffs do not; 2: distance hits do not",
            R("id=1", "HitDist=0", "ControlOrNot=1"), R("id=2", "HitDist=1", "ControlOrNot=0")));
        AvatarKit.Load(new SampleTable("dataconfig_globalconfig", "the default monster", R("id=2222022", "GlobalValue=200002")));
        AvatarKit.Load(new SampleTable("dataconfig_qualitysetting", "quality 2: real shadows for bosses, blobs for the rest",
            R("quality=2", "BossMonster=1", "EliteMonster=2", "LittleMonster=0")));
        QualitySettingMgr.CurrentLevel = () => 2;
        LayerMask.SetLayerName(11, "Monster");
        LAYER_VAL.Refresh();
        MonsterBuilder.Reset();
        Builder.Actors.RecordSkills();
        // the builders' and creators' failure lines are written outside release builds
        Engine.Manifest("{\"IsReleaseVer\":false}");
        Factory.Initialize();
    }

    public TestEngine Engine => Builder.Engine;
    public ActorKit Actors => Builder.Actors;
    public CountingResources Res => Builder.Res;

    /// <summary>A monster of the factory, its model made at once.</summary>
    public Monster Make(int id, ulong guid = 7)
    {
        var m = (Monster)Factory.CreateActorByType(3, guid, id, null, null, true, null, -1)!;
        while (Res.Pending.Count > 0) Res.Complete();
        LevelActorMgr.Instance.AddActor(m, guid);
        Made.Add(m);
        return m;
    }

    public void Dispose()
    {
        QualitySettingMgr.Reset();
        MonsterBuilder.Reset();
        // their components go, and with them any armour timer left running
        foreach (var m in Made) m.ClearData();
        SceneMgr.Instance.mSceneId = 0;
        LevelActorMgr.HeroId = () => null;
        LayerMask.SetLayerName(11, "");
        LAYER_VAL.Refresh();
        Builder.Dispose();
    }
}
