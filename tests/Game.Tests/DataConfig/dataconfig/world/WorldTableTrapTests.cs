/*
 * Loads small tables through `TableKit` and reads the values back, through the typed views and in
 * several tests also as raw bytes with `GData`. Fixed columns are found by byte offset and lists
 * by number, so a wrong width or number would yield a plausible value from a neighbour. Rows are
 * raw pointers: a test loads its table first and keeps the kit in scope until its last read. The
 * closing test loads nothing and compares only types and layouts.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.world;

/// <summary>The places of the world tables that a packing slip would get wrong without failing loudly.</summary>
public class WorldTableTrapTests
{
    /// <summary>
    /// The table names used here are "dataconfig_" plus the view's type name in lower case. The row
    /// count is dropped, so the caller must have loaded more than `i` rows.
    /// </summary>
    static IntPtr Row(string table, int i = 0) => GData.GetAllData(table, out _)[i];

    /// <summary>
    /// The first two cases tell the bools apart. In the third, `interactType` before them and
    /// `noCameraAnim` after them are all ones, so a bool read that strays outside the pair turns
    /// true. 258 is 0x0102, whose differing bytes give another number if the column starts a byte
    /// early or late.
    /// </summary>
    public static TheoryData<bool, bool, uint> NpcBoolCases => new()
    {
        { true, false, 0u },
        { false, true, 0u },
        { false, false, 0xFFFFFFFFu },
        { true, true, 258u },
    };

    // the two bools take one byte each: 66 and 67; the next column starts at 68
    [Theory]
    [MemberData(nameof(NpcBoolCases))]
    public void NpcBoolsAreSingleBytesBeforeTheNextColumn(bool stateExtraControl, bool canRotate, uint noCameraAnim)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(NpcInfo), $"ID=900001 interactType=4294967295 stateExtraControl={(stateExtraControl ? 1 : 0)} canRotate={(canRotate ? 1 : 0)} noCameraAnim={noCameraAnim} PatrolType=7");
        var npc = ResBinData.Instance.GetNpcInfoByID(900001);
        Assert.Equal((4294967295u, stateExtraControl, canRotate, noCameraAnim, 7u), (npc.interactType, npc.stateExtraControl, npc.canRotate, npc.noCameraAnim, npc.PatrolType));
        var row = Row("dataconfig_npcinfo");
        Assert.Equal(stateExtraControl, GData.ReadBool(row, 66));
        Assert.Equal(canRotate, GData.ReadBool(row, 67));
        Assert.Equal(noCameraAnim, GData.ReadUInt32(row, 68));
    }

    [Fact]
    public void AFixedColumnAfterListsOfAnElementStillStartsAtByteTwo()
    {
        using var kit = new TableKit();
        // `MiddlePoint` comes third in the element but is its first fixed column. The empty lists
        // of the second element must not shift it, and 4000000000 read as signed would be
        // -294967296.
        kit.LoadRows(typeof(ProtectTreasure), "TreasureID=1 PosList=[{[1,2],[3],77},{[],[],4000000000}]");
        var list = new ProtectTreasure(Row("dataconfig_protecttreasure")).PosList;
        Assert.Equal(2, list.Count);
        Assert.Equal(new uint[] { 1, 2 }, (List<uint>)list[0].RoutePoint);
        Assert.Equal(new uint[] { 3 }, (List<uint>)list[0].CheckPoint);
        Assert.Equal(77u, list[0].MiddlePoint);
        Assert.Equal(77u, GData.ReadUInt32(list[0].m_dataPtr, 2));
        Assert.Equal(4000000000u, list[1].MiddlePoint);
    }

    // lists are numbered over the list columns alone: same names, other numbers in the two tables
    [Fact]
    public void ListNumbersCountOnlyTheirOwnTablesLists()
    {
        using var kit = new TableKit();
        // List 1 is `LevelUp` for the fish but `LevelEffect` for the sea. Both hold two items and
        // their neighbours one, so the uint16 count at the start of a list shows which one was
        // found.
        kit.LoadRows(typeof(FishConfig), "FishID=1 EnemyTags=[-1] LevelUp=[10,11] LevelEffect=[20]");
        kit.LoadRows(typeof(SeaConfig), "ID=1 LevelUp=[30] LevelEffect=[40,41] DropID=[50]");
        var fish = ResBinData.Instance.GetFishConfigByID(1);
        Assert.Equal(new[] { -1 }, (List<int>)fish.EnemyTags);
        Assert.Equal(new uint[] { 10, 11 }, (List<uint>)fish.LevelUp);
        Assert.Equal(new uint[] { 20 }, (List<uint>)fish.LevelEffect);
        var fishRow = Row("dataconfig_fishconfig");
        Assert.Equal(2, GData.ReadUInt16(GData.GetVariableAttributePtr(fishRow, 1), 0));
        var sea = new SeaConfig(Row("dataconfig_seaconfig"));
        Assert.Equal(new uint[] { 30 }, (List<uint>)sea.LevelUp);
        Assert.Equal(new uint[] { 40, 41 }, (List<uint>)sea.LevelEffect);
        Assert.Equal(2, GData.ReadUInt16(GData.GetVariableAttributePtr(sea.m_dataPtr, 1), 0));
    }

    [Fact]
    public void OnlyTheChallengeMapReadsAsSigned()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(EnmRoomBeastCoordinate), "BossID=1 MapID=4294967295 ChallengeMapID=-1 ViolentTime=4294967295");
        var row = new EnmRoomBeastCoordinate(Row("dataconfig_enmroombeastcoordinate"));
        Assert.Equal(-1, row.ChallengeMapID);
        Assert.Equal(4294967295u, row.MapID);
        Assert.Equal(4294967295u, row.ViolentTime);
        // -1 and 4294967295 are the same 32 bits, so the raw words of `MapID` at 22 and
        // `ChallengeMapID` at 26 match; the sign comes from the view.
        Assert.Equal(GData.ReadUInt32(row.m_dataPtr, 22), GData.ReadUInt32(row.m_dataPtr, 26));
    }

    // the wild schools share the columns of the schools; one table's rows read the same through either view
    [Fact]
    public void WildSchoolsReadTheSameBytesAsSchools()
    {
        using var kit = new TableKit();
        kit.Load("dataconfig_fishgroup", ViewKit.SentinelSource(typeof(FishGroup), out _, out _));
        Assert.Equal(ViewKit.Header(typeof(FishGroup)), ViewKit.Header(typeof(WildFishGroup)));
        // `GetAllData` runs before the argument of `Take` is evaluated, so `count` is already set
        // there.
        foreach (var row in GData.GetAllData("dataconfig_fishgroup", out int count).Take(count))
            Assert.Equal(ViewKit.Render(ViewKit.Read(new FishGroup(row))), ViewKit.Render(ViewKit.Read(new WildFishGroup(row))));
    }

    // same names, own types: the scripts' tables differ, and so may their elements one day
    [Fact]
    public void ElementRecordsOfDifferentTablesAreDistinctTypes()
    {
        Assert.NotEqual(typeof(DialogueConfig.InternalType_info_list), typeof(DialogueConfig_sp.InternalType_info_list));
        Assert.NotEqual(typeof(DialogueConfig_sp.InternalType_Operatorlist), typeof(DialogueConfig_sz.InternalType_Operatorlist));
        // The shared name covers two lists plus a number in one table and two lists alone in the
        // other.
        Assert.NotEqual(ViewKit.Layout(typeof(ProtectTreasure.InternalType_PosList)), ViewKit.Layout(typeof(EnmRoomBeastCoordinate.InternalType_PosList)));
        Assert.Equal(ViewKit.Layout(typeof(FishGroup.InternalType_PosList)), ViewKit.Layout(typeof(TreasureInfoConfig.InternalType_PosList)));
    }
}
