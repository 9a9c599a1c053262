/*
 * Puts dyes, weapons and animator controllers on an avatar and manages the asset ids they were
 * loaded under. ReplaceMaterials starts a DyeBatch for a part; OnDyeArrived collects its materials
 * and applies them together once the last is in. Weapon changes pass through
 * RefreshWeaponAndChangeAnimator, which finds the model path, calls ChangePart and then has
 * RefreshAnimatorByWeaponType load the matching controller through ChangeAnimator.
 * OnSkillStateChange and SetAlwayBattleWeapon reach that path by way of RefreshStanceWeapon. Loads
 * finish later, so the callbacks check again that the batch or actor is still the one they were
 * started for.
 */
using System.Globalization;
using Engine;
using NS_DataCenter;
using NS_Player;

namespace NS_Actor
{
    public partial class AvatarData
    {
        const int WeaponOutwardType = 2;
        const uint FallbackWeaponID = 11000001;

        // the dye batch of each part now loading: a newer batch replaces it, an older one's arrivals go back
        readonly Dictionary<int, DyeBatch> m_dyeBatches = new();

        /// <summary>
        /// One dye change in progress for one part. The arrays mats, ids and arrived share an
        /// index, the material slot of the renderer the batch was built from.
        /// </summary>
        sealed class DyeBatch
        {
            public int part;
            public uint dyeID;
            public int outwardType;
            public Material?[] mats = Array.Empty<Material?>();
            public uint[] ids = Array.Empty<uint>();
            public bool[] arrived = Array.Empty<bool>();
            public int count;
            /// <summary>
            /// Set when the batch is discarded and also when it completes. After completion it
            /// keeps Discard from unloading ids that m_mat2resUID now holds.
            /// </summary>
            public bool dead;
        }

        IPlayerData? PlayerDataOf => (m_actor as IPlayer)?.GetPlayerData();

        // ---- dyes and colours ----

        public void ReplaceMaterials(int part, GameObject? obj, string partName)
        {
            var actor = m_actor;
            var data = PlayerDataOf;
            if (obj == null || actor == null || data == null) return;
            int owType = AvatarUtils.GetPartIndex(part);
            uint fashionID = data.GetOutWardIdByType(owType);
            uint dyeID = data.GetOutWardDyeIdByType(owType);
            // A dye of 0 stands for the outward item's default dye. If that is 0 too, there is
            // nothing to load.
            if (dyeID == 0) dyeID = dataconfig.OutwardRules.DefaultDye(ResBinData.Instance.GetFashionConfig(fashionID));
            if (dyeID == 0) return;
            var number = dataconfig.OutwardRules.DyeMaterialSuffix(ResBinData.Instance.GetOutwardDyeConfigByID(dyeID));
            if (number == null) return;
            var renderer = AvatarUtils.GetLastPartSkinned(partName, obj.transform);
            if (renderer == null) return;
            int modelID = actor.GetConfigID();
            string basePath = AvatarUtils.GetMatAppendPath(fashionID, unchecked((uint)modelID), WeaponTypeOfActor);
            var current = renderer.sharedMaterials;
            var paths = new string?[current.Length];
            for (int i = 0; i < current.Length; i++)
            {
                var m = current[i];
                if (m == null) continue;
                var name = m.name;
                // A marker in the current material's name picks the replacement. With number 2, a
                // name holding "_d_" gives basePath + "_d_2", and a name with no marker gives
                // basePath + "_2". An "_s_" slot gets the fixed body000_s_01 path whatever the
                // dye.
                string path = name.Contains("_o_", StringComparison.Ordinal) ? basePath + "_o_" + number
                    : name.Contains("_s_", StringComparison.Ordinal) ? AvatarUtils.MaterialPath + AvatarUtils.GetModePrefix(modelID, ChangeEquipEnum.Body, false) + "body000_s_01"
                    : name.Contains("_d_", StringComparison.Ordinal) ? basePath + "_d_" + number
                    : name.Contains("_w_", StringComparison.Ordinal) ? basePath + "_w_" + number
                    : basePath + "_" + number;
                // A path that contains the current name means the renderer already wears this dye,
                // so the whole change stops. "_s_" slots are left out of the test because their
                // path does not depend on the dye: a match there would end the change while other
                // slots still need it.
                if (path.Contains(name, StringComparison.Ordinal) && !name.Contains("_s_", StringComparison.Ordinal))
                {
                    renderer.sharedMaterials = current;
                    return;
                }
                paths[i] = path;
            }
            // a newer batch for the part makes the one loading stale: its arrivals go back
            if (m_dyeBatches.Remove(part, out var older)) Discard(older);
            var batch = new DyeBatch
            {
                part = part, dyeID = dyeID, outwardType = owType, mats = new Material?[current.Length], ids = new uint[current.Length],
                arrived = new bool[current.Length],
            };
            // Counts the slots that will really be requested. Empty slots have no path, so
            // completion is measured against this number and not the array length.
            int expected = 0;
            foreach (var p in paths)
                if (p != null) expected++;
            if (expected == 0) return;
            // Registered before the first request, so that even a callback run at once finds the
            // batch in the map.
            m_dyeBatches[part] = batch;
            matCount = 0;
            var assets = EquipCache;
            for (int i = 0; i < paths.Length; i++)
            {
                var p = paths[i];
                if (p == null) continue;
                // The lambda needs its own copy: a for variable is shared by the closures, and
                // late callbacks would see its final value.
                int index = i;
                assets.LoadAsync<Material>(p, (id, mat) => OnDyeArrived(batch, index, expected, id, mat));
            }
        }

        void OnDyeArrived(DyeBatch batch, int index, int expected, uint id, Material? mat)
        {
            // The arrived test also covers a second callback for the same slot, whose id is handed
            // back in the same way.
            if (batch.dead || batch.arrived[index])
            {
                // a batch given up (dye changed, part replaced, avatar released) hands each late arrival back
                if (id != 0) EquipCache.Unload(id);
                return;
            }
            batch.arrived[index] = true;
            var data = PlayerDataOf;
            if (id == 0 || data == null) return;
            // Stored before the checks below, so that Discard returns this id together with the
            // earlier ones.
            batch.ids[index] = id;
            // && binds before ||, so either a missing material or a changed dye ends the batch. If
            // the batch loaded default dye 7 and the data still says 0, the ids differ but
            // DyeWasSet is false and the batch goes on; if the data now says 9, it is discarded.
            if (mat == null || data.GetOutWardDyeIdByType(batch.outwardType) != batch.dyeID && DyeWasSet(data, batch.outwardType))
            {
                m_dyeBatches.Remove(batch.part);
                Discard(batch);
                return;
            }
            batch.mats[index] = mat;
            batch.count++;
            matCount = batch.count;
            // Nothing is applied until the last slot is in, so the part is not seen half dyed.
            if (batch.count < expected) return;
            m_dyeBatches.Remove(batch.part);
            var info = GetMeshrenderer(batch.part);
            // a hung part (waist, wing) has no initial renderer: its own renderer takes the dye, or it would never show
            if (info == null && m_partObjDic.TryGetValue(batch.part, out var hung) && hung != null)
                info = AvatarUtils.GetPartSkinned(AvatarUtils.GetPartName(batch.part), hung);
            if (info != null)
            {
                var merged = info.sharedMaterials;
                // Slots without a loaded material keep what the renderer has now. The double bound
                // matters because this renderer may have a different number of slots from the one
                // the batch was built from.
                for (int i = 0; i < merged.Length && i < batch.mats.Length; i++)
                    if (batch.mats[i] != null) merged[i] = batch.mats[i];
                info.sharedMaterials = merged;
            }
            for (int i = 0; i < batch.ids.Length; i++)
            {
                if (batch.ids[i] == 0) continue;
                // The key is the part followed by the slot: part 3, slot 1 gives "31". The id it
                // replaces is unloaded only now, after the renderer has taken the new materials.
                string key = batch.part.ToString(CultureInfo.InvariantCulture) + i.ToString(CultureInfo.InvariantCulture);
                if (m_mat2resUID.TryGetValue(key, out var before) && before != 0 && before != batch.ids[i]) EquipCache.Unload(before);
                m_mat2resUID[key] = batch.ids[i];
            }
            batch.dead = true;
            matCount = 0;
        }

        // a dye of 0 in the player data means the outward item's first dye: that is not a change
        static bool DyeWasSet(IPlayerData data, int owType) => data.GetOutWardDyeIdByType(owType) != 0;

        /// <summary>
        /// Unloads the ids that have arrived; those still loading are returned by OnDyeArrived when
        /// it sees dead. Removing the batch from m_dyeBatches is left to the caller, which lets
        /// DiscardAllDyeBatches loop over the map.
        /// </summary>
        void Discard(DyeBatch batch)
        {
            if (batch.dead) return;
            batch.dead = true;
            for (int i = 0; i < batch.ids.Length; i++)
            {
                if (batch.ids[i] != 0) EquipCache.Unload(batch.ids[i]);
                batch.ids[i] = 0;
            }
        }

        void DiscardAllDyeBatches()
        {
            foreach (var b in m_dyeBatches.Values) Discard(b);
            m_dyeBatches.Clear();
        }

        public void ChangeDye(long curID, long newID, int part)
        {
            var r = GetMeshrenderer(part);
            Transform? tran = r != null ? r.transform : null;
            // A hung part may have no renderer known to GetMeshrenderer, so its own object is used
            // instead.
            if (tran == null && m_partObjDic.TryGetValue(part, out var hung) && hung != null) tran = hung.transform;
            if (newID != curID && tran != null) ReplaceMaterials(part, tran.gameObject, AvatarUtils.GetPartName(part));
            // Runs even when the dye is unchanged, because the colour is stored apart from the dye
            // and may have changed alone.
            SetOutWardColor(part, tran, AvatarUtils.GetPartName(part));
        }

        public void SetOutWardColor(int part, Transform? tran, string partName)
        {
            var data = PlayerDataOf;
            int owType = AvatarUtils.GetPartIndex(part);
            if (data == null || tran == null || !data.IsContainOutWardColor(owType)) return;
            var color = data.GetOutWardColorByType(owType);
            var r = AvatarUtils.GetLastPartSkinned(partName, tran);
            if (r == null) return;
            // Reading materials, not sharedMaterials, gives this renderer its own instances, so
            // the tint does not spread to others using the same asset.
            foreach (var m in r.materials)
                if (m != null) m.color = color;
        }

        // ---- hero and mount materials ----

        public void ChangeHeroMat(Renderer r)
        {
            var actor = m_actor;
            var op = actor?.matOperationCtrl;
            if (actor == null || op == null || !actor.m_IsHero) return;
            // Must come before ChangeHeroMat swaps the material: this is what OnOffRide(false)
            // puts back.
            if (actor.m_IsRider) m_rideCacheMat[r.GetHashCode()] = r.sharedMaterial;
            op.ChangeHeroMat(r, m_is3DUIModel);
        }

        public void OnOffRide(bool OnRide)
        {
            if (m_actor is not { m_IsRider: true }) return;
            foreach (var r in AllRenderers())
            {
                // Dismounting restores only renderers that have a cached material; the rest stay
                // as they are.
                if (OnRide) ChangeHeroMat(r);
                else if (m_rideCacheMat.TryGetValue(r.GetHashCode(), out var m)) r.sharedMaterial = m;
            }
        }

        IEnumerable<Renderer> AllRenderers()
        {
            foreach (var r in m_lstSMRenderer)
                if (r != null) yield return r;
            foreach (var r in m_lstRenderer)
                if (r != null) yield return r;
        }

        public void ChangePartMat(Transform trans, uint weaponType)
        {
            var actor = m_actor;
            if (actor == null) return;
            if (actor.m_IsHero)
            {
                // For weapon type 5 the mesh renderers are looked up on the direct children, for
                // other types on the object itself. Avatars other than the hero skip the material
                // change and only have shadows turned off.
                if (weaponType == 5)
                {
                    for (int i = 0; i < trans.childCount; i++)
                        if (trans.GetChild(i).GetComponent<MeshRenderer>() is { } cr) actor.matOperationCtrl?.ChangeHeroMat(cr, m_is3DUIModel);
                }
                else if (trans.GetComponent<MeshRenderer>() is { } r) actor.matOperationCtrl?.ChangeHeroMat(r, m_is3DUIModel);
                return;
            }
            foreach (var r in trans.GetComponentsInChildren<Renderer>(true))
            {
                r.shadowCastingMode = ShadowCastingMode.Off;
                r.receiveShadows = false;
            }
        }

        // ---- weapons ----

        public bool ChangeWeapon(int part, GameObject obj, uint weaponType, bool isUIModel, string pathName)
        {
            // The old weapons go first, since ChangeSingleWeapon records the new ones. A part
            // without hang points therefore returns false with the old weapons already deleted.
            mWeaponComp?.DeleteAllWeapon();
            var points = AvatarUtils.GetEnumBoneByPart(part);
            if (points.Length == 0) return false;
            int modelID = m_actor?.GetConfigID() ?? 0;
            for (int i = 0; i < points.Length; i++)
            {
                // The first point takes the object passed in, and each further point gets another
                // one from the cache. With two points, obj goes to the first and a second copy to
                // the other; a copy that cannot be had is skipped.
                var w = obj;
                if (i > 0)
                {
                    w = EquipCache.GetPartSync(pathName);
                    if (w == null) continue;
                    AvatarUtils.UpdateScaleByConfig(weaponType, w, modelID);
                }
                ChangeSingleWeapon(points[i], w, weaponType, isUIModel, pathName);
            }
            AvatarUtils.UpdatePosByConfig(weaponType, part, obj, modelID);
            return true;
        }

        public void ChangeSingleWeapon(EnumBone point, GameObject obj, uint weaponType, bool isUIModel, string pathName)
        {
            var bone = m_grpBone[(int)point];
            if (bone != null)
            {
                obj.transform.SetParent(bone, false);
                obj.transform.localPosition = Vector3.Zero;
                obj.transform.localRotation = Quaternion.Identity;
            }
            AvatarUtils.fixPartLayer(obj, m_actor?.m_IsHero ?? false, weaponType);
            var w = mWeaponComp;
            w?.CheckWeaponUIEffect(obj, weaponType, isUIModel);
            w?.RecordWeapon(obj, (int)point, pathName);
            // Combines the weapon's wish with the avatar's visibility, so a weapon that arrives
            // while the avatar is hidden stays hidden. Without a weapon component the wish counts
            // as true.
            obj.SetActive((w?.m_showWeapon ?? true) && m_clientVisible);
            RefreshWeaponHangPoint(obj);
            ChangePartMat(obj.transform, weaponType);
        }

        public void RefreshWeaponHangPoint(GameObject obj)
        {
            // A weapon model with its own "E_weapon" child takes over the eWeapon bone, so later
            // lookups of that bone get the child.
            var t = obj.transform.Find("E_weapon");
            if (t == null) return;
            m_grpBone[(int)EnumBone.eWeapon] = t;
            m_dictChangePart["E_weapon"] = t;
        }

        public virtual void RefreshWeaponAndChangeAnimator(uint weaponID, bool bOutward, bool isBattle, bool bForce, Action<bool>? finishAction, uint nextWeaponType)
        {
            var actor = m_actor;
            var data = actor?.GetActorData();
            var fashion = ResBinData.Instance.GetFashionConfig(weaponID);
            // An outward item that uses the equipment model is swapped for the weapon id mapped
            // from its level and from then on handled as plain equipment. A mapping of 0 leaves it
            // an outward item.
            if (data != null && dataconfig.OutwardRules.WeaponModel(fashion) == dataconfig.WeaponOutwardModel.Equipment)
            {
                uint mapped = data.GetWeaponDataByLevelZhuan(dataconfig.OutwardRules.Level(fashion));
                if (mapped != 0)
                {
                    weaponID = mapped;
                    bOutward = false;
                }
            }
            var w = mWeaponComp;
            if (actor == null || data == null || !actor.m_isResReady || w == null) return;
            // A nextWeaponType of 0 means the actor's present weapon type.
            uint type = nextWeaponType == 0 ? WeaponTypeOfActor : nextWeaponType;
            int model = data.GetConfigID();
            var row = ResBinData.Instance.GetProfessionStateByTowKey(type, unchecked((uint)model));
            if (row.Invalid())
            {
                if (!IsRelease) Debug.LogWarning(string.Format("The dataconfig_professionstate data modelid = {0}, weapontype = {1} is null!", model, type));
                return;
            }
            int part = unchecked((int)(isBattle ? row.FightWeaponPoint : row.CityWeaponPoint));
            // Outward and equipment ids are recorded apart, so a request is compared with the last
            // one of its own kind. An equal id without bForce only moves the weapon between its
            // battle and city points and reports false.
            uint recorded = bOutward ? w.m_curWeaponOWID : w.mCurWeaponID;
            if (!bForce && recorded == weaponID)
            {
                w.ChangeWeaponBattle(isBattle, part);
                finishAction?.Invoke(false);
                return;
            }
            if (bOutward) w.m_curWeaponOWID = weaponID;
            else
            {
                w.mCurWeaponID = weaponID;
                // Plain equipment replaces the outward look, so the recorded outward id is reset.
                // Otherwise a later request for that same outward would count as already worn and
                // load nothing.
                w.m_curWeaponOWID = weaponComp.NoneID;
            }
            w.IsBattle = isBattle;
            var path = bOutward ? AvatarUtils.GetOutwardPathByID(part, type, weaponID, model, actor) : AvatarUtils.GetEquipPathByID(part, weaponID, type, model, actor);
            if (string.IsNullOrEmpty(path))
            {
                finishAction?.Invoke(false);
                return;
            }
            ChangePart(part, path, false, type, bForce);
            // bForce reaches ChangePart but not the animator, whose controller is reloaded only if
            // the weapon type differs.
            RefreshAnimatorByWeaponType(model, type, false, finishAction);
        }

        /// <summary>
        /// Loads the controller for a weapon type and model unless that type is already current.
        /// When no load starts, finishAction gets true if none was wanted and false if one was
        /// wanted but blocked by a body change or a missing row. With type 3 current, asking for 3
        /// reports true; asking for 5 during eChangeBody reports false.
        /// </summary>
        public void RefreshAnimatorByWeaponType(int modelId, uint weaponType, bool bForce, Action<bool>? finishAction)
        {
            bool wanted = bForce || weaponType != mCurWeaponType;
            bool changing = m_actor?.actorStateCtrl?.IsBitMaskState(EnumActorState.eChangeBody) ?? false;
            if (wanted && !changing)
            {
                var row = ResBinData.Instance.GetProfessionStateByTowKey(weaponType, unchecked((uint)modelId));
                if (!row.Invalid())
                {
                    ChangeAnimator(m_isUIModel ? row.UIState : row.fightState, finishAction);
                    // Set without waiting for the load, so another unforced request for this type
                    // does not start a second one.
                    mCurWeaponType = weaponType;
                    if (mWeaponComp != null) mWeaponComp.mCurWeaponType = weaponType;
                    return;
                }
            }
            finishAction?.Invoke(!wanted);
        }

        void OnSkillStateChange(IActor? actor, EnumActorState state, bool flag)
        {
            // Reacts only to the ready-fight state of this avatar's own actor, and only if it is a
            // player.
            if (state != EnumActorState.eReadyFight || actor == null || !ReferenceEquals(actor, m_actor) || !actor.IsPlayer) return;
            actor.GetAnimator()?.SetBool(ReadyFightVal, flag);
            var w = mWeaponComp;
            var skills = actor.skillCtrl;
            if (w != null && skills != null)
            {
                uint s = skills.GetCurCommonSkillID();
                uint hall = NS_SkillSys.ReadyFightTrans.TryGetHallStateSkill(s);
                if (hall != 0)
                {
                    // Entering the stance swaps the weapon model for skill ids below 19970,
                    // leaving it for ids from 19998 up. An id of 19000 swaps on entry only, and
                    // 19980 on neither; ReadyFightStateChange runs in each of these cases.
                    if ((s < 19970 && flag) || (!flag && s >= 19998)) w.ChangeWeaponModelBySkillID(hall);
                    NS_SkillSys.ReadyFightTrans.ReadyFightStateChange(actor, flag);
                }
            }
            RefreshStanceWeapon(flag);
        }

        /// <summary>
        /// Chooses the weapon in order: the worn outward item, then the equipped m_weaponID, then
        /// FallbackWeaponID. The call is not forced, so an unchanged weapon is only moved to the
        /// point for the new stance.
        /// </summary>
        void RefreshStanceWeapon(bool battle)
        {
            var data = PlayerDataOf ?? m_actor?.GetActorData();
            if (data == null) return;
            uint fashion = data.GetOutWardIdByType(WeaponOutwardType);
            if (fashion != 0) RefreshWeaponAndChangeAnimator(fashion, true, battle, false, null, 0);
            else RefreshWeaponAndChangeAnimator(data.m_weaponID == 0 ? FallbackWeaponID : data.m_weaponID, false, battle, false, null, 0);
        }

        public void SetAlwayBattleWeapon(bool force)
        {
            if (m_actor is not { IsPlayer: true } actor) return;
            // With force false the weapon goes back to what the actor's real stance asks for.
            RefreshStanceWeapon(force || actor.IsReadyFight);
        }

        public void SetWingID(uint wingID)
        {
            var data = m_actor?.GetActorData();
            if (data == null) return;
            // Stored before the checks, so the wing id is kept even when the umbrella needs no
            // refresh.
            data.m_wingID = wingID;
            if (data.GetConfigID() == 100000 || mCurWeaponType != 5) return;
            // Wing id 0 passes 1, and any other id passes 0.
            mWeaponComp?.RefreshUmbrella(wingID == 0 ? 1 : 0);
        }

        // ---- the animator controller ----

        public void ChangeAnimator(string path, Action<bool>? finishAction)
        {
            var actor = m_actor;
            if (actor == null)
            {
                finishAction?.Invoke(false);
                if (!IsRelease) Debug.LogError("加载状态机失败，Actor为空！" + Zorv.AssetCacheHooks.LuaTraceback());
                return;
            }
            var assets = EquipCache;
            string asset = path;
            // Outside UI models, a "_hero" variant is preferred when the asset exists: "x" becomes
            // "x_hero".
            if (!m_isUIModel && assets.HasAsset(path + "_hero", typeof(RuntimeAnimatorController))) asset = path + "_hero";
            hadLoadingAnimator = true;
            assets.LoadAsync<RuntimeAnimatorController>(asset, (id, controller) =>
            {
                hadLoadingAnimator = false;
                if (controller == null && !IsRelease) Debug.LogError("加载状态机失败，animator为空！ name = " + path);
                // Read again because the avatar may have been released or given another actor
                // during the load; an actor id of 0 is treated as gone too.
                var a = m_actor;
                if (a != null && ReferenceEquals(a, actor) && a.GetID() != 0 && a.m_modelObj != null)
                {
                    var animator = a.GetAnimator();
                    if (animator != null && controller != null)
                    {
                        animator.runtimeAnimatorController = controller;
                        if (a.m_IsHero) animator.SetBool(ReadyFightVal, animator.GetBool(ReadyFightVal));
                        a.UninitAnimator();
                        a.RefreshSelf(false);
                        // RuntimeAnimator now holds the id, so it is not unloaded here. The branch
                        // below unloads it because nothing took the controller.
                        a.RuntimeAnimator.SetAnimatorControllerResId(id);
                    }
                    else
                    {
                        if (animator == null) Debug.LogError("加载状态机失败，actorAnimator为空！");
                        assets.Unload(id);
                    }
                    finishAction?.Invoke(true);
                    return;
                }
                if (a != null && ReferenceEquals(a, actor) && a.GetID() != 0)
                {
                    // The actor is alive but its model is not there yet, so controller and id are
                    // left with RuntimeAnimator through SetPreData instead of being unloaded.
                    hadTriggerAnimatorErrorCreate = true;
                    a.RuntimeAnimator.SetPreData(controller, id);
                    Debug.LogWarning("模型未加载出来，延迟设置状态机！" + a);
                    finishAction?.Invoke(true);
                    return;
                }
                // No matching actor is left to take the controller, so its id goes back to the
                // cache.
                assets.Unload(id);
                Debug.LogWarning("加载状态机失败，actor为空或actorID为0！" + actor);
                finishAction?.Invoke(true);
            });
        }
    }
}
