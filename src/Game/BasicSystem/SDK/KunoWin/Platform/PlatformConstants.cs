using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.KunoWin.Platform;

/// <summary>The key vocabulary of the PC layer's configuration and order requests.</summary>
public static class PlatformConstants
{
    public const string Salt = "salt";
    /// <summary>The signing salt: a deployment setting.</summary>
    public static string SaltValue => PcChannelSettings.SaltValue;
    public const string AppSecret = "app_secret";
    /// <summary>The order signatures' app secret: a deployment setting.</summary>
    public static string AppSecretValue => PcChannelSettings.AppSecretValue;
    public const string ResUpdateURL = "res_update_url";
    public const string GateWayURL = "gate_way_url";
    public const string WhilePlayingURL = "while_playing_url";
    public const string LoginNoticeURL = "login_notice_url";
    public const string GenerateOrderURL = "generate_order_url";
    public const string PayNotifyEnv = "pay_notify_env";
    public const string FeedbackURL = "feedback_url";
    public const string VisitorButtonURL = "visitor_button_url";
    public const string SimulationPayURL = "simulation_pay_url";
    public const string WelfareInfoURL = "welfare_info_url";
    public const string OpeInfoURL = "ope_info_url";
    public const string ChannelDeviceLock = "channel_device_lock";
    public const string FirstOpenServerTime = "first_open_server_time";
    public const string QrcodeURL = "qrcode";
    public const string OneKeyLoginURL = "one_click_login";
    public const string IsSandbox = "is_sandbox";
    public const string GameEventURL = "game_event_url";
    public const string QQDomainName = "qq_domain_name";
    public const string QQGameOrderURL = "qq_game_order_url";
    public const string ReprotDataURL = "reprot_data_url";
    public const string LuaEncryptioInfo = "r_mz_pj";
    public const string Status = "status";
    public const string Data = "data";
    public const int StatusSuccess = 0;
    public const int StatusFailed = 1;
    public const string BinName = "bin_name";
    public const string BinVer = "bin_ver";
    public const string AppID = "app_id";
    public const string ChannelID = "channel_id";
    public const string SubChanMerchant = "sub_chan_merchant";
    public const string SubChannelID = "sub_channel_id";
    public const string OS = "os";
    public const string UUID = "uuid";
    public const string Device = "device";
    public const string PelmoSDKType = "pelmo_sdk_type";
    public const string GameVersion = "game_version";
    public const string OSVersion = "os_version";
    public const string Time = "time";
    public const string Timestamp = "timestamp";
    public const string AccountID = "account_id";
    public const string ServerID = "server_id";
    public const string ServerName = "server_name";
    public const string RoleID = "role_id";
    public const string RoleName = "role_name";
    public const string Amount = "amount";
    public const string ItemID = "item_id";
    public const string ItemName = "item_name";
    public const string OrderType = "order_type";
    public const string OrderTypeDefault = "1";
    public const string ExtraData = "extra_data";
    public const string IsGenerateSign = "is_generate_sign";
    public const string GenerateParams = "generate_params";
    public const int CurrencyConversionMultipleDefault = 100;
    public const string OrderID = "order_id";
    public const string Sign = "sign";
}
