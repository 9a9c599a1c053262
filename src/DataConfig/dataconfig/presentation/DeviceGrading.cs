using System.Globalization;
using NS_DataCenter;

namespace dataconfig;

/// <summary>The rating of the device from its facts: by phone model, else by processor, and the weighted score.</summary>
public static class DeviceGrading
{
    /// <summary>Memory above this rates at least medium and lets the processor decide.</summary>
    public const long MemoryThreshold = 3_499_999;

    /// <summary>
    /// The hardware level at start and the phone model's own default quality (0 when no model row names it): the
    /// first model row whose name matches in any letter case, else the processor rating; a failed rating is low.
    /// </summary>
    public static (HardwareLevel level, uint deviceQuality) Rate(IDeviceFacts facts, IResBinData store)
    {
        var level = HardwareLevel.FIALED;
        uint quality = 0;
        var row = DeviceRow(facts.Model, store);
        if (!row.Invalid())
        {
            level = (HardwareLevel)row.Level;
            quality = row.quality;
        }
        else level = RateAndroid(facts, store);
        if (level == HardwareLevel.FIALED) level = HardwareLevel.LOW;
        return (level, quality);
    }

    /// <summary>The first model row whose name matches in any letter case; the invalid record when none does.</summary>
    public static DeviceGrade DeviceRow(string? model, IResBinData store)
    {
        var name = (model ?? "").ToLowerInvariant();
        foreach (var row in store.GetDeviceGradeArray().items)
            if (row.DeviceName.ToLowerInvariant() == name) return row;
        return DeviceGrade.DummyObj;
    }

    /// <summary>
    /// The processor rating: low without the memory; with it medium, or the level of the first processor row that
    /// the CPU string names as model, "brand,model" or "brandmodel" (any letter case).
    /// </summary>
    public static HardwareLevel RateAndroid(IDeviceFacts facts, IResBinData store)
    {
        if (facts.MemoryTotal <= MemoryThreshold) return HardwareLevel.LOW;
        var cpu = (facts.CpuString ?? "").ToLowerInvariant();
        foreach (var row in store.GetCpuModelArray().items)
        {
            var brand = row.Brand.ToLowerInvariant();
            var name = row.Model.ToLowerInvariant();
            if (cpu == name || cpu == brand + "," + name || cpu == brand + name) return (HardwareLevel)row.Value;
        }
        return HardwareLevel.MEDIUM;
    }

    /// <summary>Whether a band holds a value: Min ≤ v &lt; Max, or Min = Max = v; a band with Min above Max holds nothing.</summary>
    public static bool InRange(double v, double min, double max) => min < max ? min <= v && v < max : min == max && v == min;

    /// <summary>The OS version as rated: a plain version below 100 times 100; null when it cannot be read.</summary>
    public static double? OsRating(string? version)
    {
        if (string.IsNullOrWhiteSpace(version)) return null;
        if (!double.TryParse(version.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v)) return null;
        return v < 100 ? v * 100 : v;
    }
}
