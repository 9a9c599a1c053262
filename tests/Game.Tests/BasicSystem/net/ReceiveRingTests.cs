using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

public class ReceiveRingTests
{
    static byte At(long i) => (byte)(i * 7 + (i >> 8));

    // the writer puts chunks of a numbered byte stream in as a socket read would, waiting while the ring is full
    static void Write(ReceiveRing ring, long total, int seed)
    {
        var rnd = new Random(seed);
        for (long written = 0; written < total;)
        {
            int room = ring.Room((int)Math.Min(total - written, 1 + rnd.Next(3000)), out int offset);
            if (room == 0)
            {
                ring.WaitForRoom();
                continue;
            }
            for (int i = 0; i < room; i++) ring.Buffer[offset + i] = At(written + i);
            ring.Publish(room, 0);
            written += room;
        }
    }

    [Fact]
    public void Bytes_come_out_whole_and_in_order_across_many_wraps_and_full_rings()
    {
        var ring = new ReceiveRing(4096, 1024);
        const long total = 3_000_000;
        var writer = new Thread(() => Write(ring, total, 3)) { IsBackground = true };
        writer.Start();
        var rnd = new Random(4);
        long read = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (read < total)
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(30), $"{read} of {total} bytes came");
            long head = ring.Published(out _);
            // "frames" up to the longest, each read in one piece where it lies, also across the end
            int frame = (int)Math.Min(head - read, 1 + rnd.Next(1024));
            if (frame == 0)
            {
                // now and then the reader falls behind until the ring is full
                if (rnd.Next(50) == 0) Thread.Sleep(1);
                continue;
            }
            ring.MakeWhole(read, frame);
            int offset = ring.OffsetOf(read);
            for (int i = 0; i < frame; i++)
                if (ring.Buffer[offset + i] != At(read + i)) Assert.Fail($"byte {read + i} is wrong");
            read += frame;
            ring.Release(read);
        }
        Assert.True(writer.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, ring.Held);
    }

    [Fact]
    public void A_release_wakes_a_writer_asleep_on_a_full_ring()
    {
        // asleep for a minute unless the release wakes it: a missed wake-up shows as a stalled run
        ReceiveRing.IdleWaitMs = 60_000;
        try
        {
            var ring = new ReceiveRing(4096, 1024);
            const long total = 300 * 4096L;
            var writer = new Thread(() => Write(ring, total, 5)) { IsBackground = true };
            writer.Start();
            var rnd = new Random(6);
            long read = 0;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (read < total)
            {
                Assert.True(sw.Elapsed < TimeSpan.FromSeconds(30), $"{read} of {total} bytes came: the writer was not woken");
                long head = ring.Published(out _);
                if (head - read < ring.Size)
                {
                    Thread.Yield();
                    continue;
                }
                // the ring is full: the writer spins, then sleeps; release at different moments around that
                if (rnd.Next(3) > 0) Thread.Sleep(rnd.Next(2));
                read = head;
                ring.Release(read);
            }
            Assert.True(writer.Join(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            ReceiveRing.IdleWaitMs = 5;
        }
    }
}
