namespace dataconfig;

/// <summary>
/// Text-valued parameters ("dataconfig_generalconfig"), looked up by "id"; readers trim a value and parse it as a
/// decimal number.
/// </summary>
[ConfigTable]
public partial struct GeneralConfig
{
    public partial uint id { get; }
    public partial string desc { get; }
    public partial string para1 { get; }
    public partial string para2 { get; }
    public partial string para3 { get; }
}
