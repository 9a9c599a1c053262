/*
 * Compares two pieces of hero skill input with simpler equivalents: the choice of a lock-on
 * target, and one frame of the button controller. Setup builds the whole world in memory: skill
 * rows written through the real table format, a hero with enemies scattered around it, and a
 * second actor for the plain controller. The order there matters, since skills read the loaded
 * rows and the input controller gets its player data from a delegate set before it is added. Setup
 * refuses to go on if the two target searches disagree, so the timings compare equal answers.
 */
using BenchmarkDotNet.Attributes;
using dataconfig;
using NS_Actor;
using NS_DataCenter;
using NS_Player;
using NS_SkillSys;
using Tools.Tables;

namespace Bench.skill;

/// <summary>
/// The hero's lock-on query over 100 candidates and the hero controller's frame with five loaded buttons; both must
/// allocate nothing. The baselines: the same choice by a sort of the candidates into a new list, and the plain
/// skill controller's frame on the same hero.
/// </summary>
[MemoryDiagnoser]
public class HeroSkillInputBench
{
    const int Candidates = 100;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    sealed class HeroData : IPlayerData { }

    /// <summary>
    /// Neutral hooks: positions come back unchanged, so no ground sampling enters the figures.
    /// </summary>
    sealed class BenchHooks : IActorHooks
    {
        public void ReleaseBlackBoard(IActor actor, object tree) { }
        public System.Numerics.Vector3 AdjustPosition(float x, float y, float z, float sampleDistance) => new(x, y, z);
        public bool HideAnimatorSetting => false;
        public bool IsInMultiPlayerLevel => false;
    }

    BenchActor _hero = null!, _plainHero = null!;
    CFanBody _search = null!;
    SkillInfo _lockSkill = null!;
    SkillInputCtrl _ctrl = null!;
    SkillCtrl _plain = null!;

    /// <summary>
    /// Makes a table holding just the given rows and feeds it to GData. A row is name=value pairs
    /// parted by single spaces, so a value cannot contain a space and a repeated name throws.
    /// Columns the row leaves out get false for bool, empty text for strings and arrays, and 0 for
    /// the rest.
    /// </summary>
    static void Load(string table, params string[] rows)
    {
        // Climbs from the output folder to the nearest parent that has content/tables, so the
        // bench runs from any build folder below it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "tables"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("content/tables");
        string header = File.ReadLines(Path.Combine(dir.FullName, "content", "tables", table + ".txt")).First(l => !l.StartsWith('#'));
        // A header cell is name:kind, cut at its first colon; the kind picks the default for cells
        // a row omits.
        var cols = header.Split('\t').Select(c => (name: c[..c.IndexOf(':')], kind: c[(c.IndexOf(':') + 1)..])).ToArray();
        var sb = new System.Text.StringBuilder(header).Append('\n');
        foreach (var row in rows)
        {
            var cells = row.Split(' ').Select(c => c.Split('=', 2)).ToDictionary(c => c[0], c => c[1]);
            sb.AppendJoin('\t', cols.Select(c => cells.TryGetValue(c.name, out var v) ? v
                : c.kind == "bool" ? "false" : c.kind.EndsWith("[]") || c.kind == "string" ? "" : "0")).Append('\n');
        }
        var bytes = TableWriter.Write(TableSource.Parse(sb.ToString()));
        GData.ParseConfigData(table, false, bytes, bytes.Length);
    }

    /// <summary>
    /// Creates an actor at a ground position and registers it with LevelActorMgr, whose list
    /// SortedLockOn reads. Data is initialised before the components are added. Id 1 is special: it
    /// alone gets camp 1, which makes the other actors its enemies.
    /// </summary>
    static BenchActor Place(ulong id, float x, float z)
    {
        var a = new BenchActor();
        var go = new Engine.GameObject("a" + id);
        go.transform.position = new System.Numerics.Vector3(x, 0f, z);
        a.gameObject = go;
        a.GetActorData()!.Initialize(id, 100000, false);
        // the hero's camp against everyone else's
        a.GetActorData()!.mGroupCampID = id == 1 ? 1u : 2u;
        a.InitComponents();
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        a.AddComponent(BaseComponentFactory.New_TargetComp());
        LevelActorMgr.Instance.AddActor(a, id);
        return a;
    }

    /// <summary>
    /// The row for this id must already be loaded, since the config is looked up here; the server
    /// data then sets level 1.
    /// </summary>
    static SkillInfo Skill(uint id)
    {
        var s = new SkillInfo { m_xlsData = ResBinData.Instance.GetSkillXlsData(id) };
        var srv = new cs.PBSkillData();
        srv.SkillID = id;
        srv.SkillLevel = 1;
        s.SetSrvData(srv);
        return s;
    }

    static stSkillGroup Group(params uint[] ids)
    {
        var g = new stSkillGroup();
        foreach (var id in ids) g.skillGroup.Add(Skill(id));
        return g;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        // Drops tables loaded earlier, so that the skills below come from the rows written here.
        GData.Release();
        var rows = new List<string> { "nSkillID=1 uType=1 uCategory=0 uTargetType=1 isLockTarget=1 nActionTime=1000" };
        for (uint id = 11; id <= 16; id++) rows.Add($"nSkillID={id} uType=1 uCategory=1 uTargetType=1 nActionTime=1000 uCDTime=3000 uCDCumulativeNumber=[3]");
        Load("dataconfig_skillconfig", rows.ToArray());
        ActorHooks.Current = new BenchHooks();
        BaseComponent.dictPool.Clear();
        LevelActorMgr.Instance.UnInitialize();
        _hero = Place(1, 0f, 0f);
        _hero.m_IsHero = true;
        var hero = _hero;
        LevelActorMgr.HeroId = () => hero.GetID();
        var rnd = new Random(3);
        // The fixed seed gives the same crowd every run. Offsets run from -6 to 6 on each axis, so
        // a corner lies about 8.5 away and some candidates fall outside the search radius of 5.
        for (int i = 0; i < Candidates; i++) Place((ulong)(100 + i), (float)(rnd.NextDouble() * 12 - 6), (float)(rnd.NextDouble() * 12 - 6));
        _search = new CFanBody(_hero);
        _lockSkill = Skill(1);
        var data = new HeroData();
        data.m_DictNormalSkillGroup[0] = Group(1);
        // Keys 1 to 4 take skills 11 to 14; with the dodge skill 16 they make the five buttons.
        for (int key = 1; key <= 4; key++) data.m_DictActiveSkillGroup[key] = Group((uint)(10 + key));
        data.m_DictDodgeSkillGroup[1] = Group(16);
        SkillInputCtrl.PlayerDataSource = () => data;
        SkillInputCtrl.GameChannel = () => null;
        _ctrl = (SkillInputCtrl)_hero.AddComponent(BaseComponentFactory.New_SkillInputCtrl());
        // Also an enemy by camp, but at a squared distance of 5000 from the hero it stays far
        // outside the limit of 25 and cannot change the lock-on choice.
        _plainHero = Place(2, 50f, 50f);
        _plain = (SkillCtrl)_plainHero.AddComponent(BaseComponentFactory.New_SkillCtrl());
        if (LockOn() == null || LockOn()!.GetID() != SortedLockOn()) throw new InvalidOperationException("the two searches disagree");
        HeroFrame();
    }

    [Benchmark(Description = "lock-on over 100 candidates")]
    public IActor? LockOn() => _search.CheckLockActor(_lockSkill);

    /// <summary>
    /// States the expected choice plainly and serves as the check in Setup. Distance is squared and
    /// ignores height. Targets inside the radius come before one exactly on it, then those within
    /// 80 degrees of the hero's facing, then the smaller angle, then the nearer. An enemy at 30
    /// degrees and squared distance 20 therefore beats one at 40 degrees and 4. Returns 0 when
    /// nobody qualifies.
    /// </summary>
    [Benchmark(Baseline = true, Description = "same choice by a sorted copy")]
    public ulong SortedLockOn()
    {
        var h = _hero.GetPosition();
        var best = LevelActorMgr.Instance.GetActorList()
            .Where(a => !ReferenceEquals(a, _hero) && _hero.IsEnemy(a) && !a.IsDied)
            .Select(a => (a, d: System.Numerics.Vector3.DistanceSquared(a.GetPosition() with { Y = 0 }, h with { Y = 0 }),
                angle: Engine.Vec3.Angle(_hero.GetDir(), a.GetPosition() - h)))
            .Where(t => t.d <= 25f)
            .OrderBy(t => t.d < 25f ? 0 : 1).ThenBy(t => t.angle <= 80f ? 0 : 1).ThenBy(t => t.angle).ThenBy(t => t.d)
            .ToList();
        return best.Count > 0 ? best[0].a.GetID() : 0;
    }

    [Benchmark(Description = "hero controller frame, 5 buttons")]
    public void HeroFrame() => _ctrl.Update();

    /// <summary>
    /// Runs on the second actor, not on the hero that owns the input controller.
    /// </summary>
    [Benchmark(Description = "plain controller frame")]
    public void PlainFrame() => _plain.Update();
}
