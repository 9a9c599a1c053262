using System.Globalization;
using System.Text.Json;
using Engine;
using Network;
using Zorv;

namespace Framework
{
    public enum VersionUpdateType
    {
        NoNeedUpdate = 0,
        PatchPackageUpdate = 1,
        ChannelPackageUpdate = 2,
    }

    /// <summary>The version record in force and the kind of the last answer of the version service.</summary>
    public static class VersionInfoData
    {
        static volatile VersionInfo? s_current;

        public static VersionInfo? CurrentVersionInfo { get => s_current; set => s_current = value; }

        public static VersionUpdateType CurVersionUpdateType { get; set; }

        /// <summary>The current resource version for the scripts ("" before one is known).</summary>
        public static string CurrentVersionNum => s_current?.VersionNum ?? "";

        internal static void ResetForTests()
        {
            s_current = null;
            CurVersionUpdateType = VersionUpdateType.NoNeedUpdate;
        }
    }

    /// <summary>The version service's reply; member names are the JSON keys.</summary>
    public sealed class VersionUpdateResp
    {
        public int status;
        public string? message;
        public VersionUpdateBody? data;
    }

    public sealed class VersionUpdateBody
    {
        public string? type;
        public List<PatchPackage>? res_list;
        public string? bin_url;
    }

    public sealed class PatchPackage
    {
        public string? ver;
        public string? res_name;
        public int update_way;
        public int size;
        public string? md5;
    }

    /// <summary>
    /// The signed version request shared by the start-up update and the in-game check, and the reading of its reply.
    /// Building the query uses the one signer, so it runs on the main thread; sending may run anywhere.
    /// </summary>
    public static class VersionCheck
    {
        public const string GameId = "30";

        static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

        /// <summary>The blocking POST (8 s): body text, or the error text with the flag set. Tests put a fake here.</summary>
        public static Func<string, string, (string text, bool isError)> Post { get; set; } = (url, query) =>
        {
            var text = HttpUtil.Instance.RequestSync(url, query, out var isError);
            return (text, isError);
        };

        /// <summary>"Low" for the grades LOW, MidLow and FIALED; "High" for every other.</summary>
        public static string HardwareLv(int level)
            => (dataconfig.HardwareLevel)level is dataconfig.HardwareLevel.LOW or dataconfig.HardwareLevel.MidLow or dataconfig.HardwareLevel.FIALED ? "Low" : "High";

        /// <summary>The signed query of the version record.</summary>
        public static string BuildQuery(VersionInfo info)
        {
            var sdk = SDKManager.GetSdkInstance();
            HttpPostSignUtils.AppendKeyValue("game_id", GameId);
            HttpPostSignUtils.AppendKeyValue("os", info.OsType ?? "");
            HttpPostSignUtils.AppendKeyValue("channel_id", info.ChannelNum ?? "");
            HttpPostSignUtils.AppendKeyValue("request_ver", info.VersionNum ?? "");
            HttpPostSignUtils.AppendKeyValue("bin_ver", sdk?.GetAppVersionName() ?? Application.version);
            HttpPostSignUtils.AppendKeyValue("timestamp", UtilTool.TimeStamp().ToString(CultureInfo.InvariantCulture));
            HttpPostSignUtils.AppendKeyValue("hardware_lv", HardwareLv((int)HardwareManager.Instance.mLevel));
            return HttpPostSignUtils.GetPostSignResult();
        }

        /// <summary>The address to post to: a Western channel's carries the query as well.</summary>
        public static string Address(string url, string query)
        {
            var final = Ipv6Utility.FinalUrl(url);
            var sdk = SDKManager.GetSdkInstance();
            if (sdk != null && sdk.GetIsOuMeiChannel(sdk.GetChannelId())) final += "?" + query;
            return final;
        }

        /// <summary>Puts the SDK's channel into the record and normalises its version; false when the version is no version.</summary>
        public static bool Prepare(VersionInfo info)
        {
            try
            {
                info.VersionNum = string.Join('.', VersionNumber.Parse(info.VersionNum));
            }
            catch (FormatException e)
            {
                ReleaseLogger.LogError("AssetUpdate", 1, "Admin", "The version record's number cannot be read: " + e.Message);
                return false;
            }
            var channel = SDKManager.GetSdkInstance()?.GetChannelId();
            if (!string.IsNullOrEmpty(channel)) info.ChannelNum = channel;
            VersionInfoData.CurrentVersionInfo = info;
            return true;
        }

        /// <summary>The reply record, or null when the text is no JSON object; a malformed one raises nothing.</summary>
        public static VersionUpdateResp? Parse(string text, out bool unreadable)
        {
            unreadable = false;
            try
            {
                return JsonSerializer.Deserialize<VersionUpdateResp>(text, s_json);
            }
            catch (JsonException)
            {
                unreadable = true;
                return null;
            }
        }

        /// <summary>
        /// Why a patch list cannot be taken as it is, or null: every version is dotted, every name a plain relative
        /// path below the resource address, every size and digest present, no entry null.
        /// </summary>
        public static string? CheckPatchList(IReadOnlyList<PatchPackage?> list)
        {
            foreach (var p in list)
            {
                if (p == null) return "a patch list entry is null";
                try
                {
                    VersionNumber.Parse(p.ver);
                }
                catch (FormatException)
                {
                    return "a patch version is not a dotted version: '" + p.ver + "'";
                }
                var name = p.res_name ?? "";
                if (name.Length == 0 || name.StartsWith('/') || name.Contains('\\') || name.Contains(':')
                    || name.Split('/').Any(s => s is "" or "." or ".."))
                    return "a patch name is not a relative path: '" + name + "'";
                if (p.size < 0) return "a patch size is negative: " + p.size;
                if (string.IsNullOrEmpty(p.md5) || p.md5.Length != 32 || !p.md5.All(Uri.IsHexDigit))
                    return "a patch digest is not an MD5: '" + p.md5 + "'";
            }
            return null;
        }

        /// <summary>
        /// Whether an address may be opened: http or https; release builds take plain http only to this machine,
        /// since the patches carry scripts that only the digest of the service's reply vouches for.
        /// </summary>
        public static bool MayOpen(string url, bool release)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
            if (uri.Scheme == Uri.UriSchemeHttps) return true;
            if (uri.Scheme != Uri.UriSchemeHttp) return false;
            return !release || uri.IsLoopback;
        }

        /// <summary>"[C2698]": a text's id as the boxes show it after the text.</summary>
        public static string Code(int id) => string.Format(CultureInfo.InvariantCulture, "[C{0:G}]", id);

        // ---- review environment --------------------------------------------------------------------------

        /// <summary>The review-environment server address of each region (settings; an empty one never matches).</summary>
        public static readonly Dictionary<string, string> ReviewServers = new(StringComparer.Ordinal)
        {
            ["Korea"] = "", ["China"] = "", ["Vietnam"] = "", ["XinMaTai"] = "", ["DuanXin"] = "",
            ["GangTai"] = "", ["Japan"] = "", ["Other"] = "",
        };

        /// <summary>The further review address checked for all regions (a setting).</summary>
        public static string ReviewServerM { get; set; } = "";

        static string RegionKey(EnumLocalize region) => region switch
        {
            EnumLocalize.Korea => "Korea",
            EnumLocalize.China or EnumLocalize.China2 or EnumLocalize.China01 => "China",
            EnumLocalize.Vietnam => "Vietnam",
            EnumLocalize.XinMaTai => "XinMaTai",
            EnumLocalize.DuanXin => "DuanXin",
            EnumLocalize.GangTai => "GangTai",
            EnumLocalize.Japan => "Japan",
            _ => "Other",
        };

        static bool ListHolds(string address)
        {
            var list = SDKManager.GetSdkInstance()?.GetServerListJsonCnt();
            return !string.IsNullOrEmpty(list) && !string.IsNullOrEmpty(address) && list.Contains(address, StringComparison.Ordinal);
        }

        public static bool IsIosCheckEnv()
            => ListHolds(ReviewServers.GetValueOrDefault(RegionKey(LocalizationMgr.Instance().GetLocalizeEnum()), ""));

        public static bool IsIosM_CheckEnv() => ListHolds(ReviewServerM);
    }
}
