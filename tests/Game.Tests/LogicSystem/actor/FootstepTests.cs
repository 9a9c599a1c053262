using Engine;
using Game.Tests.BasicSystem.config;
using NS_Actor;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

public sealed class FootstepTests : IDisposable
{
    readonly TableKit _kit = new();
    readonly Game.Tests.presentation.audio.RecordingAudio _audio = new();

    public FootstepTests()
    {
        ConfigUtils.UnloadCfg();
        _kit.Load("dataconfig_globalconfig", "id:uint32\tGlobalValue:uint32\tGlobalArry:uint32[]\tTime:string[]\n2220101\t0\t[]\t[\"step0\",\"step1\",\"step2\",\"step3\"]\n");
        WwiseManager.ResetForTests();
        WwiseManager.Engine = _audio;
        WwiseManager.eventDict["step3"] = new WwiseEvent("step3", new WwiseBank("Steps"), null);
        WwiseManager.eventDict["mount_run"] = new WwiseEvent("mount_run", new WwiseBank("Steps"), null);
        Game.Tests.dataconfig.ViewKit.LoadRows(_kit, typeof(global::dataconfig.rideres), "ResID=510017 runSound=mount_run");
        LayerMask.SetLayerName(10, "WalkMesh_land");
        LAYER_VAL.Refresh();
        new GameObject(Framework.GameKernel.AudioInitializerName).AddComponent<AudioSysNew>();
    }

    public void Dispose()
    {
        WwiseManager.ResetForTests();
        AudioSysNew.Instance = null;
        ConfigUtils.UnloadCfg();
        _kit.Dispose();
    }

    static AmoralCore Model(GameObject logic)
    {
        var model = new GameObject("model");
        model.transform.SetParent(logic.transform, false);
        new GameObject("Bip001 L Foot").transform.SetParent(model.transform, false);
        return model.AddComponent<AmoralCore>();
    }

    [Theory]
    [InlineData(100003, "Play3DSound step3 on Bip001 L Foot")]
    [InlineData(100010, null)]
    public void A_players_footstep_is_the_entry_of_its_base_model_id(int configId, string? played)
    {
        var player = new TestPlayer();
        player.Data.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, configId);
        var logic = new GameObject("logic");
        player.gameObject = logic;
        player.actorObjectData!.Init(player);
        var core = Model(logic);
        _kit.Engine.Step();
        core.TakeFootstep((int)AmoralCore.FootSide.left);
        Assert.Equal(played == null ? Array.Empty<string>() : new[] { played }, _audio.Posts.Select(p => "Play3DSound " + p.name + " on " + p.obj?.name));
    }

    [Theory]
    [InlineData("WalkMesh_land", "switch Ground=Grass@Bip001 L Foot")]
    [InlineData("Default", null)]
    public void A_mount_plays_its_run_sound_after_the_ground_under_the_foot_set_its_surface(string groundLayer, string? surface)
    {
        var ground = new GameObject("grass") { layer = LayerMask.NameToLayer(groundLayer) is var l && l >= 0 ? l : 0 };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 1f, 10f);
        ground.transform.position = new Vector3(0f, -0.6f, 0f);
        ground.AddComponent<SoundMaterial>().material = new AudioSwitch { group = "Ground", state = "Grass" };
        var mount = NS_Player.Rider.Get();
        var logic = new GameObject("mount");
        mount.SetObject(0, logic, 510017, NS_Player.RiderData.Get());
        mount.actorObjectData!.Init(mount);
        var core = Model(logic);
        _kit.Engine.Step();
        _audio.Calls.Clear();
        core.TakeFootstep((int)AmoralCore.FootSide.left);
        Assert.Equal(surface == null ? Array.Empty<string>() : new[] { surface }, _audio.Calls.Where(c => c.StartsWith("switch", StringComparison.Ordinal)));
        Assert.Equal(new[] { "mount_run on Bip001 L Foot" }, _audio.Posts.Select(p => p.name + " on " + p.obj?.name));
    }
}
