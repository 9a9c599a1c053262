/*
 * Fixes the wire format of the ranking and faction messages by comparing encodings with byte
 * vectors written out by hand. Four tables pair a message factory with its expected bytes, and one
 * theory runs them all through encoding, decoding and encoding again. Separate facts cover nested
 * records built by other types, texts set to null, command ids and the numbering of the ranking
 * kinds. The byte constants at the top are spliced into larger vectors, so a change to one moves
 * the expectation of each case that uses it. RankingsInputTests also reads MinusOne, TwoPow63 and
 * the Commands table from here.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.Rankings;

/// <summary>The quoted byte vectors of the ranking line, the ranking queries and the faction records, one table per
/// group, their command ids and the ranking kinds.</summary>
public class RankingsGoldenTests
{
    /// <summary>
    /// A negative int is sign-extended to 64 bits before it is written as a varint, so -1 takes ten
    /// bytes: nine groups of seven set bits with the continuation bit, then the one remaining bit.
    /// Splice it directly after a field key.
    /// </summary>
    internal static readonly byte[] MinusOne = B(255, 255, 255, 255, 255, 255, 255, 255, 255, 1);

    /// <summary>2^63 as an unsigned varint: nine continuation bytes and 01.</summary>
    internal static readonly byte[] TwoPow63 = B(0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 1);

    /// <summary>
    /// High comes first, both in the arguments and on the wire: Id(0, 7) encodes as 08 00 10 07.
    /// That makes four bytes while both halves stay below 128, which is the length 4 seen before
    /// nested ids in the tables.
    /// </summary>
    internal static MyUint64 Id(uint high, uint low) => new() { High = high, Low = low };

    /// <summary>A new line: fields 1, 5 and 9 as 0.</summary>
    internal static readonly byte[] FreshLine = B(8, 0, 0x28, 0, 0x48, 0);

    /// <summary>A new role record: three empty texts and seven zeros, no role id.</summary>
    internal static readonly byte[] FreshRole = B(0x12, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x32, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x50, 0, 0x5A, 0);

    /// <summary>
    /// A new ScoreInfo writes its fields 1 to 5 even though they are zero, giving ten bytes. A line
    /// that holds one therefore carries 12 0A before this body.
    /// </summary>
    internal static readonly byte[] FreshScore = B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0);

    /// <summary>
    /// Borrowed from the team tournament tests so that both groups expect the same member encoding.
    /// The challenge team case writes its length as a literal 18, which has to change together with
    /// this array.
    /// </summary>
    internal static readonly byte[] FreshMember = TeamTournament.TeamTournamentGoldenTests.FreshMember;

    /// <summary>
    /// Each case holds a factory, not a message, so a test run builds its own instance. A key is
    /// field number &lt;&lt; 3 | wire type: fighting, field 7 as a varint, is 38. Unset nested
    /// records are left out, while a present but empty one still writes its key and a zero length,
    /// as 3A 00 does for the home. In the couple case FreshRole[..17] stops right after key 50, so
    /// the following 1 becomes the wife's Sex and 5A 00 closes the record.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> RankLine => new()
    {
        { "new line: 08 00 28 00 48 00", () => new RankInfo(), FreshLine },
        { "line with a null ring list", () => new RankInfo { RingInfoData = null }, FreshLine },
        { "new role record: 20 bytes, no role id", () => new RankInfo.RoleBriefInfo(), FreshRole },
        { "role fighting -1: ten bytes after key 38", () => new RankInfo.RoleBriefInfo { Fighting = -1 },
            [0x12, 0, 0x18, 0, 0x20, 0, 0x28, 0, 0x32, 0, 0x38, .. MinusOne, 0x40, 0, 0x48, 0, 0x50, 0, 0x5A, 0] },
        { "role (0, 7) with names and numbers", () => new RankInfo.RoleBriefInfo
            {
                RoleID = Id(0, 7), RoleName = "a", ModelID = 1, Grade = 60, WeaponID = 2, FactionName = "é", Fighting = 300, HonorTitle = 3, Vip = 4, Sex = 1, CpName = "b",
            },
            B(0x0A, 4, 8, 0, 16, 7, 0x12, 1, 0x61, 0x18, 1, 0x20, 60, 0x28, 2, 0x32, 2, 0xC3, 0xA9, 0x38, 0xAC, 2, 0x40, 3, 0x48, 4, 0x50, 1, 0x5A, 1, 0x62) },
        { "faction (0, 1) with empty names", () => new RankInfo.FactionBriefInfo { FactionID = Id(0, 1) }, B(0x0A, 4, 8, 0, 16, 1, 0x12, 0, 0x1A, 0, 0x20, 0, 0x28, 0) },
        { "faction with grade -1 and its leader (0, 2)", () => new RankInfo.FactionBriefInfo { FactionID = Id(0, 1), Name = "f", LeaderName = "l", Grade = -1, LeaderVip = 5, LeaderID = Id(0, 2) },
            [0x0A, 4, 8, 0, 16, 1, 0x12, 1, 0x66, 0x1A, 1, 0x6C, 0x20, .. MinusOne, 0x28, 5, 0x32, 4, 8, 0, 16, 2] },
        { "new challenge team: 0A 00 10 00 18 00 20 00", () => new RankInfo.ChallengeTeamInfo(), B(0x0A, 0, 0x10, 0, 0x18, 0, 0x20, 0) },
        { "challenge team with a member and its id", () => new RankInfo.ChallengeTeamInfo
            {
                ChallengeTeamName = "a", WinNum = 3, FightTime = 4, Score = 1UL << 35, ChallengeTeamMember = [new ChallengeTeamMemberInfo()], ChallengeTeamID = Id(0, 3),
            },
            [0x0A, 1, 0x61, 0x10, 3, 0x18, 4, 0x20, 0x80, 0x80, 0x80, 0x80, 0x80, 1, 0x2A, 18, .. FreshMember, 0x32, 4, 8, 0, 16, 3] },
        { "new couple: zero bytes", () => new RankInfo.Affection(), B() },
        { "couple with both partners", () => new RankInfo.Affection { Husband = new RankInfo.RoleBriefInfo(), Wife = new RankInfo.RoleBriefInfo { Sex = 1 } },
            [0x0A, 20, .. FreshRole, 0x12, 20, .. FreshRole[..17], 1, 0x5A, 0] },
        { "home with the wife alone", () => new RankInfo.HomeLand { Wife = new RankInfo.RoleBriefInfo() }, [0x12, 20, .. FreshRole] },
        { "new ring: three zeros", () => new RankInfo.RingInfo(), B(8, 0, 16, 0, 24, 0) },
        { "ring 1, 2, level 300", () => new RankInfo.RingInfo { SeasonID = 1, RingID = 2, RingLevel = 300 }, B(8, 1, 16, 2, 24, 0xAC, 2) },
        { "new first view: zero bytes", () => new RankInfo.FirstViewInfo(), B() },
        { "score 2^35", () => new ScoreInfo { WaveNum = 3, Score = 1UL << 35 }, B(8, 3, 16, 0, 24, 0, 32, 0, 40, 0x80, 0x80, 0x80, 0x80, 0x80, 1) },
        { "line with a score, a role, rings and an empty first view", () => new RankInfo
            {
                Ranking = 5, ScoreInfo = new ScoreInfo(), RoleBrief = new RankInfo.RoleBriefInfo(), RankValue = 300,
                RingInfoData = [new RankInfo.RingInfo { SeasonID = 1, RingID = 2, RingLevel = 3 }], CoupleFirstViewData = new RankInfo.FirstViewInfo(),
            },
            [8, 5, 0x12, 10, .. FreshScore, 0x1A, 20, .. FreshRole, 0x28, 0xAC, 2, 0x48, 0, 0x52, 6, 8, 1, 16, 2, 24, 3, 0x6A, 0] },
        { "line with faction, team, home and couple in field order", () => new RankInfo
            {
                FactionBrief = new RankInfo.FactionBriefInfo { FactionID = Id(0, 1) }, ChallengeTeam = new RankInfo.ChallengeTeamInfo(),
                HomeLandInfo = new RankInfo.HomeLand(), AffectionInfo = new RankInfo.Affection(), WarOfRoyalCityRank = 2,
            },
            B(8, 0, 0x22, 14, 0x0A, 4, 8, 0, 16, 1, 0x12, 0, 0x1A, 0, 0x20, 0, 0x28, 0, 0x28, 0, 0x32, 8, 0x0A, 0, 0x10, 0, 0x18, 0, 0x20, 0,
                0x3A, 0, 0x42, 0, 0x48, 2) },
    };

    [Fact]
    public void A_first_view_writes_its_face_and_appearance_records_whole()
    {
        // The two bodies come from the records' own serializers, so this test fixes only the
        // framing around them: key, length, body, with the face before the appearance. Their inner
        // layout can change without breaking it.
        byte[] face = PinchData.SerializeToBytes(new PinchData());
        byte[] look = ViewOtherInfo.SerializeToBytes(new ViewOtherInfo());
        var view = new RankInfo.FirstViewInfo { PrinchData = new PinchData(), ViewInfo = new ViewOtherInfo() };
        // The length is written as one byte, which matches a varint only below 128. If a new face
        // or appearance record grows to 128 bytes or more, this expectation needs a two-byte
        // length.
        Assert.Equal([0x0A, (byte)face.Length, .. face, 0x12, (byte)look.Length, .. look], RankInfo.FirstViewInfo.SerializeToBytes(view));
        // Only presence is checked after decoding, since the byte comparison above already covers
        // the content.
        var back = RankInfo.FirstViewInfo.Deserialize(RankInfo.FirstViewInfo.SerializeToBytes(view));
        Assert.NotNull(back.PrinchData);
        Assert.NotNull(back.ViewInfo);
    }

    /// <summary>
    /// A new query is not all zeros: StartNum starts at 1 and QueryNum at 10, and both are written.
    /// In the replies the lines are field 3 and the total is field 4, so the lines come first
    /// whatever the order of the initializer. RankType in the empty-ranking reply is a repeated
    /// number and gets its key 08 before each element, giving 08 03 08 0F for 3 and 15.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> RankLists => new()
    {
        { "new query: 08 00 10 01 18 0A 20 00 28 00", () => new CSQueryRankInfoReq(), B(8, 0, 16, 1, 24, 10, 32, 0, 40, 0) },
        { "query kind -1: ten bytes", () => new CSQueryRankInfoReq { RankType = -1 }, [8, .. MinusOne, 16, 1, 24, 10, 32, 0, 40, 0] },
        { "query of the last kind from 51, 50 lines, union world 7", () => new CSQueryRankInfoReq
            {
                RankType = (int)EnmRankType.ENM_RANK_MAX, StartNum = 51, QueryNum = 50, IsUnionsvr = 1, WorldID = 7,
            },
            B(8, 65, 16, 51, 24, 50, 32, 1, 40, 7) },
        { "new reply: 08 00 10 00 20 00", () => new CSQueryRankInfoRes(), B(8, 0, 16, 0, 32, 0) },
        { "reply of the team ranking with two lines before the total", () => new CSQueryRankInfoRes
            {
                RankType = (int)EnmRankType.ENM_RANK_CHALLENGE_TEAM_RANK, RankInfoList = [new RankInfo(), new RankInfo { Ranking = 2 }], TotalRankNum = 300,
            },
            [8, 0, 16, 14, 0x1A, 6, .. FreshLine, 0x1A, 6, 8, 2, 0x28, 0, 0x48, 0, 32, 0xAC, 2] },
        { "reply -1 with total -1", () => new CSQueryRankInfoRes { RetCode = -1, TotalRankNum = -1 }, [8, .. MinusOne, 16, 0, 32, .. MinusOne] },
        { "empty-ranking request: no fields", () => new CSQueryEmptyRankReq(), B() },
        { "new empty-ranking reply: zero bytes", () => new CSQueryEmptyRankRes(), B() },
        { "empty rankings 3 and 15 under key 08 each", () => new CSQueryEmptyRankRes { RankType = [(int)EnmRankType.ENM_RANK_FACTION, (int)EnmRankType.ENM_RANK_AFFECTION] }, B(8, 3, 8, 15) },
        { "empty ranking -1: ten bytes", () => new CSQueryEmptyRankRes { RankType = [-1] }, [8, .. MinusOne] },
    };

    /// <summary>
    /// The flag IsQueryNear is one byte, 00 or 01, and is written even when false. The own line has
    /// key 12 and the near lines key 1A, so a reader tells them apart by field number although both
    /// are RankInfo records. World 300 becomes AC 02: 0x2C is 44, plus 2 × 128.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> OwnFriendAndUnion => new()
    {
        { "own rank: 08 00", () => new CSQueryCurRoleRankReq(), B(8, 0) },
        { "own rank with the near lines: 08 01", () => new CSQueryCurRoleRankReq { IsQueryNear = true }, B(8, 1) },
        { "new own reply: 08 00", () => new CSQueryCurRoleRankRes(), B(8, 0) },
        { "own reply with the own line 5 and one near line", () => new CSQueryCurRoleRankRes
            {
                CurPlayerRankInfo = new RankInfo { Ranking = 5 }, NearRankInfoList = [new RankInfo { Ranking = 4 }],
            },
            B(8, 0, 0x12, 6, 8, 5, 0x28, 0, 0x48, 0, 0x1A, 6, 8, 4, 0x28, 0, 0x48, 0) },
        { "new friend query: 08 00 10 01 18 0A", () => new CSQueryFriendRankReq(), B(8, 0, 16, 1, 24, 10) },
        { "friend query kind -1", () => new CSQueryFriendRankReq { RankType = -1, StartNum = 21, QueryNum = 20 }, [8, .. MinusOne, 16, 21, 24, 20] },
        { "new friend reply: 08 00 10 00", () => new CSQueryFriendRankRes(), B(8, 0, 16, 0) },
        { "friend reply of the level ranking with one line", () => new CSQueryFriendRankRes { RankType = (int)EnmRankType.ENM_RANK_LEVEL, RankInfoList = [new RankInfo()] },
            [8, 0, 16, 2, 0x1A, 6, .. FreshLine] },
        { "union world request: no fields", () => new CSQueryUnionRankWorldIDInfoReq(), B() },
        { "new union world reply: 08 00", () => new CSQueryUnionRankWorldIDInfoRes(), B(8, 0) },
        { "worlds 3 and 300 unpacked", () => new CSQueryUnionRankWorldIDInfoRes { WorldID = [3, 300] }, B(8, 0, 16, 3, 16, 0xAC, 2) },
    };

    /// <summary>
    /// These ids are plain unsigned 64-bit varints, unlike the High and Low records used in the
    /// ranking line. 2^63 needs the tenth byte, so it shows that the top bit survives and that the
    /// value is not handled as a signed number. The texts here are empty by default and written as
    /// a key with length 0.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> FactionRecords => new()
    {
        { "new faction score: 08 00 10 00 1A 00", () => new FactionScoreInfo(), B(8, 0, 16, 0, 0x1A, 0) },
        { "faction 2^63 scoring 300", () => new FactionScoreInfo { FactionID = 1UL << 63, Score = 300, FactionName = "f" }, [8, .. TwoPow63, 16, 0xAC, 2, 0x1A, 1, 0x66] },
        { "new recommended member: fourteen bytes", () => new RecommendFactionMemInfo(), B(0x0A, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0) },
        { "recommended role 2^63", () => new RecommendFactionMemInfo { RoleName = "r", Title = 1, Icon = 2, Grade = 3, RoleClass = 4, RoleID = 1UL << 63, VipLevel = 5 },
            [0x0A, 1, 0x72, 16, 1, 24, 2, 32, 3, 40, 4, 48, .. TwoPow63, 56, 5] },
    };

    /// <summary>
    /// A further table joins the test with one more MemberData line, as long as its columns are
    /// name, factory and bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(RankLine))]
    [MemberData(nameof(RankLists))]
    [MemberData(nameof(OwnFriendAndUnion))]
    [MemberData(nameof(FactionRecords))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        // The factory returns object, so Encode looks up SerializeToBytes on the runtime type by
        // reflection. One test body thus serves message types that share no typed interface here.
        object message = build();
        byte[] actual = Encode(message);
        // The failure text lists the actual bytes in decimal, while many of the vectors are
        // written in hexadecimal.
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
        // Decoding starts from the expected bytes, not from the message built above. A field that
        // the decoder drops or misreads changes the second encoding, so no field-by-field
        // comparison is needed.
        Assert.Equal(expected, Encode(Decode(message.GetType(), expected)));
    }

    [Fact]
    public void A_text_set_to_null_is_left_out_and_a_body_without_it_decodes_as_empty_text()
    {
        // Null and empty text differ on the wire: an empty text writes its key and length 0, a
        // null one writes nothing. With RoleName, FactionName and CpName gone, keys 12, 32 and 5A
        // are missing and only the seven zero numbers remain.
        Assert.Equal(B(0x18, 0, 0x20, 0, 0x28, 0, 0x38, 0, 0x40, 0, 0x48, 0, 0x50, 0),
            RankInfo.RoleBriefInfo.SerializeToBytes(new RankInfo.RoleBriefInfo { RoleName = null, FactionName = null, CpName = null }));
        Assert.Equal(B(8, 0, 16, 0), FactionScoreInfo.SerializeToBytes(new FactionScoreInfo { FactionName = null }));
        Assert.Equal(B(16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0), RecommendFactionMemInfo.SerializeToBytes(new RecommendFactionMemInfo { RoleName = null }));

        // The difference is lost on reading: a body without the text gives "", so a null does not
        // survive a round trip.
        Assert.Equal("", FactionScoreInfo.Deserialize(B(8, 0, 16, 0)).FactionName);
        var role = RankInfo.RoleBriefInfo.Deserialize(B(0x18, 1));
        // The body sets only ModelID, which shows that the three texts get their empty value
        // without being mentioned in the input.
        Assert.Equal(("", "", "", 1u), (role.RoleName, role.FactionName, role.CpName, role.ModelID));
        Assert.Equal("", RecommendFactionMemInfo.Deserialize(B(16, 1)).RoleName);
    }

    /// <summary>Every message with its command id.</summary>
    public static TheoryData<Type, CSCmdType, int> Commands => new()
    {
        { typeof(CSQueryRankInfoReq), CSCmdType.CS_QUERY_RANKINFO_REQ, 2157 },
        { typeof(CSQueryRankInfoRes), CSCmdType.CS_QUERY_RANKINFO_RES, 2158 },
        { typeof(CSQueryEmptyRankReq), CSCmdType.CS_QUERY_EMPTY_RANK_REQ, 5657 },
        { typeof(CSQueryEmptyRankRes), CSCmdType.CS_QUERY_EMPTY_RANK_RES, 5658 },
        { typeof(CSQueryCurRoleRankReq), CSCmdType.CS_QUERY_CUR_ROLE_RANK_REQ, 2164 },
        { typeof(CSQueryCurRoleRankRes), CSCmdType.CS_QUERY_CUR_ROLE_RANK_RES, 2165 },
        { typeof(CSQueryFriendRankReq), CSCmdType.CS_QUERY_FRIEND_RANK_REQ, 2298 },
        { typeof(CSQueryFriendRankRes), CSCmdType.CS_QUERY_FRIEND_RANK_RES, 2299 },
        { typeof(CSQueryUnionRankWorldIDInfoReq), CSCmdType.CS_QUERY_UNION_RANK_WORLDINFO_REQ, 6676 },
        { typeof(CSQueryUnionRankWorldIDInfoRes), CSCmdType.CS_QUERY_UNION_RANK_WORLDINFO_RES, 6677 },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_message_travels_under_its_command_id(Type message, CSCmdType command, int value)
    {
        // The number is stated apart from the enum member, so renumbering the enum fails here. The
        // commands are listed by hand because some names do not follow from the message name:
        // ProtoTestKit.CommandName would give CS_QUERY_RANK_INFO_REQ, while the enum has
        // CS_QUERY_RANKINFO_REQ.
        Assert.Equal(value, (int)command);
        string name = command.ToString();
        // A reply's id is its request's id plus one: 2157 ends in _REQ, so 2158 must carry the
        // same name with _RES. Cutting four characters removes the suffix. Rows for replies skip
        // this check.
        if (name.EndsWith("_REQ")) Assert.Equal(name[..^4] + "_RES", ((CSCmdType)(value + 1)).ToString());
        // ProtoTestKit.AllMessages finds messages by this attribute, so a type without it would
        // drop out of tests built on that list.
        Assert.True(message.IsDefined(typeof(ProtoMessageAttribute), false), message.Name);
    }

    [Fact]
    public void The_ranking_kinds_run_from_0_to_65_with_their_spellings()
    {
        // GetValues returns the values in ascending order and repeats a value that has two names.
        // Equality with 0 to 65 therefore rules out gaps, aliases and extra members in one
        // comparison.
        var kinds = Enum.GetValues<EnmRankType>();
        Assert.Equal(Enumerable.Range(0, 66), kinds.Select(k => (int)k));
        // The names are compared letter for letter as the enum spells them, so correcting or
        // renaming one of these members fails the test. A number without a member would turn into
        // its digits and fail as well.
        Assert.Equal(
            [(0, "ENM_RANK_MIN"), (14, "ENM_RANK_CHALLENGE_TEAM_RANK"), (15, "ENM_RANK_AFFECTION"), (24, "ENM_RANK_WAR_OF_ROYAL_CITY"),
                (28, "ENM_RANK_COUPLE_CHARM"), (29, "ENM_RANK_COUPLE_RICH"), (32, "ENM_RANK_PVP_DEDUCATION"), (50, "ENM_RANK_FIGHT_GOD_WEAPOM"),
                (64, "ENM_RANK_WEAPON_TYPE_DANCE_LEVEL"), (65, "ENM_RANK_MAX")],
            new[] { 0, 14, 15, 24, 28, 29, 32, 50, 64, 65 }.Select(v => (v, ((EnmRankType)v).ToString())));
    }
}
