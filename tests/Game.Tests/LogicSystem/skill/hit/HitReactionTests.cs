using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.hit;

/// <summary>The reactions of a struck target: the common and death knock-backs, the file knock-back, throws and hit effects.</summary>
public sealed class HitReactionTests : IDisposable
{
    readonly MoveWorld _w = new();

    public void Dispose() => _w.Dispose();

    static float Back(IActor a) => -a.GetPosition().Z;

    [Theory]
    // start (z), push, radius, wall's face behind (z, 0 none), stays on the mesh edge, expected end z
    [InlineData(0f, 3f, 0.5f, 0f, false, -3f)]
    [InlineData(0f, 3f, 0.5f, -0.9f, false, 0f)]       // a wall nearer than 2r keeps the target
    [InlineData(0f, 3f, 0.5f, -2f, false, -0.9f)]      // a farther one stops it 2r + 0.1 short
    [InlineData(0f, 3f, 0.5f, -1.05f, false, 0f)]      // just past 2r: never behind the start
    [InlineData(-9f, 3f, 0.5f, 0f, false, -10f)]       // the mesh edge stops the common push on it
    [InlineData(-9f, 3f, 0.5f, 0f, true, -10f)]        // one radius away: far enough for the death push
    [InlineData(-9f, 3f, 0.6f, 0f, true, -9f)]         // nearer than 2r: the death push keeps the target
    public void The_push_is_clipped_by_the_mesh_and_the_walls(float z0, float dist, float r, float wall, bool stay, float end)
    {
        if (wall != 0f) MoveWorld.Wall(wall);
        _w.Kit.Engine.Step();
        var start = new Vector3(0f, 0f, z0);
        var target = start - Vector3.UnitZ * dist;
        var p = HitPushClip.Clip(start, ref target, r, stay);
        Assert.Equal(p, target);
        Assert.Equal(end, p.Z, 3);
        Assert.Equal(0f, p.X, 3);
    }

    // the hit skill (uType 2) with the common push and the hit effect, then the file knock-back
    void Skills()
    {
        _w.Skill(300, "<Atom type=\"300\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"True\" /><Atom type=\"301\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"True\" />");
        _w.Skill(302, "<Atom type=\"302\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"True\" />");
        _w.Skill(201, "<Atom type=\"201\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"True\" durationTime=\"0.2\" dist=\"2\" />");
        _w.Skill(202, "<Atom type=\"201\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"True\" durationTime=\"0.2\" dist=\"0\" />");
    }

    [Theory]
    // push distance, duration, pushable kind, expected distance moved back
    [InlineData(2f, 0.2f, 200002, 2f)]
    [InlineData(2f, 0f, 200002, 2f)]
    [InlineData(0f, 0.2f, 200002, 0f)]
    [InlineData(2f, 0.2f, 200003, 0f)]
    public void The_common_push_turns_the_target_to_the_caster_and_moves_it_straight_back_after_its_first_frame(float dist, float duration, int kind, float moved)
    {
        Skills();
        var caster = _w.Monster(1, new Vector3(3f, 0f, 0f), Vector3.UnitZ);
        var target = _w.Monster(2, Vector3.Zero, Vector3.UnitX, kind);
        int started = 0;
        Messenger.AddListener<IActor?, IActor?, SkillProperty>(HitPushClip.MSG_ACT_STATE_START, (c, o, a) => started++);
        try
        {
            var hit = _w.Cast(300, target, caster);
            hit.PassthroughInfo.hitDistance = dist;
            hit.PassthroughInfo.hitDurationTime = duration;
            _w.Run(hit, 1);
            // faces the caster (+x), has not moved on the first frame
            Assert.Equal(1f, target.GetDir().X, 3);
            Assert.Equal(Vector3.Zero, target.GetPosition());
            Assert.Equal(dist > 0f, target.actorStateCtrl!.IsBitMaskState(EnumActorState.eHitBack));
            _w.Run(hit, 1);
            if (moved > 0f) Assert.True(target.GetPosition().X < -0.1f);
            _w.RunOut(hit);
            Assert.Equal(-moved, target.GetPosition().X, 2);
            Assert.Equal(0f, target.GetPosition().Z, 2);
            Assert.False(target.actorStateCtrl.IsBitMaskState(EnumActorState.eHitBack));
            Assert.Equal(1, started);
        }
        finally
        {
            Messenger.Cleanup();
        }
    }

    [Fact]
    public void A_server_position_is_taken_unclipped_by_the_push_and_never_by_its_prediction()
    {
        Skills();
        MoveWorld.Wall(-1f);
        var caster = _w.Monster(1, new Vector3(0f, 0f, 3f), -Vector3.UnitZ);
        var target = _w.Monster(2, Vector3.Zero, Vector3.UnitZ);
        var hit = _w.Cast(300, target, caster);
        hit.PassthroughInfo.hitDistance = 3f;
        var atom = (HitCommonProperty)hit.GetConfigData!.m_lstSkillProperty[0];
        // the prediction clips at the wall 1 behind: 2r + 0.1 short of it is behind the start, so it stays
        Assert.Equal(0f, atom.PreExcutePos().Z, 3);
        hit.m_srvData.srvPos = new Vector3(0f, 0f, -4f);
        _w.Run(hit, 1);
        Assert.Equal(new Vector3(0f, 0f, -4f), atom.m_targetPos);
    }

    [Fact]
    public void The_death_push_moves_a_dying_monster_and_finishes_at_once_for_a_player()
    {
        Skills();
        var caster = _w.Monster(1, new Vector3(0f, 0f, 3f), -Vector3.UnitZ);
        var target = _w.Monster(2, Vector3.Zero, Vector3.UnitX);
        var hit = _w.Cast(302, target, caster);
        hit.PassthroughInfo.IsDeathHitback = true;
        hit.PassthroughInfo.DeathHitDistance = 1.5f;
        _w.Run(hit, 1);
        Assert.True(target.actorStateCtrl!.IsBitMaskState(EnumActorState.eHitBack));
        Assert.Equal(Vector3.Zero, target.GetPosition());
        _w.RunOut(hit);
        Assert.Equal(1.5f, Back(target), 2);

        var player = new Game.Tests.LogicSystem.actor.TestPlayer();
        player.SetObject(3, new GameObject("player"), 100000, player.Data);
        player.AddComponent(BaseComponentFactory.New_ActorStateComp());
        var onPlayer = _w.Cast(302, player, caster);
        onPlayer.PassthroughInfo.IsDeathHitback = true;
        onPlayer.PassthroughInfo.DeathHitDistance = 1.5f;
        _w.Run(onPlayer, 1);
        Assert.True(onPlayer.GetConfigData!.m_lstSkillProperty[0].IsFinish());
        Assert.False(player.actorStateCtrl!.IsBitMaskState(EnumActorState.eHitBack));
    }

    [Theory]
    [InlineData(201u, 2f)]
    [InlineData(202u, 0f)]
    public void The_file_knock_back_holds_its_state_for_the_window_even_at_distance_0(uint skill, float moved)
    {
        Skills();
        var caster = _w.Monster(1, new Vector3(0f, 0f, 3f), -Vector3.UnitZ);
        var target = _w.Monster(2, Vector3.Zero, Vector3.UnitX);
        var hit = _w.Cast(skill, target, caster);
        var atom = hit.GetConfigData!.m_lstSkillProperty[0];
        Assert.Equal((int)(moved * 100), atom.GetSrvPosDistance());
        _w.Run(hit, 1);
        Assert.True(target.actorStateCtrl!.IsBitMaskState(EnumActorState.eHitBack));
        Assert.Equal(1f, target.GetDir().Z, 3);
        Assert.Equal(Vector3.Zero, target.GetPosition());
        _w.RunOut(hit);
        Assert.False(target.actorStateCtrl.IsBitMaskState(EnumActorState.eHitBack));
        Assert.Equal(moved, Back(target), 2);
    }

    [Fact]
    public void A_throw_lands_on_a_walkable_probe_and_stays_put_with_none()
    {
        _w.Skill(206, "<Atom type=\"206\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"True\" durationTime=\"0.2\" dist=\"4\" radius=\"1\" />");
        HitFly2PosActionProperty.Rng = Engine.Random.Create(3);
        var caster = _w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        var target = _w.Monster(2, new Vector3(0f, 0f, 1f), -Vector3.UnitZ);
        var hit = _w.Cast(206, target, caster);
        _w.Run(hit, 1);
        Assert.True(target.actorStateCtrl!.IsBitMaskState(EnumActorState.eHitFly));
        // moves from its first frame
        Assert.True(target.GetPosition().Z > 1.01f);
        _w.RunOut(hit);
        var p = target.GetPosition();
        // the grid: x in [-1, 0.6], z in [4, 4.8] in front of the caster
        Assert.InRange(p.X, -1.01f, 0.61f);
        Assert.InRange(p.Z, 3.99f, 4.81f);
        Assert.False(target.actorStateCtrl.IsBitMaskState(EnumActorState.eHitFly));

        // off the mesh nothing is walkable within 10 m: the target stays
        NavMesh.RemoveAllNavMeshData();
        var atom = (HitFly2PosActionProperty)SkillProperty.CreateSkillPropertyByType(206)!;
        atom.ActorOwner = target;
        atom.HitCaster = caster;
        Assert.Equal(p, atom.PreExcutePos());
    }

    [Theory]
    // effect name in the record, effect id, expected main name choices, second
    [InlineData("a;b", 0, "a|b", "")]
    [InlineData("fx/one", 0, "fx/one", "")]
    [InlineData("fx/extra", 7, "fx/row", "fx/extra")]
    [InlineData("", 7, "fx/row", "")]
    public void The_hit_effect_names_one_of_its_paths_and_the_row_beside_its_own(string name, int id, string main, string second)
    {
        _w.Kit.Tables.LoadRows(typeof(EffectConfig), "id=7 effectName=fx/row XaxisRotation=[10,20] YaxisRotation=[5] behitEffectDirection=1");
        HitEffectCommonProperty.Rng = Engine.Random.Create(5);
        var caster = _w.Monster(1, new Vector3(3f, 0f, 0f), Vector3.UnitZ);
        var owner = _w.Monster(2, Vector3.Zero, Vector3.UnitZ);
        var atom = (HitEffectCommonProperty)SkillProperty.CreateSkillPropertyByType(301)!;
        atom.ActorOwner = owner;
        atom.HitCaster = caster;
        atom.EffectName = name;
        atom.EffectId = id;
        atom.Names(out var n, out var s);
        Assert.Contains(n, main.Split('|'));
        Assert.Equal(second, s);
        if (name.Contains(';')) Assert.Equal(n, atom.EffectName);
        atom.Angles(out var world, out var offset);
        if (id == 0)
        {
            Assert.Equal((Vector3.Zero, Vector3.Zero), (world, offset));
            return;
        }
        // X drawn in [10, 20), Y from a list of one: 0; turned from +z towards the caster at +x
        Assert.InRange(offset.X, 10f, 19f);
        Assert.Equal(0f, offset.Y);
        Assert.Equal(90f, world.Y, 2);
    }
}
