using cs;
using Engine;
using Network;
using NS_Actor;
using NS_SkillSys;
using Xunit;
using static Game.Tests.LogicSystem.skill.runtime.SkillCtrlTests;

namespace Game.Tests.LogicSystem.skill.missile;

/// <summary>The sample orbs thrown online: each arrival reaches a loopback game server as one 2143.</summary>
public sealed class MissileLoopbackTests : runtime.SkillLoopbackKit
{
    public override void Dispose()
    {
        if (MissileMgr.Exists) Engine.Object.DestroyImmediate(MissileMgr.Instance.gameObject);
        base.Dispose();
    }

    static Fighter Foe(ulong id, Vector3 at)
    {
        var go = new GameObject("foe" + id);
        go.transform.position = at;
        var foe = new Fighter();
        foe.SetObject(id, go, 200001, new ActorData());
        foe.AddComponent(BaseComponentFactory.New_ActorStateComp());
        LevelActorMgr.Instance.AddActor(foe, id);
        return foe;
    }

    /// <summary>Casts, answers the 2140, and reads the 2143s that the next frames send, as generation and targets.</summary>
    List<string> Throw(SkillSys sys, Fighter hero, uint skill, int hits)
    {
        hero.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 2, skill);
        Assert.Equal(0, sys.InputSkillFromUI(hero, skill));
        var (cmd, seq, _, body) = Game.Tests.BasicSystem.net.ServerExt.ReadRequest(_server, _net);
        Assert.Equal(2140u, cmd);
        var req = CSDoSkillReq.Deserialize(new MemoryStream(Convert.FromHexString(body)));
        Game.Tests.BasicSystem.net.ServerExt.Reply(_server, 2140, seq, CSDoSkillRes.SerializeToBytes(new CSDoSkillRes { iRetCode = 0, SkillID = req.SkillID }));
        // the throw at 0.3 s, up to two flights of 0.8 s, at the test clock's 90 frames a second
        for (int i = 0; i < 250; i++)
        {
            _net.Engine.Step();
            LevelActorMgr.Instance.Update();
        }
        var seen = new List<string>();
        for (int i = 0; i < hits; i++)
        {
            var (hitCmd, _, _, hitBody) = Game.Tests.BasicSystem.net.ServerExt.ReadRequest(_server, _net);
            Assert.Equal(2143u, hitCmd);
            var node = CSSkillCastReq.Deserialize(new MemoryStream(Convert.FromHexString(hitBody)));
            Assert.Equal((skill, 1), (node.SkillID, node.Order));
            seen.Add($"g{node.Generation} [{string.Join(",", node.LstTargetInfo!.Select(t => t.ActorID))}]");
        }
        return seen;
    }

    [Theory]
    // the orb: one arrival, one report
    [InlineData(10105u, "g0 [2]")]
    // the splitting orb: its own arrival, then one generation-1 orb from the struck foe to each foe near it
    [InlineData(10106u, "g0 [2]|g1 [3]|g1 [4]")]
    public void Each_arrival_of_the_sample_orbs_reaches_the_server_as_one_2143_its_split_generation_numbered(uint skill, string reports)
    {
        LoadSampleContent();
        Connect();

        var sys = new SkillSys();
        sys.Initialize();
        try
        {
            var hero = Hero(new GameObject("hero"));
            LevelActorMgr.Instance.AddActor(hero, 1);
            // the target 3 m ahead; two more foes 2 m from it, out of the orb's 1 m burst but within the split's 5 m
            var foes = new[] { Foe(2, new Vector3(0f, 0f, 3f)), Foe(3, new Vector3(2f, 0f, 3f)), Foe(4, new Vector3(-2f, 0f, 4f)) };
            foreach (var foe in foes) Game.Tests.LogicSystem.attribute.Camps.Enemies(hero, foe);

            var seen = Throw(sys, hero, skill, reports.Split('|').Length);
            Assert.Equal(reports, string.Join("|", seen.Order(StringComparer.Ordinal)));
            // and nothing more
            Assert.Equal(0, _server.Peer!.Available);
        }
        finally
        {
            sys.UnInitialize();
            NetEngine.Instance.Destroy();
        }
    }
}
