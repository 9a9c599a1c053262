namespace dataconfig;

/// <summary>The languages of the build ("dataconfig_language"); the row with <c>main</c> = 1 is the main language.</summary>
[ConfigTable]
public partial struct Language
{
    public partial uint ID { get; }
    /// <summary>A language name of <c>Zorv.EnumLang</c>.</summary>
    public partial string language { get; }
    public partial uint main { get; }
    public partial string desc { get; }
}
