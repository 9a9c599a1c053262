using dataconfig;
using NS_DataCenter;
using NS_Level;

/// <summary>One kind of device measurement scored through banded rows of the configuration.</summary>
public abstract class Parameter
{
    public ParameterType mType;
    public List<LevelValue> mLevels = new();
    public float mScore;

    protected Parameter()
    {
        mType = ParameterType.UNKNOWN;
        InitLevelData();
    }

    public abstract float GetScore();

    public virtual void InitLevelData() => mLevels = new List<LevelValue>();

    /// <summary>The score of the first band holding the value; −1 when none does.</summary>
    public float ComputeValue(float level) => LevelValue.Lookup(mLevels, level);
}

/// <summary>The processor's highest core frequency, in GHz.</summary>
public sealed class GHzParameter : Parameter
{
    public GHzParameter()
    {
        mScore = -1;
        mType = ParameterType.CPU_FREQUENCY;
        mScore = ComputeValue(HardwareInfo.sMaxCoreFreq / 1_000_000f);
    }

    public override float GetScore() => mScore;

    public override void InitLevelData() => mLevels = RatingBinData.GetCpuHzArray();
}

/// <summary>The four grade tables as bands, in table order.</summary>
public static class RatingBinData
{
    /// <summary>The table store the bands come from (tests give their own).</summary>
    public static Func<IResBinData> Store { get; set; } = () => ResBinData.Instance;

    static List<LevelValue> Bands<T>(List<T> rows, Func<T, (uint Min, uint Max, uint Value)> band, float unit = 1)
    {
        var bands = new List<LevelValue>(rows.Count);
        foreach (var row in rows)
        {
            var (min, max, value) = band(row);
            bands.Add(new LevelValue { mLow = min / unit, mHigh = max / unit, mValue = value });
        }
        return bands;
    }

    /// <summary>The processor table holds hundredths of a GHz.</summary>
    public static List<LevelValue> GetCpuHzArray() => Bands(Store().GetCPUGradeArray().items, r => (r.Min, r.Max, r.Value), 100);

    public static List<LevelValue> GetCpuCountArray() => Bands(Store().GetCPUCoreGradeArray().items, r => (r.Min, r.Max, r.Value));

    public static List<LevelValue> GetMemeryArray() => Bands(Store().GetMemoryGradeArray().items, r => (r.Min, r.Max, r.Value));

    public static List<LevelValue> GetOSVersionArray() => Bands(Store().GetOSGradeArray().items, r => (r.Min, r.Max, r.Value));
}

/// <summary>The processor's core count.</summary>
public sealed class CPUCountParameter : Parameter
{
    public CPUCountParameter()
    {
        mType = ParameterType.CPU_COUNT;
        mScore = ComputeValue(HardwareInfo.Facts.CoreNumbers);
    }

    public override float GetScore() => mScore;

    public override void InitLevelData() => mLevels = RatingBinData.GetCpuCountArray();
}

/// <summary>The memory total, in the thousands the memory bands count.</summary>
public sealed class MemorySizeParameter : Parameter
{
    public MemorySizeParameter()
    {
        mType = ParameterType.MEMORY_SIZE;
        mScore = ComputeValue(HardwareInfo.Facts.MemoryTotal / 1000f);
    }

    public override float GetScore() => mScore;

    public override void InitLevelData() => mLevels = RatingBinData.GetMemeryArray();
}

/// <summary>The OS version as a number (a plain version below 100 times 100); an unreadable one scores 0.</summary>
public sealed class OSVersionParameter : Parameter
{
    public OSVersionParameter()
    {
        mType = ParameterType.OS;
        mScore = DeviceGrading.OsRating(HardwareInfo.Facts.OsVersion) is double v ? ComputeValue((float)v) : 0;
    }

    public override float GetScore() => mScore;

    public override void InitLevelData() => mLevels = RatingBinData.GetOSVersionArray();
}

/// <summary>A device rating: its grade and its weighted score.</summary>
public interface IHardwareRatin
{
    HardwareLevel GetHardwareLevel();

    int GetHardwareScore();
}

/// <summary>
/// Grades a device that the device-grade table does not list: on construction from the memory total and the
/// processor table; on request from the weighted score of its four parameters.
/// </summary>
public class AndroidRating : IHardwareRatin
{
    public Dictionary<HardwareLevel, LevelValue> mLevelToValues = new();
    public List<Parameter> mParameters = new();
    public HardwareLevel mLevel;
    public float mScore;

    public AndroidRating() => InitData();

    public void InitData() => mLevel = DeviceGrading.RateAndroid(HardwareInfo.Facts, RatingBinData.Store());

    /// <summary>
    /// The weighted score of the four parameters, each as it scored itself, and the level of the last score band
    /// that holds it (failed when none does).
    /// </summary>
    public void InitHardwareData()
    {
        mLevel = HardwareLevel.FIALED;
        mScore = 0f;
        var store = RatingBinData.Store();
        mLevelToValues.Clear();
        var bands = store.GetAndroidGradeArray().items;
        foreach (var row in bands)
            mLevelToValues[(HardwareLevel)row.Value] = new LevelValue { mLow = row.Min, mHigh = row.Max, mValue = row.Value };
        // weights in percent; of two rows for one parameter the first counts
        var weights = new Dictionary<ParameterType, float>();
        foreach (var row in store.GetWeightValueArray().items)
            if (row.ID is >= 1 and <= 5) weights.TryAdd((ParameterType)row.ID, row.Weight / 100f);
        mParameters = new List<Parameter> { new GHzParameter(), new CPUCountParameter(), new MemorySizeParameter(), new OSVersionParameter() };
        foreach (var p in mParameters)
        {
            float s = p.GetScore();
            if (s > 0f && weights.TryGetValue(p.mType, out float w)) mScore += s * w;
        }
        // every band row in table order: two rows of one level each count where they stand
        foreach (var row in bands)
            if (DeviceGrading.InRange(mScore, row.Min, row.Max)) mLevel = (HardwareLevel)row.Value;
    }

    public virtual HardwareLevel GetHardwareLevel() => mLevel;

    public virtual int GetHardwareScore() => (int)mScore;
}
