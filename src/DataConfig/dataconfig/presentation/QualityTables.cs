/*
 * Gives read-only views of the rows of the display tables. Two of them work together: a hardware
 * level finds its DefaultQuality row, and the quality read there can then select, with the same
 * hardware level, a QualitySetting preset. The remaining tables stand alone and are read by the
 * scripts. The declarations hold no logic, so a caller has to interpret the numbers itself.
 */
namespace dataconfig;

/// <summary>
/// A graphics quality preset for a quality level and a group of hardware levels ("dataconfig_qualitysetting").
/// Switch columns are on only at exactly 1; shadow modes are real-time at 1.
/// </summary>
[ConfigTable(Grouped = true)]
public partial struct QualitySetting
{
    public partial uint quality { get; }
    /// <summary>
    /// Rows that share a quality are told apart by this list: if two rows of quality 2 list 1, 2
    /// and 3, 4, hardware level 3 takes the second. Look for the level among the elements.
    /// </summary>
    public partial UInt32Array DeviceGradeLevel { get; }
    /// <summary>
    /// Each kind of model has its own shadow column, so changing one leaves the others as they are.
    /// Test for equality with 1, not for non-zero: a 2 is not real-time.
    /// </summary>
    public partial uint shadow { get; }
    public partial uint WarpetShadow { get; }
    public partial uint npcShadow { get; }
    public partial uint LittleMonster { get; }
    public partial uint EliteMonster { get; }
    public partial uint BossMonster { get; }
    public partial uint PetShadow { get; }
    public partial uint MountShadow { get; }
    public partial uint OtherShadow { get; }
    public partial uint OtherWarpetShadow { get; }
    public partial uint OtherMountShadow { get; }
    public partial uint OtherPetShadow { get; }
    public partial UInt32Array shadowDis { get; }
    /// <summary>
    /// The counts from here on are unsigned: in C#'s default unchecked arithmetic, a count of 0
    /// less 1 gives 4294967295, not -1.
    /// </summary>
    public partial uint audio_num { get; }
    public partial uint effect_num { get; }
    public partial uint selfBehitEffect_num { get; }
    public partial uint behitEffect_num { get; }
    public partial uint selfEffect { get; }
    public partial uint theOthersEffect { get; }
    public partial uint selfEffectInMultiplayer { get; }
    public partial uint theOthersEffectInMultiplayer { get; }
    public partial uint selfOutWardEffect { get; }
    public partial uint theOthersOutWardEffect { get; }
    public partial uint effect_level { get; }
    public partial uint skille_ffect_level { get; }
    public partial uint sceneEffect_hide { get; }
    public partial uint resetDataVisible { get; }
    public partial uint sceneObj_hide { get; }
    public partial uint disturEffectsLevel { get; }
    public partial uint cameraCuttingDistance { get; }
    public partial uint water { get; }
    public partial uint showModelNum { get; }
    public partial uint showModelMax { get; }
    public partial uint isHighlightNew { get; }
    public partial uint isHighlightQinHuang { get; }
    public partial uint isHighlightUnderPalace { get; }
    public partial uint antiAliasing { get; }
    public partial uint dialogueQuaNPC { get; }
    public partial uint attackBossEffect { get; }
    public partial uint resolution { get; }
    public partial uint UIresolution { get; }
    public partial uint unityQuality { get; }
    public partial uint riderHighEffect { get; }
    public partial uint RadialBlur { get; }
    public partial uint Dissolve { get; }
    /// <summary>
    /// A list, unlike the single-number columns around it, so a test against 1 applies to an
    /// element, and Count has to be checked before indexing.
    /// </summary>
    public partial UInt32Array IsDynamicBone { get; }
    public partial uint bloom { get; }
    public partial uint Dist { get; }
    public partial uint farDist { get; }
    public partial uint mostFarDist { get; }
    public partial uint shaderLod { get; }
    public partial uint ModelLod { get; }
    public partial uint otherModelLod { get; }
    public partial uint mainHallLod { get; }
    public partial uint otherHallLod { get; }
    public partial uint DepthOfField { get; }
    public partial uint AsyncCount { get; }
    public partial uint footEffectCount { get; }
    public partial StringArray noAA { get; }
    public partial uint DynamicLoading { get; }
    public partial uint DynamicLoadingIos { get; }
    public partial uint WaterWave { get; }
    /// <summary>
    /// Signed, unlike later limits such as HighHaloMaxNum: a negative value can be stored here, and
    /// C# compares the two kinds as long.
    /// </summary>
    public partial int HighWingMaxNum { get; }
    public partial int HighMountMaxNum { get; }
    public partial int HighWardMaxNum { get; }
    public partial uint DownloadSleepTime { get; }
    public partial uint RenderEnv { get; }
    public partial uint GhostEffect { get; }
    public partial uint GrassCullDis { get; }
    public partial uint SunShafts { get; }
    public partial uint CreateIsLow { get; }
    public partial uint HighHaloMaxNum { get; }
    public partial uint HighBrenikTailMaxNum { get; }
    public partial uint HighBrenikSoulMaxNum { get; }
    public partial uint HighPokemonMaxNum { get; }
}

/// <summary>The default quality level of a hardware level ("dataconfig_defaultquality"), looked up by "Level".</summary>
[ConfigTable]
public partial struct DefaultQuality
{
    public partial uint Level { get; }
    /// <summary>
    /// The row itself does not hold this between quality_min and quality_max: values of 3, 1 and 2
    /// would be handed out as they stand.
    /// </summary>
    public partial uint quality { get; }
    public partial uint quality_min { get; }
    public partial uint quality_max { get; }
}

/// <summary>Level-of-detail presets ("dataconfig_lodsettings"), read by the scripts.</summary>
[ConfigTable]
public partial struct LodSettings
{
    public partial uint ID { get; }
    public partial uint Other { get; }
    public partial uint MyModel { get; }
    public partial uint SpecialCamera { get; }
}

/// <summary>Frame-rate caps per phone brand ("dataconfig_maxfps"), read by the scripts.</summary>
[ConfigTable]
public partial struct MaxFps
{
    public partial string Brand { get; }
    public partial uint AndroidMaxFps { get; }
}

/// <summary>Resolution presets per phone model ("dataconfig_resolution"), read by the scripts.</summary>
[ConfigTable]
public partial struct Resolution
{
    public partial string DeviceName { get; }
    /// <summary>
    /// One device row carries a list of presets. The UI and scene figures of a preset sit in the
    /// same element, so pick one index and read both from it.
    /// </summary>
    public partial StructArray<InternalType_ResolutionArray> ResolutionArray { get; }

    public partial struct InternalType_ResolutionArray
    {
        public partial uint UIResolution { get; }
        public partial uint SceneResolution { get; }
    }
}

/// <summary>Desktop window resolutions ("dataconfig_pcresolution"), read by the scripts.</summary>
[ConfigTable]
public partial struct PCResolution
{
    public partial uint ID { get; }
    public partial uint Horizontal { get; }
    public partial uint Vertical { get; }
    /// <summary>
    /// A number, not a bool, and C# does not convert between them, so a reader has to compare it
    /// explicitly.
    /// </summary>
    public partial uint Fullscreen { get; }
    public partial string Desc { get; }
}
