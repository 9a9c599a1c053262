/*
 * Covers what survives when one message object is used for several decodes. One group clears a
 * filled message and encodes it, so the bytes show which records, texts and numbers Clear leaves
 * behind. The other decodes into an object that already holds data and looks at what was merged,
 * appended or kept. The two meet in one rule: Clear zeroes a nested record instead of dropping it,
 * so a later decode whose input lacks that record still leaves it present, and encoding writes it.
 * DecodeInto and Encode carry out the steps for types known only at run time, and the samples come
 * from MapViewGoldenTests.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.MapView.MapViewGoldenTests;

namespace Game.Tests.protocol.MapView;

/// <summary>The messages reused as their holders reuse them: decoding into a held message (records merged, lists
/// appended, missing fields kept) and what Clear keeps.</summary>
public class MapViewReuseTests
{
    /// <summary>
    /// Casts the result back to the caller's type, so that a row can match its properties with a
    /// pattern in the same expression.
    /// </summary>
    private static T Into<T>(T instance, byte[] body) where T : class => (T)DecodeInto(instance, body);

    /// <summary>
    /// The bytes are the encoding expected after Clear. A kept id shows as a key followed by 4, 8,
    /// 0, 16, 0: four bytes holding both halves as 0. Emptied lists leave no bytes at all, which
    /// the leave view row depends on, as its element has no ActorID and could not be encoded if it
    /// stayed. In the player row the last 12 bytes of the sample are cut off and 12 bytes of
    /// trailing fields are written again, so that the kept FactionID, key 0x4A, can be put before
    /// them in field order.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cleared => new()
    {
        { "enter view: lists emptied, flag 0", () => new CSActorEnterViewNotify { HeroInfo = [Hero(1)], NpcInfo = [Npc(2)], FullViewFlag = 3 }, B(0x18, 0) },
        { "leave view: lists emptied", () => new CSActorLeaveViewNotify { HeroList = [new CSActorLeaveViewNotify.LeaveInfo()] }, B() },
        { "escape: both records kept with zeros", () => new CSActorEscapeNotify { ActorID = Id(1, 2), ToPos = T(1, 2, 3) }, B(0x0A, 4, 8, 0, 16, 0, 0x12, 6, 8, 0, 16, 0, 24, 0) },
        { "player: records kept, texts empty, lists emptied", () =>
            {
                var h = Hero(9);
                // These values differ from what Clear should leave, including a null text and a
                // negative number, so a field that Clear forgot would show up in the bytes.
                h.RoleName = "x"; h.PetName = null; h.FactionID = Id(1, 1); h.PetID = -1; h.IsHangupPlayer = 1;
                h.AttrList = [new AttrData()]; h.Buff = [new SingleBuffInfo()]; h.FightBeastInfo = [Beast(1)];
                return h;
            },
            [.. HeroBytes(0)[..^12], 0x4A, 4, 8, 0, 16, 0, 0x58, 0, 0x72, 0, 0x78, 0, 0x90, 1, 0, 0x98, 1, 0] },
        { "NPC: faction name back to empty text", () => { var n = Npc(3); n.FactionName = null; n.IsBirth = true; return n; }, NpcBytes(0) },
        { "move: beasts emptied, pet records kept", () => new CSActorMoveNotify
            {
                ActorID = Id(0, 1), Direct = T(1, 1, 1), Pos = T(2, 2, 2), PetDir = T(3, 3, 3), ActorType = 2, BeastPosList = [new CSFightBeastPosInfo()], IsRobotPet = 1,
            },
            [0x0A, 4, 8, 0, 16, 0, 0x12, .. ZeroTriple, 0x1A, .. ZeroTriple, 0x20, 0, 0x2A, .. ZeroTriple, 0x40, 0] },
        { "hero report: the beasts go back, MapID 0", () => new CSReportHeroLocation { Direct = T(0, 3, 100), Pos = T(1, 0, 1), MapID = 5, ViewNotify = 1, BeastPosList = [new CSFightBeastPosInfo()] },
            [0x0A, .. ZeroTriple, 0x12, .. ZeroTriple, 0x28, 0, 0x38, 0] },
        { "map placement: records kept with zeros", () => new CSEnterMapInfoNotify { MapID = 1, Pos = T(1, 1, 1), RoomID = Id(1, 1), TTTEnterType = 2 },
            [8, 0, 0x12, .. ZeroTriple, 0x20, 0, 0x28, 0, 0x32, 4, 8, 0, 16, 0, 0x38, 0, 0x40, 0] },
        { "enter request: every number 0", () => new CSEnterMapReq { MapID = 1, LevelType = 2, ImageCompleteTaskFlag = 3, ParamInt = 4, Reason = 5 }, B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0) },
        { "invitation: name back to empty text, role kept", () => new CSInviteDoubleInteractionNotify { RoleID = Id(0, 1), InteractionName = "n", ActionID = 1, Type = 2 },
            B(0x0A, 4, 8, 0, 16, 0, 16, 0, 26, 0, 32, 0) },
        { "application answer that had a role id: written zeroed", () => new CSApplyDoubleInteractionRes { RetCode = 3, InvitedRoleID = Id(0, 1) }, B(8, 0, 0x12, 4, 8, 0, 16, 0) },
        { "hang point: id kept at zero, skills emptied", () => new PointInfo { ActorID = Id(0, 4), SkillInfo = [new BeastSkillInfo()], ConfigID = 2 }, B(0x0A, 4, 8, 0, 16, 0, 0x18, 0) },
        { "stand-by notice: both numbers 0", () => new CSClassStandByActionNotify { ActionID = 1, RoleID = 2 }, B(8, 0, 16, 0) },
        { "buff: caster kept with zeros", () => new SingleBuffInfo { uiBuffID = 1, CasterID = Id(0, 3), uiBuffLayer = 2 }, B(8, 0, 16, 0, 24, 0, 34, 4, 8, 0, 16, 0, 40, 0) },
    };

    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_keeps_nested_records_and_zeroes_the_rest(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        // The message types share no type that this code could call Clear on, so the method is
        // found by name on the runtime type.
        message.GetType().GetMethod("Clear")!.Invoke(message, null);
        byte[] actual = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {Convert.ToHexString(actual)}");
    }

    [Fact]
    public void A_player_decoded_once_and_cleared_writes_its_records_again_in_zeros()
    {
        var full = Hero(7);
        full.FactionID = Id(1, 2);
        // Even without content of its own this record is sent as present, so the decoded player
        // gets a PinchInfo for Clear to keep.
        full.PinchInfo = new PinchData();
        var held = HeroEnterViewInfo.Deserialize(HeroEnterViewInfo.SerializeToBytes(full));
        var faction = held.FactionID;
        held.Clear();
        // The same object must remain, not merely an equal one, so references to the id that were
        // taken before Clear stay attached to the message.
        Assert.Same(faction, held.FactionID);
        byte[] again = HeroEnterViewInfo.SerializeToBytes(held);
        // Index 0 means the zeroed RoleID opens the output; the next check finds the same six-byte
        // pattern under key 0x4A further on.
        Assert.Equal(0, again.AsSpan().IndexOf(B(0x0A, 4, 8, 0, 16, 0)));
        Assert.True(again.AsSpan().IndexOf(B(0x4A, 4, 8, 0, 16, 0)) > 0);
        // 0x8A 1 is key 138, field 17 with a length, and the 0 after it is an empty body: the
        // record is written although it has nothing in it.
        Assert.True(again.AsSpan().IndexOf(B(0x8A, 1, 0)) > 0);
        // TeamID was not in the input, and Clear does not create records that were absent.
        Assert.Null(held.TeamID);
    }

    [Fact]
    public void The_same_player_decoded_twice_without_Clear_doubles_its_lists()
    {
        var h = Hero(1);
        h.AttrList = [new AttrData { ikey = 1 }];
        h.Buff = [new SingleBuffInfo { uiBuffID = 2 }];
        h.FightBeastInfo = [Beast(3)];
        byte[] bytes = HeroEnterViewInfo.SerializeToBytes(h);
        var twice = HeroEnterViewInfo.Deserialize(bytes);
        // Kept to show that the second decode fills the existing id, in contrast to the lists,
        // which grow.
        var role = twice.RoleID;
        HeroEnterViewInfo.Deserialize(bytes, twice);
        // The bytes hold one element per list, so two decodes without Clear between them give two
        // of each.
        Assert.Equal((2, 2, 2), (twice.AttrList!.Count, twice.Buff!.Count, twice.FightBeastInfo!.Count));
        Assert.Same(role, twice.RoleID);
        // The appended element is a separate object, so changing one beast does not alter its
        // twin.
        Assert.NotSame(twice.FightBeastInfo[0], twice.FightBeastInfo[1]);
    }

    [Fact]
    public void A_path_decoded_into_an_uncleared_message_appends_and_Clear_returns_the_points()
    {
        // Zigzag coordinates are sent as twice their value here: 9003 is 400 and gives x 200, and
        // 8804 is 520 and gives x 260. The speed B89102 is 56 + 17 * 128 + 2 * 16384 = 35000.
        byte[] path = Convert.FromHexString("0A0408001007" + "10B89102" + "1A0808AC021000" + "18F403" + "22080890031000" + "18D804" + "22080888041000" + "18D804");
        var held = new CSActorMovePathNotify();
        CSActorMovePathNotify.Deserialize(path, held);
        // Copied into a list of its own, because the message's list is appended to and emptied
        // further down; the copy keeps the two points of the first decode.
        var points = held.PathList!.ToList();
        CSActorMovePathNotify.Deserialize(path, held);
        Assert.Equal([200, 260, 200, 260], held.PathList!.Select(p => p.x));
        Assert.Equal(35000, held.Speed);
        // Dividing by 10000 turns the whole number on the wire into 3.5, which a float holds
        // exactly.
        Assert.Equal(3.5f, held.Speed / 10000f);

        held.Clear();
        Assert.Empty(held.PathList!);
        // The four listed points, two from each decode, are now in the cache, and the next check
        // requires their old coordinates to be gone.
        Assert.Equal(4, held.PathListCacheList.Count);
        Assert.All(held.PathListCacheList, p => Assert.Equal((0, 0, 0), (p.x, p.y, p.z)));
        CSActorMovePathNotify.Deserialize(path, held);
        // One decode after Clear gives two points instead of four, and they match those of the
        // first decode in the same order.
        Assert.Equal(points, held.PathList);
    }

    /// <summary>
    /// Rows often come in pairs, a new message against a held one, because the same input leaves a
    /// missing record null in the first and zeroed in the second. A null test after decoding
    /// therefore tells whether the input had the record only if the message did not hold one
    /// before. Repeated input depends on the field: a second single record merges, so only z
    /// changes when 24, 18 follows (1, 2, 3), while a repeated list entry becomes another element,
    /// even for the same actor.
    /// </summary>
    public static TheoryData<string, Func<object>> DecodesIntoHeldMessages => new()
    {
        { "jump answer without positions: a new one has none", () => CSJumpSceneRes.Deserialize(B(8, 0)) is { BeforePos: null, AfterPos: null } },
        { "jump answer without positions into a cleared one that had both: both zeros", () =>
            {
                // Both positions must be in the first input, since Clear can only keep records
                // that exist.
                var res = CSJumpSceneRes.Deserialize(B(0x12, 2, 8, 2, 0x1A, 2, 8, 4));
                res.Clear();
                CSJumpSceneRes.Deserialize(B(8, 0), res);
                return res is { BeforePos: { x: 0, y: 0, z: 0 }, AfterPos: { x: 0, y: 0, z: 0 } };
            } },
        { "a position met twice merges: (1, 2, 3) then z 9 gives (1, 2, 9)", () =>
            CSJumpSceneRes.Deserialize(B(0x1A, 6, 8, 2, 16, 4, 24, 6, 0x1A, 2, 24, 18)).AfterPos is { x: 1, y: 2, z: 9 } },
        { "escape without its place: a new one has none", () => CSActorEscapeNotify.Deserialize(B(0x0A, 2, 16, 1)).ToPos is null },
        { "escape without its place into a cleared one: zeros", () =>
            {
                var e = new CSActorEscapeNotify { ActorID = Id(0, 1), ToPos = T(5, 5, 5) };
                // Both records stay, zeroed. The next input names only the id's lower half, so
                // ActorID.Low becomes 1 and ToPos stays at zeros.
                e.Clear();
                return Into(e, B(0x0A, 2, 16, 1)) is { ToPos: { x: 0, z: 0 }, ActorID.Low: 1 };
            } },
        { "map placement without its position: none, or zeros when held", () =>
            CSEnterMapInfoNotify.Deserialize(B(8, 1)).Pos is null
            && Into(new CSEnterMapInfoNotify { Pos = new Triple() }, B(8, 1)).Pos is { x: 0 } },
        { "buff without its caster: none in a new record", () => SingleBuffInfo.Deserialize(B(8, 1)).CasterID is null },
        { "buff without its caster into a reused element: kept zeroed and written again", () =>
            {
                var held = SingleBuffInfo.Deserialize(B(34, 4, 8, 1, 16, 2));
                held.Clear();
                SingleBuffInfo.Deserialize(B(8, 1), held);
                // The caster, key 34, is written although the latest input had none, so a reused
                // buff encodes differently from a new one decoded from the same bytes.
                return SingleBuffInfo.SerializeToBytes(held).AsSpan().SequenceEqual(B(8, 1, 16, 0, 24, 0, 34, 4, 8, 0, 16, 0, 40, 0));
            } },
        { "hang point never filled writes no id", () => PointInfo.SerializeToBytes(new PointInfo()).AsSpan().SequenceEqual(B(0x18, 0)) },
        { "stand-by notice with only the role: action 0 when new, kept when held", () =>
            CSClassStandByActionNotify.Deserialize(B(16, 2)) is { ActionID: 0, RoleID: 2 }
            && Into(new CSClassStandByActionNotify { ActionID = 5 }, B(16, 3)) is { ActionID: 5, RoleID: 3 } },
        { "interaction invitation without a name keeps the held one", () =>
            Into(new CSInviteDoubleInteractionNotify { InteractionName = "hug" }, B(16, 1)) is { InteractionName: "hug", ActionID: 1 } },
        { "leave notification naming one actor twice: two elements", () =>
            CSActorLeaveViewNotify.Deserialize(B(0x0A, 4, 0x0A, 2, 16, 1, 0x0A, 4, 0x0A, 2, 16, 1)).HeroList is [{ ActorID.Low: 1 }, { ActorID.Low: 1 }] },
        { "a second role-id half merges into the held id", () =>
            CSApplyDoubleInteractionReq.Deserialize(B(0x0A, 2, 8, 5, 0x0A, 2, 16, 6)).InvitedRoleID is { High: 5, Low: 6 } },
        { "path target present with both halves 0 stays present", () =>
            CSActorMovePathNotify.Deserialize(B(0x2A, 0)).TargetActorID is { High: 0, Low: 0 } },
    };

    [Theory]
    [MemberData(nameof(DecodesIntoHeldMessages))]
    public void Decoding_keeps_what_the_input_lacks_and_merges_what_it_repeats(string name, Func<object> check)
    {
        // The rows return their bool as an object, so it has to be unboxed; a failure shows only
        // the label, not the decoded values.
        Assert.True((bool)check(), name);
    }
}
