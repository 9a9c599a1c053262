/*
 * Pins the wire form of the combat messages by comparing encoded messages with quoted bytes, then
 * decoding those bytes and comparing the result with the message that was built. Six tables of the
 * same shape (row name, builder, bytes) feed that single theory. Separate tests tie each message
 * class to its command id and hold the numbers of the enums used in the fields. Shared fragments
 * such as MinusOne, ZeroTriple and FreshBuff come from the static imports, while Nested adds the
 * length in front of an inner record. Fields appear in the bytes in the order of their numbers,
 * whatever order the initializer uses.
 */
using System.Numerics;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.MapView.MapViewGoldenTests;

namespace Game.Tests.protocol.Combat;

/// <summary>The quoted byte vectors of the combat messages, one table per group (casts, hit nodes, hurts, deaths
/// and jumps, buffs, cooldowns), and the command ids of the catalogue.</summary>
public class CombatGoldenTests
{
    /// <summary>
    /// A negative number is written as a 64-bit two's complement varint without zigzag, so it takes
    /// ten bytes: -2 has the low seven bits 0x7E, which become 0xFE with the continuation bit, and
    /// the tenth byte holds only the top bit.
    /// </summary>
    internal static readonly byte[] MinusTwo = B(0xFE, 255, 255, 255, 255, 255, 255, 255, 255, 1);

    /// <summary>A new hit entry: every number written, the empty trace as key 82 and length 0, no position.</summary>
    internal static readonly byte[] FreshHurtInfo = B(8, 0, 0x10, 0, 0x30, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x52, 0, 0x58, 0);

    /// <summary>
    /// Puts the length in front of an inner record as one byte, which is a valid varint only up to
    /// 127; a longer body would need a length of two bytes. The 16 bytes of FreshHurtInfo, for
    /// example, come out with 16 in front.
    /// </summary>
    internal static byte[] Nested(byte[] body) => [(byte)body.Length, .. body];

    /// <summary>
    /// Made by the serializer itself and not quoted, so the rows that use it check where the
    /// attribute sits in the outer message, not the attribute's own bytes. Key 38 is the current MP
    /// attribute, as the enum test at the end confirms.
    /// </summary>
    private static readonly byte[] Mp20 = AttrData.SerializeToBytes(new AttrData { ikey = 38, uValue = 20 });

    /// <summary>
    /// The converter fills a Triple it is given and returns nothing usable in an initializer, hence
    /// this wrapper. It scales by 100: (1.234, -0.5, 7) gives (123, -50, 700).
    /// </summary>
    private static Triple Converted(Vector3 v)
    {
        var t = new Triple();
        UtilTool.Vector3ToTriple(v, t);
        return t;
    }

    /// <summary>
    /// Coordinates are zigzag, doubled with negatives made odd: 123 becomes 246 (0xF6 1), -50
    /// becomes 99 (0x63) and 700 becomes 1400 (0xF8 0x0A), which with three keys makes 8 bytes.
    /// Skill ids are plain varints, so 1001 is 0xE9 7, or 105 + 7 × 128. Numbers are written even
    /// when 0, while null records and empty lists write nothing. That is why a Target list holding
    /// a single 0 differs from no list: it adds 0x38, 0.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Casts => new()
    {
        { "hero's request: caster 0, AngerBit a single 0 after its key", () => new CSDoSkillReq { SkillID = 1001 },
            B(8, 0, 0x10, 0xE9, 7, 0x28, 0, 0x30, 0, 0x40, 0) },
        { "driven actor 5 at (1.234, -0.5, 7) sent as (123, -50, 700), PvP no-move at target 9", () => new CSDoSkillReq
            {
                CasterID = 5, SkillID = 1, CurPos = Converted(new Vector3(1.234f, -0.5f, 7f)), Dir = T(0, 0, 100), ActorID = 9, Target = [9], MapID = 3,
            },
            B(8, 5, 0x10, 1, 0x1A, 8, 8, 0xF6, 1, 0x10, 0x63, 0x18, 0xF8, 0x0A, 0x22, 7, 8, 0, 0x10, 0, 0x18, 0xC8, 1, 0x28, 0, 0x30, 9, 0x38, 9, 0x40, 3) },
        { "no pre-target in the PvP no-move state: one Target of 0", () => new CSDoSkillReq { Target = [0] },
            B(8, 0, 0x10, 0, 0x28, 0, 0x30, 0, 0x38, 0, 0x40, 0) },
        { "new reply", () => new CSDoSkillRes(), B(8, 0, 0x10, 0) },
        { "refused reply -1 in ten bytes", () => new CSDoSkillRes { iRetCode = -1, SkillID = 7 }, [8, .. MinusOne, 0x10, 7] },
        { "reply with the MP cost", () => new CSDoSkillRes { SkillID = 7, AttrList = [new AttrData { ikey = 38, uValue = 20 }] },
            [8, 0, 0x10, 7, 0x1A, .. Nested(Mp20)] },
        { "notify: the skill first, the caster second", () => new CSDoSkillNotify { SkillID = 7, CasterID = 9 }, B(8, 7, 0x10, 9, 0x30, 0, 0x38, 0) },
        { "notify: attributes between facing and AngerBit, then target, PvP mark and variants", () => new CSDoSkillNotify
            {
                SkillID = 1, CasterID = 2, Dir = T(0, 0, 0), AttrList = [new AttrData { ikey = 38, uValue = 20 }], ActorID = 3, Target = [0], TrueSkillFlag = [4, 5],
            },
            [8, 1, 0x10, 2, 0x22, .. ZeroTriple, 0x2A, .. Nested(Mp20), 0x30, 0, 0x38, 3, 0x40, 0, 0x48, 4, 0x48, 5] },
        { "new AI-player push", () => new CSAiPlayerDoSkillNotify(), B(8, 0, 0x10, 0) },
        { "AI player 1 casts 300 then 2, facing x -1", () => new CSAiPlayerDoSkillNotify { ActorID = 1, SkillID = [300, 2], DirPos = T(-1, 0, 0) },
            B(8, 1, 0x10, 0, 0x18, 0xAC, 2, 0x18, 2, 0x22, 6, 8, 1, 0x10, 0, 0x18, 0) },
    };

    /// <summary>
    /// The second hit's length of 21 is 2 bytes for the actor, 8 for the position with its key and
    /// length, and 11 for the direction, whose -1 needs ten bytes after its key. In the
    /// end-position row the facing's y is the move state 4, so zigzag gives 8. The node report
    /// writes its position and every number even without hits, whereas an unpredicted hit has no
    /// key 0x12 at all.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Nodes => new()
    {
        { "node report without hits or summons: every number and the position", () => new CSSkillCastReq { Pos = T(0, 0, 0), SkillID = 5, Order = 2, MapID = 3 },
            [8, 0, 0x12, .. ZeroTriple, 0x18, 5, 0x20, 2, 0x38, 0, 0x40, 3] },
        { "two hits, the second predicted and shielded from side -1, one summon", () => new CSSkillCastReq
            {
                CasterID = 4, SkillID = 5, Order = -1, Generation = 2,
                LstTargetInfo = [new CSSkillCastTargetInfo { ActorID = 7 }, new CSSkillCastTargetInfo { ActorID = 8, TargetPos = T(1, 0, 0), Direction = -1 }],
                SummonNpcPosID = [T(0, 0, 0)],
            },
            [8, 4, 0x18, 5, 0x20, .. MinusOne, 0x2A, 4, 8, 7, 0x18, 0, 0x2A, 21, 8, 8, 0x12, 6, 8, 2, 0x10, 0, 0x18, 0, 0x18, .. MinusOne,
             0x32, .. ZeroTriple, 0x38, 2, 0x40, 0] },
        { "new hit entry: no predicted position", () => new CSSkillCastTargetInfo(), B(8, 0, 0x18, 0) },
        { "new node reply", () => new CSSkillCastRes(), B(8, 0, 0x10, 0) },
        { "end position facing (0, 1, 0): y carries move state 4, not 100", () => new CSSkillHeroPosReq
            {
                Dir = ReportDirection.Fill(null, Vector3.UnitY, 4, yMove: false), Pos = T(0, 0, 0), MapID = 1,
            },
            [8, 0, 0x12, 6, 8, 0, 0x10, 8, 0x18, 0, 0x1A, .. ZeroTriple, 0x20, 1] },
        { "server position: facing before position", () => new CSSkillHeroPosNotify { ActorID = 2, Dir = T(0, 0, 100), Pos = T(-1, 0, 0) },
            B(8, 2, 0x12, 7, 8, 0, 0x10, 0, 0x18, 0xC8, 1, 0x1A, 6, 8, 1, 0x10, 0, 0x18, 0) },
        { "new NPC control", () => new CSSkillContralNpcNotify(), B(8, 0, 0x10, 0, 0x20, 0) },
        { "NPC control with both points and ComboBit -1", () => new CSSkillContralNpcNotify { ActorID = 1, uiSkillID = 2, DirPos = T(0, 0, 0), ComboBit = -1, CurrPos = T(0, 1, 0) },
            [8, 1, 0x10, 2, 0x1A, .. ZeroTriple, 0x20, .. MinusOne, 0x2A, 6, 8, 0, 0x10, 2, 0x18, 0] },
    };

    /// <summary>
    /// Hurt values are signed but not zigzag, unlike positions: -30 is 0xE2, eight bytes of 255 and
    /// a 1. In that row the inner change takes 2 + 11 = 13 bytes and the entry around it 2 + 2 + 13
    /// + 2 = 19, so a changed value alters both lengths. The text é counts as 2 because the length
    /// is in UTF-8 bytes, not characters. The hurts are field 4 in the skill effect (0x22) but
    /// field 2 in the buff effect (0x12).
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Hurts => new()
    {
        { "new hit entry: trace written empty, no SkillPos", () => new CSHurtInfo(), FreshHurtInfo },
        { "hit entry with every field", () => new CSHurtInfo
            {
                ActorID = 3, iEffectType = -1, HurtValue = [new CSHurt { key = 719, value = 1L << 40 }], BuffInfoLst = [new SingleBuffInfo()], SkillPos = T(0, 0, 0),
                ResitanceBit = 1, RelationType = (int)EnumCampType.CAMP_SELF, CurHp = 100, DebugInfo = "é", CurDivineShield = -1,
            },
            [8, 3, 0x10, .. MinusOne, 0x1A, 10, 8, 0xCF, 5, 0x10, 0x80, 0x80, 0x80, 0x80, 0x80, 0x20, 0x22, 8, .. FreshBuff, 0x2A, .. ZeroTriple,
             0x30, 1, 0x38, 0, 0x40, 4, 0x48, 100, 0x52, 2, 0xC3, 0xA9, 0x58, .. MinusOne] },
        { "new attribute change", () => new CSHurt(), B(8, 0, 0x10, 0) },
        { "attribute change with negative key and value", () => new CSHurt { key = -1, value = -2 }, [8, .. MinusOne, 0x10, .. MinusTwo] },
        { "new skill effect", () => new CSSkillEffectNotify(), B(8, 0, 0x10, 0, 0x18, 0, 0x28, 0) },
        { "skill effect: the hurts as field 4", () => new CSSkillEffectNotify { CasterID = 1, SkillID = 2, OrderID = 1, HurtLst = [new CSHurtInfo()], KillNum = 1 },
            [8, 1, 0x10, 2, 0x18, 1, 0x22, .. Nested(FreshHurtInfo), 0x28, 1] },
        { "buff effect: the hurts as field 2", () => new CSBufferEffectNotify { HurtLst = [new CSHurtInfo()] }, [8, 0, 0x12, .. Nested(FreshHurtInfo)] },
        { "new attribute effect", () => new CSSkillEffectAttrNotify(), B(8, 0) },
        { "attribute effect: HP -30 on actor 1, left at 20", () => new CSSkillEffectAttrNotify
            {
                CasterID = 2, HurtLst = [new CSHurtValueInfo { ActorID = 1, HurtValue = [new CSHurt { key = 37, value = -30 }], CurHp = 20 }],
            },
            B(8, 2, 0x12, 19, 8, 1, 0x12, 13, 8, 37, 0x10, 0xE2, 255, 255, 255, 255, 255, 255, 255, 255, 1, 0x18, 20) },
        { "new value entry", () => new CSHurtValueInfo(), B(8, 0, 0x18, 0) },
        { "tick: the actor first, the owner last", () => new CSDotaEffectNotify { ActorID = 1, HurtValue = [new CSHurt { key = 37, value = 5 }], CasterID = 2 },
            B(8, 1, 0x12, 4, 8, 37, 0x10, 5, 0x18, 2) },
    };

    /// <summary>
    /// The three kinds of jump message identify things differently: the request and reply use plain
    /// numbers, while the notify opens with a nested id of two halves, 0x0A, 4, 8, 1, 0x10, 5,
    /// before the jump id. The -1 and -2 of the die-or-revive row show that both fields take
    /// negatives.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> DeathsAndJumps => new()
    {
        { "jump start at point 7", () => new CSQingkungReq { QingkungID = 7 }, B(8, 7, 0x10, 0) },
        { "jump end", () => new CSQingkungReq { QingkungID = 7, Option = 1 }, B(8, 7, 0x10, 1) },
        { "new jump reply", () => new CSQingkungRes(), B(8, 0) },
        { "another actor's jump", () => new CSQinkungNotify { ActorID = Id(1, 5), QingkungID = 3 }, B(0x0A, 4, 8, 1, 0x10, 5, 0x10, 3) },
        { "death or revive with negatives in ten bytes", () => new CSActorDieReviveEffectNotify { ActorID = 1, DieRevive = -1, BuffID = -2 },
            [8, 1, 0x10, .. MinusOne, 0x18, .. MinusTwo] },
        { "new revive location", () => new ReviveLocID(), B(8, 0) },
    };

    /// <summary>
    /// Messages made up only of records and lists encode to zero bytes when new, but a plain number
    /// such as ClearAll or the query answer's actor is written as 0. Buff ids to remove repeat key
    /// 16 for each id and are not packed. A duration of 2000 is 0xD0 0x0F, or 80 + 15 × 128, and
    /// the caster's nested id adds the 0x22 record that a new buff lacks.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Buffs => new()
    {
        { "new buff record: keys 8, 16, 24, 40 with 0, no caster", () => new SingleBuffInfo(), FreshBuff },
        { "buff 1 for 2 s, level 3, caster (1, 2), 4 layers", () => new SingleBuffInfo { uiBuffID = 1, uiLastTime = 2000, uiBuffLevel = 3, CasterID = Id(1, 2), uiBuffLayer = 4 },
            B(8, 1, 0x10, 0xD0, 0x0F, 0x18, 3, 0x22, 4, 8, 1, 0x10, 2, 0x28, 4) },
        { "new added buffs: ClearAll 0 still written", () => new CSSkillAddBuffNotify(), B(0x18, 0) },
        { "buffs added to (0, 1)", () => new CSSkillAddBuffNotify { ActorID = Id(0, 1), BuffInfo = [new SingleBuffInfo()], ClearAll = 1 },
            [0x0A, 4, 8, 0, 0x10, 1, 0x12, 8, .. FreshBuff, 0x18, 1] },
        { "ids 7 and 9 removed: key 16 per id, in order", () => new CSSkillDelBuffNotify { ActorID = Id(0, 1), BuffInfo = [7, 9] },
            B(0x0A, 4, 8, 0, 0x10, 1, 0x10, 7, 0x10, 9) },
        { "new layer refresh: zero bytes", () => new CSRefreshBuffLayerNotify(), B() },
        { "layer refresh of one buff", () => new CSRefreshBuffLayerNotify { ActorID = Id(0, 2), BuffInfo = [new SingleBuffInfo { uiBuffLayer = 3 }] },
            B(0x0A, 4, 8, 0, 0x10, 2, 0x12, 8, 8, 0, 0x10, 0, 0x18, 0, 0x28, 3) },
        { "the hero's whole list, empty: zero bytes", () => new CSSkillAllBuffInfoNotify(), B() },
        { "the hero's whole list of two", () => new CSSkillAllBuffInfoNotify { BuffInfo = [new SingleBuffInfo(), new SingleBuffInfo { uiBuffID = 5 }] },
            [0x0A, 8, .. FreshBuff, 0x0A, 8, 8, 5, 0x10, 0, 0x18, 0, 0x28, 0] },
        { "buff query: no fields", () => new CSGetBuffReq(), B() },
        { "query answer for actor 0 still writes key 8 and a 0", () => new CSGetBuffRes(), B(8, 0) },
        { "query answer with a buff", () => new CSGetBuffRes { ActorID = 300, BuffInfo = [new SingleBuffInfo()] }, [8, 0xAC, 2, 0x12, 8, .. FreshBuff] },
    };

    /// <summary>
    /// The actor is field 2 of the reduction message, so it follows every cut, and without cuts the
    /// message is just 0x10, 5. The cut of 1500 is 0xDC 0x0B, or 92 + 11 × 128, which brings the
    /// inner record to 6 bytes with its two keys and the two-byte skill id.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cooldowns => new()
    {
        { "no cuts, actor 5: key 16 and 5", () => new CSReduceSkillCDNotify { ActorID = 5 }, B(0x10, 5) },
        { "a cut of 1500 ms on 1001, the actor after every cut", () => new CSReduceSkillCDNotify { ReduceCDData = [new SkillCD { SkillID = 1001, ReduceCD = 1500 }], ActorID = 5 },
            B(0x0A, 6, 8, 0xE9, 7, 0x10, 0xDC, 0x0B, 0x10, 5) },
        { "a cut of -1: field 2 in ten bytes", () => new SkillCD { SkillID = 1, ReduceCD = -1 }, [8, 1, 0x10, .. MinusOne] },
        { "cooldown end of skill 7", () => new CSkillClearCDNotify { SkillID = 7 }, B(8, 7) },
        { "new control state", () => new CSActorControlStateNotify(), B(8, 0) },
        { "uncontrolled skill 1 with cooldown 2", () => new CSActorUnControlSkillNotify { SkillID = 1, SkillCD = 2 }, B(8, 1, 0x10, 2) },
    };

    /// <summary>
    /// Comparing with quoted bytes matters because a round trip alone would pass if writer and
    /// reader shared the same mistake.
    /// </summary>
    [Theory]
    [MemberData(nameof(Casts))]
    [MemberData(nameof(Nodes))]
    [MemberData(nameof(Hurts))]
    [MemberData(nameof(DeathsAndJumps))]
    [MemberData(nameof(Buffs))]
    [MemberData(nameof(Cooldowns))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        byte[] bytes = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");
        // Difference gives null when both messages agree; the decode goes into a new message, so
        // nothing from the built one can cover a field that was lost.
        Assert.True(Difference(message, Decode(message.GetType(), bytes)) is null, name);
    }

    /// <summary>Every class of the catalogue with its command id (0 for the records that travel only inside
    /// another message).</summary>
    public static TheoryData<Type, CSCmdType, int> Catalogue => new()
    {
        { typeof(CSDoSkillReq), CSCmdType.CS_DO_SKILL_REQ, 2140 },
        { typeof(CSDoSkillRes), CSCmdType.CS_DO_SKILL_RES, 2141 },
        { typeof(CSDoSkillNotify), CSCmdType.CS_DO_SKILL_NOTIFY, 2142 },
        { typeof(CSSkillCastReq), CSCmdType.CS_SKILL_CAST_REQ, 2143 },
        { typeof(CSSkillCastRes), CSCmdType.CS_SKILL_CAST_RES, 2144 },
        { typeof(CSSkillEffectNotify), CSCmdType.CS_SKILL_EFFECT_NOTIFY, 2145 },
        { typeof(CSSkillHeroPosNotify), CSCmdType.CS_SKILL_CURR_POS_NOTIFY, 2250 },
        { typeof(CSSkillHeroPosReq), CSCmdType.CS_SKILL_CHECK_POS_REQ, 2251 },
        { typeof(CSSkillContralNpcNotify), CSCmdType.CS_SKILL_CONTRAL_NPC_NOTIFY, 2252 },
        { typeof(CSSkillAllBuffInfoNotify), CSCmdType.CS_ALL_BUFF_INFO_NOTIFY, 2255 },
        { typeof(CSSkillAddBuffNotify), CSCmdType.CS_ADD_BUFF_NOTIFY, 2265 },
        { typeof(CSSkillDelBuffNotify), CSCmdType.CS_DEL_BUFF_NOTIFY, 2266 },
        { typeof(CSDotaEffectNotify), CSCmdType.CS_DOTA_EFFECT_NOTIFY, 2285 },
        { typeof(CSQingkungReq), CSCmdType.CS_QINGKUNG_REQ, 2476 },
        { typeof(CSQingkungRes), CSCmdType.CS_QINGKUNG_RES, 2477 },
        { typeof(CSQinkungNotify), CSCmdType.CS_QINKUNG_NOTIFY, 2478 },
        { typeof(CSAiPlayerDoSkillNotify), CSCmdType.CS_AI_PLAYER_DOSKILL_NOTIFY, 2595 },
        { typeof(CSkillClearCDNotify), CSCmdType.CS_SKILL_CLEAR_CD_NOTIFY, 3373 },
        { typeof(CSBufferEffectNotify), CSCmdType.CS_BUFFER_EFFECT_NOTIFY, 3644 },
        { typeof(CSReduceSkillCDNotify), CSCmdType.CS_REDUCE_SKILL_CD_NOTIFY, 3649 },
        { typeof(CSGetBuffReq), CSCmdType.CS_GET_BUFF_REQ, 3657 },
        { typeof(CSGetBuffRes), CSCmdType.CS_GET_BUFF_RES, 3658 },
        { typeof(CSSkillEffectAttrNotify), CSCmdType.CS_SKILL_EFFECT_ATTR_NOTIFY, 4927 },
        { typeof(CSActorDieReviveEffectNotify), CSCmdType.CS_ACTOR_DIE_REVIVE_EFFECT_NOTIFY, 5398 },
        { typeof(CSRefreshBuffLayerNotify), CSCmdType.CS_REFRESH_BUFF_LAYER_NOTIFY, 8175 },
        { typeof(CSActorControlStateNotify), CSCmdType.CS_ACTOR_CONTROL_STATE_NOTIFY, 8195 },
        { typeof(CSActorUnControlSkillNotify), CSCmdType.CS_ACTOR_UNCONTROL_SKILL_NOTIFY, 8196 },
        { typeof(CSSkillCastTargetInfo), 0, 0 },
        { typeof(CSHurtInfo), 0, 0 },
        { typeof(CSHurtValueInfo), 0, 0 },
        { typeof(CSHurt), 0, 0 },
        { typeof(ReviveLocID), 0, 0 },
        { typeof(SkillCD), 0, 0 },
        { typeof(SingleBuffInfo), 0, 0 },
    };

    /// <summary>
    /// The quoted number is checked against the enum, so renumbering a command fails here even when
    /// its name stays the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_message_travels_under_its_command_id(Type message, CSCmdType command, int value)
    {
        Assert.Equal(value, (int)command);
        Assert.True(message.IsDefined(typeof(ProtoMessageAttribute), false), message.Name);
        Assert.Equal("cs", message.Namespace);
        // The seven records without a command stop here; they have the attribute and the namespace
        // but no command name to compare.
        if (value == 0) return;
        // The protocol's own spellings: buff pushes without "Skill", the position pair under other words, the
        // cooldown end's class with one S.
        string[] ownSpellings =
        [
            "CS_SKILL_CURR_POS_NOTIFY", "CS_SKILL_CHECK_POS_REQ", "CS_ALL_BUFF_INFO_NOTIFY", "CS_ADD_BUFF_NOTIFY", "CS_DEL_BUFF_NOTIFY",
            "CS_AI_PLAYER_DOSKILL_NOTIFY", "CS_SKILL_CLEAR_CD_NOTIFY", "CS_ACTOR_UNCONTROL_SKILL_NOTIFY",
        ];
        // The rest must match the name derived from the class, as CSDoSkillReq gives
        // CS_DO_SKILL_REQ. With 27 commands and 8 exceptions, 19 are compared. Two exceptions
        // differ only in word breaks: DOSKILL and UNCONTROL are each one word, although the class
        // names have a capital inside.
        if (!ownSpellings.Contains(command.ToString())) Assert.Equal(CommandName(message), command.ToString());
    }

    [Fact]
    public void The_catalogue_holds_33_classes_and_the_buff_record()
    {
        // A message added to the catalogue has to raise both numbers. The distinct count catches a
        // class listed twice, which could otherwise make up for one left out.
        Assert.Equal(34, Catalogue.Count());
        Assert.Equal(34, Catalogue.Select(row => row[0]).Distinct().Count());
    }

    [Fact]
    public void The_value_sets_carry_the_protocol_numbers()
    {
        // GetValues returns the members by rising number and repeats a number that two names
        // share, so this comparison also rules out aliases and extra members. The gaps belong to
        // the protocol: 2 is missing, and after 19 come only 100 and 103.
        int[] hurtTypes = Enum.GetValues<EnumHpHurtType>().Select(v => (int)v).ToArray();
        Assert.Equal([1, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 100, 103], hurtTypes);
        Assert.False(Enum.IsDefined((EnumHpHurtType)2));
        Assert.Equal("NUM_WALK_WITH_DAINTY_STEPS", ((EnumHpHurtType)11).ToString());
        Assert.Equal("ENUM_HURT_CRITICALHIT5", ((EnumHpHurtType)18).ToString());
        // Names and numbers both come back in number order, so the two lists together fix which
        // camp has which number, for instance CAMP_SELF as 4, the value in the full hit entry
        // above.
        Assert.Equal(["CAMP_NULL", "CAMP_NEUTRAL", "CAMP_ENEMY", "CAMP_FRIEND", "CAMP_SELF"], Enum.GetNames<EnumCampType>());
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<EnumCampType>().Select(v => (int)v));
        // These numbers travel as attribute keys in the messages: 37 in the HP changes, 38 in the
        // MP cost and 719 in the hit entry with every field.
        Assert.Equal((37, 38, 42, 108, 719),
            ((int)ActorAttrEnum.U_ACTOR_BASE_CURR_HP_ATTR, (int)ActorAttrEnum.U_ACTOR_BASE_CURR_MP_ATTR, (int)ActorAttrEnum.U_NPC_BATI_VALUE,
             (int)ActorAttrEnum.U_PLAYER_HURT_ABSORB_VALUE, (int)ActorAttrEnum.U_PLAYER_DIVINE_SHIELD_CUR_HP));
        // The actor code's own constants name the same attributes.
        Assert.Equal((int)ActorAttrEnum.U_ACTOR_BASE_CURR_HP_ATTR, NS_Actor.IActor.U_ACTOR_BASE_CURR_HP_ATTR);
        Assert.Equal((int)ActorAttrEnum.U_PLAYER_DIVINE_SHIELD_CUR_HP, NS_Actor.IActor.U_PLAYER_DIVINE_SHIELD_CUR_HP);
        // The MP constant is compared as an unsigned number, the two before it as signed ones.
        Assert.Equal((uint)ActorAttrEnum.U_ACTOR_BASE_CURR_MP_ATTR, NS_Actor.ActorData.U_ACTOR_BASE_CURR_MP_ATTR);
    }
}
