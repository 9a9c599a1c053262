using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Bench.protocol;

// The benchmark's messages written against the reference runtime the way its code generator writes them
// (buffer-message fast path, size computed first, a new element per decoded entry).

internal abstract class RefMessage : IBufferMessage
{
    public MessageDescriptor Descriptor => throw new NotSupportedException();

    public void MergeFrom(CodedInputStream input) => input.ReadRawMessage(this);

    public void WriteTo(CodedOutputStream output) => output.WriteRawMessage(this);

    public abstract int CalculateSize();

    public abstract void InternalMergeFrom(ref ParseContext input);

    public abstract void InternalWriteTo(ref WriteContext output);

    protected static void Skip(ref ParseContext input) => UnknownFieldSet.MergeFieldFrom(null, ref input);
}

internal sealed class RefHead : RefMessage
{
    public uint CmdID, MsgSeqID, NotifyMsgSeqID, EncryptCompressType;

    public void Clear() => CmdID = MsgSeqID = NotifyMsgSeqID = EncryptCompressType = 0;

    public override int CalculateSize() =>
        4 + CodedOutputStream.ComputeUInt32Size(CmdID) + CodedOutputStream.ComputeUInt32Size(MsgSeqID) +
        CodedOutputStream.ComputeUInt32Size(NotifyMsgSeqID) + CodedOutputStream.ComputeUInt32Size(EncryptCompressType);

    public override void InternalWriteTo(ref WriteContext output)
    {
        output.WriteRawTag(8); output.WriteUInt32(CmdID);
        output.WriteRawTag(16); output.WriteUInt32(MsgSeqID);
        output.WriteRawTag(24); output.WriteUInt32(NotifyMsgSeqID);
        output.WriteRawTag(32); output.WriteUInt32(EncryptCompressType);
    }

    public override void InternalMergeFrom(ref ParseContext input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case 8: CmdID = input.ReadUInt32(); break;
                case 16: MsgSeqID = input.ReadUInt32(); break;
                case 24: NotifyMsgSeqID = input.ReadUInt32(); break;
                case 32: EncryptCompressType = input.ReadUInt32(); break;
                default: Skip(ref input); break;
            }
        }
    }
}

internal sealed class RefEntry : RefMessage
{
    public uint CmdID, TimeStamp, Length;
    public ByteString? Data;

    public override int CalculateSize() =>
        3 + CodedOutputStream.ComputeUInt32Size(CmdID) + CodedOutputStream.ComputeUInt32Size(TimeStamp) +
        CodedOutputStream.ComputeUInt32Size(Length) + (Data == null ? 0 : 1 + CodedOutputStream.ComputeBytesSize(Data));

    public override void InternalWriteTo(ref WriteContext output)
    {
        output.WriteRawTag(8); output.WriteUInt32(CmdID);
        output.WriteRawTag(16); output.WriteUInt32(TimeStamp);
        if (Data != null) { output.WriteRawTag(26); output.WriteBytes(Data); }
        output.WriteRawTag(32); output.WriteUInt32(Length);
    }

    public override void InternalMergeFrom(ref ParseContext input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case 8: CmdID = input.ReadUInt32(); break;
                case 16: TimeStamp = input.ReadUInt32(); break;
                case 26: Data = input.ReadBytes(); break;
                case 32: Length = input.ReadUInt32(); break;
                default: Skip(ref input); break;
            }
        }
    }
}

internal sealed class RefFile : RefMessage
{
    public readonly List<RefEntry> Entries = [];

    public override int CalculateSize()
    {
        int size = 0;
        foreach (var e in Entries) size += 1 + CodedOutputStream.ComputeMessageSize(e);
        return size;
    }

    public override void InternalWriteTo(ref WriteContext output)
    {
        foreach (var e in Entries)
        {
            output.WriteRawTag(10);
            output.WriteMessage(e);
        }
    }

    public override void InternalMergeFrom(ref ParseContext input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            if (tag == 10)
            {
                var e = new RefEntry();
                input.ReadMessage(e);
                Entries.Add(e);
            }
            else Skip(ref input);
        }
    }
}
