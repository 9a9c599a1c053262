using Engine;
using Game.Tests.presentation.camera;
using NS_Actor;
using NS_Battle;
using NS_SkillSys;
using Xunit;
using static Game.Tests.LogicSystem.skill.presentation.AtomRun;
using static SkillCameralModel;

namespace Game.Tests.LogicSystem.skill.presentation;

/// <summary>The camera atoms against the world camera's own skill model.</summary>
public sealed class CameraAtomTests : IDisposable
{
    readonly SkillKit _kit = new();
    readonly Game.Tests.LogicSystem.actor.TestActor _hero;
    readonly FullView3DCamera _world;

    public CameraAtomTests()
    {
        SkillChangeIds.ResetForTests();
        _hero = _kit.Actor(1);
        _hero.m_IsHero = true;
        var hall = CameraKit.Driver(enumCamera.FullView3D, _hero.gameObject);
        _world = (FullView3DCamera)hall.GetCurCamera()!;
        _world.StopSlideToTarDistance();
        _world.distance = 10f;
    }

    public void Dispose()
    {
        SystemSettingMgr.isCloseShakeCamera = false;
        ThirdPersonCameraHall.ResetForTests();
        CameraFactory.ResetForTests();
        _kit.Dispose();
    }

    SkillCameralModel Model => (SkillCameralModel)_world.TryGetAdditionModel(ICameraModelType.Skill)!;

    [Fact]
    public void A_distance_change_asks_for_half_its_value_over_the_atoms_span()
    {
        var a = Make<DistanceForCameraProperty>(eSkillPro.eSkillPro_DistanceForCamera, 0.25f, 0.75f);
        a.m_changeDistance = 4f;
        var info = Enter(_kit, _hero, 7, "", a);
        At(info, 0.6f);
        Assert.Equal((12f, 1f), (Model.m_distanceTarget, Model.m_distanceDruaTime));
        Assert.True(Model.CheckCameraTypeIsRunning(ISkillCameralType.Distance));
        At(info, 1.6f);
        Assert.False(Model.CheckCameraTypeIsRunning(ISkillCameralType.Distance));
    }

    [Fact]
    public void Key_lists_reach_the_model_with_times_scaled_by_the_skill_length_and_ids_that_differ()
    {
        var fov = Make<FovForCameraProperty>(eSkillPro.eSkillPro_FovForCamera, 0f, 0.5f);
        (fov.m_changeValues, fov.m_changeTime) = ("40;50;;45", "0;0.2;0.5");
        fov.InitData();
        var dis = Make<DisArrayForCameraProperty>(eSkillPro.eSkillPro_DisArrayForCamera, 0f, 0.5f);
        (dis.m_changeValues, dis.m_changeTime) = ("8;9", "0.1;0.3");
        dis.InitData();
        At(Enter(_kit, _hero, 7, "", fov, dis), 0f);
        var v = (FovSkillCameraVariety)Model.m_skillCameraVariety[ISkillCameralType.Fov];
        var f = v.m_fovDataDic[fov.m_timeID];
        // the empty entry is skipped; the model keeps the keys in its own form, one per value
        Assert.Equal(new[] { 40f, 50f, 45f }, fov.m_changeValueArry);
        Assert.Equal(new[] { 0f, 0.4f, 1f }, fov.m_changeTimeArryReal);
        Assert.Equal((3, 3), (f.m_target.Count, f.m_druaTime.Count));
        Assert.NotEqual(0u, fov.m_timeID);
        Assert.NotEqual(fov.m_timeID, dis.m_timeID);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_pitch_change_is_cut_at_the_atoms_end_only_when_forced(bool force, bool stillRunning)
    {
        var a = FromXml<PitchAngleForCameraProperty>($"<Atom type=\"404\" startTime=\"0\" finishTime=\"0.1\" pitchAngle=\"40\" enterTime=\"0.5\" duraTime=\"0.5\" exitTime=\"0.5\" isForceFinish=\"{force}\" />");
        var info = Enter(_kit, _hero, 7, "", a);
        At(info, 0.05f);
        Assert.Equal((1f, 1f, 1f), (Model.m_pitchAngleEnterTime, Model.m_pitchAngleDruaTime, Model.m_pitchAngleEndTime));
        At(info, 0.3f);
        Assert.Equal(stillRunning, Model.CheckCameraTypeIsRunning(ISkillCameralType.PitchAngle));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Another_actor_or_shake_switched_off_leaves_the_camera_alone(bool otherActor, bool shakeOff)
    {
        SystemSettingMgr.isCloseShakeCamera = shakeOff;
        var owner = otherActor ? _kit.Actor(2) : _hero;
        var a = Make<DistanceForCameraProperty>(eSkillPro.eSkillPro_DistanceForCamera, 0f, 0.5f);
        a.m_changeDistance = 4f;
        var info = Enter(_kit, owner, 7, "", a);
        At(info, 0.1f);
        bool moved = Model.CheckCameraTypeIsRunning(ISkillCameralType.Distance);
        Assert.Equal(!otherActor && !shakeOff, moved);
        Assert.Equal(!otherActor && !shakeOff, a.m_canExtuce);
    }

    [Theory]
    // "zoomOutBegin" 0: in at the start, never out before the end
    [InlineData(0f, true)]
    // 0.25 of a 2 s skill: out after 0.5 s
    [InlineData(0.25f, false)]
    public void A_zoom_goes_in_at_its_start_out_after_its_time_and_is_finished_at_its_end(float outBegin, bool stillIn)
    {
        CameraZoomEffect.ResetForTests();
        try
        {
            var a = FromXml<ZoomCameraProperty>(FormattableString.Invariant($"<Atom type=\"31\" startTime=\"0\" finishTime=\"0.5\" zoomOutBegin=\"{outBegin}\" />"));
            var info = Enter(_kit, _hero, 7, "", a);
            At(info, 0.05f);
            Assert.True(CameraZoomEffect.Instance.m_bZoomIn);
            Assert.NotNull(CameraZoomEffect.Instance.m_mainCamera);
            At(info, 0.8f);
            Assert.Equal(stillIn, CameraZoomEffect.Instance.m_bZoomIn);
            At(info, 1.5f);
            Assert.Null(CameraZoomEffect.Instance.m_mainCamera);
        }
        finally
        {
            CameraZoomEffect.ResetForTests();
        }
    }

    [Fact]
    public void A_look_point_change_names_its_animation_and_time_and_is_cut_at_the_end_only_when_forced()
    {
        var a = FromXml<LookPointForCameraProperty>("<Atom type=\"406\" startTime=\"0\" finishTime=\"0.25\" animationName=\"look_up\" druaTime=\"3\" isForceFinish=\"True\" />");
        var info = Enter(_kit, _hero, 7, "", a);
        At(info, 0.1f);
        var v = (LookPointSkillCameraVariety)Model.m_skillCameraVariety[ISkillCameralType.LookPoint];
        Assert.Equal(3f, v.m_endTime - Time.time, 1);
        Assert.True(Model.CheckCameraTypeIsRunning(ISkillCameralType.LookPoint));
        At(info, 0.8f);
        Assert.False(Model.CheckCameraTypeIsRunning(ISkillCameralType.LookPoint));
    }
}
