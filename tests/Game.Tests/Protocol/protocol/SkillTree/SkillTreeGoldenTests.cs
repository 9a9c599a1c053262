/*
 * Pins the exact wire bytes of the skill messages, so that a change of field number, write order,
 * signedness or default handling shows up as a failed row. Each table row holds a label, a builder
 * and the expected bytes; one theory runs all six tables, encoding the built message and then
 * decoding and encoding the expected bytes again. The byte constants at the top are spread into
 * many rows, so a change to one of them moves expectations across several tables. The remaining
 * tests pin enum numbers: the command ids, and the slot, button and project values.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.SkillTree;

/// <summary>The quoted byte vectors of the skill tree and loadout messages, one table per group, and their command
/// ids.</summary>
public class SkillTreeGoldenTests
{
    /// <summary>
    /// A varint carries 7 bits per byte, lowest group first. A signed -1 is widened to 64 bits:
    /// nine full bytes hold 63 ones, and the tenth holds the last one. ulong.MaxValue has the same
    /// 64 bits, so its row uses this constant as well.
    /// </summary>
    internal static readonly byte[] MinusOne = B(255, 255, 255, 255, 255, 255, 255, 255, 255, 1);
    /// <summary>
    /// An unsigned 32-bit maximum is not widened: four full bytes hold 28 ones and the fifth holds
    /// the remaining four, 15. Comparing this with MinusOne tells an unsigned field from a signed
    /// one.
    /// </summary>
    internal static readonly byte[] UIntMax = B(255, 255, 255, 255, 15);

    /// <summary>A new skill state: the empty project name is written, the lists are not.</summary>
    internal static readonly byte[] FreshState = B(0x18, 0, 0x20, 0, 0x28, 0, 0x32, 0, 0x48, 0, 0x50, 0, 0x58, 0, 0x68, 0, 0x70, 0);

    /// <summary>
    /// Fields 1 to 8, each a key (field number times 8) and a zero, which shows that zero values
    /// are written and not skipped. The empty Upanishad list adds nothing.
    /// </summary>
    private static readonly byte[] FreshSkill = B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0);

    /// <summary>Key, the 18-byte count, then a new skill state.</summary>
    private static byte[] State(int key) => [(byte)key, 18, .. FreshState];

    /// <summary>
    /// Rows hold a builder and not a message, so each run starts from a new instance. In the row
    /// with every list, a list writes its key again for each element: Upanishad [7, 8] becomes 72,
    /// 7, 72, 8, which brings that PBSkillData to 20 bytes. TotalSkillPoints 300 becomes 0xAC, 2,
    /// because 300 = 2 * 128 + 44 and 44 with the continuation bit is 0xAC. The PBPassiveSkillPoint
    /// rows matter for order: field 4 goes out before field 3, so sorting the writes by field
    /// number would break them.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> SkillRecords => new()
    {
        { "fresh SkillRoleInfo: 18 bytes, empty project name written", () => new SkillRoleInfo(), FreshState },
        { "SkillRoleInfo with every list", () => new SkillRoleInfo
            {
                SkillData = [new PBSkillData { SkillID = 1, Learned = true, Upanishad = [7, 8] }],
                ButtonSkillID = [3, 4],
                ProjectName = "é",
                normalSkillID = [9],
                PassiveSkillPointData = [new PBPassiveSkillPoint { PassiveType = 1, LastSkillPoint = 2 }],
                TotalSkillPoints = 300,
                PassiveSkillData = [new PBSkillData()],
                Project = [new ButtonProject { ProjectID = 1, GroupID = [5] }],
            },
            [0x0A, 20, 8, 1, 16, 0, 24, 0, 32, 0, 40, 1, 48, 0, 56, 0, 64, 0, 72, 7, 72, 8,
                0x10, 3, 0x10, 4, 0x18, 0, 0x20, 0, 0x28, 0, 0x32, 2, 0xC3, 0xA9, 0x38, 9,
                0x42, 4, 0x20, 1, 0x18, 2, 0x48, 0xAC, 2, 0x50, 0, 0x58, 0, 0x62, 16, .. FreshSkill,
                0x68, 0, 0x70, 0, 0x7A, 4, 8, 1, 16, 5] },
        { "fresh PBSkillData: 16 bytes", () => new PBSkillData(), FreshSkill },
        { "PBPassiveSkillPoint writes field 4 first", () => new PBPassiveSkillPoint { PassiveType = 2, LastSkillPoint = 5 }, B(0x20, 2, 0x18, 5) },
        { "ButtonProject groups in slot order", () => new ButtonProject { ProjectID = 1, GroupID = [3, 2] }, B(8, 1, 16, 3, 16, 2) },
        { "fresh SkillCDInfo", () => new SkillCDInfo(), B(8, 0, 16, 0, 24, 0, 32, 0) },
        { "SkillCDInfo time left 2^64-1 in ten bytes", () => new SkillCDInfo { SkillIndex = 1, SkillLeftCD = ulong.MaxValue }, [8, 1, 16, 0, 24, 0, 32, .. MinusOne] },
        { "CSSkillUpgradeInfo group -1 in ten bytes", () => new CSSkillUpgradeInfo { GroupID = -1 }, [8, .. MinusOne, 16, 0, 24, 0] },
    };

    /// <summary>
    /// A nested record that is null leaves no bytes, while a new one is written in full:
    /// CSGetSkillInfoRes is 2 bytes without a state and 22 with one. Key 0x12 is field 2 with a
    /// length. The two notifies have no return code before it, so without a state the message is
    /// empty. In the cooldown row the second record has length 9, not 8, because 300 needs two
    /// bytes. RetCode is signed in CSOpenSkillWindowRes and takes ten bytes for -1, but is unsigned
    /// in CSClientGetSkillInfoRes and takes five at its maximum.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> WindowAndQueries => new()
    {
        { "CSOpenSkillWindowReq: no fields", () => new CSOpenSkillWindowReq(), B() },
        { "CSOpenSkillWindowRes 0, weapon 3", () => new CSOpenSkillWindowRes { WeaponID = 3 }, B(8, 0, 16, 3) },
        { "CSOpenSkillWindowRes -1 in ten bytes", () => new CSOpenSkillWindowRes { RetCode = -1 }, [8, .. MinusOne, 16, 0] },
        { "CSGetSkillInfoReq: no fields", () => new CSGetSkillInfoReq(), B() },
        { "CSGetSkillInfoRes without a state", () => new CSGetSkillInfoRes(), B(8, 0) },
        { "CSGetSkillInfoRes with a new state", () => new CSGetSkillInfoRes { SkillData = new SkillRoleInfo() }, [8, 0, .. State(0x12)] },
        { "CSClientGetSkillInfoReq: no fields", () => new CSClientGetSkillInfoReq(), B() },
        { "CSClientGetSkillInfoRes unsigned code, two cooldowns", () => new CSClientGetSkillInfoRes
            {
                RetCode = uint.MaxValue,
                SkillListInfo = [new SkillCDInfo { SkillIndex = 1, SkillID = 2, SkillLeftCount = 3, SkillLeftCD = 4 }, new SkillCDInfo { SkillLeftCD = 300 }],
            },
            [8, .. UIntMax, 0x12, 8, 8, 1, 16, 2, 24, 3, 32, 4, 0x12, 9, 8, 0, 16, 0, 24, 0, 32, 0xAC, 2] },
        { "CSLevelUpAddButtonNotify without a state", () => new CSLevelUpAddButtonNotify(), B() },
        { "CSLevelUpAddButtonNotify: only field 2", () => new CSLevelUpAddButtonNotify { ProjectData = new SkillRoleInfo() }, State(0x12) },
        { "CSGMSetWeaponNotify: only field 2", () => new CSGMSetWeaponNotify { ProjectData = new SkillRoleInfo() }, State(0x12) },
    };

    /// <summary>
    /// 1001 = 7 * 128 + 105, and 105 with the continuation bit is 0xE9, hence 0xE9, 7. In
    /// CSSkillUpRes the next skill (key 24) stands between the two states (0x12 and 0x22) and is
    /// written even when both are absent. The second change in CSSkillUpAllRes has length 15: two
    /// pairs of 2 bytes, then key 24 and the ten bytes of -1. SkillID is unsigned in
    /// CSSkillPromoteReq but signed in CSSkillBreakReq, so giving both the same type would change
    /// the bytes of one of them.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Upgrades => new()
    {
        { "CSSkillUpReq 1001: the two default fields written too", () => new CSSkillUpReq { SkillID = 1001 }, B(8, 0xE9, 7, 16, 0, 24, 0, 32, 0, 40, 0) },
        { "CSSkillUpReq auto level-up -1", () => new CSSkillUpReq { AutoLevelUp = -1, CostBook = 2, GroupID = 3 }, [8, 0, 16, .. MinusOne, 24, 0, 32, 2, 40, 3] },
        { "CSSkillUpRes without records: next skill always written", () => new CSSkillUpRes(), B(8, 0, 24, 0) },
        { "CSSkillUpRes with both records", () => new CSSkillUpRes { ProjectData = new SkillRoleInfo(), NextSkillID = 5, SkillData = new SkillRoleInfo() },
            [8, 0, .. State(0x12), 24, 5, .. State(0x22)] },
        { "CSSkillUpAllReq: no fields", () => new CSSkillUpAllReq(), B() },
        { "CSSkillUpAllRes with two changes", () => new CSSkillUpAllRes
            {
                Upgrade = [new CSSkillUpgradeInfo { GroupID = 1, OldLevel = 2, NewLevel = 3 }, new CSSkillUpgradeInfo { NewLevel = -1 }],
            },
            [8, 0, 0x1A, 6, 8, 1, 16, 2, 24, 3, 0x1A, 15, 8, 0, 16, 0, 24, .. MinusOne] },
        { "CSSkillUpAllRes state before the changes", () => new CSSkillUpAllRes { SkillData = new SkillRoleInfo(), Upgrade = [new CSSkillUpgradeInfo()] },
            [8, 0, .. State(0x12), 0x1A, 6, 8, 0, 16, 0, 24, 0] },
        { "CSOneKeyUpdateSkillReq: no fields", () => new CSOneKeyUpdateSkillReq(), B() },
        { "CSOneKeyUpdateSkillRes unsigned code", () => new CSOneKeyUpdateSkillRes { RetCode = uint.MaxValue }, [8, .. UIntMax] },
        { "CSSkillPromoteReq unsigned skill", () => new CSSkillPromoteReq { SkillID = uint.MaxValue }, [8, .. UIntMax] },
        { "CSSkillPromoteRes -1 with a state", () => new CSSkillPromoteRes { RetCode = -1, ProjectData = new SkillRoleInfo() }, [8, .. MinusOne, .. State(0x12)] },
        { "CSSkillBreakReq skill -1 in ten bytes", () => new CSSkillBreakReq { SkillID = -1 }, [8, .. MinusOne] },
        { "CSSkillBreakRes with a state", () => new CSSkillBreakRes { ProjectData = new SkillRoleInfo() }, [8, 0, .. State(0x12)] },
    };

    /// <summary>
    /// The nine bytes of the first row are four keys, three one-byte values and the two bytes of
    /// 300. CSEquipSkillSlotRes has its SkillData in field 3 (key 0x1A), so a reply without
    /// ProjectData goes from field 1 straight to field 3; a reader must go by the key and not by
    /// position.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Slots => new()
    {
        { "CSEquipSkillSlotReq 2, 300, 1, 5: nine bytes", () => new CSEquipSkillSlotReq { ButtonID = 2, SkillID = 300, ProjectID = 1, GroupID = 5 },
            B(8, 2, 16, 0xAC, 2, 24, 1, 32, 5) },
        { "CSEquipSkillSlotRes unsigned code", () => new CSEquipSkillSlotRes { RetCode = uint.MaxValue }, [8, .. UIntMax] },
        { "CSEquipSkillSlotRes with the skills record only", () => new CSEquipSkillSlotRes { SkillData = new SkillRoleInfo() }, [8, 0, .. State(0x1A)] },
        { "CSUninstallSkillSlotReq of zeros: four bytes", () => new CSUninstallSkillSlotReq(), B(8, 0, 16, 0) },
        { "CSUninstallSkillSlotRes with a state", () => new CSUninstallSkillSlotRes { ProjectData = new SkillRoleInfo() }, [8, 0, .. State(0x12)] },
        { "CSRequiredButtonSlotSwap 1 to 5 in project 2", () => new CSRequiredButtonSlotSwap { SrcSlot = 1, DesSlot = 5, ProjectID = 2 }, B(8, 1, 16, 5, 24, 2) },
        { "CSResponseButtonSlotSwap -1: eleven bytes", () => new CSResponseButtonSlotSwap { RetCode = -1 }, [8, .. MinusOne] },
    };

    /// <summary>
    /// A new state costs 20 bytes here: key, length and 18 bytes of body. Two of them after the
    /// 2-byte return code give 42. The length before a name counts bytes and not characters: "é" is
    /// one character but 0xC3, 0xA9 on the wire, so its length is 2. A new rename request still
    /// writes its empty name as 18, 0.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Projects => new()
    {
        { "CSSwapSkillProjectReq 3", () => new CSSwapSkillProjectReq { ProjectID = 3 }, B(8, 3) },
        { "CSSwapSkillProjectRes with two new states: 42 bytes", () => new CSSwapSkillProjectRes { ProjectData = new SkillRoleInfo(), SkillData = new SkillRoleInfo() },
            [8, 0, .. State(0x12), .. State(0x1A)] },
        { "CSCoverDefaultProjectReq of zero", () => new CSCoverDefaultProjectReq(), B(8, 0) },
        { "CSCoverDefaultProjectRes unsigned code", () => new CSCoverDefaultProjectRes { RetCode = uint.MaxValue }, [8, .. UIntMax] },
        { "CSUseRecommendSkillProjectReq 5", () => new CSUseRecommendSkillProjectReq { ProjectID = 5 }, B(8, 5) },
        { "CSUseRecommendSkillProjectRes -1: eleven bytes", () => new CSUseRecommendSkillProjectRes { RetCode = -1 }, [8, .. MinusOne] },
        { "fresh CSSkillProjectChangeNameReq: empty name written", () => new CSSkillProjectChangeNameReq(), B(8, 0, 18, 0) },
        { "CSSkillProjectChangeNameReq counts UTF-8 bytes", () => new CSSkillProjectChangeNameReq { ProjectID = 2, Name = "é" }, B(8, 2, 18, 2, 0xC3, 0xA9) },
        { "CSSkillProjectChangeNameRes with a state", () => new CSSkillProjectChangeNameRes { RetCode = 7, ProjectData = new SkillRoleInfo() }, [8, 7, .. State(0x12)] },
    };

    /// <summary>
    /// The value -2 differs from -1 only in its lowest bit, so only the first varint byte changes,
    /// from 0xFF to 0xFE, and the other nine come from MinusOne[1..]. With the pair 8, 7 and the
    /// key 16 that makes thirteen bytes. GroupID is unsigned in CSActiveSkillReq and signed in the
    /// talent requests, hence five bytes against ten for their extreme values.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> ActivationAndPoints => new()
    {
        { "CSActiveSkillReq unsigned group", () => new CSActiveSkillReq { GroupID = uint.MaxValue }, [8, .. UIntMax] },
        { "CSActiveSkillRes with a new state: 22 bytes", () => new CSActiveSkillRes { SkillData = new SkillRoleInfo() }, [8, 0, .. State(0x12)] },
        { "CSActiveSkillTalentReq group -1: eleven bytes", () => new CSActiveSkillTalentReq { GroupID = -1 }, [8, .. MinusOne] },
        { "CSActiveSkillTalentRes without a state", () => new CSActiveSkillTalentRes { RetCode = -1 }, [8, .. MinusOne] },
        { "CSActiveSkillExtendReq 7 and -2: thirteen bytes", () => new CSActiveSkillExtendReq { GroupID = 7, Upanishad = -2 }, [8, 7, 16, 0xFE, .. MinusOne[1..]] },
        { "CSActiveSkillExtendReq of zeros: four bytes", () => new CSActiveSkillExtendReq(), B(8, 0, 16, 0) },
        { "CSActiveSkillExtendRes with a state", () => new CSActiveSkillExtendRes { SkillData = new SkillRoleInfo() }, [8, 0, .. State(0x12)] },
        { "CSUpGradeSkillTalentReq group -1", () => new CSUpGradeSkillTalentReq { GroupID = -1 }, [8, .. MinusOne] },
        { "CSUpGradeSkillTalentRes with a state", () => new CSUpGradeSkillTalentRes { SkillData = new SkillRoleInfo() }, [8, 0, .. State(0x12)] },
        { "CSSkillPointResetReq: no fields", () => new CSSkillPointResetReq(), B() },
        { "CSSkillPointResetRes names its state ProjectData", () => new CSSkillPointResetRes { ProjectData = new SkillRoleInfo() }, [8, 0, .. State(0x12)] },
        { "CSExchangeSkillPointsReq 300", () => new CSExchangeSkillPointsReq { PointsNum = 300 }, B(8, 0xAC, 2) },
        { "CSExchangeSkillPointsRes 0, 120, 30, 5", () => new CSExchangeSkillPointsRes { TotalSkillPoints = 120, SurplusSkillPoints = 30, ExchangeSkillPoints = 5 },
            B(8, 0, 16, 0x78, 24, 0x1E, 32, 5) },
    };

    /// <summary>
    /// The MemberData attributes add up, so a new table runs only once it is also listed here.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkillRecords))]
    [MemberData(nameof(WindowAndQueries))]
    [MemberData(nameof(Upgrades))]
    [MemberData(nameof(Slots))]
    [MemberData(nameof(Projects))]
    [MemberData(nameof(ActivationAndPoints))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        byte[] actual = Encode(message);
        // Comparing by hand lets the failure text carry the row's label and the full list of
        // actual bytes, ready to set against the table.
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
        // The decode starts from the quoted bytes and not from the encoder's output. Encoding the
        // result again stands in for a field-by-field comparison: a value that the decoder dropped
        // or changed would give other bytes.
        Assert.Equal(expected, Encode(Decode(message.GetType(), expected)));
    }

    [Fact]
    public void A_name_set_to_null_is_left_out_and_a_body_without_one_decodes_as_empty_text()
    {
        // This is FreshState without the pair 0x32, 0, so 16 bytes and not 18.
        byte[] nameless = B(0x18, 0, 0x20, 0, 0x28, 0, 0x48, 0, 0x50, 0, 0x58, 0, 0x68, 0, 0x70, 0);
        Assert.Equal(nameless, SkillRoleInfo.SerializeToBytes(new SkillRoleInfo { ProjectName = null }));
        // Null does not survive a round trip: the missing field leaves the decoded message with
        // empty text, and encoding that message again would write the name pair.
        Assert.Equal("", SkillRoleInfo.Deserialize(nameless).ProjectName);

        // The same rule holds in a second message: only the project number remains of the four
        // bytes that a new request has.
        Assert.Equal(B(8, 0), CSSkillProjectChangeNameReq.SerializeToBytes(new CSSkillProjectChangeNameReq { Name = null }));
        Assert.Equal("", CSSkillProjectChangeNameReq.Deserialize(B(8, 0)).Name);
    }

    /// <summary>Every message with its command id, the request before its reply.</summary>
    public static TheoryData<Type, CSCmdType, int> Commands => new()
    {
        { typeof(CSOpenSkillWindowReq), CSCmdType.CS_OPEN_SKILL_WINDOW_REQ, 2033 },
        { typeof(CSOpenSkillWindowRes), CSCmdType.CS_OPEN_SKILL_WINDOW_RES, 2034 },
        { typeof(CSGetSkillInfoReq), CSCmdType.CS_GET_SKILL_INFO_REQ, 8800 },
        { typeof(CSGetSkillInfoRes), CSCmdType.CS_GET_SKILL_INFO_RES, 8801 },
        { typeof(CSClientGetSkillInfoReq), CSCmdType.CS_CLIENT_GET_SKILLINFO_REQ, 5659 },
        { typeof(CSClientGetSkillInfoRes), CSCmdType.CS_CLIENT_GET_SKILLINFO_RES, 5660 },
        { typeof(CSLevelUpAddButtonNotify), CSCmdType.CS_LEVEL_UP_ADD_BUTTON_NOTIFY, 4921 },
        { typeof(CSGMSetWeaponNotify), CSCmdType.CS_GM_SET_WEAPON_NOTIFY, 4910 },
        { typeof(CSSkillUpReq), CSCmdType.CS_REQUEST_SKILL_UP, 2027 },
        { typeof(CSSkillUpRes), CSCmdType.CS_REPONSE_SKILL_UP, 2028 },
        { typeof(CSSkillUpAllReq), CSCmdType.CS_SKILL_UP_ALL_REQ, 8778 },
        { typeof(CSSkillUpAllRes), CSCmdType.CS_SKILL_UP_ALL_RES, 8779 },
        { typeof(CSOneKeyUpdateSkillReq), CSCmdType.CS_ONE_KEY_UPDATE_SKILL_REQ, 4922 },
        { typeof(CSOneKeyUpdateSkillRes), CSCmdType.CS_ONE_KEY_UPDATE_SKILL_RES, 4923 },
        { typeof(CSSkillPromoteReq), CSCmdType.CS_SKILL_PROMOTE_REQ, 4350 },
        { typeof(CSSkillPromoteRes), CSCmdType.CS_SKILL_PROMOTE_RES, 4351 },
        { typeof(CSSkillBreakReq), CSCmdType.CS_SKILL_BREAK_REQ, 5751 },
        { typeof(CSSkillBreakRes), CSCmdType.CS_SKILL_BREAK_RES, 5752 },
        { typeof(CSEquipSkillSlotReq), CSCmdType.CS_EQUIP_SKILL_SLOT_REQ, 8788 },
        { typeof(CSEquipSkillSlotRes), CSCmdType.CS_EQUIP_SKILL_SLOT_RES, 8789 },
        { typeof(CSUninstallSkillSlotReq), CSCmdType.CS_REQUIST_UNINSTALL_SKILL_SLOT, 2029 },
        { typeof(CSUninstallSkillSlotRes), CSCmdType.CS_REPONSE_UNINSTALL_SKILL_SLOT, 2030 },
        { typeof(CSRequiredButtonSlotSwap), CSCmdType.CS_REQUIRED_BUTTON_SLOT_SWAP, 2043 },
        { typeof(CSResponseButtonSlotSwap), CSCmdType.CS_RESPONSE_BUTTON_SLOT_SWAP, 2044 },
        { typeof(CSSwapSkillProjectReq), CSCmdType.CS_SWAP_SKILL_PROJECT_REQ, 3672 },
        { typeof(CSSwapSkillProjectRes), CSCmdType.CS_SWAP_SKILL_PROJECT_RES, 3673 },
        { typeof(CSCoverDefaultProjectReq), CSCmdType.CS_COVER_DEFAULT_PROJECT_REQ, 2031 },
        { typeof(CSCoverDefaultProjectRes), CSCmdType.CS_COVER_DEFAULT_PROJECT_RES, 2032 },
        { typeof(CSUseRecommendSkillProjectReq), CSCmdType.CS_USE_RECOMMEND_SKILL_PROJECT_REQ, 3726 },
        { typeof(CSUseRecommendSkillProjectRes), CSCmdType.CS_USE_RECOMMEND_SKILL_PROJECT_RES, 3727 },
        { typeof(CSSkillProjectChangeNameReq), CSCmdType.CS_SKILL_PROJECT_CHANGE_NAME_REQ, 3723 },
        { typeof(CSSkillProjectChangeNameRes), CSCmdType.CS_SKILL_PROJECT_CHANGE_NAME_RES, 3724 },
        { typeof(CSActiveSkillReq), CSCmdType.CS_ACTIVIT_SKILL_REQ, 8776 },
        { typeof(CSActiveSkillRes), CSCmdType.CS_ACTIVIT_SKILL_RES, 8777 },
        { typeof(CSActiveSkillTalentReq), CSCmdType.CS_ACTIVE_SKILL_TALENT_REQ, 8782 },
        { typeof(CSActiveSkillTalentRes), CSCmdType.CS_ACTIVE_SKILL_TALENT_RES, 8783 },
        { typeof(CSActiveSkillExtendReq), CSCmdType.CS_ACTIVE_SKILL_EXTEND_REQ, 8780 },
        { typeof(CSActiveSkillExtendRes), CSCmdType.CS_ACTIVE_SKILL_EXTEND_RES, 8781 },
        { typeof(CSUpGradeSkillTalentReq), CSCmdType.CS_UPGRADE_SKILL_TALENT_REQ, 8784 },
        { typeof(CSUpGradeSkillTalentRes), CSCmdType.CS_UPGRADE_SKILL_TALENT_RES, 8785 },
        { typeof(CSSkillPointResetReq), CSCmdType.CS_SKILL_POINT_RESET_REQ, 2389 },
        { typeof(CSSkillPointResetRes), CSCmdType.CS_SKILL_POINT_RESET_RES, 2390 },
        { typeof(CSExchangeSkillPointsReq), CSCmdType.CS_EXCHANGE_SKILL_POINTS_REQ, 6832 },
        { typeof(CSExchangeSkillPointsRes), CSCmdType.CS_EXCHANGE_SKILL_POINTS_RES, 6833 },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_message_travels_under_its_command_id(Type message, CSCmdType command, int value)
    {
        // The number is what the other side sees, so the table repeats it as a literal; moving an
        // enum member without changing its name fails here.
        Assert.Equal(value, (int)command);
        // Requests and their replies sit side by side in the catalogue, except the two pushes.
        string name = command.ToString();
        // Cutting the last four characters turns CS_SKILL_BREAK_REQ (5751) into CS_SKILL_BREAK,
        // and 5752 must then be named CS_SKILL_BREAK_RES. An id without a name prints as its
        // digits, so a gap in the enum fails too. Commands that do not end in _REQ, such as
        // CS_REQUEST_SKILL_UP, skip this check and rely on the reply's own row.
        if (name.EndsWith("_REQ")) Assert.Equal(name[..^4] + "_RES", ((CSCmdType)(value + 1)).ToString());
        // The false argument looks at the class itself only, so an attribute inherited from a base
        // class would not count.
        Assert.True(message.IsDefined(typeof(ProtoMessageAttribute), false), message.Name);
    }

    [Fact]
    public void Command_ids_without_a_message_class_of_their_own()
    {
        // These ids have no row in Commands, so this test is where their numbers are held. Each
        // tuple checks a request and its reply together.
        Assert.Equal((2035, 2036), ((int)CSCmdType.CS_REQUIST_EQUIP_SKILL_SLOT, (int)CSCmdType.CS_REPONSE_EQUIP_SKILL_SLOT));
        Assert.Equal((8786, 8787), ((int)CSCmdType.CS_BUTTON_SLOT_SWAP_REQ, (int)CSCmdType.CS_BUTTON_SLOT_SWAP_RES));
        Assert.Equal(3708, (int)CSCmdType.CS_SKILL_PROJECT_SKIIPOINT_NOTIFY);
        Assert.Equal(3758, (int)CSCmdType.CS_LAST_SKILL_POINT_NOTIFY);
    }

    [Fact]
    public void Slot_button_and_project_numbers_are_named()
    {
        // GetValues returns the members in order of value and repeats a number that has two names.
        // Equality with 0 to 5 therefore rules out a gap, an alias and an extra member at once.
        // The buttons run only from 0 to 4.
        Assert.Equal(Enumerable.Range(0, 6), Enum.GetValues<EnmSkillButtonSlot>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 5), Enum.GetValues<EnmSkillButton>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 6), Enum.GetValues<EnmSkillProject>().Select(v => (int)v));
        Assert.Equal("SKILL_BUTTON_SLOT_5", EnmSkillButtonSlot.SKILL_BUTTON_SLOT_5.ToString());
        // The cast starts from the number, as a decoded value would; without a member for 5 the
        // text would be "5".
        Assert.Equal("SKILL_PROJECT_5", ((EnmSkillProject)5).ToString());
    }
}
