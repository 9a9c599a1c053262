using Engine;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.displacement;

/// <summary>The caster's timed dashes: a dash along its turned facing, an approach, a charge and a teleport.</summary>
public sealed class CasterDashTests : IDisposable
{
    readonly MoveWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // distance, rush time, turn, cross distance, target's centre distance (0 none), expected end (x, z)
    [InlineData(3f, 0.3f, 0f, 0f, 0f, 0f, 3f)]
    [InlineData(3f, 0f, 0f, 0f, 0f, 0f, 3f)]          // rushTime 0 is 0.05 s
    [InlineData(2f, 0.3f, 90f, 0f, 0f, 2f, 0f)]       // a positive turn goes right
    [InlineData(3f, 0.3f, 0f, 2f, 2.5f, 0f, 0f)]      // gap 2.5 - 0.5 - 0.5 = 1.5 within crossDistance 2: no dash
    [InlineData(3f, 0.3f, 0f, 2f, 4f, 0f, 3f)]        // gap 3: the dash goes
    public void A_dash_covers_its_distance_in_its_time_along_the_turned_facing(float distance, float time, float dir, float cross, float targetAt, float x, float z)
    {
        _w.Skill(41, $"<Atom type=\"41\" startTime=\"0\" finishTime=\"0.8\" distance=\"{distance}\" rushTime=\"{time}\" rushDir=\"{dir}\" crossDistance=\"{cross}\" />", 1);
        var caster = _w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        if (targetAt > 0f)
        {
            _w.Monster(2, new Vector3(0f, 0f, targetAt), Vector3.UnitZ);
            caster.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 2, 41);
        }
        var dash = _w.Cast(41, caster, null);
        _w.Run(dash, 1);
        Assert.True(caster.actorStateCtrl!.IsBitMaskState(EnumActorState.eRush));
        // a dash never lifts its owner
        Assert.True(caster.GetPosition().Y <= 0.001f);
        _w.Run(dash, Math.Max(1, (int)MathF.Ceiling(MathF.Max(time, 0.05f) / 0.1f)));
        Assert.Equal(x, caster.GetPosition().X, 2);
        Assert.Equal(z, caster.GetPosition().Z, 2);
        _w.RunOut(dash);
        Assert.False(caster.actorStateCtrl.IsBitMaskState(EnumActorState.eRush));
        if (dir != 0f) Assert.Equal(1f, caster.GetDir().X, 3);
    }

    [Fact]
    public void An_approach_stops_short_of_the_target_or_dashes_straight_without_one()
    {
        _w.Skill(42, "<Atom type=\"42\" startTime=\"0\" finishTime=\"0.5\" offsetDis=\"1\" rushDis=\"2\" rushTime=\"0.2\" />", 1);
        var caster = _w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        _w.Monster(2, new Vector3(4f, 0f, 0f), Vector3.UnitZ);
        caster.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 2, 42);
        var skill = _w.Cast(42, caster, null);
        _w.RunOut(skill);
        Assert.Equal(3f, caster.GetPosition().X, 2);
        Assert.Equal(0f, caster.GetPosition().Z, 2);

        caster.targetCtrl.RemoveTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 42);
        skill = _w.Cast(42, caster, null);
        _w.RunOut(skill);
        Assert.Equal(2f, caster.GetPosition().Z, 2);
    }

    [Fact]
    public void A_charge_of_2_units_at_speed_10_takes_six_frames_at_30_fps_and_ends_itself()
    {
        using var w = new MoveWorld(1f / 30f);
        w.Skill(43, "<Atom type=\"43\" startTime=\"0\" finishTime=\"1\" targetType=\"0\" offsetDis=\"0\" speed=\"10\" />", 1);
        var caster = w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        w.Monster(2, new Vector3(0f, 0f, 2f), Vector3.UnitZ);
        caster.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 2, 43);
        var skill = w.Cast(43, caster, null);
        var atom = skill.GetConfigData!.m_lstSkillProperty[0];
        int frames = 0;
        while (!atom.IsFinish() && frames < 20)
        {
            w.Run(skill, 1);
            frames++;
        }
        Assert.Equal(6, frames);
        Assert.Equal(2f, caster.GetPosition().Z, 2);
        Assert.False(caster.actorStateCtrl!.IsBitMaskState(EnumActorState.eRush));
    }

    [Theory]
    [InlineData(1, 0f, true)]    // no enemy: stays, finishes on its first frame
    [InlineData(0, 0f, false)]   // no speed: stands still for its window, no NaN
    public void A_charge_with_nothing_to_cover_ends_at_once_and_one_without_speed_stands_still(int missing, float speed, bool ends)
    {
        _w.Skill(43, $"<Atom type=\"43\" startTime=\"0\" finishTime=\"1\" targetType=\"{missing}\" speed=\"{speed}\" />", 1);
        var caster = _w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        _w.Monster(2, new Vector3(0f, 0f, 2f), Vector3.UnitZ);
        caster.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 2, 43);
        var skill = _w.Cast(43, caster, null);
        _w.Run(skill, 1);
        Assert.Equal(ends, skill.GetConfigData!.m_lstSkillProperty[0].IsFinish());
        var p = caster.GetPosition();
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Z));
        Assert.Equal(0f, p.Z, 2);
    }

    [Theory]
    // teleport distance, a wall's near face on "WalkMesh_land" ahead (z, 0 none), expected end z
    [InlineData(5f, 0f, 5f)]
    [InlineData(5f, 3f, 3f)]      // the ray along the facing stops it at the wall
    [InlineData(0f, 0f, 0f)]      // no distance: it only drops onto the ground below
    public void A_teleport_jumps_at_its_end_along_the_facing_clipped_by_the_walkable_layer(float dist, float wall, float end)
    {
        int walk = LayerMask.NameToLayer("WalkMesh_land");
        var ground = new GameObject("ground") { layer = walk };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        if (wall != 0f)
        {
            var w = new GameObject("cliff") { layer = walk };
            w.transform.position = new Vector3(0f, 1f, wall + 0.1f);
            w.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 0.2f);
        }
        _w.Skill(2, $"<Atom type=\"2\" startTime=\"0\" finishTime=\"0.3\" dist=\"{dist}\" />", 1);
        var caster = _w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        _w.Kit.Engine.Step();
        var skill = _w.Cast(2, caster, null);
        _w.Run(skill, 2);
        // nothing happens inside the window
        Assert.Equal(0f, caster.GetPosition().Z, 3);
        _w.RunOut(skill);
        // the jump is the mover's pending move
        _w.Kit.Engine.Step();
        Assert.Equal(end, caster.GetPosition().Z, 1);
    }
    [Theory]
    // turn, distance, start z, expected end (x, z): the walkable square ends at x and z 10
    [InlineData(0f, 3f, 0f, 0f, 3f)]
    [InlineData(90f, 3f, 0f, 3f, 0f)]     // a positive turn goes right
    [InlineData(0f, 5f, 8f, 0f, 10f)]     // clipped where the mesh ends
    public void A_trial_dash_goes_along_the_turned_facing_clipped_to_the_walkable_mesh(float angle, float distance, float z, float x, float endZ)
    {
        var owner = _w.Monster(1, new Vector3(0f, 0f, z), Vector3.UnitZ);
        var dash = new TestSkillProperty { m_fAngle = angle, m_fDistance = distance, m_fTime = 0.3f, ActorOwner = owner };
        dash.SetBeginEndTime(0f, 1f);
        dash.Start();
        Assert.Equal(endZ, dash.m_targetPos.Z, 2);
        for (float t = 0.1f; t < 0.95f; t += 0.1f)
        {
            _w.Kit.Engine.Step();
            dash.Update(t);
        }
        dash.ForceFinish();
        _w.Kit.Engine.Step();
        Assert.Equal(x, owner.GetPosition().X, 1);
        Assert.Equal(endZ, owner.GetPosition().Z, 1);
        // no skill file can name it
        Assert.DoesNotContain(Enum.GetValues<eSkillPro>(), k => SkillProperty.CreateSkillPropertyByType((int)k) is TestSkillProperty);
    }
}
