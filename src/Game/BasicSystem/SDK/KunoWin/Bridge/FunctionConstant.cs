namespace Vo_Scripts.KunoWin.Bridge;

/// <summary>The names of the callbacks the PC layer delivers, and of the engine message that carries them.</summary>
public static class FunctionConstant
{
    public const string SDKCallbackMethodName = "SDKCallback";
    public const string OnInit = "OnInit";
    public const string OnInitHost = "OnInitHost";
    public const string OnLogin = "OnLogin";
    public const string OnLogout = "OnLogout";
    public const string OnSwitchAccount = "OnSwitchAccount";
    public const string OnPay = "OnPay";
    // reserved: nothing in this layer sends them
    public const string OnConfigOpeInfo = "OnConfigOpeInfo";
    public const string OnGetSdkInfo = "OnGetSdkInfo";
}
