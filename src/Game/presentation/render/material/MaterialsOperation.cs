using Engine;
using NS_Actor;
using Utility;

/// <summary>The kinds of material operation an actor runs, one instance of each per actor.</summary>
public enum MaterialOperation
{
    None = 0,
    Flash = 1,
    Disslove = 2,
    WeaponDisslove = 3,
    Freeze = 4,
}

/// <summary>Which renderers of the owner an operation takes.</summary>
public enum BodyTypeEnum
{
    All = 0,
    Body = 1,
    Weapon = 2,
}

/// <summary>
/// A short-lived change of how an actor's meshes are drawn: keywords on the renderers' own material copies and
/// values in their property blocks, undone when it ends. Instances are pooled per kind and reused per actor.
/// </summary>
public abstract class MaterialsOperationBase
{
    public static readonly int s_RimEffectType = Shader.PropertyToID("_EffectType_Flash");
    public static readonly int s_IceEffectType = Shader.PropertyToID("_EffectType_Ice");
    public static readonly int s_EffectColor = Shader.PropertyToID("_EffectColor");
    public static readonly int s_RimPower = Shader.PropertyToID("_Buff_RimPower");
    public static readonly int s_RimRef = Shader.PropertyToID("_Buff_Rim_ref");
    public static readonly int s_RimColor = Shader.PropertyToID("_Buff_RimColor");
    public static readonly int s_RimNormal = Shader.PropertyToID("_normalz");
    public static readonly int s_RimStep = Shader.PropertyToID("_Buff_RimStep");
    public static readonly int s_RimFeather = Shader.PropertyToID("_Buff_Rimfeather");
    public static readonly int s_RimStepOut = Shader.PropertyToID("_Buff_RimStepOut");
    public static readonly int s_RimFeatherOut = Shader.PropertyToID("_Buff_RimfeatherOut");
    public static readonly int s_IceFactory = Shader.PropertyToID("_IceFactory");
    public static readonly int s_UseObjPos = Shader.PropertyToID("_UseObjPos");
    public static readonly int s_EffectTexScale = Shader.PropertyToID("_EffectTexScale");
    public const string flashKeyWordsStr = "_BUFFTYPE_FLASH_ICE";
    public const string deadKeyWordsStr = "_BUFFTYPE_DEAD";

    // the block each renderer's values are read into and written back from; its room and a colour's box are
    // taken with the class (a stocked operation reads the class ahead of the fight), not at the first operation
    static readonly MaterialPropertyBlock s_prop = NewProp();

    static MaterialPropertyBlock NewProp()
    {
        var b = new MaterialPropertyBlock();
        b.SetColor(s_EffectColor, Color.clear);
        b.Clear();
        return b;
    }

    public int type;
    public bool beRunning;
    public IActor? _mOwner;
    public readonly List<StateVar> LstVar = new(3);

    public MaterialPropertyBlock GetProp() => s_prop;

    public void AddVar(StateVar? param1, StateVar? param2, StateVar? param3)
    {
        LstVar.Clear();
        if (param1 != null) LstVar.Add(param1);
        if (param2 != null) LstVar.Add(param2);
        if (param3 != null) LstVar.Add(param3);
    }

    public bool IsVaild() => _mOwner is { } o && o.AvatarDataCtrl != null && o.weaponCtrl != null;

    public bool BeRunning() => beRunning;

    public void Excute(IActor owner)
    {
        _mOwner = owner;
        Excute_Impl();
    }

    public void Update() => Update_Impl(Time.deltaTime);

    public void Exit()
    {
        if (beRunning) Exit_Impl();
        _mOwner = null;
        LstVar.Clear();
    }

    public virtual void OnRecover() { }
    public virtual void Excute_Impl() => beRunning = true;
    public virtual void Update_Impl(float time) { }
    public virtual void Exit_Impl() => beRunning = false;
}

/// <summary>The renderer collection every kind shares: each renderer changed once and restored once.</summary>
public abstract class MORenders : MaterialsOperationBase
{
    public BodyTypeEnum bodyType = BodyTypeEnum.All;
    // room for an actor's few body and weapon renderers from the operation's making (pooled, made ahead)
    public readonly List<Renderer> renderList = new(4);

    public override void Excute_Impl()
    {
        DisposeRenders();
        base.Excute_Impl();
    }

    public override void Exit_Impl()
    {
        UnDisposeRenders();
        base.Exit_Impl();
    }

    public void DisposeRenders()
    {
        if (!IsVaild()) return;
        var owner = _mOwner!;
        if (bodyType is BodyTypeEnum.All or BodyTypeEnum.Weapon)
        {
            var weapons = owner.weaponCtrl!.LstWeaponRenderer;
            for (int i = 0; i < weapons.Count; i++) DisposeRender(weapons[i]);
        }
        if (bodyType is BodyTypeEnum.All or BodyTypeEnum.Body)
        {
            var body = owner.AvatarDataCtrl!.LstSMRenderer;
            for (int i = 0; i < body.Count; i++) DisposeRender(body[i]);
        }
    }

    public void DisposeRender(Renderer? renderer)
    {
        if (!renderer || renderList.Contains(renderer!)) return;
        renderList.Add(renderer!);
        var prop = GetProp();
        renderer!.GetPropertyBlock(prop);
        DisposeRender_ImPl(renderer);
        renderer.SetPropertyBlock(prop);
    }

    /// <summary>
    /// Makes ahead, for an actor kept in a pool, what changing its renderers' look makes at the first time: each
    /// renderer's own material copies (kept aside: the renderers draw with their shared materials until then) and a
    /// block with room for <paramref name="likelyBlock"/>'s values.
    /// </summary>
    public static void PrepareRenders(IActor owner, MaterialPropertyBlock? likelyBlock)
    {
        // with the keyword switcher the first change of look asks for
        _ = MaterialsOperationMgr.Instance;
        if (owner.weaponCtrl is { } weapon)
        {
            var weapons = weapon.LstWeaponRenderer;
            for (int i = 0; i < weapons.Count; i++)
                if (weapons[i])
                {
                    weapons[i].PrepareOwnMaterials(likelyBlock);
                    ReserveMaterials(weapons[i]);
                }
        }
        if (owner.AvatarDataCtrl is { } avatar)
        {
            var body = avatar.LstSMRenderer;
            for (int i = 0; i < body.Count; i++)
                if (body[i] is { } r && r)
                {
                    r.PrepareOwnMaterials(likelyBlock);
                    ReserveMaterials(r);
                }
        }
    }

    // the keyword switches' scratch list takes room for the renderer's materials now, not at the first switch
    static void ReserveMaterials(Renderer renderer) => s_materials.EnsureCapacity(renderer.sharedMaterials.Length);

    public void UnDisposeRenders()
    {
        for (int i = 0; i < renderList.Count; i++) UnDisposeRender(renderList[i]);
        renderList.Clear();
    }

    public void UnDisposeRender(Renderer? renderer)
    {
        if (!renderer) return;
        var prop = GetProp();
        renderer!.GetPropertyBlock(prop);
        UnDisposeRender_ImPl(renderer);
        renderer.SetPropertyBlock(prop);
    }

    public virtual void DisposeRender_ImPl(Renderer renderer) { }
    public virtual void UnDisposeRender_ImPl(Renderer renderer) { }

    /// <summary>Sets the block values of the current renderer, written between read and write-back.</summary>
    protected void Set(int id, float v) => GetProp().SetFloat(id, v);

    /// <summary>
    /// This kind's keyword off on a renderer. Kinds do not coordinate: ending one turns its keyword off even where
    /// another kind that shares it still runs.
    /// </summary>
    protected static void KeywordOff(Renderer renderer, string keyword)
    {
        renderer.GetMaterials(s_materials);
        MaterialsOperationMgr.Instance.SwitchKeywords(s_materials, keyword, false);
        s_materials.Clear();
    }

    /// <summary>This kind's look on: <paramref name="on"/> keyword switched on, <paramref name="off"/> off.</summary>
    protected static void Keywords(Renderer renderer, string on, string off)
    {
        renderer.GetMaterials(s_materials);
        MaterialsOperationMgr.Instance.SwitchKeywords(s_materials, on, true);
        MaterialsOperationMgr.Instance.SwitchKeywords(s_materials, off, false);
        s_materials.Clear();
    }

    // a renderer's own materials while their keywords are switched (no array per switch)
    static readonly List<Material?> s_materials = new();
}

/// <summary>Makes and takes back the instances of one kind; keeps at most 10 returned ones.</summary>
public class MaterialsOperationBaseFactory
{
    public int type;
    public readonly SelfObjectPool<MaterialsOperationBase> m_bulder = new(10);

    public virtual MaterialsOperationBase? CreateComponet() => null;

    public void RecoverComponet(MaterialsOperationBase mo)
    {
        if (RecoverComponet_Impl(mo) || BuildManifestUtility.GetBuildManifest().IsReleaseVer) return;
        ReleaseLogger.LogError("MaterialsOperation", 2, "Admin", "MaterialsOperation RecoverComponet error:" + mo.type);
    }

    public virtual bool RecoverComponet_Impl(MaterialsOperationBase mo) => false;

    /// <summary>One new operation into the pool while it holds fewer than its limit.</summary>
    public virtual void Stock() { }
}

/// <summary>The factory of one kind's class.</summary>
public class MaterialsOperationFactory<T> : MaterialsOperationBaseFactory where T : MaterialsOperationBase, new()
{
    public override MaterialsOperationBase? CreateComponet() => m_bulder.CreateObject<T>();

    public override bool RecoverComponet_Impl(MaterialsOperationBase mo)
    {
        if (mo is not T) return false;
        mo.OnRecover();
        m_bulder.RecoverObject(mo);
        return true;
    }

    public override void Stock()
    {
        if (m_bulder.Length() < m_bulder.Threshold) m_bulder.RecoverObject(new T());
    }
}

public sealed class MaterialsOperationFlashFactory : MaterialsOperationFactory<MaterialsOperationFlash> { }
public sealed class MaterialsOperationDissolveFactory : MaterialsOperationFactory<MaterialsOperationDissolve> { }
public sealed class MaterialsOperationWeaponFactory : MaterialsOperationFactory<MaterialsOperationWeapon> { }
public sealed class MaterialsOperationFreezeFactory : MaterialsOperationFactory<MaterialsOperationFreeze> { }

/// <summary>The factories by kind value.</summary>
public sealed class MaterialsOperationBuilder
{
    static MaterialsOperationBuilder? s_instance;
    public readonly Dictionary<int, MaterialsOperationBaseFactory> m_factory = new();

    MaterialsOperationBuilder() => InitComp();

    public static MaterialsOperationBuilder Instance => s_instance ??= new MaterialsOperationBuilder();

    public void Add(int val, MaterialsOperationBaseFactory factory)
    {
        factory.type = val;
        m_factory[val] = factory;
    }

    public void InitComp()
    {
        Add((int)MaterialOperation.Flash, new MaterialsOperationFlashFactory());
        Add((int)MaterialOperation.Disslove, new MaterialsOperationDissolveFactory());
        Add((int)MaterialOperation.WeaponDisslove, new MaterialsOperationWeaponFactory());
        Add((int)MaterialOperation.Freeze, new MaterialsOperationFreezeFactory());
    }

    public MaterialsOperationBase? CreateComp(MaterialOperation kind)
    {
        if (!m_factory.TryGetValue((int)kind, out var f)) return null;
        var mo = f.CreateComponet();
        if (mo != null) mo.type = (int)kind;
        return mo;
    }

    /// <summary>An operation of the kind made ahead into its pool (for an actor made while a level loads).</summary>
    public void Stock(MaterialOperation kind)
    {
        if (!m_factory.TryGetValue((int)kind, out var f)) return;
        f.Stock();
        // the operations' property ids are read now too, not at the first one's start
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(MaterialsOperationBase).TypeHandle);
    }

    public void RecoverComp(MaterialsOperationBase? mo)
    {
        if (mo == null || !m_factory.TryGetValue(mo.type, out var f))
        {
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                ReleaseLogger.Log("MaterialsOperation", 2, "Admin", "MaterialsOperation mo null or mo typeErorr");
            return;
        }
        f.RecoverComponet(mo);
    }
}

/// <summary>The keyword switch all kinds use.</summary>
public sealed class MaterialsOperationMgr
{
    static MaterialsOperationMgr? s_instance;
    public static MaterialsOperationMgr Instance => s_instance ??= new MaterialsOperationMgr();

    public void SwitchKeywords(List<Material?> mats, string keyword, bool open)
    {
        foreach (var m in mats)
        {
            if (m == null) continue;
            if (open) m.EnableKeyword(keyword);
            else m.DisableKeyword(keyword);
        }
    }

    public void SwitchKeywords(Material?[]? mats, string keyword, bool open)
    {
        if (mats == null) return;
        foreach (var m in mats)
        {
            if (m == null) continue;
            if (open) m.EnableKeyword(keyword);
            else m.DisableKeyword(keyword);
        }
    }
}
