/*
 * Checks how HardwareInfo turns platform reports, network interfaces and storage answers into its
 * static fields and results. The constructor starts the SDK manager with a RecordingPlatform,
 * whose Answers table maps a platform method name to the text it returns. A test sets its inputs,
 * calls HardwareInfo and compares what it then holds. Since this state is static, it is reset both
 * before and after every test.
 */
using System.Net;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Device;

public sealed class HardwareInfoTests : IDisposable
{
    readonly TestEngine _e = new();
    /// <summary>
    /// Filled by the factory set in the constructor, which is why the tests use it without a null
    /// check.
    /// </summary>
    RecordingPlatform? _platform;

    public HardwareInfoTests()
    {
        KernelKit.Reset();
        SDKManager.ResetForTests();
        HardwareInfo.Reset();
        // The factory has to be in place before the manager starts, because it is the only point
        // where the test gets hold of the platform.
        SDKBaseComponent.PlatformFactory = tag => _platform = new RecordingPlatform(tag);
        _e.Manifest("{\"SDKTag\":\"q2001\",\"IsReleaseVer\":false}");
        SDKManager.InitEnv();
        SDKManager.GetSdkInstance()!.Init((_, _) => { });
    }

    public void Dispose()
    {
        // The factory is static too and would otherwise hand this test's recording platform to
        // later tests.
        SDKBaseComponent.PlatformFactory = SDKBaseComponent.DefaultPlatform;
        HardwareInfo.Reset();
        KernelKit.Reset();
        SDKManager.ResetForTests();
        _e.Dispose();
    }

    /// <summary>
    /// The notch members sit under a GET_NOTCH_INFO key, while the device report has its members at
    /// the top level.
    /// </summary>
    const string Notch = "{\"GET_NOTCH_INFO\":{\"isNotchScreen\":true,\"statusBarHeight\":80,\"currentPhoneWidth\":1080,\"currentPhoneHeight\":2400,\"phoneModel\":\"P7\"}}";
    const string Device = "{\"Model\":\"Pixel7\",\"CpuString\":\"Qualcomm,SM8550\",\"CoreNumbers\":8,\"MaxCoreFreq\":3200000,\"MemoryTotal\":7800000,\"OsVersion\":\"14\"}";

    // notch report, device report; then (notch, status bar, model, memory, cores) afterwards
    public static TheoryData<string, string, (bool, int, string, int, int)> Reports => new()
    {
        { Notch, Device, (true, 80, "Pixel7", 7_800_000, 8) },
        { "", Device, (false, 0, "Pixel7", 7_800_000, 8) },                        // no notch report: start values
        { Notch, "{\"Model\":\"M\"}", (true, 80, "M", 0, 0) },                     // missing members stay
        { "{", Device, (false, 0, "Pixel7", 7_800_000, 8) },                       // a bad notch report: the device report still reads
        { Notch, "[1,", (true, 80, "", 0, 0) },
        { Notch, "{\"Model\":\"M\",\"CoreNumbers\":\"eight\",\"MemoryTotal\":5}", (true, 80, "M", 0, 0) }, // a wrong kind ends the step
        { "{\"other\":1}", "", (false, 0, "", 0, 0) },
    };

    /// <summary>
    /// In the row with "eight" cores the model M stays, but memory ends as 0 although the report
    /// says 5, since nothing after the bad member is taken.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reports))]
    public void Init_copies_what_the_reports_hold(string notch, string device, (bool, int, string, int, int) expected)
    {
        _platform!.Answers["GetNotchInfo"] = notch;
        _platform.Answers["GetDeviceInfo"] = device;
        HardwareInfo.Init();
        Assert.Equal(expected, (HardwareInfo.isNotchScreen, HardwareInfo.statusBarHeight, HardwareInfo.sModel, HardwareInfo.sMemoryTotal, HardwareInfo.sCoreNumbers));
    }

    public static TheoryData<(bool, string[])[], string?> Interfaces => new()
    {
        { new[] { (true, new[] { "::1", "fe80::1" }) }, null },                                  // IPv6 only
        { new[] { (false, new[] { "10.0.0.9" }), (true, new[] { "fe80::2", "192.168.1.5", "192.168.1.6" }) }, "192.168.1.5" },
        { new[] { (true, Array.Empty<string>()), (true, new[] { "10.1.1.1" }) }, "10.1.1.1" },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void The_local_address_is_the_first_IPv4_unicast_address(( bool, string[])[] interfaces, string? ip)
    {
        HardwareInfo.Interfaces = () => interfaces.Select(i => (i.Item1, i.Item2.Select(IPAddress.Parse).ToArray()));
        HardwareInfo.UpdateNetInfo();
        Assert.Equal(ip, HardwareInfo.sIp);
    }

    /// <summary>
    /// The level starts at 77, so 77 means untouched. A BatteryValue outside UPDATE_DEVICE_INFO
    /// does not count, and text that is not JSON must not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"UPDATE_DEVICE_INFO\":{\"BatteryValue\":40}}", 40)]
    [InlineData("{\"UPDATE_DEVICE_INFO\":{\"Other\":1}}", 77)]
    [InlineData("{\"BatteryValue\":12}", 77)]
    [InlineData("not json", 77)]
    public void An_update_report_changes_only_the_battery_level_it_names(string report, int battery)
    {
        HardwareInfo.sBatteryValue = 77;
        HardwareInfo.TwUpdateInfo(report);
        Assert.Equal(battery, HardwareInfo.GetBatteryPower());
    }

    [Fact]
    public void The_storage_sizes_are_asked_each_time_and_add_up_in_64_bits()
    {
        // The first value is 2^32 and the second one more, so a sum kept in 32 bits would wrap
        // round to 1.
        _platform!.Answers["GetSystemAvailSize"] = "4294967296";
        _platform.Answers["GetSDCardAvailSize"] = "4294967297";
        Assert.Equal(8_589_934_593L, HardwareInfo.GetTotalAvailableStorageSize());
        // Changing the answer after the first reading shows that no earlier size is kept.
        _platform.Answers["GetSystemAvailSize"] = "1";
        Assert.Equal(1, HardwareInfo.GetSystemAvailStorageSize());
    }
}
