using NS_DataCenter;

namespace dataconfig;

/// <summary>Whose shadow a quality row's shadow column sets.</summary>
public enum ShadowOwner
{
    Hero,
    HeroWarpet,
    Npc,
    Monster,
    HeroPet,
    HeroMount,
    OtherPlayer,
    OtherWarpet,
    OtherMount,
    OtherPet,
}

/// <summary>
/// The quality row in force: the row of the current quality level for the hardware level (1 until one is known).
/// The row is fetched once per change of either level and kept while its table stays loaded; a miss is asked
/// again, so a table that loads later is found. Every reader takes its defaults when no row applies.
/// </summary>
public sealed class CurrentQuality
{
    public const uint DefaultHitEffects = 3;
    public const uint DefaultDownloadSleepTime = 20;
    /// <summary>The quality whose shaders are warmed up when neither the phone model nor its hardware level names one.</summary>
    public const uint FallbackDefaultQuality = 2;

    public static CurrentQuality Instance { get; } = new();

    readonly IResBinData? m_store;
    uint m_quality;
    uint m_hardwareLevel = (uint)dataconfig.HardwareLevel.LOW;
    QualitySetting m_row;
    bool m_fetched;

    public CurrentQuality(IResBinData? store = null) => m_store = store;

    IResBinData Store => m_store ?? ResBinData.Instance;

    public uint Quality
    {
        get => m_quality;
        set { if (m_quality != value) { m_quality = value; m_fetched = false; } }
    }

    public uint HardwareLevel
    {
        get => m_hardwareLevel;
        set { if (m_hardwareLevel != value) { m_hardwareLevel = value; m_fetched = false; } }
    }

    /// <summary>The row in force, or the invalid record.</summary>
    public QualitySetting Row
    {
        get
        {
            if (!m_fetched || m_row.Invalid() || !ResBinData.StillLoaded(m_row.m_dataPtr))
            {
                m_row = Store.GetQualitySettingByID(m_quality, m_hardwareLevel);
                m_fetched = true;
            }
            return m_row;
        }
    }

    /// <summary>A switch column is on only at exactly 1.</summary>
    public static bool On(uint value) => value == 1;

    public bool RadialBlur => Row is var r && !r.Invalid() && On(r.RadialBlur);
    public bool Dissolve => Row is var r && !r.Invalid() && On(r.Dissolve);
    public bool WaterWave => Row is var r && !r.Invalid() && On(r.WaterWave);
    public bool RenderEnv => Row is var r && !r.Invalid() && On(r.RenderEnv);
    public bool GhostEffect => Row is var r && !r.Invalid() && On(r.GhostEffect);

    public uint SelfBehitEffectNum => Row is var r && !r.Invalid() ? r.selfBehitEffect_num : DefaultHitEffects;
    public uint BehitEffectNum => Row is var r && !r.Invalid() ? r.behitEffect_num : DefaultHitEffects;
    public uint DownloadSleepTime => Row is var r && !r.Invalid() ? r.DownloadSleepTime : DefaultDownloadSleepTime;

    /// <summary>
    /// The effect level for an actor's effects: the hero's and related actors' level or the others', the
    /// multi-player columns instead in multi-player levels for actors that are not monsters.
    /// </summary>
    public uint EffectLevel(bool selfRelated, bool multiplayerLevel, bool isMonster)
    {
        var r = Row;
        if (r.Invalid()) return 0;
        if (multiplayerLevel && !isMonster) return selfRelated ? r.selfEffectInMultiplayer : r.theOthersEffectInMultiplayer;
        return selfRelated ? r.selfEffect : r.theOthersEffect;
    }

    /// <summary>Whether an owner's shadow is real-time (mode 1); for monsters the monster type picks the column.</summary>
    public bool RealTimeShadow(ShadowOwner owner, uint monsterType = 0)
    {
        var r = Row;
        return !r.Invalid() && ShadowMode(r, owner, monsterType) == 1;
    }

    /// <summary>The shadow mode column of an owner; monster type 1 is ordinary, 2 and 3 elite, any other a boss.</summary>
    public static uint ShadowMode(QualitySetting r, ShadowOwner owner, uint monsterType = 0) => owner switch
    {
        ShadowOwner.Hero => r.shadow,
        ShadowOwner.HeroWarpet => r.WarpetShadow,
        ShadowOwner.Npc => r.npcShadow,
        ShadowOwner.Monster => monsterType switch
        {
            1 => r.LittleMonster,
            2 or 3 => r.EliteMonster,
            _ => r.BossMonster,
        },
        ShadowOwner.HeroPet => r.PetShadow,
        ShadowOwner.HeroMount => r.MountShadow,
        ShadowOwner.OtherPlayer => r.OtherShadow,
        ShadowOwner.OtherWarpet => r.OtherWarpetShadow,
        ShadowOwner.OtherMount => r.OtherMountShadow,
        _ => r.OtherPetShadow,
    };

    /// <summary>
    /// Whether a looping appearance effect part shows at an appearance level: none at 0, "_a" parts at 1, "_a" and
    /// "_b" at 2, all but "_d" at 3, all from 4.
    /// </summary>
    public static bool ShowsOutwardPart(uint level, string partName)
    {
        partName ??= "";
        return level switch
        {
            0 => false,
            1 => partName.EndsWith("_a", StringComparison.Ordinal),
            2 => partName.EndsWith("_a", StringComparison.Ordinal) || partName.EndsWith("_b", StringComparison.Ordinal),
            3 => !partName.EndsWith("_d", StringComparison.Ordinal),
            _ => true,
        };
    }

    /// <summary>
    /// The quality whose shader variants are warmed up: the phone model's own default, else the default of the
    /// hardware level, else 2.
    /// </summary>
    public static uint DefaultQualityLevel(uint deviceQuality, uint hardwareLevel, IResBinData store)
    {
        if (deviceQuality != 0) return deviceQuality;
        var row = store.GetDefaultQualityByID(hardwareLevel);
        return row.Invalid() ? FallbackDefaultQuality : row.quality;
    }
}
