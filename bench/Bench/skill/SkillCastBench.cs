using System.Text;
using BenchmarkDotNet.Attributes;
using NS_SkillSys;

namespace Bench.skill;

/// <summary>
/// A warm cast: a skill's template of 12 atoms copied into a pooled container, entered, run one frame, exited and
/// given back (goal 0 B); beside it the same copy made of new atoms and a new container each cast. And a large
/// binary skill file of 400 atoms read into a template; beside it the same file's XML form parsed and loaded.
/// </summary>
[MemoryDiagnoser]
public class SkillCastBench
{
    SkillConfData _template = new();
    byte[] _large = Array.Empty<byte>();
    string _largeXml = "";

    static SkillConfData Make(int atoms)
    {
        var scd = new SkillConfData();
        scd.m_commonData.changeTime = 0.6f;
        for (int i = 0; i < atoms; i++)
        {
            var kind = (i % 4) switch { 0 => eSkillPro.eSkillPro_Action, 1 => eSkillPro.eSkillPro_UnSelect, 2 => eSkillPro.eSkillPro_Count, _ => eSkillPro.eSkillPro_Death };
            var a = SkillProperty.CreateSkillPropertyByType((int)kind)!;
            a.m_fOrigStartTime = i / (float)atoms;
            a.m_fOrigFinishTime = Math.Min(1f, a.m_fOrigStartTime + 0.3f);
            if (a is ActionSkillProperty act) act.actName = "Attack0" + (i % 3);
            scd.AddProperty(a);
        }
        return scd;
    }

    [GlobalSetup]
    public void Setup()
    {
        SkillProperty.ClearRegistry();
        SkillCfgDataMgr.ResetAll();
        _template = Make(12);
        var large = Make(400);
        _large = large.ToBin();
        _largeXml = Encoding.UTF8.GetString(SkillConfData.XmlBytes(large.ToXml()));
        large.RecoveryProperty();
        // warm the pools: the atoms of a cast and its container
        for (int i = 0; i < 4; i++) WarmCast();
    }

    [GlobalCleanup]
    public void Cleanup() => SkillProperty.ClearRegistry();

    [Benchmark(Baseline = true, Description = "copy of new atoms, new container")]
    public int NewCopy()
    {
        var scd = new SkillConfData();
        foreach (var sp in _template.m_lstSkillProperty)
        {
            var kind = sp.SkillPropertyType;
            SkillProperty copy = kind switch
            {
                eSkillPro.eSkillPro_Action => new ActionSkillProperty(),
                eSkillPro.eSkillPro_UnSelect => new UnSelectSkillProperty(),
                eSkillPro.eSkillPro_Count => new CountSkillProperty(),
                _ => new DeathSkillProperty(),
            };
            copy.m_skillProType = kind;
            sp.CopyData(copy);
            scd.AddProperty(copy);
        }
        scd.Enter();
        scd.Update(0.1f);
        scd.Exit();
        return scd.m_lstSkillProperty.Count;
    }

    [Benchmark(Description = "warm cast: pooled container and atoms")]
    public int WarmCast()
    {
        var scd = _template.Clone(SkillCfgDataMgr.Instance.TakeContainer());
        scd.Enter();
        scd.Update(0.1f);
        scd.Exit();
        int n = scd.m_lstSkillProperty.Count;
        scd.Recovery();
        return n;
    }

    [Benchmark(Description = "400-atom binary file into a template")]
    public int LoadLargeBinary()
    {
        var scd = new SkillConfData();
        scd.LoadBIN(_large, "large");
        int n = scd.m_lstSkillProperty.Count;
        scd.RecoveryProperty();
        return n;
    }

    [Benchmark(Description = "the same file's XML form parsed and loaded")]
    public int LoadLargeXml()
    {
        var scd = new SkillConfData();
        scd.Load(SkillConfData.ParseXml(_largeXml, "large"));
        int n = scd.m_lstSkillProperty.Count;
        scd.RecoveryProperty();
        return n;
    }
}
