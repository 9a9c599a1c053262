/*
 * Checks what happens to ranking messages that are used more than once: which missing fields stop
 * an encode, what a decode keeps or resets in a message that already holds data, and what Clear
 * leaves behind. Rows of the message tables hold a delegate, so their messages are built when the
 * test runs. The Caches and Overflows tables instead name a type and a field, from which
 * PoolChecks finds the pool members by reflection. Pooled elements go in a circle: a decode takes
 * them from the front of the pool, Clear gives them back in list order, and the next decode takes
 * them again.
 */
using System.Collections;
using System.Reflection;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.Rankings.RankingsGoldenTests;

namespace Game.Tests.protocol.Rankings;

/// <summary>Pool checks shared by the ranking and the chat and shop messages: a pool named after its field,
/// filled on demand, taken from the front, given back by identity to its end.</summary>
internal static class PoolChecks
{
    /// <summary>
    /// Finds the pool only by its naming pattern, so for "RingInfoData" it needs
    /// RingInfoDataCacheList, GetFreeRingInfoDataElement and ReturnRingInfoDataElement. Renaming a
    /// field without these members fails here and not at compile time.
    /// </summary>
    public static void NamedAndFilledOnDemand(Type owner, string field, Type element)
    {
        var pool = owner.GetProperty(field + "CacheList");
        Assert.NotNull(pool);
        var take = owner.GetMethod("GetFree" + field + "Element", Type.EmptyTypes);
        // The null-conditional call turns a missing method into a failed assertion with the
        // expected type in it, instead of a null reference exception.
        Assert.Equal(element, take?.ReturnType);
        // The lookup passes the element type, so a give-back method with another parameter list is
        // not accepted.
        var giveBack = owner.GetMethod("Return" + field + "Element", [element]);
        Assert.NotNull(giveBack);

        object message = Activator.CreateInstance(owner)!;
        // Reads the property again at each call, so every assertion sees the pool as it is at that
        // moment. The cast relies on covariance and so works only for element types that are
        // classes.
        IEnumerable<object> Pooled() => (IEnumerable<object>)pool!.GetValue(message)!;
        // Nothing is built ahead: a new message's pool is empty until it is filled or given elements.
        Assert.Empty(Pooled());
        // Taking from an empty pool has to build an element, not return null or throw.
        object fresh = take!.Invoke(message, null)!;
        // The same object is given back twice on purpose. The second return must be ignored, or
        // two later takes would hand out one object for two list entries.
        giveBack.Invoke(message, [fresh]);
        giveBack.Invoke(message, [fresh]);
        Assert.Single(Pooled());

        owner.GetMethod("InitAllCacheList")!.Invoke(message, null);
        // One element is already pooled at this point, so filling must end at 50 in total and not
        // at 51.
        Assert.Equal(50, Pooled().Count());
        // The front element is noted before the take, because the take removes it and leaves 49.
        object first = Pooled().First();
        Assert.Same(first, take.Invoke(message, null));
        Assert.Equal(49, Pooled().Count());
    }

    /// <summary>A body of <paramref name="count"/> elements under the field's own key into a message whose pool
    /// was filled ahead: 50 come from the pool in order, the rest are new, and Clear gives all of them back.</summary>
    public static void OverflowAndGiveBack(Type owner, string field, Type element, int count)
    {
        // The seed depends only on the count and the length of the field name, so a failing row
        // builds the same body again on the next run.
        byte[] body = RepeatedBody(owner, field, element, count, new Random(count + field.Length), depth: 2);

        object message = Activator.CreateInstance(owner)!;
        owner.GetMethod("InitAllCacheList")!.Invoke(message, null);
        // The pool is fetched once and read again after the decode and after Clear, so the
        // property has to hand out the live collection and not a copy.
        var pool = (IEnumerable<object>)owner.GetProperty(field + "CacheList")!.GetValue(message)!;
        // This one is a copy, since the decode removes elements from the live pool and their first
        // order would be lost.
        var ahead = pool.ToList();
        DecodeInto(message, body);
        var list = ((IList)owner.GetProperty(field)!.GetValue(message)!).Cast<object>().ToList();
        Assert.Equal(count, list.Count);
        // With 60 elements, the 50 made ahead fill places 0 to 49 in pool order. With 3, the first
        // three pooled ones are used and the rest stay.
        Assert.Equal(ahead.Take(Math.Min(count, 50)), list.Take(50));
        // Elements past the fiftieth must be newly built, none of them a pooled object used a
        // second time. For counts up to 50 nothing is left to check here.
        Assert.All(list.Skip(50), e => Assert.DoesNotContain(e, ahead));
        // A count of 3 leaves 47 in the pool; counts of 50 and more leave it empty.
        Assert.Equal(Math.Max(0, 50 - count), pool.Count());

        owner.GetMethod("Clear")!.Invoke(message, null);
        // Clear does not trim the pool to 50: 80 decoded elements make a pool of 80, while 3
        // return to the 47 that stayed and make 50 again.
        Assert.Equal(Math.Max(count, 50), pool.Count());
        // NotCleared must give null for each pooled element, so leftovers of the random body in
        // any of them fail the test.
        Assert.All(pool, e => Assert.Null(TeamTournament.DecodeFuzzTests.NotCleared(e)));
    }
}

/// <summary>Required fields, the declared defaults of the queries, decodes into used messages (numbers replaced,
/// records merged, lists appended), Clear and the element caches of the ranking messages.</summary>
public class RankingsReuseTests
{
    /// <summary>
    /// Lets a row decode into a prepared message and read the result in one expression, with the
    /// type kept.
    /// </summary>
    private static T Into<T>(T instance, byte[] body) where T : class => (T)DecodeInto(instance, body);

    /// <summary>
    /// The least a faction needs to be written, as both names start out empty and only the id
    /// starts out null. Rows use it where the faction must pass so that another field is the one
    /// that fails.
    /// </summary>
    private static RankInfo.FactionBriefInfo Faction() => new() { FactionID = Id(0, 1) };

    /// <summary>
    /// Each row gives a label, a builder and the name of the field that must be reported. For
    /// nested records this is the field of the inner record, such as "FactionID", and not the field
    /// of the message that holds it. A null name counts as unset, while an empty one can be
    /// written.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Unwritable => new()
    {
        { "new faction: no id", () => new RankInfo.FactionBriefInfo(), "FactionID" },
        { "faction with a null name", () => new RankInfo.FactionBriefInfo { FactionID = Id(0, 1), Name = null }, "Name" },
        { "faction with a null leader name", () => new RankInfo.FactionBriefInfo { FactionID = Id(0, 1), LeaderName = null }, "LeaderName" },
        { "team with a null name", () => new RankInfo.ChallengeTeamInfo { ChallengeTeamName = null, ChallengeTeamID = Id(0, 1) }, "ChallengeTeamName" },
        { "line holding a new faction", () => new RankInfo { RoleBrief = new RankInfo.RoleBriefInfo(), FactionBrief = new RankInfo.FactionBriefInfo() }, "FactionID" },
        { "line holding a nameless team", () => new RankInfo { FactionBrief = Faction(), ChallengeTeam = new RankInfo.ChallengeTeamInfo { ChallengeTeamName = null } }, "ChallengeTeamName" },
        { "reply whose second line has a new faction", () => new CSQueryRankInfoRes
            {
                RankInfoList = [new RankInfo { FactionBrief = Faction() }, new RankInfo { FactionBrief = new RankInfo.FactionBriefInfo() }],
            }, "FactionID" },
        { "own reply whose own line has a faction without a leader name", () => new CSQueryCurRoleRankRes
            {
                CurPlayerRankInfo = new RankInfo { FactionBrief = new RankInfo.FactionBriefInfo { FactionID = Id(0, 1), LeaderName = null } },
            }, "LeaderName" },
        { "own reply whose near line has a nameless team", () => new CSQueryCurRoleRankRes
            {
                NearRankInfoList = [new RankInfo { ChallengeTeam = new RankInfo.ChallengeTeamInfo { ChallengeTeamName = null } }],
            }, "ChallengeTeamName" },
        { "friend reply with a new faction", () => new CSQueryFriendRankRes { RankInfoList = [new RankInfo { FactionBrief = new RankInfo.FactionBriefInfo() }] }, "FactionID" },
    };

    /// <summary>Required fields are checked before anything is written, in nested records too, so a failed
    /// encode never leaves a partial message in the stream.</summary>
    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unset_required_field_fails_before_anything_is_written(string name, Func<object> build, string field)
        => RequiredFailsBeforeWriting(name, build(), field);

    [Fact]
    public void A_faction_decoded_without_its_id_stays_unwritable_until_it_has_one()
    {
        // The body holds field 2 alone, one byte long, the letter f. Decoding accepts the missing
        // id; only the encode refuses it.
        var faction = RankInfo.FactionBriefInfo.Deserialize(B(0x12, 1, 0x66));
        Assert.Equal(("f", ""), (faction.Name, faction.LeaderName));
        Assert.Throws<ProtocolBufferException>(() => RankInfo.FactionBriefInfo.SerializeToBytes(faction));
        faction.FactionID = Id(0, 1);
        // The id comes first as a 4-byte record with high 0 and low 1, then the name, then the
        // empty leader name and two zero numbers. The leader id was not set, so no field 6
        // follows, which shows that it is optional.
        Assert.Equal(B(0x0A, 4, 8, 0, 16, 1, 0x12, 1, 0x66, 0x1A, 0, 0x20, 0, 0x28, 0), RankInfo.FactionBriefInfo.SerializeToBytes(faction));
    }

    /// <summary>
    /// The checks tell two kinds of fields apart: start and size have declared defaults and go back
    /// to them at each decode, while kind, union flag and world change only when the body carries
    /// them or Clear runs.
    /// </summary>
    public static TheoryData<string, Func<object>> Defaults => new()
    {
        { "query: Clear puts start and size back to 1 and 10", () =>
            {
                // Every field is set away from its default, so a field that Clear missed would
                // show in the bytes. They read kind 0, start 1, size 10, union flag 0, world 0.
                var q = new CSQueryRankInfoReq { RankType = (int)EnmRankType.ENM_RANK_FIGHT, StartNum = 51, QueryNum = 50, IsUnionsvr = 1, WorldID = 7 };
                q.Clear();
                return B(8, 0, 16, 1, 24, 10, 32, 0, 40, 0).AsSpan().SequenceEqual(CSQueryRankInfoReq.SerializeToBytes(q));
            } },
        { "query: an empty body resets start and size and keeps kind, union flag and world", () =>
            {
                // An empty body still changes the message: 51 and 50 become 1 and 10 although no
                // field was read.
                var q = Into(new CSQueryRankInfoReq { RankType = (int)EnmRankType.ENM_RANK_FACTION, StartNum = 51, QueryNum = 50, IsUnionsvr = 1, WorldID = 7 }, B());
                return (q.RankType, q.StartNum, q.QueryNum, q.IsUnionsvr, q.WorldID) == ((int)EnmRankType.ENM_RANK_FACTION, 1u, 10u, 1u, 7u);
            } },
        { "query: a body with start 21 keeps it and resets the size", () =>
            {
                // The body sets field 2 to 21. The defaults have to be put back before the fields
                // are read, or the 21 would be overwritten with 1.
                var q = Into(new CSQueryRankInfoReq { StartNum = 51, QueryNum = 50 }, B(16, 21));
                return (q.StartNum, q.QueryNum) == (21u, 10u);
            } },
        { "friend query: Clear puts start and size back", () =>
            {
                var q = new CSQueryFriendRankReq { RankType = (int)EnmRankType.ENM_RANK_LEVEL, StartNum = 21, QueryNum = 20 };
                q.Clear();
                return B(8, 0, 16, 1, 24, 10).AsSpan().SequenceEqual(CSQueryFriendRankReq.SerializeToBytes(q));
            } },
        { "friend query: an empty body keeps the kind", () =>
            {
                var q = Into(new CSQueryFriendRankReq { RankType = (int)EnmRankType.ENM_RANK_FACTION, StartNum = 21, QueryNum = 20 }, B());
                return (q.RankType, q.StartNum, q.QueryNum) == ((int)EnmRankType.ENM_RANK_FACTION, 1u, 10u);
            } },
        { "reply: a body without the kind keeps it", () => Into(new CSQueryRankInfoRes { RankType = (int)EnmRankType.ENM_RANK_WING }, B(8, 1)).RankType == (int)EnmRankType.ENM_RANK_WING },
        { "own-rank flag: Clear sets it false", () => { var q = new CSQueryCurRoleRankReq { IsQueryNear = true }; q.Clear(); return !q.IsQueryNear; } },
    };

    /// <summary>Clear restores the declared defaults, so a reused query asks for the first ten lines again.</summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void The_declared_defaults_come_back_with_Clear_and_at_every_decode(string name, Func<object> check)
    {
        // The checks are typed to return object, so the result is unboxed here; a check that
        // returned something other than a bool would throw.
        Assert.True((bool)check(), name);
    }

    /// <summary>
    /// Three rules meet in these rows: a number read again replaces the old one, a nested record is
    /// merged into the held instance, and list elements are added behind those already there. Null
    /// lists are made anew.
    /// </summary>
    public static TheoryData<string, Func<object>> DecodesIntoUsedMessages => new()
    {
        { "two role records in one line fill one record", () =>
            {
                // Field 3 comes twice. The first record sets model 1 and grade 2, the second only
                // model 9, so the merged record reads 9 and 2.
                var line = RankInfo.Deserialize(B(0x1A, 4, 0x18, 1, 0x20, 2, 0x1A, 2, 0x18, 9));
                return (line.RoleBrief!.ModelID, line.RoleBrief.Grade) == (9u, 2u);
            } },
        { "two own lines in one reply fill one line", () =>
            {
                // The first own line carries ranking 5 and value 7, the second only ranking 6. The
                // value 7 survives because both fill one object.
                var r = CSQueryCurRoleRankRes.Deserialize(B(0x12, 4, 8, 5, 0x28, 7, 0x12, 2, 8, 6));
                return (r.CurPlayerRankInfo!.Ranking, r.CurPlayerRankInfo.RankValue) == (6u, 7u);
            } },
        { "a second body appends its rings", () =>
            {
                // The body holds two rings, with seasons 1 and 2, and is decoded twice without
                // Clear in between, which gives four rings.
                byte[] body = B(0x52, 2, 8, 1, 0x52, 2, 8, 2);
                var line = Into(RankInfo.Deserialize(body), body);
                return string.Join(",", line.RingInfoData!.Select(r => r.SeasonID)) == "1,2,1,2";
            } },
        { "a held role id takes the low half and keeps the high one", () =>
            {
                // The body carries only the second field of the id, so 3 and 4 become 3 and 9. The
                // reference check matters too: code that holds the id sees the change.
                var id = Id(3, 4);
                var role = Into(new RankInfo.RoleBriefInfo { RoleID = id }, B(0x0A, 2, 16, 9));
                return ReferenceEquals(id, role.RoleID) && (id.High, id.Low) == (3u, 9u);
            } },
        { "a held own line keeps what the body leaves out", () =>
            {
                // Ranking goes from 1 to 5, and the value 8, absent from the body, stays.
                var own = new RankInfo { Ranking = 1, RankValue = 8 };
                var r = Into(new CSQueryCurRoleRankRes { CurPlayerRankInfo = own }, B(0x12, 2, 8, 5));
                return ReferenceEquals(own, r.CurPlayerRankInfo) && (own.Ranking, own.RankValue) == (5u, 8u);
            } },
        { "a second body appends its world ids", () =>
            {
                // Lists of plain numbers append as well: the single world id 3 is read twice.
                byte[] body = B(8, 0, 16, 3);
                return string.Join(",", Into(CSQueryUnionRankWorldIDInfoRes.Deserialize(body), body).WorldID!) == "3,3";
            } },
        { "a reply into null lists: new lists", () => Into(new CSQueryRankInfoRes { RankInfoList = null }, B(0x1A, 0)).RankInfoList!.Count == 1 },
        { "a line into a null ring list: a new list", () => Into(new RankInfo { RingInfoData = null }, B()).RingInfoData!.Count == 0 },
        { "a new line without a field 3 has no role record", () => RankInfo.Deserialize(B(8, 1)).RoleBrief is null },
    };

    [Theory]
    [MemberData(nameof(DecodesIntoUsedMessages))]
    public void A_decode_into_a_used_message_keeps_what_the_input_does_not_carry(string name, Func<object> check)
    {
        Assert.True((bool)check(), name);
    }

    /// <summary>
    /// Each row gives a used message and the exact bytes it must encode to after Clear. In the
    /// first row the role takes 26 bytes, 6 for its zeroed id and 20 for a fresh role. List entries
    /// are missing from the bytes, since the elements went to the pools, while held records still
    /// appear with zeroed content. A null text comes back as empty and so can be written again.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cleared => new()
    {
        { "line with a role and its id: field 3 with a 26-byte body", () => new RankInfo
            {
                Ranking = 3, RoleBrief = new RankInfo.RoleBriefInfo { RoleID = Id(1, 2), Grade = 5, RoleName = "x" }, RankValue = 9,
            },
            [8, 0, 0x1A, 26, 0x0A, 4, 8, 0, 16, 0, .. FreshRole, 0x28, 0, 0x48, 0] },
        { "line with rings and a score: rings given back, score zeroed", () => new RankInfo
            {
                ScoreInfo = new ScoreInfo { Score = 7 }, RingInfoData = [new RankInfo.RingInfo { RingID = 1 }], CoupleFirstViewData = new RankInfo.FirstViewInfo(),
            },
            [8, 0, 0x12, 10, .. FreshScore, 0x28, 0, 0x48, 0, 0x6A, 0] },
        { "faction: the id kept and zeroed, names empty", () => new RankInfo.FactionBriefInfo { FactionID = Id(0, 1), Name = "f", LeaderName = null, LeaderID = Id(0, 2) },
            B(0x0A, 4, 8, 0, 16, 0, 0x12, 0, 0x1A, 0, 0x20, 0, 0x28, 0, 0x32, 4, 8, 0, 16, 0) },
        { "team: members given back, the name empty again", () => new RankInfo.ChallengeTeamInfo { ChallengeTeamName = null, ChallengeTeamMember = [new ChallengeTeamMemberInfo()], ChallengeTeamID = Id(0, 3) },
            B(0x0A, 0, 0x10, 0, 0x18, 0, 0x20, 0, 0x32, 4, 8, 0, 16, 0) },
        { "couple: both partners kept, cleared", () => new RankInfo.Affection { Husband = new RankInfo.RoleBriefInfo { Vip = 3 }, Wife = new RankInfo.RoleBriefInfo() },
            [0x0A, 20, .. FreshRole, 0x12, 20, .. FreshRole] },
        { "own reply: the own line kept, cleared; near lines given back", () => new CSQueryCurRoleRankRes
            {
                RetCode = 1, CurPlayerRankInfo = new RankInfo { Ranking = 5 }, NearRankInfoList = [new RankInfo()],
            },
            B(8, 0, 0x12, 6, 8, 0, 0x28, 0, 0x48, 0) },
        { "reply: code, kind and total zero, no line", () => new CSQueryRankInfoRes
            {
                RetCode = 2, RankType = (int)EnmRankType.ENM_RANK_HALO, RankInfoList = [new RankInfo()], TotalRankNum = 9,
            },
            B(8, 0, 16, 0, 32, 0) },
        { "empty-ranking reply: emptied", () => new CSQueryEmptyRankRes { RankType = [(int)EnmRankType.ENM_RANK_FIGHT] }, B() },
        { "faction score: name empty again", () => new FactionScoreInfo { FactionID = 9, FactionName = null }, B(8, 0, 16, 0, 0x1A, 0) },
    };

    /// <summary>Clear keeps nested records and zeroes them in place, puts texts back to empty and hands list
    /// elements to their pools.</summary>
    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_keeps_records_and_restores_defaults(string name, Func<object> build, byte[] expected)
    {
        // The builders return object, so Clear is looked up on the runtime type.
        object message = build();
        message.GetType().GetMethod("Clear")!.Invoke(message, null);
        byte[] actual = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
    }

    /// <summary>
    /// A kept record has a visible effect: the cleared reply still writes an own line, here 6 bytes
    /// of zeroed numbers, whereas a new reply holds none. Presence of the own line therefore does
    /// not prove that a ranking was read.
    /// </summary>
    [Fact]
    public void An_own_line_read_and_cleared_is_written_again_cleared()
    {
        var reply = CSQueryCurRoleRankRes.Deserialize(B(8, 0, 0x12, 2, 8, 5));
        Assert.Equal(5u, reply.CurPlayerRankInfo!.Ranking);
        reply.Clear();
        Assert.Equal(B(8, 0, 0x12, 6, 8, 0, 0x28, 0, 0x48, 0), CSQueryCurRoleRankRes.SerializeToBytes(reply));
    }

    /// <summary>
    /// RankInfo is the element in three replies. The pool belongs to the field of each owner and
    /// not to the element type, so every pairing has its own row.
    /// </summary>
    public static TheoryData<Type, string, Type> Caches => new()
    {
        { typeof(RankInfo), "RingInfoData", typeof(RankInfo.RingInfo) },
        { typeof(RankInfo.ChallengeTeamInfo), "ChallengeTeamMember", typeof(ChallengeTeamMemberInfo) },
        { typeof(CSQueryRankInfoRes), "RankInfoList", typeof(RankInfo) },
        { typeof(CSQueryCurRoleRankRes), "NearRankInfoList", typeof(RankInfo) },
        { typeof(CSQueryFriendRankRes), "RankInfoList", typeof(RankInfo) },
    };

    [Theory]
    [MemberData(nameof(Caches))]
    public void Every_repeated_record_has_its_cache_under_its_name(Type owner, string field, Type element) =>
        PoolChecks.NamedAndFilledOnDemand(owner, field, element);

    /// <summary>
    /// The counts lie on both sides of the 50 made ahead: 3 stays below, 50 uses the pool up
    /// exactly, 51 needs one new element, 60 and 80 need many.
    /// </summary>
    public static TheoryData<Type, string, Type, int> Overflows => new()
    {
        { typeof(RankInfo), "RingInfoData", typeof(RankInfo.RingInfo), 60 },
        { typeof(RankInfo.ChallengeTeamInfo), "ChallengeTeamMember", typeof(ChallengeTeamMemberInfo), 3 },
        { typeof(CSQueryRankInfoRes), "RankInfoList", typeof(RankInfo), 80 },
        { typeof(CSQueryCurRoleRankRes), "NearRankInfoList", typeof(RankInfo), 51 },
        { typeof(CSQueryFriendRankRes), "RankInfoList", typeof(RankInfo), 50 },
    };

    /// <summary>60 rings take the 50 made ahead and 10 new ones, 80 lines 50 and 30; after Clear the pool holds all.</summary>
    [Theory]
    [MemberData(nameof(Overflows))]
    public void A_longer_list_than_the_pool_takes_all_of_it_then_new_elements_and_Clear_keeps_them_all(Type owner, string field, Type element, int count) =>
        PoolChecks.OverflowAndGiveBack(owner, field, element, count);

    /// <summary>
    /// Filling goes one level deep. If each of the 50 lines also filled its ring pool with 50, a
    /// single reply would build 2500 rings.
    /// </summary>
    [Fact]
    public void A_new_ranking_reply_builds_no_line_ahead_and_filling_it_builds_no_ring_ahead()
    {
        var reply = new CSQueryRankInfoRes();
        Assert.Empty(reply.RankInfoListCacheList);
        reply.InitAllCacheList();
        Assert.Equal(50, reply.RankInfoListCacheList.Count);
        Assert.All(reply.RankInfoListCacheList, line => Assert.Empty(line.RingInfoDataCacheList));
    }

    [Fact]
    public void Clearing_a_reply_hands_lines_and_their_rings_back_and_the_next_decode_reuses_every_object()
    {
        // The two lines differ on purpose: one holds rings, the other a team with a member, so
        // mixing up their order on reuse would be noticed.
        var full = new CSQueryRankInfoRes
        {
            RankInfoList =
            [
                new RankInfo { Ranking = 1, RingInfoData = [new RankInfo.RingInfo { RingID = 1 }, new RankInfo.RingInfo { RingID = 2 }] },
                new RankInfo { Ranking = 2, ChallengeTeam = new RankInfo.ChallengeTeamInfo { ChallengeTeamMember = [new ChallengeTeamMemberInfo { RoleGrade = 4 }] } },
            ],
            TotalRankNum = 2,
        };
        byte[] bytes = CSQueryRankInfoRes.SerializeToBytes(full);

        var held = CSQueryRankInfoRes.Deserialize(bytes);
        // The lists are copied before Clear, which empties them; the copies keep the objects to
        // compare with.
        var lines = held.RankInfoList!.ToList();
        var rings = lines[0].RingInfoData!.ToList();
        var team = lines[1].ChallengeTeam!;
        var member = team.ChallengeTeamMember!.Single();
        held.Clear();

        // The lines return in list order. The next decode then gives each line the same part of
        // the body as before, and its own inner pool already holds the fitting objects.
        Assert.Equal(lines, held.RankInfoListCacheList);
        // Clearing a line on its way to the pool also clears what is inside it, so its rings land
        // in that line's pool and not in one of the reply.
        Assert.Equal(rings, lines[0].RingInfoDataCacheList);
        // A single nested record is not pooled. The line keeps its team, and the team keeps its
        // member in its own pool.
        Assert.Same(team, lines[1].ChallengeTeam);
        Assert.Equal([member], team.ChallengeTeamMemberCacheList);
        Assert.Equal(0u, member.RoleGrade);

        CSQueryRankInfoRes.Deserialize(bytes, held);
        Assert.Equal(lines, held.RankInfoList!);
        Assert.Equal(rings, lines[0].RingInfoData!);
        Assert.Equal([1u, 2u], rings.Select(r => r.RingID));
        Assert.Same(member, team.ChallengeTeamMember!.Single());
        Assert.Equal(4u, member.RoleGrade);
        // Same objects are not enough, so the content is compared with the source message, which
        // shares no objects with the decoded one.
        Assert.Null(Difference(full, held));
    }
}
