using System.Text;
using EngineDebug = Engine.Debug;

namespace Zorv
{
    /// <summary>
    /// The cache configuration file "LocalConfig/CacheConfig" (".bytes"): sections "Name{key:value,...};" that give
    /// every named cache its sizes and time limits. Read at the first lookup and kept until <see cref="Clear"/>.
    /// </summary>
    public static class CacheConfigUtility
    {
        public const string FileName = "CacheConfig";
        public const string ConfigFilePostfix = "bytes";
        const string Folder = "LocalConfig";

        static Dictionary<string, Dictionary<string, string>>? cacheDic;

        /// <summary>The section named <paramref name="tag"/>, or null (logged) when the file has none.</summary>
        public static Dictionary<string, string>? GetValueDic(string tag)
        {
            if (cacheDic == null) InitConfig();
            if (tag != null && cacheDic!.TryGetValue(tag, out var section)) return section;
            EngineDebug.LogError(string.Format("The cacheconfig file has no data key = {0}. Please Check it!", tag));
            return null;
        }

        /// <summary>One value of the section named <paramref name="tag"/>; null (logged) when the section or the key is missing.</summary>
        public static string? GetValue(string tag, string key)
        {
            var section = GetValueDic(tag);
            if (section == null) return null;
            if (key != null && section.TryGetValue(key, out var v)) return v;
            EngineDebug.LogError(string.Format("The cacheconfig section {0} has no key {1}. Please Check it!", tag, key));
            return null;
        }

        /// <summary>Reads the file; without one the configuration stays empty until <see cref="Clear"/>.</summary>
        public static void InitConfig()
        {
            cacheDic = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            byte[]? bytes;
            try
            {
                bytes = BundleConfig.LoadConfigFile(Folder + "/" + FileName, ConfigFilePostfix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError("CacheConfig", 3, "Admin", "Cannot read the cache configuration: " + e.Message);
                return;
            }
            if (bytes == null) return;
            Parse(CommonConfigUtility.DecodeText(bytes), cacheDic);
        }

        public static void Clear() => cacheDic = null;

        static readonly char[] s_pairTrim = { '\r', '\n', '\t', ' ' };

        /// <summary>
        /// Sections in file order. Pieces that the form cannot read (no "{", no ":", a name or key given twice) are
        /// reported and skipped; the first of two equal names or keys is kept.
        /// </summary>
        internal static void Parse(string text, Dictionary<string, Dictionary<string, string>> into)
        {
            foreach (var piece in text.Split(';'))
            {
                if (string.IsNullOrWhiteSpace(piece)) continue;
                int open = piece.IndexOf('{');
                if (open < 0)
                {
                    Report("a section without \"{\": " + Shorten(piece));
                    continue;
                }
                var name = piece.Substring(0, open).Trim();
                int close = piece.IndexOfAny(new[] { '}', '{' }, open + 1);
                var body = close < 0 ? piece.Substring(open + 1) : piece.Substring(open + 1, close - open - 1);
                var section = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var pair in body.Split(','))
                {
                    if (pair.Trim(s_pairTrim).Length == 0) continue;
                    int colon = pair.IndexOf(':');
                    if (colon < 0)
                    {
                        Report($"section {name}: a pair without \":\": " + Shorten(pair));
                        continue;
                    }
                    int second = pair.IndexOf(':', colon + 1);
                    var key = pair.Substring(0, colon).Trim(s_pairTrim);
                    var value = (second < 0 ? pair.Substring(colon + 1) : pair.Substring(colon + 1, second - colon - 1)).Trim(s_pairTrim);
                    if (!section.TryAdd(key, value)) Report($"section {name}: key {key} is given twice; the first is kept");
                }
                if (!into.TryAdd(name, section)) Report($"section {name} is given twice; the first is kept");
            }
        }

        static string Shorten(string s)
        {
            s = s.Trim();
            return s.Length <= 40 ? s : s.Substring(0, 40) + "...";
        }

        static void Report(string what) => ReleaseLogger.LogWarning("CacheConfig", 3, "Admin", "CacheConfig: " + what);
    }
}
