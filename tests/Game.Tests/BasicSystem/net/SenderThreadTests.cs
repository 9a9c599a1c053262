using System.Buffers.Binary;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

public class SenderThreadTests : IDisposable
{
    readonly NetFixture _f = new();

    public void Dispose()
    {
        _f.AssertPoolsBalanced();
        _f.Dispose();
    }

    /// <summary>Keeps what is written; a write waits while the gate is shut.</summary>
    sealed class GatedStream : Stream
    {
        readonly MemoryStream _got = new();
        public readonly ManualResetEventSlim Gate = new(true);

        public override void Write(byte[] buffer, int offset, int count)
        {
            Gate.Wait();
            lock (_got) _got.Write(buffer, offset, count);
        }

        public long Length2
        {
            get
            {
                lock (_got) return _got.Length;
            }
        }

        public byte[] Bytes()
        {
            lock (_got) return _got.ToArray();
        }

        public override void Flush()
        {
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    // a frame as the sender sees one: its length word, then bytes that tell frames apart
    static byte[] Frame(int payload, int seed)
    {
        var f = new byte[4 + payload];
        BinaryPrimitives.WriteUInt32BigEndian(f, (uint)payload << 8);
        for (int i = 4; i < f.Length; i++) f[i] = (byte)(seed * 31 + i);
        return f;
    }

    static bool Send(SenderThread sender, byte[] frame)
    {
        var ms = MemoryStreamPool.MainThreadMsPool.New();
        ms.Write(frame);
        return sender.Send(ms);
    }

    static void WaitFor(GatedStream stream, long bytes)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (stream.Length2 < bytes)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{stream.Length2} of {bytes} bytes written");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Frames_keep_their_order_across_the_rings_end_and_through_the_overflow()
    {
        var stream = new GatedStream();
        var sender = new SenderThread(stream);
        var rnd = new Random(7);
        var expected = new MemoryStream();
        int seed = 0;
        void SendSome(long bytes)
        {
            for (long sent = 0; sent < bytes;)
            {
                // sizes that leave frames across the ring's end, and large ones that do not fit what is left
                var f = Frame(rnd.Next(4) == 0 ? rnd.Next(20_000, 60_000) : rnd.Next(1, 300), seed++);
                Assert.True(Send(sender, f));
                expected.Write(f);
                sent += f.Length;
            }
        }
        sender.Run();
        try
        {
            // a reader that takes nothing: the ring fills and later frames wait behind it
            stream.Gate.Reset();
            SendSome(6 << 20);
            Assert.True(sender.QueuedCount > 0);
            stream.Gate.Set();
            // frames keep coming while the sender drains the overflow and goes back to the ring
            for (int i = 0; i < 40; i++)
            {
                SendSome(200_000);
                Thread.Sleep(1);
            }
            WaitFor(stream, expected.Length);
            Assert.True(expected.ToArray().AsSpan().SequenceEqual(stream.Bytes()), "the bytes written differ from the frames sent");
            Assert.Equal(0, sender.QueuedCount);
        }
        finally
        {
            stream.Gate.Set();
            sender.SetTerminateFlag();
            Assert.True(sender.WaitTermination(10_000));
        }
    }

    [Fact]
    public void A_frame_wakes_a_sleeping_sender()
    {
        // the sleeping sender's own look at its flag comes only after a minute: a frame that fails to wake it is
        // not written within the wait below
        int was = SenderThread.IdleWaitMs;
        SenderThread.IdleWaitMs = 60_000;
        var stream = new GatedStream();
        var sender = new SenderThread(stream);
        sender.Run();
        try
        {
            long total = 0;
            for (int i = 0; i < 300; i++)
            {
                var f = Frame(1 + i % 50, i);
                Assert.True(Send(sender, f));
                total += f.Length;
                WaitFor(stream, total);
                // the sender sleeps after watching for 50 µs; frames come both while it watches and after it sleeps
                if (i % 3 == 0) Thread.Sleep(1);
                else Thread.SpinWait(i * 20);
            }
        }
        finally
        {
            SenderThread.IdleWaitMs = was;
            sender.SetTerminateFlag();
            Send(sender, Frame(1, 0));
            Assert.True(sender.WaitTermination(10_000));
        }
    }
}
