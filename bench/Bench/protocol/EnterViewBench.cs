using BenchmarkDotNet.Attributes;
using cs;

namespace Bench.protocol;

/// <summary>The enter-view push as a crowded map sends it: 10 players, each with 20 attributes, 5 buffs and two
/// fighting beasts, and 30 NPCs. A new message should cost little, as its caches and theirs fill on first use
/// (built ahead they would be 262,600 records); decoding into a held message after Clear should allocate only
/// the texts.</summary>
[MemoryDiagnoser]
public class EnterViewBench
{
    private readonly CSActorEnterViewNotify _into = new();
    private MemoryStream _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bytes = new MemoryStream(CSActorEnterViewNotify.SerializeToBytes(Build()));
        // Warm the held message's caches, as a client that has already seen a crowd.
        ClearAndDeserialize();
    }

    public static CSActorEnterViewNotify Build()
    {
        var view = new CSActorEnterViewNotify { FullViewFlag = 1 };
        for (uint p = 0; p < 10; p++)
        {
            var hero = new HeroEnterViewInfo
            {
                RoleID = new MyUint64 { High = 1, Low = 1000 + p },
                Direct = new Triple { z = 100 },
                Pos = new Triple { x = 12_000 + (int)p * 150, y = 300, z = -8_000 },
                Speed = 600,
                RoleName = "旅人" + p,
                OtherView = new ViewOtherInfo(),
                FactionID = new MyUint64 { Low = 77 },
                PetID = 3,
                PetName = "",
            };
            for (int a = 0; a < 20; a++) hero.AttrList!.Add(new AttrData { ikey = a, uValue = a * 100 });
            for (uint b = 0; b < 5; b++) hero.Buff!.Add(new SingleBuffInfo { uiBuffID = 500 + b, uiLastTime = 30_000, uiBuffLevel = 1, uiBuffLayer = 1 });
            for (uint b = 0; b < 2; b++)
            {
                var beast = new FightBeastEnterViewInfo { ActorID = new MyUint64 { High = 2, Low = p * 10 + b }, BeastID = 40 + b, Pos = new Triple { x = 12_100 }, Star = 3 };
                for (int a = 0; a < 8; a++) beast.AttrList!.Add(new AttrData { ikey = a, uValue = a });
                hero.FightBeastInfo!.Add(beast);
            }
            view.HeroInfo!.Add(hero);
        }
        for (uint n = 0; n < 30; n++)
        {
            var npc = new NpcEnterViewInfo
            {
                ActorID = new MyUint64 { High = 3, Low = n },
                NpcID = 9000 + n,
                Direct = new Triple { x = 100 },
                Pos = new Triple { x = (int)n * 200, z = 5_000 },
                Speed = 300,
                IsBirth = n % 3 == 0,
            };
            for (int a = 0; a < 6; a++) npc.AttrList!.Add(new AttrData { ikey = a, uValue = a * 7 });
            npc.Buff!.Add(new SingleBuffInfo { uiBuffID = 800 + n });
            view.NpcInfo!.Add(npc);
        }
        return view;
    }

    [Benchmark]
    public CSActorEnterViewNotify Construct() => new();

    [Benchmark]
    public int ClearAndDeserialize()
    {
        _bytes.Position = 0;
        _into.Clear();
        return CSActorEnterViewNotify.Deserialize(_bytes, _into).HeroInfo!.Count;
    }

    [Benchmark]
    public int DeserializeNew()
    {
        _bytes.Position = 0;
        return CSActorEnterViewNotify.Deserialize(_bytes).NpcInfo!.Count;
    }
}
