/*
 * Pins the wire form of the team tournament and challenge-team messages: hand-written byte vectors
 * for their fields, fixed numbers for their command ids and fixed names for their code sets. Each
 * table row holds a label, a factory and the expected bytes; one theory takes the rows of all the
 * byte tables, encodes what the factory builds, then decodes the expected bytes and encodes them
 * again. Small shared arrays such as FreshMember and FightTeamBytes stand for nested records and
 * are spread into larger vectors, so a change to one moves several rows. Some rows hand out those
 * arrays themselves, so they must be treated as read-only. Length bytes in front of nested records
 * are typed by hand and must be recounted when a record grows.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.TeamTournament;

/// <summary>The quoted byte vectors of the team tournament and challenge-team messages, one table per group, their
/// command ids and their code sets.</summary>
public class TeamTournamentGoldenTests
{
    /// <summary>
    /// A varint carries seven bits per byte, low bits first, with the top bit set on all but the
    /// last. A signed -1 is widened to 64 bits before it is written: nine bytes of 255 hold 63
    /// one-bits and the final 1 holds the last. The same ten bytes serve for ulong.MaxValue in the
    /// score and damage rows.
    /// </summary>
    internal static readonly byte[] MinusOne = B(255, 255, 255, 255, 255, 255, 255, 255, 255, 1);
    /// <summary>
    /// All 32 bits set in an unsigned field: four full bytes give 28 bits and 15 gives the other
    /// four. Five bytes here against ten in MinusOne is how the rows tell an unsigned return code
    /// from a signed one.
    /// </summary>
    internal static readonly byte[] UIntMax = B(255, 255, 255, 255, 15);

    /// <summary>
    /// Builds a two-part id whose halves are written separately, zero included, so any id with both
    /// halves below 128 takes four bytes: Id(0, 7) gives 8, 0, 16, 7. That is why the vectors put a
    /// length of 4 before an id; a half of 128 or more would need a larger length.
    /// </summary>
    internal static MyUint64 Id(uint high, uint low) => new() { High = high, Low = low };

    /// <summary>A new member: no role id, both empty names written.</summary>
    internal static readonly byte[] FreshMember = B(0x10, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x30, 0, 0x3A, 0, 0x40, 0, 0x48, 0, 0x52, 0);

    /// <summary>A new team: no team id, the empty name written.</summary>
    internal static readonly byte[] FreshTeam = B(0x0A, 0, 0x10, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x50, 0, 0x58, 0);

    /// <summary>
    /// A new rank line: four zero numbers around the empty name in field 2, ten bytes in all. The
    /// member list would come last, under 0x32, but an empty list writes nothing. Rows that nest
    /// this record write 10 as its length.
    /// </summary>
    internal static readonly byte[] FreshRank = B(8, 0, 0x12, 0, 0x18, 0, 0x20, 0, 0x28, 0);

    /// <summary>A fight team with the empty name and the team id (0, 1), and its 8 bytes.</summary>
    internal static HuaShanComptFightTeamInfo FightTeam() => new() { ChallengeTeamID = Id(0, 1) };

    /// <summary>
    /// The empty name takes two bytes (0x1A, 0) and the id six (0x22, its length 4, then four
    /// bytes), so enclosing messages write 8 as the length. This must stay in step with what
    /// FightTeam builds.
    /// </summary>
    internal static readonly byte[] FightTeamBytes = B(0x1A, 0, 0x22, 4, 8, 0, 16, 1);

    /// <summary>A new tally: the three numbers only.</summary>
    internal static readonly byte[] FreshTally = B(0x18, 0, 0x20, 0, 0x30, 0);

    /// <summary>
    /// A key byte is the field number times eight plus the wire type: 0x32 is field 6 with a length
    /// in front, 0x10 is field 2 as a varint. Fields appear in number order, whatever order the
    /// initializer uses. In the full member row 300 becomes 0xAC, 2, since 300 is 2 * 128 + 44 and
    /// 44 with the top bit set is 0xAC, and é counts as two bytes of UTF-8. In the last row
    /// FreshMember[2..] drops the zero grade so that 0x10, 9 can take its place.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> ChallengeTeamRecords => new()
    {
        { "new member: 18 bytes, no role id", () => new ChallengeTeamMemberInfo(), FreshMember },
        { "new team: 20 bytes, no team id", () => new ChallengeTeamInfo(), FreshTeam },
        { "new rank line: 10 bytes", () => new ChallengeTeamRankInfo(), FreshRank },
        { "rank line with a null member list", () => new ChallengeTeamRankInfo { ChallengeTeamMember = null }, FreshRank },
        { "member with id, names and icon -1", () => new ChallengeTeamMemberInfo
            {
                RoleID = Id(0, 7), RoleGrade = 60, RoleFight = 300, TitleID = 1, MemberSex = 2, MonID = 3, RoleName = "é", Weapon = 4, IconID = -1, FactionName = "ab",
            },
            [0x0A, 4, 8, 0, 16, 7, 0x10, 60, 0x18, 0xAC, 2, 0x20, 1, 0x28, 2, 0x30, 3, 0x3A, 2, 0xC3, 0xA9, 0x40, 4, 0x48, .. MinusOne, 0x52, 2, 0x61, 0x62] },
        { "team id (1, 2) as 32 04 08 01 10 02, flags true", () => new ChallengeTeamInfo
            {
                ChallengeTeamID = Id(1, 2), TotalScore = 1UL << 35, CanEnterAcross = true, IsEnterAcrossFinal = true, AcrossHuaShanResult = 3,
            },
            B(0x0A, 0, 0x10, 0, 0x18, 0x80, 0x80, 0x80, 0x80, 0x80, 1, 0x20, 0, 0x28, 0, 0x32, 4, 8, 1, 16, 2, 0x38, 0, 0x40, 0, 0x48, 1, 0x50, 1, 0x58, 3) },
        { "rank line with two members in list order", () => new ChallengeTeamRankInfo
            {
                Rank = 1, ChallengeTeamName = "a", Score = ulong.MaxValue,
                ChallengeTeamMember = [new ChallengeTeamMemberInfo(), new ChallengeTeamMemberInfo { RoleGrade = 9 }],
            },
            [8, 1, 0x12, 1, 0x61, 0x18, 0, 0x20, 0, 0x28, .. MinusOne, 0x32, 18, .. FreshMember, 0x32, 18, 0x10, 9, .. FreshMember[2..]] },
    };

    /// <summary>
    /// Lists of numbers repeat their key for each element: beasts 3 and 300 give 0x10, 3 and then
    /// 0x10, 0xAC, 2, where a packed list would have a single key and a total length. Lists of
    /// records repeat key and length in the same way, as the two dead beasts under 0x12 show. Flags
    /// are varints of 0 or 1 and are written even when false. Values written in decimal are keys
    /// too: 16 is 0x10.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> FightRecords => new()
    {
        { "arena 7, no target: 08 07 10 01", () => new HuaShanArenaInfo { ArenaID = 7, NoTargetFlag = true }, B(8, 7, 16, 1) },
        { "new arena: 08 00 10 00", () => new HuaShanArenaInfo(), B(8, 0, 16, 0) },
        { "team result (0, 5) in state 2", () => new HuaShanTeamResultInfo { ChallengeTeamID = Id(0, 5), CurrFightState = 2 }, B(0x0A, 4, 8, 0, 16, 5, 16, 2) },
        { "team result in state -1: ten bytes", () => new HuaShanTeamResultInfo { ChallengeTeamID = Id(0, 5), CurrFightState = -1 }, [0x0A, 4, 8, 0, 16, 5, 16, .. MinusOne] },
        { "fight team: beasts 3 and 300 unpacked", () => new HuaShanComptFightTeamInfo { BeatsList = [3, 300], ChallengeTeamID = Id(0, 1) },
            [0x10, 3, 0x10, 0xAC, 2, .. FightTeamBytes] },
        { "fight team with a member, a name and an arena", () => new HuaShanComptFightTeamInfo
            {
                TeamMemberList = [new ChallengeTeamMemberInfo()], ChallengeTeamName = "a", ChallengeTeamID = Id(0, 1), ArenaIDList = [7],
            },
            [0x0A, 18, .. FreshMember, 0x1A, 1, 0x61, 0x22, 4, 8, 0, 16, 1, 0x28, 7] },
        { "new tally: three numbers", () => new RefreshShanComptFightInfo(), FreshTally },
        { "tally with result -1: ten bytes", () => new RefreshShanComptFightInfo { FightResult = -1 }, [0x18, 0, 0x20, .. MinusOne, 0x30, 0] },
        { "tally with the dead, damage, team and kills", () => new RefreshShanComptFightInfo
            {
                DiePlayerList = [Id(0, 1)], DieBeastList = [Id(0, 2), Id(3, 0)], TotalDamage = 1000, FightResult = 1, ChallengeTeamID = Id(0, 3), KillBeastNum = 2,
            },
            B(0x0A, 4, 8, 0, 16, 1, 0x12, 4, 8, 0, 16, 2, 0x12, 4, 8, 3, 16, 0, 0x18, 0xE8, 7, 0x20, 1, 0x2A, 4, 8, 0, 16, 3, 0x30, 2) },
    };

    /// <summary>
    /// Lengths count the encoded bytes of the nested record: a team result with id and state is 6 +
    /// 2 = 8, an arena is 4, a fight team 8 and a tally 6. An unset list leaves no trace, so in the
    /// state push key 48 directly follows 32 unless field 5 has elements. The watched player is
    /// field 16, the first number whose key no longer fits one byte: 16 * 8 + 2 = 130, written as
    /// 0x82, 1. When no player is set, that field is left out.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> FightInformation => new()
    {
        { "fight information request: no fields", () => new CSAllHuaShanComptFightInfoReq(), B() },
        { "state push: level 2 ends at 1000", () => new CSHuaShanComptStateNotify { LevelState = 2, StateEndTm = 1000 }, B(8, 2, 16, 0xE8, 7, 24, 0, 32, 0, 48, 0) },
        { "state push with a team result and an arena", () => new CSHuaShanComptStateNotify
            {
                SubState = -1, TeamResultList = [new HuaShanTeamResultInfo { ChallengeTeamID = Id(0, 5), CurrFightState = 2 }], ArenaPosStateType = 1,
                ArenaInfoList = [new HuaShanArenaInfo { ArenaID = 7, NoTargetFlag = true }],
            },
            [8, 0, 16, 0, 24, 0, 32, .. MinusOne, 0x2A, 8, 0x0A, 4, 8, 0, 16, 5, 16, 2, 48, 1, 0x3A, 4, 8, 7, 16, 1] },
        { "reply with its four records, no lists, no watched player", () => new CSAllHuaShanComptFightInfoRes
            {
                TeamInfo = FightTeam(), TargetTeamInfo = FightTeam(), RefreshInfo = new RefreshShanComptFightInfo(), TargetRefreshInfo = new RefreshShanComptFightInfo(),
            },
            [8, 0, 0x12, 8, .. FightTeamBytes, 0x1A, 8, .. FightTeamBytes, 0x22, 6, .. FreshTally, 0x2A, 6, .. FreshTally,
                0x30, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x68, 0, 0x70, 0] },
        { "reply with every list and the watched player (0, 9) under 82 01", () => new CSAllHuaShanComptFightInfoRes
            {
                RetCode = -1, TeamInfo = FightTeam(), TargetTeamInfo = FightTeam(), RefreshInfo = new RefreshShanComptFightInfo(), TargetRefreshInfo = new RefreshShanComptFightInfo(),
                LevelState = 1, StateEndTm = 300, FightResult = 2, SubState = 3,
                TeamInfoList = [FightTeam()], RefreshInfoList = [new RefreshShanComptFightInfo()], TeamResultList = [new HuaShanTeamResultInfo { ChallengeTeamID = Id(0, 5) }],
                ArenaPosStateType = 2, WatchSate = 1, ArenaInfoList = [new HuaShanArenaInfo { ArenaID = 7 }], WatchTarget = Id(0, 9),
            },
            [8, .. MinusOne, 0x12, 8, .. FightTeamBytes, 0x1A, 8, .. FightTeamBytes, 0x22, 6, .. FreshTally, 0x2A, 6, .. FreshTally,
                0x30, 1, 0x38, 0xAC, 2, 0x40, 2, 0x48, 3, 0x52, 8, .. FightTeamBytes, 0x5A, 6, .. FreshTally, 0x62, 8, 0x0A, 4, 8, 0, 16, 5, 16, 0,
                0x68, 2, 0x70, 1, 0x7A, 4, 8, 7, 16, 0, 0x82, 1, 4, 8, 0, 16, 9] },
        { "fight information push", () => new CSAllHuaShanComptFightInfoNotify { TeamInfo = FightTeam(), TargetTeamInfo = FightTeam(), TeamInfoList = [FightTeam()] },
            [0x0A, 8, .. FightTeamBytes, 0x12, 8, .. FightTeamBytes, 0x1A, 8, .. FightTeamBytes] },
        { "tally push", () => new CSRefreshShanComptFightInfoNotify
            {
                RefreshInfo = new RefreshShanComptFightInfo(), TargetRefreshInfo = new RefreshShanComptFightInfo { KillBeastNum = 1 }, RefreshInfoList = [new RefreshShanComptFightInfo()],
            },
            [0x0A, 6, .. FreshTally, 0x12, 6, 0x18, 0, 0x20, 0, 0x30, 1, 0x1A, 6, .. FreshTally] },
    };

    /// <summary>
    /// Covers messages without fields, which must encode to zero bytes and also decode from an
    /// empty input. It also holds two kinds of return code apart: the join reply is unsigned and
    /// its largest value takes five bytes, while the watch and guess replies are signed and -1
    /// takes ten. Changing the type of either property would break these rows even though small
    /// codes such as 0 or 300 look the same in both.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Entry => new()
    {
        { "join request: no fields", () => new CSJoinHuaShanReq(), B() },
        { "new join reply", () => new CSJoinHuaShanRes(), B(8, 0) },
        { "join reply 300", () => new CSJoinHuaShanRes { RetCode = 300 }, B(8, 0xAC, 2) },
        { "join reply unsigned in five bytes", () => new CSJoinHuaShanRes { RetCode = uint.MaxValue }, [8, .. UIntMax] },
        { "join push names activity 7", () => new CSJoinHuaShanNotify { ActiveID = 7 }, B(8, 7) },
        { "watch (0, 7) on", () => new CSHuaShanCompetWatchReq { WatchPlayer = Id(0, 7), bIsWatch = true }, B(0x0A, 4, 8, 0, 16, 7, 16, 1) },
        { "watch (0, 7) off", () => new CSHuaShanCompetWatchReq { WatchPlayer = Id(0, 7) }, B(0x0A, 4, 8, 0, 16, 7, 16, 0) },
        { "watch reply -1: ten bytes", () => new CSHuaShanCompetWatchRes { RetCode = -1 }, [8, .. MinusOne] },
        { "new guess", () => new CSHuaShanFinalGuessReq(), B(8, 0) },
        { "guess in sub-state 2 for (0, 11) and (1, 0)", () => new CSHuaShanFinalGuessReq { SubState = 2, ChallengeTeamIDList = [Id(0, 11), Id(1, 0)] },
            B(8, 2, 0x12, 4, 8, 0, 16, 11, 0x12, 4, 8, 1, 16, 0) },
        { "guess with a null list: field 1 only", () => new CSHuaShanFinalGuessReq { SubState = 2, ChallengeTeamIDList = null }, B(8, 2) },
        { "guess reply -1", () => new CSHuaShanFinalGuessRes { RetCode = -1 }, [8, .. MinusOne] },
        { "monster collection request: no fields", () => new CSHuaShanDiscussSwordCollectMonsterReq(), B() },
        { "new monster collection reply", () => new CSHuaShanDiscussSwordCollectMonsterRes(), B(8, 0) },
    };

    /// <summary>
    /// Beast ids are unpacked, so 1001 and 1002 each get their own key 16: 1001 is 7 * 128 + 105,
    /// which gives 0xE9, 7, and 1002 gives 0xEA, 7. A null list and an empty one both write
    /// nothing. The push has no return code, so a new one is empty, while a new reply still writes
    /// 8, 0.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Beasts => new()
    {
        { "formation option 1 with 1001 and 1002", () => new CSHuaShanBeastFormationReq { Option = 1, BeastIDList = [1001, 1002] }, B(8, 1, 16, 0xE9, 7, 16, 0xEA, 7) },
        { "formation option -1, no beasts", () => new CSHuaShanBeastFormationReq { Option = -1 }, [8, .. MinusOne] },
        { "formation reply 0 with beast 7", () => new CSHuaShanBeastFormationRes { BeastIDList = [7] }, B(8, 0, 16, 7) },
        { "formation reply with a null list", () => new CSHuaShanBeastFormationRes { RetCode = 2, BeastIDList = null }, B(8, 2) },
        { "choose beast 5", () => new CSHuaShanChooseBeastReq { BeastID = 5 }, B(8, 5) },
        { "new choose reply", () => new CSHuaShanChooseBeastRes(), B(8, 0) },
        { "choose reply -1", () => new CSHuaShanChooseBeastRes { RetCode = -1 }, [8, .. MinusOne] },
        { "beast 3 of player (0, 9)", () => new HuaShanCompetTeamBeast { PlayerRoleID = Id(0, 9), BeastID = 3 }, B(0x0A, 4, 8, 0, 16, 9, 16, 3) },
        { "beast push with that record alone", () => new CSHuaShanCompetTeamBeastNotify { BeastList = [new HuaShanCompetTeamBeast { PlayerRoleID = Id(0, 9), BeastID = 3 }] },
            B(0x0A, 8, 0x0A, 4, 8, 0, 16, 9, 16, 3) },
        { "new beast push: zero bytes", () => new CSHuaShanCompetTeamBeastNotify(), B() },
    };

    /// <summary>
    /// One team's result in 19 bytes: six for the team id, two for the member's key and length, and
    /// eleven for the member (six for the id, two for the kills, three for damage 1000, which is 7
    /// * 128 + 104 and so 0xE8, 7). The reply row relies on that 19 as its length byte.
    /// </summary>
    private static readonly byte[] TeamResult = B(0x0A, 4, 8, 0, 16, 1, 0x12, 11, 0x0A, 4, 8, 0, 16, 5, 16, 2, 24, 0xE8, 7);

    /// <summary>
    /// Presence depends on null, not on zero: Id(0, 0) is still written in full as 8, 0, 16, 0
    /// behind its length. Damage of 2^35 needs five empty groups of seven bits and then a 1, six
    /// bytes in all, which shows that the field is not cut to 32 bits.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> FightResults => new()
    {
        { "result request: no fields", () => new CSGetHuaShanFightResultReq(), B() },
        { "new result reply", () => new CSGetHuaShanFightResultRes(), B(8, 0) },
        { "result reply -1", () => new CSGetHuaShanFightResultRes { RetCode = -1 }, [8, .. MinusOne] },
        { "player (0, 5), 3 kills, damage 2^35", () => new HuaShanPlayerFightResult { RoleID = Id(0, 5), KillNum = 3, Damage = 1UL << 35 },
            B(0x0A, 4, 8, 0, 16, 5, 16, 3, 24, 0x80, 0x80, 0x80, 0x80, 0x80, 1) },
        { "damage with all 64 bits set", () => new HuaShanPlayerFightResult { RoleID = Id(0, 0), Damage = ulong.MaxValue }, [0x0A, 4, 8, 0, 16, 0, 16, 0, 24, .. MinusOne] },
        { "team (0, 1) with one member", () => new HuaShanTeamFightResult
            {
                ChallengeTeamID = Id(0, 1), MemberFightInfoList = [new HuaShanPlayerFightResult { RoleID = Id(0, 5), KillNum = 2, Damage = 1000 }],
            },
            TeamResult },
        { "reply with that team alone", () => new CSGetHuaShanFightResultRes
            {
                TeamFightResultList = [new HuaShanTeamFightResult
                {
                    // Must describe the same team as the row before, because both expect the
                    // TeamResult bytes; here they only gain the key 0x12 and the length 19.
                    ChallengeTeamID = Id(0, 1), MemberFightInfoList = [new HuaShanPlayerFightResult { RoleID = Id(0, 5), KillNum = 2, Damage = 1000 }],
                }],
            },
            [8, 0, 0x12, 19, .. TeamResult] },
    };

    /// <summary>
    /// Act type 70 is below 128 and so stays a single byte, 0x46. In the champion reply the member
    /// list is field 2 and the name field 3: an empty list disappears, but the empty name still
    /// costs 0x1A, 0, so a new reply has four bytes where a new rankings reply has two.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Finals => new()
    {
        { "rankings request: no fields", () => new CSHuaShanFinalRankingsReq(), B() },
        { "new rankings reply", () => new CSHuaShanFinalRankingsRes(), B(8, 0) },
        { "rankings reply 2^32-1", () => new CSHuaShanFinalRankingsRes { RetCode = uint.MaxValue }, [8, .. UIntMax] },
        { "rankings reply with a new rank line", () => new CSHuaShanFinalRankingsRes { ChampionTeam = [new ChallengeTeamRankInfo()] }, [8, 0, 0x12, 10, .. FreshRank] },
        { "champion request for act 70", () => new CSHuaShanChampionReq { ActType = 70 }, B(8, 0x46) },
        { "new champion reply: the empty name written", () => new CSHuaShanChampionRes(), B(8, 0, 0x1A, 0) },
        { "champion reply with a member and a name", () => new CSHuaShanChampionRes { ChampionTeam = [new ChallengeTeamMemberInfo()], ChallengeTeamName = "a" },
            [8, 0, 0x12, 18, .. FreshMember, 0x1A, 1, 0x61] },
    };

    /// <summary>
    /// Three levels of nesting: reply, group, turn. An empty turn has no body but still writes its
    /// key and a length of 0, so the number of turns in a group survives the trip. That gives the
    /// group a length of 4: 8, 2 for the turn number and 0x12, 0 for the empty turn. The group id,
    /// field 3, is written after the list and also when it is 0.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> CrossServerInformation => new()
    {
        { "cross-server information request: no fields", () => new CSGetAcrossHuaShanInfoReq(), B() },
        { "new cross-server reply", () => new CSGetAcrossHuaShanInfoRes(), B(8, 0, 24, 0) },
        { "new group", () => new AcrossHuaShanGropInfo(), B(8, 0) },
        { "new turn: zero bytes", () => new AcrossHuaShanGropTurnInfo(), B() },
        { "reply with group turn 2, one empty turn, group 7", () => new CSGetAcrossHuaShanInfoRes
            {
                GroupInfoList = [new AcrossHuaShanGropInfo { Turn = 2, TurnInfoList = [new AcrossHuaShanGropTurnInfo()] }], GroupID = 7,
            },
            B(8, 0, 0x12, 4, 8, 2, 0x12, 0, 24, 7) },
        { "reply -1: ten bytes", () => new CSGetAcrossHuaShanInfoRes { RetCode = -1 }, [8, .. MinusOne, 24, 0] },
        { "turn with two new teams", () => new AcrossHuaShanGropTurnInfo { TeamPair = [new ChallengeTeamInfo(), new ChallengeTeamInfo()] },
            [0x0A, 20, .. FreshTeam, 0x0A, 20, .. FreshTeam] },
    };

    /// <summary>
    /// The -2 row reuses MinusOne from its second byte on: -2 differs from -1 only in the lowest
    /// bit, so just the first byte changes, from 0xFF to 0xFE, and the total stays at ten. A team
    /// list with only its number takes two bytes, hence the length of 2 in front of 8, 5.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> CrossServerTeams => new()
    {
        { "own-server request: no fields", () => new CSAcrossHuaShanMyServerTeamInfoReq(), B() },
        { "group request: no fields", () => new CSAcrossHuaShanGroupInfoReq(), B() },
        { "final-team request: no fields", () => new CSAcrossHuaShanFinalTeamInfoReq(), B() },
        { "new own-server reply", () => new CSAcrossHuaShanMyServerTeamInfoRes(), B(8, 0) },
        { "new group reply", () => new CSAcrossHuaShanGroupInfoRes(), B(8, 0) },
        { "new final-team reply", () => new CSAcrossHuaShanFinalTeamInfoRes(), B(8, 0) },
        { "new team list", () => new AcrossHuaShanTeamList(), B(8, 0) },
        { "group reply with team list 5 and no teams", () => new CSAcrossHuaShanGroupInfoRes { GroupInfo = [new AcrossHuaShanTeamList { ID = 5 }] }, B(8, 0, 0x12, 2, 8, 5) },
        { "own-server reply -2 with team list 5", () => new CSAcrossHuaShanMyServerTeamInfoRes { RetCode = -2, AllServerTeamList = [new AcrossHuaShanTeamList { ID = 5 }] },
            [8, 0xFE, .. MinusOne[1..], 0x12, 2, 8, 5] },
        { "final-team reply with a new team", () => new CSAcrossHuaShanFinalTeamInfoRes { TeamList = [new ChallengeTeamInfo()] }, [8, 0, 0x12, 20, .. FreshTeam] },
        { "team list 5 with a new team", () => new AcrossHuaShanTeamList { ID = 5, TeamList = [new ChallengeTeamInfo()] }, [8, 5, 0x12, 20, .. FreshTeam] },
    };

    /// <summary>
    /// The nested results and the outer message use some of the same keys, such as 32 and 56, so
    /// only the length byte tells where the inner record ends. New results are seven fields of two
    /// bytes, 14; the whole push is 4 + 2 + 14 + 10 = 30. With a lost count of -1 (11 bytes with
    /// its key) and a score of 2^35 (7 bytes) the inner length rises to 6 + 11 + 4 + 7 = 28. The
    /// ranking push has no return code, so its list sits in field 1 and not in field 2 as in the
    /// reply.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> ChallengeInformation => new()
    {
        { "information push with new results: 30 bytes", () => new CSChallengeInfoNotify { TeamInfo = new CSChallengeInfoNotify.TeamCompetitionInfo() },
            B(8, 0, 16, 0, 0x1A, 14, 8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0) },
        { "information push with time left -1 and a score of 2^35", () => new CSChallengeInfoNotify
            {
                CurCompetitionNum = 3, CurLeftTime = -1, TeamInfo = new CSChallengeInfoNotify.TeamCompetitionInfo { LostNum = -1, TotalScore = 1UL << 35 }, CrossGroupFightNum = 9,
            },
            [8, 3, 16, .. MinusOne, 0x1A, 28, 8, 0, 16, 0, 24, 0, 32, .. MinusOne, 40, 0, 48, 0, 56, 0x80, 0x80, 0x80, 0x80, 0x80, 1, 32, 0, 40, 0, 48, 0, 56, 0, 64, 9] },
        { "ranking request: no fields", () => new CSChallengeTeamRankReq(), B() },
        { "new ranking reply", () => new CSChallengeTeamRankRes(), B(8, 0) },
        { "ranking reply with a new line", () => new CSChallengeTeamRankRes { ChallengeTeamRank = [new ChallengeTeamRankInfo()] }, [8, 0, 0x12, 10, .. FreshRank] },
        { "new ranking push: zero bytes", () => new CSChallengeTeamRankNotify(), B() },
        { "ranking push with a new line under key 0A", () => new CSChallengeTeamRankNotify { ChallengeTeamRank = [new ChallengeTeamRankInfo()] }, [0x0A, 10, .. FreshRank] },
        { "member request: no fields", () => new CSGetChallengeTeamMemberInfoReq(), B() },
        { "new member reply", () => new CSGetChallengeTeamMemberInfoRes(), B(8, 0) },
        { "member reply with a new member", () => new CSGetChallengeTeamMemberInfoRes { ChallengeTeamMemberInfo = [new ChallengeTeamMemberInfo()] }, [8, 0, 0x12, 18, .. FreshMember] },
    };

    /// <summary>
    /// The length of a text counts UTF-8 bytes, not characters: two characters of three bytes each
    /// give 6. In a list of texts an empty element is still written, as 0x12, 0, so positions in
    /// the list are kept; a null list writes nothing at all. The two ids in the push come before
    /// its names, and both empty names appear as a key with length 0.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> ChallengeTeamCreation => new()
    {
        { "new create request: the empty name written", () => new CSCreateChallengeTeamReq(), B(0x0A, 0) },
        { "two three-byte characters count 6", () => new CSCreateChallengeTeamReq { TeamName = "中文" }, B(0x0A, 6, 0xE4, 0xB8, 0xAD, 0xE6, 0x96, 0x87) },
        { "new create reply", () => new CSCreateChallengeTeamRes(), B(8, 0) },
        { "create reply 300", () => new CSCreateChallengeTeamRes { RetCode = 300 }, B(8, 0xAC, 2) },
        { "call-in request: no fields", () => new CSCallInChallengeTeamReq(), B() },
        { "call-in reply with ab and the empty name", () => new CSCallInChallengeTeamRes { RoleName = ["ab", ""] }, B(8, 0, 0x12, 2, 0x61, 0x62, 0x12, 0) },
        { "call-in reply with a null list", () => new CSCallInChallengeTeamRes { RoleName = null }, B(8, 0) },
        { "call-in push with both ids and empty names", () => new CSCallInChallengeTeamNotify { TargetRoleID = Id(0, 7), ChallengeTeamID = Id(0, 5) },
            B(0x0A, 4, 8, 0, 16, 7, 0x12, 4, 8, 0, 16, 5, 0x1A, 0, 0x22, 0) },
        { "consent 1 to team (0, 5)", () => new CSIsAgreeJoinChallengeTeamReq { IsAgree = 1, ChallengeTeamID = Id(0, 5) }, B(8, 1, 0x12, 4, 8, 0, 16, 5) },
        { "new consent reply", () => new CSIsAgreeJoinChallengeTeamRes(), B(8, 0) },
    };

    /// <summary>
    /// A nested record left null is omitted while the number after it is still written, so a new
    /// team data reply is 8, 0, 24, 0 with field 2 missing. The join and leave pushes have the same
    /// fields in the same places and hence the same bytes; a receiver can tell them apart only by
    /// the command id they travel under.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> ChallengeTeamMembership => new()
    {
        { "quit request: no fields", () => new CSQuitChallengeTeamReq(), B() },
        { "new quit reply", () => new CSQuitChallengeTeamRes(), B(8, 0) },
        { "team data request: no fields", () => new CSSelectChallengeTeamDataReq(), B() },
        { "new team data reply: no record", () => new CSSelectChallengeTeamDataRes(), B(8, 0, 24, 0) },
        { "team data reply with a new record", () => new CSSelectChallengeTeamDataRes { ChallengeTeamInfo = new ChallengeTeamInfo() }, [8, 0, 0x12, 20, .. FreshTeam, 24, 0] },
        { "join push (0, 7) with empty names", () => new CSJoinChallengeTeamNotify { TargetRoleID = Id(0, 7) }, B(0x0A, 4, 8, 0, 16, 7, 0x12, 0, 0x1A, 0) },
        { "leave push: the join push's bytes", () => new CSLeaveChallengeTeamNotify { TargetRoleID = Id(0, 7) }, B(0x0A, 4, 8, 0, 16, 7, 0x12, 0, 0x1A, 0) },
        { "leave push with names", () => new CSLeaveChallengeTeamNotify { TargetRoleID = Id(0, 7), TeamName = "t", TargetRoleName = "r" },
            B(0x0A, 4, 8, 0, 16, 7, 0x12, 1, 0x74, 0x1A, 1, 0x72) },
    };

    /// <summary>
    /// Each MemberData attribute adds its table's rows to this one test, so a new table takes part
    /// only once it is listed here. Checking both directions from the quoted bytes matters: an
    /// encoder and decoder with the same mistake would agree with each other but not with the
    /// vector.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChallengeTeamRecords))]
    [MemberData(nameof(FightRecords))]
    [MemberData(nameof(FightInformation))]
    [MemberData(nameof(Entry))]
    [MemberData(nameof(Beasts))]
    [MemberData(nameof(FightResults))]
    [MemberData(nameof(Finals))]
    [MemberData(nameof(CrossServerInformation))]
    [MemberData(nameof(CrossServerTeams))]
    [MemberData(nameof(ChallengeInformation))]
    [MemberData(nameof(ChallengeTeamCreation))]
    [MemberData(nameof(ChallengeTeamMembership))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        // The factory runs here, so each case gets its own message and no case can see changes
        // made by another.
        object message = build();
        byte[] actual = Encode(message);
        // The label comes first because a factory has no readable text of its own. The bytes are
        // printed in decimal, so a key quoted as 0x1A in a table shows up as 26.
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
        // Decodes the quoted bytes rather than the ones just produced, choosing the decoder by the
        // message's runtime type. Comparing bytes and not objects lets the rows with null lists
        // pass, whether the decoder leaves such a list null or empty.
        Assert.Equal(expected, Encode(Decode(message.GetType(), expected)));
    }

    /// <summary>
    /// Null and empty text differ on the wire but not after decoding: null leaves the field out,
    /// empty text writes a key and a zero length, and a missing field reads back as empty text. A
    /// null name therefore does not survive a round trip as null.
    /// </summary>
    [Fact]
    public void A_name_set_to_null_is_left_out_and_a_body_without_one_decodes_as_empty_text()
    {
        // FreshMember without its two name fields, 0x3A, 0 and 0x52, 0: 14 bytes instead of 18.
        // They sit in the middle and at the end, so a single slice could not remove both.
        byte[] nameless = B(0x10, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x30, 0, 0x40, 0, 0x48, 0);
        Assert.Equal(nameless, ChallengeTeamMemberInfo.SerializeToBytes(new ChallengeTeamMemberInfo { RoleName = null, FactionName = null }));
        var member = ChallengeTeamMemberInfo.Deserialize(nameless);
        Assert.Equal(("", ""), (member.RoleName, member.FactionName));

        // With the name null only the return code remains; the table of finals expects 8, 0, 0x1A,
        // 0 for the same reply with its name left at the default.
        Assert.Equal(B(8, 0), CSHuaShanChampionRes.SerializeToBytes(new CSHuaShanChampionRes { ChallengeTeamName = null }));
        Assert.Equal("", CSHuaShanChampionRes.Deserialize(B(8, 0)).ChallengeTeamName);
        // The team's name is field 1, so its key and zero length are the first two bytes and
        // slicing them off gives the expected form. This holds only while the name stays in front.
        Assert.Equal(FreshTeam[2..], ChallengeTeamInfo.SerializeToBytes(new ChallengeTeamInfo { ChallengeTeamName = null }));
    }

    /// <summary>Every message with its command id.</summary>
    public static TheoryData<Type, CSCmdType, int> Commands => new()
    {
        { typeof(CSAllHuaShanComptFightInfoReq), CSCmdType.CS_ALL_HUA_SHAN_COMPT_FIGHT_INFO_REQ, 4308 },
        { typeof(CSAllHuaShanComptFightInfoRes), CSCmdType.CS_ALL_HUA_SHAN_COMPT_FIGHT_INFO_RES, 4309 },
        { typeof(CSAllHuaShanComptFightInfoNotify), CSCmdType.CS_ALL_HUA_SHAN_COMPT_FIGHT_INFO_NOTIFY, 4295 },
        { typeof(CSRefreshShanComptFightInfoNotify), CSCmdType.CS_REFRESH_SHAN_COMPT_FIGHT_INFO_NOTIFY, 4296 },
        { typeof(CSHuaShanComptStateNotify), CSCmdType.CS_HUA_SHAN_COMPT_STATE_NOTIFY, 4304 },
        { typeof(CSJoinHuaShanReq), CSCmdType.CS_JOIN_HUA_SHAN_REQ, 4345 },
        { typeof(CSJoinHuaShanRes), CSCmdType.CS_JOIN_HUA_SHAN_RES, 4346 },
        { typeof(CSJoinHuaShanNotify), CSCmdType.CS_JOIN_HUA_SHAN_NOTIFY, 4349 },
        { typeof(CSHuaShanCompetWatchReq), CSCmdType.CS_HUA_SHAN_COMPET_WATCH_REQ, 4471 },
        { typeof(CSHuaShanCompetWatchRes), CSCmdType.CS_HUA_SHAN_COMPET_WATCH_RES, 4472 },
        { typeof(CSHuaShanFinalGuessReq), CSCmdType.CS_HUA_SHAN_FINAL_GUESS_REQ, 4436 },
        { typeof(CSHuaShanFinalGuessRes), CSCmdType.CS_HUA_SHAN_FINAL_GUESS_RES, 4437 },
        { typeof(CSHuaShanDiscussSwordCollectMonsterReq), CSCmdType.CS_HUASHAN_DISCUSS_SWORD_COLLECT_MONSTER_REQ, 4324 },
        { typeof(CSHuaShanDiscussSwordCollectMonsterRes), CSCmdType.CS_HUASHAN_DISCUSS_SWORD_COLLECT_MONSTER_RES, 4325 },
        { typeof(CSHuaShanBeastFormationReq), CSCmdType.CS_HUA_SHAN_BEAST_FORMATION_REQ, 4644 },
        { typeof(CSHuaShanBeastFormationRes), CSCmdType.CS_HUA_SHAN_BEAST_FORMATION_RES, 4645 },
        { typeof(CSHuaShanChooseBeastReq), CSCmdType.CS_HUA_SHAN_CHOOSE_BEAST_REQ, 4473 },
        { typeof(CSHuaShanChooseBeastRes), CSCmdType.CS_HUA_SHAN_CHOOSE_BEAST_RES, 4474 },
        { typeof(CSHuaShanCompetTeamBeastNotify), CSCmdType.CS_HUA_SHAN_COMPET_TEAM_BEAST_NOTIFY, 4314 },
        { typeof(CSGetHuaShanFightResultReq), CSCmdType.CS_GET_HUA_SHAN_FIGHT_RESULT_REQ, 4642 },
        { typeof(CSGetHuaShanFightResultRes), CSCmdType.CS_GET_HUA_SHAN_FIGHT_RESULT_RES, 4643 },
        { typeof(CSHuaShanFinalRankingsReq), CSCmdType.CS_HUA_SHAN_FINAL_RANKINGS_REQ, 4330 },
        { typeof(CSHuaShanFinalRankingsRes), CSCmdType.CS_HUA_SHAN_FINAL_RANKINGS_RES, 4331 },
        { typeof(CSHuaShanChampionReq), CSCmdType.CS_HUA_SHAN_CHAMPION_REQ, 4332 },
        { typeof(CSHuaShanChampionRes), CSCmdType.CS_HUA_SHAN_CHAMPION_RES, 4333 },
        { typeof(CSGetAcrossHuaShanInfoReq), CSCmdType.CS_GET_ACROSS_HUA_SHAN_INFO_REQ, 4510 },
        { typeof(CSGetAcrossHuaShanInfoRes), CSCmdType.CS_GET_ACROSS_HUA_SHAN_INFO_RES, 4511 },
        { typeof(CSAcrossHuaShanMyServerTeamInfoReq), CSCmdType.CS_ACROSS_HUA_SHAN_MY_SERVER_TEAM_INFO_REQ, 4512 },
        { typeof(CSAcrossHuaShanMyServerTeamInfoRes), CSCmdType.CS_ACROSS_HUA_SHAN_MY_SERVER_TEAM_INFO_RES, 4513 },
        { typeof(CSAcrossHuaShanGroupInfoReq), CSCmdType.CS_ACROSS_HUASHAN_GROUP_INFO_REQ, 4514 },
        { typeof(CSAcrossHuaShanGroupInfoRes), CSCmdType.CS_ACROSS_HUASHAN_GROUP_INFO_RES, 4515 },
        { typeof(CSAcrossHuaShanFinalTeamInfoReq), CSCmdType.CS_ACROSS_HUA_SHAN_FINAL_TEAM_INFO_REQ, 4528 },
        { typeof(CSAcrossHuaShanFinalTeamInfoRes), CSCmdType.CS_ACROSS_HUA_SHAN_FINAL_TEAM_INFO_RES, 4529 },
        { typeof(CSChallengeInfoNotify), CSCmdType.CS_CHALLENGEINFO_NOTIFY, 4294 },
        { typeof(CSChallengeTeamRankReq), CSCmdType.CS_CHALLENGE_TEAM_RANK_REQ, 4315 },
        { typeof(CSChallengeTeamRankRes), CSCmdType.CS_CHALLENGE_TEAM_RANK_RES, 4316 },
        { typeof(CSChallengeTeamRankNotify), CSCmdType.CS_CHALLENGE_TEAM_RANK_NOTIFY, 4307 },
        { typeof(CSGetChallengeTeamMemberInfoReq), CSCmdType.CS_GET_CHALLENGE_TEAM_MEMBER_INFO_REQ, 4297 },
        { typeof(CSGetChallengeTeamMemberInfoRes), CSCmdType.CS_GET_CHALLENGE_TEAM_MEMBER_INFO_RES, 4298 },
        { typeof(CSCreateChallengeTeamReq), CSCmdType.CS_CREATE_CHALLENGE_TEAM_REQ, 4275 },
        { typeof(CSCreateChallengeTeamRes), CSCmdType.CS_CREATE_CHALLENGE_TEAM_RES, 4276 },
        { typeof(CSCallInChallengeTeamReq), CSCmdType.CS_CALL_IN_CHALLENGE_TEAM_REQ, 4277 },
        { typeof(CSCallInChallengeTeamRes), CSCmdType.CS_CALL_IN_CHALLENGE_TEAM_RES, 4278 },
        { typeof(CSCallInChallengeTeamNotify), CSCmdType.CS_CALL_IN_CHALLENGE_TEAM_NOTIFY, 4280 },
        { typeof(CSIsAgreeJoinChallengeTeamReq), CSCmdType.CS_IS_AGREE_JOIN_CHALLENGE_TEAM_REQ, 4288 },
        { typeof(CSIsAgreeJoinChallengeTeamRes), CSCmdType.CS_IS_AGREE_JOIN_CHALLENGE_TEAM_RES, 4289 },
        { typeof(CSJoinChallengeTeamNotify), CSCmdType.CS_JOIN_CHALLENGE_TEAM_NOTIFY, 4279 },
        { typeof(CSQuitChallengeTeamReq), CSCmdType.CS_QUIT_CHALLENGE_TEAM_REQ, 4281 },
        { typeof(CSQuitChallengeTeamRes), CSCmdType.CS_QUIT_CHALLENGE_TEAM_RES, 4282 },
        { typeof(CSLeaveChallengeTeamNotify), CSCmdType.CS_LEAVE_CHALLENGE_TEAM_NOTIFY, 4283 },
        { typeof(CSSelectChallengeTeamDataReq), CSCmdType.CS_SELECT_CHALLENGE_TEAM_DATA_REQ, 4290 },
        { typeof(CSSelectChallengeTeamDataRes), CSCmdType.CS_SELECT_CHALLENGE_TEAM_DATA_RES, 4291 },
    };

    /// <summary>
    /// Takes one row per message: the type, the enum member and the number written out by hand. The
    /// number is repeated on purpose beside the enum member, since a renumbered enum would
    /// otherwise still compile and agree with itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_message_travels_under_its_command_id(Type message, CSCmdType command, int value)
    {
        Assert.Equal(value, (int)command);
        // Every request's reply follows it; the pushes stand alone.
        string name = command.ToString();
        // Swaps the last four letters for _RES and expects that name at the next number: 4308 is
        // the fight information request, so 4309 must be CS_ALL_HUA_SHAN_COMPT_FIGHT_INFO_RES. If
        // no member had that number, ToString would return the digits and the comparison would
        // fail. The test is on the enum name, not the type name, so a new request must have an
        // enum name ending in _REQ to be checked here.
        if (name.EndsWith("_REQ")) Assert.Equal(name[..^4] + "_RES", ((CSCmdType)(value + 1)).ToString());
        // The attribute must sit on the class itself, as inherited ones are not counted; the
        // type's name is the failure text.
        Assert.True(message.IsDefined(typeof(ProtoMessageAttribute), false), message.Name);
    }

    /// <summary>
    /// Casts the numbers from 0 upwards to each enum and compares the names in order, which fixes
    /// both the spelling and the value of each member. A number without a member turns into its
    /// digits, so a gap fails as well.
    /// </summary>
    [Fact]
    public void The_code_sets_keep_their_names_and_numbers()
    {
        Assert.Equal(["ENM_HUA_SHAN_ARENA_POS_STATE_TYPE_DEFAULT", "ENM_HUA_SHAN_ARENA_POS_STATE_TYPE_ON", "ENM_HUA_SHAN_ARENA_POS_STATE_TYPE_LEAVE"],
            Enumerable.Range(0, 3).Select(v => ((EnmHuaShanArenaPosStateType)v).ToString()));
        Assert.Equal(["ENM_HUA_SHAN_COMPET_RESULT_NULL", "ENM_HUA_SHAN_COMPET_RESULT_WIN", "ENM_HUA_SHAN_COMPET_RESULT_FAILED", "ENM_HUA_SHAN_COMPET_RESULT_DRAW"],
            Enumerable.Range(0, 4).Select(v => ((EnmHuaShanCompitResult)v).ToString()));
        Assert.Equal(["ENM_HUA_SHAN_COMPET_FINAL_STATE_PREPARE", "ENM_HUA_SHAN_COMPET_FINAL_STATE_PRE_FIGHT", "ENM_HUA_SHAN_COMPET_FINAL_STATE_FIGHT",
                "ENM_HUA_SHAN_COMPET_FINAL_STATE_FIGHT_END", "ENM_HUA_SHAN_COMPET_FINAL_STATE_REWARD"],
            Enumerable.Range(0, 5).Select(v => ((EnmHuaShanCompetFinalStateType)v).ToString()));
        // Names are compared letter by letter, so FINGHTING has to stay as it is in the enum and
        // here alike.
        Assert.Equal(["ENM_ACROSS_HUA_SHAN_ACT_STATE_TYPE_DEFAULT", "ENM_ACROSS_HUA_SHAN_ACT_STATE_TYPE_WAIT_FIGHT", "ENM_ACROSS_HUA_SHAN_ACT_STATE_TYPE_FINGHTING",
                "ENM_ACROSS_HUA_SHAN_ACT_STATE_TYPE_FIGHT_END"],
            Enumerable.Range(0, 4).Select(v => ((EnmAcrossHuaShanActStateType)v).ToString()));
        // The casts above look only at the numbers from 0 up to the expected count, so a member
        // added beyond that range would go unnoticed. The counts close that gap, and they also
        // catch a second name for an existing number, because GetValues returns an entry for each
        // declared name. Adding a member means changing both its name list and its count.
        Assert.Equal((3, 4, 5, 4), (Enum.GetValues<EnmHuaShanArenaPosStateType>().Length, Enum.GetValues<EnmHuaShanCompitResult>().Length,
            Enum.GetValues<EnmHuaShanCompetFinalStateType>().Length, Enum.GetValues<EnmAcrossHuaShanActStateType>().Length));
    }
}
