/*
 * Checks how team tournament messages behave when one object is used again: which required field
 * stops an encode, how a second decode merges into values already held, what Clear resets, and how
 * elements move between a list and its pool. The cache tests decode, call Clear and often decode
 * again; InitAllCacheList beforehand is optional, because an empty pool makes the decode create
 * new elements. Pools belong to a message object, so a nested record keeps its children's pool
 * while it waits in its parent's. Tests copy lists before Clear, since Clear empties them.
 */
using System.Reflection;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.TeamTournament.TeamTournamentGoldenTests;

namespace Game.Tests.protocol.TeamTournament;

/// <summary>Required fields, decodes into used messages (numbers replaced, records merged, lists appended),
/// Clear, and the element caches of the team tournament and challenge-team messages.</summary>
public class TeamTournamentReuseTests
{
    /// <summary>
    /// Decodes the body into the given object and casts the result back to its type, so that a
    /// table row can read the fields directly.
    /// </summary>
    private static T Into<T>(T instance, byte[] body) where T : class => (T)DecodeInto(instance, body);

    /// <summary>
    /// A team with its id set and its name null, which leaves the name as the only required field
    /// missing. A new team is different: its name starts out empty, which counts as set, so the id
    /// is reported.
    /// </summary>
    private static HuaShanComptFightTeamInfo Nameless() => new() { ChallengeTeamName = null, ChallengeTeamID = Id(0, 1) };

    /// <summary>
    /// The third column is the first required field found missing, so a row fills in those checked
    /// before it. The fight reply rows walk through the order TeamInfo, TargetTeamInfo,
    /// RefreshInfo, TargetRefreshInfo by adding one record at a time. For a nested record the error
    /// names the inner field alone, as in the row whose second listed team gives ChallengeTeamID.
    /// An empty text passes and only null fails. The messages are built by delegates, so each run
    /// starts from a new one.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Unwritable => new()
    {
        { "new team result", () => new HuaShanTeamResultInfo(), "ChallengeTeamID" },
        { "new fight team", () => new HuaShanComptFightTeamInfo(), "ChallengeTeamID" },
        { "fight team with a null name", () => Nameless(), "ChallengeTeamName" },
        { "new fight reply", () => new CSAllHuaShanComptFightInfoRes(), "TeamInfo" },
        { "fight reply with its own team only", () => new CSAllHuaShanComptFightInfoRes { TeamInfo = FightTeam() }, "TargetTeamInfo" },
        { "fight reply without tallies", () => new CSAllHuaShanComptFightInfoRes { TeamInfo = FightTeam(), TargetTeamInfo = FightTeam() }, "RefreshInfo" },
        { "fight reply without the target's tally", () => new CSAllHuaShanComptFightInfoRes
            {
                TeamInfo = FightTeam(), TargetTeamInfo = FightTeam(), RefreshInfo = new RefreshShanComptFightInfo(),
            }, "TargetRefreshInfo" },
        { "fight reply whose listed team lacks its id", () => new CSAllHuaShanComptFightInfoRes
            {
                TeamInfo = FightTeam(), TargetTeamInfo = FightTeam(), RefreshInfo = new RefreshShanComptFightInfo(), TargetRefreshInfo = new RefreshShanComptFightInfo(),
                TeamInfoList = [FightTeam(), new HuaShanComptFightTeamInfo()],
            }, "ChallengeTeamID" },
        { "fight push whose team has no name", () => new CSAllHuaShanComptFightInfoNotify { TeamInfo = Nameless(), TargetTeamInfo = FightTeam() }, "ChallengeTeamName" },
        { "new fight push", () => new CSAllHuaShanComptFightInfoNotify(), "TeamInfo" },
        { "new tally push", () => new CSRefreshShanComptFightInfoNotify(), "RefreshInfo" },
        { "tally push without the target's", () => new CSRefreshShanComptFightInfoNotify { RefreshInfo = new RefreshShanComptFightInfo() }, "TargetRefreshInfo" },
        { "state push with a team result lacking its id", () => new CSHuaShanComptStateNotify { TeamResultList = [new HuaShanTeamResultInfo()] }, "ChallengeTeamID" },
        { "new watch request", () => new CSHuaShanCompetWatchReq(), "WatchPlayer" },
        { "new beast record", () => new HuaShanCompetTeamBeast(), "PlayerRoleID" },
        { "beast push whose second record lacks its player", () => new CSHuaShanCompetTeamBeastNotify
            {
                BeastList = [new HuaShanCompetTeamBeast { PlayerRoleID = Id(0, 9) }, new HuaShanCompetTeamBeast()],
            }, "PlayerRoleID" },
        { "new player result", () => new HuaShanPlayerFightResult(), "RoleID" },
        { "new team fight result", () => new HuaShanTeamFightResult(), "ChallengeTeamID" },
        { "result reply whose member lacks its role", () => new CSGetHuaShanFightResultRes
            {
                TeamFightResultList = [new HuaShanTeamFightResult { ChallengeTeamID = Id(0, 1), MemberFightInfoList = [new HuaShanPlayerFightResult()] }],
            }, "RoleID" },
        { "new information push", () => new CSChallengeInfoNotify(), "TeamInfo" },
        { "create request with a null name", () => new CSCreateChallengeTeamReq { TeamName = null }, "TeamName" },
        { "new call-in push", () => new CSCallInChallengeTeamNotify(), "TargetRoleID" },
        { "call-in push with the role only", () => new CSCallInChallengeTeamNotify { TargetRoleID = Id(0, 7) }, "ChallengeTeamID" },
        { "call-in push with a null team name", () => new CSCallInChallengeTeamNotify { TargetRoleID = Id(0, 7), ChallengeTeamID = Id(0, 5), TeamName = null }, "TeamName" },
        { "call-in push with a null role name", () => new CSCallInChallengeTeamNotify { TargetRoleID = Id(0, 7), ChallengeTeamID = Id(0, 5), TargetRoleName = null }, "TargetRoleName" },
        { "consent without a team", () => new CSIsAgreeJoinChallengeTeamReq { IsAgree = 1 }, "ChallengeTeamID" },
        { "new join push", () => new CSJoinChallengeTeamNotify(), "TargetRoleID" },
        { "join push with a null role name", () => new CSJoinChallengeTeamNotify { TargetRoleID = Id(0, 7), TargetRoleName = null }, "TargetRoleName" },
        { "leave push with a null team name", () => new CSLeaveChallengeTeamNotify { TargetRoleID = Id(0, 7), TeamName = null }, "TeamName" },
    };

    /// <summary>Required fields are checked before anything is written, in nested records too, so a failed
    /// encode never leaves a partial message in the stream.</summary>
    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unset_required_field_fails_before_anything_is_written(string name, Func<object> build, string field)
        => RequiredFailsBeforeWriting(name, build(), field);

    /// <summary>
    /// A row does its own decoding and returns a boxed bool. The rules it checks: a number in the
    /// input replaces the old one, a nested record is merged into the object already held, list
    /// entries are appended, and a field missing from the input is left alone.
    /// </summary>
    public static TheoryData<string, Func<object>> DecodesIntoUsedMessages => new()
    {
        { "reply without field 3: group id kept, code replaced", () =>
            {
                // The input carries only field 1, so RetCode goes from 1 to 2 and GroupID has to
                // stay 7.
                var r = Into(new CSGetAcrossHuaShanInfoRes { RetCode = 1, GroupID = 7 }, B(8, 2));
                return (r.RetCode, r.GroupID) == (2, 7u);
            } },
        { "champion reply without field 3: the name kept", () =>
            {
                // A reply code of 0 in the input still replaces the old 1, since a zero that is
                // present counts as a value; the missing name does not.
                var r = Into(new CSHuaShanChampionRes { RetCode = 1, ChallengeTeamName = "x" }, B(8, 0));
                return (r.RetCode, r.ChallengeTeamName) == (0u, "x");
            } },
        { "watch request with only the low half: the high half kept", () =>
            {
                // The nested record holds only its field 2 (16, 9). Merging into the same object
                // turns (3, 4) into (3, 9); replacing the object would have lost the high half.
                var player = Id(3, 4);
                var r = Into(new CSHuaShanCompetWatchReq { WatchPlayer = player, bIsWatch = true }, B(0x0A, 2, 16, 9));
                return ReferenceEquals(player, r.WatchPlayer) && (player.High, player.Low, r.bIsWatch) == (3u, 9u, true);
            } },
        { "data reply without a record: a held record stays with its values", () =>
            {
                // Fields 1 and 3 are present and field 2 is not, so the held record must remain
                // the same object with Rank 4, while CrossFightState becomes 5.
                var team = new ChallengeTeamInfo { Rank = 4 };
                var r = Into(new CSSelectChallengeTeamDataRes { ChallengeTeamInfo = team }, B(8, 0, 24, 5));
                return ReferenceEquals(team, r.ChallengeTeamInfo) && (team.Rank, r.CrossFightState) == (4u, 5u);
            } },
        { "call-in reply twice: four names", () =>
            {
                // One pass adds "ab" and an empty name. Two passes give four entries, which join
                // to "ab||ab|"; the bar at the end shows that the last empty name was kept.
                byte[] body = B(8, 0, 0x12, 2, 0x61, 0x62, 0x12, 0);
                var r = Into(CSCallInChallengeTeamRes.Deserialize(body), body);
                return string.Join("|", r.RoleName!) == "ab||ab|";
            } },
        { "call-in reply into a null list: a new list", () => Into(new CSCallInChallengeTeamRes { RoleName = null }, B(0x12, 1, 0x61)).RoleName!.Single() == "a" },
        { "formation reply twice: 7, 7", () => string.Join(",", Into(CSHuaShanBeastFormationRes.Deserialize(B(8, 0, 16, 7)), B(8, 0, 16, 7)).BeastIDList!) == "7,7" },
        { "guess into a null list: a new list", () => Into(new CSHuaShanFinalGuessReq { ChallengeTeamIDList = null }, B()).ChallengeTeamIDList!.Count == 0 },
        { "information push without field 3: the results stay null", () => CSChallengeInfoNotify.Deserialize(B(8, 1)).TeamInfo is null },
        { "data reply: a new one without field 2 has no record", () => CSSelectChallengeTeamDataRes.Deserialize(B(8, 0, 24, 5)).ChallengeTeamInfo is null },
        { "rank lines: two into a reply holding three give five", () =>
            {
                // Both bodies come from the encoder, so the row depends only on the number of
                // lines and not on the bytes of a rank line.
                var three = CSChallengeTeamRankRes.SerializeToBytes(new CSChallengeTeamRankRes { ChallengeTeamRank = [new(), new(), new()] });
                var two = CSChallengeTeamRankRes.SerializeToBytes(new CSChallengeTeamRankRes { ChallengeTeamRank = [new(), new()] });
                var r = Into(CSChallengeTeamRankRes.Deserialize(three), two);
                // The count is taken before Clear, which moves the five elements to the cache and
                // leaves the list empty. The cache had never been filled, so it holds exactly
                // those five.
                int listed = r.ChallengeTeamRank!.Count;
                r.Clear();
                return (listed, r.ChallengeTeamRankCacheList.Count, r.ChallengeTeamRank.Count) == (5, 5, 0);
            } },
    };

    [Theory]
    [MemberData(nameof(DecodesIntoUsedMessages))]
    public void A_decode_into_a_used_message_keeps_what_the_input_does_not_carry(string name, Func<object> check)
    {
        // The delegate returns an object, hence the cast. A false result says no more than the
        // row's label, as the row has done the comparing itself.
        Assert.True((bool)check(), name);
    }

    [Fact]
    public void A_fight_push_decoded_twice_doubles_every_list_and_merges_its_records()
    {
        // The own team carries one member, one beast and an id, so that the second decode has a
        // list of records, a list of numbers and a nested record to work on.
        var full = new CSAllHuaShanComptFightInfoNotify
        {
            TeamInfo = new HuaShanComptFightTeamInfo { TeamMemberList = [new ChallengeTeamMemberInfo { RoleGrade = 5 }], BeatsList = [1], ChallengeTeamID = Id(0, 1) },
            TargetTeamInfo = FightTeam(),
            TeamInfoList = [FightTeam()],
        };
        byte[] bytes = CSAllHuaShanComptFightInfoNotify.SerializeToBytes(full);
        var twice = CSAllHuaShanComptFightInfoNotify.Deserialize(bytes);
        // The references are taken between the two decodes; only so can the test tell a record
        // merged in place from one that was replaced by an equal copy.
        var team = twice.TeamInfo;
        var id = team!.ChallengeTeamID;
        CSAllHuaShanComptFightInfoNotify.Deserialize(bytes, twice);

        Assert.Same(team, twice.TeamInfo);
        Assert.Same(id, team.ChallengeTeamID);
        Assert.Equal([5u, 5u], team.TeamMemberList!.Select(m => m.RoleGrade));
        Assert.Equal([1u, 1u], team.BeatsList!);
        Assert.Equal(2, twice.TeamInfoList!.Count);
        // A listed team is appended as an object of its own. Unlike the single TeamInfo, it is not
        // merged with the equal one already listed.
        Assert.NotSame(twice.TeamInfoList[0], twice.TeamInfoList[1]);
    }

    [Fact]
    public void A_fight_push_whose_team_came_without_an_id_decodes_but_cannot_be_sent_again()
    {
        // Key 0x0A with length 0 creates the team but sets nothing in it: the name is empty, the
        // list is empty and the id is null. Decoding does not ask for required fields; encoding
        // does.
        var push = CSAllHuaShanComptFightInfoNotify.Deserialize(B(0x0A, 0));
        Assert.Equal(("", null, 0), (push.TeamInfo!.ChallengeTeamName, push.TeamInfo.ChallengeTeamID, push.TeamInfo.TeamMemberList!.Count));
        // With the target team filled in, the missing id inside TeamInfo is the one required field
        // left to fail on.
        push.TargetTeamInfo = FightTeam();
        var error = Assert.Throws<ProtocolBufferException>(() => CSAllHuaShanComptFightInfoNotify.SerializeToBytes(push));
        Assert.Equal("ChallengeTeamID" + ProtoWire.RequiredSuffix, error.Message);
    }

    /// <summary>
    /// The expected bytes are the message encoded after Clear. Numbers at 0 and empty texts are
    /// still written (8, 0 or 0x1A, 0), while empty and null lists write nothing. A record that was
    /// kept shows up as a zeroed nested message: 0x0A, 4, 8, 0, 16, 0 is an id with both halves 0.
    /// Lengths must be counted again when a nested record gains a field: the 14 in the information
    /// push covers seven fields of two bytes. A tally without an id stays without one, which gives
    /// the length 6 in the fight reply.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cleared => new()
    {
        { "team result: the id kept and zeroed", () => new HuaShanTeamResultInfo { ChallengeTeamID = Id(4, 5), CurrFightState = 2 }, B(0x0A, 4, 8, 0, 16, 0, 16, 0) },
        { "fight team: lists emptied, name empty, id zeroed", () => new HuaShanComptFightTeamInfo
            {
                TeamMemberList = [new ChallengeTeamMemberInfo()], BeatsList = [1], ChallengeTeamName = "a", ChallengeTeamID = Id(0, 1), ArenaIDList = [2],
            },
            B(0x1A, 0, 0x22, 4, 8, 0, 16, 0) },
        { "tally: the dead given back, the team id kept", () => new RefreshShanComptFightInfo
            {
                DiePlayerList = [Id(0, 1)], DieBeastList = [Id(0, 2)], TotalDamage = 9, FightResult = -1, ChallengeTeamID = Id(0, 3), KillBeastNum = 4,
            },
            B(0x18, 0, 0x20, 0, 0x2A, 4, 8, 0, 16, 0, 0x30, 0) },
        { "fight reply: records kept and emptied, watched player zeroed", () => new CSAllHuaShanComptFightInfoRes
            {
                RetCode = 3, TeamInfo = FightTeam(), TargetTeamInfo = FightTeam(), RefreshInfo = new RefreshShanComptFightInfo { KillBeastNum = 1 },
                TargetRefreshInfo = new RefreshShanComptFightInfo(), WatchSate = 2, TeamInfoList = [FightTeam()], ArenaInfoList = [new HuaShanArenaInfo()], WatchTarget = Id(0, 9),
            },
            [8, 0, 0x12, 8, 0x1A, 0, 0x22, 4, 8, 0, 16, 0, 0x1A, 8, 0x1A, 0, 0x22, 4, 8, 0, 16, 0, 0x22, 6, .. FreshTally, 0x2A, 6, .. FreshTally,
                0x30, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x68, 0, 0x70, 0, 0x82, 1, 4, 8, 0, 16, 0] },
        { "guess: the list emptied", () => new CSHuaShanFinalGuessReq { SubState = 2, ChallengeTeamIDList = [Id(0, 1)] }, B(8, 0) },
        { "champion reply: the name empty again", () => new CSHuaShanChampionRes { RetCode = 1, ChampionTeam = [new ChallengeTeamMemberInfo()], ChallengeTeamName = null },
            B(8, 0, 0x1A, 0) },
        { "cross-server reply: group id 0 with a null list", () => new CSGetAcrossHuaShanInfoRes { RetCode = 1, GroupInfoList = null, GroupID = 7 }, B(8, 0, 24, 0) },
        { "information push: the results kept and zeroed", () => new CSChallengeInfoNotify
            {
                CurLeftTime = 5, TeamInfo = new CSChallengeInfoNotify.TeamCompetitionInfo { WinNum = 3, TotalScore = 9 }, CrossFightNum = 2,
            },
            B(8, 0, 16, 0, 0x1A, 14, 8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0) },
        { "call-in push: both ids kept and zeroed, names empty", () => new CSCallInChallengeTeamNotify
            {
                TargetRoleID = Id(0, 7), ChallengeTeamID = Id(0, 5), TeamName = "t", TargetRoleName = null,
            },
            B(0x0A, 4, 8, 0, 16, 0, 0x12, 4, 8, 0, 16, 0, 0x1A, 0, 0x22, 0) },
        { "data reply: the record kept and emptied", () => new CSSelectChallengeTeamDataRes
            {
                RetCode = 1, ChallengeTeamInfo = new ChallengeTeamInfo { Rank = 3, ChallengeTeamID = Id(1, 1), ChallengeTeamName = null }, CrossFightState = 2,
            },
            [8, 0, 0x12, 26, 0x0A, 0, 0x10, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x32, 4, 8, 0, 16, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x50, 0, 0x58, 0, 24, 0] },
    };

    /// <summary>Clear keeps nested records and zeroes them in place, puts texts back to empty and hands list
    /// elements to their pools.</summary>
    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_keeps_records_and_restores_defaults(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        // Clear is called by reflection because the table mixes message types without a common
        // base that the test could use.
        message.GetType().GetMethod("Clear")!.Invoke(message, null);
        byte[] actual = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
    }

    [Fact]
    public void Clear_leaves_a_null_list_null_and_keeps_a_present_one()
    {
        // A list set to null has no elements to give back, so Clear passes over it and does not
        // create a list.
        var reply = new CSCallInChallengeTeamRes { RetCode = 3, RoleName = null };
        reply.Clear();
        Assert.Null(reply.RoleName);

        var guess = new CSHuaShanFinalGuessReq();
        // The list object is held from before Clear, because a caller may keep such a reference:
        // Clear has to empty that very list and not put a new one in its place.
        var list = guess.ChallengeTeamIDList;
        list!.Add(Id(0, 1));
        guess.Clear();
        Assert.Same(list, guess.ChallengeTeamIDList);
        Assert.Empty(list);
    }

    /// <summary>
    /// A row gives the owner, its list field and the element type. The two theories below build the
    /// member names from the field name, so TeamPair leads to TeamPairCacheList,
    /// GetFreeTeamPairElement and ReturnTeamPairElement. A field of another repeated record type
    /// needs a row here to be covered.
    /// </summary>
    public static TheoryData<Type, string, Type> Caches => new()
    {
        { typeof(ChallengeTeamRankInfo), "ChallengeTeamMember", typeof(ChallengeTeamMemberInfo) },
        { typeof(HuaShanComptFightTeamInfo), "TeamMemberList", typeof(ChallengeTeamMemberInfo) },
        { typeof(RefreshShanComptFightInfo), "DiePlayerList", typeof(MyUint64) },
        { typeof(RefreshShanComptFightInfo), "DieBeastList", typeof(MyUint64) },
        { typeof(CSAllHuaShanComptFightInfoRes), "TeamInfoList", typeof(HuaShanComptFightTeamInfo) },
        { typeof(CSAllHuaShanComptFightInfoRes), "RefreshInfoList", typeof(RefreshShanComptFightInfo) },
        { typeof(CSAllHuaShanComptFightInfoRes), "TeamResultList", typeof(HuaShanTeamResultInfo) },
        { typeof(CSAllHuaShanComptFightInfoRes), "ArenaInfoList", typeof(HuaShanArenaInfo) },
        { typeof(CSAllHuaShanComptFightInfoNotify), "TeamInfoList", typeof(HuaShanComptFightTeamInfo) },
        { typeof(CSRefreshShanComptFightInfoNotify), "RefreshInfoList", typeof(RefreshShanComptFightInfo) },
        { typeof(CSHuaShanComptStateNotify), "TeamResultList", typeof(HuaShanTeamResultInfo) },
        { typeof(CSHuaShanComptStateNotify), "ArenaInfoList", typeof(HuaShanArenaInfo) },
        { typeof(CSHuaShanFinalGuessReq), "ChallengeTeamIDList", typeof(MyUint64) },
        { typeof(CSHuaShanCompetTeamBeastNotify), "BeastList", typeof(HuaShanCompetTeamBeast) },
        { typeof(HuaShanTeamFightResult), "MemberFightInfoList", typeof(HuaShanPlayerFightResult) },
        { typeof(CSGetHuaShanFightResultRes), "TeamFightResultList", typeof(HuaShanTeamFightResult) },
        { typeof(CSHuaShanFinalRankingsRes), "ChampionTeam", typeof(ChallengeTeamRankInfo) },
        { typeof(CSHuaShanChampionRes), "ChampionTeam", typeof(ChallengeTeamMemberInfo) },
        { typeof(CSGetAcrossHuaShanInfoRes), "GroupInfoList", typeof(AcrossHuaShanGropInfo) },
        { typeof(AcrossHuaShanGropInfo), "TurnInfoList", typeof(AcrossHuaShanGropTurnInfo) },
        { typeof(AcrossHuaShanGropTurnInfo), "TeamPair", typeof(ChallengeTeamInfo) },
        { typeof(CSAcrossHuaShanMyServerTeamInfoRes), "AllServerTeamList", typeof(AcrossHuaShanTeamList) },
        { typeof(CSAcrossHuaShanGroupInfoRes), "GroupInfo", typeof(AcrossHuaShanTeamList) },
        { typeof(CSAcrossHuaShanFinalTeamInfoRes), "TeamList", typeof(ChallengeTeamInfo) },
        { typeof(AcrossHuaShanTeamList), "TeamList", typeof(ChallengeTeamInfo) },
        { typeof(CSChallengeTeamRankRes), "ChallengeTeamRank", typeof(ChallengeTeamRankInfo) },
        { typeof(CSChallengeTeamRankNotify), "ChallengeTeamRank", typeof(ChallengeTeamRankInfo) },
        { typeof(CSGetChallengeTeamMemberInfoRes), "ChallengeTeamMemberInfo", typeof(ChallengeTeamMemberInfo) },
    };

    /// <summary>Each pool is named after its field, takes from the front, gives back by identity, and
    /// InitAllCacheList fills it with 50.</summary>
    [Theory]
    [MemberData(nameof(Caches))]
    public void Every_repeated_record_has_its_cache_under_its_name(Type owner, string field, Type element)
    {
        var pool = owner.GetProperty(field + "CacheList");
        Assert.NotNull(pool);
        // The empty type list selects the overload without parameters. If there is no such method,
        // the null goes through to the comparison below and fails there against the element type.
        var take = owner.GetMethod("GetFree" + field + "Element", Type.EmptyTypes);
        Assert.Equal(element, take?.ReturnType);
        var giveBack = owner.GetMethod("Return" + field + "Element", [element]);
        Assert.NotNull(giveBack);

        object message = Activator.CreateInstance(owner)!;
        // Reads the property again on each call, so the counts stay right even if InitAllCacheList
        // puts another list in place.
        IEnumerable<object> Pooled() => (IEnumerable<object>)pool!.GetValue(message)!;
        int Count() => Pooled().Count();
        // The pool of a new message is empty, so this call has to create the element, and the new
        // element does not enter the pool by itself.
        object fresh = take!.Invoke(message, null)!;
        Assert.Equal(0, Count());
        giveBack.Invoke(message, [fresh]);
        // Giving back the same object twice must leave one entry; with two, later calls would hand
        // the same element to two places in a list.
        giveBack.Invoke(message, [fresh]);
        Assert.Equal(1, Count());

        // One element is already in the pool at this point, yet the result is 50 and not 51.
        owner.GetMethod("InitAllCacheList")!.Invoke(message, null);
        Assert.Equal(50, Count());
        object first = Pooled().First();
        // Taking removes the element as well as returning it, which the drop from 50 to 49
        // confirms.
        Assert.Same(first, take.Invoke(message, null));
        Assert.Equal(49, Count());
    }

    /// <summary>Three elements under the field's own key: a decode takes them from the front of the pool in
    /// order, and Clear gives them back, emptied, at its end.</summary>
    [Theory]
    [MemberData(nameof(Caches))]
    public void Elements_come_from_the_front_of_their_pool_and_go_back_to_its_end(Type owner, string field, Type element)
    {
        // The seed comes from the names, so a row gets the same body in every run. For TeamPair in
        // AcrossHuaShanGropTurnInfo it is 8 * 7 + 25 = 81.
        var rng = new Random(field.Length * 7 + owner.Name.Length);
        byte[] body = RepeatedBody(owner, field, element, 3, rng, depth: 2);

        object message = Activator.CreateInstance(owner)!;
        owner.GetMethod("InitAllCacheList")!.Invoke(message, null);
        var pool = (IEnumerable<object>)owner.GetProperty(field + "CacheList")!.GetValue(message)!;
        // The pool variable follows the live cache, while this copy keeps the order from before
        // the decode; the later checks compare the two.
        var built = pool.ToList();
        DecodeInto(message, body);
        // The element type differs by row, so the list is reached through the non-generic
        // interface.
        var list = (System.Collections.IList)owner.GetProperty(field)!.GetValue(message)!;
        Assert.Equal(built.Take(3), list.Cast<object>());
        Assert.Equal(47, pool.Count());

        owner.GetMethod("Clear")!.Invoke(message, null);
        Assert.Empty(list);
        // The 47 elements never taken are now in front and the three used ones follow in their old
        // order, which means the pool works as a queue.
        Assert.Equal(built.Skip(3).Concat(built.Take(3)), pool);
        // A null from NotCleared is what counts as emptied, so the elements must be reset on their
        // way back and not only when they are taken again.
        Assert.All(built.Take(3), e => Assert.Null(DecodeFuzzTests.NotCleared(e)));
    }

    [Fact]
    public void Sixty_dead_players_take_the_fifty_made_ahead_and_ten_new_ones_and_Clear_keeps_all_sixty()
    {
        var tally = new RefreshShanComptFightInfo();
        // The ids get Low 0 to 59, so the position of an element can be read from its value after
        // the decode.
        for (uint i = 0; i < 60; i++) tally.DiePlayerList!.Add(Id(0, i));
        byte[] bytes = RefreshShanComptFightInfo.SerializeToBytes(tally);

        var held = new RefreshShanComptFightInfo();
        held.InitAllCacheList();
        // A copy of the 50 prepared objects, needed because the decode drains the cache.
        var ahead = held.DiePlayerListCacheList.ToList();
        RefreshShanComptFightInfo.Deserialize(bytes, held);
        Assert.Equal(ahead, held.DiePlayerList!.Take(50));
        // Index 50 is the 51st player, the first one for whom no prepared object was left.
        Assert.DoesNotContain(held.DiePlayerList![50], ahead);
        Assert.Empty(held.DiePlayerListCacheList);
        // The two lists hold the same element type but have separate pools, so the dead players do
        // not use up the objects meant for beasts.
        Assert.Equal(50, held.DieBeastListCacheList.Count);
        Assert.Equal(59u, held.DiePlayerList[59].Low);

        held.Clear();
        // The 50 made ahead are no upper limit: the ten extra ids stay in the cache too, zeroed
        // like the rest.
        Assert.Equal(60, held.DiePlayerListCacheList.Count);
        Assert.All(held.DiePlayerListCacheList, id => Assert.Equal((0u, 0u), (id.High, id.Low)));
    }

    [Fact]
    public void The_guessed_ids_go_back_to_the_end_of_the_cache_and_the_next_decode_takes_from_the_front()
    {
        // SubState 2 followed by the ids (0, 11) and (1, 0), each as a nested record of four
        // bytes.
        byte[] bytes = B(8, 2, 0x12, 4, 8, 0, 16, 11, 0x12, 4, 8, 1, 16, 0);
        var guess = new CSHuaShanFinalGuessReq();
        guess.InitAllCacheList();
        var built = guess.ChallengeTeamIDListCacheList.ToList();
        CSHuaShanFinalGuessReq.Deserialize(bytes, guess);
        Assert.Equal(48, guess.ChallengeTeamIDListCacheList.Count);
        Assert.Equal(built.Take(2), guess.ChallengeTeamIDList!);

        guess.Clear();
        Assert.Equal(50, guess.ChallengeTeamIDListCacheList.Count);
        // 48 unused ids remained, so the two that come back take positions 48 and 49.
        Assert.Equal(built.Take(2), guess.ChallengeTeamIDListCacheList.Skip(48));

        CSHuaShanFinalGuessReq.Deserialize(bytes, guess);
        // The front has moved on by two, so this decode uses the third and fourth prepared ids and
        // not the pair that was just returned.
        Assert.Equal(built.Skip(2).Take(2), guess.ChallengeTeamIDList!);
        // With no Clear in between, the two ids of this decode are added to the two already
        // listed.
        CSHuaShanFinalGuessReq.Deserialize(bytes, guess);
        Assert.Equal(4, guess.ChallengeTeamIDList!.Count);
    }

    [Fact]
    public void Clearing_a_cross_server_reply_cascades_through_each_level_and_the_next_decode_reuses_every_object()
    {
        // One group holds one turn, which holds two teams. That is the smallest reply with three
        // levels of lists, and the ranks 1 and 2 tell the teams apart.
        var reply = new CSGetAcrossHuaShanInfoRes
        {
            GroupInfoList = [new AcrossHuaShanGropInfo { Turn = 1, TurnInfoList = [new AcrossHuaShanGropTurnInfo { TeamPair = [new ChallengeTeamInfo { Rank = 1 }, new ChallengeTeamInfo { Rank = 2 }] }] }],
            GroupID = 3,
        };
        byte[] bytes = CSGetAcrossHuaShanInfoRes.SerializeToBytes(reply);

        // InitAllCacheList is not called, so the caches start empty and after Clear contain
        // nothing but the objects of this decode.
        var held = CSGetAcrossHuaShanInfoRes.Deserialize(bytes);
        var group = held.GroupInfoList!.Single();
        var turn = group.TurnInfoList!.Single();
        var teams = turn.TeamPair!.ToList();
        held.Clear();

        // Each child goes to the cache of its direct parent: the group to the reply, the turn to
        // the group, the teams to the turn. As the cached group still holds its turn, and the turn
        // its teams, taking the group back brings the whole tree with it.
        Assert.Equal([group], held.GroupInfoListCacheList);
        Assert.Empty(group.TurnInfoList!);
        Assert.Equal([turn], group.TurnInfoListCacheList);
        Assert.Empty(turn.TeamPair!);
        Assert.Equal(teams, turn.TeamPairCacheList);
        Assert.All(teams, t => Assert.Equal(0u, t.Rank));

        CSGetAcrossHuaShanInfoRes.Deserialize(bytes, held);
        // The same body asks for one group, one turn and two teams, which the caches can supply
        // exactly, so no level needs a new object.
        Assert.Same(group, held.GroupInfoList!.Single());
        Assert.Same(turn, group.TurnInfoList!.Single());
        Assert.Equal(teams, turn.TeamPair!);
        Assert.Equal([1u, 2u], turn.TeamPair!.Select(t => t.Rank));
        Assert.Equal(3u, held.GroupID);
    }

    [Fact]
    public void An_own_server_reply_hands_its_team_lists_and_their_teams_back_to_their_own_caches()
    {
        // The first list has one team and the second has none, so both a filled and an empty inner
        // list are given back.
        byte[] bytes = CSAcrossHuaShanMyServerTeamInfoRes.SerializeToBytes(new CSAcrossHuaShanMyServerTeamInfoRes
        {
            AllServerTeamList = [new AcrossHuaShanTeamList { ID = 5, TeamList = [new ChallengeTeamInfo()] }, new AcrossHuaShanTeamList { ID = 6 }],
        });
        var reply = CSAcrossHuaShanMyServerTeamInfoRes.Deserialize(bytes);
        var lists = reply.AllServerTeamList!.ToList();
        var team = lists[0].TeamList!.Single();
        reply.Clear();
        Assert.Equal(lists, reply.AllServerTeamListCacheList);
        Assert.All(lists, l => Assert.Equal(0u, l.ID));
        // The team is in the cache of the list that held it, not in the reply, and can be used
        // again only through that list.
        Assert.Equal([team], lists[0].TeamListCacheList);
    }

    [Fact]
    public void Team_results_and_their_members_circulate_at_both_levels()
    {
        // Three members with role ids (team, 1) to (team, 3) and the matching kill numbers, which
        // makes the order 1, 2, 3, 1, 2, 3 visible once both teams are joined.
        static HuaShanTeamFightResult Team(uint id) => new()
        {
            ChallengeTeamID = Id(0, id),
            MemberFightInfoList = [.. Enumerable.Range(1, 3).Select(k => new HuaShanPlayerFightResult { RoleID = Id(id, (uint)k), KillNum = (uint)k })],
        };
        byte[] bytes = CSGetHuaShanFightResultRes.SerializeToBytes(new CSGetHuaShanFightResultRes { TeamFightResultList = [Team(1), Team(2)] });

        var reply = new CSGetHuaShanFightResultRes();
        reply.InitAllCacheList();
        CSGetHuaShanFightResultRes.Deserialize(bytes, reply);
        Assert.Equal(48, reply.TeamFightResultListCacheList.Count);
        var teams = reply.TeamFightResultList!.ToList();
        // The inner lists are read here, before Clear moves the members out of them.
        var members = teams.SelectMany(t => t.MemberFightInfoList!).ToList();
        Assert.Equal([1u, 2u, 3u, 1u, 2u, 3u], members.Select(m => m.KillNum));

        reply.Clear();
        Assert.Equal(50, reply.TeamFightResultListCacheList.Count);
        // Exactly 3 and not 53: InitAllCacheList on the reply had filled the reply's own cache but
        // not those inside the prepared teams.
        Assert.All(teams, t => Assert.Equal(3, t.MemberFightInfoListCacheList.Count));

        // Two decodes in a row without Clear append, so the two teams become four although the
        // first decode started from a cleared reply.
        CSGetHuaShanFightResultRes.Deserialize(bytes, reply);
        CSGetHuaShanFightResultRes.Deserialize(bytes, reply);
        Assert.Equal(4, reply.TeamFightResultList!.Count);
    }

    [Fact]
    public void A_member_back_from_the_cache_keeps_its_id_object_zeroed_and_a_new_one_has_none()
    {
        // One member with role id (1, 5) and two kills; the 8 is the length of the whole member
        // record.
        var team = HuaShanTeamFightResult.Deserialize(B(0x12, 8, 0x0A, 4, 8, 1, 16, 5, 16, 2));
        var member = team.MemberFightInfoList!.Single();
        var id = member.RoleID;
        team.Clear();
        // This member arrives without a role id. It is read into the cached object, whose id
        // object survived Clear with both halves at 0, so RoleID is not null here.
        HuaShanTeamFightResult.Deserialize(B(0x12, 2, 16, 4), team);
        Assert.Same(member, team.MemberFightInfoList!.Single());
        Assert.Same(id, member.RoleID);
        Assert.Equal((0u, 0u, 4u), (id!.High, id.Low, member.KillNum));

        // The same bytes read into a new message leave RoleID null, and the encode then fails.
        // Whether such a member can be written again depends on where its object came from, not on
        // the input alone.
        var fresh = HuaShanTeamFightResult.Deserialize(B(0x12, 2, 16, 4)).MemberFightInfoList!.Single();
        Assert.Null(fresh.RoleID);
        Assert.Throws<ProtocolBufferException>(() => HuaShanPlayerFightResult.SerializeToBytes(fresh));
    }

    [Fact]
    public void A_beast_record_decoded_without_its_player_stays_unwritable_until_it_has_one()
    {
        // The input holds only BeastID 3. That is enough to decode, but PlayerRoleID stays null
        // and stops the encode.
        var fresh = HuaShanCompetTeamBeast.Deserialize(B(16, 3));
        Assert.Null(fresh.PlayerRoleID);
        Assert.Throws<ProtocolBufferException>(() => HuaShanCompetTeamBeast.SerializeToBytes(fresh));

        var push = new CSHuaShanCompetTeamBeastNotify();
        // The first decode carries a player with Low 9, which gives the record an id object that
        // Clear will zero and keep.
        CSHuaShanCompetTeamBeastNotify.Deserialize(B(0x0A, 6, 0x0A, 2, 16, 9, 16, 3), push);
        var record = push.BeastList!.Single();
        push.Clear();
        // The record comes back from the cache with that id object, now (0, 0): the old 9 must not
        // show through, and the required field counts as set.
        CSHuaShanCompetTeamBeastNotify.Deserialize(B(0x0A, 2, 16, 3), push);
        Assert.Same(record, push.BeastList!.Single());
        Assert.Equal((0u, 0u, 3u), (record.PlayerRoleID!.High, record.PlayerRoleID.Low, record.BeastID));
    }

    [Fact]
    public void Fifty_one_rank_lines_with_members_come_back_through_two_levels_of_caches()
    {
        var rank = new CSChallengeTeamRankRes();
        // 51 is one more than InitAllCacheList prepares. Line i and its single member both carry
        // i, so a mix-up between lines would show in the values.
        for (uint i = 0; i < 51; i++)
            rank.ChallengeTeamRank!.Add(new ChallengeTeamRankInfo { Rank = i, ChallengeTeamMember = [new ChallengeTeamMemberInfo { RoleGrade = i }] });
        byte[] bytes = CSChallengeTeamRankRes.SerializeToBytes(rank);

        var held = new CSChallengeTeamRankRes();
        held.InitAllCacheList();
        CSChallengeTeamRankRes.Deserialize(bytes, held);
        // The 50 prepared lines are used up and the 51st had to be created; its member grade of 50
        // shows that it was filled like the others.
        Assert.Empty(held.ChallengeTeamRankCacheList);
        Assert.Equal(50u, held.ChallengeTeamRank![50].ChallengeTeamMember!.Single().RoleGrade);

        // Clear empties the list, so the lines are copied first for the check of their own caches
        // at the end.
        var lines = held.ChallengeTeamRank.ToList();
        held.Clear();
        Assert.Equal(51, held.ChallengeTeamRankCacheList.Count);
        Assert.Empty(held.ChallengeTeamRank);
        // Clearing a line sets its rank to 0 and moves its one member to the line's cache. The
        // count is 1 for the prepared lines as well, since their inner caches were never filled
        // ahead.
        Assert.All(lines, l => Assert.Equal((0u, 1), (l.Rank, l.ChallengeTeamMemberCacheList.Count)));
    }
}
