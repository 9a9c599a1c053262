/*
 * Loads small tables through TableKit and checks what the flying-sword lookup and the ring, halo
 * and treasure-model views read from them. The theory covers a row with skills, a row without them
 * and no row. The fact reads columns both through the views and straight from the record bytes, so
 * a shifted offset shows even where a view hides it.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.items;

/// <summary>The flying-sword skills from the treasure models, and the ring and halo places a slip would shift.</summary>
public class HaloRingTableTests
{
    public static TheoryData<uint, bool, uint> SwordCases => new()
    {
        { 30001u, true, 41u },
        { 30001u, false, 42u },
        { 30002u, true, 0u },       // a row's 0 is no cue for the defaults
        { 30002u, false, 0u },
        { 30003u, true, 20033u },   // no row
        { 30003u, false, 20034u },
    };

    [Theory]
    [MemberData(nameof(SwordCases))]
    public void AFlyingSwordWithoutAModelRowCastsTheDefaults(uint swordID, bool move, uint skill)
    {
        using var kit = new TableKit();
        // Row 30002 leaves both action columns out, so they read 0, and that 0 is returned instead
        // of 20033 or 20034.
        kit.LoadRows(typeof(baojumodel), "BaoJuID=30001 actorRunAction=41 actorIdleAction=42", "BaoJuID=30002");
        Assert.Equal(skill, FlySwordRules.GetFlySwordSkillIdByConfig(swordID, move));
    }

    [Fact]
    public void SignedRotationsTextTypeAndElementPlacesAreWhereTheTablesKeepThem()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(baojumodel), "BaoJuID=1 UIScale=6 Xrot=-10 Xrot2=-45 Type=剑");
        kit.LoadRows(typeof(ring_AttrGroup), "AttrGroupID=1 Attr=[{1,2,3}]");
        kit.LoadRows(typeof(ring_marking), "SeasonID=1 Attr=[{1,2,3,4,5,6,7,8}]");
        kit.LoadRows(typeof(ring_update), "ID=1 Maxlevel=5 FightValue=99");
        kit.LoadRows(typeof(GuanghuanBase), "ID=1");
        var sword = ResBinData.Instance.GetAnimationSkillByID(1);
        Assert.Equal((-10, -45, "剑"), (sword.Xrot, sword.Xrot2, sword.Type));
        // The same four bytes read unsigned give 4294967286.
        Assert.Equal(unchecked((uint)-10), GData.ReadUInt32(sword.m_dataPtr, 10));
        var group = new ring_AttrGroup(GData.GetAllData("dataconfig_ring_attrgroup", out _)[0]).Attr[0];
        Assert.Equal((1u, 2u, 3u), (group.IsAttrRatio, group.AttrType, group.AttrValue));
        Assert.Equal(2u, GData.ReadUInt32(group.m_dataPtr, 6));
        var mark = new ring_marking(GData.GetAllData("dataconfig_ring_marking", out _)[0]).Attr[0];
        Assert.Equal(8u, mark.MarkType);
        // Eighth column of the element: 2 + 7 * 4 = 30.
        Assert.Equal(8u, GData.ReadUInt32(mark.m_dataPtr, 30));
        // Cost and Attr are lists and take no fixed bytes, so FightValue follows Maxlevel at 10 +
        // 4.
        Assert.Equal(99u, GData.ReadUInt32(GData.GetAllData("dataconfig_ring_update", out _)[0], 14));
        var halo = new GuanghuanBase(GData.GetAllData("dataconfig_guanghuanbase", out _)[0]);
        Assert.Equal(0, halo.HalohangingPoint.Count);
        // Indexing an empty number list gives 0 and logs no error, as the last assert confirms.
        Assert.Equal(0u, halo.HalohangingPoint[0]);
        Assert.Empty(kit.Engine.Log.Errors);
    }
}
