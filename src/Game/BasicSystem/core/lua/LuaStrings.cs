using System.Runtime.InteropServices;
using System.Text;
using KLua = KeraLua.Lua;

/// <summary>
/// Texts across the Lua stack without a byte array per crossing: pushing encodes into one reused buffer, and
/// reading keeps the last texts met at each native address (Lua keeps short strings interned, so a text a script
/// passes again and again sits at one address), compared byte for byte before reuse, and short texts by content
/// besides. Main thread only.
/// </summary>
public static unsafe class LuaStrings
{
    const string Native = "lua54";

    [DllImport(Native, CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr lua_pushlstring(IntPtr l, byte* s, nuint len);

    // read only for a string, where nothing is converted or allocated
    [DllImport(Native, CallingConvention = CallingConvention.Cdecl, EntryPoint = "lua_tolstring"), SuppressGCTransition]
    static extern byte* lua_tolstring(IntPtr l, int index, out nuint len);

    static byte[] s_buffer = new byte[256];

    const int CacheSize = 64;
    const int ShortText = 64;
    static readonly IntPtr[] s_keys = new IntPtr[CacheSize];
    static readonly string?[] s_values = new string?[CacheSize];
    // each slot's bytes in one slab, so that taking a new address into a slot makes nothing
    static readonly byte[] s_slab = new byte[CacheSize * ShortText];
    static readonly int[] s_lengths = new int[CacheSize];

    // Short texts by content: a text a script builds again (a log line, a concatenated name) gets a new address
    // once Lua has collected the last one, and is found here instead of made again. Cleared when full.
    const int KnownLimit = 1024;
    static readonly Dictionary<string, string> s_known = new(KnownLimit, StringComparer.Ordinal);
    static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_knownBySpan =
        s_known.GetAlternateLookup<ReadOnlySpan<char>>();
    static readonly char[] s_chars = new char[ShortText];

    public static void Push(KLua l, string? s)
    {
        if (s == null)
        {
            l.PushNil();
            return;
        }
        PushChars(l, s);
    }

    /// <summary>Pushes characters as a Lua string, encoded into the reused buffer.</summary>
    public static void PushChars(KLua l, ReadOnlySpan<char> chars)
    {
        int max = Encoding.UTF8.GetMaxByteCount(chars.Length);
        if (max > s_buffer.Length) s_buffer = new byte[Math.Max(max, s_buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(chars, s_buffer);
        PushUtf8(l, s_buffer.AsSpan(0, n));
    }

    /// <summary>Pushes UTF-8 bytes as they are; past the scripts' memory cap it throws, and the push is not made.</summary>
    public static void PushUtf8(KLua l, ReadOnlySpan<byte> utf8)
    {
        LuaMemoryCap.Reserve(l.Handle, utf8.Length);
        using (LuaMemoryCap.Managed())
            fixed (byte* p = utf8) lua_pushlstring(l.Handle, p, (nuint)utf8.Length);
    }

    /// <summary>
    /// The characters of a Lua string at a stack place, decoded into <paramref name="buffer"/> (grown when too
    /// short) without a string; false when the place holds no string.
    /// </summary>
    public static bool ReadChars(KLua l, int index, ref char[] buffer, out int length)
    {
        length = 0;
        if (LuaFast.Type(l, index) != LuaFast.String) return false;
        byte* p = lua_tolstring(l.Handle, index, out nuint len);
        if (p == null) return false;
        var span = new ReadOnlySpan<byte>(p, (int)len);
        // UTF-8 never decodes to more UTF-16 units than it has bytes
        if (buffer.Length < span.Length) buffer = new char[Math.Max(span.Length, buffer.Length * 2)];
        length = Encoding.UTF8.GetChars(span, buffer);
        return true;
    }

    /// <summary>The text at a stack place (numbers as Lua writes them); null for anything else.</summary>
    public static string? Read(KLua l, int index)
    {
        int t = LuaFast.Type(l, index);
        if (t != LuaFast.String) return t == LuaFast.Number ? l.ToString(index, false) : null;
        byte* p = lua_tolstring(l.Handle, index, out nuint len);
        if (p == null) return null;
        var span = new ReadOnlySpan<byte>(p, (int)len);
        if (len > ShortText) return Encoding.UTF8.GetString(span);
        int slot = (int)(((ulong)(nint)p >> 4) % CacheSize);
        var held = s_slab.AsSpan(slot * ShortText, ShortText);
        if (s_keys[slot] == (IntPtr)p && s_values[slot] is { } same && span.SequenceEqual(held[..s_lengths[slot]])) return same;
        var s = Known(span);
        s_keys[slot] = (IntPtr)p;
        s_values[slot] = s;
        span.CopyTo(held);
        s_lengths[slot] = span.Length;
        return s;
    }

    /// <summary>
    /// Keeps a short text the compiled code expects the scripts to hand over (an answer's name) as the one string of
    /// its content, so that its first crossing makes none. Main thread only.
    /// </summary>
    public static void Know(string text)
    {
        if (text.Length > ShortText || s_known.ContainsKey(text)) return;
        if (s_known.Count >= KnownLimit) s_known.Clear();
        s_known.Add(text, text);
    }

    /// <summary>The one string kept for a short text's content, made on its first reading.</summary>
    static string Known(ReadOnlySpan<byte> utf8)
    {
        // UTF-8 never decodes to more UTF-16 units than it has bytes
        var chars = s_chars.AsSpan(0, Encoding.UTF8.GetChars(utf8, s_chars));
        if (s_knownBySpan.TryGetValue(chars, out var s)) return s;
        if (s_known.Count >= KnownLimit) s_known.Clear();
        s = new string(chars);
        s_known.Add(s, s);
        return s;
    }
}
