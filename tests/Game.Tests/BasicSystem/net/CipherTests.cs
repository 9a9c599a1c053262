/*
 * Checks the XXTea cipher and the Encryption class that chooses its key. The cipher tests start at
 * the word kernel, which works in place on a uint array, and go up to the byte-array and
 * pooled-stream forms, which append a length word before enciphering and use it on the way back to
 * reject a bad frame. The Encryption tests cover which key is accepted after a change, after a
 * reset and after a change of the default. The stream pools and the default key are static, so
 * tests hand streams back and restore the key.
 */
using System.Text;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

public class CipherTests
{
    static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    static byte[] Hex(string hex) => Convert.FromHexString(hex);

    [Fact]
    public void Known_answers_of_the_published_algorithm()
    {
        // The text is 39 bytes in UTF-8, padded to 40, which is 10 words. The length word makes
        // 11, so the expected Base64 stands for 44 bytes.
        var tea = new XXTea();
        // byte messages with the trailing length word; a key shorter than 16 bytes is zero padded
        Assert.Equal(Convert.FromBase64String("D4t0rVXUDl3bnWdERhqJmFIanfn/6zAxAY9jD6n9MSMQNoD8TOS4rHHcGuE="),
            tea.xxtea_encrypt(U("Hello World! 你好，中国🇨🇳！"), U("1234567890")));

        // the bare block transform: a padded 16-byte block, and two words under the zero key
        var block = new uint[4];
        var key = new uint[4];
        // Both strings are exactly 16 bytes, so they fill four words each and no padding or length
        // word comes into play.
        XXTea.xxtea_to_long_array(U("How do you do?\u0002\u0002"), 16, block);
        XXTea.xxtea_to_long_array(U("Fine. And you?  "), 16, key);
        XXTea.xxtea_long_encrypt(block, 4, key);
        Assert.Equal(Hex("78f465eb1b4985887d11842ede853621"), XXTea.xxtea_to_byte_array(block, 16));

        // Two words are the shortest block the kernel is run on here: 6 + 52 / 2 = 32 rounds. Both
        // calls change v itself, so decrypting must bring back the starting words.
        var v = new uint[] { 0, 0 };
        XXTea.xxtea_long_encrypt(v, 2, new uint[4]);
        Assert.Equal(new uint[] { 0x053704AB, 0x575D8C80 }, v);
        XXTea.xxtea_long_decrypt(v, 2, new uint[4]);
        Assert.Equal(new uint[] { 0, 0 }, v);
    }

    // the kernel runs four words a step: every remainder of the step against the algorithm written word by word,
    // and back
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(257)]
    public void Word_kernel_matches_the_word_by_word_form(int words)
    {
        // Seeding with the word count makes a failing case repeat with the same key and data.
        var rnd = new Random(words);
        var key = new uint[4];
        var v = new uint[words];
        for (int i = 0; i < 4; i++) key[i] = (uint)rnd.NextInt64();
        for (int i = 0; i < words; i++) v[i] = (uint)rnd.NextInt64();
        // Both copies must be taken before Encrypt, which overwrites v: one is the input of the
        // reference form, the other is what Decrypt has to restore.
        var plain = (uint[])v.Clone();
        var expected = (uint[])v.Clone();
        WordByWord(expected, key);
        XXTea.Encrypt(v, key);
        Assert.Equal(expected, v);
        XXTea.Decrypt(v, key);
        Assert.Equal(plain, v);
    }

    /// <summary>
    /// Reference form of the cipher, kept plain so that it can be checked by eye against the
    /// kernel. The round count falls with length: 32 rounds for 2 words, 10 for 13 and 6 for 257.
    /// An empty array would divide by zero.
    /// </summary>
    static void WordByWord(uint[] v, uint[] k)
    {
        int n = v.Length, rounds = 6 + 52 / n;
        // The key word is picked by the position and two bits of the round's sum. With p = 5 and
        // those bits equal to 2, 5 ^ 2 = 7 and 7 & 3 = 3, so k[3] is used.
        uint Mx(uint sum, uint y, uint z, int p) => (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p ^ (int)((sum >> 2) & 3)) & 3] ^ z));
        uint s = 0;
        while (rounds-- > 0)
        {
            s += XXTea.XXTEA_DELTA;
            // The words form a ring and are updated in order, so the left neighbour already has
            // this round's value, except for p = 0, which reads the last word before its update.
            // The last word in turn reads the new v[0]. Working from a copy of v would give
            // another cipher.
            for (int p = 0; p < n; p++) v[p] += Mx(s, v[(p + 1) % n], v[(p + n - 1) % n], p);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(4093)]
    [InlineData(65536)]
    public void Round_trip_through_the_pooled_streams(int length)
    {
        var tea = new XXTea();
        var key = U("0123456789abcdef");
        var data = LoopbackServer.Body(length, length);
        var enc = tea.xxtea_encrypt_ext(data, length, key, out int encLen);
        // Data is rounded up to whole words and one length word is added: 10 bytes give (13 / 4 +
        // 1) * 4 = 16, 4093 give 4100, and 0 give 4.
        Assert.Equal(((length + 3) / 4 + 1) * 4, encLen);
        Assert.Equal(encLen, enc.Length);
        // ToArray takes a copy, so enc can go back to its pool before the result is looked at. The
        // two directions use different pools: enc belongs to the main thread's, dec to the
        // receiving thread's.
        var dec = tea.xxtea_decrypt_ext(enc.ToArray(), encLen, key, out int decLen);
        MemoryStreamPool.MainThreadMsPool.Delete(enc);
        if (length == 0)
        {
            // one word is never enciphered and never passes the length check
            Assert.Null(dec);
            return;
        }
        Assert.NotNull(dec);
        Assert.Equal(length, decLen);
        Assert.Equal(data, dec!.ToArray());
        MemoryStreamPool.RecvThreadMsPool.Delete(dec);
    }

    // a four-word frame's length word may say 9 to 12 bytes: each edge of that window from both sides, in both forms
    [Theory]
    [InlineData(8u, false)]
    [InlineData(9u, true)]
    [InlineData(12u, true)]
    [InlineData(13u, false)]
    [InlineData(0u, false)]
    [InlineData(uint.MaxValue, false)]
    public void The_length_word_is_taken_only_inside_its_window(uint lengthWord, bool taken)
    {
        var tea = new XXTea();
        var key = U("0123456789abcdef");
        // Read as little-endian bytes, the first three words are 1 to 12, so a prefix of any
        // length is easy to predict. The fourth word is set by hand, which the normal encrypt call
        // would not allow.
        var words = new uint[] { 0x04030201, 0x08070605, 0x0C0B0A09, lengthWord };
        var keyWords = new uint[4];
        XXTea.xxtea_to_long_array(key, 16, keyWords);
        // The bare kernel adds no length word of its own, so the chosen one ends up in the frame.
        XXTea.xxtea_long_encrypt(words, 4, keyWords);
        var frame = XXTea.xxtea_to_byte_array(words, 16);

        var plain = tea.xxtea_decrypt(frame, key);
        var stream = tea.xxtea_decrypt_ext(frame, frame.Length, key, out int streamLength);
        Assert.Equal(taken, plain != null);
        Assert.Equal(taken, stream != null);
        if (!taken) return;
        // With a length word of 9 the answer is the bytes 1 to 9, and the other three data bytes
        // are dropped as padding.
        Assert.Equal(Enumerable.Range(1, (int)lengthWord).Select(i => (byte)i), plain);
        Assert.Equal((int)lengthWord, streamLength);
    }

    [Fact]
    public void Ten_bytes_become_sixteen_and_bad_input_fails_the_length_check()
    {
        var tea = new XXTea();
        var key = U("0123456789abcdef");
        var enc = tea.xxtea_encrypt(new byte[10], key);
        Assert.Equal(16, enc.Length);
        // The wrong key raises no error by itself. It yields scrambled words, and the frame is
        // refused because the last one is not a length from 9 to 12.
        Assert.Null(tea.xxtea_decrypt(enc, U("another key 1234")));
        // not a multiple of four: zero padded, then the length word no longer fits
        Assert.Null(tea.xxtea_decrypt(enc.Take(15).ToArray(), key));
        // Input too short to hold data and a length word must answer null, not throw.
        Assert.Null(tea.xxtea_decrypt(new byte[4], key));
        Assert.Null(tea.xxtea_decrypt(Array.Empty<byte>(), key));
    }

    [Fact]
    public void Keys_longer_than_sixteen_bytes_are_cut()
    {
        var tea = new XXTea();
        var data = U("same text either way");
        // The second key has 21 bytes and shares its first 16 with the other, so equal output
        // shows that the tail has no effect.
        Assert.Equal(tea.xxtea_encrypt(data, U("0123456789abcdef")), tea.xxtea_encrypt(data, U("0123456789abcdefEXTRA")));
    }

    [Fact]
    public void Previous_key_is_accepted_until_the_current_one_has_worked()
    {
        var k1 = U("key-one-16-bytes");
        var k2 = U("key-two-16-bytes");
        var tea = new XXTea();
        var plain = U("hello server");
        var e = new Encryption();
        // Setting the second key moves the first into the place of the previous key.
        e.SetSecretKey(k1);
        e.SetSecretKey(k2);

        // The old key is tried twice because a success under it must not retire it; only a success
        // under k2 does.
        Assert.Equal(plain, e.Decrypt(tea.xxtea_encrypt(plain, k1)));
        Assert.Equal(plain, e.Decrypt(tea.xxtea_encrypt(plain, k1)));
        Assert.Equal(plain, e.Decrypt(tea.xxtea_encrypt(plain, k2)));
        // the first frame under the new key retires the old one
        Assert.Null(e.Decrypt(tea.xxtea_encrypt(plain, k1)));

        // no key: back to the default, and the previous key is forgotten
        e.SetSecretKey(null);
        Assert.Equal(plain, e.Decrypt(tea.xxtea_encrypt(plain, U(Encryption.OrigeSecretKey))));
        // k2 was the current key just before the reset, so this shows that a reset does not keep
        // it as the previous key.
        Assert.Null(e.Decrypt(tea.xxtea_encrypt(plain, k2)));
    }

    [Fact]
    public void The_stream_form_follows_the_same_key_rule()
    {
        var k1 = U("key-one-16-bytes");
        var e = new Encryption();
        e.SetSecretKey(k1);
        var plain = MemoryStreamPool.MainThreadMsPool.New();
        plain.Write(U("payload bytes"));
        // The write left the stream's position at its end, yet the whole content must be
        // enciphered, as the comparison with the byte-array form shows.
        var enc = e.EncryptExt(plain);
        Assert.Equal(new XXTea().xxtea_encrypt(U("payload bytes"), k1), enc.ToArray());
        var dec = e.DecryptExt(enc);
        Assert.Equal(U("payload bytes"), dec!.ToArray());
        // EncryptExt and DecryptExt leave their input streams to the caller, so the test returns
        // three streams, the decrypted one to the receiving thread's pool.
        MemoryStreamPool.MainThreadMsPool.Delete(plain);
        MemoryStreamPool.MainThreadMsPool.Delete(enc);
        MemoryStreamPool.RecvThreadMsPool.Delete(dec);
    }

    [Fact]
    public void The_default_key_is_a_setting()
    {
        // The default key is static, so it is put back in the finally block even when an assertion
        // fails; otherwise later tests would run with the wrong key.
        var saved = Encryption.OrigeSecretKey;
        try
        {
            Assert.Equal(16, Encoding.ASCII.GetByteCount(saved));
            Encryption.OrigeSecretKey = "site-key-16-byte";
            var e = new Encryption();
            // A new instance without a key of its own takes the default in force at this call, so
            // the setting has to be assigned first.
            e.MakesureInitKey();
            var plain = U("x");
            Assert.Equal(plain, e.Decrypt(new XXTea().xxtea_encrypt(plain, U("site-key-16-byte"))));
            Assert.Throws<ArgumentException>(() => Encryption.OrigeSecretKey = "");
        }
        finally
        {
            Encryption.OrigeSecretKey = saved;
        }
    }
}
