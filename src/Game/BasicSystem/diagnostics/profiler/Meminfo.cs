using System.Text;
using System.Text.RegularExpressions;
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
    static readonly Regex re = new(@"\d+", RegexOptions.Compiled);
    static List<MemPointInfo>? memPointInfoList;

    /// <summary>Where the table is read from; tests put in a fixture.</summary>
    internal static string TablePath = "/proc/meminfo";

    public static bool GetMemInfo()
    {
        if (!File.Exists(TablePath)) return false;
        try
        {
            using var fs = new FileStream(TablePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(fs);
            string? line;
            while ((line = reader.ReadLine()) != null)
            {
                string l = line.ToLowerInvariant().Replace(" ", "");
                int colon = l.IndexOf(':');
                if (colon < 0) continue;
                switch (l[..colon])
                {
                    case "memtotal": minf.memtotal = mVal(l); break;
                    case "memfree": minf.memfree = mVal(l); break;
                    case "active": minf.active = mVal(l); break;
                    case "inactive": minf.inactive = mVal(l); break;
                    case "cached": minf.cached = mVal(l); break;
                    case "swapcached": minf.swapcached = mVal(l); break;
                    case "swaptotal": minf.swaptotal = mVal(l); break;
                    case "swapfree": minf.swapfree = mVal(l); break;
                }
            }
        }
        catch (IOException e)
        {
            Debug.LogWarning("Memory table unreadable: " + e.Message);
            return false;
        }
        return true;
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

    /// <summary>The first run of digits in <paramref name="s"/>; 0 when there is none or it is too large.</summary>
    static int mVal(string s)
    {
        var m = re.Match(s);
        return m.Success && int.TryParse(m.Value, out int v) ? v : 0;
    }

    internal static void ResetForTests()
    {
        minf = default;
        memPointInfoList = null;
        TablePath = "/proc/meminfo";
    }
}
