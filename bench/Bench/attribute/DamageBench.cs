/*
 * Measures one skill's hit on a group of actors, and the summing of attribute values, each against
 * a plainer way of getting the result. Setup must run first: it loads small config tables, gives
 * the caster and targets their attribute calculators, and points the static hooks of CalcCenter
 * and ActorHooks at this bench's objects. The benchmarks then share that caster, skill and target
 * list, and the dictionaries are filled from the caster's own calculator so both sums read equal
 * inputs. Load is also called by the buff wander bench.
 */
using BenchmarkDotNet.Attributes;
using dataconfig;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;
using Tools.Tables;

namespace Bench.attribute;

/// <summary>
/// The offline hit of one skill entry on 20 targets through the reused local hit record, and the final value of every
/// attribute id of a calculator; both must allocate nothing. The baselines: the same 20 hits computed one by one into
/// a record made new for the hit, and the same attribute sums read from one dictionary per source.
/// </summary>
[MemoryDiagnoser]
public class DamageBench
{
    const int Targets = 20;
    const uint Skill = 1;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    /// <summary>
    /// Hooks that leave the hit undisturbed: a position comes back as given, releasing a black
    /// board does nothing, and both flags are false.
    /// </summary>
    sealed class Enemies : IActorHooks
    {
        public void ReleaseBlackBoard(IActor actor, object tree) { }
        public System.Numerics.Vector3 AdjustPosition(float x, float y, float z, float sampleDistance) => new(x, y, z);
        public bool HideAnimatorSetting => false;
        public bool IsInMultiPlayerLevel => false;
    }

    readonly BenchActor _caster = new();
    readonly List<IActor> _targets = new();
    SkillInfo _skill = null!;
    AttrCalcCtrl _calc = null!;
    /// <summary>
    /// Indexed by the numeric value of EAttrSource, 0 to 3, so Setup's cast and the four reads in
    /// DictionarySums must keep the same numbering.
    /// </summary>
    readonly Dictionary<uint, double>[] _dicts = Enumerable.Range(0, 4).Select(_ => new Dictionary<uint, double>()).ToArray();

    // a table of the sample sources' columns (found above the program), the named cells given and the rest empty
    internal static void Load(string table, params string[] rows)
    {
        // Climbs from the program's folder until a parent holds content/tables; at the drive root
        // Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "tables"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("content/tables");
        string header = File.ReadLines(Path.Combine(dir.FullName, "content", "tables", table + ".txt")).First(l => !l.StartsWith('#'));
        // Splits each header cell at its first colon, so "nSkillID:uint32" gives the name nSkillID
        // and the kind uint32.
        var cols = header.Split('\t').Select(c => (name: c[..c.IndexOf(':')], kind: c[(c.IndexOf(':') + 1)..])).ToArray();
        var sb = new System.Text.StringBuilder(header).Append('\n');
        foreach (var row in rows)
        {
            // Cells are parted by spaces, so a value may hold none; the limit of 2 keeps any later
            // "=" inside the value. A name given twice makes ToDictionary throw.
            var cells = row.Split(' ').Select(c => c.Split('=', 2)).ToDictionary(c => c[0], c => c[1]);
            // Walks the header's columns, not the given cells, so the order of names in a row is
            // free and a name absent from the header is dropped silently.
            sb.AppendJoin('\t', cols.Select(c => cells.TryGetValue(c.name, out var v) ? v
                : c.kind == "bool" ? "false" : c.kind.EndsWith("[]") || c.kind == "string" ? "" : "0")).Append('\n');
        }
        var bytes = TableWriter.Write(TableSource.Parse(sb.ToString()));
        GData.ParseConfigData(table, false, bytes, bytes.Length);
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        // nSkillID has to equal the Skill constant, since the row is read back by it below; the
        // ids 1 and 2 in EffectIDArray are the nIDs of the two rows loaded next.
        Load("dataconfig_skillconfig", "nSkillID=1 nBatiExpend=10 EffectIDArray=[{[1,2],[],[],0}]");
        Load("dataconfig_skillperfconfig", "nID=1 sType=211 paramList=[{1,10000,0}]", "nID=2 sType=214 paramList=[{1,5,0}]");
        Load("dataconfig_buffconfig", "nBuffID=900");
        ActorHooks.Current = new Enemies();
        BaseComponent.dictPool.Clear();
        _caster.AddComponent(_calc = BaseComponentFactory.New_AttrCalcCtrl());
        // the caster's group camp against the targets' makes them enemies
        _caster.GetActorData()!.mGroupCampID = 1;
        // Spreads values 0 to 96 over the ids; id 258, for example, gets 258 - 2 × 97 = 64 until
        // the next line replaces it with 1000.
        for (uint id = 0; id <= AttributeComponet.MaxAttrID; id++) _calc.SetSourceVal(EAttrSource.Base, id, id % 97);
        _calc.SetSourceVal(EAttrSource.Base, 258, 1000);
        // Copies after the last SetSourceVal on the caster; a base value changed later would be
        // missing from the dictionaries.
        for (uint id = 0; id <= AttributeComponet.MaxAttrID; id++)
            for (int s = 0; s < 4; s++) _dicts[s][id] = _calc.GetSourceVal((EAttrSource)s, id);
        for (int i = 0; i < Targets; i++)
        {
            var t = new BenchActor();
            t.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
            // Targets differ slightly: attribute 259 runs from 500 to 519.
            t.AttributeCalcCtrl!.SetSourceVal(EAttrSource.Base, 259, 500 + i);
            t.GetActorData()!.mGroupCampID = 2;
            _targets.Add(t);
        }
        _skill = new SkillInfo { m_xlsData = ResBinData.Instance.GetSkillXlsData(Skill), Owner = _caster };
        // Ignores the actor and id asked for, so a lookup through this hook yields the one
        // prepared skill.
        CalcCenter.SkillOf = (a, id) => _skill;
        CalcCenter.Instance.Initialize();
        // The fixed seed repeats the same random sequence in each run, which keeps timings
        // comparable.
        CalcCenter.Instance.Random = new Random(5);
        // warm the record's element pools and the components
        for (int i = 0; i < 4; i++)
            if (!OfflineHit()) throw new InvalidOperationException("the offline hit built nothing: skill rows " + _skill.m_xlsData.EffectIDArray.Count);
        // Abs accepts a result of either sign; only a size below 1 stops the bench, before it can
        // time hits without effect.
        if (Math.Abs(CalcCenter.Instance.CalcDamage(_caster, _targets[0], _skill, new CalcDamageStruct(1, 1, 0))) < 1) throw new InvalidOperationException("the hit hurts nothing");
    }

    [Benchmark(Description = "20 targets, reused record")]
    public bool OfflineHit() => CalcCenter.Instance.CalcValue(_caster, _targets, Skill, 1);

    /// <summary>
    /// Allocates one message per run plus an info object, a list and a value object per target,
    /// which is the cost the reused record is compared with.
    /// </summary>
    [Benchmark(Baseline = true, Description = "20 targets, new record")]
    public int NewRecordHit()
    {
        var msg = new cs.CSSkillEffectNotify { HurtLst = new List<cs.CSHurtInfo>() };
        var center = CalcCenter.Instance;
        for (int i = 0; i < _targets.Count; i++)
        {
            double v = center.CalcDamage(_caster, _targets[i], _skill, new CalcDamageStruct(Targets, 1, center.CritWeightRandom()));
            var hurt = new cs.CSHurtInfo { ActorID = (ulong)i, iEffectType = 1, HurtValue = new List<cs.CSHurt>() };
            // The cast cuts the fraction toward zero: 12.9 is stored as 12.
            hurt.HurtValue.Add(new cs.CSHurt { key = 37, value = (long)v });
            msg.HurtLst.Add(hurt);
        }
        return msg.HurtLst.Count;
    }

    /// <summary>
    /// The bound is inclusive, and the returned sum keeps the runtime from dropping the lookups as
    /// unused.
    /// </summary>
    [Benchmark(Description = "final value of ids 0-2010")]
    public double FinalValues()
    {
        double sum = 0;
        for (uint id = 0; id <= AttributeComponet.MaxAttrID; id++) sum += _calc.GetFinalVal(id);
        return sum;
    }

    [Benchmark(Description = "same sums from dictionaries")]
    public double DictionarySums()
    {
        double sum = 0;
        // Setup filled each id up to the same inclusive bound, so the indexers find their keys.
        for (uint id = 0; id <= AttributeComponet.MaxAttrID; id++)
            sum += _dicts[0][id] + _dicts[1][id] + _dicts[2][id] + _dicts[3][id];
        return sum;
    }
}
