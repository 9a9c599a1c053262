namespace dataconfig;

/// <summary>The global constants ("dataconfig_globalconfig"), looked up by "id".</summary>
[ConfigTable]
public partial struct GlobalConfig
{
    public partial uint id { get; }
    public partial uint GlobalValue { get; }
    public partial UInt32Array GlobalArry { get; }
    public partial StringArray Time { get; }
}

/// <summary>
/// A row of "dataconfig_scenerestfenbao" seen as a sequence entry. It reads its handle as it holds it, without the
/// reload map.
/// </summary>
[ConfigTable(RefreshPtr = false)]
public partial struct Sequence
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}
