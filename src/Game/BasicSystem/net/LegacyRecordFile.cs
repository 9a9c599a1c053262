/*
 * Turns the bytes of an old recording into the MsgInfoForSaveDatas that RecordPlayer.TransferData
 * then serialises in the current form. Read decodes the bytes into a tree of records and checks
 * the root's class name. It then walks the entries that Items picks out, while Body extracts the
 * message bytes of each. Nothing is kept between calls. Decoding errors and data of the wrong
 * shape come out as InvalidDataException, one of the types TransferData catches and logs.
 */
using System.Formats.Nrbf;
using System.Text;
using cs;

namespace Network
{
    /// <summary>
    /// Reads a recording of the old object-serialised form: a "MsgInfoForSaveDatas" whose "datas" is a list (or an
    /// array) of "MsgInfoForSave" records with "cmdID" (unsigned), "timeStamp" (seconds) and "data" (a memory stream or
    /// bytes). Only the data is read, through the format's safe reader: no type is created from the file. Anything
    /// else throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static class LegacyRecordFile
    {
        /// <summary>More records or body bytes than this is no recording.</summary>
        public const int MaxRecords = 1 << 22, MaxBodyBytes = 64 << 20;

        public static MsgInfoForSaveDatas Read(byte[] bytes)
        {
            SerializationRecord root;
            try
            {
                root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), new PayloadOptions());
            }
            catch (Exception e) when (IsDecodeError(e))
            {
                throw new InvalidDataException("the recording does not decode: " + e.Message, e);
            }
            if (root is not ClassRecord rec || !NameIs(rec, "MsgInfoForSaveDatas"))
                throw new InvalidDataException("the recording's root is not a MsgInfoForSaveDatas");
            try
            {
                // All or nothing: one bad record throws, so the caller never receives a partly
                // converted recording.
                var result = new MsgInfoForSaveDatas();
                foreach (var item in Items(rec))
                {
                    // A null entry fails this test too, so a gap among the counted records rejects
                    // the recording.
                    if (item is not ClassRecord r || !NameIs(r, "MsgInfoForSave"))
                        throw new InvalidDataException("a record of the recording is not a MsgInfoForSave");
                    var body = Body(r);
                    // Seconds become whole hundredths, the unit RecordPlayer.Init multiplies by
                    // 0.01: 1.5 is stored as 150, and a fraction of a hundredth is cut off.
                    result.datas!.Add(new MsgInfoForSave
                    {
                        cmdID = r.GetUInt32("cmdID"),
                        timeStamp = (uint)(r.GetSingle("timeStamp") * 100f),
                        data = body,
                        length = (uint)body.Length,
                    });
                }
                return result;
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidCastException or KeyNotFoundException or OverflowException or OutOfMemoryException)
            {
                // Reached when a member is missing or holds another type. The InvalidDataException
                // thrown by the checks above does not match the filter and passes through with its
                // own message.
                throw new InvalidDataException("the recording is not in the old form: " + e.Message, e);
            }
        }

        /// <summary>
        /// Input cut short arrives as EndOfStreamException, which counts as an IOException here.
        /// </summary>
        static bool IsDecodeError(Exception e) =>
            e is System.Runtime.Serialization.SerializationException or NotSupportedException or IOException
                or DecoderFallbackException or OverflowException or FormatException or ArgumentException or OutOfMemoryException;

        // the class name without its namespace or declaring type
        static bool NameIs(ClassRecord r, string name)
        {
            var full = r.TypeName.FullName;
            // "Network.MsgInfoForSave" gives at = 7 and leaves "MsgInfoForSave"; a name with
            // neither separator gives -1 and is compared whole.
            int at = full.LastIndexOfAny(new[] { '.', '+' });
            return string.Equals(at < 0 ? full : full[(at + 1)..], name, StringComparison.Ordinal);
        }

        // a list as the old serialiser wrote it ("_items" and "_size"), or a plain array
        static IEnumerable<SerializationRecord?> Items(ClassRecord rec)
        {
            // A missing member is an error, but a member that is present and null is an empty
            // recording.
            if (!rec.HasMember("datas")) throw new InvalidDataException("the recording has no datas");
            var datas = rec.GetSerializationRecord("datas");
            if (datas == null) return Array.Empty<SerializationRecord?>();
            if (datas is ClassRecord list)
            {
                var items = list.GetArrayRecord("_items") as SZArrayRecord<SerializationRecord>
                            ?? throw new InvalidDataException("the recording's list holds no records");
                // Checked before GetArray, which allocates the claimed number of elements.
                if (items.Length > MaxRecords) throw new InvalidDataException("the recording claims " + items.Length + " records");
                int size = list.GetInt32("_size");
                var all = items.GetArray();
                if (size < 0 || size > all.Length) throw new InvalidDataException("the recording's list has a bad size");
                // The backing array is usually longer than the list: 5 records in 8 slots leave 3
                // trailing nulls, which Read would reject if they were not cut off here.
                return all.Take(size);
            }
            if (datas is SZArrayRecord<SerializationRecord> array)
            {
                if (array.Length > MaxRecords) throw new InvalidDataException("the recording claims " + array.Length + " records");
                return array.GetArray();
            }
            throw new InvalidDataException("the recording's datas is not a list");
        }

        // a memory stream's bytes from its origin to its length, or a plain byte array
        static byte[] Body(ClassRecord r)
        {
            var data = r.HasMember("data") ? r.GetSerializationRecord("data") : null;
            switch (data)
            {
                case null:
                    return Array.Empty<byte>();
                case SZArrayRecord<byte> raw:
                    return raw.Length > MaxBodyBytes ? throw new InvalidDataException("a record's body is too long") : raw.GetArray();
                case ClassRecord stream when stream.HasMember("_buffer"):
                    // A null buffer, or one that is not a byte array, gives an empty body.
                    if (stream.GetArrayRecord("_buffer") is not SZArrayRecord<byte> buffer) return Array.Empty<byte>();
                    if (buffer.Length > MaxBodyBytes) throw new InvalidDataException("a record's body is too long");
                    var all = buffer.GetArray();
                    int origin = stream.HasMember("_origin") ? stream.GetInt32("_origin") : 0;
                    int length = stream.HasMember("_length") ? stream.GetInt32("_length") : all.Length;
                    // "_length" is an end index in the buffer, not a count from the origin: origin
                    // 4 and length 10 give the 6 bytes at 4 to 9. Unused capacity after the length
                    // is left out.
                    if (origin < 0 || length < origin || length > all.Length) throw new InvalidDataException("a record's stream has a bad length");
                    return all.AsSpan(origin, length - origin).ToArray();
                default:
                    throw new InvalidDataException("a record's data is neither a stream nor bytes");
            }
        }
    }
}
