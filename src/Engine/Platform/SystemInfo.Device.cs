using System.Globalization;

namespace Engine;

/// <summary>The device facts, read once from /proc and /sys; a test sets them or points the readers elsewhere.</summary>
public static partial class SystemInfo
{
    static string? s_deviceModel;
    static int? s_processorCount;
    static int? s_processorFrequency;
    static int? s_systemMemorySize;

    /// <summary>Folder that stands for "/" when the facts are read (tests point it at a fixture).</summary>
    public static string RootPath { get; set; } = "/";

    /// <summary>The board's vendor and product name, else the processor's model name; "Unknown" when neither reads.</summary>
    public static string deviceModel
    {
        get => s_deviceModel ??= ReadModel();
        set => s_deviceModel = value;
    }

    public static int processorCount
    {
        get => s_processorCount ??= Environment.ProcessorCount;
        set => s_processorCount = value;
    }

    /// <summary>The highest core frequency in MHz; 0 when no cpufreq file reads.</summary>
    public static int processorFrequency
    {
        get => s_processorFrequency ??= (int)(MaxCoreFrequencyKHz() / 1000);
        set => s_processorFrequency = value;
    }

    /// <summary>Total memory in MB; 0 when /proc/meminfo does not read.</summary>
    public static int systemMemorySize
    {
        get => s_systemMemorySize ??= (int)(MemTotalKB() / 1024);
        set => s_systemMemorySize = value;
    }

    /// <summary>Forgets the set and read values, so the next read asks the files again.</summary>
    public static void ResetDeviceFacts()
    {
        s_deviceModel = null;
        s_processorCount = null;
        s_processorFrequency = null;
        s_systemMemorySize = null;
    }

    static string Under(string path) => Path.Combine(RootPath, path.TrimStart('/'));

    static string? ReadLine(string path)
    {
        try
        {
            var f = Under(path);
            return File.Exists(f) ? File.ReadAllText(f).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string ReadModel()
    {
        var vendor = ReadLine("/sys/class/dmi/id/sys_vendor");
        var product = ReadLine("/sys/class/dmi/id/product_name");
        var board = string.Join(" ", new[] { vendor, product }.Where(s => !string.IsNullOrEmpty(s)));
        if (board.Length > 0) return board;
        foreach (var line in (ReadLine("/proc/cpuinfo") ?? "").Split('\n'))
            if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is int i and >= 0)
                return line[(i + 1)..].Trim();
        return "Unknown";
    }

    /// <summary>The highest cpuinfo_max_freq over the cores, in kHz; 0 when none reads.</summary>
    public static long MaxCoreFrequencyKHz()
    {
        long best = 0;
        var dir = Under("/sys/devices/system/cpu");
        if (!Directory.Exists(dir)) return 0;
        foreach (var cpu in Directory.EnumerateDirectories(dir, "cpu*"))
        {
            var name = Path.GetFileName(cpu);
            if (name.Length < 4 || !name[3..].All(char.IsAsciiDigit)) continue;
            var text = ReadLine("/sys/devices/system/cpu/" + name + "/cpufreq/cpuinfo_max_freq");
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long khz) && khz > best) best = khz;
        }
        return best;
    }

    /// <summary>Total memory in kB; 0 when /proc/meminfo does not read.</summary>
    public static long MemTotalKB() => MemInfoKB("MemTotal:");

    /// <summary>Memory available to new programs in kB, read afresh; 0 when /proc/meminfo does not read.</summary>
    public static long MemAvailableKB() => MemInfoKB("MemAvailable:");

    static long MemInfoKB(string key)
    {
        foreach (var line in (ReadLine("/proc/meminfo") ?? "").Split('\n'))
        {
            if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
            var parts = line[key.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb)) return kb;
        }
        return 0;
    }
}
