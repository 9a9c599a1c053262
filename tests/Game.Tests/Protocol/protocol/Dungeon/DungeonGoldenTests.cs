/*
 * Pins the wire format of the dungeon messages by comparing encoded output with bytes written out
 * by hand. Small factories and shared byte arrays supply the parts that recur inside larger
 * records, and each themed table combines them into rows of label, builder and expected bytes. One
 * theory draws on all these tables, encodes each message, compares the bytes and decodes them
 * again. A second theory matches message classes with command numbers by name, and two facts pin
 * enum values and the commands that have no message. A change to a shared array alters the
 * expected bytes of each row that spreads it.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.Dungeon;

/// <summary>The quoted byte vectors of the dungeon-level records and messages, one table per group, their command
/// ids and their code sets.</summary>
public class DungeonGoldenTests
{
    /// <summary>
    /// Negative plain integers are widened to 64 bits before encoding. Sixty-four bits split into
    /// groups of seven give nine full groups (FF) and one last bit (01), ten bytes in all.
    /// </summary>
    internal static readonly byte[] MinusOne = B(255, 255, 255, 255, 255, 255, 255, 255, 255, 1);

    /// <summary>
    /// Returns a new object on each call, so two messages never share an id that one of them might
    /// change or clear.
    /// </summary>
    internal static MyUint64 Id(uint high, uint low) => new() { High = high, Low = low };

    /// <summary>
    /// The coordinates are encoded zigzag, unlike the plain integers elsewhere: 0, -1 and 1 become
    /// 0, 1 and 2, so a small negative position takes one byte instead of ten.
    /// </summary>
    internal static Triple At(int x, int y, int z) => new() { x = x, y = y, z = z };

    /// <summary>Goods 5, count 2, monster 300 at (1, -1, 0), and its 15 bytes.</summary>
    internal static DropGoodInfo Good() => new() { GoodID = 5, GoodNum = 2, MonsterID = 300, Pos = At(1, -1, 0) };

    /// <summary>
    /// The sum behind the length 15 used in other rows: 2 bytes for the id, 2 for the count, 3 for
    /// monster 300 (18 AC 02), then 2 for the position's key and length and 6 for its body. The
    /// position 1, -1, 0 shows up as 2, 1, 0.
    /// </summary>
    internal static readonly byte[] GoodBytes = B(8, 5, 0x10, 2, 0x18, 0xAC, 2, 0x22, 6, 8, 2, 0x10, 1, 0x18, 0);

    /// <summary>
    /// Three zero numbers are written, but no key 22, because a null position is left out. Six
    /// bytes, which is the length that precedes it in the rows below.
    /// </summary>
    internal static readonly byte[] FreshGood = B(8, 0, 0x10, 0, 0x18, 0);

    /// <summary>A fighter with the role id (0, 1) and the empty name, and its 12 bytes.</summary>
    internal static PlayerFightInfo Fighter() => new() { RoleID = Id(0, 1) };

    /// <summary>
    /// The id takes 6 bytes, and the name, the weapon and the level take 2 each. The name's 12 00
    /// shows that an empty text is written with length 0 and not dropped.
    /// </summary>
    internal static readonly byte[] FighterBytes = B(0x0A, 4, 8, 0, 0x10, 1, 0x12, 0, 0x18, 0, 0x20, 0);

    /// <summary>
    /// Fields 3 to 7 and field 9, each at zero. Fields 1, 2 and 8 are a record and two lists and
    /// leave no trace when absent. The 12 bytes also appear nested in the level-state settlement.
    /// </summary>
    internal static readonly byte[] FreshTeamSettlement = B(0x18, 0, 0x20, 0, 0x28, 0, 0x30, 0, 0x38, 0, 0x48, 0);

    /// <summary>
    /// Fields 2, 3 and 4 at zero. It is used on its own and as a 6-byte body inside the level
    /// set-up and the finish answer.
    /// </summary>
    internal static readonly byte[] FreshEndless = B(0x10, 0, 0x18, 0, 0x20, 0);

    /// <summary>
    /// A Triple at the origin. The bytes equal those of FreshGood, but they describe another
    /// record, so the two must be kept apart if either format changes.
    /// </summary>
    internal static readonly byte[] FreshZeroPos = B(8, 0, 0x10, 0, 0x18, 0);

    /// <summary>
    /// The main rule here is the difference between a null sub-record and an empty one. Null writes
    /// nothing, while an empty one writes its key and a length, as in 22 00 for the experience
    /// level or 12 02 20 00 for the ordinary one, whose transfer number is written even at 0. Text
    /// lengths count UTF-8 bytes and not characters: "é" is C3 A9 with length 2. Each text in a
    /// list repeats the key 32.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> LevelSetUp => new()
    {
        { "new set-up: 08 00", () => new SingleLevelConfig(), B(8, 0) },
        { "level type -1: ten bytes", () => new SingleLevelConfig { LevelType = -1 }, [8, .. MinusOne] },
        { "an emptied ordinary sub-record is still written", () => new SingleLevelConfig { OrdinaryLevelConfig = new() }, B(8, 0, 0x12, 2, 0x20, 0) },
        { "every sub-record, in field order", () => new SingleLevelConfig
            {
                LevelType = (int)LevelType.EnmKnightChallengeLevel, OrdinaryLevelConfig = new(), EndlessLevelConfig = new(), SingleExpLevelConfig = new(),
                JianghuTrialsConfig = new(), KnightChallenge = new(),
            },
            [8, 41, 0x12, 2, 0x20, 0, 0x1A, 6, .. FreshEndless, 0x22, 0, 0x2A, 2, 0x18, 0, 0x32, 0] },
        { "ordinary: a drop list, an experience line and transfer 5", () => new SingleOrdinaryLevelConfig
            {
                PreDropGoodInfoList = [new DropGoodInfoList()], MonsterExpInfoList = [new MonsterExpInfo { MonsterID = 3, DropExpValue = 40 }], TreasureTransferID = 5,
            },
            B(0x0A, 2, 8, 0, 0x12, 4, 8, 3, 0x10, 40, 0x20, 5) },
        { "ordinary with its wanted monster", () => new SingleOrdinaryLevelConfig { WantedMonsterInfo = new MonsterPosInfo { ConfigID = 9, Pos = At(0, 0, 0), Direct = At(0, 0, 0) } },
            [0x1A, 18, 8, 9, 0x12, 6, .. FreshZeroPos, 0x1A, 6, .. FreshZeroPos, 0x20, 0] },
        { "new endless run: no field 1", () => new SingleEndlessLevelConfig(), FreshEndless },
        { "endless run with monster 7", () => new SingleEndlessLevelConfig { WaveNum = 3, MonsterInfoList = [new SingleEndlessLevelConfig.MonsterInfo { MonsterID = 7 }] },
            B(0x10, 3, 0x18, 0, 0x20, 0, 0x2A, 2, 8, 7) },
        { "an empty attribute text: 32 00", () => new SingleEndlessLevelConfig { MonsterAttrAdditionInfo = [""] }, [.. FreshEndless, 0x32, 0] },
        { "a non-ASCII text counts its bytes", () => new SingleEndlessLevelConfig { MonsterAttrAdditionInfo = ["é", "a"] }, [.. FreshEndless, 0x32, 2, 0xC3, 0xA9, 0x32, 1, 0x61] },
        { "experience level: 0A per line", () => new SingleExpLevelConfig { MonsterExpInfoList = [new MonsterExpInfo { MonsterID = 3, DropExpValue = 40 }] }, B(0x0A, 4, 8, 3, 0x10, 40) },
        { "new experience level: zero bytes", () => new SingleExpLevelConfig(), B() },
        { "new trials: the mode alone", () => new JianghuTrialsConfig(), B(0x18, 0) },
        { "trials with one fighter per side, normal mode", () => new JianghuTrialsConfig
            {
                TeamMateFightData = [Fighter()], EnemyFightData = [Fighter()], Mode = (uint)EnmJianghuTrialsModeType.ENM_JHLL_NORMAL_MODE, RobotFightData = [Fighter()],
            },
            [0x0A, 12, .. FighterBytes, 0x12, 12, .. FighterBytes, 0x18, 5, 0x22, 12, .. FighterBytes] },
        { "knight challenge with one opponent", () => new KnightChallengeConfig { EnemyFightData = [Fighter()] }, [0x0A, 12, .. FighterBytes] },
        { "level event (1, 2)", () => new LevelEvent { EventID = 1, MonsterID = 2 }, B(8, 1, 0x10, 2) },
        { "extra parameter: key 10, no field 1", () => new CSMultiLevelStartNotify.ExParameter { uParm = 300 }, B(0x10, 0xAC, 2) },
    };

    /// <summary>
    /// Both kinds of signed number meet here. A hole count or order of -1 is a plain integer and
    /// takes ten bytes, while a coordinate of -1 is zigzag and takes one. Facing 100 therefore
    /// becomes 200, written C8 01, which makes that record 7 bytes long instead of 6. ConfigID
    /// 200001 splits into 65 + 26 * 128 + 12 * 16384, hence C1 9A 0C.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> MonsterPlacement => new()
    {
        { "new holes: 08 00", () => new MonsterHole(), B(8, 0) },
        { "two holes, item 300 and none", () => new MonsterHole
            {
                HoleNum = 2, HoleInfo = [new MonsterHoleInfo { HoleOrder = 1, FillItemID = 300 }, new MonsterHoleInfo { HoleOrder = 2 }],
            },
            B(8, 2, 0x12, 5, 8, 1, 0x10, 0xAC, 2, 0x12, 4, 8, 2, 0x10, 0) },
        { "hole count -1: ten bytes", () => new MonsterHole { HoleNum = -1 }, [8, .. MinusOne] },
        { "hole order -1: ten bytes", () => new MonsterHoleInfo { HoleOrder = -1 }, [8, .. MinusOne, 0x10, 0] },
        { "placement with zero position and facing", () => new MonsterPosInfo { Pos = At(0, 0, 0), Direct = At(0, 0, 0) },
            [8, 0, 0x12, 6, .. FreshZeroPos, 0x1A, 6, .. FreshZeroPos] },
        { "placement at (1, -1, 0) zigzag, facing +z", () => new MonsterPosInfo { ConfigID = 200001, Pos = At(1, -1, 0), Direct = At(0, 0, 100) },
            B(8, 0xC1, 0x9A, 0x0C, 0x12, 6, 8, 2, 0x10, 1, 0x18, 0, 0x1A, 7, 8, 0, 0x10, 0, 0x18, 0xC8, 1) },
    };

    /// <summary>
    /// Rows for records that other messages carry, tested alone so that a failure points at the
    /// record itself. The death log's position is a plain integer, so -5 is FB followed by the last
    /// nine bytes of MinusOne, unlike the zigzag coordinates of a dropped good. Booleans are
    /// written as 0 or 1 even when false. A score of 2^32 needs five bytes, which shows that the
    /// field is wider than 32 bits.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> SettlementRecords => new()
    {
        { "new settlement result", () => new ClearAccountInfo(), B(8, 0, 0x10, 0) },
        { "settlement with its three rewards around a picked-up good", () => new ClearAccountInfo
            {
                RoleGrade = 60, ExtraRewardInfo = new(), PickUpGoodsList = [new DropGoodInfo()], SpecialRewardInfo = new(), QianJiAward = new() { Gold = 128 },
            },
            [8, 60, 0x10, 0, 0x1A, 4, 8, 0, 0x10, 0, 0x22, 6, .. FreshGood, 0x2A, 4, 8, 0, 0x10, 0, 0x32, 5, 8, 0, 0x10, 0x80, 1] },
        { "reward with a good", () => new ClearAccountInfo.RewardInfo { Exp = 7, GoodsList = [Good()] }, [8, 7, 0x10, 0, 0x1A, 15, .. GoodBytes] },
        { "level-state settlement without its push: zero bytes", () => new CSLevelStateNotify.ClearAccountData(), B() },
        { "level-state settlement with a new push", () => new CSLevelStateNotify.ClearAccountData { ClearNotify = new() }, [0x0A, 12, .. FreshTeamSettlement] },
        { "praised player with the empty name: key 22, length 0", () => new GoodJobData { RoleID = Id(0, 1) }, B(0x0A, 4, 8, 0, 0x10, 1, 0x10, 0, 0x18, 0, 0x22, 0) },
        { "team member with intimacy -1: ten bytes", () => new CSMultiLevelClearAccountNotify.TeamMemberInfo { RoleID = Id(0, 1), IntimacyGrad = -1 },
            [0x0A, 4, 8, 0, 0x10, 1, 0x18, .. MinusOne, 0x20, 0] },
        { "team member with an icon", () => new CSMultiLevelClearAccountNotify.TeamMemberInfo { RoleID = Id(0, 1), FaticonID = Id(0, 2), IntimacyMark = 3 },
            B(0x0A, 4, 8, 0, 0x10, 1, 0x12, 4, 8, 0, 0x10, 2, 0x18, 0, 0x20, 3) },
        { "killed monsters, a scene monster", () => new KilledMonsterInfo { MonsterID = 5, MonsterNum = 2, IsSceneMonster = true }, B(8, 5, 0x10, 2, 0x18, 1) },
        { "new killed line: false written", () => new KilledMonsterInfo(), B(8, 0, 0x10, 0, 0x18, 0) },
        { "score above 32 bits", () => new ScoreInfo { WaveNum = 9, Score = 1UL << 32 }, B(8, 9, 0x10, 0, 0x18, 0, 0x20, 0, 0x28, 0x80, 0x80, 0x80, 0x80, 0x10) },
        { "endless reward line", () => new CSEndlessFinishedRes.RewardInfo { GoodsID = 3, GoodsNum = 4 }, B(8, 3, 0x10, 4) },
        { "death log with x -5: plain int, ten bytes", () => new NpcDieLog { iMonsterId = 1001, iPosX = -5 },
            [8, 0xE9, 7, 0x10, 0, 0x18, 0, 0x20, 0, 0x28, 0xFB, .. MinusOne[1..], 0x30, 0, 0x38, 0, 0x40, 0] },
        { "experience line", () => new MonsterExpInfo { MonsterID = 1, DropExpValue = 2 }, B(8, 1, 0x10, 2) },
        { "fighter: id and the empty name", Fighter, FighterBytes },
        { "fighter with every record, lists in field order", () => new PlayerFightInfo
            {
                RoleID = Id(0, 1), RoleName = "a", Weapon = 3, Level = 4, viewInfo = new(), EquipList = [new Equip()], SkillData = new(), AttrList = [new AttrData()], AISkillInfo = new(),
            },
            Fighter(B(0x0A, 4, 8, 0, 0x10, 1, 0x12, 1, 0x61, 0x18, 3, 0x20, 4)) },
    };

    /// <summary>The head of a fighter followed by its four carried records, each in its own encoding.</summary>
    private static byte[] Fighter(byte[] head)
    {
        // The length is written as a single byte, which is a valid length prefix only for bodies
        // shorter than 128 bytes. A longer body would need a two-byte length here.
        static byte[] Nested(int key, byte[] body) => [(byte)key, (byte)body.Length, .. body];
        // These four bodies come from the records' own serializers, so the row checks keys,
        // lengths and order within the fighter but not the inner bytes of the records.
        byte[] view = ViewOtherInfo.SerializeToBytes(new ViewOtherInfo());
        byte[] equip = Equip.SerializeToBytes(new Equip());
        byte[] skills = SkillRoleInfo.SerializeToBytes(new SkillRoleInfo());
        byte[] attr = AttrData.SerializeToBytes(new AttrData());
        // Keys 2A to 4A are fields 5 to 9 in ascending order. The skill bytes appear twice because
        // SkillData (3A) and AISkillInfo (4A) are both new and have the same encoding.
        return [.. head, .. Nested(0x2A, view), .. Nested(0x32, equip), .. Nested(0x3A, skills), .. Nested(0x42, attr), .. Nested(0x4A, skills)];
    }

    /// <summary>
    /// The drop type is sent as a bare number with no check against the enum: 0, 7 and -1 have no
    /// member and still pass in both directions. The good with a position and the one without
    /// differ by the whole field 4, 15 bytes against 6.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Drops => new()
    {
        { "good 5 x2 of monster 300 at (1, -1, 0)", Good, GoodBytes },
        { "a good without a position: fields 1 to 3", () => new DropGoodInfo(), FreshGood },
        { "normal drop list with that good", () => new DropGoodInfoList { DropType = Enum_Drop_Type.Enum_Drop_Nomal, DropGoodList = [Good()] }, [8, 1, 0x12, 15, .. GoodBytes] },
        { "new drop list: 0 names no member but is written", () => new DropGoodInfoList(), B(8, 0) },
        { "drop type 7 passes", () => new DropGoodInfoList { DropType = (Enum_Drop_Type)7 }, B(8, 7) },
        { "drop type -1: ten bytes", () => new DropGoodInfoList { DropType = (Enum_Drop_Type)(-1) }, [8, .. MinusOne] },
        { "new drop team line", () => new DropTeam(), B(8, 0, 0x10, 0, 0x18, 0) },
        { "drop team line 7 x3, status 1", () => new DropTeam { ItemID = 7, ItemNum = 3, DropTeamStatus = 1 }, B(8, 7, 0x10, 3, 0x18, 1) },
    };

    /// <summary>
    /// Two classes called LevelInfo are in play: the one nested in the group answer carries four
    /// counters, the other a level id and an award state. The two nested BuyLevelInfo classes also
    /// differ in their starting values. A new request line asks for 1 entry, while a new answer
    /// line reports 0, so swapping the types changes the bytes even with nothing set.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> LevelInformation => new()
    {
        { "group request 9", () => new CSQueryLevelInfoReq { GroupID = 9 }, B(8, 9) },
        { "group answer -1: ten bytes", () => new CSQueryLevelInfoRes { RetCode = (int)EnmLevelRetCode.EnmSysError }, [8, .. MinusOne, 0x10, 0] },
        { "group answer 5, no levels", () => new CSQueryLevelInfoRes { GroupID = 5 }, B(8, 0, 0x10, 5) },
        { "group answer with one level's counters under key 1A", () => new CSQueryLevelInfoRes
            {
                LevlInfoList = [new CSQueryLevelInfoRes.LevelInfo { LevelID = 1, TotalClearanceNum = 2, DailyEntryNum = 3, CurBuyedEntryNum = 4 }],
            },
            B(8, 0, 0x10, 0, 0x1A, 8, 8, 1, 0x10, 2, 0x18, 3, 0x20, 4) },
        { "special-award state 7, 1", () => new LevelInfo { LevelID = 7, IsGetSpecialAward = 1 }, B(8, 7, 0x10, 1) },
        { "special-award flag 2 passes", () => new LevelInfo { IsGetSpecialAward = 2 }, B(8, 0, 0x10, 2) },
        { "new purchase line: one entry", () => new CSBuyLevelEnterNumReq.BuyLevelInfo(), B(8, 0, 0x10, 1) },
        { "new total line: 0", () => new CSBuyLevelEnterNumRes.BuyLevelInfo(), B(8, 0, 0x10, 0) },
        { "battle level 0", () => new SendBattleLevelNotify(), B(8, 0) },
        { "battle level -1", () => new SendBattleLevelNotify { Level = -1 }, [8, .. MinusOne] },
    };

    /// <summary>
    /// Requests without fields encode to zero bytes, which the decoder must accept as a complete
    /// message. Number lists are not packed: the passed levels 3 and 5 come out as 10 03 10 05,
    /// with the key repeated for each. The guard update shows that a named enum value, here 2,
    /// travels as its number next to a zero amount.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Modes => new()
    {
        { "daily levels of type 41", () => new CSQueryDailyLevelBaseInfoReq { LevelType = (int)LevelType.EnmKnightChallengeLevel }, B(8, 41) },
        { "daily answer with a new level", () => new CSQueryDailyLevelBaseInfoRes { DailyLevelBaseInfoList = [new DailyLevelBaseInfo()] }, B(8, 0, 0x12, 6, 8, 0, 0x10, 0, 0x18, 0) },
        { "daily level in state -1: ten bytes", () => new DailyLevelBaseInfo { LevelCompleteState = -1 }, [8, 0, 0x10, 0, 0x18, .. MinusOne] },
        { "daily level complete", () => new DailyLevelBaseInfo { LevelID = 3, RemainderBattleNum = 2, LevelCompleteState = (int)EnmLevelCompleteState.ENM_LEVEL_COMPLETE },
            B(8, 3, 0x10, 2, 0x18, 1) },
        { "guard entry: 3 lives, score 100, wave 2", () => new CSGuardEnterNotify { LeftLife = 3, Score = 100, WaveNum = 2 }, B(8, 3, 0x10, 100, 0x18, 2) },
        { "guard update: lives 0", () => new CSGuardBaseInfoNotify { Type = (uint)EnmUpdateGuardData.ENM_UPDATE_GUARD_LIFE }, B(8, 2, 0x10, 0) },
        { "guard NPC 7", () => new CSGuardSelectNpcReq { NpcID = 7 }, B(8, 7) },
        { "guard NPC answer -1", () => new CSGuardSelectNpcRes { RetCode = -1 }, [8, .. MinusOne] },
        { "knight-challenge request: no fields", () => new CSGetKnightChallengeReq(), B() },
        { "knight challenge without fought levels", () => new CSGetKnightChallengeRes { CurLevel = 3, LeftNum = 2 }, B(8, 0, 0x18, 3, 0x20, 2) },
        { "knight challenge with a fought level", () => new CSGetKnightChallengeRes
            {
                FightedLevel = [new CSGetKnightChallengeRes.LevelInfo { LevelNum = 1, RoleHead = new RoleHeadInfo { RoleID = Id(0, 1) } }],
            },
            Knight() },
        { "XLJD request: no fields", () => new CSXLJDEnterReq(), B() },
        { "XLJD passed 3 and 5, first not passed 6", () => new CSXLJDEnterRes { PassList = [3, 5], NotPassLevel = 6 }, B(8, 0, 0x10, 3, 0x10, 5, 0x18, 6) },
    };

    private static byte[] Knight()
    {
        // The head is encoded by its own serializer, so this vector pins only the framing around
        // it.
        byte[] head = RoleHeadInfo.SerializeToBytes(new RoleHeadInfo { RoleID = Id(0, 1) });
        // Built from the inside out, since each length has to be known before the enclosing record
        // is written. The level number is field 1 and the head is field 2; both lengths are single
        // bytes and so need bodies under 128.
        byte[] level = [8, 1, 0x12, (byte)head.Length, .. head];
        // The leading 08 00 is the return code. The two counters after the list, fields 3 and 4,
        // are written at zero because the row does not set them.
        return [8, 0, 0x12, (byte)level.Length, .. level, 0x18, 0, 0x20, 0];
    }

    /// <summary>
    /// The answer and the push carry the same data under different numbers. The answer begins with
    /// a return code, so its level is field 2 and its event field 3 (1A); the push has no such
    /// code, so each of these moves down by one and the event is field 2 (12). Reading one with the
    /// other's layout would misplace the values. Level ids 1 and 300 are sent unpacked, as 08 01 08
    /// AC 02.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> LevelConfiguration => new()
    {
        { "set-up request 1001", () => new CSLevelConfigReq { LevelID = 1001 }, B(8, 0xE9, 7) },
        { "set-up request 0: the zero written", () => new CSLevelConfigReq(), B(8, 0) },
        { "set-up answer -1: ten bytes", () => new CSLevelConfigRes { RetCode = -1 }, [8, .. MinusOne, 0x10, 0] },
        { "set-up answer: the event under 1A", () => new CSLevelConfigRes { LevelID = 7, Event = new() }, B(8, 0, 0x10, 7, 0x1A, 4, 8, 0, 0x10, 0) },
        { "set-up answer with set-up and room", () => new CSLevelConfigRes { Event = new(), SingleLevelConfig = new(), RoomID = Id(0, 5) },
            B(8, 0, 0x10, 0, 0x1A, 4, 8, 0, 0x10, 0, 0x22, 2, 8, 0, 0x2A, 4, 8, 0, 0x10, 5) },
        { "set-up push: the event under 12, every number one lower", () => new CSLevelConfigNotify { LevelID = 7, Event = new(), SingleLevelConfig = new(), RoomID = Id(0, 5) },
            B(8, 7, 0x12, 4, 8, 0, 0x10, 0, 0x1A, 2, 8, 0, 0x22, 4, 8, 0, 0x10, 5) },
        { "standing of levels 1 and 300, unpacked", () => new CSLevelInfoReq { LevelIDList = [1, 300] }, B(8, 1, 8, 0xAC, 2) },
        { "new standing request: zero bytes", () => new CSLevelInfoReq(), B() },
        { "standing answer with one level", () => new CSLevelInfoRes { LevelInfoList = [new LevelInfo { LevelID = 1 }] }, B(8, 0, 0x12, 4, 8, 1, 0x10, 0) },
    };

    /// <summary>
    /// An empty settlement inside the state message is 1A 00, distinct from no settlement, which
    /// has no 1A at all. The first two rows show that pair. The state's end time and the victory
    /// flag follow as fields 4 and 5 and are written even at zero. In the count-down, -3 begins
    /// with FD and continues with nine bytes of MinusOne.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> LevelState => new()
    {
        { "state 4 of level 5, victory", () => new CSLevelStateNotify { LevelID = 5, LevelState = (int)EnmLevelState.ENM_LEVEL_STATE_CLEARACCOUNT, IsVictory = true },
            B(8, 5, 0x10, 4, 0x20, 0, 0x28, 1) },
        { "state with an empty settlement", () => new CSLevelStateNotify { ClearData = new(), StateEndTm = 300 }, B(8, 0, 0x10, 0, 0x1A, 0, 0x20, 0xAC, 2, 0x28, 0) },
        { "time limit -1: ten bytes", () => new CSLevelTimeLimitNotify { RemainSec = -1 }, [8, .. MinusOne] },
        { "exit count-down 10", () => new CSLevelExitCountDownNotify { RemainSec = 10 }, B(8, 10) },
        { "exit count-down -3: ten bytes", () => new CSLevelExitCountDownNotify { RemainSec = -3 }, [8, 0xFD, .. MinusOne[1..]] },
        { "quick rescue started, 30 s", () => new CSLevelQuickRescueBuffStateNotify { bStart = 1, RemainSec = 30 }, B(8, 1, 0x10, 30) },
        { "boss victory without actors: zero bytes", () => new CSBossVictoryNotify(), B() },
        { "boss victory of (0, 1) and (0, 2)", () => new CSBossVictoryNotify { ActorID = [Id(0, 1), Id(0, 2)] }, B(0x0A, 4, 8, 0, 0x10, 1, 0x0A, 4, 8, 0, 0x10, 2) },
    };

    /// <summary>
    /// The drop group in the second row has length 10: 2 bytes of type, 2 of key and length, and
    /// the 6 bytes of a new good. Both lists precede the numbers because they are fields 1 and 2.
    /// Praising role 12345 gives an id body of 5 bytes instead of 4, since 12345 is 57 + 96 * 128
    /// and takes the two bytes B9 60.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Settlement => new()
    {
        { "new settlement request", () => new CSClearAccountReq(), B(0x18, 0, 0x20, 0, 0x28, 0) },
        { "settlement request with a drop group and a kill, pause -1", () => new CSClearAccountReq
            {
                PickUpGoodInfoList = [new DropGoodInfoList { DropType = Enum_Drop_Type.Enum_Drop_Nomal, DropGoodList = [new DropGoodInfo()] }],
                KilledMonsterInfoList = [new KilledMonsterInfo { MonsterID = 5, MonsterNum = 2 }], PauseTime = -1, QianJiScore = 1,
            },
            [0x0A, 10, 8, 1, 0x12, 6, .. FreshGood, 0x12, 6, 8, 5, 0x10, 2, 0x18, 0, 0x18, .. MinusOne, 0x20, 0, 0x28, 1] },
        { "new settlement answer", () => new CSClearAccountRes(), B(8, 0, 0x10, 0, 0x20, 0) },
        { "won, with a result, task 9", () => new CSClearAccountRes { IsVictory = true, ClearAccountInfo = new(), TaskID = 9 }, B(8, 0, 0x10, 1, 0x1A, 4, 8, 0, 0x10, 0, 0x20, 9) },
        { "quit with success 1", () => new CSQuitLevelReq { IsSuccess = 1 }, B(8, 1) },
        { "quit answer -1", () => new CSQuitLevelRes { RetCode = -1 }, [8, .. MinusOne] },
        { "continue request: no fields", () => new CSLevelContinueBatteReq(), B() },
        { "continue answer", () => new CSLevelContinueBatteRes(), B(8, 0) },
        { "praise (0, 12345)", () => new CSLevelGoodJobReq { RoleID = Id(0, 12345) }, B(0x0A, 5, 8, 0, 0x10, 0xB9, 0x60) },
        { "praise answer", () => new CSLevelGoodJobRes(), B(8, 0) },
    };

    /// <summary>
    /// A death log has eight numbers, all written. Monster 1001 takes 3 bytes with its key and the
    /// seven zeros take 2 each, so the length is 17, or 11 hex. The time 1,700,000,000 needs five
    /// bytes, the last of them 06 for the bits from 2^28 upwards.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> MonsterRefresh => new()
    {
        { "one death of monster 1001", () => new CSRefreshMonsterReq { NpcDieList = [new NpcDieLog { iMonsterId = 1001 }] },
            B(0x0A, 0x11, 8, 0xE9, 7, 0x10, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x30, 0, 0x38, 0, 0x40, 0) },
        { "no deaths: zero bytes", () => new CSRefreshMonsterReq(), B() },
        { "refresh answer", () => new CSRefreshMonsterRes(), B(8, 0) },
        { "flock 2 of 5, next at 1700000000, group 3", () => new CSRoomMonsterFlockNotify { CurFlock = 2, TotalFlock = 5, NextFlockTm = 1_700_000_000, GroupID = 3 },
            B(8, 2, 0x10, 5, 0x18, 0x80, 0xE2, 0xCF, 0xAA, 6, 0x20, 3) },
    };

    /// <summary>
    /// The request row leaves the count unset and still sends 10 01, because a new line starts at
    /// one entry. The answer puts a return code first, so its list moves to field 2 and an answer
    /// without levels is 08 00 where the request is empty.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> EnterCounts => new()
    {
        { "buy for level 1001 with the count as built", () => new CSBuyLevelEnterNumReq { BuyLevelInfoList = [new CSBuyLevelEnterNumReq.BuyLevelInfo { uLevelID = 1001 }] },
            B(0x0A, 5, 8, 0xE9, 7, 0x10, 1) },
        { "level 1001 now at 3", () => new CSBuyLevelEnterNumRes { BuyLevelInfoList = [new CSBuyLevelEnterNumRes.BuyLevelInfo { uLevelID = 1001, uTotalEnterNum = 3 }] },
            B(8, 0, 0x12, 5, 8, 0xE9, 7, 0x10, 3) },
        { "purchase without levels: zero bytes", () => new CSBuyLevelEnterNumReq(), B() },
        { "answer without levels", () => new CSBuyLevelEnterNumRes(), B(8, 0) },
    };

    /// <summary>
    /// A start push has only lists and one optional record, so a new one is empty. Once that record
    /// exists, its number is written even at zero, giving 2A 02 10 00. The mark request likewise
    /// writes its reason at 0 but drops the other role when it is null.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> TeamDungeon => new()
    {
        { "new start push: zero bytes", () => new CSMultiLevelStartNotify(), B() },
        { "start push with an emptied extra parameter", () => new CSMultiLevelStartNotify { ExParm = new() }, B(0x2A, 2, 0x10, 0) },
        { "start push with every list", () => new CSMultiLevelStartNotify
            {
                HeroInfo = [Hero()], NpcInfo = [Npc()], AppearNpcList = [1, 2], DropGoodsIDList = [3], ExParm = new() { uParm = 4 }, SkillID = [300],
            },
            Start() },
        { "mark reason 0, no other role", () => new CSMultiLevelUpdateMarkReq(), B(8, 0) },
        { "mark reason -1: ten bytes", () => new CSMultiLevelUpdateMarkReq { Reason = -1 }, [8, .. MinusOne] },
        { "mark for friend (0, 5)", () => new CSMultiLevelUpdateMarkReq { Reason = (int)MultiLevelUpdateMarkReason.EnmUpdateReasonFriend, OtherRoleID = Id(0, 5) },
            B(8, 1, 0x12, 4, 8, 0, 0x10, 5) },
        { "mark answer +3", () => new CSMultiLevelUpdateMarkRes { IncreaseMark = 3 }, B(8, 0, 0x10, 3) },
        { "full blood of (0, 1)", () => new CSMultiLevelActorFullBloodNotify { ActorID = Id(0, 1) }, B(0x0A, 4, 8, 0, 0x10, 1) },
        { "leave, active", () => new CSLeaveMultiLevelReq { IsActive = 1 }, B(8, 1) },
        { "leave answer", () => new CSLeaveMultiLevelRes(), B(8, 0) },
    };

    /// <summary>
    /// A method and not a field, because the table row and Start each need an equal but separate
    /// object.
    /// </summary>
    internal static HeroEnterViewInfo Hero() => new() { RoleID = Id(0, 1), Direct = At(0, 0, 0), Pos = At(0, 0, 0), OtherView = new() };

    /// <summary>
    /// Unlike Hero, this leaves the view record unset. Its id is (0, 2), so the two records differ
    /// in more than their type.
    /// </summary>
    internal static NpcEnterViewInfo Npc() => new() { ActorID = Id(0, 2), Direct = At(0, 0, 0), Pos = At(0, 0, 0) };

    private static byte[] Start()
    {
        // The expected bytes take the hero and the NPC from their own serializers, so the row
        // tests how the push wraps them and in what order.
        byte[] hero = HeroEnterViewInfo.SerializeToBytes(Hero());
        byte[] npc = NpcEnterViewInfo.SerializeToBytes(Npc());
        // Field order is 1 to 6. Each list of plain numbers repeats its key, as in 18 01 18 02,
        // and skill 300 ends the message as 30 AC 02. The hero and NPC lengths are cast to one
        // byte, which holds as a prefix only below 128.
        return [0x0A, (byte)hero.Length, .. hero, 0x12, (byte)npc.Length, .. npc, 0x18, 1, 0x18, 2, 0x20, 3, 0x2A, 2, 0x10, 4, 0x30, 0xAC, 2];
    }

    /// <summary>
    /// Twelve bytes: 6 for the id, two zero numbers, and the empty name as 22 00. The row below
    /// states the 12 as a literal, so both must change together.
    /// </summary>
    private static readonly byte[] PraisedBytes = B(0x0A, 4, 8, 0, 0x10, 1, 0x10, 0, 0x18, 0, 0x22, 0);
    /// <summary>
    /// Ten bytes: the id and two zero numbers. Field 2, the icon id, is missing because it is null.
    /// </summary>
    private static readonly byte[] MemberBytes = B(0x0A, 4, 8, 0, 0x10, 1, 0x18, 0, 0x20, 0);

    /// <summary>
    /// The member list is field 8, so its bytes stand between KillBossNum (38) and RewardType (48),
    /// and the fixed numbers are not contiguous. In the full row PassTime is unset and still sent
    /// as 20 00. With a pass time of -1 the same field grows to ten value bytes while its
    /// neighbours stay put.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> TeamSettlement => new()
    {
        { "new settlement push: six numbers", () => new CSMultiLevelClearAccountNotify(), FreshTeamSettlement },
        { "pass time -1: ten bytes", () => new CSMultiLevelClearAccountNotify { PassTime = -1 }, [0x18, 0, 0x20, .. MinusOne, 0x28, 0, 0x30, 0, 0x38, 0, 0x48, 0] },
        { "settlement with a result, a praised player and a member", () => new CSMultiLevelClearAccountNotify
            {
                ClearAccountInfo = new(), GoodJob = [new GoodJobData { RoleID = Id(0, 1) }], Mark = 1, KillBossNum = 2,
                TeamMemberInfoList = [new CSMultiLevelClearAccountNotify.TeamMemberInfo { RoleID = Id(0, 1) }], RewardType = 3,
            },
            [0x0A, 4, 8, 0, 0x10, 0, 0x12, 12, .. PraisedBytes, 0x18, 1, 0x20, 0, 0x28, 0, 0x30, 0, 0x38, 2, 0x42, 10, .. MemberBytes, 0x48, 3] },
        { "close page: no fields", () => new CSMultiLevelCloseAccountPageReq(), B() },
        { "close page answer", () => new CSMultiLevelCloseAccountPageRes(), B(8, 0) },
    };

    /// <summary>
    /// In the dice push the players and their throws are two separate lists, matched only by
    /// position, and the boss's throw is a single number written even at zero. A new drop push
    /// still sends its one number, 10 00, whereas a new pick-up request has only a list and sends
    /// nothing.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> TeamDrops => new()
    {
        { "new dice push", () => new CSMultiLevelDiceResultNotify(), B(0x18, 0) },
        { "dice: player (0, 7) threw 3, the boss 6", () => new CSMultiLevelDiceResultNotify { PlayerID = [Id(0, 7)], PlayerDiceCount = [3], BossDiceCount = 6 },
            B(0x0A, 4, 8, 0, 0x10, 7, 0x10, 3, 0x18, 6) },
        { "animation end: no fields", () => new CSMultiLevelAnimationEndReq(), B() },
        { "animation end answer", () => new CSMultiLevelAnimationEndRes(), B(8, 0) },
        { "new drop push", () => new CSMultiLevelDropGoodsNotify(), B(0x10, 0) },
        { "drop push with a good without position", () => new CSMultiLevelDropGoodsNotify { DropGoodInfoList = [new DropGoodInfo()] }, [0x0A, 6, .. FreshGood, 0x10, 0] },
        { "new pick-up: zero bytes", () => new CSMultiLevelPickUpGoodsReq(), B() },
        { "pick up good 5 x2", () => new CSMultiLevelPickUpGoodsReq { PickUpInfoList = [Good()] }, [0x0A, 15, .. GoodBytes] },
        { "pick-up answer -1", () => new CSMultiLevelPickUpGoodsRes { RetCode = -1 }, [8, .. MinusOne] },
    };

    /// <summary>
    /// Five zero numbers, 10 bytes, used as the body of the current score in the finish answer.
    /// </summary>
    private static readonly byte[] FreshScore = B(8, 0, 0x10, 0, 0x18, 0, 0x20, 0, 0x28, 0);

    /// <summary>
    /// A new base information message skips keys 10 and 30, so fields 2 and 6 are absent when unset
    /// while the other six are written at zero. The open flag is field 7 and the rank field 8, the
    /// last two keys. In the finish answer the score, the rewards and the next run sit between
    /// plain numbers, which checks that optional parts are placed by field number and not appended
    /// at the end.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Endless => new()
    {
        { "base information of level 7", () => new CSLevelGetEndlessBaseInfoReq { LevelID = 7 }, B(8, 7) },
        { "new base information: no keys 10 and 30", () => new CSLevelGetEndlessBaseInfoRes(), B(8, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x38, 0, 0x40, 0) },
        { "base information open, rank 300", () => new CSLevelGetEndlessBaseInfoRes { IsOpenTime = true, CurRank = 300 }, B(8, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x38, 1, 0x40, 0xAC, 2) },
        { "finished run with pause -1", () => new CSEndlessFinishedReq { PauseTime = -1 }, [0x10, .. MinusOne] },
        { "finished run with a kill", () => new CSEndlessFinishedReq { KilledMonsterInfoList = [new KilledMonsterInfo { MonsterID = 1 }] }, B(0x0A, 6, 8, 1, 0x10, 0, 0x18, 0, 0x10, 0) },
        { "new finish answer", () => new CSEndlessFinishedRes(), B(8, 0, 0x10, 0, 0x20, 0, 0x30, 0) },
        { "finish answer: success, ranking 300", () => new CSEndlessFinishedRes { IsSuccess = true, CurRanking = 300 }, B(8, 0, 0x10, 1, 0x20, 0xAC, 2, 0x30, 0) },
        { "finish answer with score, reward and next run", () => new CSEndlessFinishedRes
            {
                CurScoreInfo = new(), CurRewardInfoList = [new CSEndlessFinishedRes.RewardInfo { GoodsID = 1, GoodsNum = 2 }], IsBossWave = true, NextEndlessLevelInfo = new(),
            },
            [8, 0, 0x10, 0, 0x1A, 10, .. FreshScore, 0x20, 0, 0x2A, 4, 8, 1, 0x10, 2, 0x30, 1, 0x3A, 6, .. FreshEndless] },
        { "award request: no fields", () => new CSEndlessLevelAwardReq(), B() },
        { "award of 128 gold", () => new CSEndlessLevelAwardRes { GoldNum = 128 }, B(8, 0, 0x10, 0x80, 1) },
    };

    /// <summary>
    /// A table runs only if it is named in this list; adding a new one without its line here would
    /// leave its rows untested and nothing would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelSetUp))]
    [MemberData(nameof(MonsterPlacement))]
    [MemberData(nameof(SettlementRecords))]
    [MemberData(nameof(Drops))]
    [MemberData(nameof(LevelInformation))]
    [MemberData(nameof(Modes))]
    [MemberData(nameof(LevelConfiguration))]
    [MemberData(nameof(LevelState))]
    [MemberData(nameof(Settlement))]
    [MemberData(nameof(MonsterRefresh))]
    [MemberData(nameof(EnterCounts))]
    [MemberData(nameof(TeamDungeon))]
    [MemberData(nameof(TeamSettlement))]
    [MemberData(nameof(TeamDrops))]
    [MemberData(nameof(Endless))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        // Encoding comes before decoding, so the round trip below uses the real output. By that
        // point it is known to equal the quoted bytes.
        byte[] bytes = Encode(message);
        // The hex dump in the failure text shows the actual bytes, which can be set against the
        // expected row directly.
        Assert.True(expected.AsSpan().SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");
        // Byte equality alone would not notice a decoder that skips or misreads a field, so the
        // decoded message is compared with the built one too.
        Assert.True(Difference(message, Decode(message.GetType(), bytes)) is null, name);
    }

    /// <summary>
    /// Kept in ascending order of command number. Requests do not reliably come first: the group
    /// answer is 2015 and its request 2016. Only messages with a command of their own belong here;
    /// the nested records are covered by the byte tables.
    /// </summary>
    public static TheoryData<Type, CSCmdType, int> Commands => new()
    {
        { typeof(CSClearAccountReq), CSCmdType.CS_CLEAR_ACCOUNT_REQ, 1007 },
        { typeof(CSClearAccountRes), CSCmdType.CS_CLEAR_ACCOUNT_RES, 1008 },
        { typeof(CSQueryLevelInfoRes), CSCmdType.CS_QUERY_LEVEL_INFO_RES, 2015 },
        { typeof(CSQueryLevelInfoReq), CSCmdType.CS_QUERY_LEVEL_INFO_REQ, 2016 },
        { typeof(CSQuitLevelReq), CSCmdType.CS_QUIT_LEVEL_REQ, 2017 },
        { typeof(CSQuitLevelRes), CSCmdType.CS_QUIT_LEVEL_RES, 2045 },
        { typeof(CSRefreshMonsterReq), CSCmdType.CS_REFRESH_MONSTER_REQ, 2101 },
        { typeof(CSRefreshMonsterRes), CSCmdType.CS_REFRESH_MONSTER_RES, 2102 },
        { typeof(CSEndlessFinishedReq), CSCmdType.CS_ENDLESS_FINISHED_REQ, 2155 },
        { typeof(CSEndlessFinishedRes), CSCmdType.CS_ENDLESS_FINISHED_RES, 2156 },
        { typeof(CSLevelGetEndlessBaseInfoReq), CSCmdType.CS_LEVEL_GET_ENDLESS_BASEINFO_REQ, 2161 },
        { typeof(CSLevelGetEndlessBaseInfoRes), CSCmdType.CS_LEVEL_GET_ENDLESS_BASEINFO_RES, 2162 },
        { typeof(CSLevelConfigNotify), CSCmdType.CS_LEVEL_CONFIG_NOTIFY, 2191 },
        { typeof(CSLevelContinueBatteReq), CSCmdType.CS_LEVEL_CONTINUE_BATTE_REQ, 2196 },
        { typeof(CSLevelContinueBatteRes), CSCmdType.CS_LEVEL_CONTINUE_BATTE_RES, 2197 },
        { typeof(CSMultiLevelStartNotify), CSCmdType.CS_MULTI_LEVEL_START_NOTIFY, 2201 },
        { typeof(CSQueryDailyLevelBaseInfoReq), CSCmdType.CS_QUERY_DAILY_LEVEL_BASEINFO_REQ, 2217 },
        { typeof(CSQueryDailyLevelBaseInfoRes), CSCmdType.CS_QUERY_DAILY_LEVEL_BASEINFO_RES, 2218 },
        { typeof(CSLeaveMultiLevelReq), CSCmdType.CS_LEAVE_MULTI_LEVEL_REQ, 2235 },
        { typeof(CSLeaveMultiLevelRes), CSCmdType.CS_LEAVE_MULTI_LEVEL_RES, 2236 },
        { typeof(CSMultiLevelClearAccountNotify), CSCmdType.CS_MULTILEVEL_CLEAR_ACCOUNT_NOTIFY, 2258 },
        { typeof(CSMultiLevelDropGoodsNotify), CSCmdType.CS_MULTILEVEL_DROPGOODS_NOTIFY, 2259 },
        { typeof(CSMultiLevelPickUpGoodsReq), CSCmdType.CS_MULTILEVEL_PICKUP_GOODS_REQ, 2269 },
        { typeof(CSMultiLevelPickUpGoodsRes), CSCmdType.CS_MULTILEVEL_PICKUP_GOODS_RES, 2270 },
        { typeof(CSMultiLevelDiceResultNotify), CSCmdType.CS_MULTILEVEL_DICE_RESULT_NOTIFY, 2287 },
        { typeof(CSMultiLevelAnimationEndReq), CSCmdType.CS_MULTILEVEL_ANIMATION_END_REQ, 2288 },
        { typeof(CSMultiLevelAnimationEndRes), CSCmdType.CS_MULTILEVEL_ANIMATION_END_RES, 2289 },
        { typeof(CSMultiLevelActorFullBloodNotify), CSCmdType.CS_MULTILEVEL_ACTOR_FULL_BLOOD_NOTIFY, 2290 },
        { typeof(CSBossVictoryNotify), CSCmdType.CS_BOSS_VICTORY_NOTIFY, 2334 },
        { typeof(CSBuyLevelEnterNumReq), CSCmdType.CS_BUY_LEVEL_ENTER_NUM_REQ, 2348 },
        { typeof(CSBuyLevelEnterNumRes), CSCmdType.CS_BUY_LEVEL_ENTER_NUM_RES, 2349 },
        { typeof(CSEndlessLevelAwardReq), CSCmdType.CS_ENDLESS_LEVEL_AWARD_REQ, 2375 },
        { typeof(CSEndlessLevelAwardRes), CSCmdType.CS_ENDLESS_LEVEL_AWARD_RES, 2376 },
        { typeof(CSLevelStateNotify), CSCmdType.CS_LEVEL_STATE_NOTIFY, 2380 },
        { typeof(CSLevelGoodJobReq), CSCmdType.CS_LEVEL_GOOD_JOB_REQ, 2531 },
        { typeof(CSLevelGoodJobRes), CSCmdType.CS_LEVEL_GOOD_JOB_RES, 2532 },
        { typeof(CSLevelTimeLimitNotify), CSCmdType.CS_LEVEL_TIME_LIMIT_NOTIFY, 2675 },
        { typeof(CSLevelExitCountDownNotify), CSCmdType.CS_LEVEL_EXIT_COUNT_DOWN_NOTIFY, 2676 },
        { typeof(CSLevelQuickRescueBuffStateNotify), CSCmdType.CS_LEVEL_QUICKRESCUE_BUFFSTATE_NOTIFY, 2677 },
        { typeof(CSGuardEnterNotify), CSCmdType.CS_GUARD_ENTER_NOTIFY, 2775 },
        { typeof(CSGuardSelectNpcReq), CSCmdType.CS_GUARD_SELECT_NPC_REQ, 2776 },
        { typeof(CSGuardSelectNpcRes), CSCmdType.CS_GUARD_SELECT_NPC_RES, 2777 },
        { typeof(CSGuardBaseInfoNotify), CSCmdType.CS_GUARD_BASE_INFO_NOTIFY, 2778 },
        { typeof(CSRoomMonsterFlockNotify), CSCmdType.CS_ROOM_MONSTER_FLOCK_NOTIFY, 2796 },
        { typeof(CSMultiLevelUpdateMarkReq), CSCmdType.CS_MULTILEVEL_UPDATE_MARK_REQ, 3007 },
        { typeof(CSMultiLevelUpdateMarkRes), CSCmdType.CS_MULTILEVEL_UPDATE_MARK_RES, 3008 },
        { typeof(CSMultiLevelCloseAccountPageReq), CSCmdType.CS_MULTILEVEL_CLOSE_ACCOUNT_PAGE_REQ, 3009 },
        { typeof(CSMultiLevelCloseAccountPageRes), CSCmdType.CS_MULTILEVEL_CLOSE_ACCOUNT_PAGE_RES, 3010 },
        { typeof(CSGetKnightChallengeReq), CSCmdType.CS_GET_KNIGHT_CHALLENGE_REQ, 3374 },
        { typeof(CSGetKnightChallengeRes), CSCmdType.CS_GET_KNIGHT_CHALLENGE_RES, 3375 },
        { typeof(CSLevelConfigReq), CSCmdType.CS_LEVEL_CONFIG_REQ, 3674 },
        { typeof(CSLevelConfigRes), CSCmdType.CS_LEVEL_CONFIG_RES, 3675 },
        { typeof(SendBattleLevelNotify), CSCmdType.CS_SEND_BATTLE_LEVEL_NOTIFY, 6793 },
    };

    /// <summary>Messages pair with their ids by name: the class name without its CS prefix, upper-cased, is the
    /// member's name without its CS_ prefix and underscores.</summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_message_travels_under_its_command_id(Type message, CSCmdType command, int value)
    {
        // Pins the number separately from the name, because renumbering a member would still pass
        // the name comparison.
        Assert.Equal(value, (int)command);
        // The prefix is cut only where it exists, since SendBattleLevelNotify has none although
        // its command does.
        string wanted = (message.Name.StartsWith("CS") ? message.Name[2..] : message.Name).ToUpperInvariant();
        // Underscores are removed because the members split words unevenly: both MULTI_LEVEL and
        // MULTILEVEL occur. CS_LEVEL_GET_ENDLESS_BASEINFO_REQ and CSLevelGetEndlessBaseInfoReq
        // both come to LEVELGETENDLESSBASEINFOREQ.
        string member = command.ToString()[3..].Replace("_", "");
        Assert.True(member == wanted, $"{message.Name} vs {command}");
    }

    [Fact]
    public void The_monster_hole_commands_have_ids_but_no_message()
    {
        // The numbers are not one run: 4554 and 4555 lie between the equip answer and the change
        // push and are not among these commands.
        Assert.Equal([4550, 4551, 4552, 4553, 4556],
            new[] { CSCmdType.CS_GET_MONSTER_HOLE_INFO_REQ, CSCmdType.CS_GET_MONSTER_HOLE_INFO_RES, CSCmdType.CS_EQUIP_MONSTER_HOLE_REQ,
                CSCmdType.CS_EQUIP_MONSTER_HOLE_RES, CSCmdType.CS_CHANGE_MONSTER_HOLE_NOTIFY }.Select(c => (int)c));
        // Looked up by text, since naming a missing class in code would not compile. GetType gives
        // null for an unknown name, and CSPkgHead serves only to reach the right assembly. Only
        // the first of the five commands is checked this way.
        Assert.Null(typeof(CSPkgHead).Assembly.GetType("cs.CSGetMonsterHoleInfoReq"));
    }

    /// <summary>Members in declaration order (Enum.GetNames sorts them by value).</summary>
    private static IEnumerable<string> Declared<T>() where T : Enum =>
        typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).Select(f => f.Name);

    [Fact]
    public void The_code_sets_keep_their_names_numbers_and_declaration_order()
    {
        // GetValues returns one item per member, including members that share a number, which is
        // why the distinct count below adds something.
        var levelTypes = Enum.GetValues<LevelType>();
        Assert.Equal(126, levelTypes.Length);
        // Equal counts before and after Distinct mean that no two level types share a number, so a
        // number leads back to one name.
        Assert.Equal(126, levelTypes.Select(v => (int)v).Distinct().Count());
        // Declaration order is read through Declared, because an order taken from the enum's
        // values would hide a member that had been moved.
        Assert.Equal(["EnmUnknowTypeLevel", "EnmOrdinaryLevel", "EnmEndlessLevel", "EnmExpLevel", "EnmCHDDBossLevel"], Declared<LevelType>().Take(5));
        Assert.Equal((19, 41, 9999), ((int)LevelType.EnmJianghuTrialsLevel, (int)LevelType.EnmKnightChallengeLevel, (int)LevelType.EnmBeginnerGuideLevel));

        // EnmSysError is -1 and is declared first. The enum's own listing sorts by unsigned value
        // and would place it last, so this check needs Declared.
        Assert.Equal(["EnmSysError", "EnmOK", "EnmUnSatisfiedEntryCondition", "EnmOPFailed", "EntryNumWorkOut"], Declared<EnmLevelRetCode>().Take(5));
        // Samples from the start, middle and far end of a widely spread set; the count below
        // guards against members being added or dropped.
        Assert.Equal((-1, 140006, 620017), ((int)EnmLevelRetCode.EnmSysError, (int)EnmLevelRetCode.EntryNumWorkOut, (int)EnmLevelRetCode.ENM_TREASURE_MAP_MAX_PICK));
        Assert.Equal(21, Enum.GetValues<EnmLevelRetCode>().Length);

        // The states must be exactly 0 to 9 without gaps. The vectors above rely on this numbering
        // when they expect 4 for the settlement state.
        Assert.Equal(Enumerable.Range(0, 10), Enum.GetValues<EnmLevelState>().Select(v => (int)v));
        Assert.Equal("ENM_LEVEL_AFTER_CLEAR_FIRE", ((EnmLevelState)9).ToString());
        // Range takes a start and a count, so this is 600103 to 600112 inclusive.
        Assert.Equal(Enumerable.Range(600103, 10), Enum.GetValues<EnumMonsterGemErrCode>().Select(v => (int)v));
        Assert.Equal([1, 2, 3], Enum.GetValues<EnmUpdateGuardData>().Select(v => (int)v));
        Assert.Equal([1, 2, 3], Enum.GetValues<MultiLevelUpdateMarkReason>().Select(v => (int)v));
        // The single drop type is 1, so the 0 of a new drop list has no name; this is the case
        // that the drop vectors send through unchanged.
        Assert.Equal([1], Enum.GetValues<Enum_Drop_Type>().Select(v => (int)v));
        // Index 6 in value order holding the member numbered 6 means that exactly six members sort
        // before it.
        Assert.Equal((6, "ENM_JHLL_MAX_MODE"), ((int)EnmJianghuTrialsModeType.ENM_JHLL_MAX_MODE, Enum.GetNames<EnmJianghuTrialsModeType>()[6]));
        // Names come back in value order, so swapping the numbers of two states would fail here
        // even if their declarations stayed in place.
        Assert.Equal(["ENM_LEVEL_ONGOING", "ENM_LEVEL_COMPLETE", "ENM_LEVEL_UNOPEN"], Enum.GetNames<EnmLevelCompleteState>());
    }
}
