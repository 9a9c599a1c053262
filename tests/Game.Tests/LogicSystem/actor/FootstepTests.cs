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
        new GameObject(Framework.GameKernel.AudioInitializerName).AddComponent<AudioSysNew>();
    }

    public void Dispose()
    {
        WwiseManager.ResetForTests();
        AudioSysNew.Instance = null;
        ConfigUtils.UnloadCfg();
        _kit.Dispose();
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
        var model = new GameObject("model");
        model.transform.SetParent(logic.transform, false);
        new GameObject("Bip001 L Foot").transform.SetParent(model.transform, false);
        var core = model.AddComponent<AmoralCore>();
        _kit.Engine.Step();
        core.TakeFootstep((int)AmoralCore.FootSide.left);
        Assert.Equal(played == null ? Array.Empty<string>() : new[] { played }, _audio.Posts.Select(p => "Play3DSound " + p.name + " on " + p.obj?.name));
    }
}
