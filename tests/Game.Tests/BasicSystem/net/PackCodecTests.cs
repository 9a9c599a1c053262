/*
 * Pins down the byte layout of network frames and the ownership rules of the pools and queues
 * behind them. The codec tests pack a body, compare the frame with bytes worked out by hand or
 * built independently, and feed received payloads back through decryption and head decoding. The
 * pool tests borrow, return and borrow again, using distinctness and the made and lent counters to
 * show that nothing is handed out twice or lost. Streams are owned by one side at a time, and many
 * checks here concern who must give them back.
 */
using System.Text;
using cs;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

public class PackCodecTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so the pool counts the fixture
    /// compares against are those from just before the test.
    /// </summary>
    readonly NetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The body must come from the main-thread pool, because PackData gives it back there.
    /// </summary>
    static MemoryStream MainBody(byte[] body)
    {
        var ms = MemoryStreamPool.MainThreadMsPool.New();
        ms.Write(body);
        return ms;
    }

    /// <summary>
    /// Packs with no reply expected, so PackData returns the body to its pool itself. The frame
    /// belongs to the caller, and its bytes are copied out before Delete, which empties the stream.
    /// </summary>
    static byte[] Pack(PackCodec codec, uint cmd, uint seq, byte[] body, uint notify = 0)
    {
        var pack = new CmdPack();
        pack.Set(cmd, seq, MainBody(body), notify);
        var frame = codec.PackData(pack, false);
        var bytes = frame.ToArray();
        MemoryStreamPool.MainThreadMsPool.Delete(frame);
        return bytes;
    }

    [Fact]
    public void Plain_and_ciphered_frames_of_a_ten_byte_payload()
    {
        var codec = new PackCodec();
        // length byte 08, an 8-byte head (every field below 128), one body byte
        var plain = Pack(codec, 5, 1, new byte[] { 0x77 });
        // The first four bytes are a 24-bit length followed by a flag byte. The length counts what
        // comes after them: 1 for the head length, 8 for the head and 1 for the body, so 0x0A.
        // Fields that are 0 are still written, as 18 00 and 20 00 show.
        Assert.Equal(new byte[] { 0x00, 0x00, 0x0A, 0x00, 0x08, 0x08, 0x05, 0x10, 0x01, 0x18, 0x00, 0x20, 0x00, 0x77 }, plain);

        codec.EnabledEncrypt(true);
        var ciphered = Pack(codec, 5, 1, new byte[] { 0x77 });
        // The cipher works on 4-byte words: 10 bytes round up to 12, and one more word for the
        // true length makes 16, or 0x10. The flag becomes 1, and the four leading bytes stay in
        // clear, for 20 in all.
        Assert.Equal(new byte[] { 0x00, 0x00, 0x10, 0x01 }, ciphered[..4]);
        Assert.Equal(20, ciphered.Length);
        Assert.Equal(plain[4..], new XXTea().xxtea_decrypt(ciphered[4..], Encoding.UTF8.GetBytes(Encryption.OrigeSecretKey)));
        _f.AssertPoolsBalanced();
    }

    [Fact]
    public void A_nine_byte_head_is_preceded_by_09_and_the_notify_number_is_carried()
    {
        var codec = new PackCodec();
        var frame = Pack(codec, (uint)CSCmdType.CS_HEARTBEAT_REQ, 3, new byte[] { 1, 2 }, notify: 9);
        // Command 1027 needs two varint bytes where a value below 128 needs one, which makes the
        // head 9 bytes. The head therefore lies at 5 to 13 and the body starts at 14.
        Assert.Equal(0x09, frame[4]);
        var head = CSPkgHead.Deserialize(frame[5..14]);
        Assert.Equal((1027u, 3u, 9u), (head.CmdID, head.MsgSeqID, head.NotifyMsgSeqID));
        Assert.Equal(new byte[] { 1, 2 }, frame[14..]);
        // the codec's head does not keep the notify number for the next packet
        var next = Pack(codec, 5, 4, Array.Empty<byte>());
        Assert.Equal(0u, CSPkgHead.Deserialize(next[5..]).NotifyMsgSeqID);
    }

    /// <summary>
    /// Varints grow a byte at 128, 16,384, 2,097,152 and 268,435,456. In the fourth row the three
    /// fields take 4, 5 and 5 bytes with their tags and the fourth, zero field 2, so the head is 16
    /// and the payload 1 + 16 + 300 = 317, or 0x013D.
    /// </summary>
    public static TheoryData<uint, uint, uint, int> Heads => new()
    {
        // command, sequence, notify number, body bytes: every field at the varint edges
        { 0u, 0u, 0u, 0 },
        { 127u, 128u, 0u, 1 },
        { 16_383u, 16_384u, 1u, 64 },
        { 2_097_151u, 2_097_152u, 268_435_455u, 300 },
        { uint.MaxValue, uint.MaxValue, uint.MaxValue, 4_000 },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void A_frame_is_its_word_the_head_length_the_head_and_the_body(uint cmd, uint seq, uint notify, int bodyBytes)
    {
        var codec = new PackCodec();
        var body = Enumerable.Range(0, bodyBytes).Select(i => (byte)(i * 7)).ToArray();
        var head = CSPkgHead.SerializeToBytes(new CSPkgHead { CmdID = cmd, MsgSeqID = seq, NotifyMsgSeqID = notify });
        int payload = 1 + head.Length + body.Length;
        // Assembled without the codec, with the length written high byte first and a flag of 0.
        // Only the head bytes rely on shared code, the static CSPkgHead serializer.
        byte[] expected = [(byte)(payload >> 16), (byte)(payload >> 8), (byte)payload, 0x00, (byte)head.Length, .. head, .. body];
        // twice: the second frame is packed from streams the first gave back
        Assert.Equal(expected, Pack(codec, cmd, seq, body, notify));
        Assert.Equal(expected, Pack(codec, cmd, seq, body, notify));
        codec.EnabledEncrypt(true);
        var ciphered = Pack(codec, cmd, seq, body, notify);
        // The cipher covers all that follows the frame word, the head length byte included, so
        // decrypting must give the plain frame from index 4 on.
        Assert.Equal(expected[4..], new XXTea().xxtea_decrypt(ciphered[4..], Encoding.UTF8.GetBytes(Encryption.OrigeSecretKey)));
        _f.AssertPoolsBalanced();
    }

    [Fact]
    public void The_body_stays_with_the_caller_only_when_a_reply_is_expected()
    {
        var codec = new PackCodec();
        var body = MainBody(new byte[] { 1 });
        var pack = new CmdPack();
        pack.Set(5, 1, body, 0);
        // With true the body keeps its byte, ready to be sent again if no reply comes. With false
        // it is returned, which shows as length 0, and the caller must not touch it afterwards.
        MemoryStreamPool.MainThreadMsPool.Delete(codec.PackData(pack, true));
        Assert.Equal(1, body.Length);
        MemoryStreamPool.MainThreadMsPool.Delete(codec.PackData(pack, false));
        Assert.Equal(0, body.Length);
        _f.AssertPoolsBalanced();
        Assert.Equal(PackCodec.COMPRESS_SIZE, codec.CompressSize);
    }

    [Fact]
    public void The_send_dump_leaves_out_the_login_request()
    {
        var codec = new PackCodec();
        Pack(codec, 5, 1, new byte[] { 0x08, 0x2A });
        // The dump is the payload without the frame word: head length, head, then body. It can be
        // seen at all because NetFixture sets up a development manifest.
        Assert.True(_f.Engine.Log.Contains("PackData send:cmdid=5,seqNo=1;send bit=08-08-05-10-01-18-00-20-00-08-2A"));
        // a body with text in it (a token, say) shows only its head and size
        Pack(codec, 5, 4, [0x08, 0x01, 0x12, 0x03, (byte)'T', (byte)'K', (byte)'N']);
        Assert.True(_f.Engine.Log.Contains("seqNo=4;send bit=08-08-05-10-04-18-00-20-00 (+7 body bytes not shown"));
        // 54-4B-4E is the hex of the three letters in the body, so this catches text leaking out
        // in dumped form. The 7 in the line above counts the whole body, not just the letters.
        Assert.False(_f.Engine.Log.Contains("54-4B-4E"));
        Pack(codec, (uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ, 2, Encoding.UTF8.GetBytes("password"));
        Assert.False(_f.Engine.Log.Contains("cmdid=1003"));
        // the command filter hides a command's dump too
        RunMode.Instance.Add(6);
        Pack(codec, 6, 3, new byte[] { 0xAB });
        Assert.False(_f.Engine.Log.Contains("cmdid=6"));
    }

    /// <summary>
    /// The low nibble of the flag is the encrypt type and the high nibble the compress type. Only
    /// plain with the cipher off and type 1 with it on get through; any compress type here is
    /// refused.
    /// </summary>
    public static TheoryData<string, int, bool, string?> ReceivedFrames => new()
    {
        // name, flag, cipher on, expected payload text or null when dropped
        { "plain", 0x00, false, "payload" },
        { "plain while the cipher is on", 0x00, true, null },
        { "ciphered", 0x01, true, "payload" },
        { "ciphered without a cipher object", 0x01, false, null },
        { "compressed", 0x10, false, null },
        { "compressed and ciphered", 0x11, true, null },
        { "unknown encrypt type", 0x02, true, null },
    };

    [Theory]
    [MemberData(nameof(ReceivedFrames))]
    public void Received_frames_by_their_flag(string name, int flag, bool cipher, string? expected)
    {
        var codec = new PackCodec();
        if (cipher) codec.EnabledEncrypt(true);
        var text = Encoding.UTF8.GetBytes("payload");
        // The nibble test also enciphers the 0x11 case properly, so that frame is dropped for its
        // compress type and not because its bytes fail to decrypt.
        var bytes = (flag & 0xF) == 1 ? new XXTea().xxtea_encrypt(text, Encoding.UTF8.GetBytes(Encryption.OrigeSecretKey)) : text;
        var source = MemoryStreamPool.RecvThreadMsPool.New();
        source.Write(bytes);
        var d = codec.DecryptDecompressData(source, flag);
        Assert.True(expected == null ? d == null : Encoding.UTF8.GetString(d!.ToArray()) == expected, name);
        // Only the result is returned here. The codec takes over the source stream, so when it
        // drops a frame and gives null it must have returned the source itself, or the balance
        // check fails.
        MemoryStreamPool.RecvThreadMsPool.Delete(d);
        _f.AssertPoolsBalanced();
    }

    [Fact]
    public void An_empty_plain_frame_passes_even_with_the_cipher_on()
    {
        var codec = new PackCodec();
        codec.EnabledEncrypt(true);
        var source = MemoryStreamPool.RecvThreadMsPool.New();
        // A plain frame with content is dropped while the cipher is on, but one of zero length has
        // nothing to decrypt and comes back as the very same stream.
        Assert.Same(source, codec.DecryptDecompressData(source, 0));
        MemoryStreamPool.RecvThreadMsPool.Delete(source);
    }

    [Fact]
    public void Keys_apply_only_while_the_cipher_is_on()
    {
        var codec = new PackCodec();
        // Set while the cipher is off, so this key is discarded and does not turn encryption on.
        // Only the second key, set after EnabledEncrypt(true), can be the one that ciphers the
        // frame.
        codec.SetSecretKey(Encoding.UTF8.GetBytes("ignored-key-16by"));
        Assert.False(codec.HasEncryption);
        codec.EnabledEncrypt(true);
        codec.SetSecretKey(Encoding.UTF8.GetBytes("session-key-16by"));
        codec.EnabledEncrypt(false);
        codec.EnabledEncrypt(true);
        // the key survives switching the cipher off and on
        var frame = Pack(codec, 5, 1, new byte[] { 1 });
        Assert.NotNull(new XXTea().xxtea_decrypt(frame[4..], Encoding.UTF8.GetBytes("session-key-16by")));
    }

    [Fact]
    public void Flag_nibbles()
    {
        // Setting one nibble must leave the other alone: 0x3F with encrypt type 1 keeps the 3 and
        // becomes 0x31, and 0xF1 with compress type 2 keeps the 1 and becomes 0x21.
        Assert.Equal(0x31, PackCodec.SetEncryptType(0x3F, 1));
        Assert.Equal(1, PackCodec.GetEncryptType(0x31));
        Assert.Equal(0x21, PackCodec.SetCompressType(0xF1, 2));
        Assert.Equal(2, PackCodec.GetCompressType(0x21));
    }

    [Fact]
    public void Fill_decodes_the_head_and_hands_over_the_body()
    {
        var codec = new PackCodec();
        var head = MemoryStreamPool.RecvThreadMsPool.New();
        head.Write(LoopbackServer.Head(1028, 7, 2));
        var body = MemoryStreamPool.RecvThreadMsPool.New();
        body.Write(new byte[] { 9 });
        var pack = new CmdPack();
        Assert.True(codec.FillCmdPackData(head, body, pack));
        Assert.Equal((1028u, 7u, 2u), (pack.cmdID, pack.seqNO, pack.NotifyMsgSeqID));
        // The packet refers to the body stream itself, with no copy made, and finds it rewound to
        // 0 ready for reading. Ownership does not change, so the test returns both streams at the
        // end.
        Assert.Same(body, pack.msBuf);
        Assert.Equal(0, body.Position);
        // the codec's one head is read again for each packet: what the next head leaves out (a head of its command
        // alone, field 1) is 0, not the last packet's value
        var next = new CmdPack();
        Assert.True(codec.FillCmdPackData(new byte[] { 0x08, 5 }, body, next));
        Assert.Equal((5u, 0u, 0u), (next.cmdID, next.seqNO, next.NotifyMsgSeqID));
        // Fills the codec's head with 1028, 7 and 2 again. Without this the fields would already
        // be 0 from the short head above, and the check of the stream overload would prove
        // nothing.
        Assert.True(codec.FillCmdPackData(head, body, next));
        // Cutting the length to 0 also pulls the position back to 0, so the short head is written
        // from the start.
        head.SetLength(0);
        head.Write(new byte[] { 0x08, 6 });
        Assert.True(codec.FillCmdPackData(head, body, next));
        Assert.Equal((6u, 0u, 0u), (next.cmdID, next.seqNO, next.NotifyMsgSeqID));
        MemoryStreamPool.RecvThreadMsPool.Delete(head);
        MemoryStreamPool.RecvThreadMsPool.Delete(body);
    }

    [Fact]
    public void Server_time_reads_as_local_seconds_when_never_set()
    {
        var codec = new PackCodec();
        // Counts from 1970 in local wall time, not UTC, as the codec does before it is given a
        // server time. Once set to 1000 it runs on from there, which is why both checks allow two
        // seconds.
        uint local = (uint)(DateTime.Now - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)).TotalSeconds;
        Assert.InRange(codec.srvTimeStamp, local - 2, local + 2);
        codec.srvTimeStamp = 1000;
        Assert.InRange(codec.srvTimeStamp, 1000u, 1002u);
    }

    [Fact]
    public void Frame_writer_round_trip()
    {
        var w = new ByteBuffer();
        w.WriteNetBytes(new byte[] { 1, 2, 3 });
        // The prefix is a four-byte length, high byte first. In the last case it announces 9 bytes
        // while only 1 follows, and reading must fail rather than return a short array.
        Assert.Equal(new byte[] { 0, 0, 0, 3, 1, 2, 3 }, w.stream.ToArray());
        var r = new ByteBuffer(w.stream.ToArray());
        Assert.Equal(new byte[] { 1, 2, 3 }, r.ReadNetBytes());
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer(new byte[] { 0, 0, 0, 9, 1 }).ReadNetBytes());
    }
}

/// <summary>
/// Stream pools are made per test, so their counters start fresh. CmdPackPool and MsgInfoPool are
/// static and shared, so their counts are compared with values read during the test.
/// </summary>
public class PoolAndQueueTests
{
    [Fact]
    public void Stream_pool_ignores_foreign_and_double_returns()
    {
        var pool = new MemoryStreamPool("test");
        Assert.Equal(MemoryStreamPool.INIT_ITEM_NUM, pool.currIDCount);
        var a = pool.New();
        Assert.Equal(MemoryStreamPool.ONE_K_MEMORY, a.Capacity);
        a.Write(new byte[] { 1, 2 });
        pool.Delete(a);
        Assert.Equal((0, 0L), ((int)a.Position, a.Length));
        // Neither a second return nor a stream the pool did not make may change the count;
        // accepting them would drive Outstanding below zero.
        pool.Delete(a);
        pool.Delete(new MemoryStream());
        Assert.Equal(0, pool.Outstanding);

        // emptied free list: new streams are made and counted
        var held = Enumerable.Range(0, MemoryStreamPool.INIT_ITEM_NUM + 2).Select(_ => pool.New()).ToList();
        Assert.Equal(MemoryStreamPool.INIT_ITEM_NUM + 2, pool.currIDCount);
        Assert.Equal(held.Count, held.Distinct().Count());
        foreach (var s in held) pool.Delete(s);
        Assert.Equal(0, pool.Outstanding);
    }

    // start, bytes before, where the span goes (a seek past the end leaves zeros), its length: as a plain stream has it
    [Theory]
    [InlineData(0, 0, 0, 9)]
    [InlineData(1, 20, 20, 4)]
    [InlineData(2, 20, 5, 4)]
    [InlineData(3, 20, 18, 9)]
    [InlineData(4, 10, 40, 3)]
    [InlineData(5, 2040, 2040, 30)]
    [InlineData(6, 0, 0, 5000)]
    public void A_pooled_stream_writes_a_span_as_a_plain_memory_stream_does(int seed, int before, int at, int length)
    {
        var pool = new MemoryStreamPool("test");
        // The fixed seed keeps the bytes the same on every run.
        var rng = new System.Random(seed);
        var first = new byte[before];
        var span = new byte[length];
        rng.NextBytes(first);
        rng.NextBytes(span);
        var plain = new MemoryStream();
        var pooled = pool.New();
        // a stream given back and taken again, as the send path's are
        pooled.Write(new byte[3000]);
        pool.Delete(pooled);
        pooled = pool.New();
        foreach (var s in new[] { plain, pooled })
        {
            s.Write(first, 0, first.Length);
            s.Position = at;
            // The cast picks the span overload, the one under test, while the line for the first
            // bytes uses the array overload. In the 10, 40, 3 case bytes 10 to 39 must read as
            // zeros and the length becomes 43; in the 20, 18, 9 case two bytes are overwritten and
            // the length is 27.
            s.Write((ReadOnlySpan<byte>)span);
        }
        Assert.Equal((plain.Position, plain.Length), (pooled.Position, pooled.Length));
        Assert.Equal(plain.ToArray(), pooled.ToArray());
    }

    [Fact]
    public void A_closed_pooled_stream_refuses_a_span_write_as_a_plain_one_does()
    {
        var pooled = new MemoryStreamPool("test").New();
        pooled.Dispose();
        Assert.Throws<ObjectDisposedException>(() => pooled.Write((ReadOnlySpan<byte>)new byte[4]));
    }

    [Fact]
    public void A_reserve_hands_out_a_batch_and_gives_back_the_rest_whole()
    {
        var pool = new MemoryStreamPool("test");
        var streams = new Reserve<MemoryStream>();
        // Taking three more than one batch forces a second fetch from the pool and leaves part of
        // it unused in the reserve, which is the remainder that ReturnReserve has to handle.
        var taken = Enumerable.Range(0, MemoryStreamPool.ReserveBatch + 3).Select(_ => pool.NewFrom(streams)).ToList();
        // the streams still in the reserve are not out
        Assert.Equal(taken.Count, pool.Outstanding);
        Assert.Equal(taken.Count, taken.Distinct().Count());
        foreach (var s in taken) pool.Delete(s);
        pool.Delete(taken[0]);
        Assert.Equal(0, pool.Outstanding);
        pool.ReturnReserve(streams);
        Assert.Equal(0, pool.Outstanding);
        // every stream is free once: the pool's whole stock comes out distinct, nothing made anew
        int made = pool.currIDCount;
        var all = Enumerable.Range(0, made).Select(_ => pool.New()).ToList();
        Assert.Equal(made, all.Distinct().Count());
        Assert.Equal(made, pool.currIDCount);

        int before = CmdPackPool.useCmdPackNum;
        var packs = new Reserve<CmdPack>();
        var held = Enumerable.Range(0, 3).Select(_ => CmdPackPool.GetFrom(packs)).ToList();
        foreach (var p in held) CmdPackPool.Recycle(p);
        CmdPackPool.Recycle(held[0]);
        CmdPackPool.ReturnReserve(packs);
        Assert.Equal(before, CmdPackPool.useCmdPackNum);
        Assert.Equal(0, packs.Held);
        // Recycling, a second recycle and returning the reserve must together leave each packet in
        // the free list once.
        Assert.All(held, p => Assert.Equal(1, CmdPackPool.CmdPackPoolList.Count(x => ReferenceEquals(x, p))));
    }

    [Fact]
    public void A_batch_return_gives_each_back_once_and_ignores_what_is_not_the_pools()
    {
        var pool = new MemoryStreamPool("test");
        var a = pool.New();
        var b = pool.New();
        a.Write(new byte[] { 1, 2, 3 });
        // The list holds a twice and a stream of foreign origin. DeleteAll must count a once, skip
        // the foreign one and clear the list, so the caller cannot return the same streams again.
        var streams = new List<MemoryStream> { a, b, a, new MemoryStream() };
        pool.DeleteAll(streams);
        Assert.Empty(streams);
        Assert.Equal(0, pool.Outstanding);
        Assert.Equal((0, 0L), ((int)a.Position, a.Length));
        var again = Enumerable.Range(0, MemoryStreamPool.INIT_ITEM_NUM).Select(_ => pool.New()).ToList();
        Assert.Equal(again.Count, again.Distinct().Count());
        Assert.Equal(MemoryStreamPool.INIT_ITEM_NUM, pool.currIDCount);

        int before = CmdPackPool.useCmdPackNum;
        var p = CmdPackPool.GetCmdPack();
        var q = CmdPackPool.GetCmdPack();
        p.Set(1, 2, null, 3);
        var packs = new List<CmdPack> { p, q, p };
        CmdPackPool.RecycleAll(packs);
        Assert.Empty(packs);
        Assert.Equal(before, CmdPackPool.useCmdPackNum);
        Assert.Equal((0u, 0u, 0u), (p.cmdID, p.seqNO, p.NotifyMsgSeqID));
        Assert.All(new[] { p, q }, x => Assert.Equal(1, CmdPackPool.CmdPackPoolList.Count(y => ReferenceEquals(x, y))));
    }

    [Fact]
    public void A_stream_comes_out_once_whichever_thread_gives_it_back()
    {
        // the thread that made the pool keeps a stock of its own; others go through the shared list
        var pool = new MemoryStreamPool("test");
        // Notes the total made while 150 are out; the end of the test must draw that same number
        // without making more.
        var taken = Enumerable.Range(0, 150).Select(_ => pool.New()).ToList();
        int made = pool.currIDCount;
        var cases = new (string how, Action<MemoryStream> give)[]
        {
            ("home thread", s => pool.Delete(s)),
            ("another thread", s => OnAnotherThread(() => pool.Delete(s))),
            ("a batch from another thread", s => OnAnotherThread(() => pool.DeleteAll(new List<MemoryStream> { s, s }))),
        };
        for (int i = 0; i < taken.Count; i++)
        {
            // Cycles through the three ways of returning, 50 streams each. The batch way lists the
            // stream twice to test duplicates within one call.
            var (how, give) = cases[i % cases.Length];
            taken[i].Write(new byte[] { 1, 2 });
            give(taken[i]);
            Assert.Equal((0, 0L), ((int)taken[i].Position, taken[i].Length));
            // a second return, from the other side, is ignored
            var again = taken[i];
            // The repeat comes from the opposite side to the first return, since a mark kept by
            // only one of the two stocks would miss it.
            if (how == "home thread") OnAnotherThread(() => pool.Delete(again));
            else pool.Delete(again);
        }
        Assert.Equal(0, pool.Outstanding);
        // more than the home stock holds went back: every stream comes out once, none made anew
        var all = Enumerable.Range(0, made).Select(_ => pool.New()).ToList();
        Assert.Equal(made, all.Distinct().Count());
        Assert.Equal(made, pool.currIDCount);
        Assert.Equal(made, pool.Outstanding);
        OnAnotherThread(() => all.ForEach(s => pool.Delete(s)));
        Assert.Equal(0, pool.Outstanding);
    }

    [Fact]
    public void A_stream_given_back_out_of_order_comes_out_again_and_the_one_still_lent_does_not()
    {
        // the home stock's slots keep the stream last taken from them: a return in another order must replace it
        var pool = new MemoryStreamPool("test");
        var first = pool.New();
        var second = pool.New();
        pool.Delete(first);
        // The last stream returned comes out first, so first is handed out again. The next call
        // must not give second, which is still lent although a slot held it earlier.
        Assert.Same(first, pool.New());
        var third = pool.New();
        Assert.NotSame(second, third);
        pool.Delete(second);
        pool.Delete(third);
        // Returned in the order second, third, so they come out third, second. A return that only
        // moved the index without storing the stream would give the old slot order instead.
        Assert.Equal(new[] { third, second }, new[] { pool.New(), pool.New() });
    }

    /// <summary>
    /// Waits for the thread to end, so the two sides take turns and the test exercises which thread
    /// returns a stream, not races between them.
    /// </summary>
    static void OnAnotherThread(Action action)
    {
        var t = new Thread(() => action());
        t.Start();
        t.Join();
    }

    [Fact]
    public void Packet_pool_counts_and_refuses_a_double_return()
    {
        int before = CmdPackPool.useCmdPackNum;
        var p = CmdPackPool.GetCmdPack();
        p.Set(1, 2, new MemoryStream(), 3);
        CmdPackPool.Recycle(p);
        CmdPackPool.Recycle(p);
        Assert.Equal(before, CmdPackPool.useCmdPackNum);
        // Recycling clears the numbers and drops the reference to the body without returning it to
        // a stream pool, so the body must be dealt with beforehand.
        Assert.Equal((0u, 0u, 0u, (MemoryStream?)null), (p.cmdID, p.seqNO, p.NotifyMsgSeqID, p.msBuf));
        Assert.Equal(1, CmdPackPool.CmdPackPoolList.Count(x => ReferenceEquals(x, p)));
        Assert.Same(p, CmdPackPool.GetCmdPack());
        // Puts the packet back, as the pool is static and its count would otherwise stay one
        // higher for later tests.
        CmdPackPool.Recycle(p);
    }

    static MsgInfo Info(uint seq)
    {
        var m = new MsgInfo();
        m.m_uSeqId = seq;
        return m;
    }

    [Fact]
    public void Request_queue_order()
    {
        var q = new PackCacheQueue();
        var first = Info(7);
        var second = Info(7);
        q.Push_Back(first);
        q.Push_Back(second);
        Assert.Same(first, q.Find(7));
        Assert.Null(q.Find(8));

        var c = Info(3);
        var other = new PackCacheQueue();
        var a = Info(1);
        var b = Info(2);
        other.Push_Back(a);
        other.Push_Back(b);
        var target = new PackCacheQueue();
        target.Push_Back(c);
        // The copied records go ahead of those already there and keep their own order: a, b before
        // c. Requests moved back for sending thus stay in sequence.
        target.CopyToFront(other);
        Assert.Equal(new[] { a, b, c }, target.GetAll());
        target.Push_Front(first);
        Assert.Same(first, target.Peek());
        Assert.Same(first, target.Pop());
        target.Remove(b);
        Assert.Equal(new[] { a, c }, target.GetAll());
        target.ClearAll();
        Assert.True(target.IsEmpty());
        Assert.Null(target.Pop());
        // Removing from an emptied queue must do nothing, as popping it gives null and does not
        // throw.
        target.Remove(a);
    }

    // room made ahead for a connecting channel's sends: the queue keeps its order and the records come out clean
    [Fact]
    public void A_queue_and_the_record_pool_given_room_ahead_work_as_before()
    {
        var q = new PackCacheQueue();
        var kept = Info(1);
        q.Push_Back(kept);
        q.Reserve(4);
        // Asks for less room than the queue already has, which must neither shrink it nor disturb
        // the kept record.
        q.Reserve(2);
        var more = new[] { Info(2), Info(3), Info(2) };
        foreach (var m in more) q.Push_Back(m);
        Assert.Equal(new[] { kept, more[0], more[1], more[2] }, q.GetAll());
        Assert.Same(more[0], q.Take(2));
        Assert.Same(more[2], q.Find(2));
        Assert.Same(kept, q.Pop());

        // The pool is static and may hold any number of records, so the room asked for is relative
        // to its current count.
        MsgInfoPool.Reserve(MsgInfoPool.Count + 2);
        var info = MsgInfoPool.New(9, 2140, null, null, 1, 0f, false, 3);
        Assert.Equal((9u, 2140u, 1, false, 3u), (info.m_uSeqId, info.m_CmdId, info.m_AutoReTryTimes, info.m_bNeedRes, info.m_uNotifySeqID));
        int pooled = MsgInfoPool.Count;
        // sent, re-sent once and given back twice
        info.hasBeenSent = true;
        info.m_resent = true;
        MsgInfoPool.Delete(info);
        MsgInfoPool.Delete(info);
        Assert.Equal(pooled + 1, MsgInfoPool.Count);
        // taken again for another request: unsent, its one re-send still to come
        var again = MsgInfoPool.New(10, 2141, null, null, 2, 0f, true, 0);
        Assert.Same(info, again);
        // If hasBeenSent survived the pool, the new request could time out before it was sent; if
        // m_resent did, it would have lost its re-send.
        Assert.Equal((10u, 2141u, 2, true, false, false), (again.m_uSeqId, again.m_CmdId, again.m_AutoReTryTimes, again.m_bNeedRes, again.hasBeenSent, again.m_resent));
        MsgInfoPool.Delete(again);
    }

    [Fact]
    public void Request_record_fill_and_reset()
    {
        using var e = new Fixtures.TestEngine();
        var m = new MsgInfo();
        m.Set(4, 2140, new MemoryStream(), null, 2, 0.5f, true, 0);
        Assert.Equal(5f, m.m_Timeout);
        Assert.False(m.IsTimeOut(100f));
        m.hasBeenSent = true;
        Assert.False(m.IsTimeOut(m.SendTime + 5f));
        Assert.True(m.IsTimeOut(m.SendTime + 5.01f));
        // Filling the same record again must replace the time-out of 5 left by the first Set.
        m.Set(4, 2140, null, null, 0, 10f, true, 0);
        Assert.Equal(10f, m.m_Timeout);
        m.Reset();
        Assert.Equal((0u, 0u, 0, false), (m.m_uSeqId, m.m_CmdId, m.m_AutoReTryTimes, m.m_bNeedRes));
    }
}

/// <summary>
/// Covers the fixed-width head, unlike the varint CSPkgHead used in frames, and the pool of frame
/// writers.
/// </summary>
public class PkgHeadTests
{
    [Fact]
    public void Fixed_head_reads_back_what_it_writes_in_network_order()
    {
        var h = new PkgHead { CmdID = 0x01020304, MsgSeqID = 2, NotifyMsgSeqID = 8 };
        var bytes = h.ConvertToMemoryStream().ToArray();
        Assert.Equal(PkgHead.HEAD_LENGTH, bytes.Length);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, bytes[..4]);
        var back = new PkgHead();
        back.ConvertFromByte(bytes);
        Assert.Equal((0x01020304u, 2u, 8u), (back.CmdID, back.MsgSeqID, back.NotifyMsgSeqID));
        // Five bytes hold the four of CmdID and one more, so reading the second field runs out and
        // must throw.
        Assert.Throws<EndOfStreamException>(() => new PkgHead().ConvertFromByte(new byte[5]));
    }

    [Fact]
    public void Frame_writer_pool_keeps_one_copy_of_each()
    {
        // The pool is static, so it is emptied first; otherwise a writer left by other code could
        // come out in place of b.
        ByteBufferPool.Clear();
        var b = ByteBufferPool.New();
        b.WriteNetBytes(new byte[] { 1 });
        ByteBufferPool.Delete(b);
        ByteBufferPool.Delete(b);
        Assert.Same(b, ByteBufferPool.New());
        Assert.Equal(0, b.stream.Length);
        // The second New must give another writer. If the double Delete had stored b twice, two
        // users would share one buffer.
        Assert.NotSame(b, ByteBufferPool.New());
    }
}
