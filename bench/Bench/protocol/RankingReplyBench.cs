using BenchmarkDotNet.Attributes;
using cs;

namespace Bench.protocol;

/// <summary>The largest ranking reply: a stretch of 50 lines, each with a role, a faction and 3 rings. With every
/// pool built ahead a new reply would hold 50 lines and 2,500 rings; it fills its pools as elements are first
/// needed instead, so constructing one should cost a few bytes, and decoding into a held reply after Clear only
/// its texts.</summary>
[MemoryDiagnoser]
public class RankingReplyBench
{
    private readonly CSQueryRankInfoRes _into = new();
    private MemoryStream _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bytes = new MemoryStream(CSQueryRankInfoRes.SerializeToBytes(Build()));
        // Warm the held reply's pools, as a client that has already shown one page.
        ClearAndDeserialize();
    }

    public static CSQueryRankInfoRes Build()
    {
        var reply = new CSQueryRankInfoRes { RankType = (int)EnmRankType.ENM_RANK_FIGHT, TotalRankNum = 5_000 };
        for (uint i = 0; i < 50; i++)
        {
            var line = new RankInfo
            {
                Ranking = i + 1,
                RankValue = 2_000_000 - i * 1_000,
                RoleBrief = new RankInfo.RoleBriefInfo
                {
                    RoleID = new MyUint64 { High = 1, Low = 10_000 + i }, RoleName = "剑客" + i, ModelID = 3, Grade = 80, WeaponID = 1_001,
                    FactionName = "青云", Fighting = 1_500_000, Vip = 5, Sex = (int)(i % 2),
                },
                FactionBrief = new RankInfo.FactionBriefInfo { FactionID = new MyUint64 { Low = 77 }, Name = "青云", LeaderName = "掌门", Grade = 5 },
            };
            for (uint r = 0; r < 3; r++) line.RingInfoData!.Add(new RankInfo.RingInfo { SeasonID = 4, RingID = r, RingLevel = 10 });
            reply.RankInfoList!.Add(line);
        }
        return reply;
    }

    [Benchmark(Baseline = true)]
    public CSQueryRankInfoRes Construct() => new();

    /// <summary>The reply with every pool built ahead: 50 lines, each with 50 rings.</summary>
    [Benchmark]
    public CSQueryRankInfoRes ConstructFilledAhead()
    {
        var reply = new CSQueryRankInfoRes();
        reply.InitAllCacheList();
        foreach (var line in reply.RankInfoListCacheList) line.InitAllCacheList();
        return reply;
    }

    [Benchmark]
    public int ClearAndDeserialize()
    {
        _bytes.Position = 0;
        _into.Clear();
        return CSQueryRankInfoRes.Deserialize(_bytes, _into).RankInfoList!.Count;
    }

    [Benchmark]
    public int DeserializeNew()
    {
        _bytes.Position = 0;
        return CSQueryRankInfoRes.Deserialize(_bytes).RankInfoList!.Count;
    }
}
