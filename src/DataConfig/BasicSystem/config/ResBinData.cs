using System.Runtime.CompilerServices;
using System.Diagnostics;
using dataconfig;
using Zorv;
using static NS_DataCenter.GData;

namespace NS_DataCenter;

/// <summary>
/// The configuration table store: table names and their language variants, the global constants, and the
/// records of handed-out handles from which the handle map is rebuilt after a reload.
/// </summary>
public sealed partial class ResBinData
{
    public const string id = "id";
    public const string normlevelConfig = "dataconfig_levelconfig";
    public const string ioslevelConfig = "dataconfig_levelconfig_ios";
    public const int INIT_CAPACITY = 1000;
    const int PtrMapCapacity = 32150;

    static ResBinData? s_instance;
    static readonly Dictionary<string, string> mainToOtherNameMap = new(StringComparer.Ordinal);
    static EnumLang s_mapLang;

    // re-mapping state: handle -> how it was obtained, in order of insertion
    Dictionary<IntPtr_NoGC, ConfigParamRecordBase>? mPtr2ParamMap;
    readonly List<KeyValuePair<IntPtr, ConfigParamRecordBase>> mPtr2ParamOrder = new();
    readonly Dictionary<string, IntPtr[]> mConfigName2PtrArrayMap = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<(string key, uint value), IntPtr[]>> mConfigName2KeyValue2PtrArrayMap_uint = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<(string key, int value), IntPtr[]>> mConfigName2KeyValue2PtrArrayMap_int = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<(string key, string value), IntPtr[]>> mConfigName2KeyValue2PtrArrayMap_string = new(StringComparer.Ordinal);

    public static ResBinData Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new ResBinData();
                GDataCPPRelated.AddUnloadResBinDataCB(s_instance.UnloadCfg);
                Initialize();
            }
            return s_instance;
        }
    }

    /// <summary>Registers the table module's callbacks.</summary>
    public static void Initialize() => GDataCPPRelated.Init();

    /// <summary>The table name for the current language: "x" in the main language, else "x__&lt;lang&gt;".</summary>
    public static string GetMultiConfigName(string name)
    {
        var host = ConfigTableHost.Current;
        var lang = host.CurrLang;
        if (lang == host.MainLang) return name;
        // the names are those of one language: a switch to another must not answer the first one's tables
        if (lang != s_mapLang)
        {
            mainToOtherNameMap.Clear();
            s_mapLang = lang;
        }
        if (!mainToOtherNameMap.TryGetValue(name, out var other))
        {
            other = string.Format("{0}__{1}", name, EnumLangNames.GetStringByEnum(lang));
            mainToOtherNameMap[name] = other;
        }
        return other;
    }

    public GlobalConfig GetGlobalConfig(uint id) => GetData("dataconfig_globalconfig", ResBinData.id, id, GlobalConfig.Ctor);

    /// <summary>The trimmed, non-empty strings of a list, in order.</summary>
    public static List<string> filterNullString(List<string> list)
    {
        var result = new List<string>(list.Count);
        foreach (var s in list)
        {
            var t = s?.Trim();
            if (!string.IsNullOrEmpty(t)) result.Add(t);
        }
        return result;
    }

    /// <summary>All rows of "dataconfig_scenerestfenbao" as <see cref="Sequence"/> rows.</summary>
    public SequenceArray GetSequenceArray() => new(GetConfigArray("dataconfig_scenerestfenbao", Sequence.Creator));

    /// <summary>
    /// Run when the tables are loaded again or the language changes: the lookups' kept rows and tables and the
    /// variant names are dropped, so no old row or old language is answered.
    /// </summary>
    public void UnloadCfg()
    {
        ClearLookupCaches();
        mainToOtherNameMap.Clear();
    }

    // ---- generic lookups: every typed lookup reaches the module through these ----

    /// <summary>Told each table, key column and view a lookup asks for (checks of the lookups against the views).</summary>
    internal static Action<string, string?, Type>? LookupProbe;

    // The single-row reads ask the host one question first: in the main language with no handle to record (the
    // common case) the module's answer is the row; otherwise the language variant is read and the handle recorded.

    internal T GetData<T>(string configName, string keyName, uint value, Func<IntPtr, T> creator) where T : struct
    {
        LookupProbe?.Invoke(configName, keyName, typeof(T));
        var ptr = ConfigTableHost.Current.ReadsPlainRows
            ? GDataModule.GetDataPtr_UInt32(configName, keyName, value)
            : RecordedRow(configName, keyName, value);
        return ptr == IntPtr.Zero ? default : creator(ptr);
    }

    internal T GetData<T>(string configName, string keyName, int value, Func<IntPtr, T> creator) where T : struct
    {
        LookupProbe?.Invoke(configName, keyName, typeof(T));
        var ptr = ConfigTableHost.Current.ReadsPlainRows
            ? GDataModule.GetDataPtr_SInt32(configName, keyName, value)
            : RecordedRow(configName, keyName, value);
        return ptr == IntPtr.Zero ? default : creator(ptr);
    }

    internal T GetData<T>(string configName, string keyName, string value, Func<IntPtr, T> creator) where T : struct
    {
        LookupProbe?.Invoke(configName, keyName, typeof(T));
        var ptr = ConfigTableHost.Current.ReadsPlainRows
            ? GDataModule.GetDataPtr_String(configName, keyName, value)
            : RecordedRow(configName, keyName, value);
        return ptr == IntPtr.Zero ? default : creator(ptr);
    }

    /// <summary>The text-key read with the view made by its type: the delegate call a creator costs is a third
    /// of a text read.</summary>
    internal T GetData<T>(string configName, string keyName, string value) where T : struct, IRowView<T>
    {
        LookupProbe?.Invoke(configName, keyName, typeof(T));
        var ptr = ConfigTableHost.Current.ReadsPlainRows
            ? GDataModule.GetDataPtr_String(configName, keyName, value)
            : RecordedRow(configName, keyName, value);
        return ptr == IntPtr.Zero ? default : T.Create(ptr);
    }

    // the language variant's row, its handle recorded where a reload can follow
    [MethodImpl(MethodImplOptions.NoInlining)]
    IntPtr RecordedRow(string configName, string keyName, uint value)
    {
        var host = ConfigTableHost.Current;
        // the main language reads the table by its own name: no variant name to look up
        var name = host.ReadsMainLang ? configName : GetMultiConfigName(configName);
        var ptr = GDataModule.GetDataPtr_UInt32(name, keyName, value);
        if (ptr != IntPtr.Zero && host.IsZeroPatchVersion && Recording(ptr)) Record(ptr, new ConfigParamRecord_uint { configName = name, keyName = keyName, value = value, type = ConfigValueType.UINT });
        return ptr;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    IntPtr RecordedRow(string configName, string keyName, int value)
    {
        var host = ConfigTableHost.Current;
        var name = host.ReadsMainLang ? configName : GetMultiConfigName(configName);
        var ptr = GDataModule.GetDataPtr_SInt32(name, keyName, value);
        if (ptr != IntPtr.Zero && host.IsZeroPatchVersion && Recording(ptr)) Record(ptr, new ConfigParamRecord_int { configName = name, keyName = keyName, value = value, type = ConfigValueType.INT });
        return ptr;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    IntPtr RecordedRow(string configName, string keyName, string value)
    {
        var host = ConfigTableHost.Current;
        var name = host.ReadsMainLang ? configName : GetMultiConfigName(configName);
        var ptr = GDataModule.GetDataPtr_String(name, keyName, value);
        if (ptr != IntPtr.Zero && host.IsZeroPatchVersion && Recording(ptr)) Record(ptr, new ConfigParamRecord_string { configName = name, keyName = keyName, value = value, type = ConfigValueType.STRING });
        return ptr;
    }

    internal List<T> GetDatas<T>(string configName, string keyName, uint value, Func<IntPtr, T> creator) where T : struct
    {
        LookupProbe?.Invoke(configName, keyName, typeof(T));
        var name = GetMultiConfigName(configName);
        var rows = GData.GetDataPtrs(name, keyName, value, out int count).ToArray();
        var list = new List<T>(count);
        for (int i = 0; i < rows.Length; i++)
        {
            if (Recording(rows[i])) Record(rows[i], new ConfigParamRecord_uint_multi { configName = name, keyName = keyName, value = value, index = i, type = ConfigValueType.UINT_MULTI });
            list.Add(creator(rows[i]));
        }
        return list;
    }

    /// <summary>The first of a key's rows that <paramref name="match"/> takes (given <paramref name="state"/>), else
    /// <paramref name="none"/>: the rows are read in place and each recorded as <see cref="GetDatas{T}(string, string, uint, Func{IntPtr, T})"/>
    /// records it, with no list made (a look-up asked at every stance change or outfit refresh).</summary>
    internal T FirstData<T, TState>(string configName, string keyName, uint value, Func<IntPtr, T> creator, TState state, Func<T, TState, bool> match, T none) where T : struct
    {
        LookupProbe?.Invoke(configName, keyName, typeof(T));
        var name = GetMultiConfigName(configName);
        var handles = GData.GetDataPtrs(name, keyName, value, out int count);
        // copied before the rows are read: a row's read may write over the module's handles
        Span<IntPtr> rows = count <= StackRows ? stackalloc IntPtr[StackRows] : new IntPtr[count];
        rows = rows[..count];
        handles.CopyTo(rows);
        var found = none;
        bool has = false;
        for (int i = 0; i < rows.Length; i++)
        {
            if (Recording(rows[i])) Record(rows[i], new ConfigParamRecord_uint_multi { configName = name, keyName = keyName, value = value, index = i, type = ConfigValueType.UINT_MULTI });
            if (has) continue;
            var row = creator(rows[i]);
            if (!match(row, state)) continue;
            found = row;
            has = true;
        }
        return found;
    }

    const int StackRows = 32;

    internal List<T> GetDatas<T>(string configName, string keyName, int value, Func<IntPtr, T> creator) where T : struct
    {
        LookupProbe?.Invoke(configName, keyName, typeof(T));
        var name = GetMultiConfigName(configName);
        var rows = GData.GetDataPtrs(name, keyName, value, out int count).ToArray();
        var list = new List<T>(count);
        for (int i = 0; i < rows.Length; i++)
        {
            if (Recording(rows[i])) Record(rows[i], new ConfigParamRecord_int_multi { configName = name, keyName = keyName, value = value, index = i, type = ConfigValueType.INT_MULTI });
            list.Add(creator(rows[i]));
        }
        return list;
    }

    internal List<T> GetDatas<T>(string configName, string keyName, string value, Func<IntPtr, T> creator) where T : struct
    {
        LookupProbe?.Invoke(configName, keyName, typeof(T));
        var name = GetMultiConfigName(configName);
        var rows = GData.GetDataPtrs(name, keyName, value, out int count).ToArray();
        var list = new List<T>(count);
        for (int i = 0; i < rows.Length; i++)
        {
            if (Recording(rows[i])) Record(rows[i], new ConfigParamRecord_string_multi { configName = name, keyName = keyName, value = value, index = i, type = ConfigValueType.STRING_MULTI });
            list.Add(creator(rows[i]));
        }
        return list;
    }

    /// <summary>Which row <see cref="FirstData{T}"/> answers when no row of the key matches.</summary>
    internal enum NoMatch { Invalid, FirstRow, LastRow }

    /// <summary>
    /// The first row of a key whose view matches, else the key's first or last row as asked, else the invalid view;
    /// like <see cref="GetDatas{T}(string, string, uint, Func{IntPtr, T})"/> but without a list, for lookups called per
    /// actor or per skill.
    /// </summary>
    internal T FirstData<T>(string configName, string keyName, uint value, Func<IntPtr, T> creator, Func<T, uint, bool> match, uint arg, NoMatch none) where T : struct
    {
        LookupProbe?.Invoke(configName, keyName, typeof(T));
        var name = GetMultiConfigName(configName);
        var found = GData.GetDataPtrs(name, keyName, value, out int count);
        // the module's handle array is copied at once: reading a row may ask the module again
        Span<IntPtr> rows = found.Length <= 64 ? stackalloc IntPtr[found.Length] : new IntPtr[found.Length];
        found.CopyTo(rows);
        int pick = -1;
        for (int i = 0; i < rows.Length; i++)
        {
            if (!match(creator(rows[i]), arg)) continue;
            pick = i;
            break;
        }
        if (pick < 0 && rows.Length > 0 && none != NoMatch.Invalid) pick = none == NoMatch.FirstRow ? 0 : rows.Length - 1;
        if (pick < 0) return default;
        if (Recording(rows[pick])) Record(rows[pick], new ConfigParamRecord_uint_multi { configName = name, keyName = keyName, value = value, index = pick, type = ConfigValueType.UINT_MULTI });
        return creator(rows[pick]);
    }

    internal List<T> GetConfigArray<T>(string configName, Func<IntPtr, T> creator) where T : struct
    {
        LookupProbe?.Invoke(configName, null, typeof(T));
        var name = GetMultiConfigName(configName);
        var slots = GData.GetAllData(name, out int count);
        var list = new List<T>(Math.Max(count, 0));
        for (int i = 0; i < count; i++)
        {
            if (Recording(slots[i])) Record(slots[i], new ConfigParamRecord_noKeyValue { configName = name, index = i, type = ConfigValueType.NOKEYVALUE });
            list.Add(creator(slots[i]));
        }
        return list;
    }

    // ---- re-mapping records ----

    /// <summary>
    /// Handles are recorded only in a zero-patch version whose first package was not unpacked at this start: only
    /// then can the tables be reloaded under running views.
    /// </summary>
    public bool NeedToCachePtr()
    {
        var host = ConfigTableHost.Current;
        if (!host.IsZeroPatchVersion || host.HasUnzipFirstPackageOnGameStart) return false;
        mPtr2ParamMap ??= new Dictionary<IntPtr_NoGC, ConfigParamRecordBase>(PtrMapCapacity);
        return true;
    }

    // a null handle is never recorded: mapping it would make every empty view read some row after a reload
    bool Recording(IntPtr ptr) => ptr != IntPtr.Zero && NeedToCachePtr() && !mPtr2ParamMap!.ContainsKey(IntPtr_NoGC.GetPtrNoGC(ptr));

    void Record(IntPtr ptr, ConfigParamRecordBase record)
    {
        mPtr2ParamMap![IntPtr_NoGC.GetPtrNoGC(ptr)] = record;
        mPtr2ParamOrder.Add(new KeyValuePair<IntPtr, ConfigParamRecordBase>(ptr, record));
    }

    /// <summary>Records a variable column (type 7) or a structure-array element (type 8) handed out by a view.</summary>
    public void AddParam2MapIfNeed_intptr_int(ConfigValueType type, IntPtr dataPtr, IntPtr sourcePtr, int index)
    {
        if (!Recording(dataPtr)) return;
        if (type == ConfigValueType.INTPTR_REPEATEELE)
            Record(dataPtr, new ConfigParamRecord_intPtr_repeatedStructElement { configDataPtr = sourcePtr, index = index, type = type });
        else if (type == ConfigValueType.INTPTR_VARATTR)
            Record(dataPtr, new ConfigParamRecord_intPtr_variableAttribute { configDataPtr = sourcePtr, variableAttrIndex = index, type = type });
    }

    public int GetPtr2ParamMapCount() => mPtr2ParamMap?.Count ?? 0;

    /// <summary>Rebuilds the old-to-current handle map after the tables were released and loaded again.</summary>
    public void RefreshPtrMap(Dictionary<IntPtr_NoGC, IntPtr>? map)
    {
        if (map == null) return;
        map.Clear();
        if (mPtr2ParamOrder.Count > 0)
        {
            var watch = Stopwatch.StartNew();
            var derived = new List<KeyValuePair<IntPtr, ConfigParamRecordBase>>();
            foreach (var (old, record) in mPtr2ParamOrder)
            {
                IntPtr now;
                switch (record)
                {
                    case ConfigParamRecord_uint r: now = GData.GetDataPtr(r.configName, r.keyName, r.value); break;
                    case ConfigParamRecord_int r: now = GData.GetDataPtr(r.configName, r.keyName, r.value); break;
                    case ConfigParamRecord_string r: now = GData.GetDataPtr(r.configName, r.keyName, r.value); break;
                    case ConfigParamRecord_uint_multi r: now = At(Rows(mConfigName2KeyValue2PtrArrayMap_uint, r.configName, (key: r.keyName, value: r.value), k => GData.GetDataPtrs(r.configName, k.key, k.value, out _).ToArray()), r.index); break;
                    case ConfigParamRecord_int_multi r: now = At(Rows(mConfigName2KeyValue2PtrArrayMap_int, r.configName, (key: r.keyName, value: r.value), k => GData.GetDataPtrs(r.configName, k.key, k.value, out _).ToArray()), r.index); break;
                    case ConfigParamRecord_string_multi r: now = At(Rows(mConfigName2KeyValue2PtrArrayMap_string, r.configName, (key: r.keyName, value: r.value), k => GData.GetDataPtrs(r.configName, k.key, k.value, out _).ToArray()), r.index); break;
                    case ConfigParamRecord_noKeyValue r: now = At(WholeTable(r.configName), r.index); break;
                    default:
                        derived.Add(new KeyValuePair<IntPtr, ConfigParamRecordBase>(old, record));
                        continue;
                }
                map[IntPtr_NoGC.GetPtrNoGC(old)] = now;
            }
            // parents first: a column or element is found again through its already mapped owner
            foreach (var (old, record) in derived)
            {
                map[IntPtr_NoGC.GetPtrNoGC(old)] = record switch
                {
                    ConfigParamRecord_intPtr_variableAttribute r => GData.GetVariableAttributePtr(GData.RefreshPtr(r.configDataPtr), r.variableAttrIndex),
                    ConfigParamRecord_intPtr_repeatedStructElement r => GData.GetRepeatedStructElementPtr(GData.RefreshPtr(r.configDataPtr), r.index),
                    _ => IntPtr.Zero,
                };
            }
            Engine.Debug.Log(string.Format("生成新旧指针映射map共耗时：{0}秒", watch.Elapsed.TotalSeconds));
            Engine.Debug.Log("打印指针相关缓存大小");
            Engine.Debug.Log("mPtr2ParamMap.Count: " + GetPtr2ParamMapCount());
            Engine.Debug.Log("mConfigName2PtrArrayMap.Count: " + mConfigName2PtrArrayMap.Count);
            Engine.Debug.Log("mConfigName2KeyValue2PtrArrayMap_uint.Count: " + mConfigName2KeyValue2PtrArrayMap_uint.Count);
            Engine.Debug.Log("mConfigName2KeyValue2PtrArrayMap_int.Count: " + mConfigName2KeyValue2PtrArrayMap_int.Count);
            Engine.Debug.Log("mConfigName2KeyValue2PtrArrayMap_string.Count: " + mConfigName2KeyValue2PtrArrayMap_string.Count);
            Engine.Debug.Log("oldPtr2newPtr.Count: " + map.Count);
        }
        mPtr2ParamMap?.Clear();
        mPtr2ParamOrder.Clear();
        mConfigName2PtrArrayMap.Clear();
        mConfigName2KeyValue2PtrArrayMap_uint.Clear();
        mConfigName2KeyValue2PtrArrayMap_int.Clear();
        mConfigName2KeyValue2PtrArrayMap_string.Clear();
    }

    static IntPtr At(IntPtr[] rows, int index) => (uint)index < (uint)rows.Length ? rows[index] : IntPtr.Zero;

    static IntPtr[] Rows<TKey>(Dictionary<string, Dictionary<TKey, IntPtr[]>> cache, string table, TKey key, Func<TKey, IntPtr[]> fetch) where TKey : notnull
    {
        if (!cache.TryGetValue(table, out var byKey)) cache[table] = byKey = new Dictionary<TKey, IntPtr[]>();
        if (!byKey.TryGetValue(key, out var rows)) byKey[key] = rows = fetch(key);
        return rows;
    }

    IntPtr[] WholeTable(string table)
    {
        if (!mConfigName2PtrArrayMap.TryGetValue(table, out var rows))
        {
            var slots = GData.GetAllData(table, out int count);
            mConfigName2PtrArrayMap[table] = rows = slots.AsSpan(0, count).ToArray();
        }
        return rows;
    }

    /// <summary>Forgets the store and its name map (tests start from a fresh process state).</summary>
    internal static void ResetForTests()
    {
        if (s_instance != null) GDataCPPRelated.RemoveUnloadResBinDataCB(s_instance.UnloadCfg);
        s_instance = null;
        mainToOtherNameMap.Clear();
        s_mapLang = default;
    }
}
