/*
 * Builds the world that the material look tests share: an engine with actor support, small
 * configuration tables and a monster with three renderers. LooksKit starts the engine, installs
 * its tables there and then assembles a TestMonster, whose components read their looks from those
 * rows. Tests start an operation through Comp, move time on with Step and read results back with
 * Block, F and Keys. Some settings of the operations are static, so the kit sets them at the start
 * and again on disposal.
 */
using dataconfig;
using Engine;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using Tools.SampleTables;

namespace Game.Tests.presentation.render.material;

/// <summary>A monster for the looks tests: its configuration row comes from the table by its config id.</summary>
public sealed class TestMonster : NS_Monster.IMonster
{
    /// <summary>
    /// Answers the two questions the base class leaves open with neutral values; the rest of the
    /// data comes from the base.
    /// </summary>
    public sealed class Data : NS_Monster.IMonsterData
    {
        public override object? GetConfigBaseInfoAttr() => null;
        public override bool IsMonsterType(int type) => false;
    }

    /// <summary>
    /// Handed out by GetActorData and also passed to SetObject by the kit, so both sides see one
    /// and the same data object.
    /// </summary>
    public readonly Data D = new();

    public override ActorData? GetActorData() => D;

    /// <summary>
    /// Stands up the actor without the game's loading path. The config id is written as the mode id
    /// as well, and both are in place before InitComponents runs, so that components find the row
    /// of this monster.
    /// </summary>
    public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
    {
        gameObject = go;
        D.Initialize(gID, configID, false);
        D.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, configID);
        InitComponents();
        return go;
    }

    /// <summary>
    /// From here on the members satisfy the abstract base with fixed answers: setters drop their
    /// value and getters return nothing, zero or false, except that the monster counts as normal.
    /// </summary>
    public override int GetItemDropIdx() => 0;
    public override void SetItemDropIdx(int idx) { }
    public override bool IsSceneMonster() => false;
    public override void SetSceneMonster(bool value) { }
    public override void SetPatrolRadius(float radius) { }
    public override float GetPatrolRadius() => 0;
    public override void SetPatrolPoints(List<System.Numerics.Vector3>? points) { }
    public override List<System.Numerics.Vector3>? GetPatrolPoints() => null;
    public override void SetSparePoints(List<System.Numerics.Vector3>? points) { }
    public override List<System.Numerics.Vector3>? GetSparePoints() => null;
    public override bool IsNormal() => true;
    public override bool IsBoss() => false;
    public override bool IsTrapSpotting() => false;
    public override bool IsFliterBeast() => false;
    public override void SetMasterID(ulong id) { }
    public override ulong GetMasterID() => 0;
    public override long GetMasterID_Helper() => 0;
    public override uint GetSummonSkillID() => 0;
    public override void SetSummonSkillID(uint id) { }
    public override uint GetSummonSkillLevel() => 0;
    public override void SetSummonSkillLevel(uint level) { }
    public override uint GetSummonSkillMean() => 0;
    public override bool IsActorResDelegate() => false;
    public override void SetActorResDelegate(bool value) { }
    public override object? GetMonsterProperty() => null;
    public override void SetNormalLigthActive(bool active) { }
}

/// <summary>
/// An actor world with the looks' tables and one monster whose model has a weapon renderer and two skinned body
/// renderers ("body" and "cloak"); the cloak is also in the weapon list.
/// </summary>
public sealed class LooksKit : IDisposable
{
    public readonly ActorKit Actors;
    /// <summary>
    /// Set once by the constructor. The fields below are different: NewMonster overwrites them on
    /// each call, so they belong to the monster built last.
    /// </summary>
    public TestMonster Monster = null!;
    public MaterialsOperationComp Comp = null!;
    public MeshRenderer Weapon = null!;
    public SkinnedMeshRenderer Body = null!, Cloak = null!;

    static string[] R(params string[] cells) => cells;

    /// <summary>
    /// Rows are written as name=value cells. In an effect key the first number is the strength in
    /// thousandths, then a colour in percent, then the time in milliseconds:
    /// {1000,[100,0,0,100],100} is full red at 0.1 s. Part colours are a leading number and three
    /// bytes. Rows 302 and 304 are malformed on purpose, with a number missing and a word in place
    /// of one, and row 305 has one colour channel instead of three.
    /// </summary>
    public static readonly SampleTable[] Tables =
    {
        new("dataconfig_modeleffect", "Flashes: a delayed three-key one (id 10), one of the same type that may replace it (11), a stronger-numbered one (12).",
            R("id=10", "effectType=1", "targetType=[0]", "isBati=[0]", "visibleTarget=1", "priorityLevel=2", "qualityID=[0]", "effectPart=0",
              "delayedStartTime=200", "normalz=500", "rimPower=2000", "rimStep=-100", "rimFeather=250", "rimStepOut=300", "rimFeatherOut=50",
              "EffectIDArray=[{0,[0,0,0,100],0},{1000,[100,0,0,100],100},{500,[0,100,0,50],300}]"),
            R("id=11", "effectType=1", "targetType=[0]", "isBati=[0]", "visibleTarget=1", "priorityLevel=1", "qualityID=[0]", "effectPart=1",
              "EffectIDArray=[{0,[0,0,0,100],0},{1000,[100,100,100,100],1000}]"),
            R("id=12", "effectType=1", "targetType=[0]", "isBati=[0]", "visibleTarget=1", "priorityLevel=5", "qualityID=[0]", "effectPart=2",
              "EffectIDArray=[{0,[0,0,0,100],0},{1000,[100,100,100,100],1000}]")),
        new("dataconfig_monsterproperty", "Monsters: dissolve colours and part colours.",
            R("id=300", "disappearColour=[100,50,0]", "strPartClr=0;255;0;0"),
            R("id=301", "strPartClr=1;255;0;0"),
            R("id=302", "strPartClr=255;0;0"),
            R("id=303", "strPartClr=0;255;0;0;0;0;0;255"),
            R("id=304", "strPartClr=0;red;0;0"),
            R("id=305", "disappearColour=[100]")),
        new("dataconfig_globalconfig", "Freeze colour, power and scale; the dissolve time (1 s).",
            R("id=2220219", "GlobalArry=[50,80,100]"),
            R("id=2220220", "GlobalValue=1500"),
            R("id=2220221", "GlobalValue=300"),
            R("id=5020101", "GlobalValue=1000")),
    };

    /// <summary>
    /// The order matters: the tables go into the data folder of the engine that ActorKit creates,
    /// and the monster needs the tables when its components start. Passing a backend and a size
    /// lets window tests draw for real.
    /// </summary>
    public LooksKit(int monsterId = 300, IRenderBackend? backend = null, int width = 640, int height = 360)
    {
        Actors = new ActorKit(backend: backend, width: width, height: height);
        AvatarKit.InstallTables(Actors.Engine.DataDir, Tables);
        // Static values left over from another test would change timings here, so they are put
        // back before a monster exists.
        MaterialsOperationDissolve.totalDissolveTime = -1f;
        MaterialsOperationWeapon.totalFrameCount = 3f;
        Monster = NewMonster(monsterId);
    }

    /// <summary>
    /// Builds the object tree first, then binds the actor to it, then adds the components. The
    /// operations component comes last, after the weapon, avatar and effect components have been
    /// added. Can be called again for more actors in the same world; each gets the actor id 1.
    /// </summary>
    public TestMonster NewMonster(int id)
    {
        var m = new TestMonster();
        var go = new GameObject("monster") { tag = "Monster" };
        var model = new GameObject("model");
        model.transform.SetParent(go.transform, false);
        m.m_modelObj = model;
        Body = Skinned(model, "body", "body_mat");
        Cloak = Skinned(model, "cloak", "cloak_mat");
        var w = new GameObject("sword");
        w.transform.SetParent(model.transform, false);
        Weapon = w.AddComponent<MeshRenderer>();
        Weapon.sharedMaterial = AvatarKit.Mat("sword_mat");
        m.SetObject(1, go, id, m.D);
        m.AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
        m.AddComponent(BaseComponentFactory.New_WeaponComp());
        m.AddComponent(BaseComponentFactory.New_AvatarData());
        m.AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
        Comp = (MaterialsOperationComp)m.AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
        // weaponCtrl is there only once the weapon component has been added. The list is filled by
        // hand since no weapon is equipped.
        m.weaponCtrl!.LstWeaponRenderer.Add(Weapon);
        // The cloak is a skinned body part too, so code that walks both lists meets it twice.
        m.weaponCtrl.LstWeaponRenderer.Add(Cloak);
        return m;
    }

    /// <summary>
    /// Gives the renderer an empty mesh named like the part, and a single material.
    /// </summary>
    static SkinnedMeshRenderer Skinned(GameObject parent, string name, string mat)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = new Mesh { name = name };
        r.sharedMaterials = new Material?[] { AvatarKit.Mat(mat) };
        return r;
    }

    public IEnumerable<Renderer> All => new Renderer[] { Weapon, Body, Cloak };

    /// <summary>
    /// Reads the renderer's block into a new one, so a test sees the values set on the renderer and
    /// not those of its material.
    /// </summary>
    public static MaterialPropertyBlock Block(Renderer r)
    {
        var b = new MaterialPropertyBlock();
        r.GetPropertyBlock(b);
        return b;
    }

    public static float F(Renderer r, string name) => Block(r).GetFloat(name);

    /// <summary>Which of the two look keywords are on the renderer's first material: "flash", "dead", both or "".</summary>
    public static string Keys(Renderer r)
    {
        // Looks at the first material alone; an absent keyword becomes null and is filtered out,
        // so both present give "flash+dead".
        var m = r.sharedMaterials[0]!;
        return string.Join("+", new[] { m.IsKeywordEnabled("_BUFFTYPE_FLASH_ICE") ? "flash" : null, m.IsKeywordEnabled("_BUFFTYPE_DEAD") ? "dead" : null }
            .Where(s => s != null));
    }

    /// <summary>
    /// Throws when the component holds no operation of this kind, which makes a wrong setup show at
    /// once.
    /// </summary>
    public MaterialsOperationBase Op(MaterialOperation kind) => Comp.materialsOperationDic[(int)kind];

    /// <summary>One per-frame step of every operation with the frame time <paramref name="dt"/>.</summary>
    public void Step(float dt)
    {
        foreach (var op in Comp.materialsOperationDic.Values) op.Update_Impl(dt);
    }

    /// <summary>
    /// The tables are released while the engine is still alive, and the world goes last.
    /// </summary>
    public void Dispose()
    {
        MaterialsOperationDissolve.totalDissolveTime = -1f;
        MaterialsOperationWeapon.totalFrameCount = 3f;
        AvatarKit.ReleaseTables();
        Actors.Dispose();
    }
}
