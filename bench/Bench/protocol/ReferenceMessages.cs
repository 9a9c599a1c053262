/*
 * Encodes and decodes small messages through the buffer interface of Google.Protobuf, with the
 * field layouts spelled out by hand. The runtime wraps the data in a parse or write context and
 * calls InternalMergeFrom or InternalWriteTo, which reach nested messages through ReadMessage and
 * WriteMessage. A field appears in the size, write and read methods of its message, and the three
 * must change together. A raw tag is the field number times 8 plus the wire type, 0 for a varint
 * and 2 for length-prefixed data, so field 3 holding bytes has the tag 3 * 8 + 2 = 26.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Bench.protocol;

// The benchmark's messages written against the reference runtime the way its code generator writes them
// (buffer-message fast path, size computed first, a new element per decoded entry).

internal abstract class RefMessage : IBufferMessage
{
    /// <summary>
    /// Binary encoding and decoding do not ask for a descriptor. Anything that works by reflection,
    /// such as JSON formatting, does and will throw here.
    /// </summary>
    public MessageDescriptor Descriptor => throw new NotSupportedException();

    /// <summary>
    /// ReadRawMessage sets up a ParseContext over the stream and calls back into InternalMergeFrom.
    /// </summary>
    public void MergeFrom(CodedInputStream input) => input.ReadRawMessage(this);

    public void WriteTo(CodedOutputStream output) => output.WriteRawMessage(this);

    /// <summary>
    /// Must equal the number of bytes InternalWriteTo produces. WriteMessage uses it as the length
    /// prefix of a nested message, and ToByteArray sizes its array by it, so a mismatch corrupts
    /// the data or throws.
    /// </summary>
    public abstract int CalculateSize();

    public abstract void InternalMergeFrom(ref ParseContext input);

    public abstract void InternalWriteTo(ref WriteContext output);

    /// <summary>
    /// Consumes the value that belongs to the tag just read, so that the next ReadTag starts on a
    /// tag again. The resulting field set is dropped, so unknown fields are not written back when
    /// the message is encoded.
    /// </summary>
    protected static void Skip(ref ParseContext input) => UnknownFieldSet.MergeFieldFrom(null, ref input);
}

internal sealed class RefHead : RefMessage
{
    public uint CmdID, MsgSeqID, NotifyMsgSeqID, EncryptCompressType;

    public void Clear() => CmdID = MsgSeqID = NotifyMsgSeqID = EncryptCompressType = 0;

    /// <summary>
    /// The 4 is one tag byte per field. Zero values are counted and written too, one byte each, so
    /// an empty head takes 8 bytes; with 2140, 123456, 7 and 0 it is 4 + 2 + 3 + 1 + 1 = 11.
    /// </summary>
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
        // ReadTag returns 0 at the end of the input, or at the end of the enclosing length when
        // the message is nested.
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
    /// <summary>
    /// Null means absent and writes nothing, while an empty value is still written as a tag and a
    /// zero length.
    /// </summary>
    public ByteString? Data;

    /// <summary>
    /// ComputeBytesSize already includes the length prefix, so only the tag is added for Data. An
    /// entry with CmdID 1000, zeros elsewhere and no Data takes 3 + 2 + 1 + 1 = 7 bytes.
    /// </summary>
    public override int CalculateSize() =>
        3 + CodedOutputStream.ComputeUInt32Size(CmdID) + CodedOutputStream.ComputeUInt32Size(TimeStamp) +
        CodedOutputStream.ComputeUInt32Size(Length) + (Data == null ? 0 : 1 + CodedOutputStream.ComputeBytesSize(Data));

    public override void InternalWriteTo(ref WriteContext output)
    {
        output.WriteRawTag(8); output.WriteUInt32(CmdID);
        output.WriteRawTag(16); output.WriteUInt32(TimeStamp);
        // Written between fields 2 and 4 to keep ascending field order, which a byte comparison
        // with another encoder depends on.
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
        // ComputeMessageSize covers the length prefix and the body, and the 1 is the tag. A 7-byte
        // entry therefore adds 1 + 1 + 7 = 9.
        foreach (var e in Entries) size += 1 + CodedOutputStream.ComputeMessageSize(e);
        return size;
    }

    public override void InternalWriteTo(ref WriteContext output)
    {
        foreach (var e in Entries)
        {
            output.WriteRawTag(10);
            // Writes the length, taken from another CalculateSize call on the entry, and then the
            // body.
            output.WriteMessage(e);
        }
    }

    /// <summary>
    /// Appends to whatever Entries already holds, so a reused instance needs its list emptied
    /// first.
    /// </summary>
    public override void InternalMergeFrom(ref ParseContext input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            if (tag == 10)
            {
                var e = new RefEntry();
                // Reads the length and limits the input to it, so the entry's own tag loop ends
                // where the entry ends.
                input.ReadMessage(e);
                Entries.Add(e);
            }
            else Skip(ref input);
        }
    }
}

internal sealed class RefUint64 : RefMessage
{
    public uint High, Low;

    /// <summary>
    /// Both fields are written even when zero, so the smallest encoding is 4 bytes.
    /// </summary>
    public override int CalculateSize() => 2 + CodedOutputStream.ComputeUInt32Size(High) + CodedOutputStream.ComputeUInt32Size(Low);

    public override void InternalWriteTo(ref WriteContext output)
    {
        output.WriteRawTag(8); output.WriteUInt32(High);
        output.WriteRawTag(16); output.WriteUInt32(Low);
    }

    public override void InternalMergeFrom(ref ParseContext input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case 8: High = input.ReadUInt32(); break;
                case 16: Low = input.ReadUInt32(); break;
                default: Skip(ref input); break;
            }
        }
    }
}

internal sealed class RefTriple : RefMessage
{
    public int X, Y, Z;

    /// <summary>
    /// The sizes are for ZigZag values, which keep small negatives short: -8000 becomes 15999 and
    /// takes 2 bytes, where a plain int32 would take 10. The read and write methods must use the
    /// same SInt32 form, since the tag does not tell the two apart.
    /// </summary>
    public override int CalculateSize() =>
        3 + CodedOutputStream.ComputeSInt32Size(X) + CodedOutputStream.ComputeSInt32Size(Y) + CodedOutputStream.ComputeSInt32Size(Z);

    public override void InternalWriteTo(ref WriteContext output)
    {
        output.WriteRawTag(8); output.WriteSInt32(X);
        output.WriteRawTag(16); output.WriteSInt32(Y);
        output.WriteRawTag(24); output.WriteSInt32(Z);
    }

    public override void InternalMergeFrom(ref ParseContext input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case 8: X = input.ReadSInt32(); break;
                case 16: Y = input.ReadSInt32(); break;
                case 24: Z = input.ReadSInt32(); break;
                default: Skip(ref input); break;
            }
        }
    }
}

/// <summary>The stop-move push: actor, position, actor type, facing, target.</summary>
internal sealed class RefStopMove : RefMessage
{
    public RefUint64? ActorID, TargetActorID;
    public RefTriple? Pos, Toward;
    public int ActorType;

    /// <summary>
    /// Drops the nested messages instead of emptying them, so the next decode allocates new ones
    /// and a field missing from the input stays null.
    /// </summary>
    public void Clear()
    {
        ActorID = TargetActorID = null;
        Pos = Toward = null;
        ActorType = 0;
    }

    public override int CalculateSize()
    {
        // ActorType is counted and written even at zero; the nested messages count only when set.
        // A negative ActorType takes 10 bytes.
        int size = 1 + CodedOutputStream.ComputeInt32Size(ActorType);
        if (ActorID != null) size += 1 + CodedOutputStream.ComputeMessageSize(ActorID);
        if (Pos != null) size += 1 + CodedOutputStream.ComputeMessageSize(Pos);
        if (Toward != null) size += 1 + CodedOutputStream.ComputeMessageSize(Toward);
        if (TargetActorID != null) size += 1 + CodedOutputStream.ComputeMessageSize(TargetActorID);
        return size;
    }

    public override void InternalWriteTo(ref WriteContext output)
    {
        if (ActorID != null) { output.WriteRawTag(10); output.WriteMessage(ActorID); }
        if (Pos != null) { output.WriteRawTag(18); output.WriteMessage(Pos); }
        output.WriteRawTag(24); output.WriteInt32(ActorType);
        if (Toward != null) { output.WriteRawTag(34); output.WriteMessage(Toward); }
        if (TargetActorID != null) { output.WriteRawTag(42); output.WriteMessage(TargetActorID); }
    }

    public override void InternalMergeFrom(ref ParseContext input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                // Creates the nested message on first sight. If the field occurs again, its values
                // merge into the same instance, as protobuf specifies for a singular message.
                case 10: input.ReadMessage(ActorID ??= new RefUint64()); break;
                case 18: input.ReadMessage(Pos ??= new RefTriple()); break;
                case 24: ActorType = input.ReadInt32(); break;
                case 34: input.ReadMessage(Toward ??= new RefTriple()); break;
                case 42: input.ReadMessage(TargetActorID ??= new RefUint64()); break;
                default: Skip(ref input); break;
            }
        }
    }
}

/// <summary>The path push: actor, speed, position, the path's points, target.</summary>
internal sealed class RefPath : RefMessage
{
    public RefUint64? ActorID, TargetActorID;
    public int Speed;
    public RefTriple? Pos;
    public readonly List<RefTriple> PathList = [];

    /// <summary>
    /// The list object is kept, but its points are released and decoded anew.
    /// </summary>
    public void Clear()
    {
        ActorID = TargetActorID = null;
        Pos = null;
        Speed = 0;
        PathList.Clear();
    }

    public override int CalculateSize()
    {
        int size = 1 + CodedOutputStream.ComputeInt32Size(Speed);
        if (ActorID != null) size += 1 + CodedOutputStream.ComputeMessageSize(ActorID);
        if (Pos != null) size += 1 + CodedOutputStream.ComputeMessageSize(Pos);
        // Each point carries its own tag and length, as messages in a repeated field are never
        // packed. An empty path adds nothing.
        foreach (var p in PathList) size += 1 + CodedOutputStream.ComputeMessageSize(p);
        if (TargetActorID != null) size += 1 + CodedOutputStream.ComputeMessageSize(TargetActorID);
        return size;
    }

    public override void InternalWriteTo(ref WriteContext output)
    {
        if (ActorID != null) { output.WriteRawTag(10); output.WriteMessage(ActorID); }
        output.WriteRawTag(16); output.WriteInt32(Speed);
        if (Pos != null) { output.WriteRawTag(26); output.WriteMessage(Pos); }
        foreach (var p in PathList) { output.WriteRawTag(34); output.WriteMessage(p); }
        if (TargetActorID != null) { output.WriteRawTag(42); output.WriteMessage(TargetActorID); }
    }

    public override void InternalMergeFrom(ref ParseContext input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case 10: input.ReadMessage(ActorID ??= new RefUint64()); break;
                case 16: Speed = input.ReadInt32(); break;
                case 26: input.ReadMessage(Pos ??= new RefTriple()); break;
                // A new point per occurrence, unlike the singular fields around it, so points
                // gather in the order they arrive.
                case 34: { var p = new RefTriple(); input.ReadMessage(p); PathList.Add(p); break; }
                case 42: input.ReadMessage(TargetActorID ??= new RefUint64()); break;
                default: Skip(ref input); break;
            }
        }
    }
}
