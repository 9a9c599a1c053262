using Engine;
using Framework;
using Game.Tests.LogicSystem.actor;
using Game.Tests.presentation.ui.widgets;
using NS_Actor;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>The close-up on the hero: entered from the world camera, refused while fighting or dead, left on a fight.</summary>
public sealed class FeatureCameraTests : IDisposable
{
    sealed class HeroData : NS_Player.IPlayerData { }

    /// <summary>The data service's hooks with a hero of our own.</summary>
    sealed class HeroHooks(NS_Player.IPlayer hero) : IDataCenterHooks
    {
        public object? CreateData(VLDataType type, IDataCenter parent) => type == VLDataType.PLAYER_DATA ? new HeroData() : null;
        public void UninitializeComponent(VLDataType type, object component) { }
        public void UnInitializeSkillPreLoad() { }
        public void UnInitializeSkillData() { }
        public NS_Player.IPlayer? CreateHeroActor(ulong gid, int configId, NS_Player.IPlayerData data) => hero;
        public void AddLevelActor(IActor actor, ulong id) { }
        public void ClearLevel() { }
        public void QualityChanged(int last, int current) { }
        public void ApplyTextureStreaming(int? textureLimit, int? budgetMB) { }
        public void NextFrame(Action action) => action();
        public void ResetSceneMaterials() { }
        public IEnumerable<Light> DirectionalLights() => Array.Empty<Light>();
    }

    readonly CameraKit _kit = new();
    readonly IDataCenterHooks _hooks = DataCenterHooks.Current;
    readonly TestPlayer _hero = new() { m_IsHero = true };

    public FeatureCameraTests()
    {
        var go = new GameObject("hero") { tag = "Player" }; // the hero's tag: the actor reads its hero flag from it
        go.AddComponent<ActorObjectData>();
        _hero.SetObject(5, go, 100000, _hero.Data);
        _hero.gameObject = go;
        _hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        DataCenterHooks.Current = new HeroHooks(_hero);
        GameKernel.CreateForSkillDesigner();
        GameKernel.GetDataCenter()!.CreateHero();
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKernel.Shutdown();
        DataCenterHooks.Current = _hooks;
        _kit.Dispose();
    }

    [Fact]
    public void The_close_up_starts_where_the_world_camera_stands_and_tells_the_scripts_before_the_bus()
    {
        var lua = WidgetKit.Start();
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        var world = (FullView3DCamera)hall.GetCurCamera()!;
        world.distance = 4f;
        var heard = new List<string>();
        Callback onEnter = () => heard.Add("bus after " + string.Join(",", lua.Commands()));
        Messenger.AddListener(ThirdPersonCameraHall.MSG_ENTER_FEARTURE_CAMERA, onEnter);
        hall.EnterFeartureCamera();
        Messenger.RemoveListener(ThirdPersonCameraHall.MSG_ENTER_FEARTURE_CAMERA, onEnter);

        var close = Assert.IsType<FeaturePersonCamera>(hall.GetCurCamera());
        Assert.True(hall.IsEnterFeatureCamera);
        Assert.Same(_hero.GetObject(), close.GetFollowObject());
        Assert.Equal((20f, world.yawAngle), (close.pitchAngle, close.yawAngle));
        Assert.False(close.isStopSmoothTarAngle); // swinging to the hero's front
        Assert.Equal(0f, close.targetPitchAngle);
        Assert.Equal(new[] { "bus after MSG_SWITCH_FEATURECAMERA true,MSG_ENTER_FEARTURE_CAMERA" }, heard);
        Assert.NotNull(_hero.GetObject()!.GetComponent<FaceCamera>());
        Assert.NotNull(_hero.GetObject()!.GetComponent<FaceExpressionComponent>());

        // a fight ends it: back to the world camera, which takes the close-up's pose
        close.distance = 2f;
        hall.currCameraType = CameraMode.Camera2_5D;
        hall.ChangeIsFightState(_hero, EnumActorState.eReadyFight, true);
        Assert.Same(world, hall.GetCurCamera());
        Assert.False(hall.IsEnterFeatureCamera);
        Assert.Equal(CameraMode.Camera2_5D, world.currCameraType);
        Assert.Equal(2f, world.distance);
        Assert.False(_hero.GetObject()!.GetComponent<FaceExpressionComponent>()!.enabled);
        Assert.Equal("MSG_OUT_FEARTURE_CAMERA", lua.Commands()[^1]);
    }

    [Theory]
    [InlineData("fighting")]
    [InlineData("dead")]
    [InlineData("another kind")]
    [InlineData("forbidden")]
    public void The_close_up_is_refused(string why)
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        switch (why)
        {
            case "fighting": hall.ChangeIsFightState(_hero, EnumActorState.eReadyFight, true); break;
            case "dead": _hero.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, true); break;
            case "another kind": hall.ChangeCamera(enumCamera.Inertial); break;
            default: hall.IsCanUseFeatureCamera(2, false); break;
        }
        var before = hall.GetCurCamera();
        hall.EnterFeartureCamera();
        Assert.Same(before, hall.GetCurCamera());
        Assert.False(hall.IsEnterFeatureCamera);
    }
}
