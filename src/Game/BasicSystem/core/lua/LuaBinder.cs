/// <summary>
/// The classes exposed to the scripts. Only these are reachable by name: after binding, the CLR import helpers
/// ("luanet", "import") are gone, so a script cannot load an assembly or a type of its own choosing. A class
/// registered with a member list shows the scripts those members only (on the class and on its objects); the
/// others show every public member. Reflection is closed too: "GetType" answers nothing and the members of
/// reflection objects (types, assemblies, members, load contexts) cannot be reached, however a script came by one;
/// the debug library keeps only its trace-back, so the guard cannot be taken apart.
/// </summary>
public static class LuaBinder
{
    static readonly List<Type> s_types = new();
    static readonly Dictionary<Type, string[]> s_members = new();

    static LuaBinder()
    {
        Register(typeof(ReleaseLogger));
        Register(typeof(Lua2csMessenger));
        Register(typeof(LuaNotifier));
        Register(typeof(LuaScreen));
        Register(typeof(SDKManager));
        Register(typeof(SDKBaseComponent));
        Register(typeof(Framework.GameKernel));
        Register(typeof(Framework.GameSetting));
        Register(typeof(BinaryCheckUtil));
        Register(typeof(ShockPhone));
        Register(typeof(GlobalAssetCacheMgr), "Instance", "InitTextureCache", "CreateGameObjectCache", "ForceCleanAllCache",
            "CleanAllNoRefCache", "CacheLog", "LogAllAsset", "ReleaseUnuseAsset", "OpenRevertInvaildAssetMode", "StartCleanCache",
            "StopCleanCache", "bUseNewCacheLogic", "EffecetInfoCache", "MissileCache", "TextureCache",
            "POOL_BOPENDEAD", "POOL_DEADTIME", "POOL_INTERVALTIME", "POOL_DEADREMAIN", "POOL_BPRECREATE", "POOL_PREFRAME",
            "POOL_PREDELAY", "POOL_PRECREATE_AMOUNT", "POOL_LIMIT_BOPEN", "POOL_LIMIT_AMOUNT", "POOL_CULL_BOPEN",
            "POOL_CULL_THRESHOLD", "POOL_CULL_MAXPERPASS", "POOL_CULL_DELAY");
        Register(typeof(Zorv.EnumLang));
        Register(typeof(Zorv.MultiLangMgr), "Instance", "GetResPath", "GetMultiLangById", "QuitApplicationForNewLang", "SetupLanguage",
            "GetStringByEnum", "GetEnumByString", "GetCurrLangCode", "LangIsInConfig", "onLanguageChanged", "MainLang",
            "SystemLang", "CurrLang", "TargetLang", "IsFirstStartUp");
        Register(typeof(EnumLocalize));
        Register(typeof(LocalizationMgr), "Instance", "GetCurLocalocaztionID", "GetCurLocalocaztionName", "Uninitialize",
            "GetLocalizeStrByID", "GetLocalizedStrWithCodeByID", "GetLocalizeEnum", "CheckLocalizeEnum", "curLocalizationInfo", "IsOuMei");
        Register(typeof(Zorv.PreloadManager), "Instance", "ProcessPreloadAssetURI", "PreloadSyncAssets", "UnloadPreloadedAssets",
            "PreloadSceneAsset", "PreLoadSyncAllAsset", "PreloadSyncAndAsyncAssets", "StartToLoadMonster",
            "LoadAssetsAfterLoadingScene", "StopToLoadMonster", "ModifyPreloadNum", "UpdateMonsterLoading", "GetRootNode");
        Register(typeof(Zorv.PreloadResult), "TotalCount", "Index", "PreloadPercent", "name");

        // ---- the window framework: UI root, window classes, reload screen, adaptation, listeners ----
        string[] window = { "m_Anchor", "tweenTarget", "enableFadeInOut", "duration", "duration1", "mScale", "ReleaseType",
            "GetUILayer", "Visable", "CreateInstanceByName", "DestroyInstanceByName", "AlwaysToTop", "OnUIPanelShow",
            "gameObject", "transform", "enabled" };
        Register(typeof(UISys), "Instance", "CreateUIByName", "SetVisableByUIName", "DestroyUIByName", "DestroyLuaPanel",
            "m_UICamera", "m_UICameraComp", "hudRoot", "monsterRoot", "skillRoot", "npcRoot", "petRoot", "bubbleRoot", "hud3DRoot",
            "GetHurtTrans", "HideHurtTrans", "HideUICameraAll", "ShowUICameraAll", "ChangeUICameraCullingMask",
            "RecoveryUICameraCullingMask", "BlockTouch", "ActiveTouch", "DisableUICamera", "EnableUICamera");
        Register(typeof(UIComponentBase), window);
        Register(typeof(UIComponentBase.UIPanelShow));
        Register(typeof(Loading), window.Concat(new[] { "Create", "ReleaseObject", "AddChildToObject", "HasInstance", "Instance", "DestroyLoading" }).ToArray());
        Register(typeof(Tip), window.Concat(new[] { "Instance", "HasInstance", "ShowTip", "SetText", "ResetTeen", "TweenFinish", "LblMsgText" }).ToArray());
        Register(typeof(Vq_UILayer.Layer));
        Register(typeof(UIReload), "Attach", "NewUIReload", "SetTotalTime", "SetRefreshTime", "SetProgressEnd", "ReStart", "RefreshLoading",
            "gameObject", "enabled");
        Register(typeof(UIReloadProgress), "ReStart", "SetProgressEnd", "SetTotalTime");
        Register(typeof(UIDisableMainCamera), "UseCount");
        Register(typeof(UIEventListenerEx), "GetEx", "DoEventNoParam", "DoEventWithParam_bool", "onPressed", "gameObject");
        Register(typeof(UIEventNotifyHelper));
        Register(typeof(UIButtonClick), "tweenTarget");
        // ---- end of the window framework ----
        // ---- audio: the two sound services, scene sound components, voice clips, voice matching ----
        Register(typeof(AudioSysNew), "Instance", "Play2DSound", "Play3DSound", "PlayUISound", "PlayClickSound", "PlaySkillSound",
            "OnPlaySceneMusic", "PlayImageSceneMusic", "PauseSceneMusic", "PauseSoundEffect", "AddAudioComponent",
            "AddNormalAudioComponent", "RefuseSound", "AllowSound", "RefuseNormalSound", "AllowNormalSound", "StopPlayingID",
            "StopByGameObject", "UnloadBanks", "SetState", "SetSwitch", "SetRTPCValue", "SetRTPCValueByPlayingID", "ResetRTPCValue",
            "StartProfilerCapture", "Initialize", "UnInitialize", "printLog", "PrintLogInEditor", "AudioCmdPool", "cmdPoolMaxSize",
            "sceneMusicID", "gameObject");
        Register(typeof(AudioSys), "Instance", "PlaySingleSceneVictory", "PlaySound", "PlayNormalMusic", "Stop", "StopPlaySounde",
            "BeginAccountsMusic", "PauseSceneMusic", "PlaySceneFadeDown", "PlaySceneFadeUp", "SetSecneBossMscVolume",
            "SetSceneVolumPercent", "SetBossVolumPercent", "SetSkillVolumPercent", "ForbinSkillVolume", "IsCanPlayInBattle",
            "AddBattleSound", "DealBattleReplaceSound", "OnClearData", "SceneMusic", "SounderRoot", "AudioRootGo", "SceneMscVol",
            "BossMscVol", "SkillMscVol", "SceneVolumPer", "BossVolumPer", "SkillVolumPer", "DebugFlag", "SkillVolForbin",
            "m_nSceneMusic", "Initialize", "UnInitialize", "Update", "PlaySkillSound", "OnPlaySceneMusic", "LoginMusic",
            "SetSoundLimit", "CountDown");
        Register(typeof(ActorSound), "SetTimerCell", "AddClip", "SoundedList", "time", "Length", "source");
        Register(typeof(AudioUtil), "Instance", "PlayAudioClip", "StopPlayAudio", "ToAudioClip", "UploadAudioClip", "DownloadVoice", "tool");
        Register(typeof(AudioMatchCalculator), "CalcMatchScore", "CalcMatchScoreAsync");
        // ---- end of audio ----
        // version update: the scripts' own patch downloads
        Register(typeof(Framework.DirectPatchDownloadMgr), "Instance", "IsWorking", "HandleUnZipSuccess");
    }

    /// <summary>
    /// Exposes a class under its full name (namespaces become tables: "Framework.GameKernel"); with members given,
    /// only those (and "ToString") are visible to the scripts.
    /// </summary>
    public static void Register(Type type, params string[] members)
    {
        lock (s_types)
        {
            if (!s_types.Contains(type)) s_types.Add(type);
            if (members.Length > 0) s_members[type] = members;
        }
    }

    public static IReadOnlyList<Type> Types
    {
        get
        {
            lock (s_types) return s_types.ToArray();
        }
    }

    internal static void Bind(NLua.Lua lua)
    {
        var types = Types;
        foreach (var asm in types.Select(t => t.Assembly).Distinct())
            lua.DoString($"luanet.load_assembly('{asm.GetName().Name}')", "LuaBinder");
        var lists = new System.Text.StringBuilder("local lists = {}\n");
        foreach (var type in types)
        {
            var full = type.FullName!;
            var parts = full.Split('.');
            // namespace tables first, then the type under its last name
            var script = new System.Text.StringBuilder("local t = luanet.import_type('" + full + "')\nlocal ns = _G\n");
            for (int i = 0; i < parts.Length - 1; i++)
                script.Append("ns['" + parts[i] + "'] = ns['" + parts[i] + "'] or {}\nns = ns['" + parts[i] + "']\n");
            script.Append("ns['" + parts[^1] + "'] = t\n");
            lua.DoString(script.ToString(), "LuaBinder");
            if (MembersOf(type) is { } members)
                lists.Append("lists['" + full + "'] = { ToString = true" + string.Concat(members.Select(m => ", ['" + m + "'] = true")) + " }\n");
        }
        lua.RegisterFunction("__lua_rule", typeof(LuaBinder).GetMethod(nameof(Rule), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static));
        lua.DoString(lists + GuardScript, "LuaBinder");
    }

    static string[]? MembersOf(Type type)
    {
        lock (s_types) return s_members.GetValueOrDefault(type);
    }

    // Every CLR object's metatable takes its __index from the registry when the object's type is first pushed, so
    // replacing that one function covers every type; the rule is kept per metatable (one per CLR type). Classes share
    // one metatable, so their rule is kept per class. A rule is true (every member), false (none) or a member set.
    const string GuardScript = @"
local reg = debug.getregistry()
local rulename = __lua_rule
__lua_rule = nil
local function rule(o)
  local r = rulename(o)
  if r == '!' then return false end
  if r == '' then return true end
  return lists[r]
end
local function refuse(k)
  error(""member '"" .. tostring(k) .. ""' is not exposed to the scripts"", 3)
end
local index = reg.luaNet_indexfunction
local objects = setmetatable({}, { __mode = 'k' })
reg.luaNet_indexfunction = function(o, k)
  local m = getmetatable(o)
  local r = objects[m]
  if r == nil then
    r = rule(o)
    objects[m] = r
  end
  if r == false or k == 'GetType' or (r ~= true and not r[k]) then refuse(k) end
  return index(o, k)
end
local class = reg.luaNet_class
local classindex = class.__index
local classes = setmetatable({}, { __mode = 'k' })
class.__index = function(t, k)
  local r = classes[t]
  if r == nil then
    r = rule(t)
    classes[t] = r
  end
  if r == false or (r ~= true and not r[k]) then refuse(k) end
  return classindex(t, k)
end
-- a class's settings (its static members) are written through the same rule
local classnewindex = class.__newindex
class.__newindex = function(t, k, v)
  local r = classes[t]
  if r == nil then
    r = rule(t)
    classes[t] = r
  end
  if r == false or (r ~= true and not r[k]) then refuse(k) end
  return classnewindex(t, k, v)
end
debug = { traceback = debug.traceback }
package.loaded.debug = debug
luanet = nil
import = nil
package.loaded.luanet = nil";

    // "!" for an object no member of which is shown (reflection), the registered type whose member list applies, or
    // "" for every member.
    static string Rule(object? o)
    {
        if (o == null) return "";
        var type = o is NLua.ProxyType proxy ? proxy.UnderlyingSystemType : o.GetType();
        if (IsReflective(o) && o is not NLua.ProxyType || IsReflectiveType(type)) return "!";
        for (var t = type; t != null; t = t.BaseType)
            if (MembersOf(t) != null) return t.FullName!;
        return "";
    }

    // Objects whose members would let a script reach types, code or assemblies it was not given.
    static bool IsReflective(object o)
        => o is System.Reflection.MemberInfo or System.Reflection.Assembly or System.Reflection.Module or AppDomain || IsReflectiveType(o.GetType());

    static bool IsReflectiveType(Type t)
    {
        if (typeof(System.Reflection.MemberInfo).IsAssignableFrom(t) || typeof(System.Reflection.Assembly).IsAssignableFrom(t)) return true;
        var ns = t.Namespace ?? "";
        return ns == "System.Reflection" || ns.StartsWith("System.Reflection.", StringComparison.Ordinal)
            || ns == "System.Runtime.Loader" || ns == "System.Runtime.InteropServices";
    }
}
