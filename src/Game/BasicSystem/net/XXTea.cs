using System.Buffers.Binary;
using System.Text;

namespace Network
{
    /// <summary>
    /// The Corrected Block TEA (XXTEA) over byte messages: little-endian words, a trailing word that holds the
    /// plain length, keys cut to 16 bytes (shorter keys are zero padded). One instance per codec: the word
    /// buffers are reused by every call, so an instance is never shared between threads.
    /// </summary>
    public sealed class XXTea
    {
        public const uint XXTEA_DELTA = 2654435769;

        // the largest receivable frame in words
        public const int MaxWords = 131072;

        readonly uint[] uintArrayForReuse_1 = new uint[MaxWords];
        readonly uint[] uintArrayForReuse_2 = new uint[4];

        /// <summary>Enciphers into a main-pool stream of 4·(ceil(len/4)+1) bytes.</summary>
        public MemoryStream xxtea_encrypt_ext(byte[] data, int len, byte[] key, out int ret_len)
        {
            int n = (len + 3) / 4 + 1;
            uint[] v = n <= uintArrayForReuse_1.Length ? uintArrayForReuse_1 : new uint[n];
            xxtea_to_long_array(data, len, v);
            v[n - 1] = (uint)len;
            KeyWords(key, uintArrayForReuse_2);
            xxtea_long_encrypt(v, n, uintArrayForReuse_2);
            ret_len = n * 4;
            return xxtea_to_byte_array_ext(v, n);
        }

        /// <summary>Deciphers into a receive-pool stream, or null when the length check fails.</summary>
        public MemoryStream? xxtea_decrypt_ext(byte[] data, int len, byte[] key, out int ret_len)
        {
            ret_len = 0;
            int k = (len + 3) / 4;
            if (k > uintArrayForReuse_1.Length) return null;
            uint[] v = uintArrayForReuse_1;
            if (!DecryptWords(data, len, key, v, out uint m)) return null;
            ret_len = (int)m;
            return xxtea_to_byte_array_ext_receiver(v, (int)m);
        }

        public byte[] xxtea_encrypt(byte[] data, byte[] key)
        {
            int len = data.Length;
            int n = (len + 3) / 4 + 1;
            var v = new uint[n];
            xxtea_to_long_array(data, len, v);
            v[n - 1] = (uint)len;
            var k = new uint[4];
            KeyWords(key, k);
            xxtea_long_encrypt(v, n, k);
            return xxtea_to_byte_array(v, n * 4);
        }

        public byte[]? xxtea_decrypt(byte[] data, byte[] key)
        {
            var v = new uint[(data.Length + 3) / 4];
            if (!DecryptWords(data, data.Length, key, v, out uint m)) return null;
            return xxtea_to_byte_array(v, (int)m);
        }

        bool DecryptWords(byte[] data, int len, byte[] key, uint[] v, out uint m)
        {
            m = 0;
            int k = (len + 3) / 4;
            if (k == 0) return false;
            xxtea_to_long_array(data, len, v);
            KeyWords(key, uintArrayForReuse_2);
            xxtea_long_decrypt(v, k, uintArrayForReuse_2);
            m = v[k - 1];
            uint n4 = (uint)k * 4;
            // unsigned on purpose: a one-word input always fails
            return m >= n4 - 7 && m <= n4 - 4;
        }

        static void KeyWords(byte[] key, uint[] k)
        {
            Array.Clear(k);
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
            WordsToBytes(data, result.AsSpan());
            return result;
        }

        /// <summary>The first <paramref name="wordCount"/> words as bytes in a main-pool stream.</summary>
        public static MemoryStream xxtea_to_byte_array_ext(uint[] data, int wordCount)
            => ToStream(MemoryStreamPool.MainThreadMsPool, data, wordCount * 4);

        /// <summary>The first <paramref name="len"/> bytes of the words in a receive-pool stream.</summary>
        public static MemoryStream xxtea_to_byte_array_ext_receiver(uint[] data, int len)
            => ToStream(MemoryStreamPool.RecvThreadMsPool, data, len);

        static MemoryStream ToStream(MemoryStreamPool pool, uint[] data, int len)
        {
            var ms = pool.New();
            ms.SetLength(len);
            WordsToBytes(data, ms.GetBuffer().AsSpan(0, len));
            ms.Position = 0;
            return ms;
        }

        static void WordsToBytes(uint[] data, Span<byte> dest)
        {
            int whole = dest.Length >> 2;
            for (int i = 0; i < whole; i++) BinaryPrimitives.WriteUInt32LittleEndian(dest.Slice(i << 2), data[i]);
            for (int i = whole << 2; i < dest.Length; i++) dest[i] = (byte)(data[i >> 2] >> ((i & 3) << 3));
        }

        static uint XXTEA_MX(uint sum, uint y, uint z, int p, uint e, uint[] k)
            => (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ (int)e] ^ z));

        public static void xxtea_long_encrypt(uint[] v, int n, uint[] k)
        {
            if (n < 2) return;
            uint z = v[n - 1], y, sum = 0;
            int rounds = 6 + 52 / n;
            while (rounds-- > 0)
            {
                sum += XXTEA_DELTA;
                uint e = (sum >> 2) & 3;
                int p;
                for (p = 0; p < n - 1; p++)
                {
                    y = v[p + 1];
                    z = v[p] += XXTEA_MX(sum, y, z, p, e, k);
                }
                y = v[0];
                z = v[n - 1] += XXTEA_MX(sum, y, z, p, e, k);
            }
        }

        public static void xxtea_long_decrypt(uint[] v, int n, uint[] k)
        {
            if (n < 2) return;
            uint z, y = v[0];
            int rounds = 6 + 52 / n;
            uint sum = unchecked((uint)rounds * XXTEA_DELTA);
            while (sum != 0)
            {
                uint e = (sum >> 2) & 3;
                int p;
                for (p = n - 1; p > 0; p--)
                {
                    z = v[p - 1];
                    y = v[p] -= XXTEA_MX(sum, y, z, p, e, k);
                }
                z = v[n - 1];
                y = v[0] -= XXTEA_MX(sum, y, z, p, e, k);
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
