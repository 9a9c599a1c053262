using System.Globalization;
using Engine;

/// <summary>
/// The battery: full capacity and voltage read once, the present current on every access. There is no Android
/// battery service here, so the desktop reads the first battery under /sys/class/power_supply; without one every
/// figure is 0 rather than an error on each frame of the battery read-out.
/// </summary>
public static class Power
{
    /// <summary>Where the batteries are listed; tests put in a fixture.</summary>
    internal static string SupplyRoot = "/sys/class/power_supply";

    static bool s_read;
    static string? s_battery;
    static int s_capacity;
    static float s_voltage;

    public static bool hasBattery
    {
        get
        {
            Read();
            return s_battery != null;
        }
    }

    /// <summary>Full capacity in milliampere-hours; 0 when unknown.</summary>
    public static int capacity
    {
        get
        {
            Read();
            return s_capacity;
        }
    }

    /// <summary>Voltage in volts.</summary>
    public static float voltage
    {
        get
        {
            Read();
            return s_voltage;
        }
    }

    /// <summary>The present current in milliamperes.</summary>
    public static float electricity
    {
        get
        {
            Read();
            return s_battery == null ? 0f : ToMA(ReadNumber("current_now"));
        }
    }

    static void Read()
    {
        if (s_read) return;
        s_read = true;
        s_battery = FindBattery();
        if (s_battery == null) return;
        s_capacity = Capacity(ReadNumber("charge_counter") is > 0 and var counter ? counter : ReadNumber("charge_now"), ReadNumber("capacity"));
        if (s_capacity == 0) s_capacity = (int)ToMA(ReadNumber("charge_full"));
        // the system gives microvolts
        s_voltage = ReadNumber("voltage_now") / 1000f / 1000f;
    }

    /// <summary>
    /// The full capacity from the charge still held and the level left in percent; a level of 0 gives 0 ("unknown")
    /// rather than an infinite quotient.
    /// </summary>
    internal static int Capacity(float chargeCounter, float percent)
    {
        if (percent <= 0f) return 0;
        double full = ToMA(chargeCounter) / (percent / 100.0);
        return full >= int.MaxValue ? 0 : (int)full;
    }

    /// <summary>Readings from 10,000 up are taken as micro-units.</summary>
    internal static float ToMA(float maOrua) => maOrua < 10000f ? maOrua : maOrua / 1000f;

    static string? FindBattery()
    {
        try
        {
            if (!Directory.Exists(SupplyRoot)) return null;
            foreach (var dir in Directory.GetDirectories(SupplyRoot).OrderBy(d => d, StringComparer.Ordinal))
                if (File.Exists(Path.Combine(dir, "type")) && File.ReadAllText(Path.Combine(dir, "type")).Trim() == "Battery") return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Battery list unreadable: " + e.Message);
        }
        return null;
    }

    static float ReadNumber(string name)
    {
        if (s_battery == null) return 0f;
        try
        {
            string path = Path.Combine(s_battery, name);
            if (!File.Exists(path)) return 0f;
            return float.TryParse(File.ReadAllText(path).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? Math.Abs(v) : 0f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0f;
        }
    }

    internal static void ResetForTests(string root = "/sys/class/power_supply")
    {
        SupplyRoot = root;
        s_read = false;
        s_battery = null;
        s_capacity = 0;
        s_voltage = 0f;
    }
}
