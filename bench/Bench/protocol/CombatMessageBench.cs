using BenchmarkDotNet.Attributes;
using cs;

namespace Bench.protocol;

/// <summary>The combat hot paths: a skill effect of 1, 10 and 60 hurts (3 attribute changes and 2 buffs each)
/// decoded after Clear into the one message the level flow holds, a new skill effect (its caches fill on first
/// use instead of building 5,050 records), and a hit-node report of 5 targets encoded into a held stream. After
/// warm-up the held paths should allocate nothing.</summary>
[MemoryDiagnoser]
public class CombatMessageBench
{
    private readonly CSSkillEffectNotify _into = new();
    private readonly CSSkillCastReq _report = new() { Pos = new Triple() };
    private readonly MemoryStream _out = new(256);
    private MemoryStream _bytes = null!;

    [Params(1, 10, 60)]
    public int Hurts;

    [GlobalSetup]
    public void Setup()
    {
        var effect = new CSSkillEffectNotify { CasterID = 1L << 40, SkillID = 100_101, OrderID = 2, KillNum = 1 };
        for (int i = 0; i < Hurts; i++)
        {
            effect.HurtLst!.Add(new CSHurtInfo
            {
                ActorID = 5_000 + (ulong)i,
                iEffectType = 14,
                HurtValue = [new CSHurt { key = 37, value = -12_345 }, new CSHurt { key = 42, value = 300 }, new CSHurt { key = 719, value = 0 }],
                BuffInfoLst =
                [
                    new SingleBuffInfo { uiBuffID = 9001, uiLastTime = 3000, uiBuffLevel = 1, uiBuffLayer = 1 },
                    new SingleBuffInfo { uiBuffID = 9002, uiLastTime = 500, uiBuffLevel = 3, uiBuffLayer = 2, CasterID = new MyUint64 { High = 256, Low = 7 } },
                ],
                SkillPos = new Triple { x = 12_000, y = 300, z = -8_000 },
                RelationType = 2,
                CurHp = 87_655,
                DebugInfo = "",
            });
        }
        _bytes = new MemoryStream(CSSkillEffectNotify.SerializeToBytes(effect));
        // Warm the held message's caches, as a level flow that has already seen a fight.
        ClearAndDeserialize();
        EncodeNodeReport();
    }

    [Benchmark]
    public int ClearAndDeserialize()
    {
        _bytes.Position = 0;
        _into.Clear();
        return CSSkillEffectNotify.Deserialize(_bytes, _into).HurtLst!.Count;
    }

    [Benchmark]
    public CSSkillEffectNotify Construct() => new();

    /// <summary>The skill system's one report, refilled from its own caches and written into a held stream.</summary>
    [Benchmark]
    public long EncodeNodeReport()
    {
        _report.Clear();
        _report.CasterID = 0;
        _report.SkillID = 100_101;
        _report.Order = 3;
        _report.MapID = 1001;
        (_report.Pos!.x, _report.Pos.y, _report.Pos.z) = (12_000, 300, -8_000);
        for (int i = 0; i < 5; i++)
        {
            var target = _report.GetFreeLstTargetInfoElement();
            target.ActorID = 5_000 + (ulong)i;
            target.Direction = i % 2;
            target.TargetPos ??= new Triple();
            (target.TargetPos.x, target.TargetPos.y, target.TargetPos.z) = (12_100 + i * 50, 300, -8_000);
            _report.LstTargetInfo!.Add(target);
        }
        _out.Position = 0;
        _out.SetLength(0);
        CSSkillCastReq.Serialize(_out, _report);
        return _out.Length;
    }
}
