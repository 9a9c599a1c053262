namespace dataconfig;

// Views are named as their tables, some in lower case.
#pragma warning disable CS8981

/// <summary>Assets to preload synchronously when a scene loads, by the player's level ("dataconfig_diffpreload").</summary>
[ConfigTable]
public partial struct DiffPreLoad
{
    public partial uint maxLvl { get; }
    public partial uint minLvl { get; }
    public partial StructArray<InternalType_SceneInfo> SceneInfo { get; }

    public partial struct InternalType_SceneInfo
    {
        public partial uint SceneID { get; }
        public partial StringArray assetPathList { get; }
    }
}

/// <summary>Scenes that are loaded alongside the current one instead of replacing it ("dataconfig_dyloading").</summary>
[ConfigTable]
public partial struct DyLoading
{
    public partial uint LevelId { get; }
    public partial UInt32Array ListId { get; }
    public partial uint Priority { get; }
}

/// <summary>How many resource packages the client downloads silently while playing ("dataconfig_playingdownloadsetting").</summary>
[ConfigTable(Grouped = true)]
public partial struct PlayingDownloadSetting
{
    public partial uint PlatformID { get; }
    public partial string ChannelID { get; }
    public partial uint NetworkSignal { get; }
    public partial UInt32Array EarlyDownloadID { get; }
    public partial uint SilenceDownloadPakage { get; }
    public partial uint ButtonPakage { get; }
}

/// <summary>Content modules that can be left out of a build ("dataconfig_moduleswitch").</summary>
[ConfigTable]
public partial struct ModuleSwitch
{
    public partial uint id { get; }
    public partial uint state { get; }
    public partial string DirPath { get; }
    public partial string FilePath { get; }
    public partial string IgnorePath { get; }
}

/// <summary>The tips shown on loading screens ("dataconfig_tips").</summary>
[ConfigTable]
public partial struct tips
{
    public partial int ID { get; }
    public partial string tip { get; }
    public partial int openday { get; }
}

/// <summary>Loading-screen pictures ("dataconfig_loadingpic").</summary>
[ConfigTable]
public partial struct LoadingPic
{
    public partial uint id { get; }
    public partial string PicName { get; }
}

/// <summary>Loading-screen pictures with rules for when they show ("dataconfig_loadingpicture").</summary>
[ConfigTable]
public partial struct LoadingPicture
{
    public partial uint id { get; }
    public partial string PicName { get; }
    public partial uint LoadingRule { get; }
    public partial uint MinDate { get; }
    public partial uint MaxDate { get; }
    public partial uint Probability { get; }
    public partial uint IsGlobal { get; }
}
