/*
 * Checks how dungeon messages behave when they are written incomplete, decoded into twice, cleared
 * and used again. The first tables hold delegates that build a message or run a whole check, so
 * each row works on objects of its own. The cache tests find pools and methods by reflection, from
 * the field name. The life of a list element runs through them: it is taken from its owner's pool
 * by a decode or a GetFree call, sits in the list, and goes back to the pool on Clear, so tests
 * grab references before clearing and compare identities afterwards.
 */
using System.Reflection;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.Dungeon.DungeonGoldenTests;

namespace Game.Tests.protocol.Dungeon;

/// <summary>Required fields, decodes into used messages (numbers replaced, records merged, lists appended),
/// Clear with the declared defaults, and the element caches of the dungeon-level messages.</summary>
public class DungeonReuseTests
{
    /// <summary>
    /// Gives DecodeInto's result its static type back, so a row can match or read fields straight
    /// from the call. The instance passed in is the one that gets filled.
    /// </summary>
    private static T Into<T>(T instance, byte[] body) where T : class => (T)DecodeInto(instance, body);

    private static MonsterPosInfo Placed() => new() { Pos = At(0, 0, 0), Direct = At(0, 0, 0) };

    /// <summary>
    /// Each row names the field the error must report. It is the first one missing, so a new
    /// placement reports Pos and only one with a position reports Direct, and it is the innermost
    /// one: the set-up answer fails on the Pos of a monster several records down. A text counts as
    /// unset only when it is null; a fighter whose RoleName was not touched can be written, because
    /// the name starts out non-null.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Unwritable => new()
    {
        { "new placement", () => new MonsterPosInfo(), "Pos" },
        { "placement with its position only", () => new MonsterPosInfo { Pos = At(1, 2, 3) }, "Direct" },
        { "ordinary level whose wanted monster has no position", () => new SingleOrdinaryLevelConfig { WantedMonsterInfo = new() }, "Pos" },
        { "set-up answer two levels above that", () => new CSLevelConfigRes { SingleLevelConfig = new() { OrdinaryLevelConfig = new() { WantedMonsterInfo = new() } } }, "Pos" },
        { "new fighter", () => new PlayerFightInfo(), "RoleID" },
        { "fighter with a null name", () => new PlayerFightInfo { RoleID = Id(0, 1), RoleName = null }, "RoleName" },
        { "trials whose robot is new", () => new JianghuTrialsConfig { TeamMateFightData = [Fighter()], RobotFightData = [new PlayerFightInfo()] }, "RoleID" },
        { "knight challenge whose opponent has a null name", () => new KnightChallengeConfig { EnemyFightData = [new PlayerFightInfo { RoleID = Id(0, 1), RoleName = null }] }, "RoleName" },
        { "set-up push with a nameless trial enemy", () => new CSLevelConfigNotify
            {
                SingleLevelConfig = new() { JianghuTrialsConfig = new() { EnemyFightData = [new PlayerFightInfo { RoleID = Id(0, 1), RoleName = null }] } },
            }, "RoleName" },
        { "new praised player", () => new GoodJobData(), "RoleID" },
        { "praised player with a null name", () => new GoodJobData { RoleID = Id(0, 1), RoleName = null }, "RoleName" },
        { "new team member", () => new CSMultiLevelClearAccountNotify.TeamMemberInfo(), "RoleID" },
        { "settlement push with a new praised player", () => new CSMultiLevelClearAccountNotify { GoodJob = [new GoodJobData()] }, "RoleID" },
        { "state push whose settlement has a new member", () => new CSLevelStateNotify
            {
                ClearData = new() { ClearNotify = new() { TeamMemberInfoList = [new CSMultiLevelClearAccountNotify.TeamMemberInfo()] } },
            }, "RoleID" },
        { "new praise request", () => new CSLevelGoodJobReq(), "RoleID" },
        { "new full-blood push", () => new CSMultiLevelActorFullBloodNotify(), "ActorID" },
        { "new fought level", () => new CSGetKnightChallengeRes.LevelInfo(), "RoleHead" },
        { "knight answer with a new fought level", () => new CSGetKnightChallengeRes { FightedLevel = [new CSGetKnightChallengeRes.LevelInfo { LevelNum = 1 }] }, "RoleHead" },
        { "fought level whose head has no role id", () => new CSGetKnightChallengeRes.LevelInfo { RoleHead = new RoleHeadInfo() }, "RoleID" },
        { "start push with a new player", () => new CSMultiLevelStartNotify { HeroInfo = [new HeroEnterViewInfo()] }, "RoleID" },
        { "start push whose NPC has no facing", () => new CSMultiLevelStartNotify { NpcInfo = [new NpcEnterViewInfo { ActorID = Id(0, 1) }] }, "Direct" },
    };

    /// <summary>Required fields are checked before anything is written, in nested records too, so a failed
    /// encode never leaves a partial message in the stream.</summary>
    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unset_required_field_fails_before_anything_is_written(string name, Func<object> build, string field)
        => RequiredFailsBeforeWriting(name, build(), field);

    /// <summary>
    /// Each delegate returns a boxed bool. In general a number missing from the input keeps its old
    /// value, held records are filled in place and lists grow. The exceptions are fields that go
    /// back to their declared default before the input is applied, namely the purchase count (1)
    /// and the scene-monster flag (false). The total count and the drop type are not among them, as
    /// their rows show.
    /// </summary>
    public static TheoryData<string, Func<object>> DecodesIntoUsedMessages => new()
    {
        { "purchase line 08 05 into (9, 7): level 5, count back to 1", () =>
            {
                // 08 05 carries only the level. The old count 7 must not survive, or a purchase
                // line without a count would be taken as seven entries.
                var r = Into(new CSBuyLevelEnterNumReq.BuyLevelInfo { uLevelID = 9, uBuyEnterNum = 7 }, B(8, 5));
                return (r.uLevelID, r.uBuyEnterNum) == (5u, 1u);
            } },
        { "purchase line inside its request: count 1 again", () =>
            {
                // The pool of the new request is empty, so the first call makes a line; handing it
                // back with a count of 7 leaves a used element at the front. The decode takes that
                // same object, and the count must read 1 although the input never mentions it.
                var request = new CSBuyLevelEnterNumReq();
                var line = request.GetFreeBuyLevelInfoListElement();
                line.uBuyEnterNum = 7;
                request.ReturnBuyLevelInfoListElement(line);
                return Into(request, B(0x0A, 2, 8, 5)).BuyLevelInfoList!.Single() is { uLevelID: 5, uBuyEnterNum: 1 } taken && ReferenceEquals(taken, line);
            } },
        { "total line 08 05: the total kept", () => Into(new CSBuyLevelEnterNumRes.BuyLevelInfo { uTotalEnterNum = 3 }, B(8, 5)) is { uLevelID: 5, uTotalEnterNum: 3 } },
        { "scene monster: false again when field 3 is missing", () => !Into(new KilledMonsterInfo { IsSceneMonster = true }, B(8, 5)).IsSceneMonster },
        { "drop type kept when field 1 is missing", () => Into(new DropGoodInfoList { DropType = Enum_Drop_Type.Enum_Drop_Nomal }, B(0x12, 0)).DropType == Enum_Drop_Type.Enum_Drop_Nomal },
        { "passed levels 3, then 7 appended", () => string.Join(",", Into(new CSXLJDEnterRes { PassList = [3] }, B(0x10, 7)).PassList!) == "3,7" },
        { "a held position merged: only y replaced", () =>
            {
                // 22 02 10 09 is a position holding field 2 only. Zigzag turns the raw 9 into -(9
                // + 1) / 2 = -5 for y, while x and z keep 1 and 3 because the held record is
                // merged and not replaced.
                var pos = At(1, 2, 3);
                var good = Into(new DropGoodInfo { Pos = pos }, B(0x22, 2, 0x10, 9));
                return ReferenceEquals(pos, good.Pos) && (pos.x, pos.y, pos.z) == (1, -5, 3);
            } },
        { "a set-up answer without its set-up keeps the held one", () =>
            {
                // The input has a return code and a level id but no key 22, so the held set-up is
                // neither dropped nor cleared.
                var config = new SingleLevelConfig { LevelType = 4 };
                var r = Into(new CSLevelConfigRes { SingleLevelConfig = config }, B(8, 0, 0x10, 7));
                return ReferenceEquals(config, r.SingleLevelConfig) && (config.LevelType, r.LevelID) == (4, 7u);
            } },
        { "a settlement answer fills the held result and appends its goods", () =>
            {
                // The six bytes under 1A are 10 05, the experience, and 22 02 08 02, a good with
                // id 2. RoleGrade is absent and stays 9, and the new good goes behind the old one.
                var info = new ClearAccountInfo { RoleGrade = 9, PickUpGoodsList = [new DropGoodInfo { GoodID = 1 }] };
                var r = Into(new CSClearAccountRes { ClearAccountInfo = info }, B(0x1A, 6, 0x10, 5, 0x22, 2, 8, 2));
                return ReferenceEquals(info, r.ClearAccountInfo) && (info.RoleGrade, info.CurGetExp) == (9u, 5u) && string.Join(",", info.PickUpGoodsList!.Select(g => g.GoodID)) == "1,2";
            } },
        { "a second set-up appends lists and keeps absent sub-records", () =>
            {
                // Merging works at every depth: the second input has an ordinary level, so its
                // monster joins the list of the held one, but no knight challenge, so that record
                // stays as the first decode left it.
                byte[] first = SingleLevelConfig.SerializeToBytes(new SingleLevelConfig
                {
                    OrdinaryLevelConfig = new() { MonsterExpInfoList = [new MonsterExpInfo { MonsterID = 1 }] }, KnightChallenge = new() { EnemyFightData = [Fighter()] },
                });
                byte[] second = SingleLevelConfig.SerializeToBytes(new SingleLevelConfig { LevelType = 1, OrdinaryLevelConfig = new() { MonsterExpInfoList = [new MonsterExpInfo { MonsterID = 2 }] } });
                var r = Into(SingleLevelConfig.Deserialize(first), second);
                return r.LevelType == 1 && string.Join(",", r.OrdinaryLevelConfig!.MonsterExpInfoList!.Select(m => m.MonsterID)) == "1,2" && r.KnightChallenge!.EnemyFightData!.Count == 1;
            } },
        { "two fighters into one: both equipment lists, the second's numbers", () =>
            {
                // The role id is a record and is merged too, so its low half goes from 1 to 2
                // along with the level from 3 to 4, while the equipment of both inputs stays in
                // the list.
                byte[] a = PlayerFightInfo.SerializeToBytes(new PlayerFightInfo { RoleID = Id(0, 1), Level = 3, EquipList = [new Equip { WeaponID = 1 }] });
                byte[] b = PlayerFightInfo.SerializeToBytes(new PlayerFightInfo { RoleID = Id(0, 2), Level = 4, EquipList = [new Equip { WeaponID = 2 }] });
                var r = Into(PlayerFightInfo.Deserialize(a), b);
                return (r.Level, r.RoleID!.Low) == (4u, 2u) && string.Join(",", r.EquipList!.Select(e => e.WeaponID)) == "1,2";
            } },
        { "two settlement pushes into one: both lists, the second's numbers", () =>
            {
                // The same bytes are decoded twice, which shows the difference between the two
                // kinds of field: the lists reach two entries each, while Mark is replaced and
                // stays 2.
                byte[] bytes = CSMultiLevelClearAccountNotify.SerializeToBytes(new CSMultiLevelClearAccountNotify
                {
                    GoodJob = [new GoodJobData { RoleID = Id(0, 1) }], TeamMemberInfoList = [new CSMultiLevelClearAccountNotify.TeamMemberInfo { RoleID = Id(0, 1) }], Mark = 2,
                });
                var r = Into(CSMultiLevelClearAccountNotify.Deserialize(bytes), bytes);
                return (r.GoodJob!.Count, r.TeamMemberInfoList!.Count, r.Mark) == (2, 2, 2);
            } },
        { "two start pushes into one: every list doubled", () =>
            {
                // Covers lists of records and lists of plain numbers in one message, since both
                // have to append.
                byte[] bytes = CSMultiLevelStartNotify.SerializeToBytes(new CSMultiLevelStartNotify
                {
                    HeroInfo = [Hero()], NpcInfo = [Npc()], AppearNpcList = [1], DropGoodsIDList = [2], SkillID = [3],
                });
                var r = Into(CSMultiLevelStartNotify.Deserialize(bytes), bytes);
                return new[] { r.HeroInfo!.Count, r.NpcInfo!.Count, r.AppearNpcList!.Count, r.DropGoodsIDList!.Count, r.SkillID!.Count }.All(n => n == 2);
            } },
        { "two daily answers into one: both levels", () =>
            {
                byte[] bytes = CSQueryDailyLevelBaseInfoRes.SerializeToBytes(new CSQueryDailyLevelBaseInfoRes { DailyLevelBaseInfoList = [new DailyLevelBaseInfo { LevelID = 3 }] });
                return Into(CSQueryDailyLevelBaseInfoRes.Deserialize(bytes), bytes).DailyLevelBaseInfoList!.Count == 2;
            } },
        { "two group answers into one: both levels, the second's numbers", () =>
            {
                // The first level has to survive the second decode although the group number is
                // overwritten.
                var first = CSQueryLevelInfoRes.SerializeToBytes(new CSQueryLevelInfoRes { GroupID = 1, LevlInfoList = [new() { LevelID = 1 }] });
                var second = CSQueryLevelInfoRes.SerializeToBytes(new CSQueryLevelInfoRes { GroupID = 2, LevlInfoList = [new() { LevelID = 2 }] });
                var r = Into(CSQueryLevelInfoRes.Deserialize(first), second);
                return r.GroupID == 2 && string.Join(",", r.LevlInfoList!.Select(l => l.LevelID)) == "1,2";
            } },
        { "a placement decoded without facing has none and cannot be sent", () =>
            {
                // 12 00 is an empty position, which still creates the record, while the facing
                // never arrives and stays null. Decoding does not check required fields, so the
                // gap only shows when the message is written; code that forwards received messages
                // has to expect that.
                var r = MonsterPosInfo.Deserialize(B(8, 1, 0x12, 0));
                return r.Direct is null && r.Pos is not null && Record.Exception(() => MonsterPosInfo.SerializeToBytes(r)) is ProtocolBufferException;
            } },
        { "a praise request decoded without its role: no error, no role", () => CSLevelGoodJobReq.Deserialize(B()).RoleID is null },
    };

    [Theory]
    [MemberData(nameof(DecodesIntoUsedMessages))]
    public void A_decode_into_a_used_message_keeps_what_the_input_does_not_carry(string name, Func<object> check)
    {
        // A row folds its comparisons into one bool, so a failure reports only the case name and
        // not which part was wrong.
        Assert.True((bool)check(), name);
    }

    /// <summary>
    /// The expected bytes are what the message writes after Clear. Single records stay attached and
    /// are cleared themselves, so they are still written: the first row gives 08 00, then 12 02 20
    /// 00, an ordinary level whose transfer id is zero. Lists are emptied and write nothing, as in
    /// the start push, where only the parameter 2A 02 10 00 is left. Numbers become zero unless
    /// they declare another default, so the purchase line ends in 10 01. Keeping required records
    /// is what lets a cleared placement or team member be encoded at all.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cleared => new()
    {
        { "set-up with an ordinary level: still written, emptied", () => new SingleLevelConfig { LevelType = 1, OrdinaryLevelConfig = new() { TreasureTransferID = 5 } },
            B(8, 0, 0x12, 2, 0x20, 0) },
        { "placement: both coordinates kept at zero", () => new MonsterPosInfo { ConfigID = 3, Pos = At(1, 2, 3), Direct = At(4, 5, 6) },
            [8, 0, 0x12, 6, .. FreshZeroPos, 0x1A, 6, .. FreshZeroPos] },
        { "good with a position: field 4 at zero", () => Good(), [.. FreshGood, 0x22, 6, .. FreshZeroPos] },
        { "drop list: type 0 again, goods given back", () => new DropGoodInfoList { DropType = Enum_Drop_Type.Enum_Drop_Nomal, DropGoodList = [Good()] }, B(8, 0) },
        { "purchase line: level 0 and one entry again", () => new CSBuyLevelEnterNumReq.BuyLevelInfo { uLevelID = 5, uBuyEnterNum = 7 }, B(8, 0, 0x10, 1) },
        { "killed line: not a scene monster any more", () => new KilledMonsterInfo { MonsterID = 1, IsSceneMonster = true }, B(8, 0, 0x10, 0, 0x18, 0) },
        { "set-up answer: the event still written", () => new CSLevelConfigRes { LevelID = 7, Event = new() { EventID = 1 } }, B(8, 0, 0x10, 0, 0x1A, 4, 8, 0, 0x10, 0) },
        { "state push: the settlement still written, emptied", () => new CSLevelStateNotify { ClearData = new() { ClearNotify = new() { Mark = 3, GoodJob = [new GoodJobData { RoleID = Id(0, 1) }] } } },
            [8, 0, 0x10, 0, 0x1A, 14, 0x0A, 12, .. FreshTeamSettlement, 0x20, 0, 0x28, 0] },
        { "fought level: its head kept, so it can be sent", () => new CSGetKnightChallengeRes.LevelInfo { LevelNum = 2, RoleHead = new RoleHeadInfo { RoleID = Id(0, 1), Grade = 5 } },
            [8, 0, 0x12, .. Nested(RoleHeadInfo.SerializeToBytes(new RoleHeadInfo { RoleID = Id(0, 0) }))] },
        { "endless answer: the next run still written at zero", () => new CSEndlessFinishedRes { IsSuccess = true, NextEndlessLevelInfo = new() { WaveNum = 4, MonsterAttrAdditionInfo = ["a"] } },
            [8, 0, 0x10, 0, 0x20, 0, 0x30, 0, 0x3A, 6, .. FreshEndless] },
        { "start push: lists emptied, the parameter kept", () => new CSMultiLevelStartNotify { HeroInfo = [Hero()], AppearNpcList = [1], ExParm = new() { uParm = 3 } }, B(0x2A, 2, 0x10, 0) },
        { "team member: both ids kept at zero", () => new CSMultiLevelClearAccountNotify.TeamMemberInfo { RoleID = Id(0, 1), FaticonID = Id(2, 3), IntimacyGrad = -1 },
            B(0x0A, 4, 8, 0, 0x10, 0, 0x12, 4, 8, 0, 0x10, 0, 0x18, 0, 0x20, 0) },
        { "fighter: its records kept and cleared", () => new PlayerFightInfo { RoleID = Id(0, 1), RoleName = "a", viewInfo = new() { uiWeaponID = 3 } },
            [0x0A, 4, 8, 0, 0x10, 0, 0x12, 0, 0x18, 0, 0x20, 0, 0x2A, .. Nested(ViewOtherInfo.SerializeToBytes(new ViewOtherInfo()))] },
    };

    /// <summary>
    /// Puts a one-byte length in front of a record body. That is a valid varint only up to 127
    /// bytes; a longer body would need a length of two bytes.
    /// </summary>
    private static byte[] Nested(byte[] body) => [(byte)body.Length, .. body];

    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_keeps_records_and_restores_defaults(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        // The rows hold unrelated message types as object, so Clear is looked up by name. The
        // lookup needs exactly one public method called Clear; an overload would make it
        // ambiguous.
        message.GetType().GetMethod("Clear")!.Invoke(message, null);
        byte[] bytes = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");
    }

    /// <summary>A reused purchase request built from its own cache sends one entry per level, never the count of
    /// an earlier purchase.</summary>
    [Fact]
    public void A_reused_purchase_never_resends_an_earlier_count()
    {
        // Follows one line object through two purchases: filled and sent, given back by Clear,
        // then found in the pool and sent again with only its level set.
        var request = new CSBuyLevelEnterNumReq();
        request.InitAllCacheList();
        var line = request.GetFreeBuyLevelInfoListElement();
        (line.uLevelID, line.uBuyEnterNum) = (1001, 5);
        // Taking an element from the pool does not put it into the list; the caller has to add it,
        // or it is neither written nor given back by Clear.
        request.BuyLevelInfoList!.Add(line);
        // E9 07 is 0x69 + 7 * 128 = 1001, so the line has 3 + 2 = 5 bytes.
        Assert.Equal(B(0x0A, 5, 8, 0xE9, 7, 0x10, 5), CSBuyLevelEnterNumReq.SerializeToBytes(request));

        request.Clear();
        // Clear put the line at the end of the pool, behind the 49 that were never taken, so it
        // comes out as the fiftieth. The loop ends only because the line is in there: an empty
        // pool keeps handing out new objects.
        var again = request.GetFreeBuyLevelInfoListElement();
        while (!ReferenceEquals(again, line)) again = request.GetFreeBuyLevelInfoListElement();
        again.uLevelID = 1002;
        request.BuyLevelInfoList.Add(again);
        // EA 07 is 1002, and the count is written as 1 although this object last carried 5. The
        // reset happens when the element is cleared, so a caller that wants one entry may leave
        // the count alone.
        Assert.Equal(B(0x0A, 5, 8, 0xEA, 7, 0x10, 1), CSBuyLevelEnterNumReq.SerializeToBytes(request));

        // The same holds for a scene-monster flag in a reused settlement request.
        var settle = new CSClearAccountReq();
        // This request has no elements made ahead, so the call creates one. After Clear it is the
        // only element in the pool, and the next call must return it with the flag off.
        var kill = settle.GetFreeKilledMonsterInfoListElement();
        kill.IsSceneMonster = true;
        settle.KilledMonsterInfoList!.Add(kill);
        settle.Clear();
        Assert.False(settle.GetFreeKilledMonsterInfoListElement().IsSceneMonster);
    }

    /// <summary>
    /// Each row is owner, field name and element type. The names of the pool and its two methods
    /// are built from the field name, so it must be spelled exactly as in the class, LevlInfoList
    /// included. A new repeated record field needs a row here to be covered by the two theories
    /// that use this table.
    /// </summary>
    public static TheoryData<Type, string, Type> Caches => new()
    {
        { typeof(SingleOrdinaryLevelConfig), "PreDropGoodInfoList", typeof(DropGoodInfoList) },
        { typeof(SingleOrdinaryLevelConfig), "MonsterExpInfoList", typeof(MonsterExpInfo) },
        { typeof(SingleEndlessLevelConfig), "MonsterInfoList", typeof(SingleEndlessLevelConfig.MonsterInfo) },
        { typeof(SingleExpLevelConfig), "MonsterExpInfoList", typeof(MonsterExpInfo) },
        { typeof(JianghuTrialsConfig), "TeamMateFightData", typeof(PlayerFightInfo) },
        { typeof(JianghuTrialsConfig), "EnemyFightData", typeof(PlayerFightInfo) },
        { typeof(JianghuTrialsConfig), "RobotFightData", typeof(PlayerFightInfo) },
        { typeof(KnightChallengeConfig), "EnemyFightData", typeof(PlayerFightInfo) },
        { typeof(MonsterHole), "HoleInfo", typeof(MonsterHoleInfo) },
        { typeof(ClearAccountInfo), "PickUpGoodsList", typeof(DropGoodInfo) },
        { typeof(ClearAccountInfo.RewardInfo), "GoodsList", typeof(DropGoodInfo) },
        { typeof(PlayerFightInfo), "EquipList", typeof(Equip) },
        { typeof(PlayerFightInfo), "AttrList", typeof(AttrData) },
        { typeof(DropGoodInfoList), "DropGoodList", typeof(DropGoodInfo) },
        { typeof(CSQueryLevelInfoRes), "LevlInfoList", typeof(CSQueryLevelInfoRes.LevelInfo) },
        { typeof(CSQueryDailyLevelBaseInfoRes), "DailyLevelBaseInfoList", typeof(DailyLevelBaseInfo) },
        { typeof(CSGetKnightChallengeRes), "FightedLevel", typeof(CSGetKnightChallengeRes.LevelInfo) },
        { typeof(CSLevelInfoRes), "LevelInfoList", typeof(LevelInfo) },
        { typeof(CSBossVictoryNotify), "ActorID", typeof(MyUint64) },
        { typeof(CSClearAccountReq), "PickUpGoodInfoList", typeof(DropGoodInfoList) },
        { typeof(CSClearAccountReq), "KilledMonsterInfoList", typeof(KilledMonsterInfo) },
        { typeof(CSRefreshMonsterReq), "NpcDieList", typeof(NpcDieLog) },
        { typeof(CSBuyLevelEnterNumReq), "BuyLevelInfoList", typeof(CSBuyLevelEnterNumReq.BuyLevelInfo) },
        { typeof(CSBuyLevelEnterNumRes), "BuyLevelInfoList", typeof(CSBuyLevelEnterNumRes.BuyLevelInfo) },
        { typeof(CSMultiLevelStartNotify), "HeroInfo", typeof(HeroEnterViewInfo) },
        { typeof(CSMultiLevelStartNotify), "NpcInfo", typeof(NpcEnterViewInfo) },
        { typeof(CSMultiLevelClearAccountNotify), "GoodJob", typeof(GoodJobData) },
        { typeof(CSMultiLevelClearAccountNotify), "TeamMemberInfoList", typeof(CSMultiLevelClearAccountNotify.TeamMemberInfo) },
        { typeof(CSMultiLevelDiceResultNotify), "PlayerID", typeof(MyUint64) },
        { typeof(CSMultiLevelDropGoodsNotify), "DropGoodInfoList", typeof(DropGoodInfo) },
        { typeof(CSMultiLevelPickUpGoodsReq), "PickUpInfoList", typeof(DropGoodInfo) },
        { typeof(CSEndlessFinishedReq), "KilledMonsterInfoList", typeof(KilledMonsterInfo) },
        { typeof(CSEndlessFinishedRes), "CurRewardInfoList", typeof(CSEndlessFinishedRes.RewardInfo) },
    };

    /// <summary>Each pool is named after its field, takes from the front, gives back by identity, and
    /// InitAllCacheList fills it with 50.</summary>
    [Theory]
    [MemberData(nameof(Caches))]
    public void Every_repeated_record_has_its_cache_under_its_name(Type owner, string field, Type element)
    {
        var pool = owner.GetProperty(field + "CacheList");
        Assert.NotNull(pool);
        // Asking for the parameterless overload, and below for the one that takes exactly the
        // element type, fixes the signatures as well as the names. A missing method gives null,
        // which the asserts report before anything is invoked.
        var take = owner.GetMethod("GetFree" + field + "Element", Type.EmptyTypes);
        Assert.Equal(element, take?.ReturnType);
        var giveBack = owner.GetMethod("Return" + field + "Element", [element]);
        Assert.NotNull(giveBack);

        object message = Activator.CreateInstance(owner)!;
        // Reads the property again on each call, so every assert sees the pool as it is at that
        // moment.
        IEnumerable<object> Pooled() => (IEnumerable<object>)pool!.GetValue(message)!;
        // Taking from an empty pool creates an element and leaves the pool empty; the new object
        // is not registered anywhere until it is returned.
        object fresh = take!.Invoke(message, null)!;
        Assert.Empty(Pooled());
        giveBack.Invoke(message, [fresh]);
        // The second return of the same object must change nothing. If it were stored twice, two
        // later takes would hand one object to two places and each would overwrite the other.
        giveBack.Invoke(message, [fresh]);
        Assert.Single(Pooled());

        // One element is already in the pool, so filling it tops it up to 50 and does not add 50
        // to make 51.
        owner.GetMethod("InitAllCacheList")!.Invoke(message, null);
        Assert.Equal(50, Pooled().Count());
        object first = Pooled().First();
        Assert.Same(first, take.Invoke(message, null));
        Assert.Equal(49, Pooled().Count());
    }

    /// <summary>Sixty elements under the field's own key: the 50 made ahead are taken from the front in order, ten
    /// more are new, and Clear gives all sixty back, emptied, at the pool's end.</summary>
    [Theory]
    [MemberData(nameof(Caches))]
    public void Sixty_elements_take_the_fifty_made_ahead_and_Clear_keeps_all_sixty(Type owner, string field, Type element)
    {
        // The seed depends only on the lengths of the two names, so a row draws the same sequence
        // in every run and a failure can be repeated. For HoleInfo in MonsterHole it is 8 * 7 + 11
        // = 67.
        var rng = new Random(field.Length * 7 + owner.Name.Length);
        byte[] body = RepeatedBody(owner, field, element, 60, rng, depth: 2);

        object message = Activator.CreateInstance(owner)!;
        owner.GetMethod("InitAllCacheList")!.Invoke(message, null);
        // This is the live pool and not a snapshot: the asserts further down expect it to have
        // drained and later refilled. The copy on the next line keeps the original order for
        // comparison.
        var pool = (IEnumerable<object>)owner.GetProperty(field + "CacheList")!.GetValue(message)!;
        var built = pool.ToList();
        DecodeInto(message, body);
        // Copied before Clear, which empties the message's own list; without the copy there would
        // be nothing left to compare the pool with.
        var list = ((System.Collections.IList)owner.GetProperty(field)!.GetValue(message)!).Cast<object>().ToList();
        // Entries 1 to 50 must be the ones made ahead, in pool order. The other 60 - 50 = 10 were
        // created during the decode, and the pool is left empty.
        Assert.Equal(built, list.Take(50));
        Assert.Empty(pool);

        owner.GetMethod("Clear")!.Invoke(message, null);
        Assert.Empty((System.Collections.IList)owner.GetProperty(field)!.GetValue(message)!);
        // All sixty are in the pool in list order, so it has grown beyond its first 50. The last
        // assert inspects every element, because one put back with old values would leak them into
        // the next message.
        Assert.Equal(list, pool);
        Assert.All(list, e => Assert.Null(TeamTournament.DecodeFuzzTests.NotCleared(e)));
    }

    /// <summary>
    /// Without InitAllCacheList the pools start empty and are filled only by what a decode created
    /// and Clear gave back.
    /// </summary>
    [Fact]
    public void A_new_start_push_builds_no_view_records_until_they_arrive()
    {
        var push = new CSMultiLevelStartNotify();
        Assert.Empty(push.HeroInfoCacheList);
        Assert.Empty(push.NpcInfoCacheList);

        byte[] bytes = CSMultiLevelStartNotify.SerializeToBytes(new CSMultiLevelStartNotify { HeroInfo = [Hero(), Hero()], NpcInfo = [Npc()] });
        CSMultiLevelStartNotify.Deserialize(bytes, push);
        var heroes = push.HeroInfo!.ToList();
        var npc = push.NpcInfo!.Single();
        // Moves the two heroes and the NPC into their pools, in the order they had in the lists.
        push.Clear();
        Assert.Equal(heroes, push.HeroInfoCacheList);
        Assert.Equal([npc], push.NpcInfoCacheList);
        // The heroes were created by the decode without elements made ahead, so their own
        // attribute pools are still empty.
        Assert.All(heroes, h => Assert.Empty(h.AttrListCacheList));

        // The second decode needs the same number of records as the first, so it can be served
        // from the pools alone and must give the same objects in the same places.
        CSMultiLevelStartNotify.Deserialize(bytes, push);
        Assert.Equal(heroes, push.HeroInfo);
        Assert.Same(npc, push.NpcInfo!.Single());
    }

    /// <summary>
    /// Clearing the outer message has to reach two levels down. A fighter that went back to the
    /// pool with its equipment still listed would have 2 + 2 = 4 pieces after the next decode,
    /// since lists are appended to.
    /// </summary>
    [Fact]
    public void Clearing_a_trial_set_up_cascades_through_fighters_and_their_equipment()
    {
        var trials = new JianghuTrialsConfig
        {
            EnemyFightData = [new PlayerFightInfo { RoleID = Id(0, 1), EquipList = [new Equip(), new Equip()], AttrList = [new AttrData { ikey = 3 }] }],
        };
        byte[] bytes = JianghuTrialsConfig.SerializeToBytes(trials);
        var held = JianghuTrialsConfig.Deserialize(bytes);
        // These references are taken while the lists are still full, because after Clear the
        // objects can be reached only through the pools.
        var fighter = held.EnemyFightData!.Single();
        var equips = fighter.EquipList!.ToList();
        var attr = fighter.AttrList!.Single();
        held.Clear();

        // Each object returns to the pool of its direct owner: the fighter to the trials, the
        // equipment and the attribute to that fighter. The attribute's key is zero at once and not
        // only when it is taken again.
        Assert.Equal([fighter], held.EnemyFightDataCacheList);
        Assert.Equal(equips, fighter.EquipListCacheList);
        Assert.Equal([attr], fighter.AttrListCacheList);
        Assert.Equal(0, attr.ikey);

        // The fighter comes from the trials' pool and then fills its lists from its own pools, so
        // the whole tree is rebuilt from the same objects. The key is 3 again because the input
        // carries it.
        JianghuTrialsConfig.Deserialize(bytes, held);
        Assert.Same(fighter, held.EnemyFightData!.Single());
        Assert.Equal(equips, fighter.EquipList);
        Assert.Same(attr, fighter.AttrList!.Single());
        Assert.Equal(3, attr.ikey);
    }

    /// <summary>
    /// A single record has no pool of its own: it stays attached to its owner even while the owner
    /// itself lies in a pool.
    /// </summary>
    [Fact]
    public void A_fought_level_back_from_the_cache_keeps_its_head_record()
    {
        byte[] bytes = CSGetKnightChallengeRes.SerializeToBytes(new CSGetKnightChallengeRes
        {
            FightedLevel = [new CSGetKnightChallengeRes.LevelInfo { LevelNum = 1, RoleHead = new RoleHeadInfo { RoleID = Id(0, 7), RoleName = "a" } }],
        });
        var answer = CSGetKnightChallengeRes.Deserialize(bytes);
        var level = answer.FightedLevel!.Single();
        // Held so that the later asserts can tell a cleared and refilled head from a new one with
        // equal contents.
        var head = level.RoleHead!;
        answer.Clear();
        Assert.Same(head, level.RoleHead);
        Assert.Equal("", head.RoleName);

        // The level is taken from the pool with its head still in place, so the input is merged
        // into that head and its id and name are written again.
        CSGetKnightChallengeRes.Deserialize(bytes, answer);
        Assert.Same(level, answer.FightedLevel!.Single());
        Assert.Same(head, level.RoleHead);
        Assert.Equal((7u, "a"), (head.RoleID!.Low, head.RoleName));
    }
}
