using System.Globalization;
using dataconfig;
using Engine;
using NS_DataCenter;

namespace NS_Actor
{
    /// <summary>
    /// The rule book of a player's appearance: the asset path of each part from the role's model id, the weapon type
    /// and an equipment or outward id; the body points each part hangs on; and the small scene operations used while
    /// attaching parts.
    /// </summary>
    public static class AvatarUtils
    {
        public const uint DEFAULT_WEAPON_ID = EquipRules.FallbackWeaponID;
        public const uint DEFAULT_CLOTH_ID = EquipRules.FallbackEquipID;
        public const string BodyPartName = "body", WaistPartName = "waist", HairPartName = "hair", HeadwearPartName = "headwear",
            FacePartName = "face", WingPartName = "wing";
        public const string PrefabsPartPath = "Prefabs/Actor/Player/part/";
        public const string MaterialPath = "Materials/Player/part/";
        public const string adpatWeaponPrefix = "pfb_p";
        public const string cloneStr = "(Clone)";
        /// <summary>The profession-module kind whose texts name the weapon types in model names.</summary>
        const uint WeaponSuffixModule = 6;

        public static readonly string[] ms_boneName =
        {
            "", "zhongxin", "back_R001", "E_top", "hand_R", "hand_L", "Point001", "Point002", "E_weapon", "Bip001 R Foot",
            "Bip001 R Forearm", "Bip001 L Forearm", "Bip001 L Foot", "Bip001 Spine1", "Bip001 Spine", "waist_L", "waist_R",
            "body", "face", "hair", "headwear", "Bip001 Prop1", "Bip001 Prop2", "wing", "ePointTail", "Point006", "Point007",
            "Point008", "Point009", "Point010", "Bip001 Pelvis", "Bip001 Head", "ex_zhongxin", "ex_E_top", "ex_Bip001 Spine1",
        };

        static Dictionary<int, string>? s_modePrefix;

        static readonly EnumBone[] s_none = Array.Empty<EnumBone>();
        static readonly EnumBone[][] s_partBones =
        {
            s_none,
            new[] { EnumBone.eHand_R },
            new[] { EnumBone.eBody },
            new[] { EnumBone.eBack_R001 },
            new[] { EnumBone.eFoot },
            new[] { EnumBone.eForearm_L, EnumBone.eForearm_R },
            new[] { EnumBone.eHand_L },
            new[] { EnumBone.eHair },
            new[] { EnumBone.eRoot },
            new[] { EnumBone.eFace },
            new[] { EnumBone.eWaist },
            new[] { EnumBone.eHand_L, EnumBone.eHand_R },
            s_none,
            new[] { EnumBone.eWing },
            new[] { EnumBone.eWaist_L, EnumBone.eWaist_R },
        };

        static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        static ResBinData Tables => ResBinData.Instance;

        // ---- part classes ----

        /// <summary>Parts whose prefix follows the weapon rule.</summary>
        public static bool IsWeaponTypePart(int part)
            => part is ChangeEquipEnum.Hand_R or ChangeEquipEnum.Back or ChangeEquipEnum.Both_Forearms or ChangeEquipEnum.Hand_L
                or ChangeEquipEnum.Both_Hands or ChangeEquipEnum.Wing or ChangeEquipEnum.Both_Waist;

        public static bool IsWeaponPart(int part)
            => part is ChangeEquipEnum.Hand_R or ChangeEquipEnum.Back or ChangeEquipEnum.Both_Forearms or ChangeEquipEnum.Hand_L
                or ChangeEquipEnum.Both_Hands or ChangeEquipEnum.Both_Waist;

        public static bool IsDressPart(int part)
            => part is ChangeEquipEnum.Body or ChangeEquipEnum.Hair or ChangeEquipEnum.Face or ChangeEquipEnum.Waist or ChangeEquipEnum.Wing;

        // ---- names and points ----

        /// <summary>The prefix of a role's part models; weapon-type parts have the shared one when adapting, else none.</summary>
        public static string GetModePrefix(int configID, int part, bool beAdaptWeapon)
        {
            if (IsWeaponTypePart(part)) return beAdaptWeapon ? adpatWeaponPrefix : "";
            s_modePrefix ??= new Dictionary<int, string>
            {
                [100000] = "pfb_pm", [100001] = "pfb_pf", [100002] = "pfb_pg", [100003] = "pfb_ph", [100005] = "pfb_ps",
            };
            if (s_modePrefix.TryGetValue(configID, out var prefix)) return prefix;
            Debug.LogError("player config error. configID:" + configID);
            return "";
        }

        public static uint GetDefaultPartID(int part)
        {
            if (!IsDressPart(part)) return DEFAULT_WEAPON_ID;
            Debug.LogWarning("There has not yet default part ID. Please add it!");
            return 0;
        }

        /// <summary>The body points of a part kind, in hanging order (a shared array: do not change it).</summary>
        public static EnumBone[] GetEnumBoneByPart(int part) => (uint)part < (uint)s_partBones.Length ? s_partBones[part] : s_none;

        /// <summary>Where the part's initial renderer lives.</summary>
        public static EnumBone GetBoneEnumByPart(int part) => part switch
        {
            ChangeEquipEnum.Body => EnumBone.eBody,
            ChangeEquipEnum.Hair => EnumBone.eHair,
            ChangeEquipEnum.Face => EnumBone.eFace,
            ChangeEquipEnum.Waist => EnumBone.eWaist,
            ChangeEquipEnum.Wing => EnumBone.eWing,
            _ => EnumBone.eNone,
        };

        public static string GetPartName(int part) => part switch
        {
            ChangeEquipEnum.Body => BodyPartName,
            ChangeEquipEnum.Hair => HairPartName,
            ChangeEquipEnum.Face => FacePartName,
            ChangeEquipEnum.Waist => WaistPartName,
            ChangeEquipEnum.Wing => WingPartName,
            _ => "",
        };

        /// <summary>The outward type of a part kind (the weapon's is 2, asked by callers directly).</summary>
        public static int GetPartIndex(int part) => part switch
        {
            ChangeEquipEnum.Body => 1,
            ChangeEquipEnum.Hair => 4,
            ChangeEquipEnum.Waist => 8,
            _ => 0,
        };

        /// <summary>
        /// The weapon type's text in model names (dress parts have none): the profession module of kind 6, whose
        /// element 1 stands in for a weapon type without a text.
        /// </summary>
        public static string GetModelSuffix(int part, uint weaponType)
        {
            if (IsDressPart(part)) return "";
            return Tables.GetOccupModuleStringById(WeaponSuffixModule, unchecked((int)weaponType));
        }

        // ---- paths ----

        public static string GetAppendPath(string prePath, string partName, string prefix, string modelName, string suffix, string lodName)
            => string.Concat(prePath, string.IsNullOrEmpty(partName) ? "" : partName + "/", prefix + modelName, lodName, suffix);

        public static string GetPartAppendPath(string partName, string prefix, string modelName, string suffix, string lodName)
            => GetAppendPath(PrefabsPartPath, partName, prefix, modelName, suffix, lodName);

        public static string GetMatAppendPath(string prefix, string modelName) => GetAppendPath(MaterialPath, "", prefix, modelName, "", "");

        /// <summary>The material folder's base name of an outward item for a role and weapon type ("" when none).</summary>
        public static string GetMatAppendPath(uint outwardID, uint modelID, uint weaponType)
        {
            var row = Tables.GetFashionProfession(outwardID, modelID, weaponType);
            if (row.Invalid() || string.IsNullOrEmpty(row.ModelFile))
            {
                if (!IsRelease) Debug.LogDetail(string.Format("The outward data id = {0} is null or the field ModelFile is null!", outwardID), LogType.Warning);
                return "";
            }
            return MaterialPath + row.ModelFile;
        }

        /// <summary>The level-of-detail variant of a part path, for the parts that have one.</summary>
        public static string GetPartLodPath(int part, string prePath, IActor? actor)
        {
            var lod = actor?.lodComp;
            if (lod == null || string.IsNullOrEmpty(prePath)) return prePath;
            switch (part)
            {
                case ChangeEquipEnum.Hand_R or ChangeEquipEnum.Back or ChangeEquipEnum.Both_Forearms or ChangeEquipEnum.Hand_L
                    or ChangeEquipEnum.Both_Hands or ChangeEquipEnum.Both_Waist:
                    return lod.GetPlayerLodPath(prePath, true);
                case ChangeEquipEnum.Body or ChangeEquipEnum.Hair:
                    return lod.GetPlayerLodPath(prePath, false);
                default:
                    return prePath;
            }
        }

        public static string GetEquipPath(int part, uint weaponType, int modeID, SystemEquip systemEquip, IActor? actor)
        {
            bool adapt = EquipRules.IsAdaptedToWeapon(systemEquip);
            var path = GetPartAppendPath(GetPartName(part), GetModePrefix(modeID, part, adapt), adapt ? GetModelSuffix(part, weaponType) : "",
                systemEquip.Model ?? "", "");
            return GetPartLodPath(part, path, actor);
        }

        /// <summary>The path of an equipment part: the row's model, or the stand-in equipment's (see <see cref="EquipRules.ModelRow"/>); "" for none.</summary>
        public static string GetEquipPathByID(int part, uint equiID, uint weaponType, int modelID, IActor? actor)
        {
            var row = EquipRules.ModelRow(equiID, part.ToString(CultureInfo.InvariantCulture));
            return row.Invalid() ? "" : GetEquipPath(part, weaponType, modelID, row, actor);
        }

        public static string GetOutwardPathByID(int part, uint weaponType, uint outwardID, int modeID, IActor? actor)
        {
            var fashion = Tables.GetFashionConfig(outwardID);
            if (OutwardRules.WeaponModel(fashion) == WeaponOutwardModel.StarAward) return GetLevelPath(part, weaponType, outwardID, fashion, modeID, actor);
            if (fashion.Invalid()) return "";
            var prof = Tables.GetFashionProfession(outwardID, unchecked((uint)modeID), weaponType);
            if (prof.Invalid() || string.IsNullOrEmpty(prof.ModelFile)) return "";
            return GetOutwardPath(part, prof, actor);
        }

        /// <summary>The new model file when there is one and an asset of it exists, else the model file; under the part folder.</summary>
        public static string GetOutwardPath(int part, FashionProfession row, IActor? actor)
        {
            var partName = GetPartName(part);
            var file = OutwardRules.ModelFile(row, f => AvatarAssets.Current.HasAsset(GetPartAppendPath(partName, "", f, "", ""), typeof(GameObject))) ?? "";
            return GetPartLodPath(part, GetPartAppendPath(partName, "", file, "", ""), actor);
        }

        /// <summary>Weapon outwards that follow the rebirth level of the actor's equipped weapon.</summary>
        public static string GetLevelPath(int part, uint weaponType, uint outwardID, FashionConfig fashion, int modeID, IActor? actor)
        {
            var data = actor?.GetActorData();
            uint current = data?.m_weaponID ?? 0;
            var star = EquipRules.LevelAward(fashion, current, level => data?.GetWeaponDataByLevelZhuan(level) ?? 0);
            if (star.Invalid())
            {
                if (!IsRelease) Debug.LogWarning(string.Format("请策划检查配置，StarAwardWeapon表格找不到id为{0}，转数为{1},类型为{2}的武器!", outwardID, OutwardRules.Level(fashion), weaponType));
                return GetEquipPathByID(part, EquipRules.FallbackWeaponID, weaponType, modeID, actor);
            }
            int actorType = data?.GetIntValue(ActorData.U_ACTOR_WEAPON_TYPE) ?? 0;
            if (OutwardRules.AwardEffect(star, actorType) == null) return "";
            var prof = Tables.GetFashionProfession(outwardID, unchecked((uint)modeID), weaponType);
            if (prof.Invalid())
            {
                if (!IsRelease) Debug.LogWarning(string.Format("可能会导致状态机加载失败！！！！OutWardConf不存在改配置，请策划检查配置表Key组levelOutWardId{0}", outwardID));
                return "";
            }
            return GetOutwardPath(part, prof, actor);
        }

        // ---- scene operations ----

        /// <summary>The first skinned renderer under <paramref name="obj"/> whose object name contains the part name.</summary>
        public static SkinnedMeshRenderer? GetPartSkinned(string partName, GameObject? obj)
        {
            if (obj == null) return null;
            var all = obj.GetComponentsInChildren<SkinnedMeshRenderer>(true);
            foreach (var r in all)
                if (r.gameObject.name.Contains(partName, StringComparison.Ordinal)) return r;
            if (all.Length == 0) Debug.LogError(string.Format("The gameobject of part name = {0} has not skinnedmesh, Please check the asset! obj = {1}", partName, obj.name));
            return null;
        }

        /// <summary>The last skinned renderer under <paramref name="t"/> whose object name contains the part name.</summary>
        public static SkinnedMeshRenderer? GetLastPartSkinned(string partName, Transform? t)
        {
            if (t == null) return null;
            SkinnedMeshRenderer? last = null;
            foreach (var r in t.GetComponentsInChildren<SkinnedMeshRenderer>(true))
                if (r.gameObject.name.Contains(partName, StringComparison.Ordinal)) last = r;
            return last;
        }

        public static void fixPartLayer(GameObject? part, bool ishero, uint weaponType)
        {
            if (part == null) return;
            string layer = ishero ? "Hero"
                : part.transform.parent != null && part.transform.parent.gameObject.layer == LayerMask.NameToLayer("UI") ? "UI" : "OtherPlayer";
            int l = LayerMask.NameToLayer(layer);
            if (l >= 0) SetLayer(part.transform, l);
        }

        public static void SetLayer(Transform t, int layer)
        {
            t.gameObject.layer = layer;
            for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
        }

        public static void UpdateScaleByConfig(uint weaponType, GameObject? weapon, int modeID)
        {
            if (weapon == null) return;
            var row = Tables.GetProfessionStateByTowKey(weaponType, unchecked((uint)modeID));
            if (row.Invalid()) return;
            var s = row.WeaponScale;
            if (s.Count >= 3) weapon.transform.localScale = new Vector3(s[0] / 100f, s[1] / 100f, s[2] / 100f);
        }

        public static void UpdatePosByConfig(uint weaponType, int part, GameObject? weapon, int modeID)
        {
            if (weapon == null || part != ChangeEquipEnum.Back) return;
            var row = Tables.GetProfessionStateByTowKey(weaponType, unchecked((uint)modeID));
            if (row.Invalid()) return;
            var p = row.BackPosOffset;
            if (p.Count >= 3) weapon.transform.localPosition = new Vector3(p[0] / 100f, p[1] / 100f, p[2] / 100f);
        }

        /// <summary>Parents at zero position and identity rotation, the scale multiplied per axis.</summary>
        public static void SetParent(Transform? part, GameObject? obj, float directX, float directY, float directZ)
        {
            if (part == null || obj == null) return;
            var scale = obj.transform.localScale;
            obj.transform.SetParent(part, false);
            obj.transform.localPosition = Vector3.Zero;
            obj.transform.localRotation = Quaternion.Identity;
            obj.transform.localScale = new Vector3(scale.X * directX, scale.Y * directY, scale.Z * directZ);
        }

        /// <summary>Every material below takes the "_UI" variant of its shader where the shader library has one.</summary>
        public static void ChangeToUIShader(GameObject? go)
        {
            if (go == null) return;
            foreach (var r in go.GetComponentsInChildren<Renderer>(true))
                foreach (var m in r.sharedMaterials)
                {
                    if (m?.shader == null) continue;
                    var ui = Shader.Find(m.shader.name + "_UI");
                    if (ui != null) m.shader = ui;
                }
        }

        /// <summary>Name -> node of the actor's logic object and model, depth first; clones are skipped, later names win.</summary>
        public static void CacheActorAllTransform(IActor actor, Dictionary<string, Transform> dic)
        {
            dic.Clear();
            if (actor.m_transform != null) GetAllTransform(actor.m_transform, dic, cloneStr);
            // the model is walked from its own root: an instantiated model carries the clone mark in its name
            if (actor.m_modelObj != null) GetAllTransform(actor.m_modelObj.transform, dic, cloneStr);
        }

        /// <summary>The node and every descendant whose name lacks <paramref name="fliter"/> (the root itself always counts:
        /// an instantiated actor object carries the clone mark).</summary>
        public static void GetAllTransform(Transform parent, Dictionary<string, Transform> dic, string fliter)
        {
            dic[parent.name] = parent;
            for (int i = 0; i < parent.childCount; i++)
            {
                var c = parent.GetChild(i);
                if (!string.IsNullOrEmpty(fliter) && c.name.Contains(fliter, StringComparison.Ordinal)) continue;
                GetAllTransform(c, dic, fliter);
            }
        }
    }
}
