/// <summary>
/// The seam between the SDK component and one environment: one operation per platform request. A getter answers
/// at once; a request that needs the user or the network answers later with one "SDKCallback" envelope to the
/// receiver object. The defaults never return null: texts are empty, sizes 0 (unknown, which callers treat as room
/// enough), the quit permission true, the other questions false. A concrete platform may answer null for an address
/// (a Java method that returned nothing); the SDK component turns that into the empty text.
/// </summary>
public abstract class PlatformBase
{
    protected PlatformBase()
    {
    }

    // ---- start-up and host ---------------------------------------------------------------------------
    public abstract void Init();
    public abstract string? GetGateWayUrl();
    public abstract string? GetVerUpdateUrl();
    public abstract string? GetPlayingDownloadUrl();
    public abstract string? GetLoginNotice();
    public abstract string? GetPayNotifyEnv();
    public abstract string? GetOrderUrl();
    public virtual string? GetCustomerServiceUrl() => "";
    public abstract string? GetFirstOpenServerTime();
    public abstract void InitHost(string jsonData);

    public virtual void CallInitConfigOpeInfo()
    {
    }

    public virtual void StartLoadingUI()
    {
    }

    // ---- login and account ---------------------------------------------------------------------------
    public abstract void Login(string jsonData);
    public abstract void AgainLogin();

    public virtual void FastLogin()
    {
    }

    public abstract void TokenVerify(string jsonData);
    public abstract void SwitchUser();
    public abstract void Logout();
    public abstract void Pay(string jsonData);
    public abstract void CallOrderInfo(string jsonData);

    // ---- role and game events ------------------------------------------------------------------------
    public abstract void EnterServer(string jsonData);
    public abstract void CreateRole(string jsonData);
    public abstract void StartGame(string jsonData);
    public abstract void RoleUpgrade(string jsonData);

    public virtual void RoleHeartBeat(string jsonData)
    {
    }

    public virtual bool CheckFuncSupport(int funcType) => false;

    public virtual void CallFunction(int funcType)
    {
    }

    public virtual void RoleRename(string jsonData)
    {
    }

    public abstract void GameEventInfo(string jsonData);

    public virtual void CustomEvent(string jsonData)
    {
    }

    public abstract void OnClickUIToSDK(string jsonData);
    public abstract string? GetSyncSdkInfo(string jsonData);
    public abstract bool ExitDialog();
    public abstract void KillGame();

    public virtual void RestartApp()
    {
    }

    // ---- real name and permissions -------------------------------------------------------------------
    public virtual void RealNameAuth()
    {
    }

    public virtual void CheckRealName()
    {
    }

    public virtual void SetRealNameMode(int mode)
    {
    }

    public virtual void ActivePermissions(string jsonData)
    {
    }

    public virtual string? RequestPermission(string jsonData) => "";

    public virtual void AskPermission(string jsonData)
    {
    }

    public virtual void CheckPermission(string jsonData)
    {
    }

    public virtual void CheckPermissions(string jsonData)
    {
    }

    public virtual void JumpToAppSettingsPage()
    {
    }

    public virtual void DoCopy(string copyInfo)
    {
    }

    public virtual void CorrelationPhone()
    {
    }

    public virtual void SetSendDataTime(int time)
    {
    }

    // ---- photos --------------------------------------------------------------------------------------
    public virtual void SavePhoto(string path)
    {
    }

    public virtual void ShowPhoneAlbum()
    {
    }

    public virtual void ScanPhoto()
    {
    }

    public virtual void SelectAvatar(int flag)
    {
    }

    public virtual void ShowPhoneAlbumOri()
    {
    }

    // ---- platform pages and reports ------------------------------------------------------------------
    public virtual void OpenRoleCenter()
    {
    }

    public virtual void GuideToAppStoreReview()
    {
    }

    public virtual void GetWebAccountCode()
    {
    }

    public virtual void ReportDeviceInfo(string jsonData)
    {
    }

    public virtual void UpLoadBuglyUserId(string buglyId)
    {
    }

    public virtual string? GetClientTokenUrl() => "";
    public virtual string? GetVietnamSpePcPointUrl() => "";
    public virtual string? GetStartGameData() => "";
    public virtual string? GetAccountBindState() => "";

    public virtual void ScanQRCode()
    {
    }

    public virtual string? GetQRUrl() => "";

    public virtual void ShareBigLottoAward(string jsonData)
    {
    }

    public virtual void DoStatistics(string jsonData)
    {
    }

    public virtual void UserDeletion()
    {
    }

    public virtual void InitServerList(string jsonData)
    {
    }

    public virtual void InitMyServerList()
    {
    }

    // ---- device and channel --------------------------------------------------------------------------
    public abstract string? GetOs();
    public abstract string? GetAppVersionName();
    public abstract string? GetGameId();
    public abstract string? GetChannelId();
    public abstract string? GetSubChannelId();
    public abstract string? GetSdkType();
    public abstract string? GetSDKBaseJson();
    public abstract string? GetNotchInfo();
    public abstract string? GetDeviceId();
    public abstract string? GetDeviceInfo();
    public virtual string? GetDeviceIMEI() => "";
    public virtual long GetSDCardAvailSize() => 0;
    public virtual long GetSystemAvailSize() => 0;
    public virtual long GetAvailSizeByPath(string path) => 0;
    public virtual bool GetChannelIsCanQuitGame() => true;
    public virtual string? GetToken() => "";

    public virtual void LuaSubmitDataToPlatform(string jsonData)
    {
    }

    public virtual bool GetCurPlatformIsLogin() => false;
}
