/*
 * Dresses an actor's model: the Refresh methods turn cloth, waist, hair and face ids into paths,
 * and ChangePart loads the object for a slot through EquipCache. ChangePart_Impl then either
 * passes it to the weapon code, lends its mesh to the model's own renderer (ReplacePart) or hangs
 * it on a bone (HangeOnModel). CachePartObject records the result in m_partObjDic and
 * m_partNameDic, which must stay in step, since an object can go back to the cache only with the
 * path it was loaded from. The mCur ids remember what was last asked for, so a repeated request
 * can end in a mere dye change.
 */
using Engine;
using NS_DataCenter;

namespace NS_Actor
{
    public partial class AvatarData
    {
        /// <summary>The actor data's integer value 65 at 16 keeps a loaded part unapplied.</summary>
        const uint PartHoldKey = 65;
        const int PartHoldValue = 16;
        /// <summary>The skill debug switch that keeps parts from loading.</summary>
        internal const int PartDebugSwitch = 13;

        /// <summary>
        /// False for a missing actor too, so the refresh methods that test it need no null check of
        /// their own.
        /// </summary>
        bool ResReady => m_actor is { m_isResReady: true };

        // ---- loading a part ----

        public void ChangePart(int part, string pathName, bool bSync, uint weaponType, bool bForce)
        {
            var actor = m_actor;
            if (actor == null || !actor.m_isResReady) return;
            if (actor.actorStateCtrl?.IsBitMaskState(EnumActorState.eChangeBody) ?? false) return;
            // bForce lifts only this test for an already loaded path; the readiness, body-change
            // and slot tests hold for forced calls as well.
            if (!bForce && m_partNameDic.TryGetValue(part, out var loaded) && loaded == pathName)
            {
                Debug.LogWarning(string.Format("The part name = {0} has been loaded. Please check it before call this function!", pathName));
                return;
            }
            // parts with nowhere to go are not loaded at all (nothing would hold or return them)
            if (part is ChangeEquipEnum.Foot or ChangeEquipEnum.HeadWear or ChangeEquipEnum.None || part > ChangeEquipEnum.Both_Waist) return;
            // the skill debug switch shows skills on bare models
            if (NS_SkillSys.SkillSys.SkillDebugCheck(PartDebugSwitch)) return;
            TimeCostLog.Instance.WiriteLog((int)eTimeCost.eChangePart, true);
            LoadGameObj(part, pathName, weaponType, bSync, false);
            TimeCostLog.Instance.WiriteLog((int)eTimeCost.eChangePart, false);
        }

        /// <summary>
        /// Fetches the object at once or through a callback and passes it to ChangePart_Impl.
        /// bDefault marks that the path is already the fallback, so a second failure ends in an
        /// error log instead of another attempt.
        /// </summary>
        public void LoadGameObj(int part, string pathName, uint weaponType, bool bSync, bool bDefault)
        {
            if (string.IsNullOrEmpty(pathName)) return;
            var cache = EquipCache;
            if (bSync)
            {
                var obj = cache.GetPartSync(pathName);
                if (obj == null) LoadFallback(part, pathName, weaponType, bDefault);
                else ChangePart_Impl(obj, part, pathName, weaponType);
                return;
            }
            // The part's id and the actor are captured at request time, so the callback can tell
            // whether its answer is still wanted.
            long cacheID = GetPartID(part);
            var actor = m_actor;
            cache.GetPartAsync(pathName, obj =>
            {
                if (obj == null)
                {
                    if (ReferenceEquals(m_actor, actor) && actor != null) LoadFallback(part, pathName, weaponType, bDefault);
                    return;
                }
                // If the avatar changed actor, or GetPartID gives another id than at the request,
                // a newer choice has overtaken this load. The late object is returned so that it
                // cannot overwrite that choice.
                if (actor == null || !ReferenceEquals(m_actor, actor) || GetPartID(part) != cacheID)
                {
                    cache.ReturnPart(pathName, obj);
                    return;
                }
                // held back: the object goes back rather than waiting unowned
                if (actor.GetActorData()?.GetIntValue(PartHoldKey) == PartHoldValue)
                {
                    cache.ReturnPart(pathName, obj);
                    return;
                }
                ChangePart_Impl(obj, part, pathName, weaponType);
            });
        }

        /// <summary>
        /// The first failure tries the default part, always synchronously, even when the failed
        /// load was asynchronous; the failure of a default is only logged.
        /// </summary>
        void LoadFallback(int part, string pathName, uint weaponType, bool bDefault)
        {
            if (!bDefault) LoadDefaultPart(part, pathName, weaponType, true);
            else Debug.LogError(string.Format("Load default part failed! ChangeEquipEnum = {0}, pathname = {1}", part, pathName));
        }

        public void LoadDefaultPart(int part, string pathName, uint weaponType, bool bSync)
        {
            uint id = AvatarUtils.GetDefaultPartID(part);
            if (id == 0) return;
            var path = AvatarUtils.GetEquipPathByID(part, id, weaponType, m_actor?.GetConfigID() ?? 0, m_actor);
            if (string.IsNullOrEmpty(path)) return;
            // When the default path equals the one that just failed, loading it again would fail
            // in the same way, so that case only logs.
            if (path != pathName)
            {
                if (!IsRelease) Debug.LogWarning(pathName + " -----资源加载失败，加载默认资源");
                LoadGameObj(part, path, weaponType, bSync, true);
            }
            else if (!IsRelease) Debug.LogWarning(pathName + " -----资源加载失败，加载默认资源 Main object is null");
        }

        /// <summary>
        /// Ownership of obj is settled here: each branch hands it to a holder or returns it to the
        /// cache. A new slot kind needs its own case, or the default branch sends its objects
        /// straight back.
        /// </summary>
        public void ChangePart_Impl(GameObject obj, int part, string pathName, uint weaponType)
        {
            AvatarUtils.UpdateScaleByConfig(weaponType, obj, m_actor?.GetConfigID() ?? 0);
            bool result;
            switch (part)
            {
                case ChangeEquipEnum.Hand_R or ChangeEquipEnum.Back or ChangeEquipEnum.Both_Forearms or ChangeEquipEnum.Hand_L
                    or ChangeEquipEnum.Root or ChangeEquipEnum.Both_Hands or ChangeEquipEnum.Both_Waist:
                    if (!ChangeWeapon(part, obj, weaponType, m_isUIModel, pathName)) EquipCache.ReturnPart(pathName, obj);
                    return;
                case ChangeEquipEnum.Body or ChangeEquipEnum.Hair or ChangeEquipEnum.Face:
                    result = ReplacePart(obj, part);
                    break;
                case ChangeEquipEnum.Waist or ChangeEquipEnum.Wing:
                    result = HangeOnModel(part, obj);
                    break;
                default:
                    EquipCache.ReturnPart(pathName, obj);
                    return;
            }
            CachePartObject(part, pathName, obj, result);
        }

        // ---- swapping a mesh into the initial renderer ----

        public bool ReplacePart(GameObject? obj, int part)
        {
            var actor = m_actor;
            if (obj == null || actor == null) return false;
            var partName = AvatarUtils.GetPartName(part);
            var newRender = AvatarUtils.GetPartSkinned(partName, obj);
            if (newRender == null) return false;
            m_lstBone.Clear();
            var newBones = newRender.bones;
            if (newBones.Length == 0) Debug.LogError(string.Format("部位{0}上的网格没有关联骨骼结构，请美术大佬检查！path = {1}", partName, obj.name));
            bool hairMoved = false;
            string actorName = actor.m_gameObject?.name ?? "";
            if (part == ChangeEquipEnum.Hair)
            {
                var headAdd = obj.transform.Find(hairRootBoneName);
                if (headAdd != null)
                {
                    // The group recorded under the actor's name is preferred; without an entry the
                    // last hairObj is taken. It is destroyed immediately, so the old group is gone
                    // before the new one is attached and the bone names are collected.
                    if (m_dictHairBone.Remove(actorName, out var old) || (old = hairObj) != null)
                    {
                        if (old != null) Engine.Object.DestroyImmediate(old);
                        hairObj = null;
                    }
                    MoveHairBoneToActor(headAdd, actorName);
                    hairMoved = true;
                }
            }
            // The name-to-bone map is filled once and reused; the presence of "B_head" serves as
            // the sign that it has been built.
            if (!m_dictChangePart.ContainsKey("B_head")) AvatarUtils.CacheActorAllTransform(actor, m_dictChangePart);
            Dictionary<string, Transform>? hairBones = null;
            if (hairMoved && hairObj != null)
            {
                hairBones = new Dictionary<string, Transform>(StringComparer.Ordinal);
                AvatarUtils.GetAllTransform(hairObj.transform, hairBones, "");
            }
            foreach (var b in newBones)
            {
                if (b == null) continue;
                Transform? found = null;
                // Bones of the freshly attached hair group win over bones of the same name in the
                // actor map, which may know nothing of the new group.
                if (hairBones == null || !hairBones.TryGetValue(b.name, out found)) m_dictChangePart.TryGetValue(b.name, out found);
                if (found != null) m_lstBone.Add(found);
                else if (!IsRelease && part != ChangeEquipEnum.Hair)
                    Debug.LogWarning(string.Format("Not find bone, object name = {0}, bonename = {1}", obj.name, b.name));
            }
            var oldBone = FindOldMeshByPart(part);
            if (oldBone == null)
            {
                if (!IsRelease) Debug.LogWarning("Not find old mesh renderer");
                return false;
            }
            if (!oldBone.gameObject.activeSelf) oldBone.gameObject.SetActive(true);
            var oldRender = AvatarUtils.GetPartSkinned(partName, oldBone.gameObject);
            if (oldRender == null) return false;
            // The renderer is taken off the list before its mesh and materials change and added
            // again afterwards, so it is registered with its new content.
            RemoveRender(oldRender);
            // This must be decided before the next assignment: afterwards both renderers share one
            // mesh and the comparison would find no difference.
            bool refreshAnimator = ShouldRefreshAnimator(part, newRender.sharedMesh, oldRender.sharedMesh);
            oldRender.sharedMesh = newRender.sharedMesh;
            // Hair resolves its bones through the cached groups under the head; other parts use
            // the list matched above.
            if (part == ChangeEquipEnum.Hair) ReplaceHairBones(newRender, oldRender);
            else oldRender.bones = m_lstBone.ToArray();
            oldRender.sharedMaterials = newRender.sharedMaterials;
            ReplaceMaterials(part, obj, partName);
            SetOutWardColor(part, oldBone, partName);
            if (part == ChangeEquipEnum.Body) actor.matOperationCtrl?.FreshMaterials();
            AddRender(oldRender);
            // the loaded object only lends its mesh, bones and materials: it is kept (for the cache) but not drawn
            obj.SetActive(false);
            var animator = actor.GetAnimator();
            if (animator != null)
            {
                if (refreshAnimator)
                {
                    // The animator is rebound only after the mesh and bones are in place, and the
                    // actor then refreshes what depends on it.
                    animator.Rebind();
                    actor.RefreshAfterAnimatorChange();
                }
            }
            else if (!IsRelease) Debug.LogWarning("找不到Animator组件  Name：" + actor.m_gameObject?.name);
            return true;
        }

        /// <summary>
        /// Decides whether a swap needs the animator rebound. Hair and body skip it when one mesh
        /// name contains the other: "body_01" and "body_01_low" count as the same model, "body_01"
        /// and "body_02" do not. Other parts, or a missing mesh, answer true once the SkillDemonSys
        /// check has passed.
        /// </summary>
        internal bool ShouldRefreshAnimator(int part, Mesh? newMesh, Mesh? oldMesh)
        {
            if (!NS_SkillSys.SkillDemonSys.Instance.ShouldRefreshAnimator(m_actor)) return false;
            if (part != ChangeEquipEnum.Hair && part != ChangeEquipEnum.Body) return true;
            if (newMesh == null || oldMesh == null) return true;
            return !(newMesh.name.Contains(oldMesh.name, StringComparison.Ordinal) || oldMesh.name.Contains(newMesh.name, StringComparison.Ordinal));
        }

        /// <summary>
        /// Hangs a copy of the hair's extra bones under the actor's head. Copying leaves the loaded
        /// object whole, so it can still go back to the cache. The copy is stored in both hairObj
        /// and m_dictHairBone, where the next hair change looks for the one to destroy.
        /// </summary>
        public void MoveHairBoneToActor(Transform tranHair_Bone, string objName)
        {
            var head = m_grpBone[(int)EnumBone.eBip001_Head];
            // The parent is cloned rather than the bone itself, so the bone's siblings come along;
            // a bone without a parent is cloned alone.
            var src = tranHair_Bone.parent != null ? tranHair_Bone.parent.gameObject : tranHair_Bone.gameObject;
            var clone = (GameObject)Engine.Object.Instantiate(src);
            if (head != null) clone.transform.SetParent(head, false);
            clone.transform.localPosition = Vector3.Zero;
            clone.transform.localRotation = Quaternion.Euler(HairEulerAngles);
            hairObj = clone;
            m_dictHairBone[objName] = clone;
            // Sent last, when the copy already hangs in its final pose.
            LuaNotifier.Instance.dispatchCmd(MSG_HAIR_ADD_DYNAMICBONE, m_grpBone[(int)EnumBone.eRoot], objName, m_actor?.GetID_Helper() ?? 0L);
        }

        /// <summary>Hair bone groups are cached per hair under the head, so switching back reuses the group.</summary>
        public void ReplaceHairBones(SkinnedMeshRenderer? replaceRender, SkinnedMeshRenderer targetRender)
        {
            if (replaceRender == null || replaceRender.sharedMesh == null) return;
            Transform? root = targetRender.transform;
            Transform? zhongxin = null;
            while (root != null && (zhongxin = root.Find("zhongxin")) == null) root = root.parent;
            if (root == null || zhongxin == null)
            {
                Debug.LogError("没有找到zhongxin骨骼 不对骨骼进行重新绑定");
                return;
            }
            var head = FindDeep(zhongxin, "Bip001 Head");
            var rname = replaceRender.gameObject.name;
            // the group is named from the sixth character of the renderer's name: shorter names have no group
            if (head == null || rname.Length <= 5)
            {
                Debug.LogError(string.Format("Hair bones not rebound: {0}", head == null ? "no \"Bip001 Head\" under \"zhongxin\"" : "renderer name too short: " + rname));
                return;
            }
            // A renderer named "hair_0012" gives "[HairBoneCache_0012]", so the same hair finds
            // its group again on a later change.
            string groupName = string.Format("[HairBoneCache_{0}]", rname.Substring(5));
            var parent = targetRender.transform.parent;
            // A container named "hair" is stepped over, so that parent is the model that also
            // holds the other renderers and the animator.
            if (parent != null && string.Equals(parent.name, "hair", StringComparison.OrdinalIgnoreCase) && parent.parent != null) parent = parent.parent;
            var newParent = replaceRender.transform.parent;
            // Set only when both models carry a child named flagName. Hair bones then end up
            // directly under the head instead of staying in their group, and the hair clip is
            // carried over at the end.
            bool destroyMode = parent != null && newParent != null && parent.Find(flagName) != null && newParent.Find(flagName) != null;

            var prev = m_lastReplaceHairBone;
            // The last group is hidden before the loop, which switches it on again if it is also
            // the group now wanted.
            if (prev != null) prev.SetActive(false);
            GameObject? group = null;
            // Runs from the last child to the first, because moving or destroying a child shifts
            // the indexes of those after it.
            for (int i = head.childCount - 1; i >= 0; i--)
            {
                var c = head.GetChild(i);
                if (!c.name.ToLowerInvariant().Contains("hair", StringComparison.Ordinal)) continue;
                if (c.name.StartsWith("[HairBoneCache_", StringComparison.Ordinal))
                {
                    if (c.name == groupName)
                    {
                        group = c.gameObject;
                        group.SetActive(true);
                    }
                    continue;
                }
                // Loose hair bones belong to the previous hair: destroyMode leaves them directly
                // under the head. They go back into that hair's group here, so it is complete when
                // chosen again. With no previous group they are the model's own hair, destroyed in
                // destroyMode and otherwise left alone.
                if (prev != null) c.SetParent(prev.transform, true);
                else if (destroyMode) Engine.Object.DestroyImmediate(c.gameObject);
            }
            // First use of this hair: the hair children of the loaded model's head are copied into
            // a new group with their names and local poses. The names matter because the bones are
            // looked up by them below.
            if (group == null)
            {
                group = new GameObject(groupName);
                group.transform.SetParent(head, false);
                var newHead = FindDeep(replaceRender.transform.root, "Bip001 Head");
                if (newHead != null)
                    for (int i = 0; i < newHead.childCount; i++)
                    {
                        var c = newHead.GetChild(i);
                        if (!c.name.ToLowerInvariant().Contains("hair", StringComparison.Ordinal)) continue;
                        var copy = (GameObject)Engine.Object.Instantiate(c.gameObject);
                        copy.name = c.name;
                        copy.transform.SetParent(group.transform, false);
                        copy.transform.localPosition = c.localPosition;
                        copy.transform.localRotation = c.localRotation;
                        copy.transform.localScale = c.localScale;
                    }
            }
            var srcBones = replaceRender.bones;
            // Entries keep the index of the source bone, and a bone that is missing stays null.
            // Skin weights refer to bones by index, so closing the gaps would attach vertices to
            // the wrong bones.
            var bones = new Transform?[srcBones.Length];
            for (int i = 0; i < srcBones.Length; i++)
            {
                var b = srcBones[i];
                if (b == null) continue;
                // Hair bones are searched only inside the chosen group, because another cached
                // group under the same head may hold bones of the same name.
                bones[i] = b.name.ToLowerInvariant().Contains("hair", StringComparison.Ordinal) ? FindDeep(group.transform, b.name) : FindDeep(zhongxin, b.name);
            }
            // Done after the lookup above, which needs the bones still inside the group. The next
            // hair change gathers them back into it.
            if (destroyMode)
                for (int i = group.transform.childCount - 1; i >= 0; i--) group.transform.GetChild(i).SetParent(head, true);
            targetRender.bones = bones;
            m_lastReplaceHairBone = group;
            // Other renderers of the model may still point at the previous hair's bones, now
            // hidden or destroyed. Each bone sharing a name with a new one is replaced, so those
            // meshes follow the new hair.
            if (parent != null)
                foreach (var other in parent.GetComponentsInChildren<SkinnedMeshRenderer>(true))
                {
                    if (ReferenceEquals(other, targetRender)) continue;
                    var ob = other.bones;
                    bool changed = false;
                    for (int i = 0; i < ob.Length; i++)
                    {
                        if (ob[i] == null) continue;
                        foreach (var nb in bones)
                            if (nb != null && nb.name == ob[i]!.name)
                            {
                                ob[i] = nb;
                                changed = true;
                                break;
                            }
                    }
                    if (changed) other.bones = ob;
                }
            // destroyMode is true only when both parents exist, which is what the null-forgiving
            // marks rely on.
            if (destroyMode) OverrideHairClip(newParent!.GetComponent<Animator>(), parent!.GetComponent<Animator>());
        }

        /// <summary>The hair layer of the actor's animator plays the clip the new hair model was playing.</summary>
        static void OverrideHairClip(Animator? source, Animator? target)
        {
            var playing = source != null ? source.GetCurrentAnimatorClipInfo(0) : Array.Empty<AnimatorClipInfo>();
            // Only a single playing clip is taken; with none or several, null is written to the
            // slot instead.
            AnimationClip? clip = playing.Length == 1 ? playing[0].clip : null;
            if (target == null || target.GetLayerIndex("Hair") < 0 || target.runtimeAnimatorController is not { } ctrl) return;
            // an override installed by an earlier hair is cloned from its own base, keeping its other clips
            var over = new AnimatorOverrideController(ctrl is AnimatorOverrideController o && o.runtimeAnimatorController != null ? o.runtimeAnimatorController : ctrl);
            if (ctrl is AnimatorOverrideController old && old.runtimeAnimatorController != null)
            {
                var kept = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
                old.GetOverrides(kept);
                // Earlier overrides are copied first and the hair slot is written afterwards, so
                // the new hair's clip replaces the one kept from the previous hair.
                foreach (var kv in kept)
                    if (kv.Value != null) over[kv.Key.name] = kv.Value;
            }
            var slots = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
            over.GetOverrides(slots);
            foreach (var kv in slots)
                if (kv.Key.name == HairOverrideClip) over[kv.Key.name] = clip;
            target.runtimeAnimatorController = over;
        }

        const string HairOverrideClip = "comstate_hair";

        /// <summary>
        /// Depth-first search for an exact name that tests t itself before its children; the first
        /// match wins, and null means none was found.
        /// </summary>
        static Transform? FindDeep(Transform t, string name)
        {
            if (t.name == name) return t;
            for (int i = 0; i < t.childCount; i++)
            {
                var f = FindDeep(t.GetChild(i), name);
                if (f != null) return f;
            }
            return null;
        }

        /// <summary>
        /// Hangs the object itself on the first bone listed for the part. Unlike in ReplacePart,
        /// the object stays visible and is what gets drawn. Without a skinned renderer it returns
        /// false before changing anything, and CachePartObject returns the object.
        /// </summary>
        public bool HangeOnModel(int part, GameObject obj)
        {
            var r = AvatarUtils.GetPartSkinned(AvatarUtils.GetPartName(part), obj);
            if (r == null) return false;
            AddRender(r);
            var points = AvatarUtils.GetEnumBoneByPart(part);
            var bone = points.Length > 0 ? m_grpBone[(int)points[0]] : null;
            AvatarUtils.SetParent(bone, obj, 1, 1, 1);
            var partName = AvatarUtils.GetPartName(part);
            ReplaceMaterials(part, obj, partName);
            SetOutWardColor(part, obj.transform, partName);
            return true;
        }

        /// <summary>
        /// Closes a part change: a failed object goes back to the cache, a successful one becomes
        /// the slot's entry and the one it replaces goes back.
        /// </summary>
        public void CachePartObject(int part, string pathName, GameObject? obj, bool bSuccess)
        {
            if (!bSuccess)
            {
                if (!string.IsNullOrEmpty(pathName)) EquipCache.ReturnPart(pathName, obj);
                return;
            }
            if (m_partObjDic.TryGetValue(part, out var old))
            {
                var oldPath = m_partNameDic.GetValueOrDefault(part) ?? "";
                // A slot emptied by DropOffPart has an empty path, so nothing is returned twice.
                // When the new object is the very one already held, returning it would give away a
                // part still in use.
                if (!string.IsNullOrEmpty(oldPath) && !ReferenceEquals(old, obj)) EquipCache.ReturnPart(oldPath, old);
                m_partObjDic[part] = obj;
                m_partNameDic[part] = pathName;
            }
            else if (!string.IsNullOrEmpty(pathName))
            {
                m_partObjDic[part] = obj;
                m_partNameDic[part] = pathName;
            }
        }

        public void DropOffPart(int part)
        {
            // Wing and waist are the slots that hang as objects of their own; body, hair and face
            // only lend their mesh to the model's renderer, so there is nothing to take off.
            if (part != ChangeEquipEnum.Wing && part != ChangeEquipEnum.Waist) return;
            if (!m_partObjDic.TryGetValue(part, out var obj) || obj == null) return;
            // The renderer is found through the object, so it is unregistered before the object is
            // returned.
            RemoveRender(AvatarUtils.GetPartSkinned(AvatarUtils.GetPartName(part), obj));
            var path = m_partNameDic.GetValueOrDefault(part) ?? "";
            // the dropped object goes back now: an empty entry no longer knows where it came from
            if (!string.IsNullOrEmpty(path)) EquipCache.ReturnPart(path, obj);
            m_partObjDic[part] = null;
            // The empty name also lets ChangePart load the same path again, as it no longer
            // matches the loaded one.
            m_partNameDic[part] = "";
        }

        public void RecoverAllPart()
        {
            if (m_orgPartInfoDic == null) return;
            foreach (var info in m_orgPartInfoDic.Values) info.Recover();
            m_orgPartInfoDic.Clear();
        }

        /// <summary>
        /// Returns the held part objects. Both dictionaries are cleared only after the loop,
        /// because each path is looked up by the object's key.
        /// </summary>
        public void ClearAllPartObj()
        {
            var cache = EquipCache;
            foreach (var kv in m_partObjDic)
            {
                var path = m_partNameDic.GetValueOrDefault(kv.Key) ?? "";
                if (kv.Value != null && !string.IsNullOrEmpty(path)) cache.ReturnPart(path, kv.Value);
            }
            m_partObjDic.Clear();
            m_partNameDic.Clear();
        }

        /// <summary>
        /// Strips a player's avatar down to nothing. The order matters: the original parts are
        /// restored and the loaded ones returned before the cache is told to clean unused parts,
        /// and the model object is destroyed last.
        /// </summary>
        public void ClearPlayerAvatarPartObj()
        {
            var actor = m_actor;
            if (actor == null || !actor.IsPlayer) return;
            ClearAllActorEffect();
            hadTriggerAnimatorErrorCreate = false;
            mWeaponComp?.ClearWeaponObj();
            // With -1 as the current id, the next refresh with a real id does not take it for
            // something already worn and loads it.
            mCurHairID = mCurFaceID = -1;
            mCurWeaponType = 0;
            mCurClothID = mCurOWClothID = mCurOwDyeID = mCurWaistID = mCurWaistDyeID = -1;
            RecoverAllPart();
            ClearAllPartObj();
            ClearBoneMaps();
            EquipCache.CleanUnusedParts();
            UnloadAllMaterials();
            hairObj = null;
            bCacheOrg = false;
            actor.DestroyModelObj();
        }

        // ---- refresh operations (the player kind decides the ids) ----

        uint WeaponTypeOfActor => unchecked((uint)(m_actor?.GetActorData()?.GetIntValue(ActorData.U_ACTOR_WEAPON_TYPE) ?? 0));

        public virtual void RefreshCloth(int configID, long clothId, long outwardDyeId, bool bOutward, bool bSync, bool isForce)
        {
            if (!ResReady) return;
            uint weaponType = WeaponTypeOfActor;
            string path;
            if (bOutward)
            {
                var row = ResBinData.Instance.GetFashionProfession(unchecked((uint)clothId), unchecked((uint)configID), weaponType);
                if (row.Invalid() || string.IsNullOrEmpty(row.ModelFile))
                {
                    if (!IsRelease) Debug.LogDetail(string.Format("The outward data id = {0} is null or the field ModelFile is null!", clothId), LogType.Warning);
                    return;
                }
                path = AvatarUtils.GetOutwardPath(ChangeEquipEnum.Body, row, m_actor);
            }
            else path = AvatarUtils.GetEquipPathByID(ChangeEquipEnum.Body, unchecked((uint)clothId), weaponType, configID, m_actor);
            // Tells whether the path matches what the body slot already has, so an unchanged id
            // still reloads when the path for it differs.
            bool same = CheckPathIsSameLod(ChangeEquipEnum.Body, path);
            // Unforced ordinary cloth that is already worn ends here, without a dye change.
            if (!isForce && clothId == mCurClothID && same) return;
            // Only the dye is updated here. For example, with outward cloth 7 worn and 7 asked for
            // again on the same path, the dye goes from mCurOwDyeID to outwardDyeId and no model
            // is loaded. Id 0 is treated alike.
            if (clothId == 0 || ((bOutward ? mCurOWClothID : mCurClothID) == clothId && same))
            {
                ChangeDye(mCurOwDyeID, outwardDyeId, ChangeEquipEnum.Body);
                mCurOwDyeID = outwardDyeId;
                return;
            }
            // A different id that leads to the same path loads nothing and leaves the recorded ids
            // as they were.
            if (same) return;
            if (bOutward)
            {
                // One of the two cloth ids is in use and the other is -1, so going from outward to
                // ordinary cloth, or back, is seen as a change even if the numbers are equal.
                mCurClothID = -1;
                mCurOWClothID = clothId;
            }
            else
            {
                mCurClothID = clothId;
                mCurOWClothID = -1;
            }
            mCurOwDyeID = outwardDyeId;
            if (bOutward) ChangePart(ChangeEquipEnum.Body, path, bSync, weaponType, false);
            else ChangePart(ChangeEquipEnum.Body, path, false, 1, false);
            m_avatarEffect.DeleteAllEffct();
        }

        public virtual void RefreshWaist(int configID, long waistID, long waistDyeId, bool bSync, bool isForce)
        {
            if (!ResReady) return;
            // Ids below 2 stand for no waist item: the id is recorded and the hanging object
            // dropped.
            if (waistID < 2)
            {
                mCurWaistID = waistID;
                mCurWaistDyeID = waistDyeId;
                DropOffPart(ChangeEquipEnum.Waist);
                return;
            }
            var path = AvatarUtils.GetOutwardPathByID(ChangeEquipEnum.Waist, WeaponTypeOfActor, unchecked((uint)waistID), configID, m_actor);
            // Leaves before the ids are stored, so a later call with the same id tries the path
            // again.
            if (string.IsNullOrEmpty(path)) return;
            if (!isForce && waistID == mCurWaistID)
            {
                ChangeDye(mCurWaistDyeID, waistDyeId, ChangeEquipEnum.Waist);
                mCurWaistDyeID = waistDyeId;
                return;
            }
            mCurWaistID = waistID;
            mCurWaistDyeID = waistDyeId;
            ChangePart(ChangeEquipEnum.Waist, path, bSync, 1, false);
        }

        public void RefreshWing(int configID, long wingID, long wingDyeID, bool bSync, bool bForce)
        {
            if (!ResReady) return;
            if (wingID == 0)
            {
                mCurWingID = 0;
                mCurWingDyeID = wingDyeID;
                DropOffPart(ChangeEquipEnum.Wing);
                return;
            }
            if (!bForce && wingID == mCurWingID)
            {
                ChangeDye(mCurWingDyeID, wingDyeID, ChangeEquipEnum.Wing);
                mCurWingDyeID = wingDyeID;
                return;
            }
            // the wing's model path is empty: only the ids are recorded
            mCurWingID = wingID;
            mCurWingDyeID = wingDyeID;
        }

        public virtual void RefreshHair(int configID, long hairId, long outwardDyeId, bool bSync, bool bForce)
        {
            if (!ResReady) return;
            var path = AvatarUtils.GetOutwardPathByID(ChangeEquipEnum.Hair, WeaponTypeOfActor, unchecked((uint)hairId), configID, m_actor);
            // The shortcut to a dye change needs both the same hair id and a matching path; a path
            // that differs for the same id loads the hair again.
            if (!bForce && hairId == mCurHairID && CheckPathIsSameLod(ChangeEquipEnum.Hair, path))
            {
                ChangeDye(mCurHairDyeID, outwardDyeId, ChangeEquipEnum.Hair);
                mCurHairDyeID = outwardDyeId;
                return;
            }
            if (string.IsNullOrEmpty(path)) return;
            mCurHairID = hairId;
            mCurHairDyeID = outwardDyeId;
            // bForce is passed on here, so a forced hair refresh also gets past ChangePart's test
            // for an already loaded path.
            ChangePart(ChangeEquipEnum.Hair, path, bSync, 1, bForce);
        }

        public void RefreshHairWithModel(int configID, string hairModel, bool bSync)
        {
            // A hair chosen by model name has no id; -1 makes the next RefreshHair with a real id
            // load its hair instead of only dyeing this one.
            mCurHairID = -1;
            if (string.IsNullOrEmpty(hairModel))
            {
                Debug.LogWarning("HairID is null");
                return;
            }
            ChangePart(ChangeEquipEnum.Hair, AvatarUtils.GetPartAppendPath(AvatarUtils.HairPartName, "", hairModel, "", ""), bSync, 1, false);
        }

        public void RefreshFace(int configID, long faceId, bool bSync, bool bForce)
        {
            if (!bForce && faceId == mCurFaceID) return;
            if (!bForce && !ResReady) return;
            // The id is stored before the path is known, so a face without a path is not looked up
            // again for the same id unless forced.
            mCurFaceID = faceId;
            var path = AvatarUtils.GetOutwardPathByID(ChangeEquipEnum.Face, WeaponTypeOfActor, unchecked((uint)faceId), configID, m_actor);
            if (!string.IsNullOrEmpty(path)) ChangePart(ChangeEquipEnum.Face, path, bSync, 1, false);
        }

        /// <summary>
        /// Sets the ids to 0 rather than -1, so face id 0 then counts as already worn and an
        /// unforced RefreshFace(0) returns at once, while another id loads.
        /// </summary>
        public void ResetPartValue()
        {
            mCurHairID = 0;
            mCurFaceID = 0;
        }
    }
}
