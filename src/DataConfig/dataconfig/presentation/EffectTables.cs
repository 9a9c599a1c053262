namespace dataconfig;

/// <summary>
/// A particle effect with its quality and body-model variants ("dataconfig_effectconfig"), looked up by "id". Times
/// in milliseconds, offsets in hundredths.
/// </summary>
[ConfigTable]
public partial struct EffectConfig
{
    public partial uint id { get; }
    public partial string note { get; }
    public partial string effectName { get; }
    public partial string lowEffectName { get; }
    public partial string lowContortEffectName { get; }
    public partial uint lastTime { get; }
    public partial uint delayTime { get; }
    public partial uint visibleTarget { get; }
    public partial uint hangPoint { get; }
    public partial Int32Array hangPointOffset { get; }
    public partial uint hangPoint2 { get; }
    public partial Int32Array hangPointOffset2 { get; }
    public partial bool isFollow { get; }
    public partial uint behitEffectDirection { get; }
    public partial Int32Array XaxisRotation { get; }
    public partial Int32Array YaxisRotation { get; }
    public partial int conSexType { get; }
    public partial int conCampType { get; }
    public partial UInt32Array effectIdSet { get; }
    public partial uint uiEffType { get; }
    public partial uint uiEffLevel { get; }
    public partial uint visible { get; }
    public partial string HighEffectName { get; }
    public partial uint uiEFadaption { get; }
    public partial uint OnlyFollowPosition { get; }
    public partial uint UIEfRePlay { get; }
}

/// <summary>An effect on an actor's model, a rim-light flash or a shake ("dataconfig_modeleffect"); several rows per "id".</summary>
[ConfigTable(Grouped = true)]
public partial struct ModelEffect
{
    public partial uint id { get; }
    public partial uint effectType { get; }
    public partial UInt32Array targetType { get; }
    public partial uint effectPart { get; }
    public partial UInt32Array isBati { get; }
    public partial uint visibleTarget { get; }
    public partial uint priorityLevel { get; }
    public partial uint uncoveredTime { get; }
    public partial uint delayedStartTime { get; }
    public partial uint effectTime { get; }
    public partial UInt32Array qualityID { get; }
    public partial uint shakeTpye { get; }
    public partial UInt32Array shakeRange { get; }
    public partial uint shake { get; }
    public partial uint normalz { get; }
    public partial uint rimPower { get; }
    public partial int rimStep { get; }
    public partial int rimFeather { get; }
    public partial int rimStepOut { get; }
    public partial int rimFeatherOut { get; }
    public partial StructArray<InternalType_EffectIDArray> EffectIDArray { get; }

    /// <summary>A key frame of the flash: strength and colour in thousandths and hundredths, time in milliseconds.</summary>
    public partial struct InternalType_EffectIDArray
    {
        public partial uint rimRef { get; }
        public partial UInt32Array rimColor { get; }
        public partial uint time { get; }
    }
}

/// <summary>The afterimage settings of a skill ("dataconfig_ghosteffectconfig"), looked up by "id".</summary>
[ConfigTable]
public partial struct GhostEffectConfig
{
    public partial uint id { get; }
    public partial string note { get; }
    public partial UInt32Array Emissive { get; }
    public partial UInt32Array RimColor { get; }
    public partial uint RimePower { get; }
    public partial uint AllPower { get; }
    public partial uint GhostMaxNum { get; }
    public partial uint FadeOutSpeed { get; }
    public partial uint AlphaWeight { get; }
    public partial uint CreateByDist { get; }
    public partial uint CreateTimeSpeed { get; }
    public partial uint CreateDist { get; }
    public partial string Tex { get; }
    public partial UInt32Array uvScaleDir { get; }
    public partial uint Amplify { get; }
}

/// <summary>A water-wave screen distortion ("dataconfig_waterwaveeffectcfg"), looked up by "effectID"; factors in thousandths.</summary>
[ConfigTable]
public partial struct WaterWaveEffectCfg
{
    public partial uint effectID { get; }
    public partial int wavePlayPosType { get; }
    public partial Int32Array screenOffset { get; }
    public partial int timeFactor { get; }
    public partial int totalFactor { get; }
    public partial int waveWidth { get; }
    public partial int waveSpeed { get; }
    public partial int distanceFactor { get; }
    public partial int maxWaveRadius { get; }
}

/// <summary>Effects that stay visible while skill effects are hidden ("dataconfig_isshoweffect"), looked up by "effectName".</summary>
[ConfigTable]
public partial struct IsShowEffect
{
    public partial string effectName { get; }
    public partial string note { get; }
    public partial uint IsShowEffType { get; }
}

/// <summary>A material recoloured in two channel builds ("dataconfig_modifycoloreffectconfig"), read whole.</summary>
[ConfigTable]
public partial struct ModifyColorEffectConfig
{
    public partial string info { get; }
}

/// <summary>An edge effect ("dataconfig_specificeffect"), read by the scripts.</summary>
[ConfigTable]
public partial struct specificEffect
{
    public partial uint effectID { get; }
    public partial int edgeWidth { get; }
    public partial int edgeSpeed { get; }
    public partial int lastTime { get; }
    public partial string noiseTexture { get; }
    public partial string edgeTexture { get; }
}
