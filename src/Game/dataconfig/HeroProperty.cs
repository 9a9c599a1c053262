namespace dataconfig;

/// <summary>A hero ("dataconfig_heroproperty"), looked up by "id".</summary>
[ConfigTable]
public partial struct HeroProperty
{
    public partial uint id { get; }
    public partial string name { get; }
    public partial uint belong { get; }
    public partial string desc { get; }
    public partial uint resID { get; }
}
