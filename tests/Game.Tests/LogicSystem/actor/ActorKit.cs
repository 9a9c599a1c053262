using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using NS_Actor;
using NS_Player;

namespace Game.Tests.LogicSystem.actor;

/// <summary>A plain actor kind for the tests: its own data record, bound by <see cref="SetObject"/> as the kinds bind.</summary>
public class TestActor : IActor
{
    public ActorData Data = new();

    public override ActorData? GetActorData() => Data;

    public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
    {
        gameObject = go;
        Data = actorData;
        Data.Initialize(gID, configID, m_IsHero);
        InitComponents();
        return go;
    }
}

/// <summary>A player kind for the tests.</summary>
public class TestPlayer : IPlayer
{
    public ActorData Data = new PlayerRecord();
    public readonly List<string> Calls = new();

    sealed class PlayerRecord : IPlayerData { }

    public override ActorData? GetActorData() => Data;
    public override IPlayerData? GetPlayerData() => Data as IPlayerData;
    public override void Realive() { }
    public override void RefreshExterior(bool isBattle, bool isForce, Action<bool>? finishAction) => finishAction?.Invoke(true);
    public override void AddRobotSkill2SkillCtrl() { }
    public override void AddBeast(NS_Beast.IBeast beast) { }
    public override void RemoveBeast(NS_Beast.IBeast beast) { }
    public override void SyncBeastPosition() { }
    public override void SyncBeastPosition(Vector3 pos) { }
    public override void PauseBeastAI() { }
    public override void ResumeBeastAI() { }
    public override void HaveARest() => Calls.Add("HaveARest");
    public override void Sit() => Calls.Add("Sit");
    public override void Stand() => Calls.Add("Stand");
    public override void Run() => Calls.Add("Run");
    public override void NoTransitionStand() => Calls.Add("NoTransitionStand");
    public override void RefreshModelByLod() => Calls.Add("RefreshModelByLod");
    public override bool GetOffRide(bool playEffect)
    {
        Calls.Add("GetOffRide " + playEffect);
        return true;
    }
}

/// <summary>A skill controller that also writes each cast it is asked for into a journal.</summary>
public sealed class RecordingSkillCtrl : SkillCtrl
{
    public List<string>? Asked;

    /// <summary>When set, the current common skill the controller answers, whatever runs.</summary>
    public uint? curCommonSkillID;

    public override int CastSkill(uint id, bool isNeedCheck, NS_SkillSys.SkillPassthroughInfo? passthroughInfo)
    {
        Asked?.Add($"SkillCtrl CastSkill {id} {(isNeedCheck ? 1 : 0)}");
        return base.CastSkill(id, isNeedCheck, passthroughInfo);
    }

    public override int CastActiveSkillNotSendSrv(uint skillID, bool isNeedSelectTarget, bool isPvpNotMoveFlag, List<int>? meanValue)
    {
        Asked?.Add($"SkillCtrl CastActiveSkillNotSendSrv {skillID}");
        return base.CastActiveSkillNotSendSrv(skillID, isNeedSelectTarget, isPvpNotMoveFlag, meanValue);
    }

    public override bool ChangeCurSkill2Idle()
    {
        Asked?.Add("SkillCtrl ChangeCurSkill2Idle");
        return base.ChangeCurSkill2Idle();
    }

    public override uint GetCurCommonSkillID() => curCommonSkillID ?? base.GetCurCommonSkillID();

    public override void SendMessage(uint messageID, StateVar? param)
    {
        Asked?.Add($"SkillCtrl ReceiveMessage {messageID}");
        base.SendMessage(messageID, param);
    }

    public override int CastHitSkill(uint id, IActor? caster, Vector3 pos, bool bPvp, bool bIsResitanceImmune, NS_SkillSys.SkillPassthroughInfo? passthroughInfo)
    {
        Asked?.Add($"SkillCtrl CastHitSkill {id}");
        return base.CastHitSkill(id, caster, pos, bPvp, bIsResitanceImmune, passthroughInfo);
    }

    public override void Reset()
    {
        curCommonSkillID = null;
        base.Reset();
    }
}

/// <summary>A buff manager that also writes the questions from outside into a journal.</summary>
public sealed class RecordingBuffManager : NewBuffManager
{
    public List<string>? Asked;
    /// <summary>Told of every message the manager is sent.</summary>
    public Action<NewBuffManager, uint>? Heard;

    public override void AddSingleBuffInfo(uint id, uint lastTime, uint level, IActor? caster, bool bSingle, uint layer)
    {
        Asked?.Add($"NewBuffManager AddSingleBuffInfo {id} {lastTime} {level} {layer}");
        base.AddSingleBuffInfo(id, lastTime, level, caster, bSingle, layer);
    }

    public override void AddClientBuffInfo(uint id, IActor? caster, uint level, uint layer)
    {
        Asked?.Add($"NewBuffManager AddClientBuffInfo {id} {level} {layer}");
        base.AddClientBuffInfo(id, caster, level, layer);
    }

    public override void RefreshBuffFormServer(uint id, uint time, uint level, uint layer, IActor? caster)
    {
        Asked?.Add($"NewBuffManager RefreshBuffFormServer {id} {time} {level} {layer}");
        base.RefreshBuffFormServer(id, time, level, layer, caster);
    }

    public override void RemoveBuffForClient(uint id)
    {
        Asked?.Add($"NewBuffManager RemoveBuffForClient {id}");
        base.RemoveBuffForClient(id);
    }

    public override bool IsControlBuff(uint buffID)
    {
        Asked?.Add($"NewBuffManager IsControlBuff {buffID}");
        return base.IsControlBuff(buffID);
    }

    public override void SendMessage(uint id, StateVar? param, List<ulong>? ids)
    {
        Asked?.Add($"NewBuffManager SendMessage {id}");
        Heard?.Invoke(this, id);
        base.SendMessage(id, param, ids);
    }
}

/// <summary>
/// A clean actor world for one test: an engine, the scripts running with a notifier that records every command,
/// empty component pools and registry, and the stand-ins' questions recorded in order.
/// </summary>
public sealed class ActorKit : IDisposable
{
    public readonly TestEngine Engine;
    public readonly MemoryLuaClient Lua;
    public readonly List<string> Asked = new();

    public ActorKit(string script = "", IRenderBackend? backend = null, int width = 640, int height = 360)
    {
        GameKit.ResetCore();
        Engine = new TestEngine(width: width, height: height, backend: backend);
        BaseComponent.dictPool.Clear();
        LevelActorMgr.Instance.UnInitialize();
        GUIDGeneral.g_id_general = 1;
        IActor.isSetHide = IActor.isSetSelfHide = false;
        IActor.hideEffectDic.Clear();
        MoveCtrl.Instance.yMove = false;
        Lua = MemoryLuaClient.Start(("Main", """
            got = {}
            local function show(v)
              if type(v) == 'userdata' then return 'obj' end
              return tostring(v)
            end
            Notifier = { dispatchCmdForCSharp = function(cmd, ...)
              local parts = { cmd }
              for i = 1, select('#', ...) do parts[#parts + 1] = show((select(i, ...))) end
              got[#got + 1] = table.concat(parts, ' ')
            end }
            function Main() end
            """ + script));
    }

    /// <summary>The commands the scripts were sent, each "name arg arg" (objects as "obj").</summary>
    public List<string> Notices
    {
        get
        {
            var list = new List<string>();
            var t = (NLua.LuaTable)Lua.State["got"];
            for (long i = 1; t[i] is string s; i++) list.Add(s);
            return list;
        }
    }

    public void ClearNotices()
    {
        Lua.State.DoString("got = {}");
        Asked.Clear();
    }

    /// <summary>A test actor bound to a fresh logic object with the base components.</summary>
    public TestActor Actor(string tag = "Untagged", ulong id = 0)
    {
        var a = new TestActor();
        var go = new GameObject("actor");
        go.tag = tag;
        a.SetObject(id, go, 100000, new ActorData());
        return a;
    }

    /// <summary>Buff managers made from here on also record the questions from outside into <see cref="Asked"/>.</summary>
    public void RecordBuffs()
    {
        var pool = new Utility.SelfObjectPool<BaseComponent>(64);
        for (int i = 0; i < 32; i++) pool.RecoverObject(new RecordingBuffManager { Asked = Asked });
        BaseComponent.dictPool[ComponentType.COMP_BUFF_CTRL] = pool;
    }

    /// <summary>Skill controllers made from here on also record each cast they are asked for as "SkillCtrl CastSkill id checked".</summary>
    public void RecordSkills() => RecordSkillsInto(Asked);

    /// <summary>Skill controllers made from here on record each cast and message into <paramref name="asked"/>.</summary>
    public static void RecordSkillsInto(List<string> asked)
    {
        var pool = new Utility.SelfObjectPool<BaseComponent>(64);
        for (int i = 0; i < 32; i++) pool.RecoverObject(new RecordingSkillCtrl { Asked = asked });
        BaseComponent.dictPool[ComponentType.COMP_SKILL_CTRL] = pool;
    }

    /// <summary>Rows for the skill ids in the loaded tables: action skills without a file that outlast any test.</summary>
    public static void SkillRows(params uint[] ids)
    {
        NS_SkillSys.SkillData.ResetAll();
        avatar.AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_skillconfig", "long action skills of the actor tests",
            ids.Select(id => new[] { $"nSkillID={id}", "uType=3", "nActionTime=100000" }).ToArray()));
    }

    /// <summary>Makes the skill the actor's running main-track skill, as a server-decided cast would.</summary>
    public static void Running(IActor actor, uint id) => actor.skillCtrl!.CastActiveSkillNotSendSrv(id, true, false, null);

    public void Dispose()
    {
        LevelActorMgr.Instance.UnInitialize();
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        Engine.Dispose();
    }
}
