using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Network
{
    /// <summary>
    /// The Corrected Block TEA (XXTEA) over byte messages: little-endian words, a trailing word that holds the
    /// plain length, keys cut to 16 bytes (shorter keys are zero padded). The stream forms run over the result
    /// stream's own bytes read as words in place: one copy of the input, no word buffers.
    /// </summary>
    public sealed class XXTea
    {
        public const uint XXTEA_DELTA = 2654435769;

        // the largest receivable frame in words
        public const int MaxWords = 131072;

        /// <summary>Enciphers into a main-pool stream of 4·(ceil(len/4)+1) bytes.</summary>
        public MemoryStream xxtea_encrypt_ext(byte[] data, int len, byte[] key, out int ret_len)
        {
            int n = (len + 3) / 4 + 1;
            var ms = MemoryStreamPool.MainThreadMsPool.New();
            ret_len = n * 4;
            // written rather than sized first, so the bytes are not cleared before they are copied
            Span<byte> tail = stackalloc byte[8];
            tail.Clear();
            ms.Write(data, 0, len);
            BinaryPrimitives.WriteUInt32LittleEndian(tail.Slice(ret_len - 4 - len), (uint)len);
            ms.Write(tail.Slice(0, ret_len - len));
            Span<byte> bytes = ms.GetBuffer().AsSpan(0, ret_len);
            Span<uint> k = stackalloc uint[4];
            KeyWords(key, k);
            EncryptBytes(bytes, k);
            ms.Position = 0;
            return ms;
        }

        /// <summary>Deciphers into a receive-pool stream, or null when the length check fails.</summary>
        public MemoryStream? xxtea_decrypt_ext(byte[] data, int len, byte[] key, out int ret_len)
        {
            ret_len = 0;
            int k = (len + 3) / 4;
            if (k == 0 || k > MaxWords) return null;
            var pool = MemoryStreamPool.RecvThreadMsPool;
            var ms = pool.New();
            ms.Write(data, 0, len);
            Span<byte> pad = stackalloc byte[4];
            pad.Clear();
            ms.Write(pad.Slice(0, k * 4 - len));
            Span<byte> bytes = ms.GetBuffer().AsSpan(0, k * 4);
            if (!DecryptBytes(bytes, key, out uint m))
            {
                pool.Delete(ms);
                return null;
            }
            ret_len = (int)m;
            ms.SetLength(m);
            ms.Position = 0;
            return ms;
        }

        public byte[] xxtea_encrypt(byte[] data, byte[] key)
        {
            int len = data.Length;
            int n = (len + 3) / 4 + 1;
            var result = new byte[n * 4];
            data.CopyTo(result, 0);
            BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(n * 4 - 4), (uint)len);
            Span<uint> k = stackalloc uint[4];
            KeyWords(key, k);
            EncryptBytes(result, k);
            return result;
        }

        public byte[]? xxtea_decrypt(byte[] data, byte[] key)
        {
            int k = (data.Length + 3) / 4;
            if (k == 0) return null;
            var bytes = new byte[k * 4];
            data.CopyTo(bytes, 0);
            if (!DecryptBytes(bytes, key, out uint m)) return null;
            return bytes.AsSpan(0, (int)m).ToArray();
        }

        /// <summary>Deciphers whole words in place and checks the trailing length word.</summary>
        static bool DecryptBytes(Span<byte> bytes, byte[] key, out uint m)
        {
            Span<uint> kw = stackalloc uint[4];
            KeyWords(key, kw);
            Span<uint> v = MemoryMarshal.Cast<byte, uint>(bytes);
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(v, v);
            Decrypt(v, kw);
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(v, v);
            int k = v.Length;
            m = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(k * 4 - 4));
            uint n4 = (uint)k * 4;
            // unsigned on purpose: a one-word input always fails
            return m >= n4 - 7 && m <= n4 - 4;
        }

        /// <summary>Enciphers whole little-endian words in place.</summary>
        static void EncryptBytes(Span<byte> bytes, ReadOnlySpan<uint> k)
        {
            Span<uint> v = MemoryMarshal.Cast<byte, uint>(bytes);
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(v, v);
            Encrypt(v, k);
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(v, v);
        }

        static void KeyWords(byte[] key, Span<uint> k)
        {
            k.Clear();
            int len = Math.Min(key.Length, 16);
            for (int i = 0; i < len; i++) k[i >> 2] |= (uint)key[i] << ((i & 3) << 3);
        }

        /// <summary>Bytes to little-endian words; the unused high bytes of the last word are zero.</summary>
        public static void xxtea_to_long_array(byte[] data, int len, uint[] result)
        {
            int whole = len >> 2;
            var src = data.AsSpan(0, len);
            for (int i = 0; i < whole; i++) result[i] = BinaryPrimitives.ReadUInt32LittleEndian(src.Slice(i << 2));
            int rest = len & 3;
            if (rest == 0) return;
            uint w = 0;
            for (int i = 0; i < rest; i++) w |= (uint)src[(whole << 2) + i] << (i << 3);
            result[whole] = w;
        }

        public static byte[] xxtea_to_byte_array(uint[] data, int len)
        {
            var result = new byte[len];
            int whole = len >> 2;
            for (int i = 0; i < whole; i++) BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(i << 2), data[i]);
            for (int i = whole << 2; i < len; i++) result[i] = (byte)(data[i >> 2] >> ((i & 3) << 3));
            return result;
        }

        public static void xxtea_long_encrypt(uint[] v, int n, uint[] k) => Encrypt(v.AsSpan(0, n), k);

        public static void xxtea_long_decrypt(uint[] v, int n, uint[] k) => Decrypt(v.AsSpan(0, n), k);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static uint MX(uint sum, uint y, uint z, uint kp)
            => (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (kp ^ z));

        // the key word of place p in a round is key[(p ^ e) & 3]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static uint KeyAt(int p, int e, uint k0, uint k1, uint k2, uint k3) => ((p ^ e) & 3) switch { 0 => k0, 1 => k1, 2 => k2, _ => k3 };

        /// <summary>
        /// The word kernel; indices stay inside the span by construction. Each word hangs on the one before, so the
        /// rounds run four words a step with the step's key words held for the round: no index arithmetic or key
        /// load beside the chain.
        /// </summary>
        public static void Encrypt(Span<uint> words, ReadOnlySpan<uint> key)
        {
            int n = words.Length;
            if (n < 2) return;
            if (key.Length < 4) throw new ArgumentException("The key has four words.", nameof(key));
            ref uint v = ref MemoryMarshal.GetReference(words);
            uint k0 = key[0], k1 = key[1], k2 = key[2], k3 = key[3];
            int last = n - 1, steps = last & ~3;
            uint z = Unsafe.Add(ref v, last), sum = 0;
            int rounds = 6 + 52 / n;
            while (rounds-- > 0)
            {
                sum += XXTEA_DELTA;
                int e = (int)(sum >> 2) & 3;
                uint a = KeyAt(0, e, k0, k1, k2, k3), b = KeyAt(1, e, k0, k1, k2, k3);
                uint c = KeyAt(2, e, k0, k1, k2, k3), d = KeyAt(3, e, k0, k1, k2, k3);
                int p = 0;
                for (; p < steps; p += 4)
                {
                    ref uint w = ref Unsafe.Add(ref v, p);
                    uint y1 = Unsafe.Add(ref w, 1), y2 = Unsafe.Add(ref w, 2), y3 = Unsafe.Add(ref w, 3);
                    z = w += MX(sum, y1, z, a);
                    z = Unsafe.Add(ref w, 1) = y1 + MX(sum, y2, z, b);
                    z = Unsafe.Add(ref w, 2) = y2 + MX(sum, y3, z, c);
                    z = Unsafe.Add(ref w, 3) = y3 + MX(sum, Unsafe.Add(ref w, 4), z, d);
                }
                for (; p < last; p++) z = Unsafe.Add(ref v, p) += MX(sum, Unsafe.Add(ref v, p + 1), z, KeyAt(p, e, k0, k1, k2, k3));
                z = Unsafe.Add(ref v, last) += MX(sum, v, z, KeyAt(last, e, k0, k1, k2, k3));
            }
        }

        public static void Decrypt(Span<uint> words, ReadOnlySpan<uint> key)
        {
            int n = words.Length;
            if (n < 2) return;
            if (key.Length < 4) throw new ArgumentException("The key has four words.", nameof(key));
            ref uint v = ref MemoryMarshal.GetReference(words);
            uint k0 = key[0], k1 = key[1], k2 = key[2], k3 = key[3];
            int last = n - 1;
            uint y = v;
            int rounds = 6 + 52 / n;
            uint sum = unchecked((uint)rounds * XXTEA_DELTA);
            while (sum != 0)
            {
                int e = (int)(sum >> 2) & 3;
                uint a = KeyAt(0, e, k0, k1, k2, k3), b = KeyAt(1, e, k0, k1, k2, k3);
                uint c = KeyAt(2, e, k0, k1, k2, k3), d = KeyAt(3, e, k0, k1, k2, k3);
                int p = last;
                // single steps down to a place 4j + 3, then four at a time while the step stays above place 0
                for (; (p & 3) != 3 && p > 0; p--) y = Unsafe.Add(ref v, p) -= MX(sum, y, Unsafe.Add(ref v, p - 1), KeyAt(p, e, k0, k1, k2, k3));
                for (; p >= 4; p -= 4)
                {
                    ref uint w = ref Unsafe.Add(ref v, p - 3);
                    uint z2 = Unsafe.Add(ref w, 2), z1 = Unsafe.Add(ref w, 1), z0 = w;
                    y = Unsafe.Add(ref w, 3) -= MX(sum, y, z2, d);
                    y = Unsafe.Add(ref w, 2) = z2 - MX(sum, y, z1, c);
                    y = Unsafe.Add(ref w, 1) = z1 - MX(sum, y, z0, b);
                    y = w = z0 - MX(sum, y, Unsafe.Subtract(ref w, 1), a);
                }
                for (; p > 0; p--) y = Unsafe.Add(ref v, p) -= MX(sum, y, Unsafe.Add(ref v, p - 1), KeyAt(p, e, k0, k1, k2, k3));
                y = v -= MX(sum, y, Unsafe.Add(ref v, last), a);
                sum -= XXTEA_DELTA;
            }
        }
    }

    /// <summary>
    /// The packet cipher: a current and a previous key, swapped and read under one lock so that a decipher on the
    /// receiver thread sees either the old pair or the new one. Keys are never logged.
    /// </summary>
    public sealed class Encryption
    {
        static string s_origeSecretKey = "Zorv.PacketKey16";

        /// <summary>
        /// The default packet key (16 ASCII characters, used as its UTF-8 bytes); a deployment setting that must
        /// equal the server's default key.
        /// </summary>
        public static string OrigeSecretKey
        {
            get => s_origeSecretKey;
            set
            {
                if (string.IsNullOrEmpty(value)) throw new ArgumentException("The default packet key may not be empty.", nameof(value));
                s_origeSecretKey = value;
            }
        }

        readonly object m_keyLock = new();
        byte[]? m_curSecretKey;
        byte[]? m_oldSecretKey;
        readonly XXTea m_XXTea = new();

        public void SetSecretKey(byte[]? key)
        {
            lock (m_keyLock)
            {
                if (key != null)
                {
                    m_oldSecretKey = m_curSecretKey;
                    m_curSecretKey = key;
                }
                else
                {
                    m_curSecretKey = Encoding.UTF8.GetBytes(OrigeSecretKey);
                    m_oldSecretKey = null;
                }
            }
        }

        public void MakesureInitKey()
        {
            lock (m_keyLock)
            {
                if (m_curSecretKey == null || m_curSecretKey.Length == 0) m_curSecretKey = Encoding.UTF8.GetBytes(OrigeSecretKey);
            }
        }

        /// <summary>Enciphers the whole stream (from offset 0) into a new main-pool stream.</summary>
        public MemoryStream EncryptExt(MemoryStream value)
        {
            byte[] key = CurrentKey();
            return m_XXTea.xxtea_encrypt_ext(value.GetBuffer(), (int)value.Length, key, out _);
        }

        /// <summary>
        /// Deciphers under the current key, else under the previous one; the previous key is forgotten as soon as a
        /// frame deciphers under the current one. Null when neither fits.
        /// </summary>
        public MemoryStream? DecryptExt(MemoryStream value)
        {
            MakesureInitKey();
            byte[] cur, old;
            lock (m_keyLock)
            {
                cur = m_curSecretKey!;
                old = m_oldSecretKey!;
            }
            var r = m_XXTea.xxtea_decrypt_ext(value.GetBuffer(), (int)value.Length, cur, out _);
            if (r != null || old == null)
            {
                lock (m_keyLock)
                {
                    // only when no key change came in between
                    if (ReferenceEquals(m_curSecretKey, cur)) m_oldSecretKey = null;
                }
                return r;
            }
            return m_XXTea.xxtea_decrypt_ext(value.GetBuffer(), (int)value.Length, old, out _);
        }

        public byte[] Encrypt(byte[] value) => m_XXTea.xxtea_encrypt(value, CurrentKey());

        public byte[]? Decrypt(byte[] value)
        {
            MakesureInitKey();
            byte[] cur, old;
            lock (m_keyLock)
            {
                cur = m_curSecretKey!;
                old = m_oldSecretKey!;
            }
            var r = m_XXTea.xxtea_decrypt(value, cur);
            if (r != null || old == null)
            {
                lock (m_keyLock) if (ReferenceEquals(m_curSecretKey, cur)) m_oldSecretKey = null;
                return r;
            }
            return m_XXTea.xxtea_decrypt(value, old);
        }

        byte[] CurrentKey()
        {
            MakesureInitKey();
            lock (m_keyLock) return m_curSecretKey!;
        }
    }
}
