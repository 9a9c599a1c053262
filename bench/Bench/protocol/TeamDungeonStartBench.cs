using BenchmarkDotNet.Attributes;
using cs;

namespace Bench.protocol;

/// <summary>What the team-dungeon start push costs to build: new (its caches fill on first use), new with its two
/// caches filled ahead (50 player and 50 NPC records, whose own caches stay empty), and decoding a start of five
/// players and twenty NPCs into a new push or into a held one after Clear.</summary>
[MemoryDiagnoser]
public class TeamDungeonStartBench
{
    private readonly CSMultiLevelStartNotify _held = new();
    private MemoryStream _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        var start = new CSMultiLevelStartNotify { ExParm = new CSMultiLevelStartNotify.ExParameter { uParm = 1 } };
        for (uint i = 0; i < 5; i++)
        {
            var hero = new HeroEnterViewInfo
            {
                RoleID = new MyUint64 { High = 1, Low = 100 + i }, Direct = new Triple { z = 100 }, Pos = new Triple { x = (int)i * 300, z = 1200 },
                Speed = 600, RoleName = "player" + i, OtherView = new ViewOtherInfo { uiClothseID = 7, uiWeaponID = 3 }, PetName = "",
            };
            for (int a = 0; a < 12; a++) hero.AttrList!.Add(new AttrData { ikey = a, uValue = a * 100, stValue = "" });
            for (uint b = 0; b < 3; b++) hero.Buff!.Add(new SingleBuffInfo { uiBuffID = 9000 + b, uiLastTime = 30_000, uiBuffLevel = 1, uiBuffLayer = 1 });
            start.HeroInfo!.Add(hero);
        }
        for (uint i = 0; i < 20; i++)
        {
            var npc = new NpcEnterViewInfo
            {
                ActorID = new MyUint64 { High = 2, Low = 500 + i }, NpcID = 200_000 + i, Direct = new Triple { x = 100 }, Pos = new Triple { x = (int)i * 150, z = 3000 },
                Speed = 300, IsBirth = i % 2 == 0, FactionName = "",
            };
            for (int a = 0; a < 6; a++) npc.AttrList!.Add(new AttrData { ikey = a, uValue = a, stValue = "" });
            start.NpcInfo!.Add(npc);
        }
        for (uint i = 0; i < 8; i++)
        {
            start.AppearNpcList!.Add(300 + i);
            start.DropGoodsIDList!.Add(40_000 + i);
            start.SkillID!.Add(10_000 + i);
        }
        _bytes = new MemoryStream(CSMultiLevelStartNotify.SerializeToBytes(start));
        // A held push that already took one start, as the scripts' receiver would.
        ClearAndDeserialize();
    }

    [Benchmark(Baseline = true)]
    public CSMultiLevelStartNotify Construct() => new();

    [Benchmark]
    public CSMultiLevelStartNotify ConstructWithCachesFilled()
    {
        var push = new CSMultiLevelStartNotify();
        push.InitAllCacheList();
        return push;
    }

    [Benchmark]
    public int DeserializeNew()
    {
        _bytes.Position = 0;
        return CSMultiLevelStartNotify.Deserialize(_bytes).NpcInfo!.Count;
    }

    [Benchmark]
    public int ClearAndDeserialize()
    {
        _bytes.Position = 0;
        _held.Clear();
        return CSMultiLevelStartNotify.Deserialize(_bytes, _held).NpcInfo!.Count;
    }
}
