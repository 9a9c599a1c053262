using Engine;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class SystemInfoTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("sysinfo").FullName;

    public SystemInfoTests()
    {
        SystemInfo.RootPath = _root;
        SystemInfo.ResetDeviceFacts();
    }

    public void Dispose()
    {
        SystemInfo.RootPath = "/";
        SystemInfo.ResetDeviceFacts();
        Directory.Delete(_root, true);
    }

    void Write(string path, string text)
    {
        var f = Path.Combine(_root, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    [Fact]
    public void Facts_come_from_the_proc_and_sys_files()
    {
        Write("/sys/class/dmi/id/sys_vendor", "Acme\n");
        Write("/sys/class/dmi/id/product_name", "Box 5\n");
        Write("/proc/meminfo", "MemTotal:       16314000 kB\nMemFree: 1 kB\n");
        Write("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq", "2400000\n");
        Write("/sys/devices/system/cpu/cpu1/cpufreq/cpuinfo_max_freq", "3100000\n");
        Write("/sys/devices/system/cpu/cpufreq/policy0/cpuinfo_max_freq", "9900000\n");
        Assert.Equal(("Acme Box 5", 15931, 3100, 3_100_000L),
            (SystemInfo.deviceModel, SystemInfo.systemMemorySize, SystemInfo.processorFrequency, SystemInfo.MaxCoreFrequencyKHz()));
        Assert.True(SystemInfo.processorCount >= 1);
    }

    [Fact]
    public void Missing_files_give_zero_and_the_processor_name_stands_in_for_the_board()
    {
        Write("/proc/cpuinfo", "processor\t: 0\nmodel name\t: Test CPU @ 2.0GHz\n");
        Write("/proc/meminfo", "MemTotal: lots\n");
        Assert.Equal(("Test CPU @ 2.0GHz", 0, 0), (SystemInfo.deviceModel, SystemInfo.systemMemorySize, SystemInfo.processorFrequency));
        SystemInfo.deviceModel = "Set";
        SystemInfo.systemMemorySize = 512;
        Assert.Equal(("Set", 512), (SystemInfo.deviceModel, SystemInfo.systemMemorySize));
    }
}

public sealed class FreeSpaceTests : IDisposable
{
    public void Dispose() => SystemInfo.availableBytesOverride = null;

    [Fact]
    public void A_folder_not_made_yet_reads_its_volume_and_a_test_can_set_the_answer()
    {
        var missing = Path.Combine(Path.GetTempPath(), "free-" + Guid.NewGuid().ToString("N"), "a", "b");
        long free = SystemInfo.GetAvailableBytes(missing);
        Assert.True(free > 0);
        Assert.Equal(new DriveInfo(Path.GetTempPath()).AvailableFreeSpace, free, (double)(64 << 20));
        SystemInfo.availableBytesOverride = 5;
        Assert.Equal(5, SystemInfo.GetAvailableBytes(missing));
    }
}

public sealed class DeviceIdentifierTests
{
    [Fact]
    public void The_identifier_is_a_digest_and_never_the_machine_id_itself()
    {
        var id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{40}$", id);
        if (File.Exists("/etc/machine-id")) Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), id);
    }
}
