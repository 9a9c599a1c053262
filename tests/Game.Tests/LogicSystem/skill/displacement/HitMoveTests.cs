/*
 * Runs hit atoms 203, 202, 204, 207 and 38 on a struck actor and checks where it ends up, which
 * way it faces and which state bit it carries. Each test follows the same order: define a one-atom
 * skill, place the actors, cast on the owner, then advance a few frames with Run to look inside
 * the window and let RunOut play it to its end. Run results are sampled between frames, so the
 * number of frames before an assertion matters. The state bit must be set while the atom works and
 * cleared once it ends.
 */
using dataconfig;
using Game.Tests.dataconfig;
using Engine;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.displacement;

/// <summary>A struck target dashed, dragged, staggered, held on the caster's bone or turned to face it.</summary>
public sealed class HitMoveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every data row gets its own
    /// world, disposed after it.
    /// </summary>
    readonly MoveWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // dash length, wall's face ahead (z, 0 none), expected end z
    [InlineData(3f, 0f, 3f)]
    [InlineData(4f, 2f, 1.3f)]     // one radius short of the wall's near face (1.8)
    [InlineData(3f, 5f, 3f)]       // a wall beyond the dash
    public void A_dash_stops_one_radius_short_of_the_first_body_and_never_goes_behind_its_start(float dist, float wall, float end)
    {
        if (wall != 0f) MoveWorld.Wall(wall);
        _w.Skill(203, $"<Atom type=\"203\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"True\" durationTime=\"0.2\" dist=\"{dist}\" />");
        var owner = _w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        // The engine steps before the cast, so the dash is planned in a world where the wall and
        // owner already stand.
        _w.Kit.Engine.Step();
        var dash = _w.Cast(203, owner, null);
        var atom = dash.GetConfigData!.m_lstSkillProperty[0];
        // The end is predicted before any frame runs and must match where the dash really stops.
        // For the wall at 2, the near face 1.8 less the radius 0.5 gives 1.3.
        Assert.Equal(end, atom.PreExcutePos().Z, 2);
        _w.Run(dash, 1);
        Assert.True(owner.actorStateCtrl!.IsBitMaskState(EnumActorState.eDash2Actor));
        // the first frame is the start's: no step yet
        Assert.Equal(0f, owner.GetPosition().Z, 3);
        _w.RunOut(dash);
        Assert.Equal(end, owner.GetPosition().Z, 2);
        Assert.False(owner.actorStateCtrl.IsBitMaskState(EnumActorState.eDash2Actor));

        var doc = new System.Xml.XmlDocument();
        var root = doc.AppendChild(doc.CreateElement("Skill"))!;
        // The saved distance is the configured one in whole hundredths, not the clipped one: 4 is
        // written as "400" although the wall stops that dash at 1.3.
        Assert.Null(atom.SaveSrv(doc, root));
        Assert.Equal(((int)(dist * 100)).ToString(), root.SelectSingleNode("distance")!.InnerText);
    }

    [Theory]
    // distance kept from the anchor, window, expected end z, expected duration
    [InlineData(1f, 0.5f, 3f, 0.5f)]
    [InlineData(5f, 0.5f, 0f, 0.5f)]    // the anchor is nearer than dist: turned, not moved
    [InlineData(1f, 0.02f, 3f, 0.05f)]  // a window of 0.02 s drags over 0.05 s
    public void A_drag_pulls_the_target_to_dist_short_of_the_anchor_beside_the_caster(float dist, float window, float end, float duration)
    {
        _w.Skill(202, $"<Atom type=\"202\" startTime=\"0\" finishTime=\"{window}\" notFilter=\"True\" dist=\"{dist}\" offsetZ=\"1\" offsetX=\"0\" />");
        // The caster stands at z 5 facing -z, so offsetZ 1 puts the anchor at z 4. Keeping 1 from
        // it ends at z 3; keeping 5 would mean moving backwards, so the owner stays at 0.
        var caster = _w.Monster(1, new Vector3(0f, 0f, 5f), -Vector3.UnitZ);
        var owner = _w.Monster(2, Vector3.Zero, Vector3.UnitX);
        var drag = _w.Cast(202, owner, caster);
        var atom = (DragSkillProperty)drag.GetConfigData!.m_lstSkillProperty[0];
        Assert.Equal((int)(dist * 100), atom.GetSrvPosDistance());
        _w.Run(drag, 1);
        Assert.Equal(duration, atom.m_fDurationTime, 3);
        // a window shorter than the frame has ended within it
        Assert.Equal(window > 0.1f, owner.actorStateCtrl!.IsBitMaskState(EnumActorState.eDrag));
        // The owner began facing +x, so this proves the turn happens even in the row where it does
        // not move.
        Assert.Equal(1f, owner.GetDir().Z, 3);
        _w.RunOut(drag);
        Assert.Equal(end, owner.GetPosition().Z, 2);
        Assert.Equal(0f, owner.GetPosition().X, 2);
        Assert.False(owner.actorStateCtrl.IsBitMaskState(EnumActorState.eDrag));
    }

    [Fact]
    public void An_impact_staggers_2_units_a_segment_at_speed_4_and_turns_anew_every_half_second()
    {
        // The generator is static and the directions come from it, so it is seeded before the cast
        // to make the segments repeatable.
        ImpactActorSkillProperty.Rng = Engine.Random.Create(9);
        _w.Skill(204, "<Atom type=\"204\" startTime=\"0\" finishTime=\"1.3\" notFilter=\"True\" speed=\"4\" subTime=\"0.5\" />");
        var owner = _w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        var hit = _w.Cast(204, owner, null);
        var atom = (ImpactActorSkillProperty)hit.GetConfigData!.m_lstSkillProperty[0];
        _w.Run(hit, 1);
        Assert.True(owner.actorStateCtrl!.IsBitMaskState(EnumActorState.eImpact));
        // Speed 4 over a subTime of 0.5 gives 2 units.
        Assert.Equal(2f, atom.m_distance, 3);
        var segments = new List<(uint count, Vector3 start, Vector3 end)> { (atom.m_curCount, atom.m_startPos, atom.m_targetPos) };
        float moved = 0f;
        // The sampling must cover the third segment yet stop inside the 1.3 window, because the
        // counter is back at 0 once the atom has ended.
        for (int i = 0; i < 11; i++)
        {
            _w.Run(hit, 1);
            if (atom.m_curCount != segments[^1].count) segments.Add((atom.m_curCount, atom.m_startPos, atom.m_targetPos));
            // Overwritten each frame of the first segment, so it keeps the last distance sampled
            // before the second one starts. That sample may fall short of the full 2, hence the
            // range below.
            if (atom.m_curCount == 1) moved = Vector3.Distance(Vector3.Zero, owner.GetPosition());
        }
        // segments begin just past 0.5 and 1.0, each 2 units long in its own direction
        Assert.Equal(new uint[] { 1, 2, 3 }, segments.Select(s => s.count));
        Assert.All(segments, s => Assert.Equal(2f, Vector3.Distance(s.start, s.end), 2));
        // Both vectors are 2 long, so a difference can only be one of direction.
        Assert.NotEqual(segments[1].end - segments[1].start, segments[2].end - segments[2].start);
        Assert.InRange(moved, 1.5f, 2.01f);
        _w.RunOut(hit);
        Assert.False(owner.actorStateCtrl.IsBitMaskState(EnumActorState.eImpact));
        Assert.Equal(0u, atom.m_curCount);
    }

    [Fact]
    public void An_adsorbed_target_rides_the_caster_s_bone_and_is_let_go_onto_the_mesh_the_frame_its_caster_dies()
    {
        _w.Skill(207, "<Atom type=\"207\" startTime=\"0\" finishTime=\"1\" notFilter=\"True\" hangPoint=\"1\" offsetX=\"0\" offsetY=\"0\" offsetZ=\"1\" />");
        var caster = _w.Monster(1, new Vector3(2f, 0f, 2f), Vector3.UnitX);
        var owner = _w.Monster(2, Vector3.Zero, Vector3.UnitZ);
        var avatar = new AvatarData();
        avatar.Initialize(caster);
        caster.AvatarDataCtrl = avatar;
        caster.m_isResReady = true;
        var bone = new GameObject("root bone").transform;
        // Parented without keeping its world position, the bone sits 1 above the caster, at (2, 1,
        // 2), and takes over its facing.
        bone.SetParent(caster.m_transform, false);
        bone.localPosition = new Vector3(0f, 1f, 0f);
        avatar.m_dictChangePart["body"] = bone;
        avatar.m_grpBone[(int)EnumBone.eRoot] = bone;

        var hold = _w.Cast(207, owner, caster);
        _w.Run(hold, 2);
        Assert.True(owner.actorStateCtrl!.IsBitMaskState(EnumActorState.eAdsorb));
        // one unit along the bone's forward, which is the caster's +x
        Assert.True(Vector3.Distance(new Vector3(3f, 1f, 2f), owner.GetPosition()) < 1e-4f);

        // The window still has most of its second left, so only the caster's death can release the
        // owner in the next frame.
        caster.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, true);
        _w.Run(hold, 1);
        Assert.False(owner.actorStateCtrl.IsBitMaskState(EnumActorState.eAdsorb));
        // put back on the ground below
        Assert.Equal(0f, owner.GetPosition().Y, 2);
        // The caster moves away after the release. An owner still held would follow to x -2;
        // staying at 3 shows the hold is gone.
        caster.m_transform!.position = new Vector3(-3f, 0f, -3f);
        _w.Run(hold, 1);
        Assert.Equal(3f, owner.GetPosition().X, 2);
    }

    [Theory]
    [InlineData(200002, 1f)]     // a monster turns to face the caster on its +x
    [InlineData(200004, 0f)]     // a tower keeps its facing
    public void The_look_at_turns_the_target_to_its_caster_unless_it_is_a_tower(int config, float facesX)
    {
        // Rows 200002 and 200004 differ only in type, 1 against 10, so that alone decides whether
        // the owner turns.
        _w.Kit.Tables.LoadRows(typeof(MonsterProperty), "id=200002 type=1 radius=50 SpecialType=1", "id=200003 type=1 radius=50 SpecialType=2", "id=200004 type=10 radius=50 SpecialType=1");
        _w.Skill(38, "<Atom type=\"38\" startTime=\"0\" finishTime=\"0.5\" notFilter=\"False\" />");
        var caster = _w.Monster(1, new Vector3(3f, 0f, 0f), Vector3.UnitZ);
        var owner = _w.Monster(2, Vector3.Zero, Vector3.UnitZ, config);
        var hit = _w.Cast(38, owner, caster);
        _w.Run(hit, 1);
        // The owner starts facing +z, so x 0 means its facing was kept and x 1 that it turned
        // fully to the caster.
        Assert.Equal(facesX, owner.GetDir().X, 3);
    }
}
