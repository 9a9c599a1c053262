using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace NS_SkillSys
{
    /// <summary>
    /// Writes the records of the binary action-data form: a name of one length byte and its UTF-8 text, then the
    /// value, little-endian. Names and strings of more than 127 bytes and common values outside an int16 are refused
    /// (the reader could not take them back).
    /// </summary>
    public sealed class SkillBinWriter
    {
        public const int MaxText = 127;
        readonly MemoryStream m_stream = new();

        public int Length => (int)m_stream.Length;

        public byte[] ToArray() => m_stream.ToArray();

        public void Clear() => m_stream.SetLength(0);

        void Text(string? s)
        {
            s ??= "";
            int n = Encoding.UTF8.GetByteCount(s);
            if (n > MaxText) throw new InvalidDataException($"'{Shorten(s)}' is {n} bytes; the skill file holds at most {MaxText}");
            Span<byte> buf = stackalloc byte[MaxText + 1];
            buf[0] = (byte)n;
            Encoding.UTF8.GetBytes(s, buf[1..]);
            m_stream.Write(buf[..(n + 1)]);
        }

        static string Shorten(string s) => s.Length > 24 ? s[..24] + "..." : s;

        public void Name(string name) => Text(name);

        public void Short(string name, int value)
        {
            if (value is < short.MinValue or > short.MaxValue) throw new InvalidDataException($"{name} = {value} does not fit an int16");
            Name(name);
            Span<byte> b = stackalloc byte[2];
            BinaryPrimitives.WriteInt16LittleEndian(b, (short)value);
            m_stream.Write(b);
        }

        public void Bool(string name, bool value) => Short(name, value ? 1 : 0);

        public void Int(string name, int value)
        {
            Name(name);
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, value);
            m_stream.Write(b);
        }

        public void Float(string name, float value)
        {
            Name(name);
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, value);
            m_stream.Write(b);
        }

        /// <summary>A value without a name record (the later values of a record that carries several).</summary>
        public void Value(int value)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, value);
            m_stream.Write(b);
        }

        public void Value(float value)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, value);
            m_stream.Write(b);
        }

        public void Value(string? value) => Text(value);

        public void String(string name, string? value)
        {
            Name(name);
            Text(value);
        }

        /// <summary>
        /// Seconds as hundredths truncated toward zero, taken from the number's shortest decimal text so that a value
        /// such as 0.29 keeps its last digit (0.29f × 100 is 28.999998 in binary arithmetic).
        /// </summary>
        public void Common(string name, float seconds)
        {
            if (!float.IsFinite(seconds)) throw new InvalidDataException($"{name} = {seconds} is not a number of seconds");
            decimal hundredths = decimal.Truncate(decimal.Parse(seconds.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture) * 100m);
            if (hundredths is < short.MinValue or > short.MaxValue) throw new InvalidDataException($"{name} = {seconds} s is outside -327.68 to 327.67 s");
            Short(name, (int)hundredths);
        }
    }
}
