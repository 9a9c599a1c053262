/*
 * Runs an actor's timed looks and edits its materials directly. A start finds or makes the kind's
 * operation, hands it parameters and owner and executes it; Update then drives it, a stop restores
 * the renderers but keeps the instance, and Uninitialize gives the instances back to the builder's
 * pools. While no operation has been made the component dozes, and making one wakes it. The direct
 * edits go through material arrays, the materials themselves, or one static property block that is
 * read, changed and written back. Extra passes are also remembered in matList, so that a resource
 * reimport can add them again.
 */
using System.Globalization;
using dataconfig;
using Engine;
using NS_DataCenter;
using Zorv.ResourceSys;

namespace NS_Actor
{
    /// <summary>
    /// An actor's material operations (flash, dissolve, weapon fade, ice look), one instance per kind, and the
    /// direct edits of its materials: extra passes on the body mesh, property edits, skin colour, hero shaders and a
    /// monster's part colours.
    /// </summary>
    public class MaterialsOperationComp : BaseComponent
    {
        public const string BuffMaterialsPath = "Prefabs/effect/Buff/buff_materials";
        public static readonly int s_maskClr_1 = Shader.PropertyToID("_MaskColor_1");
        public static readonly int s_maskClr_2 = Shader.PropertyToID("_MaskColor_2");
        /// <summary>
        /// Scratch block shared by the direct edits of all actors. It carries nothing between
        /// calls: a user first reads the renderer's block into it, so the values already there
        /// survive the write-back.
        /// </summary>
        static MaterialPropertyBlock? s_prop;

        // one operation a kind, by the kind; only the component adds them (an added one wakes the dozing update)
        // room for the few kinds an actor runs at once, so that its first one needs none
        readonly Dictionary<int, MaterialsOperationBase> m_ops = new(4);
        public IReadOnlyDictionary<int, MaterialsOperationBase> materialsOperationDic => m_ops;
        /// <summary>
        /// Extra passes given to the body mesh through AddMaterials. The list outlives the
        /// renderer's own array, which is what lets FreshMaterials put lost passes back.
        /// </summary>
        public readonly List<Material> matList = new();
        public GameObject? m_buffPerfabsObj;
        /// <summary>
        /// Handle of the loaded prefab; 0 means there is nothing to unload.
        /// </summary>
        public uint m_buffPrefabResUID;
        public Material?[]? m_buffMaterials;
        // a set that did not load is asked for again at the next need, and reported once by this component
        bool m_buffLoadReported;

        public MaterialsOperationComp() : base(ComponentType.COMP_MAT_OPERA_CTRL) { }

        public MaterialPropertyBlock GetProp() => s_prop ??= new MaterialPropertyBlock();

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.matOperationCtrl = this;
        }

        /// <summary>
        /// The order matters: Reset ends the operations first, which gives the renderers their look
        /// back while the owner is still known, and only then do the instances go to the pools. The
        /// actor's reference is cleared only if it still points here, so a component that took its
        /// place is left alone.
        /// </summary>
        public override void Uninitialize()
        {
            Reset();
            UnloadBuffMaterials();
            matList.Clear();
            m_buffLoadReported = false;
            RecoverMaterialsOperate();
            if (m_actor != null && ReferenceEquals(m_actor.matOperationCtrl, this)) m_actor.matOperationCtrl = null;
            base.Uninitialize();
        }

        /// <summary>
        /// Ends the looks but keeps the instances in m_ops, so a reused actor starts them again
        /// without asking the pools.
        /// </summary>
        public override void Reset()
        {
            base.Reset();
            StopAllMaterialsOperate();
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        public override void Update()
        {
            base.Update();
            UpdateMaterialsOperation();
        }

        public override void ReimportRes() => FreshMaterials();

        public bool IsVaild() => m_actor != null && m_actor.AvatarDataCtrl != null;

        // ---- operations ----

        public void StartMaterialsOperation(MaterialOperation kind, StateVar? param1, StateVar? param2, StateVar? param3)
        {
            // The kind's one instance is reused even while it runs; its own Excute_Impl decides
            // whether that restarts, continues or ignores the look. AddVar drops null parameters
            // and closes the gap, so (null, p2, null) leaves p2 at index 0: a kind that reads by
            // position needs the earlier ones present.
            var mo = CreateMaterialsOperation(kind);
            if (mo == null || m_actor == null) return;
            mo.AddVar(param1, param2, param3);
            mo._mOwner = m_actor;
            mo.Excute_Impl();
        }

        public void StopMaterialsOperation(MaterialOperation kind)
        {
            // Exit restores the renderers only if the operation runs, then clears its owner and
            // parameters. The instance stays in m_ops for the next start.
            if (m_ops.TryGetValue((int)kind, out var mo)) mo.Exit();
        }

        /// <summary>
        /// Gives null for a kind without a factory, such as None. Wake is the counterpart of the
        /// Doze in UpdateMaterialsOperation; without it a first operation made on a dozing
        /// component would not be advanced.
        /// </summary>
        public MaterialsOperationBase? CreateMaterialsOperation(MaterialOperation kind)
        {
            if (m_ops.TryGetValue((int)kind, out var mo)) return mo;
            mo = MaterialsOperationBuilder.Instance.CreateComp(kind);
            if (mo == null) return null;
            m_ops[(int)kind] = mo;
            Wake();
            return mo;
        }

        public void UpdateMaterialsOperation()
        {
            // most actors never run one: with none made, the walk passes the component by until one is
            if (m_ops.Count == 0)
            {
                Doze();
                return;
            }
            // Ended operations stay in the map and are walked too, so each kind must return early
            // when it is not running. An update must not start a kind that is missing from m_ops,
            // since adding to the dictionary during the walk makes the enumeration throw.
            float dt = Time.deltaTime;
            // the pairs walked, not the value view (an object made at the first walk of each actor's operations)
            foreach (var (_, mo) in m_ops) mo.Update_Impl(dt);
        }

        public void StopAllMaterialsOperate()
        {
            foreach (var (_, mo) in m_ops) mo.Exit();
        }

        /// <summary>
        /// Nothing here ends an operation, so StopAllMaterialsOperate has to run before; otherwise
        /// a pooled instance would still hold this actor's renderers.
        /// </summary>
        public void RecoverMaterialsOperate()
        {
            foreach (var (_, mo) in m_ops) MaterialsOperationBuilder.Instance.RecoverComp(mo);
            m_ops.Clear();
        }

        /// <summary>
        /// The flash reads its parameters by position: the caster at 0, the effect id at 1. A null
        /// caster still fills its place, because the StateVar around it is not null.
        /// </summary>
        public void SetModelFlashID(IActor caster, int id)
        {
            if (m_actor == null) return;
            var p1 = new StateVar { ObjVar = caster };
            var p2 = new StateVar { Interger = id };
            StartMaterialsOperation(MaterialOperation.Flash, p1, p2, null);
        }

        public void StartDissolve() => StartMaterialsOperation(MaterialOperation.Disslove, null, null, null);
        public void StopDissolve() => StopMaterialsOperation(MaterialOperation.Disslove);

        /// <summary>
        /// True fades the weapon out, false fades it in. The string is "count,r,g,b" with colours
        /// in hundredths, so "5,100,50,0" is an orange fade over 5 frames.
        /// </summary>
        public void StartWeaponDissolve(bool beDisslove, string rgbStr)
        {
            var p1 = new StateVar { Boolean = beDisslove };
            var p2 = new StateVar { StrVar = rgbStr };
            StartMaterialsOperation(MaterialOperation.WeaponDisslove, p1, p2, null);
        }

        public void StopWeaponDissolve() => StopMaterialsOperation(MaterialOperation.WeaponDisslove);
        public void StartFreeze() => StartMaterialsOperation(MaterialOperation.Freeze, null, null, null);
        public void StopFreeze() => StopMaterialsOperation(MaterialOperation.Freeze);

        /// <summary>The configuration row of a monster actor (the row may be invalid), or null for any other actor.</summary>
        public static MonsterProperty? MonsterRow(IActor? actor)
        {
            if (actor is not NS_Monster.IMonster || actor.GetActorData() is not NS_Monster.IMonsterData data) return null;
            // The row the data already holds is preferred; the lookup by configuration id is the
            // fallback.
            if (data.ConfigRow is MonsterProperty row) return row;
            var store = ConfigUtils.DataService?.GetResBinData() ?? ResBinData.Instance;
            return store.GetMonsterAttrByID(actor.GetConfigID());
        }

        // ---- extra material passes ----

        SkinnedMeshRenderer? Body => m_actor?.AvatarDataCtrl?.BodySkinMeshRender;

        /// <summary>
        /// The material is remembered even if the body mesh is not there yet, so that a later
        /// FreshMaterials can still add it.
        /// </summary>
        public void AddMaterials(int part, Material? mat)
        {
            if (mat == null || !IsVaild()) return;
            matList.Add(mat);
            AddMaterials_impl(Body, mat);
        }

        /// <summary>
        /// Fills the first empty slot, or else appends: [A, null, B] with M becomes [A, M, B], and
        /// [A, B] becomes [A, B, M]. The edited array is assigned back, as the renderer takes the
        /// change only from that assignment.
        /// </summary>
        public void AddMaterials_impl(SkinnedMeshRenderer? renderer, Material mat)
        {
            if (!renderer) return;
            var mats = renderer!.sharedMaterials;
            for (int i = 0; i < mats.Length; i++)
            {
                if (mats[i] != null) continue;
                mats[i] = mat;
                renderer.sharedMaterials = mats;
                return;
            }
            renderer.sharedMaterials = [.. mats, mat];
        }

        public void RemoveMaterials(int part, string matName)
        {
            if (!IsVaild()) return;
            RemoveMatData(matName);
            RemoveMaterials_impl(Body, matName);
        }

        /// <summary>
        /// Matches by part of the name, case-sensitive, and forgets only the first match: "Ice"
        /// also finds "IceRim". A pass added twice needs two removals.
        /// </summary>
        public void RemoveMatData(string matName)
        {
            int i = matList.FindIndex(m => m != null && m.name.Contains(matName, StringComparison.Ordinal));
            if (i >= 0) matList.RemoveAt(i);
        }

        public void RemoveMaterials_impl(SkinnedMeshRenderer? renderer, string matName)
        {
            if (!renderer) return;
            var mats = renderer!.sharedMaterials;
            int at = Array.FindIndex(mats, m => m != null && m.name.Contains(matName, StringComparison.Ordinal));
            if (at < 0) return;
            var list = mats.ToList();
            // The slot itself goes, so the materials behind it move down by one.
            list.RemoveAt(at);
            renderer.sharedMaterials = list.ToArray();
        }

        public void FreshMaterials()
        {
            var body = Body;
            if (!IsVaild() || !body || matList.Count == 0) return;
            var mats = body!.sharedMaterials.ToList();
            bool changed = false;
            foreach (var m in matList)
            {
                // Passes are compared by exact name, against a list that grows in this loop, so a
                // repeated call or a duplicate in matList adds nothing twice.
                if (m == null || mats.Exists(x => x != null && x.name == m.name)) continue;
                mats.Add(m);
                changed = true;
            }
            if (changed) body.sharedMaterials = mats.ToArray();
        }

        /// <summary>
        /// Walks the slots in order and stops at the first one that is empty, which it fills, or
        /// that already holds this very material. If there is none the material goes in front: [A,
        /// B] with M becomes [M, A, B].
        /// </summary>
        public void ChangeMaterial(Renderer? renderer, Material? mat)
        {
            if (!renderer) return;
            var mats = renderer!.sharedMaterials;
            for (int i = 0; i < mats.Length; i++)
            {
                if (mats[i] == null)
                {
                    mats[i] = mat;
                    renderer.sharedMaterials = mats;
                    return;
                }
                if (ReferenceEquals(mats[i], mat)) return;
            }
            renderer.sharedMaterials = [mat, .. mats];
        }

        public void ReplaceMatByRenderer(Renderer? renderer, Material?[]? mats)
        {
            // An empty or missing set leaves the renderer as it is, rather than stripping its
            // materials.
            if (renderer && mats is { Length: > 0 }) renderer!.sharedMaterials = mats;
        }

        // ---- property edits ----

        public void ChangeMaterialColor(Renderer? renderer, string propertyName, Color color)
        {
            // The colour goes into the property block, not the material, so other renderers with
            // the same material keep theirs. A renderer without any material is skipped.
            if (!renderer || !Array.Exists(renderer!.sharedMaterials, m => m != null)) return;
            var prop = GetProp();
            renderer.GetPropertyBlock(prop);
            prop.SetColor(propertyName, color);
            renderer.SetPropertyBlock(prop);
        }

        /// <summary>
        /// Writes into the shared material itself, so whatever else draws with that material object
        /// changes too. Only the first material whose shader name contains "Skin" is touched; its
        /// former colour is handed out so that the caller can put it back.
        /// </summary>
        public bool ChangeSkinColor(Renderer? renderer, string propertyName, Color color, out Color oriColor)
        {
            oriColor = default;
            if (!renderer) return false;
            foreach (var m in renderer!.sharedMaterials)
            {
                if (m == null || !m.shader.name.Contains("Skin", StringComparison.Ordinal)) continue;
                oriColor = m.GetColor(propertyName);
                m.SetColor(propertyName, color);
                return true;
            }
            return false;
        }

        public void OperaMatParam(string matName, string propertyName, float val)
        {
            var body = Body;
            if (!IsVaild() || !body) return;
            // Reading materials gives the renderer its own copies, so the edit stays with this
            // actor. Only the first material that matches the name and has the property is
            // changed.
            foreach (var m in body!.materials)
            {
                if (m == null || !m.name.Contains(matName, StringComparison.Ordinal) || !m.HasProperty(propertyName)) continue;
                m.SetFloat(propertyName, val);
                return;
            }
        }

        public void SetMatUVOffset(uint matType, string matName, string texName, float offsetX, float offsetY)
        {
            var body = Body;
            if (!IsVaild() || !body) return;
            // Type 1 edits the shared materials, which reaches everything drawn with them; any
            // other value edits this renderer's own copies.
            var mats = matType == 1 ? body!.sharedMaterials : body!.materials;
            foreach (var m in mats)
            {
                if (m == null || !m.name.Contains(matName, StringComparison.Ordinal) || !m.HasProperty(texName)) continue;
                m.SetTextureOffset(texName, new Vector2(offsetX, offsetY));
                return;
            }
        }

        // ---- buff material set and hero shaders ----

        public void InitMaterials()
        {
            // a second load replaces the first, which is unloaded before
            UnloadBuffMaterials();
            GameObject? template = null;
            if (ResourceManager.Instance is { } rm) m_buffPrefabResUID = rm.LoadSync(BuffMaterialsPath, out template);
            if (template != null)
            {
                m_buffPerfabsObj = Engine.Object.Instantiate(template);
                // The instance only serves as a holder of materials and must not be seen. As it is
                // inactive from here on, the search below has to include inactive objects.
                m_buffPerfabsObj.SetActive(false);
                if (m_buffPerfabsObj.GetComponentInChildren<MeshRenderer>(true) is { } mr) m_buffMaterials = mr.materials;
            }
            if (m_buffMaterials == null && !m_buffLoadReported)
            {
                m_buffLoadReported = true;
                ReleaseLogger.LogWarning("MaterialsOperation", 2, "Admin", "the buff material set \"" + BuffMaterialsPath + "\" did not load");
            }
        }

        /// <summary>
        /// Can be called when nothing is loaded. The handle is set to 0 afterwards even if there is
        /// no resource manager to unload through, so it is not used a second time.
        /// </summary>
        void UnloadBuffMaterials()
        {
            if (m_buffPerfabsObj) Engine.Object.Destroy(m_buffPerfabsObj!);
            m_buffPerfabsObj = null;
            m_buffMaterials = null;
            if (m_buffPrefabResUID != 0) ResourceManager.Instance?.Unload(ref m_buffPrefabResUID);
            m_buffPrefabResUID = 0;
        }

        /// <summary>
        /// Also true once the holder object was destroyed from elsewhere, which makes the next hero
        /// call load the set again.
        /// </summary>
        bool BuffMaterialsMissing => m_buffMaterials == null || !m_buffPerfabsObj;

        public void ChangeHeroMat(Renderer? renderer, bool isUIModel)
        {
            if (!renderer) return;
            if (BuffMaterialsMissing) InitMaterials();
            // The result is dropped on purpose: reading the property is what makes the renderer
            // take its own material copies.
            _ = renderer!.materials;
        }

        public void ResetHeroMat(Renderer? renderer, bool isUIModel)
        {
            if (!renderer) return;
            if (BuffMaterialsMissing) InitMaterials();
            // the renderer's own copies are changed in place
            foreach (var m in renderer!.materials)
            {
                if (m == null) continue;
                // A shader that is not found leaves the material with the one it has.
                if (ShaderLibs.Find(BaseShaderName(m.shader.name)) is { } s) m.shader = s;
            }
        }

        /// <summary>The name before the character that precedes the first "XRay"; a name starting with "XRay" is kept.</summary>
        public static string BaseShaderName(string name)
        {
            // "Hero/Skin_XRay" has "XRay" at 10 and is cut to its first 9 characters, "Hero/Skin",
            // so the separator goes as well. A name without "XRay" gives -1 and is returned
            // unchanged.
            int at = name.IndexOf("XRay", StringComparison.Ordinal);
            return at > 0 ? name[..(at - 1)] : name;
        }

        // ---- monster part colours ----

        public void InitPartClr()
        {
            if (MonsterRow(m_actor) is not { } row || row.Invalid() || string.IsNullOrEmpty(row.strPartClr)) return;
            var entries = row.strPartClr.Split(';');
            var e = new float[entries.Length];
            // The list holds groups of four: a flag, then red, green and blue from 0 to 255. The
            // string is not empty, so a count divisible by four is at least 4, and one above 4 is
            // at least 8; the indexes read below therefore exist. A trailing semicolon breaks the
            // count.
            bool ok = entries.Length % 4 == 0;
            for (int i = 0; ok && i < entries.Length; i++)
                ok = float.TryParse(entries[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out e[i]);
            if (!ok)
            {
                // A malformed row leaves the colours untouched; the message appears only outside
                // release builds.
                if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                    ReleaseLogger.LogError("MaterialsOperation", 2, "Admin", "monster part clr error:{0},{1}", row.id, row.strPartClr);
                return;
            }
            var a = new Color(e[1] / 255f, e[2] / 255f, e[3] / 255f, 1f);
            var b = e.Length > 4 ? new Color(e[5] / 255f, e[6] / 255f, e[7] / 255f, 1f) : Color.white;
            var body = Body;
            if (!IsVaild() || !body) return;
            var prop = GetProp();
            body!.GetPropertyBlock(prop);
            // The first group's flag decides which mask gets which colour. "1;255;0;0;0;0;0;255"
            // gives a red and b blue; the flag is above 0, so mask 1 becomes blue and mask 2 red.
            // With one group only, b is white.
            prop.SetColor(s_maskClr_1, e[0] > 0 ? b : a);
            prop.SetColor(s_maskClr_2, e[0] > 0 ? a : b);
            body.SetPropertyBlock(prop);
        }
    }
}
