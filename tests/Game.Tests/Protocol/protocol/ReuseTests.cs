/*
 * Checks the life of a decoded message that is held and used again, with small messages whose
 * bytes can be followed by hand. A decode into a held message appends to lists, merges nested
 * records and puts back some defaults, whereas Clear resets the fields, keeps lists and nested
 * records as objects and gives list elements to the pool of their field. Most tests therefore
 * decode, change or clear, then decode again and compare both values and object identity. The
 * order matters in use as well: without Clear between two packets, values of the first remain in
 * the second.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol;

/// <summary>Decoding into a held instance (append and merge), Clear, declared defaults and the element
/// caches.</summary>
public class ReuseTests
{
    /// <summary>
    /// Ports count up from 8000, so a list of ports shows both the order of the elements and which
    /// body they came from.
    /// </summary>
    private static byte[] Addresses(int count)
    {
        var world = new GameWorld { WorldName = "w" };
        for (int i = 0; i < count; i++) world.AddrList!.Add(new TconndAddr { Ip = "10.0.0." + i, Port = 8000 + i });
        return GameWorld.SerializeToBytes(world);
    }

    [Fact]
    public void Decoding_twice_without_Clear_appends_to_every_list()
    {
        var res = new CSGetFunctionIsOpenRes();
        byte[] bytes = CSGetFunctionIsOpenRes.SerializeToBytes(new CSGetFunctionIsOpenRes { FunctionID = [1, 2], IsOpen = [true] });
        CSGetFunctionIsOpenRes.Deserialize(bytes, res);
        CSGetFunctionIsOpenRes.Deserialize(bytes, res);
        Assert.Equal([1u, 2u, 1u, 2u], res.FunctionID!);
        Assert.Equal([true, true], res.IsOpen!);

        var world = new GameWorld();
        GameWorld.Deserialize(Addresses(2), world);
        GameWorld.Deserialize(Addresses(3), world);
        // The body of two gives 8000 and 8001, and the body of three is added behind it, starting
        // at 8000 again.
        Assert.Equal([8000, 8001, 8000, 8001, 8002], world.AddrList!.Select(a => a.Port));
    }

    [Fact]
    public void After_Clear_the_same_elements_come_back_in_the_same_order()
    {
        var world = GameWorld.Deserialize(Addresses(3));
        // A copy, because Clear empties the list object itself.
        var first = world.AddrList!.ToList();
        world.Clear();
        Assert.Empty(world.AddrList!);
        Assert.Equal(first, world.AddrListCacheList);
        // Elements are already cleared while they lie in the pool, not only when they are taken
        // out.
        Assert.All(first, a => Assert.Equal("", a.Ip));

        GameWorld.Deserialize(Addresses(3), world);
        Assert.Equal(first.Count, world.AddrList!.Count);
        for (int i = 0; i < first.Count; i++) Assert.Same(first[i], world.AddrList[i]);
        Assert.Equal("10.0.0.2", world.AddrList[2].Ip);
        // Three were pooled and three taken, so nothing was built for the second decode.
        Assert.Empty(world.AddrListCacheList);
    }

    [Fact]
    public void Caches_fill_on_first_use_and_have_no_upper_bound()
    {
        var world = new GameWorld();
        Assert.Empty(world.AddrListCacheList);

        GameWorld.Deserialize(Addresses(60), world);
        world.Clear();
        // The pool began empty and was never filled, so all 60 elements were built by the decode.
        // Clear keeps every one, more than the 50 that filling makes.
        Assert.Equal(60, world.AddrListCacheList.Count);

        // Prefilled: 50 taken from the pool, 10 built.
        var prefilled = new GameWorld();
        prefilled.InitAllCacheList();
        var pooled = prefilled.AddrListCacheList.ToList();
        Assert.Equal(50, pooled.Count);
        GameWorld.Deserialize(Addresses(60), prefilled);
        Assert.Equal(pooled, prefilled.AddrList!.Take(50));
        Assert.Empty(prefilled.AddrListCacheList);
        prefilled.Clear();
        Assert.Equal(60, prefilled.AddrListCacheList.Count);

        var quirk = new QuirkMessage();
        quirk.InitAllCacheList();
        // The number made ahead belongs to the field: it is 2 here, against 50 for the addresses.
        Assert.Equal(2, quirk.PoolCacheList.Count);
    }

    [Fact]
    public void An_element_is_pooled_once()
    {
        var world = new GameWorld();
        var addr = new TconndAddr { Ip = "h", Port = 1 };
        world.ReturnAddrListElement(addr);
        // Giving an element back clears it, so a caller must not read it after this call.
        Assert.Equal("", addr.Ip);
        world.ReturnAddrListElement(addr);
        Assert.Single(world.AddrListCacheList);

        // The same record listed twice goes back once, so two later entries never share it.
        world.AddrList!.Add(addr = world.GetFreeAddrListElement());
        world.AddrList.Add(addr);
        world.Clear();
        Assert.Single(world.AddrListCacheList);

        // A record pooled by one world is not taken into another's pool.
        var other = new GameWorld();
        // The other world's pool is empty, so a search in that pool alone would not find the
        // element and would accept it. The refusal needs to know that it is already pooled
        // elsewhere.
        other.ReturnAddrListElement(world.AddrListCacheList[0]);
        Assert.Empty(other.AddrListCacheList);
    }

    [Fact]
    public void Nested_records_merge_into_the_one_already_held()
    {
        var notify = new CSCityHostNotify { Addr = new TconndAddr { Ip = "old", Port = 8000 } };
        var held = notify.Addr;
        // Field 2 holds 5 bytes, a record with only its text, "new". The port is not in it and
        // stays 8000.
        CSCityHostNotify.Deserialize(B(18, 5, 10, 3, 110, 101, 119), notify);
        Assert.Same(held, notify.Addr);
        Assert.Equal("new", held.Ip);
        Assert.Equal(8000, held.Port);

        // An empty body, or one with only an unknown field 1, leaves the address alone.
        CSCityHostNotify.Deserialize(B(8, 1), notify);
        Assert.Same(held, notify.Addr);
        // In a new message the address stays null until field 2 arrives, so readers have to expect
        // null.
        Assert.Null(CSCityHostNotify.Deserialize(B()).Addr);

        // A later occurrence of a scalar replaces it; of a record, merges into it.
        var res = CSTestHelloRes.Deserialize(B(16, 1, 10, 1, 97, 16, 2));
        Assert.Equal(2, res.val);
        // The address comes twice, first with port 5 only, then with the text "h" only; the one
        // record ends up with both.
        var twice = CSCityHostNotify.Deserialize(B(18, 2, 16, 5, 18, 3, 10, 1, 104));
        Assert.Equal(5, twice.Addr!.Port);
        Assert.Equal("h", twice.Addr.Ip);
    }

    [Fact]
    public void Clear_resets_to_defaults_and_keeps_nested_records()
    {
        var pkg = new CSPKG { Head = new CSPkgHead { CmdID = 5 }, Body = [1] };
        var head = pkg.Head;
        pkg.Clear();
        Assert.Same(head, pkg.Head);
        Assert.Equal(0u, head.CmdID);
        // A byte array goes to null on Clear, unlike texts, which go to empty, and lists, which
        // stay and are emptied.
        Assert.Null(pkg.Body);

        var world = new GameWorld { WorldName = "w", WorldID = 3, LoadType = EnmWorldLoadType.ENM_WORLD_LOAD_TYPE_BUSY, RoleCount = 1 };
        world.Clear();
        Assert.Equal(("", 0, EnmWorldLoadType.ENM_WORLD_LOAD_TYPE_IDLE, 0), (world.WorldName, world.WorldID, world.LoadType, world.RoleCount));

        var res = new CSGetFunctionIsOpenRes { FunctionID = [1] };
        var list = res.FunctionID;
        res.Clear();
        // Whoever holds the list from before Clear sees it emptied, so data needed later must be
        // copied first.
        Assert.Same(list, res.FunctionID);
        Assert.Empty(list);
    }

    [Fact]
    public void Declared_defaults_hold_after_construction_Clear_and_at_each_decode()
    {
        var quirk = new QuirkMessage();
        Assert.Equal((1u, 10, TestKind.First, TestKind.First, TestKind.Second), (quirk.StartNum, quirk.QueryNum, quirk.Kind, quirk.KeptKind, quirk.DefaultKind));

        quirk.StartNum = 5;
        quirk.QueryNum = 6;
        quirk.Kind = TestKind.Second;
        quirk.KeptKind = TestKind.Second;
        quirk.DefaultKind = TestKind.First;
        quirk.Big = 9;
        // A decode that does not mention them puts back declared defaults and enumeration defaults, but
        // leaves a NoDecodeReset field and plain numbers.
        QuirkMessage.Deserialize(B(), quirk);
        // Start, size, Kind and DefaultKind went back to their defaults. KeptKind stays Second and
        // Big stays 9, as a decode without them does not touch these.
        Assert.Equal((1u, 10, TestKind.First, TestKind.Second, TestKind.Second, 9ul),
            (quirk.StartNum, quirk.QueryNum, quirk.Kind, quirk.KeptKind, quirk.DefaultKind, quirk.Big));

        var world = new GameWorld { LoadType = EnmWorldLoadType.ENM_WORLD_LOAD_TYPE_BUSY };
        GameWorld.Deserialize(B(16, 1), world);
        // LoadType still reads BUSY after this decode, whereas quirk.Kind fell back. What an
        // enumeration does at a decode thus depends on the field.
        Assert.Equal(EnmWorldLoadType.ENM_WORLD_LOAD_TYPE_BUSY, world.LoadType);

        quirk.StartNum = 5;
        quirk.KeptKind = TestKind.Second;
        // The count is taken just before Clear, so the test needs only the difference: one run of
        // the hook for each Clear.
        int hooks = quirk.ClearHookRuns;
        quirk.Clear();
        // Clear also resets what the decode had left alone, KeptKind and Big.
        Assert.Equal((1u, TestKind.First, 0ul), (quirk.StartNum, quirk.KeptKind, quirk.Big));
        Assert.Equal(hooks + 1, quirk.ClearHookRuns);
    }

    [Fact]
    public void A_kept_default_is_set_by_construction_and_Clear_but_not_by_a_decode()
    {
        var kept = new KeptDefaultMessage();
        Assert.Equal(((TestKind)0, 4u), (kept.Kind, kept.Count));
        Assert.Equal(B(8, 0, 16, 4), KeptDefaultMessage.SerializeToBytes(kept));

        kept.Kind = TestKind.Second;
        kept.Count = 9;
        KeptDefaultMessage.Deserialize(B(), kept);
        Assert.Equal((TestKind.Second, 9u), (kept.Kind, kept.Count));
        // The body carries field 1 only. Its 3 reads as First, and Count stays 9 instead of
        // falling back to 4.
        KeptDefaultMessage.Deserialize(B(8, 3), kept);
        Assert.Equal((TestKind.First, 9u), (kept.Kind, kept.Count));

        kept.Clear();
        Assert.Equal(((TestKind)0, 4u), (kept.Kind, kept.Count));
    }

    [Fact]
    public void A_text_default_holds_after_construction_Clear_and_at_each_decode()
    {
        var text = new TextDefaultMessage();
        Assert.Equal(("none", ""), (text.Named, text.Plain));
        // Defaults are written out in full: field 1 has the four letters of "none", field 2 has
        // length 0.
        Assert.Equal(B(10, 4, 110, 111, 110, 101, 18, 0), TextDefaultMessage.SerializeToBytes(text));

        text.Named = "a";
        text.Plain = "b";
        TextDefaultMessage.Deserialize(B(), text);
        // Only a text with a declared default is reset by the decode; Plain has none and keeps
        // "b".
        Assert.Equal(("none", "b"), (text.Named, text.Plain));
        TextDefaultMessage.Deserialize(B(10, 1, 120), text);
        Assert.Equal("x", text.Named);

        // Null is set first to show that Clear puts back the default whatever the field held.
        text.Named = null;
        text.Clear();
        Assert.Equal(("none", ""), (text.Named, text.Plain));
    }

    [Fact]
    public void Lists_set_to_null_are_made_again_by_a_decode_and_left_out_by_an_encode()
    {
        var world = new GameWorld { AddrList = null };
        Assert.Equal(B(10, 0, 16, 0, 24, 0, 40, 0, 48, 0, 56, 0), GameWorld.SerializeToBytes(world));
        // Even an empty body makes the missing list, so after a decode it can be read without a
        // null check.
        GameWorld.Deserialize(B(), world);
        Assert.NotNull(world.AddrList);
    }

    [Fact]
    public void Repeated_numbers_are_read_in_the_packed_form_too()
    {
        // Key 10 is field 1 with a length, here 2 bytes holding 5 and 6. The unpacked form would
        // use key 8 before each number.
        Assert.Equal([5u, 6u], CSGetFunctionIsOpenReq.Deserialize(B(10, 2, 5, 6)).FunctionID!);
        // Both forms may be mixed in one body, and the numbers keep the order in which they
        // arrive: 3, then the packed 5 and 6, then 7.
        Assert.Equal([3u, 5u, 6u, 7u], CSGetFunctionIsOpenReq.Deserialize(B(8, 3, 10, 2, 5, 6, 8, 7)).FunctionID!);
        Assert.Equal([true, false], CSGetFunctionIsOpenRes.Deserialize(B(18, 2, 1, 0)).IsOpen!);
        // The key takes two bytes, 10 + 1 * 128 = 138, which is field 17 with a length. Of the 11
        // bytes, ten hold -1, since a negative number is written in 64-bit form, and one holds 2.
        Assert.Equal([-1, 2], QuirkMessage.Deserialize(B(138, 1, 11, 255, 255, 255, 255, 255, 255, 255, 255, 255, 1, 2)).FarList!);
        // Written unpacked whatever way it came.
        var req = CSGetFunctionIsOpenReq.Deserialize(B(10, 2, 5, 6));
        Assert.Equal(B(8, 5, 8, 6), CSGetFunctionIsOpenReq.SerializeToBytes(req));
    }

    [Fact]
    public void Record_file_entries_keep_trailing_data_bytes()
    {
        // The array is 256 bytes long but length says 10. The whole array is stored, so a reader
        // has to cut it to length itself, as the slice below does; index 9 is the last byte inside
        // it.
        var entry = new MsgInfoForSave { cmdID = 1041, timeStamp = (uint)(2.5f * 100), data = new byte[256], length = 10 };
        entry.data[9] = 7;
        var file = MsgInfoForSaveDatas.Deserialize(MsgInfoForSaveDatas.SerializeToBytes(new MsgInfoForSaveDatas { datas = [entry] }));
        var back = file.datas![0];
        Assert.Equal((1041u, 250u, 256, 10u), (back.cmdID, back.timeStamp, back.data!.Length, back.length));
        Assert.Equal(7, back.data.AsSpan(0, (int)back.length)[9]);

        Assert.Empty(MsgInfoForSaveDatas.Deserialize(MsgInfoForSaveDatas.SerializeToBytes(new MsgInfoForSaveDatas())).datas!);
    }

    [Fact]
    public void Clearing_a_version_answer_returns_its_patches_to_the_pool()
    {
        var res = new CSQueryLatestVersionRes();
        for (int i = 0; i < 3; i++) res.patchInfoList!.Add(new PatchInfo { patchNo = i.ToString() });
        // The decode goes into a second, new message, so the pool counted below holds the patches
        // the decode made and not the three added by hand.
        res = CSQueryLatestVersionRes.Deserialize(CSQueryLatestVersionRes.SerializeToBytes(res), new CSQueryLatestVersionRes());
        res.Clear();
        Assert.Equal(3, res.patchInfoListCacheList.Count);
    }

    [Fact]
    public void A_head_reused_for_every_packet_keeps_nothing_of_the_last()
    {
        var head = new CSPkgHead();
        // The command id takes two bytes, 92 + 16 * 128 = 2140, followed by 5, 9 and 1 for the
        // next three fields.
        CSPkgHead.Deserialize(B(8, 220, 16, 16, 5, 24, 9, 32, 1), head);
        // Without this Clear the 5, 9 and 1 would remain, because the next body holds only the
        // command id and a decode leaves absent numbers as they are.
        head.Clear();
        CSPkgHead.Deserialize(B(8, 1), head);
        Assert.Equal((1u, 0u, 0u, 0u), (head.CmdID, head.MsgSeqID, head.NotifyMsgSeqID, head.EncryptCompressType));
    }
}
