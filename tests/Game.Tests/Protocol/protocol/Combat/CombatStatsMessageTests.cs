/*
 * Checks a group of combat messages against exact wire bytes and against the element caches of
 * their lists. Static tables feed the theories: Vectors gives bytes for a message as built,
 * Cleared gives bytes for one after Clear, and Catalogue pairs types with command numbers. Each
 * byte row carries a delegate, so the test builds its own message before encoding it. Table lists
 * the repeated members and is checked against Catalogue, so a new message needs its rows in both.
 * The owner messages get a separate test because their lists nest two levels deep.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.MapView.MapViewGoldenTests;
using static Game.Tests.protocol.Combat.CombatGoldenTests;

namespace Game.Tests.protocol.Combat;

/// <summary>The attribute, HP, camp, owner, kill and statistics messages: their quoted vectors, command ids,
/// required ids (an owner entry's failing the whole message), what Clear keeps and their element caches.</summary>
public class CombatStatsMessageTests : ElementCacheSuite<CombatStatsMessageTests>, ICacheTable
{
    /// <summary>
    /// Each row gives the class that holds a list, the list member's name and the element type.
    /// OwnerInfo appears both as an element and as a holder, because its own OwnerUidList is a
    /// second cached level. The names are plain strings, so a renamed member is not caught by the
    /// compiler.
    /// </summary>
    public static TheoryData<Type, string, Type> Table => new()
    {
        { typeof(CSActorAttrChangeNotify), "RoleAttr", typeof(AttrData) },
        { typeof(CSNpcCampForPlayerNotify), "CampInfo", typeof(CampAttr) },
        { typeof(CSMonsterOwnerNotify), "OwnerInfoList", typeof(CSMonsterOwnerNotify.OwnerInfo) },
        { typeof(CSMonsterOwnerNotify.OwnerInfo), "OwnerUidList", typeof(MyUint64) },
        { typeof(CSBattleStatisticsAttRes), "Atts", typeof(AttrData) },
    };

    /// <summary>
    /// The last three rows are records that travel inside other messages and have no command, which
    /// the pair 0, 0 marks. They still belong here, because the completeness check takes its types
    /// from this table and OwnerInfo has a repeated member of its own.
    /// </summary>
    public static TheoryData<Type, CSCmdType, int> Catalogue => new()
    {
        { typeof(CSNpcCampForPlayerNotify), CSCmdType.CS_NPC_CAMP_FOR_PLAYER_NOTIFY, 2139 },
        { typeof(CSActorAttrChangeNotify), CSCmdType.CS_ACTOR_ATTR_CHANGE_NOTIFY, 2273 },
        { typeof(CSMonsterOwnerNotify), CSCmdType.CS_MONSTER_OWNER_NOTIFY, 2681 },
        { typeof(CSAssistKillNotify), CSCmdType.CS_ASSIST_KILL_NOTIFY, 3140 },
        { typeof(CSKillAssistTipsNotify), CSCmdType.CS_KILL_ASSIST_TIPS_NOTIFY, 3141 },
        { typeof(CSSimpleAttrChangeNotify), CSCmdType.CS_SIMPLE_ATTR_CHANGE_NOTIFY, 3149 },
        { typeof(CSNpcHPSyncNotify), CSCmdType.CS_NPC_HP_SYNC_NOTIFY, 5117 },
        { typeof(CSRefreshPlayerAttrNotify), CSCmdType.CS_REFRESH_PLAYER_ATTR_NOTIFY, 5656 },
        { typeof(CSBattleStatisticsAttReq), CSCmdType.CS_BATTLE_STATISTICS_ATT_REQ, 5791 },
        { typeof(CSBattleStatisticsAttRes), CSCmdType.CS_BATTLE_STATISTICS_ATT_RES, 5792 },
        { typeof(CampAttr), 0, 0 },
        { typeof(CSMonsterOwnerNotify.OwnerInfo), 0, 0 },
        { typeof(KillRoleData), 0, 0 },
    };

    /// <summary>
    /// Only the first column of Catalogue is passed on, so a type left out of Catalogue escapes
    /// this check as well.
    /// </summary>
    [Fact]
    public void The_table_names_every_repeated_record_of_the_catalogue()
        => AssertNamesEveryRepeatedRecord(Catalogue.Select(r => (Type)r[0]));

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_message_travels_under_its_command_id(Type message, CSCmdType command, int value)
    {
        // For the records without a command this compares 0 with 0 and passes trivially; the
        // attribute check below is what tests them.
        Assert.Equal(value, (int)command);
        Assert.True(message.IsDefined(typeof(ProtoMessageAttribute), false), message.Name);
        // The name is compared only for real commands, since a nested record has none to match.
        if (value != 0) Assert.Equal(CommandName(message), command.ToString());
    }

    /// <summary>
    /// An id field holding (0, 7): key 0A is field 1 with a length, 4 is that length, then 08 00 is
    /// High and 10 07 is Low. Spread into the rows below wherever ActorID or NpcInstID leads the
    /// message.
    /// </summary>
    static readonly byte[] Id7 = B(0x0A, 4, 8, 0, 0x10, 7);

    /// <summary>
    /// A key byte is the field number times 8 plus the wire type, so 28 hex is field 5 as a number
    /// and 3A is field 7 with a length. Numbers go out low seven bits first: 300 is AC 02, and 2^32
    /// is four 80 bytes and then 10. A null record or an empty list leaves no bytes, while a plain
    /// number is written even at 0. The two-owner entry has length 18 because it holds three ids of
    /// 6 bytes each.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Vectors => new()
    {
        { "battle values: a negative speed in ten bytes, every number written", () => new CSSimpleAttrChangeNotify { ActorID = Id(0, 7), Speed = -1 },
            [.. Id7, 0x10, 0, 0x18, .. MinusOne, 0x20, 0, 0x28, 0, 0x30, 0, 0x38, 0, 0x40, 0] },
        { "battle values: negative anger and HP read back", () => new CSSimpleAttrChangeNotify { ActorID = Id(0, 7), CurrHp = -2, Anger = -1 },
            [.. Id7, 0x10, .. MinusTwo, 0x18, 0, 0x20, .. MinusOne, 0x28, 0, 0x30, 0, 0x38, 0, 0x40, 0] },
        { "attribute refresh without its id: nothing at all", () => new CSRefreshPlayerAttrNotify(), B() },
        { "NPC HP without its id: both numbers", () => new CSNpcHPSyncNotify(), B(0x10, 0, 0x18, 0) },
        { "NPC HP above 2^32", () => new CSNpcHPSyncNotify { NpcInstID = Id(0, 7), CurHP = 1UL << 32, MaxHP = 300 },
            [.. Id7, 0x10, 0x80, 0x80, 0x80, 0x80, 0x10, 0x18, 0xAC, 2] },
        { "attribute change: the dance type and the empty name are written", () => new CSActorAttrChangeNotify { ActorID = Id(0, 7) },
            [.. Id7, 0x28, 0, 0x3A, 0] },
        { "attribute change with one 64-bit attribute", () => new CSActorAttrChangeNotify
            {
                ActorID = Id(0, 7), RoleAttr = [new AttrData { ikey = 6, uValue64 = Id(1, 0) }], RoleName = "Ann",
            },
            [.. Id7, 0x12, .. Nested(AttrData.SerializeToBytes(new AttrData { ikey = 6, uValue64 = Id(1, 0) })), 0x28, 0, 0x3A, 3, (byte)'A', (byte)'n', (byte)'n'] },
        { "camp pair with a negative key", () => new CampAttr { iKey = -1, iValue = 2 }, [8, .. MinusOne, 0x10, 2] },
        { "no camp pairs: nothing", () => new CSNpcCampForPlayerNotify(), B() },
        { "no owners: nothing", () => new CSMonsterOwnerNotify(), B() },
        { "an owner entry without owners: only its monster", () => new CSMonsterOwnerNotify.OwnerInfo { ActorUID = Id(0, 9) }, B(0x0A, 4, 8, 0, 0x10, 9) },
        { "a monster with two owners, one above 2^32", () => new CSMonsterOwnerNotify
            {
                OwnerInfoList = [new CSMonsterOwnerNotify.OwnerInfo { ActorUID = Id(0, 9), OwnerUidList = [Id(0, 1), Id(1, 0)] }],
            },
            B(0x0A, 18, 0x0A, 4, 8, 0, 0x10, 9, 0x12, 4, 8, 0, 0x10, 1, 0x12, 4, 8, 1, 0x10, 0) },
        { "tip without roles: four numbers", () => new CSKillAssistTipsNotify { ID = 1 }, B(8, 1, 0x10, 0, 0x18, 0, 0x30, 0) },
        { "tip with the killer only", () => new CSKillAssistTipsNotify { RoleKill = new KillRoleData { RoleName = "K", IconID = 3 }, KillBeastID = 5 },
            B(8, 0, 0x10, 0, 0x18, 0, 0x22, 5, 0x0A, 1, (byte)'K', 0x10, 3, 0x30, 5) },
        { "assists", () => new CSAssistKillNotify { AsssitNo = 2 }, B(8, 2) },
        { "statistics request: an id above 2^32 as one varint", () => new CSBattleStatisticsAttReq { ActorID = (1UL << 32) | 5 }, B(8, 0x85, 0x80, 0x80, 0x80, 0x10) },
        { "statistics reply -1 in ten bytes", () => new CSBattleStatisticsAttRes { RetCode = -1 }, [8, .. MinusOne] },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        // The delegate runs inside the test, so a case works on a message no other case has
        // touched.
        object message = build();
        byte[] bytes = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");
        // The runtime type picks the decoder, because the static type is only object. A null
        // difference means that the decoded message equals the built one, which catches a field
        // that is written correctly but read back wrongly.
        Assert.True(Difference(message, Decode(message.GetType(), bytes)) is null, name);
    }

    [Fact]
    public void A_missing_actor_id_fails_before_anything_is_written_and_an_owner_entry_fails_its_whole_message()
    {
        // Another field is set in each of these messages, so there is something that could have
        // been written before the missing id is noticed.
        RequiredFailsBeforeWriting("attribute change", new CSActorAttrChangeNotify { DanceType = 1 }, "ActorID");
        RequiredFailsBeforeWriting("battle values", new CSSimpleAttrChangeNotify { CurrHp = 5 }, "ActorID");
        RequiredFailsBeforeWriting("owner entry", new CSMonsterOwnerNotify.OwnerInfo { OwnerUidList = [Id(0, 1)] }, "ActorUID");
        // The first entry is complete and only the second lacks its id, so the failure has to come
        // from inside the list and still stop the whole message. The name expected is the entry's
        // ActorUID.
        RequiredFailsBeforeWriting("owners", new CSMonsterOwnerNotify
        {
            OwnerInfoList = [new CSMonsterOwnerNotify.OwnerInfo { ActorUID = Id(0, 1) }, new CSMonsterOwnerNotify.OwnerInfo()],
        }, "ActorUID");
    }

    /// <summary>
    /// These bytes show the difference between keeping and dropping. An id that was set stays as a
    /// record of zeros (0A 04 08 00 10 00), whereas a list such as RoleAttr or Atts is emptied and
    /// leaves no key at all. In the first row 42 02 08 00 is the kept order record with Order back
    /// at 0.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cleared => new()
    {
        { "attribute change: the id, view, faction and order record kept and written empty, the name empty", () => new CSActorAttrChangeNotify
            {
                ActorID = Id(3, 4), RoleAttr = [new AttrData { ikey = 1 }], OtherView = new ViewOtherInfo(), FactionID = Id(0, 2), DanceType = 4,
                RoleName = "x", ShiHunViewData = new ShiHunViewData { Order = 3 },
            },
            [0x0A, 4, 8, 0, 0x10, 0, 0x1A, .. Nested(ViewOtherInfo.SerializeToBytes(new ViewOtherInfo())), 0x22, 4, 8, 0, 0x10, 0, 0x28, 0, 0x3A, 0, 0x42, 2, 8, 0] },
        { "tip: both roles written again, with an empty name and icon 0", () => new CSKillAssistTipsNotify
            {
                ID = 1, IsChop = 1, Color = 2, KillBeastID = 3, RoleKill = new KillRoleData { RoleName = "a", IconID = 1 }, Rolekilled = new KillRoleData { IconID = 2 },
            },
            B(8, 0, 0x10, 0, 0x18, 0, 0x22, 4, 0x0A, 0, 0x10, 0, 0x2A, 4, 0x0A, 0, 0x10, 0, 0x30, 0) },
        { "battle values: the id kept at zero", () => new CSSimpleAttrChangeNotify { ActorID = Id(1, 1), MaxHp = 9, Speed = -3 },
            B(0x0A, 4, 8, 0, 0x10, 0, 0x10, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x30, 0, 0x38, 0, 0x40, 0) },
        { "statistics reply: attributes given back", () => new CSBattleStatisticsAttRes { RetCode = 4, Atts = [new AttrData()] }, B(8, 0) },
    };

    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_keeps_records_and_zeroes_them(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        // Called by reflection because the message is held as object; the method must be public,
        // take no arguments and keep this name.
        message.GetType().GetMethod("Clear")!.Invoke(message, null);
        byte[] bytes = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");
    }

    [Fact]
    public void Owner_lists_decode_into_a_used_message_by_appending_and_Clear_returns_every_level_to_its_cache()
    {
        // The entries differ on purpose: one has two owners and the other has none, so a decoder
        // that mixed up the entries' lists would show a difference.
        var sent = new CSMonsterOwnerNotify
        {
            OwnerInfoList =
            [
                new CSMonsterOwnerNotify.OwnerInfo { ActorUID = Id(0, 9), OwnerUidList = [Id(0, 1), Id(2, 3)] },
                new CSMonsterOwnerNotify.OwnerInfo { ActorUID = Id(1, 0) },
            ],
        };
        byte[] bytes = CSMonsterOwnerNotify.SerializeToBytes(sent);
        var held = new CSMonsterOwnerNotify();
        CSMonsterOwnerNotify.Deserialize(bytes, held);
        Assert.Null(Difference(sent, held));
        // These references are taken before Clear so that the same objects can be looked for in
        // the caches afterwards.
        var first = held.OwnerInfoList![0];
        var owner = first.OwnerUidList![1];
        // The id (2, 3) joins to 2 * 2^32 + 3, with High as the upper half.
        Assert.Equal((2UL << 32) | 3, Util.ULong(owner));

        // Decoding does not empty the target first: two entries are added to the two already held,
        // giving 4. A caller that wants only the new content must call Clear before decoding.
        CSMonsterOwnerNotify.Deserialize(bytes, held);
        Assert.Equal(4, held.OwnerInfoList.Count);
        held.Clear();
        Assert.Empty(held.OwnerInfoList);
        // the entries went back cleared, each with its owner ids in its own cache
        Assert.Contains(first, held.OwnerInfoListCacheList);
        // Clearing the outer message must also clear each entry, otherwise a reused entry would
        // bring old owners along.
        Assert.Empty(first.OwnerUidList);
        Assert.Contains(owner, first.OwnerUidListCacheList);
        // After Clear, the same bytes must give exactly the sent message again, with nothing left
        // from the four earlier entries.
        CSMonsterOwnerNotify.Deserialize(bytes, held);
        Assert.Null(Difference(sent, held));
    }

    [Fact]
    public void The_camp_enumeration_runs_from_null_to_max()
    {
        // Twenty-one members fit the run 0 to 20. Only the two lowest and the two highest are
        // pinned by number, so the values between them are covered by the count alone.
        Assert.Equal(21, Enum.GetValues<EnmActorCamp>().Length);
        Assert.Equal((0, 1, 19, 20), ((int)EnmActorCamp.ENM_ACTOR_CAMP_NULL, (int)EnmActorCamp.ENM_ACTOR_CAMP_ONE,
            (int)EnmActorCamp.ENM_ACTOR_CAMP_NINETNEEN, (int)EnmActorCamp.ENM_ACTOR_CAMP_MAX));
    }
}
