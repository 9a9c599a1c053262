/*
 * Holds the lookup state behind a model's changeable look: nodes by name and body point, renderer
 * lists, current part ids and loaded materials. Initialize resets the flags and, when the model
 * object exists, calls RefreshRender, which indexes the nodes through SetBoneDot if the name map
 * is empty and then rebuilds both renderer lists through AddRender. The bone queries read what
 * that scan found, so it has to run before them. For players the scan also records each part's
 * first look in a PartInfo. Uninitialize restores the parts, releases what was loaded and empties
 * the maps, so the next model is indexed anew.
 */
using Engine;

namespace NS_Actor
{
    /// <summary>
    /// Assembles an actor's visible model: indexes the model's bones by body point, keeps its renderer lists,
    /// swaps body parts (body, hair, face) into the initial renderers, hangs attachments (waist, wing) and weapons on
    /// body points, and caches the part objects it loaded. The initial parts are captured once per model and put
    /// back on release, so a pooled model returns to its first look.
    /// </summary>
    public partial class AvatarData : BaseComponent
    {
        /// <summary>The initial state of one replaceable part.</summary>
        public sealed class PartInfo
        {
            public SkinnedMeshRenderer? renderer;
            public Mesh? mesh;
            public Transform?[] bones;
            public Material?[] materials;

            /// <summary>
            /// Must run while the renderer still wears its first look, because Recover writes back
            /// exactly what it holds at this moment.
            /// </summary>
            public PartInfo(SkinnedMeshRenderer r)
            {
                renderer = r;
                mesh = r.sharedMesh;
                bones = r.bones;
                materials = r.sharedMaterials;
            }

            /// <summary>
            /// Puts mesh, bones and materials back together, since a skinned mesh only deforms
            /// correctly with the bone array it was bound to. Does nothing when the renderer is
            /// gone.
            /// </summary>
            public void Recover()
            {
                if (renderer == null) return;
                renderer.sharedMesh = mesh;
                renderer.bones = bones;
                renderer.sharedMaterials = materials;
            }
        }

        public const int DEFAULTCOMPELTYPE = 999;
        public const string flagName = "Flag_R7_New";
        const string MSG_HAIR_ADD_DYNAMICBONE = "MSG_HAIR_ADD_DYNAMICBONE";
        public static readonly int ReadyFightVal = Animator.StringToHash("ReadyFight");

        public uint mCurWeaponType;
        public long mCurClothID = 11124393, mCurOWClothID = -1, mCurOwDyeID = -1, mCurHairID = -1, mCurHairDyeID = -1, mCurFaceID = -1,
            mCurWingID = -1, mCurWingDyeID = -1, mCurWaistID = -1, mCurWaistDyeID = -1;
        /// <summary>
        /// True once the initial parts have been recorded. It stops a later scan from recording
        /// swapped parts as the initial ones.
        /// </summary>
        public bool bCacheOrg;
        Dictionary<int, PartInfo>? m_orgPartInfoDic;
        /// <summary>
        /// Indexed by EnumBone value. SetBoneDot fills it from 1, as 0 is eNone, and stores null
        /// where the model lacks the node.
        /// </summary>
        public readonly Transform?[] m_grpBone = new Transform?[(int)EnumBone.eMax];
        /// <summary>
        /// An empty map means that the bones are not indexed yet; RefreshRender and
        /// GetTransformByEnum both test for that.
        /// </summary>
        public readonly Dictionary<string, Transform> m_dictChangePart = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Transform> m_dictHairChangePart = new(StringComparer.Ordinal);
        public readonly Dictionary<string, GameObject> m_dictHairBone = new(StringComparer.Ordinal);
        public SkinnedMeshRenderer? BodySkinMeshRender;
        readonly List<SkinnedMeshRenderer?> m_lstSMRenderer = new();
        readonly List<MeshRenderer?> m_lstRenderer = new();
        public readonly Dictionary<int, GameObject?> m_partObjDic = new();
        public readonly Dictionary<int, string> m_partNameDic = new();
        public readonly Dictionary<int, Material?> m_rideCacheMat = new();
        readonly List<Transform?> m_lstBone = new();
        public Vector3 HairEulerAngles = new(-90f, 90f, 0f);
        public bool hadTriggerAnimatorErrorCreate, hadLoadingAnimator;
        weaponComp? m_weaponComp;
        public readonly AvatarEffect m_avatarEffect = new();
        public GameObject? hairObj;
        public string hairRootBoneName = "zhongxin/headadd";
        public GameObject? m_lastReplaceHairBone;
        /// <summary>
        /// The values are load handles that UnloadAllMaterials gives back; 0 stands for nothing to
        /// give back.
        /// </summary>
        public readonly Dictionary<string, uint> m_mat2resUID = new(StringComparer.Ordinal);
        public int matCount;
        bool m_isUIModel, m_is3DUIModel;
        /// <summary>
        /// Kept in a field so that adding and removing the listener use the same delegate.
        /// </summary>
        readonly Callback<IActor?, EnumActorState, bool> m_onSkillStateChange;

        public AvatarData() : base(ComponentType.COMP_AVATAR_DATA) => m_onSkillStateChange = OnSkillStateChange;

        public bool IsUIModel { get => m_isUIModel; set => m_isUIModel = value; }
        public bool Is3DUIModel { get => m_is3DUIModel; set => m_is3DUIModel = value; }
        public Dictionary<int, PartInfo> OrgPartInfoDic => m_orgPartInfoDic ??= new Dictionary<int, PartInfo>();
        public List<SkinnedMeshRenderer?> LstSMRenderer => m_lstSMRenderer;
        public List<MeshRenderer?> LstRenderer => m_lstRenderer;
        /// <summary>
        /// Looked up on first use and then kept. Uninitialize drops it, so a reused component does
        /// not go on using the previous actor's weapons.
        /// </summary>
        public weaponComp? mWeaponComp => m_weaponComp ??= m_actor?.weaponCtrl;
        public static IAvatarAssets EquipCache => AvatarAssets.Current;

        static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        // ---- component slots ----

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            m_isUIModel = false;
            // Without a game object the setup ends here: the component is not registered on the
            // actor and listens to no message.
            if (actor.m_gameObject == null) return;
            m_avatarEffect.Initialize(this);
            mCurWeaponType = 0;
            // Has to be cleared before RefreshRender below, or the scan would skip recording the
            // initial parts of the new model.
            bCacheOrg = false;
            mWeaponComp?.DeleteAllWeapon();
            actor.AvatarDataCtrl = this;
            if (actor.m_modelObj != null) RefreshRender(false);
            m_hideTypes.Clear();
            SetVisible(true, false, HideType.Common, false, false);
            // initialised again when its kind is added twice: one listener, not two
            Messenger.RemoveListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onSkillStateChange);
            Messenger.AddListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onSkillStateChange);
        }

        public override void OnEnable()
        {
            base.OnEnable();
            m_hideTypes.Clear();
            SetVisible(true, false, HideType.Common, false, false);
        }

        public override void Uninitialize()
        {
            Messenger.RemoveListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onSkillStateChange);
            var actor = m_actor;
            // The slot is emptied only if it still points here, so another AvatarData registered
            // on the actor in the meantime stays in place.
            if (actor != null && ReferenceEquals(actor.AvatarDataCtrl, this)) actor.AvatarDataCtrl = null;
            m_avatarEffect.Uninitialize();
            // Only players have recorded parts (see SetBoneDot). The restore comes before the part
            // objects and materials are released further down.
            if (actor != null && actor.IsPlayer) RecoverAllPart();
            UnInitModelParticle();
            m_hideTypes.Clear();
            m_clientVisible = m_effectVisible = true;
            m_isHideBySkill = false;
            hadTriggerAnimatorErrorCreate = hadLoadingAnimator = false;
            mCurClothID = mCurOWClothID = mCurOwDyeID = mCurHairID = mCurFaceID = mCurWaistID = mCurWaistDyeID = -1;
            mCurHairDyeID = mCurWingID = mCurWingDyeID = -1;
            mCurWeaponType = 0;
            m_isUIModel = m_is3DUIModel = false;
            m_weaponComp = null;
            ClearAllPartObj();
            // Emptying the name map also makes the next RefreshRender index the bones again, even
            // when it is called with bInit false.
            ClearBoneMaps();
            m_lstSMRenderer.Clear();
            m_lstRenderer.Clear();
            BodySkinMeshRender = null;
            m_rideCacheMat.Clear();
            UnloadAllMaterials();
            hairObj = null;
            m_lastReplaceHairBone = null;
            bCacheOrg = false;
            base.Uninitialize();
        }

        public override void Reset() => m_avatarEffect.Reset();

        void ClearBoneMaps()
        {
            m_dictChangePart.Clear();
            m_dictHairChangePart.Clear();
            m_dictHairBone.Clear();
            Array.Clear(m_grpBone);
        }

        void UnloadAllMaterials()
        {
            DiscardAllDyeBatches();
            foreach (var id in m_mat2resUID.Values)
                if (id != 0) EquipCache.Unload(id);
            m_mat2resUID.Clear();
            matCount = 0;
        }

        // ---- bones and renderers ----

        public void RefreshRender() => RefreshRender(false);

        /// <summary>
        /// Rebuilds the renderer lists from the model's whole hierarchy, inactive objects included.
        /// The bones are indexed again only when bInit is true or the name map is empty, so a
        /// caller that has changed the model's nodes must pass true.
        /// </summary>
        public void RefreshRender(bool bInit)
        {
            var actor = m_actor;
            if (actor?.m_modelObj == null)
            {
                Debug.LogError("Logic Error : Please call this function after actor model object load finished!");
                return;
            }
            if (hadTriggerAnimatorErrorCreate)
            {
                // The flag is lowered first, so one animator error leads to one controller reset.
                hadTriggerAnimatorErrorCreate = false;
                actor.RuntimeAnimator.ResetSetupController();
            }
            if (bInit || m_dictChangePart.Count == 0) SetBoneDot();
            m_lstSMRenderer.Clear();
            BodySkinMeshRender = null;
            var skinned = actor.m_modelObj.GetComponentsInChildren<SkinnedMeshRenderer>(true);
            foreach (var r in skinned) AddRender(r);
            // A model with a single skinned renderer uses it as the body whatever its name;
            // otherwise AddRender picks the body by name.
            if (skinned.Length == 1) BodySkinMeshRender = skinned[0];
            m_lstRenderer.Clear();
            foreach (var r in actor.m_modelObj.GetComponentsInChildren<MeshRenderer>(true)) AddRender(r);
            InitModelParticle();
            SetActorEffectVisible();
        }

        /// <summary>
        /// Fills the name map, then resolves each body point from it by the name in
        /// AvatarUtils.ms_boneName. In the same pass it records the initial parts of a player's
        /// model that are not recorded yet.
        /// </summary>
        void SetBoneDot()
        {
            var actor = m_actor!;
            AvatarUtils.CacheActorAllTransform(actor, m_dictChangePart);
            for (int i = 1; i < (int)EnumBone.eMax; i++)
            {
                var e = (EnumBone)i;
                var name = AvatarUtils.ms_boneName[i];
                Transform? bone = null;
                // These four are mesh objects, not skeleton nodes, so they are matched by
                // fragments. For eBody, a node called "x_mesh_body" matches because it contains
                // both "mesh" and "body". The first match in the map wins and case matters.
                if (e is EnumBone.eBody or EnumBone.eFace or EnumBone.eHair or EnumBone.eHeadwear)
                {
                    foreach (var kv in m_dictChangePart)
                        if (kv.Key.Contains("mesh", StringComparison.Ordinal) && kv.Key.Contains(name, StringComparison.Ordinal))
                        {
                            bone = kv.Value;
                            break;
                        }
                    // models without a "mesh" node name their part objects plainly
                    if (bone == null && m_dictChangePart.TryGetValue(name, out var plain) && plain.GetComponent<SkinnedMeshRenderer>() != null) bone = plain;
                }
                else m_dictChangePart.TryGetValue(name, out bone);
                m_grpBone[i] = bone;
                // Recording is for players only and happens once per model; a point without a node
                // or without a skinned renderer of its own has nothing to record.
                if (!actor.IsPlayer || bCacheOrg || bone == null) continue;
                var smr = bone.GetComponent<SkinnedMeshRenderer>();
                if (smr == null) continue;
                int part = e switch
                {
                    EnumBone.eBody => ChangeEquipEnum.Body,
                    EnumBone.eFace => ChangeEquipEnum.Face,
                    EnumBone.eHair => ChangeEquipEnum.Hair,
                    EnumBone.eHeadwear => ChangeEquipEnum.HeadWear,
                    EnumBone.eWaist => ChangeEquipEnum.Waist,
                    _ => ChangeEquipEnum.None,
                };
                if (part != ChangeEquipEnum.None) OrgPartInfoDic[part] = new PartInfo(smr);
            }
            // Set after the loop, because setting it inside would stop the recording after the
            // first part.
            if (actor.IsPlayer) bCacheOrg = true;
        }

        /// <summary>
        /// Gives the renderer the current client visibility, so a part added to a hidden model
        /// stays hidden. A name containing "body" makes it the body renderer, and with several such
        /// names the last one added wins. The hero's parts also keep updating off screen, and those
        /// other than the body are moved to the hero layer.
        /// </summary>
        public void AddRender(SkinnedMeshRenderer r)
        {
            r.enabled = m_clientVisible;
            m_lstSMRenderer.Add(r);
            bool hero = m_actor?.m_IsHero ?? false;
            var name = r.gameObject.name;
            if (name.Contains("body", StringComparison.Ordinal))
            {
                BodySkinMeshRender = r;
                if (hero) r.updateWhenOffscreen = true;
            }
            if (hero && (name.Contains("hair", StringComparison.Ordinal) || name.Contains("face", StringComparison.Ordinal)
                || name.Contains("headwear", StringComparison.Ordinal) || name.Contains("wing", StringComparison.Ordinal)
                || name.Contains("waist", StringComparison.Ordinal)))
            {
                AvatarUtils.fixPartLayer(r.gameObject, true, mCurWeaponType);
                r.updateWhenOffscreen = true;
            }
            ChangeHeroMat(r);
        }

        public void AddRender(MeshRenderer r)
        {
            r.enabled = m_clientVisible;
            m_lstRenderer.Add(r);
            ChangeHeroMat(r);
        }

        /// <summary>
        /// Takes the renderer out of the list of its type without destroying it. The body reference
        /// is dropped with it, so it never outlives its entry in the list.
        /// </summary>
        public void RemoveRender(Renderer? r)
        {
            if (r == null) return;
            if (r is SkinnedMeshRenderer s && m_lstSMRenderer.Remove(s))
            {
                if (ReferenceEquals(BodySkinMeshRender, s)) BodySkinMeshRender = null;
                return;
            }
            if (r is MeshRenderer m) m_lstRenderer.Remove(m);
        }

        // ---- bone queries ----

        public Transform? GetTransformByEnum(int eType) => GetTransformByEnum((EnumBone)eType);

        /// <summary>
        /// Returns null while the actor's resources are not ready, for values outside 0 to 34 (the
        /// last index of m_grpBone), and, with an error logged, when the bones have not been
        /// indexed.
        /// </summary>
        public Transform? GetTransformByEnum(EnumBone eType)
        {
            var actor = m_actor;
            if (actor == null || !actor.m_isResReady || (int)eType > 34 || (int)eType < 0) return null;
            if (m_dictChangePart.Count == 0)
            {
                Debug.LogError("Logic Error : Please check the sequence the function calls!");
                return null;
            }
            var t = m_grpBone[(int)eType];
            // Callers such as GetHeadPos use ?., which tests only the plain reference. A node that
            // merely compares equal to null is therefore turned into a real null here.
            return t != null ? t : null;
        }

        /// <summary>
        /// Falls back to the actor's own position when the point is missing, and to zero without an
        /// actor. GetHeadPos and GetSpinePos go straight to zero instead.
        /// </summary>
        public Vector3 GetPositionByEnum(int eType)
        {
            var t = GetTransformByEnum(eType);
            return t != null ? t.position : m_actor?.GetPosition() ?? Vector3.Zero;
        }

        public Vector3 GetHeadPos() => GetTransformByEnum(EnumBone.eE_top)?.position ?? Vector3.Zero;

        public Vector3 GetSpinePos() => GetTransformByEnum(EnumBone.eBipSpine1)?.position ?? Vector3.Zero;

        public Transform? GetEquipPartByName(string name) => m_dictChangePart.TryGetValue(name, out var t) ? t : null;

        /// <summary>
        /// Indexes the object anew on each call into the shared m_dictHairChangePart, so the map
        /// describes only the object asked about last. Descendants marked as clones are skipped
        /// with everything below them, and of equal names the last one visited wins.
        /// </summary>
        public Transform? GetTransPartByName(GameObject? obj, string name)
        {
            if (obj == null) return null;
            m_dictHairChangePart.Clear();
            AvatarUtils.GetAllTransform(obj.transform, m_dictHairChangePart, AvatarUtils.cloneStr);
            return m_dictHairChangePart.TryGetValue(name, out var t) ? t : null;
        }

        public Transform? FindOldMeshByPart(int part)
        {
            var e = AvatarUtils.GetBoneEnumByPart(part);
            return e == EnumBone.eNone ? null : m_grpBone[(int)e];
        }

        /// <summary>
        /// Gives the id that is showing, with an outward item ahead of the equipped one, or -1 for
        /// none. With mCurOWClothID at -1 and mCurClothID at 500 the body yields 500; once
        /// mCurOWClothID is 700 it yields 700.
        /// </summary>
        public long GetPartID(int part)
        {
            switch (part)
            {
                case ChangeEquipEnum.Hand_R or ChangeEquipEnum.Back or ChangeEquipEnum.Both_Forearms or ChangeEquipEnum.Hand_L
                    or ChangeEquipEnum.Both_Hands or ChangeEquipEnum.Both_Waist:
                    var w = mWeaponComp;
                    if (w == null) return -1;
                    // The weapon component marks an empty slot with NoneID, which is translated to
                    // the -1 used here.
                    return w.m_curWeaponOWID != weaponComp.NoneID ? w.m_curWeaponOWID : w.mCurWeaponID == weaponComp.NoneID ? -1 : w.mCurWeaponID;
                case ChangeEquipEnum.Body: return mCurOWClothID != -1 ? mCurOWClothID : mCurClothID;
                case ChangeEquipEnum.Hair: return mCurHairID;
                case ChangeEquipEnum.Face: return mCurFaceID;
                case ChangeEquipEnum.Waist: return mCurWaistID;
                default: return -1;
            }
        }

        /// <summary>
        /// A part with no recorded path, or an empty one, never counts as the same, not even
        /// against an empty new path.
        /// </summary>
        public bool CheckPathIsSameLod(int part, string newPath)
            => m_partNameDic.TryGetValue(part, out var p) && !string.IsNullOrEmpty(p) && p == newPath;

        /// <summary>
        /// Reads the field, not OrgPartInfoDic, so that a mere query does not create the
        /// dictionary.
        /// </summary>
        public SkinnedMeshRenderer? GetMeshrenderer(int part)
            => m_orgPartInfoDic != null && m_orgPartInfoDic.TryGetValue(part, out var info) ? info.renderer : null;

        /// <summary>
        /// The switch expression binds tighter than +, so it picks the text from id alone: 7 logs
        /// "hair", and 1 logs "weapon or other 1".
        /// </summary>
        public void DebugCurNeedReplaceModule(int id)
            => Debug.Log("<color=#00ff00>replace module: " + id switch
            {
                ChangeEquipEnum.Body => "body",
                ChangeEquipEnum.Hair => "hair",
                ChangeEquipEnum.Face => "face",
                ChangeEquipEnum.Waist => "waist",
                ChangeEquipEnum.Wing => "wing",
                _ => "weapon or other " + id,
            } + "</color>");
    }
}
