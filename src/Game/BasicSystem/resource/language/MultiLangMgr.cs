using System.Text;
using System.Text.Json;
using dataconfig;
using Engine;
using NS_DataCenter;
using Zorv.ResourceSys;

namespace Zorv
{
    public delegate void OnLanguageChanged(EnumLang lang);

    /// <summary>The SDK's text messages, written by code compiled with the program: the reflective serializer's first
    /// use at start loads its whole converter set.</summary>
    [System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
    internal sealed partial class SdkMessageJson : System.Text.Json.Serialization.JsonSerializerContext;

    /// <summary>
    /// The current language: chosen at first start, remembered in the stored settings, told to the SDK; and, for a
    /// language other than the main one, the map from main-language UI asset names to their translated assets.
    /// </summary>
    public sealed class MultiLangMgr
    {
        public const string mCustomLangKey = "multil-lang-key";
        public const string mFirstStartUpKey = "multil-lang-first-key";
        public const string mResPathMapFileName = "_multilingual_{0}.txt";

        public const string AtlasKey = "atlas";
        public const string TextureKey = "texture";
        public const string MaterialKey = "material";

        static MultiLangMgr? mMultiLangMgr;
        static readonly Dictionary<string, Dictionary<string, string>> mResNameToPathMap = new(StringComparer.Ordinal);
        static readonly Dictionary<string, object> mStrToObjDic = new(StringComparer.Ordinal);
        static readonly Dictionary<string, string> mStrToStrDic = new(StringComparer.Ordinal);

        public static OnLanguageChanged? onLanguageChanged;

        static MainLanguageCache mMainLang = new();
        static EnumLang mSystemLang = EnumLang.unknow;
        static EnumLang mCurrLang = EnumLang.unknow;
        static EnumLang mTargetLang = EnumLang.unknow;
        // 0 not read yet, -1 first start, anything else a later start
        static int mFirstStartUp;

        public static MultiLangMgr Instance() => mMultiLangMgr ??= new MultiLangMgr();

        static IResBinData Store => ResBinData.Instance;

        public EnumLang MainLang => mMainLang.Get(Store);

        public EnumLang SystemLang
        {
            get
            {
                if (mSystemLang == EnumLang.unknow)
                {
                    mStrToStrDic.Clear();
                    mStrToStrDic["type"] = "VASP-GET-SDK-LANGUAGE";
                    var answer = LanguageHooks.Sdk.GetSyncSdkInfo(JsonSerializer.Serialize(mStrToStrDic, SdkMessageJson.Default.DictionaryStringString));
                    mSystemLang = GetEnumByString(answer);
                }
                return mSystemLang;
            }
        }

        public EnumLang CurrLang
        {
            get
            {
                if (mCurrLang == EnumLang.unknow)
                {
                    mCurrLang = GetEnumByString(PlayerPrefs.GetString(mCustomLangKey, "unknow"));
                    if (mCurrLang == EnumLang.unknow || !LangIsInConfig(mCurrLang)) mCurrLang = MainLang;
                    ReloadMap();
                }
                return mCurrLang;
            }
            set
            {
                if (value == EnumLang.unknow)
                {
                    Debug.LogError("不能给CurrLang赋值unknow");
                    return;
                }
                if (value == mCurrLang) return;
                mCurrLang = value;
                var name = GetStringByEnum(value);
                PlayerPrefs.SetString(mCustomLangKey, name);
                PlayerPrefs.Save();

                mStrToObjDic.Clear();
                mStrToStrDic.Clear();
                mStrToObjDic["type"] = "VASP-SETTING-LANGUAGE";
                mStrToStrDic["languageCode"] = name;
                mStrToObjDic["params"] = mStrToStrDic;
                LanguageHooks.Sdk.OnClickUIToSDK(JsonSerializer.Serialize(mStrToObjDic));
                ReloadMap();
            }
        }

        public EnumLang TargetLang
        {
            get => mTargetLang;
            set => mTargetLang = value;
        }

        /// <summary>Whether this start is the first; writing stores the flag for the next start only.</summary>
        public bool IsFirstStartUp
        {
            get
            {
                if (mFirstStartUp == 0) mFirstStartUp = PlayerPrefs.GetInt(mFirstStartUpKey, -1);
                return mFirstStartUp == -1;
            }
            set => PlayerPrefs.SetInt(mFirstStartUpKey, value ? -1 : 1);
        }

        /// <summary>Makes the language current for this run only and tells the components.</summary>
        public void SetupLanguage(EnumLang lang)
        {
            mCurrLang = lang;
            onLanguageChanged?.Invoke(lang);
        }

        public bool GetResPath(string resName, string typeKey, out string? path)
        {
            path = null;
            if (string.IsNullOrEmpty(resName) || string.IsNullOrEmpty(typeKey))
            {
                Debug.LogError(string.Format("resName:{0} , typeKey:{1}", resName, typeKey));
                return false;
            }
            if (!mResNameToPathMap.TryGetValue(typeKey, out var section))
            {
                Debug.LogError(string.Format("不存在 mResNameToPathMap[\"{0}\"]", typeKey));
                return false;
            }
            if (!section.TryGetValue(resName, out path))
            {
                Debug.LogError(string.Format("不存在 resName:{0}", resName));
                return false;
            }
            return true;
        }

        public string GetMultiLangById(int localizeID) => LocalizationMgr.Instance().GetLocalizeStrByID(localizeID);

        /// <summary>The code of the current language as last resolved (not resolving it).</summary>
        public uint GetCurrLangCode() => LocaleRules.GetLangCode(mCurrLang, Store);

        public bool LangIsInConfig(EnumLang lang) => LocaleRules.LangIsInConfig(lang, Store);

        public static string GetStringByEnum(EnumLang lang) => EnumLangNames.GetStringByEnum(lang);

        /// <summary>The value of exactly that name; <c>unknow</c> for any other text (numbers included).</summary>
        public static EnumLang GetEnumByString(string? lang)
        {
            if (string.IsNullOrEmpty(lang)) return EnumLang.unknow;
            foreach (var v in Enum.GetValues<EnumLang>())
                if (EnumLangNames.GetStringByEnum(v) == lang) return v;
            return EnumLang.unknow;
        }

        public static void QuitApplicationForNewLang() => LanguageHooks.Sdk.RestartApp();

        void ReloadMap()
        {
            if (mCurrLang == MainLang) ClearResNameToPathMap();
            else RefreshResNameToPathMap();
        }

        static void ClearResNameToPathMap() => mResNameToPathMap.Clear();

        void RefreshResNameToPathMap()
        {
            ClearResNameToPathMap();
            // a damaged urgent record leaves the urgent copy out, as every other look-up does, instead of failing the language
            var folder = BundleConfig.UrgentHighestForLookup() ? BundleConfig.BundlesUrgentPathForPersist : BundleConfig.BundlesPathForPersist;
            var name = string.Format(mResPathMapFileName, GetStringByEnum(mCurrLang));
            var file = folder + name;
            if (!File.Exists(file)) file = BundleConfig.BundlesPathForStreaming + name;
            if (!File.Exists(file))
            {
                Debug.LogError(string.Format("不存在文件路径：{0}", file));
                return;
            }
            try
            {
                using var reader = new StreamReader(file, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
                ReadMap(reader, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the sections read so far stay: a partial list still swaps what it names
                Debug.LogError(string.Format("读取文件{0}失败: {1}", file, e.Message));
            }
        }

        static void ReadMap(TextReader reader, string file)
        {
            Dictionary<string, string>? section = null;
            int lineNo = 0;
            string? line;
            while ((line = reader.ReadLine()) != null)
            {
                lineNo++;
                if (line.StartsWith("###", StringComparison.Ordinal))
                {
                    int end = line.LastIndexOf("###", StringComparison.Ordinal);
                    if (end < 3)
                    {
                        Debug.LogError(string.Format("文件{0}第{1}行的类型头缺少结尾\"###\"，请检查", file, lineNo));
                        return;
                    }
                    var key = line.Substring(3, end - 3);
                    if (key != AtlasKey && key != TextureKey && key != MaterialKey)
                    {
                        Debug.LogError(string.Format("资源类型{0}不是约定类型，请检查", key));
                        return;
                    }
                    if (!mResNameToPathMap.TryGetValue(key, out section))
                        mResNameToPathMap[key] = section = new Dictionary<string, string>(StringComparer.Ordinal);
                    continue;
                }
                if (section == null)
                {
                    Debug.LogError(string.Format("文件{0}解析有误，行头不是\"###资源类型###\"格式，请检查", file));
                    return;
                }
                var parts = line.Split('|');
                if (parts.Length < 2)
                {
                    // blank lines are spacing; any other line without a path is skipped with a note
                    if (line.Trim().Length > 0) Debug.LogWarning(string.Format("文件{0}第{1}行没有\"|\"，已跳过", file, lineNo));
                    continue;
                }
                section[parts[0]] = parts[1];
            }
        }

        internal static IReadOnlyDictionary<string, string>? SectionForTests(string key)
            => mResNameToPathMap.TryGetValue(key, out var s) ? s : null;

        internal static void ResetForTests()
        {
            mMultiLangMgr = null;
            mResNameToPathMap.Clear();
            onLanguageChanged = null;
            mMainLang = new MainLanguageCache();
            mSystemLang = EnumLang.unknow;
            mCurrLang = EnumLang.unknow;
            mTargetLang = EnumLang.unknow;
            mFirstStartUp = 0;
            LanguageHooks.Reset();
        }
    }
}
