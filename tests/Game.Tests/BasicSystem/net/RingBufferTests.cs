/*
 * Numbered packets go through a receive ring and are read back, so a lost, repeated or misplaced
 * one shows as a wrong sequence number. Packs builds a batch, OnRecvReplay delivers it, and
 * GetRecvMsg moves what the ring holds into a queue. What does not fit waits in a cache until a
 * later delivery, so a test must deliver again to see the rest.
 */
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

public class RingBufferTests
{
    /// <summary>
    /// Set gets null for the stream, so these packets hold nothing that would have to go back to a
    /// pool.
    /// </summary>
    static Queue<CmdPack> Packs(uint from, int count)
    {
        var q = new Queue<CmdPack>();
        for (int i = 0; i < count; i++)
        {
            var p = new CmdPack();
            p.Set(1, from + (uint)i, null, 0);
            q.Enqueue(p);
        }
        return q;
    }

    static List<uint> Drain(RingBuffer ring)
    {
        var q = ring.GetRecvMsg(new Queue<CmdPack>());
        return q.Select(p => p.seqNO).ToList();
    }

    [Fact]
    public void Holds_1023_and_keeps_the_rest_in_order_for_the_next_delivery()
    {
        var ring = new RingBuffer();
        Assert.True(ring.IsEmpty());
        ring.OnRecvReplay(Packs(1, 1100));
        Assert.True(ring.IsFull());
        // 1100 delivered less the 1023 that fit leaves 77 waiting.
        Assert.Equal(77, ring.CacheCount);

        // while full, new packets queue behind the cached ones
        ring.OnRecvReplay(Packs(2001, 3));
        Assert.Equal(80, ring.CacheCount);

        Assert.Equal(Enumerable.Range(1, 1023).Select(i => (uint)i), Drain(ring));
        Assert.True(ring.IsEmpty());
        // cached packets move only when the receiver delivers again, even an empty batch
        ring.OnRecvReplay(new Queue<CmdPack>());
        var rest = Drain(ring);
        Assert.Equal(Enumerable.Range(1024, 77).Select(i => (uint)i).Concat(new uint[] { 2001, 2002, 2003 }), rest);
    }

    [Fact]
    public void Wraps_around_many_times()
    {
        var ring = new RingBuffer();
        uint next = 1, expect = 1;
        // A batch of 700 fits without the cache; 50 rounds pass 35000 packets, more than thirty
        // times the ring's capacity.
        for (int round = 0; round < 50; round++)
        {
            ring.OnRecvReplay(Packs(next, 700));
            next += 700;
            foreach (var s in Drain(ring)) Assert.Equal(expect++, s);
        }
        Assert.Equal(next, expect);
    }

    [Fact]
    public void Producer_and_consumer_on_two_threads_lose_nothing()
    {
        var ring = new RingBuffer();
        const int total = 200_000;
        var producer = new Thread(() =>
        {
            uint seq = 1;
            while (seq <= total)
            {
                int n = (int)Math.Min(37, total - seq + 1);
                ring.OnRecvReplay(Packs(seq, n));
                seq += (uint)n;
            }
            // flush the overflow cache until it is empty
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (ring.CacheCount > 0 && DateTime.UtcNow < deadline) ring.OnRecvReplay(new Queue<CmdPack>());
        });
        producer.Start();
        uint expect = 1;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var got = new Queue<CmdPack>();
        // Without the time limit a missing tail would keep this loop running for ever; with it,
        // the check on expect fails instead.
        while (expect <= total && sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            ring.GetRecvMsg(got);
            while (got.Count > 0) Assert.Equal(expect++, got.Dequeue().seqNO);
        }
        Assert.True(producer.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(total + 1u, expect);
    }

    [Fact]
    public void Clear_returns_what_it_held()
    {
        var ring = new RingBuffer();
        // The pool is static, so the count is compared with its starting value and not with zero.
        int before = MemoryStreamPool.RecvThreadMsPool.Outstanding;
        var q = new Queue<CmdPack>();
        // 1030 is 7 more than the ring holds, so Clear has to give back streams from both the ring
        // and the cache.
        for (int i = 0; i < 1030; i++)
        {
            var p = CmdPackPool.GetCmdPack();
            p.Set(1, (uint)i, MemoryStreamPool.RecvThreadMsPool.New(), 0);
            q.Enqueue(p);
        }
        ring.OnRecvReplay(q);
        ring.Clear();
        Assert.True(ring.IsEmpty());
        Assert.Equal(0, ring.CacheCount);
        Assert.Equal(before, MemoryStreamPool.RecvThreadMsPool.Outstanding);
    }
}
