using System.Collections;
using System.Reflection;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.MapView;

/// <summary>One suite over every element cache of the map, view and movement messages: names, filling on first
/// use, take from the front, give back once and cleared, decode after Clear taking the same elements in the same
/// order, and growth past the pre-built count.</summary>
public class MapViewCacheTests : ElementCacheSuite<MapViewCacheTests>, ICacheTable
{
    public static TheoryData<Type, string, Type> Table => new()
    {
        { typeof(CSActorEnterViewNotify), "HeroInfo", typeof(HeroEnterViewInfo) },
        { typeof(CSActorEnterViewNotify), "NpcInfo", typeof(NpcEnterViewInfo) },
        { typeof(CSActorLeaveViewNotify), "HeroList", typeof(CSActorLeaveViewNotify.LeaveInfo) },
        { typeof(CSActorLeaveViewNotify), "NpcList", typeof(CSActorLeaveViewNotify.LeaveInfo) },
        { typeof(HeroEnterViewInfo), "AttrList", typeof(AttrData) },
        { typeof(HeroEnterViewInfo), "Buff", typeof(SingleBuffInfo) },
        { typeof(HeroEnterViewInfo), "FightBeastInfo", typeof(FightBeastEnterViewInfo) },
        { typeof(NpcEnterViewInfo), "AttrList", typeof(AttrData) },
        { typeof(NpcEnterViewInfo), "Buff", typeof(SingleBuffInfo) },
        { typeof(FightBeastEnterViewInfo), "AttrList", typeof(AttrData) },
        { typeof(FightBeastEnterViewInfo), "Buff", typeof(SingleBuffInfo) },
        { typeof(CSGetViewPlayerDetailInfoReq), "RoleID", typeof(MyUint64) },
        { typeof(CSGetViewPlayerDetailInfoRes), "HeroInfo", typeof(HeroEnterViewInfo) },
        { typeof(CSActorMoveNotify), "BeastPosList", typeof(CSFightBeastPosInfo) },
        { typeof(CSActorMovePathNotify), "PathList", typeof(Triple) },
        { typeof(CSReportHeroLocation), "BeastPosList", typeof(CSFightBeastPosInfo) },
        { typeof(CSMultyBeastPosReport), "PosInfoList", typeof(CSMultyBeastPosReport.BeastPosInfo) },
        { typeof(CSMiniMapInfoRes), "MonsterInfo", typeof(MiniMonsterInfo) },
        { typeof(CSModifyAIHangPointNotify), "PointList", typeof(PointInfo) },
        { typeof(PointInfo), "SkillInfo", typeof(BeastSkillInfo) },
    };

    [Fact]
    public void The_table_names_every_repeated_record_of_the_catalogue()
        => AssertNamesEveryRepeatedRecord(MapViewGoldenTests.Catalogue.Select(r => (Type)r[0]));

    [Fact]
    public void A_new_enter_view_message_builds_nothing_and_its_nested_caches_fill_on_first_use()
    {
        var view = new CSActorEnterViewNotify();
        Assert.Equal((0, 0), (view.HeroInfoCacheList.Count, view.NpcInfoCacheList.Count));

        // A player with three buffs and a beast with two attributes, twice: decoding builds what it needs.
        var hero = MapViewGoldenTests.Hero(1);
        hero.Buff = [new SingleBuffInfo(), new SingleBuffInfo(), new SingleBuffInfo()];
        hero.FightBeastInfo = [new FightBeastEnterViewInfo { ActorID = new MyUint64(), AttrList = [new AttrData(), new AttrData()] }];
        byte[] bytes = CSActorEnterViewNotify.SerializeToBytes(new CSActorEnterViewNotify { HeroInfo = [hero, hero] });
        CSActorEnterViewNotify.Deserialize(bytes, view);
        var first = view.HeroInfo![0];
        var beast = first.FightBeastInfo![0];
        Assert.Empty(first.BuffCacheList);

        view.Clear();
        Assert.Equal(2, view.HeroInfoCacheList.Count);
        Assert.Equal(3, first.BuffCacheList.Count);
        Assert.Same(beast, first.FightBeastInfoCacheList[0]);
        Assert.Equal(2, beast.AttrListCacheList.Count);

        // The second round allocates no element: every one comes back from a cache.
        var buffs = first.BuffCacheList.ToList();
        CSActorEnterViewNotify.Deserialize(bytes, view);
        Assert.Same(first, view.HeroInfo![0]);
        Assert.Equal(buffs, first.Buff);
        Assert.Same(beast, first.FightBeastInfo![0]);
        Assert.Empty(view.HeroInfoCacheList);
        Assert.Equal(bytes, CSActorEnterViewNotify.SerializeToBytes(view));
    }
}
