/*
 * Times encoding and decoding of two client messages and of their protobuf twins, so that each
 * client figure has a reference figure beside it. Setup fills both sides with equal values and
 * encodes them once, and the decode benchmarks read those bytes again on every call. Encoders
 * write into a held stream or array, and decoders empty a held instance before filling it. The
 * lengths, counts and fields they return give the benchmark runner a result to consume, so the
 * work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using cs;
using Google.Protobuf;

namespace Bench.protocol;

/// <summary>Encode and decode-into-a-reused-instance of a packet head and of a record file of 200 entries,
/// beside the reference protobuf runtime on messages of the same layout. Goal: no allocation after warm-up
/// (strings and bytes aside).</summary>
[MemoryDiagnoser]
public class ProtocolMessageBench
{
    private const int Entries = 200;

    private readonly MemoryStream _out = new();
    private CSPkgHead _head = null!;
    private MsgInfoForSaveDatas _file = null!;
    private MemoryStream _headBytes = null!;
    private MemoryStream _fileBytes = null!;
    private readonly CSPkgHead _headInto = new();
    private readonly MsgInfoForSaveDatas _fileInto = new();

    private RefHead _refHead = null!;
    private RefFile _refFile = null!;
    private byte[] _refHeadBytes = null!;
    private byte[] _refFileBytes = null!;
    /// <summary>
    /// Large enough for the record file: an entry takes at most 9 bytes plus 2 for its tag and
    /// length, so 200 entries stay within 2,200 bytes.
    /// </summary>
    private readonly byte[] _refOut = new byte[16 * 1024];
    private readonly RefHead _refHeadInto = new();
    private readonly RefFile _refFileInto = new();

    [GlobalSetup]
    public void Setup()
    {
        _head = new CSPkgHead { CmdID = 2140, MsgSeqID = 123456, NotifyMsgSeqID = 7 };
        _file = new MsgInfoForSaveDatas();
        _refHead = new RefHead { CmdID = 2140, MsgSeqID = 123456, NotifyMsgSeqID = 7 };
        _refFile = new RefFile();
        for (uint i = 0; i < Entries; i++)
        {
            _file.datas!.Add(new MsgInfoForSave { cmdID = 1000 + i, timeStamp = i * 3, length = i });
            _refFile.Entries.Add(new RefEntry { CmdID = 1000 + i, TimeStamp = i * 3, Length = i });
        }
        _headBytes = new MemoryStream(CSPkgHead.SerializeToBytes(_head));
        _fileBytes = new MemoryStream(MsgInfoForSaveDatas.SerializeToBytes(_file));
        _refHeadBytes = _refHead.ToByteArray();
        _refFileBytes = _refFile.ToByteArray();
        // Stops the run before any timing if the two record files encode differently, as their
        // figures would then compare different work.
        if (!_refFileBytes.AsSpan().SequenceEqual(_fileBytes.ToArray())) throw new InvalidOperationException("layouts differ");
    }

    [Benchmark]
    public long HeadSerialize()
    {
        // Truncating also pulls the position back to 0 and keeps the buffer, so only the first
        // runs grow it.
        _out.SetLength(0);
        CSPkgHead.Serialize(_out, _head);
        return _out.Length;
    }

    [Benchmark]
    public uint HeadDeserialize()
    {
        _headBytes.Position = 0;
        _headInto.Clear();
        return CSPkgHead.Deserialize(_headBytes, _headInto).MsgSeqID;
    }

    [Benchmark]
    public long FileSerialize()
    {
        _out.SetLength(0);
        MsgInfoForSaveDatas.Serialize(_out, _file);
        return _out.Length;
    }

    [Benchmark]
    public int FileDeserialize()
    {
        _fileBytes.Position = 0;
        _fileInto.Clear();
        return MsgInfoForSaveDatas.Deserialize(_fileBytes, _fileInto).datas!.Count;
    }

    [Benchmark]
    public int RefHeadSerialize()
    {
        // The span must be exactly the encoded size, because the runtime throws if space is left
        // over.
        _refHead.WriteTo(_refOut.AsSpan(0, _refHead.CalculateSize()));
        return _refOut[0];
    }

    [Benchmark]
    public uint RefHeadDeserialize()
    {
        _refHeadInto.Clear();
        // The cast selects the span overload instead of the byte array one.
        _refHeadInto.MergeFrom((ReadOnlySpan<byte>)_refHeadBytes);
        return _refHeadInto.MsgSeqID;
    }

    [Benchmark]
    public int RefFileSerialize()
    {
        _refFile.WriteTo(_refOut.AsSpan(0, _refFile.CalculateSize()));
        return _refOut[0];
    }

    [Benchmark]
    public int RefFileDeserialize()
    {
        // Decoding appends to the list, so without this the count would grow by 200 on each call.
        _refFileInto.Entries.Clear();
        _refFileInto.MergeFrom((ReadOnlySpan<byte>)_refFileBytes);
        return _refFileInto.Entries.Count;
    }
}
