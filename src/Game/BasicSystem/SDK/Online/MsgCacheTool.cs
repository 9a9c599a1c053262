using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// The most recent private-chat messages of one player, kept in a text file of the persistent folder so that the
/// chat screens show them again after a restart. The scripts hand over each message as an opaque byte buffer under
/// a conversation key; the file is rewritten (through a temporary file) after every change.
/// </summary>
public static class MsgCacheTool
{
    public static string mfileUrl = "";
    public static Queue<MsgItem>? mitems;
    public static int mmaxItemNum = 5;
    public static int mmaxMsgNumPerItem = 40;

    static bool Release => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    /// <summary>Sets the limits and the player's file, reads it and returns every cached message, oldest conversation first.</summary>
    public static LuaByteBuffer[] InitData(string id, int maxItem, int maxMsg)
    {
        mmaxItemNum = maxItem < 2 ? 1 : maxItem;
        mmaxMsgNumPerItem = maxMsg < 2 ? 1 : maxMsg;
        if (mitems == null) mitems = new Queue<MsgItem>();
        else mitems.Clear();
        // the id names a file of the persistent folder and nothing outside it
        var path = SafePath.Resolve(Application.persistentDataPath, (id ?? "") + ".text");
        if (path == null || (id ?? "").IndexOfAny(new[] { '/', '\\' }) >= 0)
        {
            mfileUrl = "";
            Debug.LogError("MsgCacheTool: refused the cache name " + id);
            return Array.Empty<LuaByteBuffer>();
        }
        mfileUrl = path;
        try
        {
            if (!File.Exists(path)) File.WriteAllText(path, "");
            Read(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            if (!Release)
            {
                Debug.LogWarning(e.Message);
                Debug.LogWarning("读取私聊数据失败");
            }
        }
        var all = new List<LuaByteBuffer>();
        foreach (var item in mitems) all.AddRange(item.msgs);
        return all.ToArray();
    }

    static void Read(string text)
    {
        int pos = 0;
        while (pos < text.Length)
        {
            int count = Number(text, ref pos);
            int keyLength = Number(text, ref pos);
            var key = Take(text, ref pos, keyLength);
            var item = new MsgItem(key, new Queue<LuaByteBuffer>());
            while (mitems!.Count >= mmaxItemNum) mitems.Dequeue();
            mitems.Enqueue(item);
            for (int i = 0; i < count; i++)
            {
                int length = Number(text, ref pos);
                var chars = Take(text, ref pos, length);
                var bytes = new byte[chars.Length];
                for (int k = 0; k < chars.Length; k++) bytes[k] = (byte)chars[k];
                while (item.msgs.Count >= mmaxMsgNumPerItem) item.msgs.Dequeue();
                item.msgs.Enqueue(new LuaByteBuffer(bytes));
            }
        }
    }

    static int Number(string text, ref int pos)
    {
        int hash = text.IndexOf('#', pos);
        if (hash < 0) throw new FormatException("the chat cache has no '#' after position " + pos);
        var digits = text.AsSpan(pos, hash - pos);
        if (digits.Length == 0 || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new FormatException("the chat cache has no count at position " + pos);
        pos = hash + 1;
        return n;
    }

    static string Take(string text, ref int pos, int length)
    {
        if (length > text.Length - pos) throw new FormatException("the chat cache ends inside an entry at position " + pos);
        var s = text.Substring(pos, length);
        pos += length;
        return s;
    }

    /// <summary>Adds a message to its conversation (a new one drops the oldest conversation when full) and saves.</summary>
    public static void AddMsg(string key, LuaByteBuffer msg)
    {
        if (mitems == null || msg == null) return;
        key ??= "";
        MsgItem? item = null;
        foreach (var i in mitems)
            if (i.key == key)
            {
                item = i;
                break;
            }
        if (item != null)
        {
            while (item.msgs.Count >= mmaxMsgNumPerItem) item.msgs.Dequeue();
            item.msgs.Enqueue(msg);
        }
        else
        {
            while (mitems.Count >= mmaxItemNum) mitems.Dequeue();
            var q = new Queue<LuaByteBuffer>();
            q.Enqueue(msg);
            mitems.Enqueue(new MsgItem(key, q));
        }
        SaveMsg();
    }

    /// <summary>The cache file's text of the current conversations.</summary>
    public static string Format()
    {
        var sb = new StringBuilder();
        if (mitems == null) return "";
        foreach (var item in mitems)
        {
            sb.Append(item.msgs.Count.ToString(CultureInfo.InvariantCulture)).Append('#')
              .Append(item.key.Length.ToString(CultureInfo.InvariantCulture)).Append('#').Append(item.key);
            foreach (var m in item.msgs)
            {
                sb.Append(m.buffer.Length.ToString(CultureInfo.InvariantCulture)).Append('#');
                foreach (var b in m.buffer) sb.Append((char)b);
            }
        }
        return sb.ToString();
    }

    public static void SaveMsg()
    {
        if (mitems == null || mfileUrl.Length == 0) return;
        var temp = mfileUrl + ".tmp" + OnlineSettings.UniqueSuffix();
        try
        {
            File.WriteAllText(temp, Format(), new UTF8Encoding(false));
            File.Move(temp, mfileUrl, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Release)
            {
                Debug.LogWarning("保存私聊数据出错");
                Debug.LogWarning(e.Message);
            }
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (IOException)
            {
            }
        }
    }

    internal static void ResetForTests()
    {
        mfileUrl = "";
        mitems = null;
        mmaxItemNum = 5;
        mmaxMsgNumPerItem = 40;
    }
}
