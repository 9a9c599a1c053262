/*
 * Pins the byte-level wire format of the map, view and movement messages and the numbers of their
 * command ids. The helpers at the top build small messages and the bytes they must encode to; the
 * tables pair a message factory with its full expected encoding, and a single theory runs every
 * such row through encode, decode and encode again. The expected bytes follow the protobuf layout:
 * a key of field number times 8 plus wire type, then a varint or a length-prefixed body, with
 * fields in ascending number whatever order the initializer uses. Catalogue is a separate table
 * that ties each class to its command id, and the cache suite for the same messages also reads its
 * first column, so rows must keep the type there.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.MapView;

/// <summary>The quoted byte vectors of the map, view and movement messages, one table per group, and the command
/// ids of the catalogue.</summary>
public class MapViewGoldenTests
{
    /// <summary>
    /// A signed 32-bit -1 is sign-extended to 64 bits before it becomes a varint. Nine bytes of 255
    /// carry 63 set bits and the final 1 carries the last one, which makes ten bytes. The rows for
    /// ulong.MaxValue reuse this array because they have the same 64 set bits.
    /// </summary>
    internal static readonly byte[] MinusOne = B(255, 255, 255, 255, 255, 255, 255, 255, 255, 1);

    /// <summary>
    /// Both halves are written even when zero, at keys 8 and 16, so an id whose halves are below
    /// 128 takes four bytes: Id(0, 5) gives 8, 0, 16, 5. Id(0, 300) takes five, since 300 needs two
    /// varint bytes, and the length prefix in front must follow.
    /// </summary>
    internal static MyUint64 Id(uint high, uint low) => new() { High = high, Low = low };

    /// <summary>
    /// Coordinates are zigzag encoded, unlike the plain integers of the messages: n becomes 2n when
    /// positive or zero and -2n - 1 when negative. So 100 is written as 200 (0xC8, 0x01), -1 as 1
    /// and -200 as 399 (0x8F, 0x03). Double the value before working out expected bytes for a new
    /// row.
    /// </summary>
    internal static Triple T(int x, int y, int z) => new() { x = x, y = y, z = z };

    /// <summary>An all-zero position inside its length prefix.</summary>
    internal static readonly byte[] ZeroTriple = B(6, 8, 0, 16, 0, 24, 0);

    /// <summary>The appearance record of another player as it encodes when new; its fields are not ours.</summary>
    internal static byte[] FreshView => ViewOtherInfo.SerializeToBytes(new ViewOtherInfo());

    /// <summary>
    /// Each call returns new objects, so a row may set further fields without touching another row.
    /// The three nested records created here are the ones HeroBytes writes; other nested records
    /// stay unset and leave no bytes, while scalars left at zero still appear.
    /// </summary>
    internal static HeroEnterViewInfo Hero(uint low) => new() { RoleID = Id(0, low), Direct = new Triple(), Pos = new Triple(), OtherView = new ViewOtherInfo() };

    /// <summary>A player record with only what it needs: empty name and pet name written, the optional records
    /// left out.</summary>
    internal static byte[] HeroBytes(uint low, params byte[] beasts) =>
    [
        0x0A, 4, 8, 0, 16, (byte)low, 0x12, .. ZeroTriple, 0x1A, .. ZeroTriple, 0x20, 0, 0x2A, 0,
        0x3A, (byte)FreshView.Length, .. FreshView, 0x58, 0, 0x72, 0, 0x78, 0, .. beasts, 0x90, 1, 0, 0x98, 1, 0,
    ];

    /// <summary>
    /// Pairs with NpcBytes for the same argument. Scale, master, summoner and faction id stay unset
    /// here and therefore have no key in the expected bytes.
    /// </summary>
    internal static NpcEnterViewInfo Npc(uint low) => new() { ActorID = Id(0, low), Direct = new Triple(), Pos = new Triple() };

    /// <summary>
    /// The result is 32 bytes long, the literal length used in the enter view row: 6 for the id, 8
    /// for each of the two positions and 2 for each of the five remaining fields. The argument must
    /// stay below 128, because it is cast to a single byte and the id's length is fixed at 4.
    /// </summary>
    internal static byte[] NpcBytes(uint low) =>
        [0x0A, 4, 8, 0, 16, (byte)low, 0x10, 0, 0x1A, .. ZeroTriple, 0x22, .. ZeroTriple, 0x28, 0, 0x58, 0, 0x60, 0, 0x72, 0];

    /// <summary>
    /// Direct and Pos stay null, which makes both vanish from the encoding instead of appearing as
    /// zero positions. A row that wants them must set them and add their bytes.
    /// </summary>
    internal static FightBeastEnterViewInfo Beast(uint low) => new() { ActorID = Id(0, low) };

    /// <summary>
    /// The encoding of Beast(5): 6 bytes of id and five zero scalars of 2 bytes each, 16 in total.
    /// The player row with two beasts writes that 16 as a literal length, so a change here needs a
    /// change there.
    /// </summary>
    internal static readonly byte[] BeastBytes5 = B(0x0A, 4, 8, 0, 16, 5, 0x10, 0, 0x28, 0, 0x48, 0, 0x58, 0, 0x60, 0);

    /// <summary>
    /// Four zero scalars of 2 bytes each, 8 in total, which is the length written in front of a
    /// nested buff. The jump from key 24 to key 40 is the caster at key 34, left out while it is
    /// null.
    /// </summary>
    internal static readonly byte[] FreshBuff = B(8, 0, 16, 0, 24, 0, 40, 0);

    /// <summary>
    /// The factory runs inside the test, but the expected arrays are computed as soon as the table
    /// is read, so a failure in FreshView breaks the table and not one row. The lengths of
    /// HeroBytes are cast to one byte, which holds only while they stay below 128; the record is 40
    /// bytes plus FreshView, so FreshView may take at most 87. Empty lists write nothing, whereas
    /// the flag is written even at 0. The leave row repeats one actor to show that duplicates
    /// survive.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> View => new()
    {
        { "enter view, no actors, flag 1", () => new CSActorEnterViewNotify { FullViewFlag = 1 }, B(0x18, 1) },
        { "enter view, flag -1 in ten bytes", () => new CSActorEnterViewNotify { FullViewFlag = -1 }, [0x18, .. MinusOne] },
        { "enter view: every player before every NPC", () => new CSActorEnterViewNotify { NpcInfo = [Npc(3)], HeroInfo = [Hero(1), Hero(2)] },
            [0x0A, (byte)HeroBytes(1).Length, .. HeroBytes(1), 0x0A, (byte)HeroBytes(2).Length, .. HeroBytes(2), 0x12, 32, .. NpcBytes(3), 0x18, 0] },
        { "leave view, empty lists: zero bytes", () => new CSActorLeaveViewNotify(), B() },
        { "leave view: players, then NPCs, one actor twice", () => new CSActorLeaveViewNotify
            {
                NpcList = [new CSActorLeaveViewNotify.LeaveInfo { ActorID = Id(0, 9) }],
                HeroList = [new CSActorLeaveViewNotify.LeaveInfo { ActorID = Id(1, 2) }, new CSActorLeaveViewNotify.LeaveInfo { ActorID = Id(1, 2) }],
            },
            B(0x0A, 6, 0x0A, 4, 8, 1, 16, 2, 0x0A, 6, 0x0A, 4, 8, 1, 16, 2, 0x12, 6, 0x0A, 4, 8, 0, 16, 9) },
        { "escape", () => new CSActorEscapeNotify { ActorID = Id(0, 4), ToPos = T(100, 0, -1) }, B(0x0A, 4, 8, 0, 16, 4, 0x12, 7, 8, 0xC8, 1, 16, 0, 24, 1) },
    };

    /// <summary>
    /// Covers the nested records on their own, where null and zero differ: a null record leaves no
    /// bytes, a zero scalar still writes its key. From field 16 on a key needs two bytes; field 16
    /// with a length prefix is 16 * 8 + 2 = 130, written 0x82, 1. The pet -1 row cuts the last 12
    /// bytes of HeroBytes(1), which are the fields from key 0x58 on (2 + 2 + 2 + 3 + 3), and writes
    /// them again with the longer number. A field added to that tail changes the 12.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> EnterViewRecords => new()
    {
        { "player with only the required records", () => Hero(1), HeroBytes(1) },
        { "player with two beasts: field 16 between fields 15 and 18", () => { var h = Hero(1); h.FightBeastInfo = [Beast(5), Beast(5)]; return h; },
            HeroBytes(1, [0x82, 1, 16, .. BeastBytes5, 0x82, 1, 16, .. BeastBytes5]) },
        { "player with every optional record", () =>
            {
                // Starts from the minimal player, so the expected bytes are those of HeroBytes
                // with the optional fields slotted in by number. The assignments below are in no
                // particular order, and that has no effect on the encoding.
                var h = Hero(1);
                // The two ids use different low halves, 1 and 2, so that the faction at key 0x4A
                // and the team at key 0x52 cannot be mistaken for each other in the expected
                // bytes.
                h.FactionID = Id(0, 1); h.TeamID = Id(0, 2); h.PetDirect = new Triple(); h.PetPos = new Triple(); h.PinchInfo = new PinchData();
                // A nested record that is present but has nothing to write still gets its key and
                // a length of 0, as the bytes 0x8A, 1, 0 show. The name is one character but two
                // bytes in UTF-8 (0xC3, 0xA9), and the length prefix counts bytes, hence 2. The
                // value 300 becomes 0xAC, 2: the low seven bits, 44, with the continuation bit
                // set, then 2.
                h.ShiHunViewData = new ShiHunViewData(); h.IsHangupPlayer = 1; h.ChangeCareersTimes = 300; h.PetLevel = 3; h.RoleName = "é"; h.Speed = 7;
                // The attribute's expected bytes come from its own serializer, so this row checks
                // its key, length and place inside the player but not its content. The buff is
                // compared with the literal FreshBuff.
                h.Buff = [new SingleBuffInfo()]; h.AttrList = [new AttrData()];
                return h;
            },
            [
                0x0A, 4, 8, 0, 16, 1, 0x12, .. ZeroTriple, 0x1A, .. ZeroTriple, 0x20, 7, 0x2A, 2, 0xC3, 0xA9,
                0x32, (byte)AttrData.SerializeToBytes(new AttrData()).Length, .. AttrData.SerializeToBytes(new AttrData()),
                0x3A, (byte)FreshView.Length, .. FreshView, 0x42, 8, .. FreshBuff, 0x4A, 4, 8, 0, 16, 1, 0x52, 4, 8, 0, 16, 2,
                0x58, 0, 0x62, .. ZeroTriple, 0x6A, .. ZeroTriple, 0x72, 0, 0x78, 3, 0x8A, 1, 0, 0x90, 1, 1, 0x98, 1, 0xAC, 2, 0xA2, 1, 2, 8, 0,
            ] },
        { "player pet -1 in ten bytes after key 0x58", () => { var h = Hero(1); h.PetID = -1; return h; },
            [.. HeroBytes(1)[..^12], 0x58, .. MinusOne, 0x72, 0, 0x78, 0, 0x90, 1, 0, 0x98, 1, 0] },
        { "NPC with only the required records", () => Npc(3), NpcBytes(3) },
        { "NPC born, with scale, master, summoner, buff and faction", () =>
            {
                // Starts from the minimal NPC; the optional fields below add their bytes between
                // and after the ones NpcBytes lists.
                var n = Npc(3);
                // A bool is a varint, so true is the single byte 1. Each coordinate of the scale
                // is 100 and takes 3 bytes with its key (8, 0xC8, 1), which gives the nested
                // length 9. The buff id 9 replaces the first zero of FreshBuff and leaves its
                // length at 8.
                n.IsBirth = true; n.Scale = T(100, 100, 100); n.MasterID = Id(0, 1); n.DoSkillUserID = Id(0, 2); n.Buff = [new SingleBuffInfo { uiBuffID = 9 }];
                // The faction id is a nested record at key 0x6A. The faction name was already on
                // the wire as an empty string in NpcBytes (0x72, 0), so setting it changes that
                // field to length 1 and 0x66 and adds no new key.
                n.FactionID = Id(0, 4); n.FactionName = "f"; n.CanPickTm = 1;
                return n;
            },
            [
                0x0A, 4, 8, 0, 16, 3, 0x10, 0, 0x1A, .. ZeroTriple, 0x22, .. ZeroTriple, 0x28, 0, 0x3A, 9, 8, 0xC8, 1, 16, 0xC8, 1, 24, 0xC8, 1,
                0x42, 4, 8, 0, 16, 1, 0x4A, 4, 8, 0, 16, 2, 0x52, 8, 8, 9, 16, 0, 24, 0, 40, 0, 0x58, 1, 0x60, 1, 0x6A, 4, 8, 0, 16, 4, 0x72, 1, 0x66,
            ] },
        { "beast without direction and position", () => Beast(5), BeastBytes5 },
        { "spirit beast with a target and a buff", () =>
            {
                // Starts from the 16 bytes of BeastBytes5. Star and the last two scalars change in
                // place, while direction, buff and target add their own keys.
                var b = Beast(5);
                // Only the direction is set, so one position record appears, at key 0x1A, and Pos
                // stays absent. The buff (key 0x42) comes before the star (0x48) and the target
                // (0x52), following field numbers and not this line.
                b.IsSpiritBeast = true; b.TargetUID = Id(0, 8); b.Buff = [new SingleBuffInfo()]; b.Star = 2; b.Order = 1; b.Direct = new Triple();
                return b;
            },
            B(0x0A, 4, 8, 0, 16, 5, 0x10, 0, 0x1A, 6, 8, 0, 16, 0, 24, 0, 0x28, 0, 0x42, 8, 8, 0, 16, 0, 24, 0, 40, 0, 0x48, 2, 0x52, 4, 8, 0, 16, 8, 0x58, 1, 0x60, 1) },
        { "buff of zeros, no caster: keys 8, 16, 24, 40", () => new SingleBuffInfo(), FreshBuff },
        { "buff with a caster", () => new SingleBuffInfo { uiBuffID = 300, uiLastTime = 5000, uiBuffLevel = 2, CasterID = Id(1, 2), uiBuffLayer = 3 },
            B(8, 0xAC, 2, 16, 0x88, 0x27, 24, 2, 34, 4, 8, 1, 16, 2, 40, 3) },
    };

    /// <summary>
    /// A request without ids has no bytes at all, but the answer is never empty because its result
    /// code is written even at 0. The ids are given as 3, 1, then (2, 2), so sorting or merging
    /// them would show up as a difference. The player's length in the last row is one byte and
    /// depends on the same limit below 128 as in the View table.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> PlayerDetail => new()
    {
        { "no role ids: zero bytes", () => new CSGetViewPlayerDetailInfoReq(), B() },
        { "three role ids in list order", () => new CSGetViewPlayerDetailInfoReq { RoleID = [Id(0, 3), Id(0, 1), Id(2, 2)] },
            B(0x0A, 4, 8, 0, 16, 3, 0x0A, 4, 8, 0, 16, 1, 0x0A, 4, 8, 2, 16, 2) },
        { "answer 0, no players", () => new CSGetViewPlayerDetailInfoRes(), B(8, 0) },
        { "answer -1 in ten bytes", () => new CSGetViewPlayerDetailInfoRes { RetCode = -1 }, [8, .. MinusOne] },
        { "answer with one player", () => new CSGetViewPlayerDetailInfoRes { HeroInfo = [Hero(6)] }, [8, 0, 0x12, (byte)HeroBytes(6).Length, .. HeroBytes(6)] },
    };

    /// <summary>
    /// Speeds and actor types are plain varints while positions are zigzag: 35000 is written as
    /// itself (0xB8, 0x91, 0x02), but a coordinate of 150 as 300 (0xAC, 0x02). A target that is
    /// null is left out, yet a new MyUint64 with both halves zero is written as 8, 0, 16, 0, so
    /// receivers can tell the two apart. CSFightBeastPosInfo differs from its neighbours in that
    /// its ActorID is one ulong and not a High and Low pair; 300 is simply 8, 0xAC, 2.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Movement => new()
    {
        { "stop: 27 bytes", () => new CSStopMoveNotify { ActorID = Id(0, 5), Pos = T(100, 0, -200), ActorType = 2, Toward = T(0, 0, 100) },
            B(0x0A, 0x04, 0x08, 0x00, 0x10, 0x05, 0x12, 0x08, 0x08, 0xC8, 0x01, 0x10, 0x00, 0x18, 0x8F, 0x03, 0x18, 0x02, 0x22, 0x07, 0x08, 0x00, 0x10, 0x00, 0x18, 0xC8, 0x01) },
        { "stop, actor type -1 in ten bytes", () => new CSStopMoveNotify { ActorID = Id(0, 5), Pos = new Triple(), ActorType = -1, Toward = new Triple() },
            [0x0A, 4, 8, 0, 16, 5, 0x12, .. ZeroTriple, 0x18, .. MinusOne, 0x22, .. ZeroTriple] },
        { "stop with a target", () => new CSStopMoveNotify { ActorID = Id(0, 5), Pos = new Triple(), Toward = new Triple(), TargetActorID = Id(0, 1) },
            [0x0A, 4, 8, 0, 16, 5, 0x12, .. ZeroTriple, 0x18, 0, 0x22, .. ZeroTriple, 0x2A, 4, 8, 0, 16, 1] },
        { "path: 40 bytes", () => new CSActorMovePathNotify { ActorID = Id(0, 7), Speed = 35000, Pos = T(150, 0, 250), PathList = [T(200, 0, 300), T(260, 0, 300)] },
            B(0x0A, 0x04, 0x08, 0x00, 0x10, 0x07, 0x10, 0xB8, 0x91, 0x02, 0x1A, 0x08, 0x08, 0xAC, 0x02, 0x10, 0x00, 0x18, 0xF4, 0x03,
                0x22, 0x08, 0x08, 0x90, 0x03, 0x10, 0x00, 0x18, 0xD8, 0x04, 0x22, 0x08, 0x08, 0x88, 0x04, 0x10, 0x00, 0x18, 0xD8, 0x04) },
        { "path with a zero target", () => new CSActorMovePathNotify { ActorID = Id(0, 7), Pos = new Triple(), TargetActorID = new MyUint64() },
            [0x0A, 4, 8, 0, 16, 7, 0x10, 0, 0x1A, .. ZeroTriple, 0x2A, 4, 8, 0, 16, 0] },
        { "move: 29 bytes, the trailing robot flag written as 0", () => new CSActorMoveNotify { ActorID = Id(1, 2), Direct = T(0, 0, 100), Pos = T(1000, 50, -1000), ActorType = 1 },
            B(0x0A, 0x04, 0x08, 0x01, 0x10, 0x02, 0x12, 0x07, 0x08, 0x00, 0x10, 0x00, 0x18, 0xC8, 0x01, 0x1A, 0x08, 0x08, 0xD0, 0x0F, 0x10, 0x64, 0x18, 0xCF, 0x0F, 0x20, 0x01, 0x40, 0x00) },
        { "move with pet and a beast", () => new CSActorMoveNotify
            {
                ActorID = Id(0, 1), Direct = new Triple(), Pos = new Triple(), PetDir = new Triple(), PetPos = new Triple(),
                BeastPosList = [new CSFightBeastPosInfo { ActorID = 2 }], IsRobotPet = 1,
            },
            [0x0A, 4, 8, 0, 16, 1, 0x12, .. ZeroTriple, 0x1A, .. ZeroTriple, 0x20, 0, 0x2A, .. ZeroTriple, 0x32, .. ZeroTriple, 0x3A, 4, 8, 2, 0x20, 0, 0x40, 1] },
        { "beast position: 23 bytes", () => new CSFightBeastPosInfo { ActorID = 300, BeastDir = T(0, 3, 100), BeastPos = T(10, 0, 20), BeastSpeed = 5500 },
            B(0x08, 0xAC, 0x02, 0x12, 0x07, 0x08, 0x00, 0x10, 0x06, 0x18, 0xC8, 0x01, 0x1A, 0x06, 0x08, 0x14, 0x10, 0x00, 0x18, 0x28, 0x20, 0xFC, 0x2A) },
        { "beast position: the id is one plain 64-bit number", () => new CSFightBeastPosInfo { ActorID = ulong.MaxValue }, [8, .. MinusOne, 0x20, 0] },
    };

    /// <summary>
    /// An all-zero position takes 8 bytes with its key and length, while a null one takes none,
    /// which is how the move answer can come with or without a correction. The sync row uses an odd
    /// zigzag result: -150 becomes 299, written 0xAB, 0x02. The map id is a plain varint, so 1001
    /// is 0xE9, 0x07.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> PositionRequests => new()
    {
        { "hero move: 17 bytes, an all-zero position still written", () => new CSHeroMoveReq { Direct = T(0, 0, 100), Pos = new Triple() },
            B(0x0A, 0x07, 0x08, 0x00, 0x10, 0x00, 0x18, 0xC8, 0x01, 0x12, 0x06, 0x08, 0x00, 0x10, 0x00, 0x18, 0x00) },
        { "hero move answer with a position", () => new CSHeroMoveRes { Pos = T(500, 0, -500) }, B(0x08, 0x00, 0x12, 0x08, 0x08, 0xE8, 0x07, 0x10, 0x00, 0x18, 0xE7, 0x07) },
        { "hero move answer without one", () => new CSHeroMoveRes(), B(8, 0) },
        { "hero move answer -1", () => new CSHeroMoveRes { RetCode = -1 }, [8, .. MinusOne] },
        { "position sync: 20 bytes", () => new CSSynPositionReq { ActorID = Id(0, 42), Pos = T(-150, 20, 300), ActorType = 1, Type = 2 },
            B(0x0A, 0x04, 0x08, 0x00, 0x10, 0x2A, 0x12, 0x08, 0x08, 0xAB, 0x02, 0x10, 0x28, 0x18, 0xD8, 0x04, 0x18, 0x01, 0x20, 0x02) },
        { "position sync answer", () => new CSSynPositionRes(), B(8, 0) },
        { "location check without a room", () => new CSCheckSelfLocReq { MapID = 1001 }, B(0x08, 0xE9, 0x07) },
        { "location check with room (0, 3)", () => new CSCheckSelfLocReq { MapID = 1001, RoomID = Id(0, 3) }, B(0x08, 0xE9, 0x07, 0x12, 0x04, 0x08, 0x00, 0x10, 0x03) },
    };

    /// <summary>
    /// The beast list of the hero report is field 6, between ViewNotify (key 0x28) and MapID (key
    /// 0x38). Its entry is 25 bytes (0x19): 3 for the id, 9 for the direction, 10 for the position
    /// and 3 for the speed; with key and length it turns 24 bytes into 51. BeastPosInfo and
    /// AIFightBeastInfo hold only nullable records, so new ones encode to nothing. AIFightBeastInfo
    /// puts its id last, at field 3, where the other records here start with it.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Reports => new()
    {
        { "hero report: 24 bytes, begin state in y", () => new CSReportHeroLocation { Direct = T(0, 2, 100), Pos = T(1000, 0, 2000), MapID = 1001 },
            B(0x0A, 0x07, 0x08, 0x00, 0x10, 0x04, 0x18, 0xC8, 0x01, 0x12, 0x08, 0x08, 0xD0, 0x0F, 0x10, 0x00, 0x18, 0xA0, 0x1F, 0x28, 0x00, 0x38, 0xE9, 0x07) },
        { "hero report with a beast: 51 bytes, the beast between ViewNotify and MapID", () => new CSReportHeroLocation
            {
                Direct = T(0, 2, 100), Pos = T(1000, 0, 2000), MapID = 1001,
                BeastPosList = [new CSFightBeastPosInfo { ActorID = 300, BeastDir = T(0, 3, 100), BeastPos = T(900, 0, 1900), BeastSpeed = 5500 }],
            },
            B(0x0A, 0x07, 0x08, 0x00, 0x10, 0x04, 0x18, 0xC8, 0x01, 0x12, 0x08, 0x08, 0xD0, 0x0F, 0x10, 0x00, 0x18, 0xA0, 0x1F, 0x28, 0x00,
                0x32, 0x19, 0x08, 0xAC, 0x02, 0x12, 0x07, 0x08, 0x00, 0x10, 0x06, 0x18, 0xC8, 0x01, 0x1A, 0x08, 0x08, 0x88, 0x0E, 0x10, 0x00, 0x18, 0xD8, 0x1D, 0x20, 0xFC, 0x2A,
                0x38, 0xE9, 0x07) },
        { "hero report with pet", () => new CSReportHeroLocation { Direct = new Triple(), Pos = new Triple(), PetDir = T(1, 0, 0), PetPos = new Triple(), ViewNotify = -1 },
            [0x0A, .. ZeroTriple, 0x12, .. ZeroTriple, 0x1A, 6, 8, 2, 16, 0, 24, 0, 0x22, .. ZeroTriple, 0x28, .. MinusOne, 0x38, 0] },
        { "beast report: 32 bytes", () => new CSMultyBeastPosReport
            {
                PosInfoList = [new CSMultyBeastPosReport.BeastPosInfo { ActorID = Id(0, 300), Pos = T(10, 0, 20), Dir = T(0, 6, -100) }],
                MasterID = Id(0, 77),
            },
            B(0x0A, 0x18, 0x0A, 0x05, 0x08, 0x00, 0x10, 0xAC, 0x02, 0x12, 0x06, 0x08, 0x14, 0x10, 0x00, 0x18, 0x28, 0x1A, 0x07, 0x08, 0x00, 0x10, 0x0C, 0x18, 0xC7, 0x01,
                0x12, 0x04, 0x08, 0x00, 0x10, 0x4D) },
        { "beast report without beasts", () => new CSMultyBeastPosReport { MasterID = Id(0, 77) }, B(0x12, 0x04, 0x08, 0x00, 0x10, 0x4D) },
        { "beast record with nothing: zero bytes", () => new CSMultyBeastPosReport.BeastPosInfo(), B() },
        { "AI player report: 23 bytes", () => new CSAIPlayerAndFightBeastReport { RoleID = Id(0, 9), Direct = T(100, 7, 0), Pos = new Triple() },
            B(0x0A, 0x04, 0x08, 0x00, 0x10, 0x09, 0x12, 0x07, 0x08, 0xC8, 0x01, 0x10, 0x0E, 0x18, 0x00, 0x1A, 0x06, 0x08, 0x00, 0x10, 0x00, 0x18, 0x00) },
        { "AI player report with its beast", () => new CSAIPlayerAndFightBeastReport { RoleID = Id(0, 9), Direct = new Triple(), Pos = new Triple(), BeastDir = T(0, 6, 0), BeastPos = new Triple() },
            [0x0A, 4, 8, 0, 16, 9, 0x12, .. ZeroTriple, 0x1A, .. ZeroTriple, 0x22, 6, 8, 0, 16, 12, 24, 0, 0x2A, .. ZeroTriple] },
        { "AI beast record with nothing: zero bytes", () => new AIFightBeastInfo(), B() },
        { "AI beast record in its own order", () => new AIFightBeastInfo { ActorID = Id(0, 1), Rotate = new Triple(), Pos = new Triple() },
            [0x0A, .. ZeroTriple, 0x12, .. ZeroTriple, 0x1A, 4, 8, 0, 16, 1] },
    };

    /// <summary>
    /// The scalars of the requests, answers and placements are written even at zero, so a new enter
    /// request is five keys with five zeros. In the placement only the rotation (key 0x1A) and the
    /// room (key 0x32) may be missing, which gives 3 + 8 + 4 * 2 = 19 bytes. The integers pass
    /// through unchecked: the row with level type 18 and reason 7 must come out unchanged. A
    /// rotation of 9000 is zigzagged to 18000, hence 0xD0, 0x8C, 1.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> MapEntry => new()
    {
        { "new enter request: ten bytes", () => new CSEnterMapReq(), B(0x08, 0x00, 0x10, 0x00, 0x18, 0x00, 0x20, 0x00, 0x28, 0x00) },
        { "enter request, level kind -1", () => new CSEnterMapReq { LevelType = -1 }, [8, 0, 0x10, .. MinusOne, 0x18, 0, 0x20, 0, 0x28, 0] },
        { "enter request, values outside the value sets", () => new CSEnterMapReq { MapID = 1001, LevelType = 18, ImageCompleteTaskFlag = 1, ParamInt = 2, Reason = 7 },
            B(8, 0xE9, 7, 0x10, 18, 0x18, 1, 0x20, 2, 0x28, 7) },
        { "enter answer", () => new CSEnterMapRes { RetCode = 1, MapID = 1001 }, B(8, 1, 16, 0xE9, 7) },
        { "placement: 19 bytes", () => new CSEnterMapInfoNotify { MapID = 1001, Pos = new Triple() },
            B(0x08, 0xE9, 0x07, 0x12, 0x06, 0x08, 0x00, 0x10, 0x00, 0x18, 0x00, 0x20, 0x00, 0x28, 0x00, 0x38, 0x00, 0x40, 0x00) },
        { "placement with rotation, room and both kinds", () => new CSEnterMapInfoNotify
            {
                MapID = 1, Pos = new Triple(), Rotation = T(0, 9000, 0), PosType = 2, NodeID = -1, RoomID = Id(3, 4), DynamicEnterType = 1, TTTEnterType = 0,
            },
            [8, 1, 0x12, .. ZeroTriple, 0x1A, 8, 8, 0, 16, 0xD0, 0x8C, 1, 24, 0, 0x20, 2, 0x28, .. MinusOne, 0x32, 4, 8, 3, 16, 4, 0x38, 1, 0x40, 0] },
        { "ready request: no fields", () => new CSEnterMapReadyReq(), B() },
        { "ready answer", () => new CSEnterMapReadyRes { MapID = 2 }, B(8, 0, 16, 2) },
        { "leave request: no fields", () => new CSLeaveMapReq(), B() },
        { "leave answer -1", () => new CSLeaveMapRes { RetCode = -1 }, [8, .. MinusOne] },
    };

    /// <summary>
    /// New messages encode to the two bytes 8, 0 because their one scalar is always written and
    /// their ids and positions start as null. The placement in scene has no scalar at all, so its
    /// first byte is the key of the position. The position T(1, 2, 3) shows the zigzag doubling in
    /// its simplest form: 2, 4, 6.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> SceneJumps => new()
    {
        { "new jump request", () => new CSJumpSceneReq(), B(8, 0) },
        { "new jump answer", () => new CSJumpSceneRes(), B(8, 0) },
        { "new NPC area request", () => new CSMoveIntoNpcAreaReq(), B(8, 0) },
        { "new NPC area answer", () => new CSMoveIntoNpcAreaRes(), B(8, 0) },
        { "jump through point 3 via NPC (0, 7)", () => new CSJumpSceneReq { JumpPoint = 3, NpcActorID = Id(0, 7) }, B(0x08, 0x03, 0x12, 0x04, 0x08, 0x00, 0x10, 0x07) },
        { "jump answer with both positions", () => new CSJumpSceneRes { RetCode = 2, BeforePos = T(1, 2, 3), AfterPos = new Triple() }, [8, 2, 0x12, 6, 8, 2, 16, 4, 24, 6, 0x1A, .. ZeroTriple] },
        { "NPC area, option 1, NPC (0, 5)", () => new CSMoveIntoNpcAreaReq { IntoOpt = 1, NpcID = Id(0, 5) }, B(0x08, 0x01, 0x12, 0x04, 0x08, 0x00, 0x10, 0x05) },
        { "NPC area, option -1", () => new CSMoveIntoNpcAreaReq { IntoOpt = -1 }, [8, .. MinusOne] },
        { "NPC area answer, lower-case result -1", () => new CSMoveIntoNpcAreaRes { retcode = -1 }, [8, .. MinusOne] },
        { "placement in scene: ten bytes", () => new CSJumpPosInSceneNotify { Pos = T(100, -200, 0) }, B(0x0A, 0x08, 0x08, 0xC8, 0x01, 0x10, 0x8F, 0x03, 0x18, 0x00) },
        { "placement in scene with rotation and actor", () => new CSJumpPosInSceneNotify { Pos = new Triple(), Rotation = new Triple(), ActorID = Id(0, 1) },
            [0x0A, .. ZeroTriple, 0x12, .. ZeroTriple, 0x1A, 4, 8, 0, 16, 1] },
    };

    /// <summary>
    /// A list set to null must encode like an empty one, not throw. The round trip compares bytes
    /// and not objects, so the decoded message may hold an empty list where the built one held
    /// null. The monster takes 17 bytes (0x11): 3 for its id, 6 for the actor id and 8 for the
    /// position.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> MiniMap => new()
    {
        { "minimap request: no fields", () => new CSMiniMapInfoReq(), B() },
        { "new minimap answer", () => new CSMiniMapInfoRes(), B(8, 0) },
        { "minimap answer whose list was replaced by none", () => new CSMiniMapInfoRes { MonsterInfo = null }, B(8, 0) },
        { "minimap answer with one monster: 21 bytes", () => new CSMiniMapInfoRes { MonsterInfo = [new MiniMonsterInfo { MonsterID = 1001, ActorID = Id(0, 9), Pos = new Triple() }] },
            B(0x08, 0x00, 0x12, 0x11, 0x08, 0xE9, 0x07, 0x12, 0x04, 0x08, 0x00, 0x10, 0x09, 0x1A, 0x06, 0x08, 0x00, 0x10, 0x00, 0x18, 0x00) },
        { "single image state 2", () => new CSDealSingleImageReq { State = 2 }, B(8, 2) },
        { "single image state -1", () => new CSDealSingleImageReq { State = -1 }, [8, .. MinusOne] },
        { "single image answer", () => new CSDealSingleImageRes { RetCode = 3 }, B(8, 3) },
    };

    /// <summary>
    /// RetCode is unsigned 32-bit in the application answer, so its largest value takes five bytes,
    /// four of 255 and a 15 for the last four bits, not the ten of a signed -1. The invitation and
    /// the refusal carry the same kinds of content with name and action swapped: the invitation has
    /// the action at field 2 and the name at field 3, the refusal the other way round. Two rows
    /// with equal content keep that difference visible. A name that was never set is still written,
    /// with length 0.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> DoubleInteractions => new()
    {
        { "application of zeros: ten bytes", () => new CSApplyDoubleInteractionReq { InvitedRoleID = new MyUint64() }, B(0x0A, 0x04, 0x08, 0x00, 0x10, 0x00, 0x10, 0x00, 0x18, 0x00) },
        { "application answer: role id behind the result", () => new CSApplyDoubleInteractionRes { RetCode = uint.MaxValue, InvitedRoleID = Id(0, 1) },
            B(8, 255, 255, 255, 255, 15, 0x12, 4, 8, 0, 16, 1) },
        { "invitation with an empty name: key 26, length 0", () => new CSInviteDoubleInteractionNotify { RoleID = Id(0, 2), ActionID = 5, Type = 1 },
            B(0x0A, 4, 8, 0, 16, 2, 16, 5, 26, 0, 32, 1) },
        { "refusal: name at key 18, action at key 24", () => new CSRefuseDoubleInteractionNotify { InvitedRoleID = Id(0, 2), InteractionName = "a", ActionID = 5, Type = 1 },
            B(0x0A, 4, 8, 0, 16, 2, 18, 1, 97, 24, 5, 32, 1) },
        { "invitation with the same content: action at key 16, name at key 26", () => new CSInviteDoubleInteractionNotify { RoleID = Id(0, 2), InteractionName = "a", ActionID = 5, Type = 1 },
            B(0x0A, 4, 8, 0, 16, 2, 16, 5, 26, 1, 97, 32, 1) },
        { "refusal answer: IsAgree 0 written", () => new CSAgreeOrRefuseDoubleInteractionReq { InvitedRoleID = Id(0, 2) }, B(0x0A, 4, 8, 0, 16, 2, 16, 0) },
        { "agreement answer", () => new CSAgreeOrRefuseDoubleInteractionRes { RetCode = 1 }, B(8, 1) },
        { "agreement notice", () => new CSAgreeDoubleInteractionNotify { InvitedRoleID = Id(0, 2), ActionID = 3, Type = 4 }, B(0x0A, 4, 8, 0, 16, 2, 16, 3, 24, 4) },
        { "quit request: no fields", () => new CSQuitDoubleInteractionReq(), B() },
        { "quit answer", () => new CSQuitDoubleInteractionRes(), B(8, 0) },
        { "running interaction", () => new CSInViewDoubleInteractionNotify { ActionID = 1, Type = 2, Speed = 300 }, B(8, 1, 16, 2, 24, 0xAC, 2) },
        { "quit notice: no fields", () => new CSQuitDoubleInteractionNotify(), B() },
    };

    /// <summary>
    /// A notice without points is the operation alone, while an empty point still costs four bytes:
    /// its key, the length 2 and the config id 0. The skills of a point keep list order, and a
    /// skill of zeros is written in full. The stand-by role is a plain ulong: 2^40 has five empty
    /// groups of seven bits, so five bytes of 0x80, then 2^5 = 0x20 in the sixth.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> HangPointsAndStandBy => new()
    {
        { "clear-all notice, no points", () => new CSModifyAIHangPointNotify { OperateType = 3 }, B(0x08, 0x03) },
        { "add notice, one empty point", () => new CSModifyAIHangPointNotify { OperateType = 1, PointList = [new PointInfo()] }, B(0x08, 0x01, 0x12, 0x02, 0x18, 0x00) },
        { "point with id and two skills", () => new PointInfo { ActorID = Id(0, 1), SkillInfo = [new BeastSkillInfo { SkillID = 1 }, new BeastSkillInfo()], ConfigID = 300 },
            B(0x0A, 4, 8, 0, 16, 1, 0x12, 8, 8, 1, 16, 0, 24, 0, 32, 0, 0x12, 8, 8, 0, 16, 0, 24, 0, 32, 0, 0x18, 0xAC, 2) },
        { "skill 1, 2, 3, 4", () => new BeastSkillInfo { SkillID = 1, SkillLevel = 2, SkillType = 3, SkillCD = 4 }, B(0x08, 0x01, 0x10, 0x02, 0x18, 0x03, 0x20, 0x04) },
        { "change request", () => new CSChangeAIHangPointReq { RemoveNum = 2 }, B(8, 2) },
        { "change answer", () => new CSChangeAIHangPointRes(), B(8, 0) },
        { "stand-by request 0: not an empty body", () => new CSClassStandByActionReq(), B(0x08, 0x00) },
        { "stand-by answer", () => new CSClassStandByActionRes { RetCode = 4 }, B(8, 4) },
        { "stand-by notice, role 2^40", () => new CSClassStandByActionNotify { ActionID = 5, RoleID = 1UL << 40 }, B(0x08, 0x05, 0x10, 0x80, 0x80, 0x80, 0x80, 0x80, 0x20) },
        { "stand-by notice, role of 64 set bits", () => new CSClassStandByActionNotify { RoleID = ulong.MaxValue }, [8, 0, 16, .. MinusOne] },
    };

    /// <summary>
    /// A new table takes effect only once it is listed here with its own MemberData line. The row's
    /// name is used in the failure message alone, so it may be reworded freely.
    /// </summary>
    [Theory]
    [MemberData(nameof(View))]
    [MemberData(nameof(EnterViewRecords))]
    [MemberData(nameof(PlayerDetail))]
    [MemberData(nameof(Movement))]
    [MemberData(nameof(PositionRequests))]
    [MemberData(nameof(Reports))]
    [MemberData(nameof(MapEntry))]
    [MemberData(nameof(SceneJumps))]
    [MemberData(nameof(MiniMap))]
    [MemberData(nameof(DoubleInteractions))]
    [MemberData(nameof(HangPointsAndStandBy))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        // Building inside the test gives each run its own message and makes an exception in a
        // factory fail that row only.
        object message = build();
        // Encode takes the message as a plain object, which lets one test body serve every message
        // class in the tables.
        byte[] actual = Encode(message);
        // Compares spans and prints the row's name with the whole encoding in hex, so a mismatch
        // can be read against the quoted bytes directly.
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {Convert.ToHexString(actual)}");
        // Decodes the quoted bytes into the class of the built message and encodes the result
        // again. Comparing bytes avoids any need for equality on the messages, and a field lost or
        // changed while decoding shows up as missing or different bytes.
        Assert.Equal(expected, Encode(Decode(message.GetType(), expected)));
    }

    /// <summary>Every class of the catalogue, with its command id (0 for the records that travel only inside
    /// another message).</summary>
    public static TheoryData<Type, CSCmdType, int> Catalogue => new()
    {
        { typeof(CSHeroMoveReq), CSCmdType.CS_HERO_MOVE_REQ, 1030 },
        { typeof(CSHeroMoveRes), CSCmdType.CS_HERO_MOVE_RES, 1031 },
        { typeof(CSActorMoveNotify), CSCmdType.CS_ACTOR_MOVE_NOTIFY, 1032 },
        { typeof(CSActorEnterViewNotify), CSCmdType.CS_ACTOR_ENTER_VIEW_NOTIFY, 1033 },
        { typeof(CSActorLeaveViewNotify), CSCmdType.CS_ACTOR_LEAVE_VIEW_NOTIFY, 1034 },
        { typeof(CSReportHeroLocation), CSCmdType.CS_REPORT_HERO_LOCATION, 1035 },
        { typeof(CSEnterMapInfoNotify), CSCmdType.CS_ENTER_MAP_INFO_NOTIFY, 1036 },
        { typeof(CSEnterMapReadyReq), CSCmdType.CS_ENTER_MAP_READY_REQ, 1037 },
        { typeof(CSStopMoveNotify), CSCmdType.CS_STOP_MOVE_NOTIFY, 1042 },
        { typeof(CSJumpPosInSceneNotify), CSCmdType.CS_JUMP_POS_INSCENE_NOTIFY, 2039 },
        { typeof(CSJumpSceneReq), CSCmdType.CS_JUMP_SCENE_REQ, 2040 },
        { typeof(CSJumpSceneRes), CSCmdType.CS_JUMP_SCENE_RES, 2042 },
        { typeof(CSActorMovePathNotify), CSCmdType.CS_ACTOR_MOVE_PATH_NOTIFY, 2214 },
        { typeof(CSActorEscapeNotify), CSCmdType.CS_ACTOR_ESCAPE_NOTIFY, 2286 },
        { typeof(CSMoveIntoNpcAreaReq), CSCmdType.CS_MOVE_INTO_NPC_AREA_REQ, 2442 },
        { typeof(CSMoveIntoNpcAreaRes), CSCmdType.CS_MOVE_INTO_NPC_AREA_RES, 2443 },
        { typeof(CSEnterMapReq), CSCmdType.CS_ENTER_MAP_REQ, 2446 },
        { typeof(CSEnterMapRes), CSCmdType.CS_ENTER_MAP_RES, 2447 },
        { typeof(CSEnterMapReadyRes), CSCmdType.CS_ENTER_MAP_READY_RES, 2463 },
        { typeof(CSDealSingleImageReq), CSCmdType.CS_DEAL_SINGLE_IMAGE_REQ, 2592 },
        { typeof(CSDealSingleImageRes), CSCmdType.CS_DEAL_SINGLE_IMAGE_RES, 2593 },
        { typeof(CSMiniMapInfoReq), CSCmdType.CS_MINI_MAP_INFO_REQ, 2705 },
        { typeof(CSMiniMapInfoRes), CSCmdType.CS_MINI_MAP_INFO_RES, 2706 },
        { typeof(CSCheckSelfLocReq), CSCmdType.CS_CHECK_SELF_LOC_REQ, 2712 },
        { typeof(CSSynPositionReq), CSCmdType.CS_SYN_POSITION_REQ, 2765 },
        { typeof(CSSynPositionRes), CSCmdType.CS_SYN_POSITION_RES, 2766 },
        { typeof(CSApplyDoubleInteractionReq), CSCmdType.CS_APPLY_DOUBLE_INTERACTION_REQ, 3803 },
        { typeof(CSApplyDoubleInteractionRes), CSCmdType.CS_APPLY_DOUBLE_INTERACTION_RES, 3804 },
        { typeof(CSAgreeOrRefuseDoubleInteractionReq), CSCmdType.CS_AGREE_OR_REFUSE_DOUBLE_INTERACTION_REQ, 3805 },
        { typeof(CSAgreeOrRefuseDoubleInteractionRes), CSCmdType.CS_AGREE_OR_REFUSE_DOUBLE_INTERACTION_RES, 3806 },
        { typeof(CSRefuseDoubleInteractionNotify), CSCmdType.CS_REFUSE_DOUBLE_INTERACTION_NOTIFY, 3807 },
        { typeof(CSAgreeDoubleInteractionNotify), CSCmdType.CS_AGREE_DOUBLE_INTERACTION_NOTIFY, 3808 },
        { typeof(CSQuitDoubleInteractionReq), CSCmdType.CS_QUIT_DOUBLE_INTERACTION_REQ, 3809 },
        { typeof(CSQuitDoubleInteractionRes), CSCmdType.CS_QUIT_DOUBLE_INTERACTION_RES, 3810 },
        { typeof(CSInViewDoubleInteractionNotify), CSCmdType.CS_IN_VIEW_DOUBLE_INTERACTION_NOTIFY, 3811 },
        { typeof(CSQuitDoubleInteractionNotify), CSCmdType.CS_QUIT_DOUBLE_INTERACTION_NOTIFY, 3812 },
        { typeof(CSInviteDoubleInteractionNotify), CSCmdType.CS_INVITE_DOUBLE_INTERACTION_NOTIFY, 3822 },
        { typeof(CSLeaveMapReq), CSCmdType.CS_LEAVE_MAP_REQ, 4343 },
        { typeof(CSLeaveMapRes), CSCmdType.CS_LEAVE_MAP_RES, 4344 },
        { typeof(CSGetViewPlayerDetailInfoReq), CSCmdType.CS_GET_VIEW_PLAYER_DETAIL_INFO_REQ, 4950 },
        { typeof(CSGetViewPlayerDetailInfoRes), CSCmdType.CS_GET_VIEW_PLAYER_DETAIL_INFO_RES, 4951 },
        { typeof(CSAIPlayerAndFightBeastReport), CSCmdType.CS_AIPLAYER_AND_FIGHTBEAST_POS_REPORT, 5137 },
        { typeof(CSMultyBeastPosReport), CSCmdType.CS_MULTY_BEAST_POS_REPORT, 5150 },
        { typeof(CSModifyAIHangPointNotify), CSCmdType.CS_MODIFY_AI_HANG_POINT_NOTIFY, 5151 },
        { typeof(CSChangeAIHangPointReq), CSCmdType.CS_CHANGE_AI_HANG_POINT_REQ, 5152 },
        { typeof(CSChangeAIHangPointRes), CSCmdType.CS_CHANGE_AI_HANG_POINT_RES, 5153 },
        { typeof(CSClassStandByActionReq), CSCmdType.CS_CLASS_STAND_BY_ACTION_REQ, 7024 },
        { typeof(CSClassStandByActionRes), CSCmdType.CS_CLASS_STAND_BY_ACTION_RES, 7025 },
        { typeof(CSClassStandByActionNotify), CSCmdType.CS_CLASS_STAND_BY_ACTION_NOTIFY, 7026 },
        { typeof(CSActorLeaveViewNotify.LeaveInfo), 0, 0 },
        { typeof(HeroEnterViewInfo), 0, 0 },
        { typeof(NpcEnterViewInfo), 0, 0 },
        { typeof(FightBeastEnterViewInfo), 0, 0 },
        { typeof(CSFightBeastPosInfo), 0, 0 },
        { typeof(CSMultyBeastPosReport.BeastPosInfo), 0, 0 },
        { typeof(AIFightBeastInfo), 0, 0 },
        { typeof(MiniMonsterInfo), 0, 0 },
        { typeof(PointInfo), 0, 0 },
        { typeof(BeastSkillInfo), 0, 0 },
        { typeof(SingleBuffInfo), 0, 0 },
    };

    /// <summary>
    /// Runs once per row of Catalogue, both for messages with a command id and for the nested
    /// records with 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_message_travels_under_its_command_id(Type message, CSCmdType command, int value)
    {
        // The number is written out in the table next to the constant, so renumbering the enum
        // fails here even though the code still compiles. For nested records both sides are 0.
        Assert.Equal(value, (int)command);
        // Passing false ignores attributes inherited from a base class, so the class itself must
        // carry the attribute.
        Assert.True(message.IsDefined(typeof(ProtoMessageAttribute), false), message.Name);
        // A nested class such as CSActorLeaveViewNotify.LeaveInfo reports the namespace of its
        // outer class, so the same check fits it.
        Assert.Equal("cs", message.Namespace);
        // Records without a command id have no constant whose name could be compared, so their
        // checks end here.
        if (value == 0) return;
        // The constant names the message: CS + its words in capitals (a few spellings are the protocol's own).
        string[] ownSpellings = ["CS_JUMP_POS_INSCENE_NOTIFY", "CS_AIPLAYER_AND_FIGHTBEAST_POS_REPORT"];
        // The first exception joins INSCENE where the class has InScene, and the second contains
        // POS, which its class name lacks. An exception skips the name comparison alone; the
        // number of those two messages was already checked above.
        if (!ownSpellings.Contains(command.ToString())) Assert.Equal(CommandName(message), command.ToString());
    }

    /// <summary>
    /// Guards the table itself: a row removed by mistake would otherwise just reduce the number of
    /// theory runs without any failure.
    /// </summary>
    [Fact]
    public void The_catalogue_holds_59_classes_and_the_buff_record()
    {
        // The 60 rows are 49 messages with a command id and 11 nested records, SingleBuffInfo
        // among them. Adding a class to Catalogue means raising this number and the one below.
        Assert.Equal(60, Catalogue.Count());
        // Looks at the type column alone, so a class entered twice in place of a forgotten one
        // fails even though the row count is right.
        Assert.Equal(60, Catalogue.Select(row => row[0]).Distinct().Count());
    }

    /// <summary>
    /// Pins the enum numbers, since the messages carry these kinds as bare integers and a
    /// renumbered member would change its meaning without changing any byte vector.
    /// </summary>
    [Fact]
    public void The_value_sets_carry_the_protocol_numbers()
    {
        // Compares the complete set, so an added, removed or renumbered member fails. The pair
        // checks below look at the two named members only and let further members pass.
        Assert.Equal([0, 1, 2], Enum.GetValues<EnmActorType>().Select(v => (int)v));
        Assert.Equal((0, 1), ((int)EnterMapReason.EnterMapReason_NULL, (int)EnterMapReason.EnterMapReason_TransmitLeader));
        Assert.Equal((0, 1), ((int)EnmDynamicEnterType.ENM_DYNAMIC_ENTER_TYPE_INIT, (int)EnmDynamicEnterType.ENM_DYNAMIC_ENTER_TYPE_IMAGE));
        // The two named kinds are 1 and 2, so the 0 that a new placement writes for TTTEnterType
        // is neither entering nor leaving.
        Assert.Equal((1, 2), ((int)EnmTTTEnterType.ENM_ENTER_TTTOWER, (int)EnmTTTEnterType.ENM_LEAVE_TTTOWER));
        // Expects exactly the five values 0 to 4 without gaps.
        Assert.Equal(Enumerable.Range(0, 5), Enum.GetValues<EnmDoubleInteractionType>().Select(v => (int)v));
        // Goes from number to name, which ties the last of the five values to its meaning and not
        // just to its existence.
        Assert.Equal("ENM_LEAN_CLOSE_TO_TYPE", ((EnmDoubleInteractionType)4).ToString());
        // The two members are ten apart; the numbers between them are not checked here.
        Assert.Equal((0, 10), ((int)EnmState.ENM_ERROR_STATE, (int)EnmState.ENM_DOUBLE_INTERACTION_STATE));
        // Starts at 1, with no member for 0. The hang point rows use 1 for adding and 3 for
        // clearing all.
        Assert.Equal([1, 2, 3], Enum.GetValues<EnmAIPointOperate>().Select(v => (int)v));
        // 2041, between the jump request and its answer, belongs to another message.
        Assert.False(Enum.IsDefined((CSCmdType)2041));
    }

    [Fact]
    public void The_command_catalogue_stays_in_value_order()
    {
        var values = Enum.GetValues<CSCmdType>().Select(v => (int)v).ToList();
        Assert.Equal(values.Order(), values);
        // GetValues returns one entry for each declared name, so two names sharing a number appear
        // twice and make the distinct count smaller. This covers the entire command enum, not only
        // the messages of Catalogue.
        Assert.Equal(values.Count, values.Distinct().Count());
    }
}
