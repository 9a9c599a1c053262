using dataconfig;
using Game.Tests.dataconfig;
using Engine;
using Game.Tests.LogicSystem.skill.runtime;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.displacement;

/// <summary>The attack rush and its contacts, and the normal attack's step-in.</summary>
public sealed class RushTests
{
    const string Rush = "<Atom type=\"6\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"True\" order=\"1\" hitSkillID=\"19001\" rushSpeed=\"50\" rushTime=\"0.1\" attackRushSpeed=\"20\" attackRushTime=\"0.05\" />";

    [Fact]
    public void A_rush_of_0_1_at_50_and_0_05_at_20_reaches_6_units_and_tells_the_server_600()
    {
        using var w = new MoveWorld(0.02f);
        w.Skill(6, Rush, 1);
        var caster = w.Monster(1, new Vector3(0f, 0f, -8f), Vector3.UnitZ);
        var skill = w.Cast(6, caster, null);
        var atom = (RushSkillProperty)skill.GetConfigData!.m_lstSkillProperty[0];
        Assert.Equal(6f, atom.GetMaxAttackDistance(), 3);
        Assert.Equal(6f, skill.GetMaxAttackDistance(), 3);
        var doc = new System.Xml.XmlDocument();
        var root = doc.AppendChild(doc.CreateElement("Skill"))!;
        var e = atom.SaveSrv(doc, root)!;
        Assert.Equal(("600", "600", "50", "3"), (root.SelectSingleNode("distance")!.InnerText, e["outRadius"]!.InnerText, e["inRadius"]!.InnerText, e["type"]!.InnerText));

        w.Run(skill, 1);
        Assert.True(caster.actorStateCtrl!.IsBitMaskState(EnumActorState.eRush));
        w.RunOut(skill);
        Assert.Equal(-2f, caster.GetPosition().Z, 1);
        Assert.False(caster.actorStateCtrl.IsBitMaskState(EnumActorState.eRush));
    }

    [Fact]
    public void A_contact_mid_rush_switches_to_the_attack_speed_from_where_the_caster_is()
    {
        using var w = new MoveWorld(0.02f);
        w.Skill(6, Rush, 1);
        var caster = w.Monster(1, new Vector3(0f, 0f, -8f), Vector3.UnitZ);
        var foe = w.Monster(2, new Vector3(0f, 0f, 5f), Vector3.UnitZ);
        var skill = w.Cast(6, caster, null);
        w.Run(skill, 3);
        float at = caster.GetPosition().Z;
        Assert.InRange(at, -7.1f, -5f);
        Assert.True(skill.SendMessage(CollisionTriggerComp.SkillCollisionEvent, StateVar.CreateStateVar(foe.GetID())));
        w.RunOut(skill);
        // 0.05 s at 20 more, not the rest of the rush at 50
        Assert.Equal(at + 1f, caster.GetPosition().Z, 1);
    }

    [Fact]
    public void Online_contacts_of_one_frame_go_out_a_frame_later_in_one_2143_a_foe_touched_twice_named_twice()
    {
        var hooks = ActorHooks.Current;
        using var w = new MoveWorld(0.02f);
        ActorHooks.Current = new SkillSysTests.Online(true);
        var sys = new SkillSys();
        var chnl = new SkillSysTests.FakeChnl();
        sys.Channel = () => chnl;
        sys.Initialize();
        try
        {
            w.Skill(6, Rush, 1);
            var hero = w.Kit.Actor<SkillCtrlTests.Fighter>(1, new Vector3(0f, 0f, -8f));
            hero.m_IsHero = true;
            var a = w.Monster(2, new Vector3(0f, 0f, 5f), Vector3.UnitZ);
            var b = w.Monster(3, new Vector3(1f, 0f, 5f), Vector3.UnitZ);
            var skill = w.Cast(6, hero, null);
            skill.MsgNeedSendSrv = true;
            w.Run(skill, 1);
            foreach (var id in new[] { a.GetID(), b.GetID(), a.GetID() }) skill.SendMessage(CollisionTriggerComp.SkillCollisionEvent, StateVar.CreateStateVar(id));
            Assert.DoesNotContain(chnl.Sent, s => s.cmd == SkillSys.CmdSkillCast);
            w.Run(skill, 1);
            var sent = Assert.Single(chnl.Sent, s => s.cmd == SkillSys.CmdSkillCast);
            var node = cs.CSSkillCastReq.Deserialize(new MemoryStream(sent.body));
            Assert.Equal((6u, 1), (node.SkillID, node.Order));
            Assert.Equal(new ulong[] { 2, 3, 2 }, node.LstTargetInfo!.Select(t => t.ActorID));
            // a batch whose first contact is 0.1 s old by the next frame waits for the atom's end
            skill.SendMessage(CollisionTriggerComp.SkillCollisionEvent, StateVar.CreateStateVar(b.GetID()));
            w.Kit.Engine.Clock.Advance(0.15f);
            w.Run(skill, 1);
            Assert.Single(chnl.Sent, s => s.cmd == SkillSys.CmdSkillCast);
            w.RunOut(skill);
            var late = chnl.Sent.Where(s => s.cmd == SkillSys.CmdSkillCast).ToList();
            Assert.Equal(2, late.Count);
            Assert.Equal(new ulong[] { 3 }, cs.CSSkillCastReq.Deserialize(new MemoryStream(late[1].body)).LstTargetInfo!.Select(t => t.ActorID));
        }
        finally
        {
            sys.UnInitialize();
            ActorHooks.Current = hooks;
        }
    }

    [Theory]
    // target's monster kind, its centre ahead, its radius (cm), expected end z of the caster (0: no step-in)
    [InlineData(1, 3f, 50, 2f)]       // closes in until the bodies touch: 3 - 0.5 - 0.5
    [InlineData(12, 3f, 50, 0f)]      // a pick-up is never stepped at
    [InlineData(1, 3.7f, 50, 0f)]     // centre within 4, far edge (4.2) beyond: not found
    [InlineData(1, 1.5f, 50, 0f)]     // nearly touching: no room to close
    public void The_step_in_closes_on_the_target_in_its_strip_over_five_frames(int kind, float ahead, int radius, float end)
    {
        using var w = new MoveWorld(1f / 30f);
        w.Kit.Tables.LoadRows(typeof(MonsterProperty), "id=200002 type=1 radius=50 SpecialType=1", $"id=200009 type={kind} radius={radius} SpecialType=1");
        // lockInnerDist is in centimetres: a strip of 4 units
        w.Skill(39, "<Atom type=\"39\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"True\" />", 1, "lockInnerDist=800 uTargetType=1");
        var caster = w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        var foe = w.Monster(2, new Vector3(0f, 0f, ahead), Vector3.UnitZ, 200009);
        // bodies on the monster layer, as the factory places them: the capsule test meets the foe itself
        caster.m_gameObject!.layer = foe.m_gameObject!.layer = LayerMask.NameToLayer("Monster");
        Game.Tests.LogicSystem.attribute.Camps.Enemies(caster, foe);
        var skill = w.Cast(39, caster, null);
        w.Run(skill, 5);
        Assert.Equal(end, caster.GetPosition().Z, 2);
        w.RunOut(skill);
        Assert.Equal(end, caster.GetPosition().Z, 2);
        Assert.Equal(0f, caster.GetPosition().X, 2);
    }
}
