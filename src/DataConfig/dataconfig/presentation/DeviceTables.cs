namespace dataconfig;

/// <summary>
/// A known phone model ("dataconfig_devicegrade"), read whole: its hardware level and default quality (0 = the
/// default quality table decides).
/// </summary>
[ConfigTable]
public partial struct DeviceGrade
{
    public partial string DeviceName { get; }
    public partial uint Level { get; }
    public partial uint quality { get; }
    public partial uint lowestQuaToUseHighRes { get; }
    public partial uint highRes { get; }
}

/// <summary>A known processor ("dataconfig_cpumodel"), read whole: the hardware level of phones that carry it.</summary>
[ConfigTable(Grouped = true)]
public partial struct CpuModel
{
    public partial string Brand { get; }
    public partial string Model { get; }
    public partial uint Value { get; }
}

/// <summary>Processor speed score bands ("dataconfig_cpugrade"); bounds in hundredths of a GHz.</summary>
[ConfigTable]
public partial struct CPUGrade
{
    public partial uint ID { get; }
    public partial uint Min { get; }
    public partial uint Max { get; }
    public partial uint Value { get; }
}

/// <summary>Core count score bands ("dataconfig_cpucoregrade").</summary>
[ConfigTable]
public partial struct CPUCoreGrade
{
    public partial uint ID { get; }
    public partial uint Min { get; }
    public partial uint Max { get; }
    public partial uint Value { get; }
}

/// <summary>Memory score bands ("dataconfig_memorygrade"); bounds in the memory fact divided by 1,000.</summary>
[ConfigTable]
public partial struct MemoryGrade
{
    public partial uint ID { get; }
    public partial uint Min { get; }
    public partial uint Max { get; }
    public partial uint Value { get; }
}

/// <summary>OS version score bands ("dataconfig_osgrade"); a plain version below 100 is rated times 100.</summary>
[ConfigTable]
public partial struct OSGrade
{
    public partial uint ID { get; }
    public partial uint Min { get; }
    public partial uint Max { get; }
    public partial uint Value { get; }
}

/// <summary>Weighted score bands ("dataconfig_androidgrade"): the hardware level of a score.</summary>
[ConfigTable]
public partial struct AndroidGrade
{
    public partial uint ID { get; }
    public partial uint Min { get; }
    public partial uint Max { get; }
    public partial uint Value { get; }
}

/// <summary>The weight in percent of one parameter's score ("dataconfig_weightvalue"); <c>ID</c> is a <see cref="ParameterType"/>.</summary>
[ConfigTable]
public partial struct WeightValue
{
    public partial uint ID { get; }
    public partial uint Weight { get; }
}

/// <summary>
/// How strong the device is rated. The values are stored in tables; <see cref="MidLow"/> and <see cref="HIGHHIGH"/>
/// follow <see cref="HIGH"/> in value, not in strength, and <see cref="FIALED"/> means no rating was found.
/// </summary>
public enum HardwareLevel
{
    LOW = 1,
    MEDIUM = 2,
    HIGH = 3,
    MidLow = 4,
    HIGHHIGH = 5,
    FIALED = 6,
}

/// <summary>The parameter that a <see cref="WeightValue"/> row weighs.</summary>
public enum ParameterType
{
    CPU_FREQUENCY = 1,
    CPU_COUNT = 2,
    MEMORY_SIZE = 3,
    OS = 4,
    UNKNOWN = 5,
}
