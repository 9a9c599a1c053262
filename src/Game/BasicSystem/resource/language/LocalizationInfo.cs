using System.Text;
using System.Text.Json;
using Engine;

namespace Zorv
{
    /// <summary>One publishing region of the region file.</summary>
    public sealed class LocalizationInfo
    {
        public uint LocalizationID;
        public string LocalizationName = "";
        public string LocalizationTag = "";
        public string LocalizeConfigName = "";
    }

    /// <summary>The whole region file "ALLLocalizationInfo.bytes".</summary>
    public sealed class AllLocalizationInfo
    {
        public List<LocalizationInfo> localizationInfos = new();
    }

    /// <summary>The region file's reader, compiled with the program (the start reads the file).</summary>
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(AllLocalizationInfo))]
    internal sealed partial class LocalizationJson : System.Text.Json.Serialization.JsonSerializerContext;

    /// <summary>Reads the packaged region file; a found record is kept so the file is read once per run.</summary>
    public static class LocalizationInfoUtility
    {
        public const string FileName = "ALLLocalizationInfo.bytes";

        static AllLocalizationInfo? _allLocalizationInfo;
        static LocalizationInfo? _currLocalizationInfo;

        public static AllLocalizationInfo GetAllLocalizationInfo()
        {
            return _allLocalizationInfo ??= Read() ?? new AllLocalizationInfo();
        }

        /// <summary>The record of one region, or null when the file is missing, unreadable or lacks it.</summary>
        public static LocalizationInfo? GetLocalizationInfo(uint localizationID)
        {
            if (_currLocalizationInfo != null && _currLocalizationInfo.LocalizationID == localizationID) return _currLocalizationInfo;
            var all = Read();
            if (all == null) return null;
            foreach (var info in all.localizationInfos)
            {
                if (info != null && info.LocalizationID == localizationID)
                {
                    _currLocalizationInfo = info;
                    return info;
                }
            }
            return null;
        }

        static AllLocalizationInfo? Read()
        {
            using var stream = StreamingAssetLoad.GetFile(FileName);
            if (stream == null)
            {
                if (Developer) Debug.LogError("StreamingAssets/" + FileName + " 不存在，无法读取地区配置");
                return null;
            }
            try
            {
                using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
                var all = JsonSerializer.Deserialize(reader.ReadToEnd(), LocalizationJson.Default.AllLocalizationInfo);
                if (all == null) throw new JsonException("null document");
                all.localizationInfos ??= new List<LocalizationInfo>();
                foreach (var info in all.localizationInfos)
                {
                    if (info == null) continue;
                    info.LocalizationName ??= "";
                    info.LocalizationTag ??= "";
                    info.LocalizeConfigName ??= "";
                }
                return all;
            }
            catch (Exception e) when (e is JsonException or IOException or NotSupportedException or DecoderFallbackException)
            {
                // a broken file is a missing one: the build has no region rather than a crash at start-up
                Debug.LogError("StreamingAssets/" + FileName + " 解析失败: " + e.Message);
                return null;
            }
        }

        static bool Developer => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        internal static void ResetForTests()
        {
            _allLocalizationInfo = null;
            _currLocalizationInfo = null;
        }
    }
}
