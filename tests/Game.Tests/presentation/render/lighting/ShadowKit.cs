/*
 * Provides the actors and the environment that shadow tests run against. ShadowKit builds an actor
 * world, puts the static shadow and quality settings into a known state, and loads one quality row
 * that matches the device level it reports. Tests then use Bind to give an actor a model with a
 * blob quad, and read the outcome through BodyCast and Blob. The monster and pet classes are plain
 * actors whose data a test sets directly. Dispose must run, since much of the state is static and
 * shared with other tests.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using NS_Actor;

namespace Game.Tests.presentation.render.lighting;

/// <summary>
/// Matches exactly one monster type, the one stored in Type; with Type left at its default, that is
/// 0.
/// </summary>
public sealed class TestMonsterData : NS_Monster.IMonsterData
{
    public int Type;
    public override object? GetConfigBaseInfoAttr() => null;
    public override bool IsMonsterType(int type) => type == Type;
}

/// <summary>
/// Only Data and Boss influence the answers. The other setters discard their argument, and the
/// other getters return false, null or the default, so setting a patrol radius of 5 still reads
/// back as 0.
/// </summary>
public sealed class TestMonster : NS_Monster.IMonster
{
    public ActorData? Data;
    public bool Boss;
    public override ActorData? GetActorData() => Data;
    public override bool IsBoss() => Boss;
    public override int GetItemDropIdx() => default;
    public override void SetItemDropIdx(int idx) { }
    public override bool IsSceneMonster() => false;
    public override void SetSceneMonster(bool value) { }
    public override void SetPatrolRadius(float radius) { }
    public override float GetPatrolRadius() => default;
    public override void SetPatrolPoints(List<Vector3>? points) { }
    public override List<Vector3>? GetPatrolPoints() => null;
    public override void SetSparePoints(List<Vector3>? points) { }
    public override List<Vector3>? GetSparePoints() => null;
    public override bool IsNormal() => false;
    public override bool IsTrapSpotting() => false;
    public override bool IsFliterBeast() => false;
    public override void SetMasterID(ulong id) { }
    public override ulong GetMasterID() => default;
    public override long GetMasterID_Helper() => default;
    public override uint GetSummonSkillID() => default;
    public override void SetSummonSkillID(uint id) { }
    public override uint GetSummonSkillLevel() => default;
    public override void SetSummonSkillLevel(uint level) { }
    public override uint GetSummonSkillMean() => default;
    public override bool IsActorResDelegate() => false;
    public override void SetActorResDelegate(bool value) { }
    public override object? GetMonsterProperty() => null;
    public override void SetNormalLigthActive(bool active) { }
}

public sealed class TestPetActor : NS_Pet.IPet
{
    public ActorData Data = new NS_Pet.IPetData();
    public override ActorData? GetActorData() => Data;
}

/// <summary>
/// An actor world with one quality row (quality 1, device level 1) whose shadow columns a test gives, a sun, and
/// the class-wide shadow state reset around the test.
/// </summary>
public sealed class ShadowKit : IDisposable
{
    public readonly ActorKit Actors;
    public readonly TableKit Tables = new();
    /// <summary>
    /// Reports device level 1, the same level that the loaded row lists in DeviceGradeLevel;
    /// changing one without the other would break the match.
    /// </summary>
    readonly HardwareManager _hw = new() { TestLevel = 1 };
    public readonly Light Sun;

    /// <summary>
    /// The text is appended to the row's fixed start, so the default yields "quality=1
    /// DeviceGradeLevel=[1] shadow=1". Further columns go in the same name=value form, separated by
    /// spaces.
    /// </summary>
    public ShadowKit(string qualityColumns = "shadow=1", IRenderBackend? backend = null)
    {
        Actors = new ActorKit(backend: backend, width: 320, height: 240);
        // Gives layer 8 its name so that Model can resolve "Hero" as a quad layer. Model is
        // static, so a kit must exist before that name is passed to it.
        LayerMask.SetLayerName(8, "Hero");
        // These settings are static and may hold values from an earlier test, so they are reset
        // before the new row and hardware are put in.
        ShadowSetting.ResetForTests();
        ShadowQuad.mCurrUseDic.Clear();
        ShadowQuad.YOffset = 0.03f;
        QualitySettingMgr.Reset();
        QualitySettingMgr.Hardware = () => _hw;
        QualitySettingMgr.CurrentLevel = () => 1;
        Tables.LoadRows(typeof(QualitySetting), "quality=1 DeviceGradeLevel=[1] " + qualityColumns);
        Sun = new GameObject("sun").AddComponent<Light>();
        Sun.type = LightType.Directional;
        RenderSettings.sun = Sun;
        QualitySettings.shadows = ShadowQuality.All;
    }

    /// <summary>A model with skinned body parts and a "ShadowQuad" child with a renderer.</summary>
    public static GameObject Model(string name = "model", string quadTag = "Untagged", string quadLayer = "Default")
    {
        var go = new GameObject(name);
        var body = new GameObject("body");
        body.transform.SetParent(go.transform, false);
        body.AddComponent<SkinnedMeshRenderer>();
        var quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
        quad.name = "ShadowQuad";
        quad.tag = quadTag;
        quad.layer = LayerMask.NameToLayer(quadLayer);
        quad.transform.SetParent(go.transform, false);
        // The quad starts away from the model's origin on all three axes, so a changed coordinate
        // can be told from an untouched one.
        quad.transform.localPosition = new Vector3(0.5f, 2f, 0.25f);
        return go;
    }

    /// <summary>Binds <paramref name="a"/> to a fresh model with avatar data and the blob shadow component.</summary>
    public T Bind<T>(T a, ulong id, bool hero = false, string quadTag = "Untagged", string quadLayer = "Default") where T : IActor
    {
        // The model, hero flag and id are set before the components are added, and AddActor comes
        // last so that the registry sees a finished actor.
        var go = Model(quadTag: quadTag, quadLayer: quadLayer);
        a.gameObject = go;
        a.m_IsHero = hero;
        // the kinds set their flags; the registry lists by them
        if (a is NS_Monster.IMonster) a.m_IsMonster = true;
        if (a is NS_Beast.IBeast) a.m_IsBeast = true;
        a.SetID(id);
        a.AddComponent(BaseComponentFactory.New_AvatarData());
        a.AddComponent(BaseComponentFactory.New_ShadowQuad());
        LevelActorMgr.Instance.AddActor(a, id);
        // the hero is the actor under the hero's id
        if (hero) LevelActorMgr.HeroId = () => id;
        return a;
    }

    /// <summary>
    /// Reads the shadow mode of a skinned renderer in the actor's model. The actor must have been
    /// bound first, as a missing model or renderer throws.
    /// </summary>
    public static ShadowCastingMode BodyCast(IActor a) => a.m_gameObject!.GetComponentInChildren<SkinnedMeshRenderer>()!.shadowCastingMode;

    /// <summary>
    /// Takes the model itself, not the actor, and expects a direct child named "ShadowQuad", as
    /// Model creates it.
    /// </summary>
    public static MeshRenderer Blob(GameObject model) => model.transform.Find("ShadowQuad")!.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Static state is put back first; the tables and the actor world are disposed last, once
    /// nothing here needs them.
    /// </summary>
    public void Dispose()
    {
        ShadowSetting.ResetForTests();
        ShadowQuad.mCurrUseDic.Clear();
        LayerMask.SetLayerName(8, "");
        RenderSettings.sun = null;
        QualitySettings.shadows = ShadowQuality.All;
        _hw.UnInitialize();
        QualitySettingMgr.Reset();
        Tables.Dispose();
        Actors.Dispose();
    }
}
