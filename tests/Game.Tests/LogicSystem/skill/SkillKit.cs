using Engine;
using Fixtures;
using Game.Tests.BasicSystem.config;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_SkillSys;

namespace Game.Tests.LogicSystem.skill;

/// <summary>
/// A clean skill world for one test: tables that the test fills, an exact clock, an empty atom registry and pool,
/// a fresh file manager and instance pool, and the stand-ins' journal emptied.
/// </summary>
public sealed class SkillKit : IDisposable
{
    public readonly TableKit Tables;
    public TestEngine Engine => Tables.Engine;

    /// <summary>On its own engine, or on the given one (a window test's).</summary>
    public SkillKit(TestEngine? engine = null)
    {
        GameKit.ResetCore();
        Tables = new TableKit(engine);
        BaseComponent.dictPool.Clear();
        LevelActorMgr.Instance.UnInitialize();
        GUIDGeneral.g_id_general = 1;
        Reset();
    }

    static void Reset()
    {
        SkillProperty.ClearRegistry();
        SkillCfgDataMgr.ResetAll();
        SkillData.ResetAll();
        SkillIndicatorMgr.Instance.Clear();
        SkillSys.Sync2Srv = true;
    }

    /// <summary>An actor with the base components on a fresh logic object at a position.</summary>
    public T Actor<T>(ulong id, Vector3 position = default) where T : TestActor, new()
    {
        var a = new T();
        var go = new GameObject("actor" + id);
        go.transform.position = position;
        a.SetObject(id, go, 100000, new ActorData());
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        a.AddComponent(BaseComponentFactory.New_TargetComp());
        LevelActorMgr.Instance.AddActor(a, id);
        return a;
    }

    public TestActor Actor(ulong id, Vector3 position = default) => Actor<TestActor>(id, position);

    /// <summary>Writes a built-in resource (where packaged files are found).</summary>
    public void Resource(string relative, byte[] bytes)
    {
        var path = Path.Combine(Engine.DataDir, "Resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        Reset();
        LevelActorMgr.Instance.UnInitialize();
        Tables.Dispose();
        GameKit.ResetCore();
    }
}

/// <summary>An atom that says each step it is asked, in order, and answers as told.</summary>
public sealed class ProbeAtom : SkillProperty
{
    public const int Kind = 9001;
    public readonly List<string> Journal = new();
    public bool NeedStart = true, NeedUpdate = true;
    public int Loaded;

    public static void Register() => AddFactory(Kind, new SkillPropertyFactory<ProbeAtom>());

    public override void Init() => Journal.Add("Init");
    public override bool Update_impl(float t)
    {
        Journal.Add(FormattableString.Invariant($"Update {t:0.##}"));
        return true;
    }
    public override void NeedExcuteIfQuit() => Journal.Add("Quit");
    public override bool IsNeedStart(float d) => NeedStart;
    public override bool IsNeedUpdate(float d) => NeedUpdate;

    protected override void ResetLoaded()
    {
        base.ResetLoaded();
        Loaded = 0;
    }

    public override void CopyData(SkillProperty sp2)
    {
        base.CopyData(sp2);
        if (sp2 is ProbeAtom p) p.Loaded = Loaded;
    }

    public override void SaveBin(SkillBinWriter w)
    {
        base.SaveBin(w);
        w.Int("loaded", Loaded);
    }

    public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
    {
        base.LoadBin(d, ref i, ref l, etype);
        Loaded = ReadInt(d, ref i, ref l);
    }

    public override void Load(System.Xml.XmlElement e)
    {
        base.Load(e);
        Loaded = XMLHelper.GetValueWithInt(e, "loaded");
    }
}
