/*
 * Tests the leap from a jump point, from the choice of leap kind to the exit message. The
 * constructor loads two jump-point rows, puts a recording channel into DodgeHelper and takes the
 * hero's dodge state; most tests then call SendDodgeMsg and drive that state by hand with
 * Update_Impl, so the times are exact. One test goes through the engine instead, with a trigger
 * sphere from PreCreateDodgePoint starting the leap. DodgeHelper, PreCreateDodgePoint and SceneMgr
 * hold static state, so the constructor saves the two hooks and Dispose puts them back.
 */
using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.actor.state;
using Network;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>The jump-point leap: its spheres, the request and its answer, the leaps over time and the way back.</summary>
public sealed class DodgeTests : IDisposable
{
    readonly PairKit _pair = new();
    readonly PosePlayer _hero;
    readonly DodgeStateBase _dodge;
    readonly ReportChannel _channel = new();
    /// <summary>
    /// Read by the field initialiser, before the constructor replaces the hook, so that Dispose can
    /// restore what was there.
    /// </summary>
    readonly Func<IDataChnl?> _before = DodgeHelper.Channel;
    readonly Func<string, Action<uint, GameObject?>, uint> _loadBefore = PreCreateDodgePoint.LoadMarker;

    public DodgeTests()
    {
        GameLayers.Apply();
        DodgeHelper.ResetForTests();
        DodgeHelper.Channel = () => _channel;
        // point 7 of scene 5 at the origin, radius 2; its aim points 14.9 and then 15.0 further along +X
        _pair.Tables.LoadRows(typeof(LevelJumpPoint),
            "id=7 pos=[0,0,0] redius=200 LevelID=5 aimPositionList=[{[1490,0,0]},{[1,2]},{[2990,0,0]}]",
            "id=8 pos=[0,0,0] redius=200 LevelID=6 aimPositionList=[{[1,2]}]");
        _hero = _pair.Player(1, PairKit.ModelA, hero: true);
        _dodge = (DodgeStateBase)_hero.behaviourCtrl!.m_lstState.Single(s => s is DodgeStateBase);
    }

    /// <summary>
    /// The static hooks and the scene id outlive the test object, so they are put back before the
    /// kit goes.
    /// </summary>
    public void Dispose()
    {
        DodgeHelper.Channel = _before;
        PreCreateDodgePoint.LoadMarker = _loadBefore;
        DodgeHelper.ResetForTests();
        SceneMgr.Instance.mSceneId = 0;
        _channel.Dispose();
        _pair.Dispose();
    }

    /// <summary>
    /// Skill-state and ride-button messages are dropped, so tests can compare the remaining notices
    /// as an exact list.
    /// </summary>
    List<string> Notices => _pair.Kit.Notices.Where(n => !n.StartsWith("MSG_SKILL_STATE_CHANGE", StringComparison.Ordinal) && !n.StartsWith("MSG_RIDE_BTN", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(14.9f, true, DodgeStateBase.ShortLeapSkill, 1.1f, 1.5f, 1.0f)]
    [InlineData(15.0f, false, DodgeStateBase.LongLeapSkill, 1.75f, 5f, 1.65f)]
    public void The_leap_is_short_below_fifteen_units_and_long_from_fifteen(float distance, bool shortLeap, uint skill, float next, float lift, float force)
    {
        _dodge.m_startPos = new Vector3(1, 2, 3);
        // Start and target differ along Z alone, so the distance is the theory's value; 18 - 3 is
        // exactly 15 in floats, which puts the second case right on the limit.
        _dodge.m_targetPos = new Vector3(1, 2, 3 + distance);
        _dodge.UpdateDodgeSkillID();
        Assert.Equal((shortLeap, skill), (_dodge.m_bShort, _dodge.GetDodgeSkillID()));
        Assert.Equal((next, lift, force, 0.1f), (_dodge.GetNextJumpTime(), _dodge.GetCameraHight(), _dodge.GetForceChangeTime(), _dodge.GetTakeOffTime()));
    }

    [Fact]
    public void Offline_the_answer_comes_at_once_and_the_leaps_carry_the_hero_to_the_last_aim_point()
    {
        DodgeHelper.Instance.SendDodgeMsg(7, 0, _hero);
        Assert.Empty(_channel.Sent);
        Assert.Equal(enumBehaviourType.eDodge, _hero.behaviourCtrl!.GetCurrentState());
        Assert.True(_hero.actorStateCtrl!.IsBitMaskState(EnumActorState.eDodge));
        Assert.Equal(new[] { "MSG_SWICH_SHOW_HIDE_FIGHT_UI false", "MSG_DODGE_STATE obj false" }, Notices);
        Assert.Equal(2, _dodge.m_lstPoint.Count);
        Assert.Contains("SkillCtrl CastActiveSkillNotSendSrv 19966", _pair.Kit.Asked);

        // still during the take-off, then halfway through the flight
        _dodge.Update_Impl(0.1f);
        Assert.Equal(Vector3.Zero, _hero.GetPosition());
        _dodge.Update_Impl(0.45f);
        Assert.Equal(7.45f, _hero.GetPosition().X, 3);
        _dodge.Update_Impl(0.55f);
        Assert.Equal(14.9f, _hero.GetPosition().X, 3);
        // at 1.1 s the long leap starts from there
        Assert.Equal(1, _dodge.m_curIndex);
        Assert.Contains("SkillCtrl CastActiveSkillNotSendSrv 19967", _pair.Kit.Asked);
        // The second leap has its own clock: 0.05 s is still inside its 0.1 s take-off, and the
        // next 1.7 s bring it to 1.75 s, the long leap's full time. Its length is 29.9 - 14.9 =
        // 15, hence the long skill.
        _dodge.Update_Impl(0.05f);
        Assert.Equal(14.9f, _hero.GetPosition().X, 3);
        _dodge.Update_Impl(1.7f);
        Assert.Equal(enumBState.eFinish, _dodge.StateType);
        Assert.Equal(new Vector3(29.9f, 0, 0), _hero.GetPosition());

        // the last leap plays out before the hero is given back, which tells the server
        var skills = (RecordingSkillCtrl)_hero.skillCtrl!;
        // While the skill controller still reports the leap's skill, the finished state holds on
        // to the hero; it changes to idle on the first update after that id is cleared.
        skills.curCommonSkillID = DodgeStateBase.LongLeapSkill;
        _dodge.Update_Impl(0.1f);
        Assert.Equal(enumBehaviourType.eDodge, _hero.behaviourCtrl.GetCurrentState());
        skills.curCommonSkillID = 0;
        _pair.Kit.ClearNotices();
        _dodge.Update_Impl(0.1f);
        Assert.Equal(enumBehaviourType.eIdle, _hero.behaviourCtrl.GetCurrentState());
        Assert.False(_hero.actorStateCtrl.IsBitMaskState(EnumActorState.eDodge));
        Assert.Equal(new[] { "MSG_SWICH_SHOW_HIDE_FIGHT_UI true", "MSG_DODGE_STATE obj true" }, Notices);
        // Nothing was sent at the start, so this one message comes from leaving the state.
        Assert.Equal(new[] { ((uint)cs.CSCmdType.CS_QINGKUNG_REQ, new byte[] { 8, 7, 0x10, 1 }) }, _channel.Sent);
    }

    [Fact]
    public void The_camera_rises_to_its_peak_halfway_and_is_back_on_landing()
    {
        DodgeHelper.Instance.SendDodgeMsg(7, 0, _hero);
        var cam = new InertiaCamera(null) { m_followObjHalfHeight = 0.9f };
        // Camera and resting height are set by hand after the leap has begun, so the rise is
        // measured from a known 0.9. The short leap lifts by 1.5: 0.9 at 0.1 s, 2.4 at 0.55 s, the
        // middle of the flight, and 0.9 again at 1.0 s.
        _dodge.m_camera = cam;
        _dodge.m_fSrcCameraHight = 0.9f;
        _dodge.Update_Impl(0.1f);
        Assert.Equal(0.9f, cam.m_followObjHalfHeight);
        _dodge.Update_Impl(0.45f);
        Assert.Equal(0.9f + 1.5f, cam.m_followObjHalfHeight, 3);
        _dodge.Update_Impl(0.45f);
        Assert.Equal(0.9f, cam.m_followObjHalfHeight, 3);
    }

    [Fact]
    public void A_start_point_more_than_three_units_across_the_ground_moves_the_hero_there_keeping_its_height()
    {
        // With the height counted, this place would be about 3.07 from the point and over the
        // limit; across the ground it is 2.9, so the hero leaps from where it stands.
        _hero.SetPosition(new Vector3(2.9f, 1, 0));
        DodgeHelper.Instance.SendDodgeMsg(7, 0, _hero);
        Assert.Equal(new Vector3(2.9f, 1, 0), _dodge.m_startPos);
        // Back to idle first, so that the second request enters the dodge state afresh and works
        // out its start again.
        _hero.behaviourCtrl!.ChangeState(enumBehaviourType.eIdle);
        _hero.SetPosition(new Vector3(3.1f, 1, 0));
        DodgeHelper.Instance.SendDodgeMsg(7, 0, _hero);
        Assert.Equal(new Vector3(0, 1, 0), _dodge.m_startPos);
    }

    [Fact]
    public void A_point_without_aim_points_ends_at_once_and_a_failed_answer_starts_nothing()
    {
        DodgeHelper.Instance.SendDodgeMsg(8, 0, _hero);
        // With no aim points there is nothing to fly, so the first update already finishes the
        // state, and leaving it sends the one message counted below.
        Assert.Empty(_dodge.m_lstPoint);
        _dodge.Update_Impl(0.1f);
        Assert.Equal(enumBehaviourType.eIdle, _hero.behaviourCtrl!.GetCurrentState());

        var helper = DodgeHelper.Instance;
        // The answer handler is called directly here, without a request before it, so the waiting
        // hero is set by hand ahead of each answer. A timeout and a non-zero RetCode both leave
        // the hero idle.
        helper.mHero = _hero;
        helper.OnAnswer(DodgeHelper.Cmd, CMsgResult.MsgTimeOut, null, null);
        var refused = new MemoryStream();
        cs.CSQingkungRes.Serialize(refused, new cs.CSQingkungRes { RetCode = 3 });
        helper.mHero = _hero;
        helper.OnAnswer(DodgeHelper.Cmd, CMsgResult.NoError, refused, null);
        Assert.Equal(enumBehaviourType.eIdle, _hero.behaviourCtrl.GetCurrentState());
        Assert.Null(helper.mHero);
        // the hero that leapt said it was done; an actor that did not start a leap sends no exit
        Assert.Single(_channel.Sent);
        helper.SendExitDodgeMsg(1, _pair.Player(2, PairKit.ModelB, hero: false));
        Assert.Single(_channel.Sent);
    }

    [Fact]
    public void A_hero_walking_into_a_scenes_jump_point_leaps_offline_and_lands_on_the_last_aim_point()
    {
        var marker = new GameObject("marker");
        // Stands in for the asset loader and answers at once: the callback runs before the handle
        // is returned, so the marker is there as soon as the scene's points are built.
        PreCreateDodgePoint.LoadMarker = (path, done) =>
        {
            Assert.Equal(PreCreateDodgePoint.MarkerPath, path);
            done(3, marker);
            return 3;
        };
        SceneMgr.Instance.mSceneId = 5;
        var points = new PreCreateDodgePoint();
        points.DoAfterLoadScene(5);
        var root = points.GetRoot.transform;
        // Row 7 belongs to scene 5 and row 8 to scene 6, so loading scene 5 makes one sphere.
        Assert.Equal(1, root.childCount);
        var sphere = root.GetChild(0).gameObject;
        Assert.Equal((2f, true), (sphere.GetComponent<SphereCollider>()!.radius, sphere.GetComponent<SphereCollider>()!.isTrigger));
        Assert.Equal(LayerMask.NameToLayer("Collider_SE"), sphere.layer);
        // hiding and adding the point again only shows it again
        points.SwitchShowHideJP(7, false);
        points.CreatePoint(7);
        Assert.True(sphere.activeSelf);
        Assert.Equal(1, root.childCount);

        // Walking in is detected by the engine: the controller gives the hero a body that can
        // touch the trigger, and ActorObjectData ties the game object to its actor.
        _hero.m_gameObject!.AddComponent<ActorObjectData>().Init(_hero);
        _hero.m_gameObject.AddComponent<CharacterController>();
        // 0.5 from the centre is well inside the radius of 2, and within the 3 units that let the
        // hero keep its own start.
        _hero.SetPosition(new Vector3(0.5f, 0, 0));
        _pair.Kit.Engine.Step(2);
        Assert.Equal(enumBehaviourType.eDodge, _hero.behaviourCtrl!.GetCurrentState());
        // The leaps take 1.1 + 1.75 = 2.85 s together. The actor manager is updated beside the
        // engine in each round, because the leap advances with the actor's own update.
        for (int i = 0; i < 40; i++)
        {
            _pair.Kit.Engine.Step();
            LevelActorMgr.Instance.Update();
        }
        Assert.Equal(new Vector3(29.9f, 0, 0), _hero.GetPosition());

        // Leaving the scene must let go of the marker and forget the points, or the next scene
        // would start with old ones.
        points.DoBeforeLoadScene();
        Assert.Null(points.ObjSrc);
        Assert.Empty(points.m_dodgePointDic);
    }

    [Fact]
    public void A_mounted_hero_is_asked_off_its_mount_before_the_leap()
    {
        var mount = _pair.Player(3, PairKit.ModelB, hero: false);
        // The mount is attached by setting the fields directly, so no mounting messages come first
        // and the request to get off is the first notice.
        _hero.rideActor = mount;
        _hero.Data.m_riderID = 9;
        DodgeHelper.Instance.SendDodgeMsg(7, 0, _hero);
        Assert.Equal("MSG_GET_OFF_RIDE_NEED_SEND_SER obj", Notices[0]);
    }
}
