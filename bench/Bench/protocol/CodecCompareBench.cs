/*
 * Compares the project's message codec with Google.Protobuf by encoding and decoding equal values
 * through both. Each Setup fills a message and its Ref twin with the same numbers and throws if
 * their bytes differ, so the timings compare equal work. Encoders write from the start of a reused
 * buffer or stream, and decoders clear and refill a held instance. Within a category the Ref
 * method is the baseline that the ratios are taken against. The second class does the same for a
 * message whose size grows with its list of points.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using cs;
using Google.Protobuf;

namespace Bench.protocol;

/// <summary>Encode into a span and decode into a held instance after Clear, beside the reference runtime on the
/// same bytes (its own span paths, size computed first, a new element per decoded entry). Goals: encode at most
/// 1.0x and decode at most 0.7x the reference's time, 0 B.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CodecCompareBench
{
    /// <summary>
    /// Shared by the span encoders, each of which starts at offset 0 and overwrites the last
    /// result, so a result must be used before the next encode.
    /// </summary>
    private readonly byte[] _out = new byte[64 * 1024];
    private CSPkgHead _head = null!;
    private CSStopMoveNotify _stop = null!;
    private byte[] _headBytes = null!, _stopBytes = null!;
    private readonly CSPkgHead _headInto = new();
    private readonly CSStopMoveNotify _stopInto = new();
    private RefHead _refHead = null!;
    private RefStopMove _refStop = null!;
    private readonly RefHead _refHeadInto = new();
    private readonly RefStopMove _refStopInto = new();

    [GlobalSetup]
    public void Setup()
    {
        _head = new CSPkgHead { CmdID = 2140, MsgSeqID = 123456, NotifyMsgSeqID = 7 };
        // Has to carry the same three values as _head and as the Set calls on _pack; a change in
        // one place alone makes the byte checks below throw.
        _refHead = new RefHead { CmdID = 2140, MsgSeqID = 123456, NotifyMsgSeqID = 7 };
        _stop = new CSStopMoveNotify
        {
            ActorID = new MyUint64 { High = 1, Low = 900_001 },
            Pos = new Triple { x = 152_340, y = 1_250, z = -88_020 },
            ActorType = 2,
            Toward = new Triple { x = 70, y = 0, z = -70 },
        };
        _refStop = new RefStopMove
        {
            ActorID = new RefUint64 { High = 1, Low = 900_001 },
            Pos = new RefTriple { X = 152_340, Y = 1_250, Z = -88_020 },
            ActorType = 2,
            Toward = new RefTriple { X = 70, Y = 0, Z = -70 },
        };
        _headBytes = CSPkgHead.SerializeToBytes(_head);
        _stopBytes = CSStopMoveNotify.SerializeToBytes(_stop);
        Same(_headBytes, _refHead.ToByteArray());
        // Called here for its side effect: it leaves the encoded head in _headStream, so the
        // stream path is checked against the array path too.
        HeadEncodeStream();
        Same(_headStream.ToArray(), _headBytes);
        // Taken before the first HeadEncodePooledStream call, which writes into it, and then held
        // for the later runs, so renting a stream is not part of that timing.
        _pooled = Network.MemoryStreamPool.MainThreadMsPool.New();
        HeadEncodePooledStream();
        Same(_pooled.ToArray(), _headBytes);
        _pack.Set(2140, 123456, null, 7);
        var frame = _codec.PackData(_pack, true);
        // RefPackBodiless runs while the arguments are evaluated: it fills _out and returns the
        // frame length, and only then is that part of _out copied and compared.
        Same(frame.ToArray(), _out.AsSpan(0, RefPackBodiless()).ToArray());
        Network.MemoryStreamPool.MainThreadMsPool.Delete(frame);
        Same(_stopBytes, _refStop.ToByteArray());
    }

    internal static void Same(byte[] ours, byte[] theirs)
    {
        if (!ours.AsSpan().SequenceEqual(theirs)) throw new InvalidOperationException("layouts differ");
    }

    [Benchmark, BenchmarkCategory("head encode")]
    public int HeadEncode() => CSPkgHead.Serialize(_out, _head);

    // the send path's form: a pooled memory stream emptied, the head written at its start
    private readonly MemoryStream _headStream = new(2048);

    [Benchmark, BenchmarkCategory("head encode")]
    public long HeadEncodeStream()
    {
        // SetLength(0) drops the old bytes but keeps the capacity, so the buffer is reused.
        // Without the reset each call would append another head and the returned length would keep
        // growing.
        _headStream.Position = 0;
        _headStream.SetLength(0);
        CSPkgHead.Serialize(_headStream, _head);
        return _headStream.Length;
    }

    // the stream the send path writes into: one of the main pool's, of the pool's own class
    private MemoryStream _pooled = null!;

    [Benchmark, BenchmarkCategory("head encode")]
    public long HeadEncodePooledStream()
    {
        _pooled.Position = 0;
        _pooled.SetLength(0);
        CSPkgHead.Serialize(_pooled, _head);
        return _pooled.Length;
    }

    private readonly Network.PackCodec _codec = new();
    private readonly Network.CmdPack _pack = new();

    // a whole frame of a packet without a body, as the channel packs it: a pooled frame, its word, length and head
    [Benchmark, BenchmarkCategory("bodiless packet")]
    public long PackBodiless()
    {
        _pack.Set(2140, 123456, null, 7);
        var frame = _codec.PackData(_pack, true);
        long n = frame.Length;
        // The length is read before this, since the frame may be handed out again once it is back
        // in the pool. Returning it on each call lets the next pack reuse a stream.
        Network.MemoryStreamPool.MainThreadMsPool.Delete(frame);
        return n;
    }

    // the same frame's bytes written by the reference into a span: word, length byte, head
    [Benchmark(Baseline = true), BenchmarkCategory("bodiless packet")]
    public int RefPackBodiless()
    {
        int size = _refHead.CalculateSize();
        var frame = _out.AsSpan(0, 5 + size);
        _refHead.WriteTo(frame.Slice(5, size));
        // The head's length has to fit in this one byte, so the layout holds for heads of up to
        // 255 bytes.
        frame[4] = (byte)size;
        // The word counts what follows it, the length byte and the head, in its upper 24 bits. A
        // 9-byte head gives 10 << 8 = 2560, bytes 00 00 0A 00, in a frame of 14 bytes. The low
        // byte stays 0, as _codec has no encryption enabled.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(frame, (uint)(1 + size) << 8);
        return 5 + size;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("head encode")]
    public int RefHeadEncode()
    {
        // WriteTo needs a span of exactly the message's size, so the size pass is a required part
        // of the reference's encode and is timed with it.
        int size = _refHead.CalculateSize();
        _refHead.WriteTo(_out.AsSpan(0, size));
        return size;
    }

    [Benchmark, BenchmarkCategory("head decode")]
    public uint HeadDecode()
    {
        _headInto.Clear();
        return CSPkgHead.Deserialize((ReadOnlySpan<byte>)_headBytes, _headInto).MsgSeqID;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("head decode")]
    public uint RefHeadDecode()
    {
        _refHeadInto.Clear();
        // The cast selects the span overload over the byte array one. MergeFrom adds to what the
        // instance already holds, hence the Clear before it.
        _refHeadInto.MergeFrom((ReadOnlySpan<byte>)_headBytes);
        return _refHeadInto.MsgSeqID;
    }

    [Benchmark, BenchmarkCategory("stop-move encode")]
    public int StopEncode() => CSStopMoveNotify.Serialize(_out, _stop);

    [Benchmark(Baseline = true), BenchmarkCategory("stop-move encode")]
    public int RefStopEncode()
    {
        int size = _refStop.CalculateSize();
        _refStop.WriteTo(_out.AsSpan(0, size));
        return size;
    }

    [Benchmark, BenchmarkCategory("stop-move decode")]
    public int StopDecode()
    {
        _stopInto.Clear();
        return CSStopMoveNotify.Deserialize((ReadOnlySpan<byte>)_stopBytes, _stopInto).ActorType;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("stop-move decode")]
    public int RefStopDecode()
    {
        _refStopInto.Clear();
        _refStopInto.MergeFrom((ReadOnlySpan<byte>)_stopBytes);
        return _refStopInto.ActorType;
    }
}

/// <summary>The path push with 10, 100 and 1,000 points, the same way.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PathPushCompareBench
{
    [Params(10, 100, 1000)]
    public int Points;

    /// <summary>
    /// Leaves about 65 bytes for each point at 1,000 points; a larger Points value or a wider
    /// element has to be checked against this size.
    /// </summary>
    private readonly byte[] _out = new byte[64 * 1024];
    private CSActorMovePathNotify _path = null!;
    private byte[] _bytes = null!;
    private readonly CSActorMovePathNotify _into = new();
    private RefPath _refPath = null!;
    private readonly RefPath _refInto = new();

    [GlobalSetup]
    public void Setup()
    {
        _path = new CSActorMovePathNotify { ActorID = new MyUint64 { High = 1, Low = 77 }, Speed = 52_000, Pos = new Triple { x = 1000, y = 20, z = -3000 } };
        _refPath = new RefPath { ActorID = new RefUint64 { High = 1, Low = 77 }, Speed = 52_000, Pos = new RefTriple { X = 1000, Y = 20, Z = -3000 } };
        for (int i = 0; i < Points; i++)
        {
            // Coordinates change from point to point, so the entries are not all alike: i = 2
            // gives x 1074, y 22, z -3082. The Ref line below must use the same formulas.
            _path.PathList!.Add(new Triple { x = 1000 + i * 37, y = 20 + i % 5, z = -3000 - i * 41 });
            _refPath.PathList.Add(new RefTriple { X = 1000 + i * 37, Y = 20 + i % 5, Z = -3000 - i * 41 });
        }
        _bytes = CSActorMovePathNotify.SerializeToBytes(_path);
        CodecCompareBench.Same(_bytes, _refPath.ToByteArray());
        // the held push has met a path this long before
        Decode();
    }

    [Benchmark, BenchmarkCategory("path encode")]
    public int Encode() => CSActorMovePathNotify.Serialize(_out, _path);

    [Benchmark(Baseline = true), BenchmarkCategory("path encode")]
    public int RefEncode()
    {
        // Has to visit the whole list before any byte is written, so this cost grows with Points.
        int size = _refPath.CalculateSize();
        _refPath.WriteTo(_out.AsSpan(0, size));
        return size;
    }

    [Benchmark, BenchmarkCategory("path decode")]
    public int Decode()
    {
        // Empties the list of the previous run, so the returned count is that of one decode. The
        // instance itself is kept and filled again.
        _into.Clear();
        return CSActorMovePathNotify.Deserialize((ReadOnlySpan<byte>)_bytes, _into).PathList!.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("path decode")]
    public int RefDecode()
    {
        // Needed for a correct count: MergeFrom appends to repeated fields, so with 10 points a
        // second run without Clear would return 20.
        _refInto.Clear();
        _refInto.MergeFrom((ReadOnlySpan<byte>)_bytes);
        return _refInto.PathList.Count;
    }
}
