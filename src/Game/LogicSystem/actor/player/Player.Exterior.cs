using System.Collections;
using dataconfig;
using Engine;
using NS_Actor;

namespace NS_Player
{
    public partial class Player
    {
        // outward kinds of the record
        public const int OW_CLOTH = 1, OW_WEAPON = 2, OW_FACE = 3, OW_HAIR = 4, OW_WAIST = 8;
        public const uint DefaultCloth = 3, NoOutwardCloth = 12809910, DefaultHair = 1001, OccupModuleHair = 7, PendingWeapon = 11013191, BareWeapon = 11000001;
        public const uint GlobalUnpackedForParts = 140003;
        const float StageWait = 0.03f;

        static NS_DataCenter.IResBinData Tables => NS_DataCenter.ResBinData.Instance;

        /// <summary>The unpacked-package count below which other players show default parts (one more in two regions).</summary>
        static long PartsUnpackedNeeded()
        {
            long v = Tables.GetGlobalConfig(GlobalUnpackedForParts).GlobalValue;
            var region = LocalizationMgr.Instance().GetLocalizeEnum();
            return region is EnumLocalize.TaiWan or EnumLocalize.Korea ? v + 1 : v;
        }

        /// <summary>Whether this player waits for packages still downloading and shows default parts meanwhile.</summary>
        bool PartsPending(long needed)
        {
            var dl = Framework.PlayingDownloadMgr.Instance;
            return !m_IsHero && dl != null && dl.GetAlreadyUnZipCount() < needed;
        }

        uint WeaponTypeOf => unchecked((uint)(m_roleData?.weaponType ?? 0));

        /// <summary>Starts the staged refresh of the model parts on the kernel's routine runner and returns at once.</summary>
        public override void RefreshExterior(bool isBattle, bool isForce, Action<bool>? finishAction)
        {
            waitCor ??= new WaitForSeconds(StageWait);
            KernelHooks.Routines.StartMonoCoroutine(RefreshExteriorStaged(isForce, finishAction));
        }

        IEnumerator RefreshExteriorStaged(bool isForce, Action<bool>? finishAction)
        {
            for (int stage = 0; stage < ExteriorStages; stage++)
            {
                if (!ExteriorStage(stage, isForce, finishAction)) yield break;
                if (stage < ExteriorStages - 1) yield return waitCor;
            }
        }

        internal const int ExteriorStages = 5;

        /// <summary>Shows the model once the frame that built it has ended.</summary>
        public IEnumerator delayShowMode()
        {
            yield return new WaitForEndOfFrame();
            var animator = AvatarDataCtrl?.m_actor?.GetAnimator();
            if (animator != null) animator.gameObject.SetActive(true);
        }

        /// <summary>
        /// One stage of the exterior refresh: 0 weapon, animator and cloth; 1 the animator's object shown; 2 hair;
        /// 3 waist; 4 the looping effects' visibility. False stops the refresh.
        /// </summary>
        internal bool ExteriorStage(int stage, bool isForce, Action<bool>? finishAction)
        {
            var avatar = AvatarDataCtrl;
            var data = m_roleData;
            switch (stage)
            {
                case 0:
                    if (avatar == null || data == null || m_modelObj == null) return false;
                    RefreshWeaponAndCloth(avatar, data, isForce, finishAction);
                    return true;
                case 1:
                    var animator = avatar?.m_actor?.GetAnimator();
                    if (animator != null) animator.gameObject.SetActive(true);
                    return true;
                case 2:
                    if (avatar != null) RefreshHair(false);
                    return true;
                case 3:
                    avatar?.RefreshWaist(GetConfigID(), data?.GetOutWardIdByType(OW_WAIST) ?? 0, data?.GetOutWardDyeIdByType(OW_WAIST) ?? 0, false, isForce);
                    return true;
                default:
                    actorEffectCtrl?.RefreshLoopEffectVisible();
                    return true;
            }
        }

        void RefreshWeaponAndCloth(AvatarData avatar, PlayerData data, bool isForce, Action<bool>? finishAction)
        {
            long needed = PartsUnpackedNeeded();
            bool battle = IsReadyFight;
            uint outWeapon = data.GetOutWardIdByType(OW_WEAPON);
            uint fashionWeapon = 0;
            if (outWeapon != 0)
            {
                var fashion = Tables.GetFashionConfig(outWeapon);
                if (dataconfig.OutwardRules.WeaponModel(fashion) == dataconfig.WeaponOutwardModel.Equipment)
                    fashionWeapon = data.GetWeaponDataByLevelZhuan(dataconfig.OutwardRules.Level(fashion));
            }
            if (PartsPending(needed)) avatar.RefreshWeaponAndChangeAnimator(PendingWeapon, false, battle, isForce, finishAction, 0);
            else if (fashionWeapon != 0) avatar.RefreshWeaponAndChangeAnimator(fashionWeapon, false, battle, true, finishAction, 0);
            else if (outWeapon != 0) avatar.RefreshWeaponAndChangeAnimator(outWeapon, true, battle, isForce, finishAction, 0);
            else avatar.RefreshWeaponAndChangeAnimator(data.m_weaponID, false, battle, isForce, finishAction, 0);

            uint cloth = data.GetOutWardIdByType(OW_CLOTH);
            if (cloth != 0)
            {
                // the special cloth skips the profession check; the download wait still applies to it
                bool noRow = cloth != NoOutwardCloth && Tables.GetFashionProfession(cloth, unchecked((uint)GetConfigID()), WeaponTypeOf).Invalid();
                if (noRow || PartsPending(needed))
                {
                    ReleaseLogger.Log("Actor", 4, "Admin", "时装使用默认服饰，原id" + cloth);
                    cloth = DefaultCloth;
                }
                avatar.RefreshCloth(GetConfigID(), cloth, data.GetOutWardDyeIdByType(OW_CLOTH), true, false, isForce);
            }
            else if (m_IsMissChangeCloth) m_IsMissChangeCloth = false;
            else avatar.RefreshCloth(GetConfigID(), data.m_clothID == 0 ? DefaultCloth : data.m_clothID, 1, true, false, isForce);
        }

        public override void RefreshModelByLod()
        {
            var avatar = AvatarDataCtrl;
            var data = m_roleData;
            if (avatar == null || data == null) return;
            uint cloth = data.GetOutWardIdByType(OW_CLOTH);
            if (cloth != 0) avatar.RefreshCloth(GetConfigID(), cloth, data.GetOutWardDyeIdByType(OW_CLOTH), true, false, false);
            else avatar.RefreshCloth(GetConfigID(), data.m_clothID, 1, false, false, false);
            RefreshHair(false);
        }

        /// <summary>The cloth loaded at once, then the animator's object shown.</summary>
        public void RefreshClothSync()
        {
            var avatar = AvatarDataCtrl;
            var data = m_roleData;
            if (avatar == null || data == null) return;
            uint cloth = data.GetOutWardIdByType(OW_CLOTH);
            if (cloth != 0) avatar.RefreshCloth(GetConfigID(), cloth, data.GetOutWardDyeIdByType(OW_CLOTH), true, true, false);
            else avatar.RefreshCloth(GetConfigID(), data.m_clothID, -1, false, true, false);
            var animator = avatar.m_actor?.GetAnimator();
            if (animator != null) animator.gameObject.SetActive(true);
        }

        public void RefreshHair(bool force) => RefreshHairByValue(m_roleData?.GetOutWardIdByType(OW_HAIR) ?? 0, force);

        public void RefreshFace() => RefreshFaceByValue(m_roleData?.GetOutWardIdByType(OW_FACE) ?? 0);

        public void RefreshFaceByValue(uint faceId) => AvatarDataCtrl?.RefreshFace(GetConfigID(), faceId, false, false);

        /// <summary>The hair; a hair without a row for this role, or one still downloading for another player, shows the default.</summary>
        public void RefreshHairByValue(uint hairId, bool force)
        {
            var avatar = AvatarDataCtrl;
            if (avatar == null) return;
            if (hairId == 0) hairId = DefaultHair;
            long dye = m_roleData?.GetOutWardDyeIdByType(OW_HAIR) ?? 0;
            if (Tables.GetFashionProfession(hairId, unchecked((uint)GetConfigID()), WeaponTypeOf).Invalid() || PartsPending(PartsUnpackedNeeded()))
            {
                // put together in the logger's buffer: the staged refresh comes in the fight's first frames
                LogText line = $"时装使用默认头饰，原id{hairId}";
                ReleaseLogger.Log("Actor", 4, "Admin", ref line);
                hairId = unchecked((uint)Tables.GetOccupModuleIntById(OccupModuleHair, unchecked((int)WeaponTypeOf)));
                dye = 0;
            }
            avatar.RefreshHair(GetConfigID(), hairId, dye, false, force);
        }

        public void RefreshAnimator(bool isBattle, bool isForce, Action<bool>? finishAction)
        {
            var avatar = AvatarDataCtrl;
            var data = m_roleData;
            if (avatar == null || data == null) return;
            uint outWeapon = data.GetOutWardIdByType(OW_WEAPON);
            avatar.RefreshWeaponAndChangeAnimator(outWeapon != 0 ? outWeapon : data.m_weaponID, outWeapon != 0, IsReadyFight, isForce, finishAction, 0);
        }

        public void RefreshUIWeaponExterior(uint outWardId, bool bOutward, uint nextWeaponType)
            => AvatarDataCtrl?.RefreshWeaponAndChangeAnimator(outWardId, bOutward, false, true, null, nextWeaponType);

        /// <summary>Tries an outward on: 1 cloth, 2 weapon, 3 face, 4 hair, 8 waist; other kinds do nothing.</summary>
        public void TryOnExterior(int type, uint outWardId, uint dyeId, Action<bool>? finishAction, uint nextWeaponType)
        {
            var avatar = AvatarDataCtrl;
            var data = m_roleData;
            if (avatar == null || data == null) return;
            switch (type)
            {
                case OW_CLOTH:
                    avatar.RefreshCloth(GetConfigID(), outWardId, dyeId, true, true, false);
                    break;
                case OW_WEAPON:
                    uint id = outWardId != 0 ? outWardId : data.m_weaponID;
                    bool outward = true;
                    var fashion = Tables.GetFashionConfig(id);
                    if (dataconfig.OutwardRules.WeaponModel(fashion) == dataconfig.WeaponOutwardModel.Equipment)
                    {
                        // the weapon of the outward's level, when the actor keeps one
                        uint kept = data.GetWeaponDataByLevelZhuan(dataconfig.OutwardRules.Level(fashion));
                        if (kept != 0)
                        {
                            id = kept;
                            outward = false;
                        }
                    }
                    avatar.RefreshWeaponAndChangeAnimator(id, outward, IsReadyFight, true, finishAction, nextWeaponType);
                    break;
                case OW_FACE:
                    RefreshFaceByValue(outWardId);
                    break;
                case OW_HAIR:
                    avatar.RefreshHair(GetConfigID(), outWardId, dyeId, false, false);
                    break;
                case OW_WAIST:
                    avatar.RefreshWaist(GetConfigID(), outWardId, dyeId, false, false);
                    break;
            }
        }

        /// <summary>Takes an outward off: back to the base cloth, the record's weapon (bare hands when none), face or hair.</summary>
        public void GetOffExterior(int type, uint outWardId)
        {
            var avatar = AvatarDataCtrl;
            var data = m_roleData;
            if (avatar == null || data == null) return;
            switch (type)
            {
                case OW_CLOTH:
                    avatar.RefreshCloth(GetConfigID(), data.m_clothID, 1, false, false, false);
                    break;
                case OW_WEAPON:
                    avatar.RefreshWeaponAndChangeAnimator(data.m_weaponID == 0 ? BareWeapon : data.m_weaponID, false, IsReadyFight, true, null, 0);
                    break;
                case OW_FACE:
                    RefreshFace();
                    break;
                case OW_HAIR:
                    RefreshHair(false);
                    break;
            }
        }

        /// <summary>
        /// Puts the material on every skinned renderer of the model and every weapon renderer, tinted through their
        /// "_Color"; both through the material-operation component (nothing without one).
        /// </summary>
        public void ChangePlayerMat(Material? material, float r, float g, float b, float a)
        {
            if (material == null || GetComponent(ComponentType.COMP_MAT_OPERA_CTRL) is not MaterialsOperationComp op) return;
            var color = new Color(r, g, b, a);
            foreach (var renderer in MaterialRenderers())
            {
                op.ChangeMaterialColor(renderer, "_Color", color);
                op.ChangeMaterial(renderer, material);
            }
        }

        /// <summary>Gives the same renderers these materials.</summary>
        public void ReplaceMat(Material?[]? materials)
        {
            if (GetComponent(ComponentType.COMP_MAT_OPERA_CTRL) is not MaterialsOperationComp op) return;
            foreach (var renderer in MaterialRenderers()) op.ReplaceMatByRenderer(renderer, materials);
        }

        List<Renderer> MaterialRenderers()
        {
            var list = new List<Renderer>();
            if (ModelObj != null) list.AddRange(ModelObj.GetComponentsInChildren<SkinnedMeshRenderer>(true));
            if (weaponCtrl != null) list.AddRange(weaponCtrl.LstWeaponRenderer);
            return list;
        }
    }
}
