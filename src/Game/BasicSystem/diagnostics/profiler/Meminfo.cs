using System.Text;
using Engine;

/// <summary>The operating system's memory table ("/proc/meminfo") and a list of named free-memory points.</summary>
public static class Meminfo
{
    /// <summary>The last reading, in kilobytes.</summary>
    public struct MemInf
    {
        public int memtotal;
        public int memfree;
        public int active;
        public int inactive;
        public int cached;
        public int swapcached;
        public int swaptotal;
        public int swapfree;
    }

    public sealed class MemPointInfo
    {
        public string point = "";
        public int memCount;
    }

    public static MemInf minf;
    static List<MemPointInfo>? memPointInfoList;

    /// <summary>Where the table is read from; tests put in a fixture.</summary>
    internal static string TablePath = "/proc/meminfo";

    // the table is read into one held buffer through one held handle, from its start each time (the system writes
    // the table afresh for each read from the start), and parsed in place: the overlay reads it twice a second
    static byte[] s_buffer = new byte[8192];
    static Microsoft.Win32.SafeHandles.SafeFileHandle? s_handle;
    static string? s_handlePath;

    public static bool GetMemInfo()
    {
        int length = 0;
        try
        {
            if (s_handle == null || s_handlePath != TablePath)
            {
                Close();
                if (!File.Exists(TablePath)) return false;
                s_handle = File.OpenHandle(TablePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                s_handlePath = TablePath;
            }
            while (true)
            {
                if (length == s_buffer.Length) Array.Resize(ref s_buffer, s_buffer.Length * 2);
                int n = RandomAccess.Read(s_handle, s_buffer.AsSpan(length), length);
                if (n <= 0) break;
                length += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // opened again on the next read
            Close();
            Debug.LogWarning("Memory table unreadable: " + e.Message);
            return false;
        }
        var text = s_buffer.AsSpan(0, length);
        while (text.Length > 0)
        {
            int eol = text.IndexOf((byte)'\n');
            var line = eol < 0 ? text : text[..eol];
            text = eol < 0 ? default : text[(eol + 1)..];
            int colon = line.IndexOf((byte)':');
            if (colon < 0) continue;
            var name = line[..colon];
            if (NameIs(name, "memtotal")) minf.memtotal = mVal(line);
            else if (NameIs(name, "memfree")) minf.memfree = mVal(line);
            else if (NameIs(name, "active")) minf.active = mVal(line);
            else if (NameIs(name, "inactive")) minf.inactive = mVal(line);
            else if (NameIs(name, "cached")) minf.cached = mVal(line);
            else if (NameIs(name, "swapcached")) minf.swapcached = mVal(line);
            else if (NameIs(name, "swaptotal")) minf.swaptotal = mVal(line);
            else if (NameIs(name, "swapfree")) minf.swapfree = mVal(line);
        }
        return true;
    }

    /// <summary>Whether a line's name, spaces left out and case ignored, is <paramref name="field"/>.</summary>
    static bool NameIs(ReadOnlySpan<byte> name, string field)
    {
        int j = 0;
        foreach (byte b in name)
        {
            if (b == (byte)' ') continue;
            if (j == field.Length || (char)(b | 0x20) != field[j]) return false;
            j++;
        }
        return j == field.Length;
    }

    /// <summary>The first run of decimal digits in the line; 0 when there is none or it is too large.</summary>
    static int mVal(ReadOnlySpan<byte> line)
    {
        int i = 0;
        while (i < line.Length && (line[i] < (byte)'0' || line[i] > (byte)'9')) i++;
        long v = 0;
        for (; i < line.Length && line[i] >= (byte)'0' && line[i] <= (byte)'9'; i++)
        {
            v = v * 10 + (line[i] - '0');
            if (v > int.MaxValue) return 0;
        }
        return (int)v;
    }

    public static void AddMemPointInfo(string name)
    {
        GetMemInfo();
        (memPointInfoList ??= new List<MemPointInfo>()).Add(new MemPointInfo { point = name, memCount = minf.memfree });
    }

    /// <summary>One message with every point: the free memory in mebibytes.</summary>
    public static void PrintAllMemPoints()
    {
        var sb = new StringBuilder();
        if (memPointInfoList != null)
            foreach (var p in memPointInfoList) sb.Append(p.point).Append(": ").Append(p.memCount / 1024).Append("M\n");
        Debug.Log(sb.ToString());
    }

    static void Close()
    {
        s_handle?.Dispose();
        s_handle = null;
        s_handlePath = null;
    }

    internal static void ResetForTests()
    {
        Close();
        minf = default;
        memPointInfoList = null;
        TablePath = "/proc/meminfo";
    }
}
