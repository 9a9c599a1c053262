/*
 * Samples the battery current in Update, at most about once a second, and draws it in OnGUI beside
 * the capacity and voltage that Power keeps from its first read.
 */
using System.Globalization;
using Engine;

/// <summary>An on-screen read-out of the battery: capacity, voltage, the present current and power, and the play time.</summary>
public sealed class PowerTool : MonoBehaviour
{
    float e;
    float t;

    void Update()
    {
        if (Time.time - t > 1f)
        {
            t = Time.time;
            e = Power.electricity;
        }
    }

    void OnGUI()
    {
        if (!Power.hasBattery)
        {
            GUILayout.Label("<size=30>没有电池</size>");
            return;
        }
        GUILayout.Label(Line1());
        GUILayout.Label(Line2());
    }

    internal static string Line1() => string.Format(CultureInfo.InvariantCulture, "<size=30>电池总容量{0}毫安,电压{1}伏</size>", Power.capacity, Power.voltage);

    internal string Line2()
    {
        // Milliampere-hours over milliamperes: 4000 at 500 gives 8.00. A current of 0, as before
        // the first sample, shows a dash instead of a division by zero.
        string hours = e > 0f ? (Power.capacity / e).ToString("F2", CultureInfo.InvariantCulture) : "-";
        return string.Format(CultureInfo.InvariantCulture, "<size=30>实时电流{0}毫安,实时功率{1},满电量能玩{2}小时</size>", e, (int)(e * Power.voltage), hours);
    }
}
