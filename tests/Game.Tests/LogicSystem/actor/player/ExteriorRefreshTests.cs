using Engine;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using NS_Player;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.player;

/// <summary>The staged refresh of a player's model parts, told through an avatar that records what it is asked.</summary>
public sealed class ExteriorRefreshTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly List<string> _asked = new();
    GameObject? _download;

    sealed class RecordingAvatar(List<string> asked) : AvatarData
    {
        public override void RefreshWeaponAndChangeAnimator(uint weaponID, bool bOutward, bool isBattle, bool bForce, Action<bool>? finishAction, uint nextWeaponType)
            => asked.Add($"weapon {weaponID} outward={bOutward} force={bForce}");
        public override void RefreshCloth(int configID, long clothId, long outwardDyeId, bool bOutward, bool bSync, bool isForce)
            => asked.Add($"cloth {clothId} dye={outwardDyeId}");
        public override void RefreshWaist(int configID, long waistID, long waistDyeId, bool bSync, bool isForce) => asked.Add($"waist {waistID}");
        public override void RefreshHair(int configID, long hairId, long outwardDyeId, bool bSync, bool bForce) => asked.Add($"hair {hairId}");
    }

    public ExteriorRefreshTests()
    {
        AvatarKit.InstallTables(_kit.Engine.DataDir, Array.Empty<SampleTable>());
        AvatarKit.Load(new SampleTable("dataconfig_globalconfig", "other players show default parts below 3 unpacked packages",
            new[] { "id=140003", "GlobalValue=3" }));
        AvatarKit.Load(new SampleTable("dataconfig_fashionprofession", "cloth 12800001 fits the sample hero",
            new[] { "OutWardID=12800001", "RoleType=0", "Gender=100000" }, new[] { "OutWardID=1001", "RoleType=0", "Gender=100000" }));
        AvatarKit.Load(new SampleTable("dataconfig_occupmodule", "the profession's default hair per weapon type",
            new[] { "id=7", "paramList=[{0,\"\"},{1002,\"\"},{1003,\"\"}]" }));
    }

    public void Dispose()
    {
        if (_download != null) Engine.Object.DestroyImmediate(_download);
        AvatarKit.ReleaseTables();
        _kit.Dispose();
    }

    List<string> Refresh(bool hero, uint cloth, bool skipCloth = false, bool downloading = false)
    {
        if (downloading && _download == null) _download = new GameObject("download");
        if (downloading && Framework.PlayingDownloadMgr.Instance == null) _download!.AddComponent<Framework.PlayingDownloadMgr>();
        var p = Player.Get();
        p.m_IsHero = hero;
        p.SetObject(7, new GameObject("player") { tag = hero ? "Player" : "OtherPlayer" }, 100000, PlayerData.Get());
        p.AddComponent(new RecordingAvatar(_asked));
        p.m_modelObj = new GameObject("model");
        var data = p.GetPlayerData()!;
        data.mOutWardIdDict[Player.OW_CLOTH] = cloth;
        data.mOutWardIdDict[Player.OW_WEAPON] = 11000002;
        data.m_weaponID = 11000003;
        data.m_clothID = 5;
        p.m_IsMissChangeCloth = skipCloth;
        _asked.Clear();
        for (int stage = 0; stage < Player.ExteriorStages; stage++) Assert.True(p.ExteriorStage(stage, false, null));
        Assert.False(p.m_IsMissChangeCloth);
        return _asked.Where(a => a.StartsWith("weapon") || a.StartsWith("cloth")).ToList();
    }

    [Fact]
    public void The_delayed_show_activates_the_animators_object_after_the_frame_ends()
    {
        var p = Player.Get();
        var logic = new GameObject("player") { tag = "OtherPlayer" };
        p.SetObject(8, logic, 100000, PlayerData.Get());
        p.AddComponent(new RecordingAvatar(_asked));
        var model = new GameObject("model");
        model.transform.SetParent(logic.transform, false);
        p.m_modelObj = model;
        var body = new GameObject("body");
        body.transform.SetParent(model.transform, false);
        body.AddComponent<Animator>();
        body.SetActive(false);
        KernelHooks.Routines.StartMonoCoroutine(p.delayShowMode());
        Assert.False(body.activeSelf);
        _kit.Engine.Step();
        Assert.True(body.activeSelf);
    }

    public static TheoryData<string, bool, uint, bool, bool, string[]> Cases => new()
    {
        { "a hero wears its fitting fashion", true, 12800001, false, false, new[] { "weapon 11000002 outward=True force=False", "cloth 12800001 dye=0" } },
        { "a fashion without a row for the role falls back to cloth 3", true, 12800099, false, false, new[] { "weapon 11000002 outward=True force=False", "cloth 3 dye=0" } },
        { "cloth 12809910 skips the row check", true, 12809910, false, false, new[] { "weapon 11000002 outward=True force=False", "cloth 12809910 dye=0" } },
        { "another player still downloading shows the default weapon and cloth", false, 12809910, false, true, new[] { "weapon 11013191 outward=False force=False", "cloth 3 dye=0" } },
        { "the hero is never held back by the download", true, 12800001, false, true, new[] { "weapon 11000002 outward=True force=False", "cloth 12800001 dye=0" } },
        { "no fashion: the record's cloth", true, 0, false, false, new[] { "weapon 11000002 outward=True force=False", "cloth 5 dye=1" } },
        { "no fashion with the skip flag: the cloth is left and the flag cleared", true, 0, true, false, new[] { "weapon 11000002 outward=True force=False" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_weapon_and_cloth_follow_the_fashion_rules(string name, bool hero, uint cloth, bool skip, bool downloading, string[] expected)
    {
        Assert.True(expected.SequenceEqual(Refresh(hero, cloth, skip, downloading)), name + ": " + string.Join(", ", _asked));
    }

    // (outward hair id, weapon type) -> the hair asked for: 0 is hair 1001; one without a row is the profession's
    [Theory]
    [InlineData(0u, 2, "hair 1001")]
    [InlineData(1001u, 2, "hair 1001")]
    [InlineData(40099u, 2, "hair 1003")]
    [InlineData(40099u, 5, "hair 1002")]
    public void A_hair_without_a_row_for_the_role_is_the_professions_default(uint hair, int weaponType, string asked)
    {
        var p = Player.Get();
        p.SetObject(7, new GameObject("player") { tag = "Player" }, 100000, PlayerData.Get());
        p.AddComponent(new RecordingAvatar(_asked));
        var data = p.GetPlayerData()!;
        data.SetIntValue(ActorData.U_ACTOR_WEAPON_TYPE, weaponType);
        data.mOutWardIdDict[Player.OW_HAIR] = hair;
        _asked.Clear();
        p.RefreshHair(false);
        Assert.Equal(new[] { asked }, _asked);
    }
}
