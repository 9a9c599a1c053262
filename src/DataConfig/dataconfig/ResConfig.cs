namespace dataconfig;

/// <summary>A model or object resource ("dataconfig_resconfig"), looked up by "ResID". Scale in hundredths, read through <see cref="ResourceRules.Scale"/>.</summary>
[ConfigTable]
public partial struct ResConfig
{
    public partial uint ResID { get; }
    public partial string szResName { get; }
    public partial string szResFile { get; }
    public partial int Scale { get; }
    public partial int ImportantNPC { get; }
    public partial string UILihui { get; }
    public partial int addmode { get; }
}
