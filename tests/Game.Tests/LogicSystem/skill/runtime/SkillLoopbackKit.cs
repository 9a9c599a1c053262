using Engine;
using Network;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.runtime;

/// <summary>
/// What the online skill tests share: a game channel to a loopback game server, the sample tables and skill files
/// built into the engine's data folder, and the skill registries cleared before and after.
/// </summary>
public abstract class SkillLoopbackKit : IDisposable
{
    protected readonly Game.Tests.BasicSystem.net.ChnlKit _net = new();
    protected readonly Game.Tests.BasicSystem.net.LoopbackServer _server = new();
    protected readonly Game.Tests.BasicSystem.config.TableKit _tables;
    readonly IActorHooks _hooks = ActorHooks.Current;

    protected SkillLoopbackKit()
    {
        _tables = new Game.Tests.BasicSystem.config.TableKit(_net.Engine);
        SkillProperty.ClearRegistry();
        SkillCfgDataMgr.ResetAll();
        SkillData.ResetAll();
    }

    public virtual void Dispose()
    {
        ActorHooks.Current = _hooks;
        LevelActorMgr.Instance.UnInitialize();
        SkillProperty.ClearRegistry();
        SkillCfgDataMgr.ResetAll();
        SkillData.ResetAll();
        _server.Dispose();
        _tables.Dispose();
        _net.Dispose();
    }

    /// <summary>Builds the sample tables and skills and starts the game data (call first in a test).</summary>
    protected void LoadSampleContent()
    {
        var content = Fixtures.RepoPaths.Content;
        Tools.Tables.TableBuild.WriteAll(_tables.TableDir, Tools.Tables.TableBuild.Compile(Path.Combine(content, "tables"), new[] { "en" }));
        Assert.True(NS_DataCenter.GDataCPPRelated.OnGameStart());
        Tools.Skills.SkillFiles.Build(Path.Combine(content, "skills"), Path.Combine(_net.Engine.DataDir, "Resources"), Path.Combine(_net.Engine.DataDir, "server"));
        BaseComponent.dictPool.Clear();
        LevelActorMgr.Instance.UnInitialize();
    }

    /// <summary>Puts the actors online and connects the game channel to the loopback server.</summary>
    protected void Connect()
    {
        ActorHooks.Current = new SkillSysTests.Online(true);
        var chnl = (DataChnl)NetEngine.Instance.GetGameChnl();
        Assert.True(chnl.Connect("127.0.0.1", _server.Port));
        Game.Tests.BasicSystem.net.ServerExt.AcceptWhileStepping(_server, _net);
        _net.StepUntil(() => chnl.GetCurEChnlState(), "the channel to connect");
    }

    /// <summary>The hero as a caster of the skill service: state, target and skill components, registered as actor 1.</summary>
    protected static SkillCtrlTests.Fighter Hero(GameObject go)
    {
        var hero = new SkillCtrlTests.Fighter();
        hero.SetObject(1, go, 100000, new ActorData());
        hero.m_IsHero = true;
        hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        hero.AddComponent(BaseComponentFactory.New_TargetComp());
        hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
        return hero;
    }
}
