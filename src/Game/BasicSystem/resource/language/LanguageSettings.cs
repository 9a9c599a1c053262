using Framework;
using NS_DataCenter;
using Zorv.ResourceSys;

namespace Zorv
{
    /// <summary>
    /// The table store's settings as the language services answer them: the current and the main language from the
    /// language manager, the folder of the region's tables from the localisation manager; the patch flags from the
    /// bundle settings, the build's kind from the build manifest, the table files through the store's configuration-file
    /// lookup, the lines through the release logger and the module trace; the memory size from the settings it wraps. Asked on every use, so a language written later reaches the tables as the store's name cache allows.
    /// </summary>
    public sealed class LanguageConfigTableHost : IConfigTableHost
    {
        public IConfigTableHost Inner { get; }

        public LanguageConfigTableHost(IConfigTableHost inner) => Inner = inner;

        /// <summary>
        /// The build's region tag; a build without a region record keeps the folder it was configured with, rather
        /// than reading its tables from a folder with no name.
        /// </summary>
        public string LocalizationTag
        {
            get
            {
                var tag = LocalizationMgr.Instance().LocalizationTag;
                return string.IsNullOrEmpty(tag) ? Inner.LocalizationTag : tag;
            }
        }

        public EnumLang CurrLang => MultiLangMgr.Instance().CurrLang;

        public EnumLang MainLang => MultiLangMgr.Instance().MainLang;

        public bool ReadsMainLang
        {
            get
            {
                var m = MultiLangMgr.Instance();
                return m.CurrLang == m.MainLang;
            }
        }

        public bool ReadsPlainRows => ReadsMainLang && !IsZeroPatchVersion;

        /// <summary>
        /// Through the store's configuration-file lookup: a copy the update records mark as updated (or any, in
        /// developer mode) from the download folders in the store's order, else the packaged resource.
        /// </summary>
        public byte[]? LoadConfigFile(string path, string suffix) => BundleConfig.LoadConfigFile(path, suffix);

        // the bundle settings and the build manifest decide these, as for every other reader
        public bool IsZeroPatchVersion => BundleConfig.Instance.IsZeroPatchVersion;
        public bool HasUnzipFirstPackageOnGameStart => BundleConfig.HasUnzipFirstPackageOnGameStart();
        public bool IsReleaseVer => BuildManifestUtility.GetBuildManifest().IsReleaseVer;
        public bool IsSmallServer => BuildManifestUtility.GetBuildManifest().IsSmallServer;
        public int SystemMemorySize => Inner.SystemMemorySize;
        public void ReleaseLog(string module, int level, string message) => ReleaseLogger.Log(module, level, "Admin", message);
        public void Trace(int code, string message) => LogModule.Instance.Trace((LogModuleCode)code, message);
    }

    /// <summary>The start-up's language step answered by the language manager.</summary>
    public sealed class MultiLangStartupLanguage : IStartupLanguage
    {
        static MultiLangMgr Mgr => MultiLangMgr.Instance();

        public bool IsFirstStartUp
        {
            get => Mgr.IsFirstStartUp;
            set => Mgr.IsFirstStartUp = value;
        }

        public EnumLang SystemLang => Mgr.SystemLang;

        public EnumLang MainLang => Mgr.MainLang;

        public EnumLang CurrLang
        {
            get => Mgr.CurrLang;
            set => Mgr.CurrLang = value;
        }

        public bool LangIsInConfig(EnumLang lang) => Mgr.LangIsInConfig(lang);

        public int LanguageRows => ResBinData.Instance.GetLanguageArray().items.Count;
    }

    /// <summary>Puts the language services where the start-up and the table store ask for the language and the region.</summary>
    public static class LanguageSettings
    {
        /// <summary>
        /// From now on the start-up settles the language through the language manager and shows localised texts,
        /// and the table store reads the chosen language and the build's region from the language services. Binding
        /// twice changes nothing.
        /// </summary>
        public static void Bind()
        {
            if (ConfigTableHost.Current is not LanguageConfigTableHost)
                ConfigTableHost.Current = new LanguageConfigTableHost(ConfigTableHost.Current);
            if (StartupServices.Language is not MultiLangStartupLanguage)
                StartupServices.Language = new MultiLangStartupLanguage();
            StartupServices.Text = LocalisedText;
        }

        // the start-up's own words stand in for a text the table does not have (no tables yet, or no row)
        static string LocalisedText(int id)
        {
            var text = LocalizationMgr.GetLocalizeStr(id);
            return string.IsNullOrEmpty(text) ? StartupServices.DefaultText(id) : text;
        }
    }
}
