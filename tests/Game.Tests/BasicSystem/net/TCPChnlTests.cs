/*
 * Checks the TCP transport from both ends: `TCPChnlTests` joins a real channel to a loopback
 * server, and `NetThreadTests` runs the sender and receiver threads on in-memory streams. The
 * server side builds raw frames by hand, while the client harness pumps the channel and collects
 * packets, closes and connect results. Packets and their streams come from shared pools, so a test
 * that takes packets has to release them, or the balance check at its end fails. The cases cover
 * order, framing limits, back pressure, the cipher and the ways a connection can start or end.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using cs;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

public class TCPChnlTests : IDisposable
{
    readonly NetFixture _f = new();
    readonly LoopbackServer _server = new();
    readonly ClientHarness _client = new();

    /// <summary>
    /// The client and the server go first: closing makes the channel's threads give back the
    /// streams they still hold, and only then can the pools be counted.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        _f.AssertPoolsBalanced();
        _f.Dispose();
    }

    [Fact]
    public void Frames_go_out_in_order_small_and_large()
    {
        _client.ConnectTo(_server);
        // Indexes 7, 107 and 207 get 60,000 bytes and the others 0 to 63, so empty bodies are
        // among them.
        var sizes = Enumerable.Range(0, 300).Select(i => i % 100 == 7 ? 60_000 : i % 64).ToList();
        for (int i = 0; i < sizes.Count; i++)
            Assert.Equal(SendDataResult.Sent, _client.Send(100, (uint)i + 1, LoopbackServer.Body(sizes[i], i)));
        for (int i = 0; i < sizes.Count; i++)
        {
            // The frame's word holds the payload length in its upper 24 bits; the low byte is zero
            // on these plain frames.
            var (word, payload) = _server.ReadFrame();
            Assert.Equal(0u, word & 0xFF);
            // The payload starts with one byte that gives the head's length, then the head, then
            // the body up to the end.
            int h = payload[0];
            var head = CSPkgHead.Deserialize(payload[1..(1 + h)]);
            Assert.Equal((100u, (uint)i + 1), (head.CmdID, head.MsgSeqID));
            Assert.Equal(LoopbackServer.Body(sizes[i], i), payload[(1 + h)..]);
        }
    }

    [Fact]
    public void Frames_handed_over_while_the_sender_writes_sleeps_and_wakes_arrive_whole_in_order()
    {
        _client.ConnectTo(_server);
        const int total = 20_000;
        // Filled by the reader thread and looked at only after the Join below, so it needs no
        // lock.
        var got = new List<(uint seq, byte[] body)>(total);
        Exception? failed = null;
        var reader = new Thread(() =>
        {
            try
            {
                for (int i = 0; i < total; i++)
                {
                    var (_, payload) = _server.ReadFrame();
                    int h = payload[0];
                    got.Add((CSPkgHead.Deserialize(payload[1..(1 + h)]).MsgSeqID, payload[(1 + h)..]));
                }
            }
            catch (Exception e)
            {
                // Kept for the test thread to assert on, as an exception that escapes a thread
                // would end the whole test process.
                failed = e;
            }
        }) { IsBackground = true };
        reader.Start();
        var rnd = new Random(5);
        for (int i = 0; i < total; i++)
        {
            // Body lengths cycle through 0 to 96 and the content depends on i, so a lost, swapped
            // or torn frame shows up as a mismatch.
            Assert.Equal(SendDataResult.Sent, _client.Send(100, (uint)i + 1, LoopbackServer.Body(i % 97, i)));
            // now and then a pause long enough for the sender to go to sleep
            if (rnd.Next(500) == 0) Thread.Sleep(1);
        }
        Assert.True(reader.Join(LoopbackServer.Timeout), $"{got.Count} of {total} frames came");
        Assert.Null(failed);
        for (int i = 0; i < total; i++)
        {
            Assert.Equal((uint)i + 1, got[i].seq);
            Assert.Equal(LoopbackServer.Body(i % 97, i), got[i].body);
        }
    }

    [Fact]
    public void One_burst_of_many_small_and_a_few_large_packets_arrives_in_order()
    {
        _client.ConnectTo(_server);
        var frames = new List<byte[]>();
        var bodies = new List<byte[]>();
        for (int i = 0; i < 500; i++)
        {
            // Ten of the 500 bodies have 200,000 bytes (i = 3, 53, 103 and so on); the others have
            // 0 to 39.
            var body = LoopbackServer.Body(i % 50 == 3 ? 200_000 : i % 40, i);
            bodies.Add(body);
            // several children per frame now and then
            if (i % 10 == 0 && body.Length < 100)
            {
                var extra = LoopbackServer.Body(5, i + 10_000);
                frames.Add(LoopbackServer.Frame(LoopbackServer.Concat(new[] { LoopbackServer.Child(200, (uint)i + 1, body), LoopbackServer.Child(201, 0, extra) })));
                // Added straight after its frame's first body, so that `bodies` stays in the order
                // in which the children arrive.
                bodies.Add(extra);
            }
            else
            {
                frames.Add(LoopbackServer.Frame(LoopbackServer.Child(200, (uint)i + 1, body)));
            }
        }
        _server.Send(LoopbackServer.Concat(frames));
        var got = _client.Take(bodies.Count);
        for (int i = 0; i < bodies.Count; i++) Assert.Equal(bodies[i], ClientHarness.BodyOf(got[i]));
        // The extra children carry command 201 and sequence 0; leaving them out, the numbers of
        // command 200 must run from 1 to 500 without a gap.
        Assert.Equal(Enumerable.Range(1, 500).Select(i => (uint)i), got.Where(p => p.cmdID == 200).Select(p => p.seqNO));
        Assert.All(got.Where(p => p.cmdID == 201), p => Assert.Equal(0u, p.seqNO));
        got.ForEach(ClientHarness.Release);
    }

    [Fact]
    public void A_frame_split_over_many_reads_is_delivered_once_complete()
    {
        _client.ConnectTo(_server);
        var frame = LoopbackServer.Frame(LoopbackServer.Child(300, 9, LoopbackServer.Body(40, 1)));
        // Two copies back to back: the first 20 bytes go out singly and end inside the first copy,
        // so the last send carries the rest of it together with the whole second one.
        var twice = LoopbackServer.Concat(new[] { frame, frame });
        // byte by byte, each waiting for the client to have read it
        for (int i = 0; i < 20; i++) _server.Send(twice[i..(i + 1)]);
        _server.Send(twice[20..]);
        var got = _client.Take(2);
        Assert.All(got, p => Assert.Equal(LoopbackServer.Body(40, 1), ClientHarness.BodyOf(p)));
        got.ForEach(ClientHarness.Release);
    }

    [Fact]
    public void A_fifteen_byte_frame_is_scanned()
    {
        _client.ConnectTo(_server);
        // a server head may leave out zero fields: child word and a 7-byte head make 11 payload bytes
        var head = new byte[] { 0x08, 0x85, 0x01, 0x10, 0x01, 0x18, 0x00 };
        // The child word gives the child's length in its upper three bytes and the head's length
        // in the last: 7 and 7, so no body is left. In the head, 0x85 0x01 is a variable-length
        // number: 5 + 1 × 128 = 133, the command expected below.
        var child = LoopbackServer.Concat(new[] { new byte[] { 0x00, 0x00, 0x07, 0x07 }, head });
        var frame = LoopbackServer.Frame(child);
        Assert.Equal(15, frame.Length);
        // One byte short of the frame, so nothing can be delivered until the last byte comes.
        _server.Send(frame[..14]);
        _server.Send(frame[14..]);
        var got = _client.Take(1);
        Assert.Equal((133u, 1u, 0), (got[0].cmdID, got[0].seqNO, (int)got[0].msBuf!.Length));
        got.ForEach(ClientHarness.Release);
    }

    [Fact]
    public void More_than_a_take_of_packets_in_one_burst_come_out_over_several_takes_in_order()
    {
        _client.ConnectTo(_server);
        const int total = 3000;
        // The body repeats the sequence number, so head and body can be checked against each other
        // after the takes.
        var children = Enumerable.Range(1, total).Select(i => LoopbackServer.Child(400, (uint)i, BitConverter.GetBytes(i))).ToList();
        // 1,025 children fit one frame; the rest follow in two more
        var burst = LoopbackServer.Concat(children.Chunk(1025).Select(c => LoopbackServer.Frame(LoopbackServer.Concat(c))));
        _server.Send(burst);

        // let the whole burst be read without cutting it
        var ring = _client.Chnl.Ring!;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (ring.Held < burst.Length) Assert.True(sw.Elapsed < LoopbackServer.Timeout, "the burst never came");
        // Called once and directly, not through the harness's pumping, to see how much a single
        // take hands over.
        _client.Chnl.GetRecvMsgQueue(_client.Received);
        // a take ends with the frame that reaches its limit
        Assert.Equal(1025, _client.Received.Count);
        // Counts the 1025 packets already in `Received`, so the sequence checked below starts at
        // 1.
        var got = _client.Take(total);
        Assert.Equal(Enumerable.Range(1, total).Select(i => (uint)i), got.Select(p => p.seqNO));
        Assert.Equal(Enumerable.Range(1, total), got.Select(p => BitConverter.ToInt32(ClientHarness.BodyOf(p))));
        got.ForEach(ClientHarness.Release);
    }

    [Fact]
    public void A_slow_main_thread_holds_back_a_fast_peer_without_losing_a_packet()
    {
        _client.ConnectTo(_server);
        const int perFrame = 500;
        // about twice the ring (a packet is 20 bytes on the wire): the ring fills and wraps, and frames lie across its end
        int total = (int)(2L * ReceiveRing.DefaultBytes / 20 / perFrame * perFrame);
        // Numbers run on over the frames: with 500 per frame, frame 2 (counted from 0) starts at 2
        // × 500 + 1 = 1001.
        var frames = Enumerable.Range(0, total / perFrame).Select(f => LoopbackServer.Frame(LoopbackServer.Concat(
            Enumerable.Range(1, perFrame).Select(i => LoopbackServer.Child(400, (uint)(f * perFrame + i), BitConverter.GetBytes(f * perFrame + i))))));
        byte[] burst = LoopbackServer.Concat(frames);
        // Sent from its own thread because the send blocks once the ring and the socket buffers
        // are full, and the test thread has to go on taking packets.
        var peer = new Thread(() => _server.Send(burst)) { IsBackground = true };
        peer.Start();

        var ring = _client.Chnl.Ring!;
        int next = 1, maxStreams = 0;
        long maxHeld = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (next <= total)
        {
            Thread.Sleep(2);
            // Sampled after the pause and before the take, when the receiver has had time to fill
            // the ring.
            maxHeld = Math.Max(maxHeld, ring.Held);
            _client.Chnl.Update();
            _client.Chnl.GetRecvMsgQueue(_client.Received);
            // Read before the packets are released below, which is when the count of streams in
            // use is highest.
            maxStreams = Math.Max(maxStreams, MemoryStreamPool.RecvThreadMsPool.Outstanding);
            while (_client.Received.Count > 0)
            {
                var p = _client.Received.Dequeue();
                Assert.Equal((uint)next, p.seqNO);
                Assert.Equal(next, BitConverter.ToInt32(ClientHarness.BodyOf(p)));
                ClientHarness.Release(p);
                next++;
            }
            Assert.True(sw.Elapsed < 3 * LoopbackServer.Timeout, $"{next - 1} of {total} packets came");
        }
        Assert.True(peer.Join(LoopbackServer.Timeout), "the peer never finished sending");
        Assert.Empty(_client.Closes);
        // the peer was held back by the full ring, not read into memory without bound
        Assert.Equal(ring.Size, maxHeld);
        // A take stops only at the end of a frame, so it can pass its limit by up to one frame's
        // 500 packets.
        Assert.True(maxStreams <= ReceiverThread.MaxPacketsPerTake + perFrame, $"{maxStreams} receive streams out at once");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_of_every_size_sent_in_odd_pieces_arrive_whole_across_the_ring_end(bool cipher)
    {
        // Switched on before connecting, so that the first frame is already read as ciphered.
        if (cipher) _client.RecvCodec.EnabledEncrypt(true);
        _client.ConnectTo(_server);
        // Fixed seeds make a failure repeatable. The peer thread draws from the same generator,
        // but starts only after the loop below has finished with it.
        var rnd = new Random(cipher ? 11 : 12);
        var bodies = new List<byte[]>();
        var frames = new List<byte[]>();
        // about three rings' worth, so that small and large frames alike lie across its end
        for (long bytes = 0; bytes < 3L * ReceiveRing.DefaultBytes; bytes += frames[^1].Length)
        {
            // About one body in four has 100,000 to 399,999 bytes, the others up to 2,999; even
            // the largest stays under the frame limit.
            int size = rnd.Next(4) == 0 ? rnd.Next(100_000, 400_000) : rnd.Next(0, 3000);
            var body = LoopbackServer.Body(size, bodies.Count);
            bodies.Add(body);
            var child = LoopbackServer.Child(300, (uint)bodies.Count, body);
            frames.Add(cipher ? LoopbackServer.CipherFrame(child) : LoopbackServer.Frame(child));
        }
        var burst = LoopbackServer.Concat(frames);
        var peer = new Thread(() =>
        {
            for (int at = 0; at < burst.Length;)
            {
                // Pieces of 1 to 100,000 bytes that take no notice of frame borders, so a cut may
                // fall inside a length word, a head or a body.
                int n = Math.Min(burst.Length - at, 1 + rnd.Next(100_000));
                _server.Send(burst[at..(at + n)]);
                at += n;
            }
        }) { IsBackground = true };
        peer.Start();
        for (int i = 0; i < bodies.Count;)
        {
            var got = _client.Take(1);
            Assert.Equal((uint)i + 1, got[0].seqNO);
            Assert.Equal(bodies[i], ClientHarness.BodyOf(got[0]));
            got.ForEach(ClientHarness.Release);
            i++;
        }
        Assert.True(peer.Join(LoopbackServer.Timeout));
        Assert.Empty(_client.Closes);
    }

    [Fact]
    public void Children_beyond_1025_in_one_frame_are_dropped()
    {
        _client.ConnectTo(_server);
        var children = Enumerable.Range(1, 1030).Select(i => LoopbackServer.Child(400, (uint)i, Array.Empty<byte>()));
        _server.Send(LoopbackServer.Frame(LoopbackServer.Concat(children)));
        // A frame with another command marks the end of the wait, and its arrival shows that the
        // surplus cost neither the connection nor the frame that follows.
        _server.Send(LoopbackServer.Frame(LoopbackServer.Child(401, 1, Array.Empty<byte>())));
        _client.PumpUntil(() => _client.Received.Any(p => p.cmdID == 401), "the next frame");
        // 1025 children of the first frame and one from the second.
        Assert.Equal(1026, _client.Received.Count);
        Assert.Equal(1025u, _client.Received.Where(p => p.cmdID == 400).Max(p => p.seqNO));
        // The five dropped children, 1026 to 1030, are built again to learn their encoded size,
        // which the log line must give.
        int dropped = Enumerable.Range(1026, 5).Sum(i => LoopbackServer.Child(400, (uint)i, Array.Empty<byte>()).Length);
        Assert.True(_f.Engine.Log.Contains($"recv PKG error! children past the 1025th of one frame were dropped ({dropped} bytes)"));
    }

    [Fact]
    public void A_peer_that_closes_mid_frame_is_reported_once_and_the_transport_reconnects()
    {
        _client.ConnectTo(_server);
        var frame = LoopbackServer.Frame(LoopbackServer.Child(1, 0, LoopbackServer.Body(100, 2)));
        // The body alone has 100 bytes, so 50 bytes end inside the frame.
        _server.Send(frame[..50]);
        _server.Drop();
        _client.PumpUntil(() => _client.Closes.Count > 0, "the close");
        // Reason 0 stands for a connection lost from the other side; the tests below get 1 for a
        // line declared broken and 2 for a connect that fails to resolve or runs out of time.
        Assert.Equal(new[] { 0 }, _client.Closes);
        Assert.Equal(ENetStatus.csClosed, _client.Chnl.ChnlState);
        Assert.Empty(_client.Received);
        Assert.Equal(SendDataResult.NotConnected, _client.Send(5, 1, new byte[] { 1 }));

        // The same channel is used again. The whole frame now sent must come out intact, which it
        // would not if the 50 bytes of the old connection were still ahead of it.
        _client.ConnectTo(_server);
        _server.Send(frame);
        var got = _client.Take(1);
        Assert.Equal(LoopbackServer.Body(100, 2), ClientHarness.BodyOf(got[0]));
        got.ForEach(ClientHarness.Release);
        Assert.Single(_client.Closes);
    }

    [Fact]
    public void Garbage_children_cost_only_their_frame_and_an_oversize_word_closes()
    {
        _client.ConnectTo(_server);
        var good = LoopbackServer.Frame(LoopbackServer.Child(7, 1, new byte[] { 1 }));
        var rnd = new System.Random(5);
        var junk = new byte[64];
        rnd.NextBytes(junk);
        // a child word longer than its frame, then a head that does not decode, then a stray tail
        var longChild = new byte[] { 0x00, 0x10, 0x00, 0x08, 1, 2, 3, 4, 5, 6, 7, 8 };
        // The word announces 9 bytes, 8 of them head. The head is a field tag and seven bytes with
        // the continuation bit set, so its number has no end within the head.
        var badHead = LoopbackServer.Concat(new[] { new byte[] { 0x00, 0x00, 0x09, 0x08 }, new byte[] { 0x08, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 } });
        // Two bytes are too few for another child word, yet the child ahead of them must still be
        // delivered, which the check for sequence 2 confirms.
        var strayTail = LoopbackServer.Concat(new[] { LoopbackServer.Child(7, 2, new byte[] { 2 }), new byte[] { 0, 0 } });
        _server.Send(LoopbackServer.Concat(new[]
        {
            LoopbackServer.Frame(longChild), LoopbackServer.Frame(badHead), LoopbackServer.Frame(junk[..20]), LoopbackServer.Frame(strayTail), good,
        }));
        // The good frame was sent last, so once it is here the bad ones before it have been dealt
        // with.
        _client.PumpUntil(() => _client.Received.Any(p => p.seqNO == 1), "the good frame");
        Assert.Contains(_client.Received, p => p.seqNO == 2);
        Assert.Empty(_client.Closes);
        Assert.True(_f.Engine.Log.Contains("recv PKG error!"));

        // 524,285 payload bytes announced: over the limit, the connection goes
        var over = new byte[4];
        // The four bytes of the word count too: 524,285 + 4 = 524,289, one more than the 524,288
        // allowed.
        BinaryPrimitives.WriteUInt32BigEndian(over, (524_285u << 8) | 0);
        _server.Send(LoopbackServer.Concat(new[] { over, junk }));
        _client.PumpUntil(() => _client.Closes.Count > 0, "the close");
        Assert.Equal(new[] { 0 }, _client.Closes);
        Assert.True(_f.Engine.Log.Contains("dwPkgLen:524285, max length:524288"));
    }

    [Fact]
    public void The_largest_frame_is_accepted()
    {
        _client.ConnectTo(_server);
        var head = LoopbackServer.Head(9, 1);
        // The payload limit is 524,288 − 4 = 524,284 bytes; the child word takes 4 more and the
        // head its own length, and the body fills the rest exactly.
        var body = LoopbackServer.Body(524_284 - 4 - head.Length, 3);
        var frame = LoopbackServer.Frame(LoopbackServer.Child(9, 1, body));
        Assert.Equal(524_288, frame.Length);
        _server.Send(frame);
        var got = _client.Take(1);
        Assert.Equal(body, ClientHarness.BodyOf(got[0]));
        got.ForEach(ClientHarness.Release);
    }

    [Fact]
    public void With_the_cipher_on_ciphered_frames_pass_and_plain_ones_are_refused()
    {
        _client.RecvCodec.EnabledEncrypt(true);
        _client.ConnectTo(_server);
        // The plain frame goes first, so getting sequence 2 from a take of one shows both that it
        // was dropped and that the connection survived.
        _server.Send(LoopbackServer.Frame(LoopbackServer.Child(8, 1, new byte[] { 1 })));
        _server.Send(LoopbackServer.CipherFrame(LoopbackServer.Child(8, 2, new byte[] { 2 })));
        var got = _client.Take(1);
        Assert.Equal(2u, got[0].seqNO);
        Assert.True(_f.Engine.Log.Contains("Dropped a plain frame while the packet cipher is on"));
        got.ForEach(ClientHarness.Release);

        // a frame ciphered with another key is dropped with its own line, and the next one still passes
        _server.Send(LoopbackServer.CipherFrame(LoopbackServer.Child(8, 3, new byte[] { 3 }), "another key of 16"));
        _server.Send(LoopbackServer.CipherFrame(LoopbackServer.Child(8, 4, new byte[] { 4 })));
        got = _client.Take(1);
        // Sequence 4 and not 3: the frame under the other key never reached the queue.
        Assert.Equal(4u, got[0].seqNO);
        Assert.True(_f.Engine.Log.Contains("Dropped a frame that does not decipher with the current or the previous key"));
        got.ForEach(ClientHarness.Release);
    }

    [Fact]
    public async Task A_slow_reader_does_not_stall_the_sending_thread()
    {
        _client.ConnectTo(_server);
        // the server reads nothing: far more than the socket buffers hold
        var body = new byte[60_000];
        // 600 bodies of 60,000 bytes make 36 MB. They are sent from a task so that a send that
        // blocks shows as a timeout and does not hang the test.
        var sending = Task.Run(() =>
        {
            for (int i = 0; i < 600; i++) Assert.Equal(SendDataResult.Sent, _client.Send(5, (uint)i + 1, body));
        });
        // throws when sending blocked on the socket
        await sending.WaitAsync(LoopbackServer.Timeout);
        // Frames still queued prove that the socket really was backed up while the sends returned.
        Assert.True(_client.Chnl.SendQueueCount > 0);
        // closing aborts the blocked write and the sender gives its frames back
    }

    [Fact]
    public void A_stream_that_has_lost_its_framing_closes_the_connection()
    {
        var good = LoopbackServer.Frame(LoopbackServer.Child(7, 1, new byte[] { 1 }));
        // The frame's own length is right, but its child word claims 0x1000 = 4,096 bytes where
        // eight follow, so the frame can be skipped but not read.
        var junk = LoopbackServer.Frame(new byte[] { 0x00, 0x10, 0x00, 0x08, 1, 2, 3, 4, 5, 6, 7, 8 });
        // The garbage word announces 0x4000 = 16,384 payload bytes, which is within the limit, so
        // the length alone does not give it away. The second case relies on a count of unreadable
        // frames in a row.
        var cases = new (string what, byte[] bytes)[]
        {
            // a legal length word of garbage: the good frame after it cannot be the first child of the frame it announces
            ("a garbage length word", LoopbackServer.Concat(new[] { new byte[] { 0x00, 0x40, 0x00, 0x00 }, good })),
            ("a run of unreadable frames", LoopbackServer.Concat(Enumerable.Repeat(junk, ReceiverThread.MaxUnreadableFrames))),
        };
        foreach (var (what, bytes) in cases)
        {
            // A new pair for each case, since the expected close uses up the connection; the log
            // and the pools stay those of the fixture.
            using var server = new LoopbackServer();
            using var client = new ClientHarness();
            client.ConnectTo(server);
            server.Send(bytes);
            client.PumpUntil(() => client.Closes.Count > 0, what);
            Assert.Contains(_f.Engine.Log.Errors, m => m.Contains("The stream cannot be framed"));
        }
    }

    [Fact]
    public void An_oversize_frame_is_refused_at_send_time()
    {
        _client.ConnectTo(_server);
        // refused in every build; the line is written only with network logging on
        RunMode.Instance.m_bLogNetwork = false;
        try
        {
            Assert.Equal(SendDataResult.TooLarge, _client.Send(5, 1, new byte[70_000]));
        }
        finally
        {
            // Switched on again so that the second refusal must write the line that the first one
            // left out.
            RunMode.Instance.m_bLogNetwork = true;
        }
        Assert.DoesNotContain(_f.Engine.Log.Errors, m => m.Contains("Send.PackError."));
        Assert.Equal(SendDataResult.TooLarge, _client.Send(5, 2, new byte[70_000]));
        Assert.Contains(_f.Engine.Log.Errors, m => m.Contains("Send.PackError.") && m.Contains("nSize="));
        // The next frame the server reads has to be sequence 3, so the two refused packets left
        // nothing on the wire.
        Assert.Equal(SendDataResult.Sent, _client.Send(5, 3, new byte[] { 1 }));
        var (_, payload) = _server.ReadFrame();
        Assert.Equal(3u, CSPkgHead.Deserialize(payload[1..(1 + payload[0])]).MsgSeqID);
    }

    [Fact]
    public void Heartbeat_reply_sets_the_delay()
    {
        _client.ConnectTo(_server);
        Assert.Equal(0, _client.Chnl.GetHeardDelayTime());
        // Marks the start of the measured time; the reply with the heartbeat command ends it.
        _client.Chnl.SetHeardRecordTime();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 20) Thread.Yield();
        _server.Send(LoopbackServer.Frame(LoopbackServer.Child((uint)CSCmdType.CS_HEARTBEAT_RES, 4, Array.Empty<byte>())));
        _client.Take(1).ForEach(ClientHarness.Release);
        // The delay is in seconds. At least 20 ms pass before the reply is sent, hence 0.02; the
        // upper bound is wide to allow for a slow machine.
        Assert.InRange(_client.Chnl.GetHeardDelayTime(), 0.02, 10);
    }

    [Fact]
    public async Task Connecting_again_to_the_same_address_only_repeats_the_result()
    {
        _client.ConnectTo(_server);
        // The result is reported within the call, so the second `true` is there without any
        // pumping.
        Assert.True(_client.Chnl.Connect("127.0.0.1", _server.Port));
        Assert.Equal(new[] { true, true }, _client.Connects);
        Assert.Equal(ENetStatus.csConnected, _client.Chnl.ChnlState);
        // A second connection would complete this accept; 100 ms without one shows that the call
        // opened no new socket.
        var pending = _server.Listener.AcceptSocketAsync();
        await Task.WhenAny(pending, Task.Delay(100));
        Assert.False(pending.IsCompleted);
    }

    [Fact]
    public void Sending_after_disconnect_fails_and_keeps_the_pools_balanced()
    {
        _client.ConnectTo(_server);
        _client.Chnl.Disconnect();
        // the client's own close (a quit among them) is no lost connection
        Assert.DoesNotContain(_f.Engine.Log.Messages, m => m.message.Contains("connection lost"));
        // A close of the client's own leaves csUnknown, while a lost line leaves csClosed.
        Assert.Equal(ENetStatus.csUnknown, _client.Chnl.ChnlState);
        Assert.False(_client.Chnl.IsConnected());
        Assert.Equal(SendDataResult.NotConnected, _client.Send(5, 1, new byte[] { 1 }));
        Assert.True(_f.Engine.Log.Contains("TCPChnl.SendData.IsConnected ==false.MemoryStreamPool.MainThreadMsPool.Delete for 8"));
        // Checked here as well as in Dispose: the refused send must have given its stream back
        // already, not only when the client is torn down.
        _f.AssertPoolsBalanced();
    }

    [Fact]
    public void Declaring_the_line_broken_reports_close_reason_1()
    {
        _client.ConnectTo(_server);
        // The close is reported inside this call, with no pumping in between.
        _client.Chnl.SetBreakLineState();
        Assert.Equal(new[] { 1 }, _client.Closes);
        Assert.Equal(ENetStatus.csClosed, _client.Chnl.ChnlState);
    }

    [Fact]
    public void A_refused_connect_reports_false()
    {
        int port = _server.Port;
        _server.Listener.Stop();
        // True says only that an attempt has begun; the refusal comes later through pumping, as a
        // connect result of false and not as a close.
        Assert.True(_client.Chnl.Connect("127.0.0.1", port));
        _client.PumpUntil(() => _client.Connects.Count > 0, "the connect result");
        Assert.Equal(new[] { false }, _client.Connects);
        Assert.Equal(ENetStatus.csClosed, _client.Chnl.ChnlState);
    }

    [Fact]
    public void A_name_that_does_not_resolve_is_a_close_and_the_transport_stays_usable()
    {
        // Makes the channel resolve host names. The `.invalid` ending is reserved and never
        // resolves, so the failure does not depend on the network.
        TCPChnl.AnalyzeDomain = static () => true;
        Assert.False(_client.Chnl.Connect("no-such-host.invalid", _server.Port));
        Assert.Equal(new[] { 2 }, _client.Closes);
        Assert.Equal(ENetStatus.csUnknown, _client.Chnl.ChnlState);
        Assert.Contains(_f.Engine.Log.Errors, m => m.Contains("Cannot resolve no-such-host.invalid"));
        _client.ConnectTo(_server);
    }

    [Fact]
    public void A_connect_that_never_completes_is_a_close_and_the_transport_stays_usable()
    {
        // a listener whose queue is full drops further connects unanswered
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The shortest queue that can be asked for, so that a few waiting connections fill it.
        full.Listen(0);
        int port = ((IPEndPoint)full.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(s);
                // A non-blocking connect returns at once and reports the pending attempt as a
                // SocketException, which is why the catch below is empty. The sockets stay open to
                // keep their places in the queue.
                s.Blocking = false;
                try
                {
                    s.Connect(IPAddress.Loopback, port);
                }
                catch (SocketException)
                {
                }
            }
            // Short, so that the test need not sit through the usual wait; it is raised again
            // before the final connect.
            TCPChnl.ConnectTimeoutSeconds = 0.3f;
            Assert.True(_client.Chnl.Connect("127.0.0.1", port));
            // an attempt under way refuses another
            Assert.False(_client.Chnl.Connect("127.0.0.1", port));
            Assert.True(_f.Engine.Log.Contains("m_eChnlState == ENetStatus.csStarting"));
            // Waits for either outcome, so that a wrong one fails at the asserts below and not as
            // a timeout.
            _client.PumpUntil(() => _client.Closes.Count > 0 || _client.Connects.Count > 0, "the connect to end");
            // Running out of time counts as a close with reason 2 and gives no connect result,
            // unlike a refused connect.
            Assert.Equal(new[] { 2 }, _client.Closes);
            Assert.Empty(_client.Connects);
            Assert.NotEqual(ENetStatus.csStarting, _client.Chnl.ChnlState);
        }
        finally
        {
            fillers.ForEach(s => s.Dispose());
        }
        TCPChnl.ConnectTimeoutSeconds = 5f;
        _client.ConnectTo(_server);
    }

    [Fact]
    public void Thread_statistics_count_only_while_collecting()
    {
        var tool = ProtocolCountTool.instance;
        tool.Init();
        // Both collection flags are on, but `isStart` is not yet set, so the first exchange must
        // leave the two statistics empty.
        tool.CS_Collect_ENM_SMT_THREAD_RECV = true;
        tool.CS_Collect_ENM_SMT_THREAD_SEND = true;
        _client.ConnectTo(_server);
        _client.Send(5, 1, new byte[] { 1 });
        _server.ReadFrame();
        _server.Send(LoopbackServer.Frame(LoopbackServer.Child(6, 1, new byte[] { 1, 2, 3 })));
        _client.Take(1).ForEach(ClientHarness.Release);
        Assert.Empty(tool.GetCStatThreadSend());
        Assert.Empty(tool.GetLockCStatThreadRecv());

        ProtocolCountTool.isStart = true;
        _client.Send(5, 2, new byte[] { 1 });
        // Kept for its length: the send statistic must equal the payload length plus the four
        // bytes of the word itself.
        var (word, _) = _server.ReadFrame();
        _server.Send(LoopbackServer.Frame(LoopbackServer.Child(6, 2, new byte[] { 1, 2, 3 })));
        _client.Take(1).ForEach(ClientHarness.Release);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (tool.GetCStatThreadSend().Count == 0) Assert.True(sw.Elapsed < LoopbackServer.Timeout);
        Assert.Equal(new[] { (int)(word >> 8) + 4 }, tool.GetCStatThreadSend());
        // Received sizes are kept by command, here 6, and count the body's three bytes without
        // head or child word.
        Assert.Equal(new[] { 3 }, tool.GetLockCStatThreadRecv()[6]);
    }
}

/// <summary>
/// Runs the sender and the receiver on memory streams, with no socket or channel, so that the end
/// of the data or a failed write comes at a known point. Dispose does not check the pools here; the
/// tests that move packets do it themselves.
/// </summary>
public class NetThreadTests : IDisposable
{
    readonly NetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_failing_handler_ends_the_receiver_as_a_lost_connection_without_escaping()
    {
        var bytes = LoopbackServer.Frame(LoopbackServer.Child(1, 1, new byte[] { 1 }));
        var receiver = new ReceiverThread(new MemoryStream(bytes), null) { PackCodec = new PackCodec() };
        // it leaves the packets where they are: the receiver gives them back on its way out
        receiver.RecvReply = _ => throw new InvalidOperationException("handler broke");
        receiver.Run();
        Assert.True(receiver.WaitTermination(10_000));
        Assert.True(receiver.IsLost);
        Assert.Contains(_f.Engine.Log.Errors, m => m.Contains("ReceiverThread stopped on an error: handler broke"));
        _f.AssertPoolsBalanced();
    }

    public static TheoryData<string, byte[], uint[]> OneRead()
    {
        var over = new byte[4];
        // One byte over the frame limit once the word's own four bytes are added.
        BinaryPrimitives.WriteUInt32BigEndian(over, 524_285u << 8);
        var good = LoopbackServer.Frame(LoopbackServer.Child(7, 1, [1]));
        // a child of four bytes with no head, between two good ones
        var headless = LoopbackServer.Frame(LoopbackServer.Concat([LoopbackServer.Child(7, 2, [2]), [0, 0, 4, 0, 9, 9, 9, 9], LoopbackServer.Child(7, 3, [3])]));
        // A row holds a name for the failure message, the bytes the receiver reads, and the
        // sequence numbers that must come out. In the first row the good frame must be delivered
        // although the word behind it ends the connection.
        return new TheoryData<string, byte[], uint[]>
        {
            { "a good frame, then an oversize word, in one read", LoopbackServer.Concat([good, over]), [1] },
            { "a child with an empty head", headless, [2, 3] },
        };
    }

    [Theory]
    [MemberData(nameof(OneRead))]
    public void What_the_receiver_framed_is_delivered_and_only_real_commands(string name, byte[] bytes, uint[] seqs)
    {
        var receiver = new ReceiverThread(new MemoryStream(bytes), null) { PackCodec = new PackCodec() };
        var got = new List<(uint cmd, uint seq)>();
        receiver.RecvReply = queue =>
        {
            while (queue.Count > 0)
            {
                var p = queue.Dequeue();
                got.Add((p.cmdID, p.seqNO));
                // The handler owns what it dequeues: the stream and the packet go back to separate
                // pools, and leaving out either would upset the balance check.
                MemoryStreamPool.RecvThreadMsPool.Delete(p.msBuf);
                CmdPackPool.Recycle(p);
            }
        };
        // Runs the receiver on the calling thread, so `got` is complete when the call returns and
        // needs no lock or wait.
        receiver.RunHere();
        Assert.True(receiver.IsLost, name);
        Assert.Equal(seqs, got.Select(g => g.seq).ToArray());
        Assert.All(got, g => Assert.Equal(7u, g.cmd));
        _f.AssertPoolsBalanced();
    }

    [Fact]
    public void The_end_of_the_stream_is_a_lost_connection_and_a_stop_request_is_not()
    {
        // Two bytes are half a length word, so the stream ends in the middle of a frame.
        var receiver = new ReceiverThread(new MemoryStream(new byte[] { 0, 0 }), null) { PackCodec = new PackCodec() };
        receiver.Run();
        Assert.True(receiver.WaitTermination(10_000));
        Assert.True(receiver.IsLost);

        var stopped = new ReceiverThread(new MemoryStream(), null) { PackCodec = new PackCodec() };
        // Set before Run, so the thread stops on request. Without the flag the empty stream would
        // count as a lost connection, as in the case above.
        stopped.SetTerminateFlag();
        stopped.Run();
        Assert.True(stopped.WaitTermination(10_000));
        Assert.False(stopped.IsLost);
    }

    sealed class FailingStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("write failed");
    }

    [Fact]
    public void A_write_error_ends_the_sender_and_returns_its_frames()
    {
        var sender = new SenderThread(new FailingStream());
        // Queued before the sender runs, so the failing first write leaves frames that nobody will
        // send; the balance check shows that they were returned too.
        for (int i = 0; i < 3; i++)
        {
            var ms = MemoryStreamPool.MainThreadMsPool.New();
            ms.Write(new byte[] { 1, 2, 3 });
            Assert.True(sender.Send(ms));
        }
        sender.Run();
        Assert.True(sender.WaitTermination(10_000));
        Assert.True(sender.IsLost);
        _f.AssertPoolsBalanced();
    }
}
