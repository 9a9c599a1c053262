using dataconfig;

namespace NS_DataCenter;

/// <summary>The typed lookups of the resource split, resource, preload, download, module and loading-screen tables.</summary>
public partial interface IResBinData
{
    EffectFenbaoArray GetEffectFenbaoArray();
    RestResourceFenBaoArray GetRestResourceFenBaoArray();
    SceneRestFenbaoArray GetSceneRestFenbaoArray();
    SoundFenBaoArray GetSoundFenBaoArray();
    SoundMissionFenBaoArray GetSoundMissionFenBaoArray();
    VedioFenbaoArray GetVideoFenBaoArray();
    ResConfig GetResConfigByID(uint resID);
    ResConfigArray GetResConfigArray();
    List<string> GetDiffPreloadReourceStrings(uint playerLevel, uint sceneID);
    DiffPreLoadArray GetDiffPreLoadArray();
    DyLoading GetDyLoadingConfigByID(uint levelID);
    PlayingDownloadSetting GetStateDownload(uint platformID, string channelID, uint networkSignal);
    ModuleSwitchArray GetModuleSwitchArray();
    List<tips> GetTipsByOpenDay(int day);
    int GetLoadingPicCount();
    LoadingPic GetLoadingPicByID(int position);
}

public sealed partial class ResBinData
{
    const string diffpreload = "dataconfig_diffpreload";
    const string loadingpic = "dataconfig_loadingpic";

    (string table, DiffPreLoadArray rows)? m_diffPreLoad;

    // ---- resource split: whole tables, a fresh array on every call ----

    public EffectFenbaoArray GetEffectFenbaoArray() => new(GetConfigArray("dataconfig_effectfenbao", EffectFenbao.Creator));
    public RestResourceFenBaoArray GetRestResourceFenBaoArray() => new(GetConfigArray("dataconfig_restresourcefenbao", RestResourceFenBao.Creator));
    public SceneRestFenbaoArray GetSceneRestFenbaoArray() => new(GetConfigArray("dataconfig_scenerestfenbao", SceneRestFenbao.Creator));
    public SoundFenBaoArray GetSoundFenBaoArray() => new(GetConfigArray("dataconfig_soundfenbao", SoundFenBao.Creator));
    public SoundMissionFenBaoArray GetSoundMissionFenBaoArray() => new(GetConfigArray("dataconfig_soundmissionfenbao", SoundMissionFenBao.Creator));
    public VedioFenbaoArray GetVideoFenBaoArray() => new(GetConfigArray("dataconfig_vediofenbao", VedioFenbao.Creator));

    // ---- resources and preloads ----

    public ResConfig GetResConfigByID(uint resID) => GetData("dataconfig_resconfig", "ResID", resID, ResConfig.Ctor);
    public ResConfigArray GetResConfigArray() => new(GetConfigArray("dataconfig_resconfig", ResConfig.Creator));

    /// <summary>The preload table, kept while it stays loaded; an empty read is asked again next time.</summary>
    public DiffPreLoadArray GetDiffPreLoadArray()
    {
        var table = GetMultiConfigName(diffpreload);
        if (Serves(m_diffPreLoad, table, a => a.items[0].m_dataPtr)) return m_diffPreLoad!.Value.rows;
        var rows = new DiffPreLoadArray(GetConfigArray(diffpreload, DiffPreLoad.Creator));
        m_diffPreLoad = rows.items.Count > 0 ? (table, rows) : null;
        return rows;
    }

    /// <summary>
    /// The assets to preload for a scene at a player level: of the rows whose level range holds the level, the
    /// last; in it the first entry of the scene; its references as listed (the preloader skips empty ones). A new
    /// list, empty when nothing matches.
    /// </summary>
    public List<string> GetDiffPreloadReourceStrings(uint playerLevel, uint sceneID)
    {
        var result = new List<string>();
        var rows = GetDiffPreLoadArray().items;
        for (int r = rows.Count - 1; r >= 0; r--)
        {
            var row = rows[r];
            if (playerLevel < row.minLvl || playerLevel > row.maxLvl) continue;
            var scenes = row.SceneInfo;
            for (int s = 0; s < scenes.Count; s++)
            {
                var scene = scenes[s];
                if (scene.SceneID != sceneID) continue;
                var assets = scene.assetPathList;
                for (int a = 0; a < assets.Count; a++) result.Add(assets[a] ?? "");
                break;
            }
            break;
        }
        return result;
    }

    public DyLoading GetDyLoadingConfigByID(uint levelID) => GetData("dataconfig_dyloading", "LevelId", levelID, DyLoading.Ctor);

    /// <summary>Of the platform's rows in table order, the first of the channel and network state.</summary>
    public PlayingDownloadSetting GetStateDownload(uint platformID, string channelID, uint networkSignal)
    {
        foreach (var row in GetDatas("dataconfig_playingdownloadsetting", "PlatformID", platformID, PlayingDownloadSetting.Creator))
            if (row.NetworkSignal == networkSignal && row.ChannelID == channelID) return row;
        return PlayingDownloadSetting.DummyObj;
    }

    // kept like the other whole tables: the start-up update and the resource loader both walk it
    (string table, ModuleSwitchArray rows)? m_moduleConfigArray;

    public ModuleSwitchArray GetModuleSwitchArray()
        => KeptTable(ref m_moduleConfigArray, "dataconfig_moduleswitch", ModuleSwitch.Creator, l => new ModuleSwitchArray(l), a => a.items, r => r.m_dataPtr);

    /// <summary>The tips of a server day followed by those of every day; day 0 lists the every-day tips once: the
    /// loading panel's pick (never the first, never the last shown) counts on each tip standing once, and a second
    /// copy would bring back the first tip and show one tip twice in a row.</summary>
    public List<tips> GetTipsByOpenDay(int day)
    {
        var result = GetDatas("dataconfig_tips", "openday", day, tips.Creator);
        if (day != 0) result.AddRange(GetDatas("dataconfig_tips", "openday", 0, tips.Creator));
        return result;
    }

    /// <summary>The loading pictures of the current language's table.</summary>
    public int GetLoadingPicCount()
    {
        GData.GetAllData(GetMultiConfigName(loadingpic), out int count);
        return Math.Max(count, 0);
    }

    /// <summary>A loading picture by its position in the current language's table; a position outside it throws.</summary>
    public LoadingPic GetLoadingPicByID(int position)
    {
        // read on each call rather than kept: the pictures then always follow the current language and a reload
        var rows = GetConfigArray(loadingpic, LoadingPic.Creator);
        if ((uint)position >= (uint)rows.Count)
            throw new ArgumentOutOfRangeException(nameof(position), position, "Loading pictures run from 0 to " + (rows.Count - 1) + ".");
        return rows[position];
    }
}
