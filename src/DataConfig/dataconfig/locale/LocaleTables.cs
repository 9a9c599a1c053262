namespace dataconfig;

/// <summary>The localised texts addressed by number ("dataconfig_localchinese").</summary>
[ConfigTable]
public partial struct LocalChinese
{
    public partial int ID { get; }
    public partial string LanguageStr { get; }
}

/// <summary>The localisation sheets ("dataconfig_localizationconfig"), read by the scripts.</summary>
[ConfigTable]
public partial struct LocalizationConfig
{
    public partial int ID { get; }
    public partial string LanguageName { get; }
    public partial string SheetName { get; }
}

/// <summary>Font templates applied to interface labels; a label's template is the row whose id is "F" followed by the label's font template number ("dataconfig_fontmould").</summary>
[ConfigTable]
public partial struct FontMould
{
    public partial string id { get; }
    public partial string FontType { get; }
    public partial int Size { get; }
    public partial string MainColor { get; }
    public partial string GradientTop { get; }
    public partial string GradientBottom { get; }
    public partial int OutlineSize { get; }
    public partial string OutlineColor { get; }
    public partial string OutlineAlpha { get; }
    public partial int ShadowSize { get; }
    public partial string ShadowColor { get; }
    public partial int HorizontalSpace { get; }
    public partial int verticalSpace { get; }
    public partial int FontStyleValue { get; }
}

/// <summary>The operation journal's step points ("dataconfig_clientdot").</summary>
[ConfigTable]
public partial struct ClientDot
{
    public partial uint stepPoint { get; }
    public partial uint isTransmission { get; }
    public partial string pointDesc { get; }
}

/// <summary>Function differences, read by the scripts ("dataconfig_functiondiff").</summary>
[ConfigTable]
public partial struct FunctionDiff
{
    public partial uint FunctionID { get; }
    public partial uint OpenType { get; }
}

/// <summary>Per-channel differences, read by the scripts ("dataconfig_functiondiff_kv").</summary>
[ConfigTable]
public partial struct FunctionDiff_Kv
{
    public partial string channelID { get; }
    public partial uint self { get; }
    public partial Int32Array locationForTitle { get; }
    public partial uint isPlayCG { get; }
    public partial uint isUserContractAdapted { get; }
    public partial uint isMixedPay { get; }
    public partial uint isOverAge { get; }
    public partial uint Kvchannel { get; }
}

/// <summary>Client-server function control, read by the scripts ("dataconfig_csfunctioncontrol").</summary>
[ConfigTable]
public partial struct CsFunctionControl
{
    public partial uint Id { get; }
    public partial string Name { get; }
    public partial uint ConnectServerType { get; }
    public partial uint Type { get; }
    public partial uint DaysType { get; }
    public partial uint DaysTypeData { get; }
    public partial uint CloseControl { get; }
    public partial uint CloseControlData { get; }
}

/// <summary>Tab order, read by the scripts ("dataconfig_controltable").</summary>
[ConfigTable]
public partial struct ControlTable
{
    public partial uint TapsID { get; }
    public partial string TabsName { get; }
    public partial uint TabsSortWeight { get; }
}

/// <summary>Career learning plans, read by the scripts ("dataconfig_divider").</summary>
[ConfigTable]
public partial struct Divider
{
    public partial uint CareerID { get; }
    public partial uint LearningOrder { get; }
    public partial UInt32Array PlanA { get; }
    public partial UInt32Array PlanB { get; }
    public partial UInt32Array PlanC { get; }
}

/// <summary>Shortcut keys, read by the scripts ("dataconfig_shortcutkey").</summary>
[ConfigTable]
public partial struct Shortcutkey
{
    public partial uint ID { get; }
    public partial uint Category { get; }
    public partial string Desc { get; }
    public partial string Key { get; }
}
