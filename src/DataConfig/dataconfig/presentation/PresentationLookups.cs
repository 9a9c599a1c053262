using dataconfig;

namespace NS_DataCenter;

/// <summary>The typed lookups of the device, quality, camera, effect, animator controller and action tables.</summary>
public partial interface IResBinData
{
    DeviceGradeArray GetDeviceGradeArray();
    CpuModelArray GetCpuModelArray();
    CPUGradeArray GetCPUGradeArray();
    CPUCoreGradeArray GetCPUCoreGradeArray();
    MemoryGradeArray GetMemoryGradeArray();
    OSGradeArray GetOSGradeArray();
    AndroidGradeArray GetAndroidGradeArray();
    WeightValueArray GetWeightValueArray();
    QualitySetting GetQualitySettingByID(uint id, uint deviceLevel);
    DefaultQuality GetDefaultQualityByID(uint ID);
    dataconfig.cameraConfig GetGqCameraConfigBySceneID(uint ID);
    cameraConfigVietnam GetGqCameraConfigVietnamBySceneID(uint ID);
    featurePersonCamera GeFeatureCameraBySceneID(uint id, uint modelID);
    EffectConfig GetEffectCfgByID(uint id);
    EffectConfigArray GetEffectCfg();
    bool CheckEffectCfgCondition(IEffectActor actor, EffectConfig ec);
    EffectConfig GetEffectCfgByCondition(uint id, IEffectActor? actor, bool needFindChild);
    List<ModelEffect> GetModelEffectList(uint id);
    GhostEffectConfig GetGhostEffectConfigByID(uint id);
    WaterWaveEffectCfg GetWaterWaveEffectByID(uint id);
    IsShowEffect GetIsShowEffect(string effect);
    ModifyColorEffectConfigArray GetModifyColorEftArray();
    AnimatorControllerConfigArray GetAnimatorControllerConfigArray();
    AnimatorControllerData? GetAnimatorControllerConfig(string animatorName, bool isreset);
    DoubleAction GetDoubleActionCfgByID(uint ID);
    DoubleAction.InternalType_ActionData GetDAActionData(uint ID, uint model1, uint model2);
    RolePlay GetRolePlayCfgByID(uint ID);
    BodyModuleOffset GetBodyModuleOffsetByID(uint ID);
    string GetModuleActionByTwoKey(uint ID, string MasterAction);
    string GetModuleFirstActionByID(uint ID);
    UpperLower GetUpperLowerConfigByID(uint id);
}

public sealed partial class ResBinData
{
    const string effectconfig = "dataconfig_effectconfig";
    const string animatorcontrollerconfig = "dataconfig_animatorcontrollerconfig";
    const string bodymoduleaction = "dataconfig_bodymoduleaction";
    const string DuplicateAnimator = "状态机配置存在2个名字一样的状态机，请战斗策划检查配置表 ";

    // effect rows by id, each with the table it was read from; only found rows are kept
    readonly Dictionary<uint, (string table, EffectConfig row)> m_effectCfgDic = new();
    (string table, EffectConfigArray rows)? m_effectCfgArray;
    (string table, ModifyColorEffectConfigArray rows)? m_modifyColorArray;
    (string table, AnimatorControllerConfigArray rows)? m_animatorConfigArray;
    Dictionary<string, AnimatorControllerData>? m_animatorControllerDic;

    // ---- device grading: whole tables, a fresh array on every call ----

    public DeviceGradeArray GetDeviceGradeArray() => new(GetConfigArray("dataconfig_devicegrade", DeviceGrade.Creator));
    public CpuModelArray GetCpuModelArray() => new(GetConfigArray("dataconfig_cpumodel", CpuModel.Creator));
    public CPUGradeArray GetCPUGradeArray() => new(GetConfigArray("dataconfig_cpugrade", CPUGrade.Creator));
    public CPUCoreGradeArray GetCPUCoreGradeArray() => new(GetConfigArray("dataconfig_cpucoregrade", CPUCoreGrade.Creator));
    public MemoryGradeArray GetMemoryGradeArray() => new(GetConfigArray("dataconfig_memorygrade", MemoryGrade.Creator));
    public OSGradeArray GetOSGradeArray() => new(GetConfigArray("dataconfig_osgrade", OSGrade.Creator));
    public AndroidGradeArray GetAndroidGradeArray() => new(GetConfigArray("dataconfig_androidgrade", AndroidGrade.Creator));
    public WeightValueArray GetWeightValueArray() => new(GetConfigArray("dataconfig_weightvalue", WeightValue.Creator));

    // ---- quality ----

    /// <summary>
    /// The row of a quality level for a hardware level: of the level's rows in table order, the first whose
    /// <c>DeviceGradeLevel</c> lists the hardware level, else the level's first row; invalid when it has none.
    /// </summary>
    public QualitySetting GetQualitySettingByID(uint id, uint deviceLevel)
        => FirstData("dataconfig_qualitysetting", "quality", id, QualitySetting.Creator, static (row, level) => Lists(row.DeviceGradeLevel, level), deviceLevel, NoMatch.FirstRow);

    static bool Lists(UInt32Array levels, uint level)
    {
        for (int i = 0; i < levels.Count; i++)
            if (levels[i] == level) return true;
        return false;
    }

    public DefaultQuality GetDefaultQualityByID(uint ID) => GetData("dataconfig_defaultquality", "Level", ID, DefaultQuality.Ctor);

    // ---- camera ----

    public dataconfig.cameraConfig GetGqCameraConfigBySceneID(uint ID) => GetData("dataconfig_cameraconfig", ResBinData.id, ID, dataconfig.cameraConfig.Ctor);

    public cameraConfigVietnam GetGqCameraConfigVietnamBySceneID(uint ID)
        => GetData("dataconfig_cameraconfigvietnam", ResBinData.id, ID, cameraConfigVietnam.Ctor);

    /// <summary>Of a scene's close-up camera rows in table order, the first for the model; invalid without one.</summary>
    public featurePersonCamera GeFeatureCameraBySceneID(uint id, uint modelID)
    {
        foreach (var row in GetDatas("dataconfig_featurepersoncamera", ResBinData.id, id, featurePersonCamera.Creator))
            if (row.modelID == modelID) return row;
        return featurePersonCamera.DummyObj;
    }

    // ---- effects ----

    /// <summary>
    /// An effect row by id, kept after the first read while its table stays loaded. A miss is not kept, so a table
    /// that loads later is found.
    /// </summary>
    public EffectConfig GetEffectCfgByID(uint id)
    {
        var table = GetMultiConfigName(effectconfig);
        if (m_effectCfgDic.TryGetValue(id, out var kept) && kept.table == table && StillLoaded(kept.row.m_dataPtr)) return kept.row;
        var row = GetData(effectconfig, ResBinData.id, id, EffectConfig.Ctor);
        if (row.Invalid()) m_effectCfgDic.Remove(id);
        else m_effectCfgDic[id] = (table, row);
        return row;
    }

    /// <summary>Every effect row, read once and kept while the table stays loaded; an empty read is not kept.</summary>
    public EffectConfigArray GetEffectCfg()
    {
        var table = GetMultiConfigName(effectconfig);
        if (Serves(m_effectCfgArray, table, a => a.items[0].m_dataPtr)) return m_effectCfgArray!.Value.rows;
        var rows = new EffectConfigArray(GetConfigArray(effectconfig, EffectConfig.Creator));
        m_effectCfgArray = rows.items.Count > 0 ? (table, rows) : null;
        return rows;
    }

    /// <summary>Whether a row's body model (<c>conSexType</c>) is the actor's model.</summary>
    public bool CheckEffectCfgCondition(IEffectActor actor, EffectConfig ec)
    {
        int body = EffectRules.BodyType(actor.ConfigID);
        return body != 0 && ec.conSexType == body;
    }

    /// <summary>
    /// The variant of an effect for an actor. A row for any body model, or a request without an actor, is the row
    /// itself; for the hero and players, the row when it fits the model, else (when <paramref name="needFindChild"/>)
    /// the first fitting row of <c>effectIdSet</c>, one level deep. When nothing fits, and for an actor that is
    /// neither the hero nor a player: the row itself when <paramref name="needFindChild"/> is set, else the invalid
    /// record.
    /// </summary>
    public EffectConfig GetEffectCfgByCondition(uint id, IEffectActor? actor, bool needFindChild)
    {
        var ec = GetEffectCfgByID(id);
        if (!ec.Invalid())
        {
            if (ec.conSexType == 0 || actor == null) return ec;
            if (!(actor.IsHero || actor.IsPlayer)) return needFindChild ? ec : EffectConfig.DummyObj;
            if (CheckEffectCfgCondition(actor, ec)) return ec;
            if (needFindChild)
            {
                var children = ec.effectIdSet;
                if (children.Count == 0) return ec;
                for (int i = 0; i < children.Count; i++)
                {
                    var child = GetEffectCfgByCondition(children[i], actor, false);
                    if (!child.Invalid()) return child;
                }
            }
        }
        return needFindChild ? ec : EffectConfig.DummyObj;
    }

    public List<ModelEffect> GetModelEffectList(uint id) => GetDatas("dataconfig_modeleffect", ResBinData.id, id, ModelEffect.Creator);

    public GhostEffectConfig GetGhostEffectConfigByID(uint id)
        => GetData("dataconfig_ghosteffectconfig", ResBinData.id, id, GhostEffectConfig.Ctor);

    public WaterWaveEffectCfg GetWaterWaveEffectByID(uint id)
        => GetData("dataconfig_waterwaveeffectcfg", "effectID", id, WaterWaveEffectCfg.Ctor);

    public IsShowEffect GetIsShowEffect(string effect) => GetData<IsShowEffect>("dataconfig_isshoweffect", "effectName", effect ?? "");

    /// <summary>The recoloured materials, read once and kept while the table stays loaded; an empty read is not kept.</summary>
    public ModifyColorEffectConfigArray GetModifyColorEftArray()
    {
        var table = GetMultiConfigName("dataconfig_modifycoloreffectconfig");
        if (Serves(m_modifyColorArray, table, a => a.items[0].m_dataPtr)) return m_modifyColorArray!.Value.rows;
        var rows = new ModifyColorEffectConfigArray(GetConfigArray("dataconfig_modifycoloreffectconfig", ModifyColorEffectConfig.Creator));
        m_modifyColorArray = rows.items.Count > 0 ? (table, rows) : null;
        return rows;
    }

    // ---- animator controllers ----

    /// <summary>Every animator state row, read once and kept until the index is built from it.</summary>
    public AnimatorControllerConfigArray GetAnimatorControllerConfigArray()
    {
        var table = GetMultiConfigName(animatorcontrollerconfig);
        if (Serves(m_animatorConfigArray, table, a => a.items[0].m_dataPtr)) return m_animatorConfigArray!.Value.rows;
        var rows = new AnimatorControllerConfigArray(GetConfigArray(animatorcontrollerconfig, AnimatorControllerConfig.Creator));
        m_animatorConfigArray = rows.items.Count > 0 ? (table, rows) : null;
        return rows;
    }

    /// <summary>
    /// The index of a state machine by name. The first call, and every call with <paramref name="isreset"/>, groups
    /// the table's rows afresh (a reset re-reads the table); the index keeps copies of the rows' texts, so it
    /// outlives a reload. While the table yields no group the index is built again on the next call. A null name
    /// throws.
    /// </summary>
    public AnimatorControllerData? GetAnimatorControllerConfig(string animatorName, bool isreset)
    {
        if (m_animatorControllerDic == null || m_animatorControllerDic.Count == 0 || isreset)
        {
            if (isreset) m_animatorConfigArray = null;
            m_animatorControllerDic = BuildAnimatorControllerDic(GetAnimatorControllerConfigArray().items);
            // the index holds what the rows said; the whole-table array is not needed any more
            m_animatorConfigArray = null;
        }
        // no name is the caller's mistake, not a state machine that is missing from the table
        ArgumentNullException.ThrowIfNull(animatorName);
        return m_animatorControllerDic.TryGetValue(animatorName, out var data) ? data : null;
    }

    // Groups rows per state machine: a named row opens a group, unnamed rows join it, rows without a state
    // name (and unnamed rows before the first named one) belong to none. Keyed by the name itself: a hash of it
    // could make two state machines share an entry.
    static Dictionary<string, AnimatorControllerData> BuildAnimatorControllerDic(List<AnimatorControllerConfig> rows)
    {
        var dic = new Dictionary<string, AnimatorControllerData>(INIT_CAPACITY, StringComparer.Ordinal);
        List<AnimatorControllerConfig>? group = null;
        string groupName = "";
        void Close()
        {
            if (group == null) return;
            if (dic.ContainsKey(groupName)) Engine.Debug.LogError(DuplicateAnimator + groupName);
            dic[groupName] = new AnimatorControllerData(group);
        }
        foreach (var row in rows)
        {
            if (string.IsNullOrEmpty(row.StateName)) continue;
            var name = row.AnimatorName;
            if (string.IsNullOrEmpty(name))
            {
                group?.Add(row);
                continue;
            }
            Close();
            group = new List<AnimatorControllerConfig>(200) { row };
            groupName = name;
        }
        Close();
        return dic;
    }

    // ---- actions ----

    public DoubleAction GetDoubleActionCfgByID(uint ID) => GetData("dataconfig_doubleaction", "ID", ID, DoubleAction.Ctor);

    /// <summary>
    /// The entry of a double action for the requester's model and the partner's, in that order; entries listing
    /// fewer than two models are skipped with a warning. The empty entry when none matches.
    /// </summary>
    public DoubleAction.InternalType_ActionData GetDAActionData(uint ID, uint model1, uint model2)
    {
        var row = GetDoubleActionCfgByID(ID);
        if (row.Invalid()) return default;
        var entries = row.ActionData;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var models = entry.ModelID;
            if (models.Count < 2)
            {
                Engine.Debug.LogWarning("cfg.ActionData[i].ModelID.Count < 2! ID:" + ID + " model1:" + model1 + " model2:" + model2);
                continue;
            }
            if (models[0] == model1 && models[1] == model2) return entry;
        }
        return default;
    }

    public RolePlay GetRolePlayCfgByID(uint ID) => GetData("dataconfig_roleplay", "ID", ID, RolePlay.Ctor);

    public BodyModuleOffset GetBodyModuleOffsetByID(uint ID) => GetData("dataconfig_bodymoduleoffset", "ModuleID", ID, BodyModuleOffset.Ctor);

    /// <summary>The module state of the module's first row for the owner's state, or "".</summary>
    public string GetModuleActionByTwoKey(uint ID, string MasterAction)
    {
        foreach (var row in GetDatas(bodymoduleaction, "ModuleID", ID, BodyModuleAction.Creator))
            if (row.MasterAction == MasterAction) return row.ModuleAction;
        return "";
    }

    /// <summary>The module state of the module's first row, or "".</summary>
    public string GetModuleFirstActionByID(uint ID)
    {
        var rows = GetDatas(bodymoduleaction, "ModuleID", ID, BodyModuleAction.Creator);
        return rows.Count > 0 ? rows[0].ModuleAction : "";
    }

    public UpperLower GetUpperLowerConfigByID(uint id) => GetData("dataconfig_upperlower", "ProfessionID", id, UpperLower.Ctor);
}
