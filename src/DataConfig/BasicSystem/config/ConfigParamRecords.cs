/*
 * ResBinData stores one of these per handed-out handle while recording is on, and RefreshPtrMap
 * replays them after a reload to find each handle's current counterpart. Keyed and whole-table
 * records repeat their query. Records holding a source handle are resolved afterwards, through the
 * map built so far.
 */
namespace NS_DataCenter;

/// <summary>How a handed-out handle was obtained, so that it can be found again after a reload.</summary>
public enum ConfigValueType
{
    UINT = 0,
    UINT_MULTI = 1,
    INT = 2,
    INT_MULTI = 3,
    STRING = 4,
    STRING_MULTI = 5,
    NOKEYVALUE = 6,
    INTPTR_VARATTR = 7,
    INTPTR_REPEATEELE = 8,
}

public class ConfigParamRecordBase
{
    /// <summary>
    /// Already the language variant's name, so a replay queries it unchanged.
    /// </summary>
    public string configName = "";
    public string keyName = "";
    public ConfigValueType type;
}

public sealed class ConfigParamRecord_uint : ConfigParamRecordBase
{
    public uint value;
}

public sealed class ConfigParamRecord_uint_multi : ConfigParamRecordBase
{
    public uint value;
    /// <summary>
    /// Zero-based position among the key's rows; if fewer remain after a reload, the handle maps to
    /// null.
    /// </summary>
    public int index;
}

public sealed class ConfigParamRecord_int : ConfigParamRecordBase
{
    public int value;
}

public sealed class ConfigParamRecord_int_multi : ConfigParamRecordBase
{
    public int value;
    public int index;
}

public sealed class ConfigParamRecord_string : ConfigParamRecordBase
{
    public string value = "";
}

public sealed class ConfigParamRecord_string_multi : ConfigParamRecordBase
{
    public string value = "";
    public int index;
}

public sealed class ConfigParamRecord_noKeyValue : ConfigParamRecordBase
{
    public int index;
}

public sealed class ConfigParamRecord_intPtr_variableAttribute : ConfigParamRecordBase
{
    /// <summary>
    /// The owner's handle from before the reload, so it must go through RefreshPtr first.
    /// </summary>
    public IntPtr configDataPtr;
    public int variableAttrIndex;
}

public sealed class ConfigParamRecord_intPtr_repeatedStructElement : ConfigParamRecordBase
{
    public IntPtr configDataPtr;
    public int index;
}
