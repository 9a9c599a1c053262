/*
 * Checks what combat messages keep when they are used again: nested records, lists and the caches
 * that list elements return to. A message is decoded, often cleared, then decoded into or encoded
 * again, and the tests compare object identity, counts and exact bytes. The inherited cache suite
 * works from Table, and one test here holds that table against the golden catalogue. Deserialize
 * into an existing message merges and appends, so a caller who wants only the new content must
 * call Clear first.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.MapView.MapViewGoldenTests;
using static Game.Tests.protocol.Combat.CombatGoldenTests;

namespace Game.Tests.protocol.Combat;

/// <summary>The required jump id, decodes into used messages (lists appended, kept records zeroed and written
/// again), and the element caches of the combat messages, which fill as entries arrive.</summary>
public class CombatReuseTests : ElementCacheSuite<CombatReuseTests>, ICacheTable
{
    /// <summary>
    /// A row is the owning message, its list member and the element type. Every owner and member
    /// pair needs its own row even where the element type repeats, because each list has its own
    /// cache. Single nested records such as a position are not listed.
    /// </summary>
    public static TheoryData<Type, string, Type> Table => new()
    {
        { typeof(CSDoSkillRes), "AttrList", typeof(AttrData) },
        { typeof(CSDoSkillNotify), "AttrList", typeof(AttrData) },
        { typeof(CSSkillCastReq), "LstTargetInfo", typeof(CSSkillCastTargetInfo) },
        { typeof(CSSkillCastReq), "SummonNpcPosID", typeof(Triple) },
        { typeof(CSSkillEffectNotify), "HurtLst", typeof(CSHurtInfo) },
        { typeof(CSBufferEffectNotify), "HurtLst", typeof(CSHurtInfo) },
        { typeof(CSSkillEffectAttrNotify), "HurtLst", typeof(CSHurtValueInfo) },
        { typeof(CSHurtInfo), "HurtValue", typeof(CSHurt) },
        { typeof(CSHurtInfo), "BuffInfoLst", typeof(SingleBuffInfo) },
        { typeof(CSHurtValueInfo), "HurtValue", typeof(CSHurt) },
        { typeof(CSDotaEffectNotify), "HurtValue", typeof(CSHurt) },
        { typeof(CSSkillAddBuffNotify), "BuffInfo", typeof(SingleBuffInfo) },
        { typeof(CSRefreshBuffLayerNotify), "BuffInfo", typeof(SingleBuffInfo) },
        { typeof(CSSkillAllBuffInfoNotify), "BuffInfo", typeof(SingleBuffInfo) },
        { typeof(CSGetBuffRes), "BuffInfo", typeof(SingleBuffInfo) },
        { typeof(CSReduceSkillCDNotify), "ReduceCDData", typeof(SkillCD) },
    };

    /// <summary>
    /// A catalogue message that gains a repeated record fails here until its row is added above.
    /// </summary>
    [Fact]
    public void The_table_names_every_repeated_record_of_the_catalogue()
        => AssertNamesEveryRepeatedRecord(CombatGoldenTests.Catalogue.Select(r => (Type)r[0]));

    [Fact]
    public void A_jump_push_without_its_actor_fails_before_anything_is_written()
    {
        // The check for the required id has to come before the first byte is written, so that a
        // failed encode leaves no partial body behind.
        RequiredFailsBeforeWriting("new jump push", new CSQinkungNotify { QingkungID = 3 }, "ActorID");
        // Decoding is more lenient than encoding: a body without the id is accepted and leaves it
        // null.
        var push = CSQinkungNotify.Deserialize(B(0x10, 3));
        Assert.Null(push.ActorID);
        Assert.Equal(3u, push.QingkungID);
    }

    [Fact]
    public void A_jump_push_decoded_twice_reuses_its_id_and_Clear_zeroes_it_in_place()
    {
        var push = new CSQinkungNotify();
        // The first body sets the id to high 1, low 5 and the jump to 3; the second carries only a
        // low half of 9.
        CSQinkungNotify.Deserialize(B(0x0A, 4, 8, 1, 0x10, 5, 0x10, 3), push);
        var id = push.ActorID!;
        CSQinkungNotify.Deserialize(B(0x0A, 2, 0x10, 9), push);
        Assert.Same(id, push.ActorID);
        // the merge replaces the low half and keeps the high one
        Assert.Equal((1u, 9u), (id.High, id.Low));
        push.Clear();
        Assert.Same(id, push.ActorID);
        // The cleared id is still present, so the push can be encoded, unlike a new one: the id
        // goes out as an explicit record of two zeros, followed by jump 0.
        Assert.Equal(B(0x0A, 4, 8, 0, 0x10, 0, 0x10, 0), CSQinkungNotify.SerializeToBytes(push));
    }

    /// <summary>
    /// A row builds a used message and gives the bytes expected after Clear. Numbers are written as
    /// explicit zeros, and records once present stay as zeroed records, but emptied lists write
    /// nothing. In the cast request, for example, the keys go from 0x30 straight to 0x40, because
    /// the target list at field 7 (0x38) is empty.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cleared => new()
    {
        { "hit entry after a position was read: kept at zero and written", () => CSHurtInfo.Deserialize(B(0x2A, 2, 8, 2, 0x52, 1, 0x61, 0x30, 1)),
            [8, 0, 0x10, 0, 0x2A, .. ZeroTriple, 0x30, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x52, 0, 0x58, 0] },
        { "buff record with a caster: the caster kept with both halves 0", () => new SingleBuffInfo { uiBuffID = 4, CasterID = Id(1, 2) },
            B(8, 0, 0x10, 0, 0x18, 0, 0x22, 4, 8, 0, 0x10, 0, 0x28, 0) },
        { "cast request: positions kept at zero, target list emptied", () => new CSDoSkillReq { SkillID = 3, CurPos = T(1, 2, 3), Dir = T(0, 0, 1), Target = [4] },
            [8, 0, 0x10, 0, 0x1A, .. ZeroTriple, 0x22, .. ZeroTriple, 0x28, 0, 0x30, 0, 0x40, 0] },
        { "node report: its position kept, both lists emptied", () => new CSSkillCastReq
            {
                Pos = T(1, 1, 1), LstTargetInfo = [new CSSkillCastTargetInfo { ActorID = 1, TargetPos = T(2, 2, 2) }], SummonNpcPosID = [T(3, 3, 3)],
            },
            [8, 0, 0x12, .. ZeroTriple, 0x18, 0, 0x20, 0, 0x38, 0, 0x40, 0] },
        { "skill effect: every number 0, hurts given back", () => new CSSkillEffectNotify { CasterID = 1, HurtLst = [new CSHurtInfo()], KillNum = 2 },
            B(8, 0, 0x10, 0, 0x18, 0, 0x28, 0) },
    };

    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_keeps_records_and_zeroes_them(string name, Func<object> build, byte[] expected)
    {
        // The rows hold different message types, so Clear is found by name through reflection, and
        // each message in the table must have a public Clear without parameters.
        object message = build();
        message.GetType().GetMethod("Clear")!.Invoke(message, null);
        byte[] bytes = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");
    }

    [Fact]
    public void A_buff_record_without_a_caster_stays_without_one_and_a_kept_caster_is_reused()
    {
        // Buff 5 with its other numbers at 0 and no key 0x22, which is where the caster would be.
        byte[] noCaster = B(8, 5, 0x10, 0, 0x18, 0, 0x28, 0);
        Assert.Null(SingleBuffInfo.Deserialize(noCaster).CasterID);

        var reused = SingleBuffInfo.Deserialize(B(0x22, 4, 8, 1, 0x10, 2));
        var caster = reused.CasterID!;
        reused.Clear();
        // The input says nothing about a caster, so the one kept by Clear is left alone with both
        // halves 0.
        SingleBuffInfo.Deserialize(noCaster, reused);
        Assert.Same(caster, reused.CasterID);
        // The record is therefore written with six bytes the input did not have, 22 04 08 00 10
        // 00. Equal input gives different output depending on whether the record had held a caster
        // before.
        Assert.Equal([8, 5, 0x10, 0, 0x18, 0, 0x22, 4, 8, 0, 0x10, 0, 0x28, 0], SingleBuffInfo.SerializeToBytes(reused));
    }

    [Fact]
    public void Decoding_a_cast_push_into_a_used_one_without_Clear_appends_to_its_lists()
    {
        // One element in each of the three lists, so a second decode without Clear must give two
        // in each.
        byte[] bytes = CSDoSkillNotify.SerializeToBytes(new CSDoSkillNotify { SkillID = 1, AttrList = [new AttrData { ikey = 38 }], Target = [2], TrueSkillFlag = [3] });
        var push = CSDoSkillNotify.Deserialize(bytes);
        CSDoSkillNotify.Deserialize(bytes, push);
        Assert.Equal((2, 2, 2), (push.AttrList!.Count, push.Target!.Count, push.TrueSkillFlag!.Count));
        push.Clear();
        Assert.Equal((0, 0, 0), (push.AttrList.Count, push.Target.Count, push.TrueSkillFlag.Count));
        // Both attribute records went back to the cache, ready for later decodes. The other two
        // lists hold plain numbers and are simply emptied.
        Assert.Equal(2, push.AttrListCacheList.Count);
    }

    /// <summary>A new skill effect builds none of its 50 × (1 + 50 + 50) nested records; sixty hurts decode in
    /// full, and after Clear the cache holds all sixty, each with the attribute changes and buffs it took.</summary>
    [Fact]
    public void A_skill_effect_fills_its_caches_as_hurts_arrive()
    {
        var effect = new CSSkillEffectNotify();
        Assert.Empty(effect.HurtLstCacheList);

        var hurt = new CSHurtInfo { HurtValue = [new CSHurt { key = 37, value = -5 }, new CSHurt(), new CSHurt()], BuffInfoLst = [new SingleBuffInfo(), new SingleBuffInfo()] };
        // The same hurt object stands in the list sixty times, which is enough for encoding; the
        // decoder gives each entry its own record.
        var sent = new CSSkillEffectNotify { HurtLst = Enumerable.Repeat(hurt, 60).ToList() };
        byte[] bytes = CSSkillEffectNotify.SerializeToBytes(sent);
        effect.InitAllCacheList();
        // Whatever hurts the call above prepares, none may bring nested records with it, as those
        // would multiply for every hurt.
        Assert.All(effect.HurtLstCacheList, h => Assert.Empty(h.HurtValueCacheList));
        CSSkillEffectNotify.Deserialize(bytes, effect);
        Assert.Equal(60, effect.HurtLst!.Count);
        // A copy is needed because Clear empties HurtLst itself; the copy keeps hold of the
        // records and their order.
        var held = effect.HurtLst.ToList();

        effect.Clear();
        Assert.Equal(60, effect.HurtLstCacheList.Count);
        // Clearing the effect must reach into each hurt too: its three changes and two buffs go to
        // that hurt's own caches.
        Assert.All(held, h => Assert.Equal((3, 2), (h.HurtValueCacheList.Count, h.BuffInfoLstCacheList.Count)));

        // The second decode runs on the filled caches. The hurts must match the held ones in the
        // same order, and the bytes must equal the first input; a nested list not emptied by Clear
        // would be appended to and make them longer.
        CSSkillEffectNotify.Deserialize(bytes, effect);
        Assert.Equal(held, effect.HurtLst);
        Assert.Equal(bytes, CSSkillEffectNotify.SerializeToBytes(effect));
    }
}
