/*
 * Buffs that change how the owner looks: another body, a skin tint, a flash, a water wave, a tail.
 * Each does its work in Init, and those with something to undo do so in NeedExcuteIfQuit, so what
 * Init changed has to be remembered in fields between the two calls. The body change is the
 * involved one: Init asks Models for a body, OnLoaded swaps it in when it arrives, and the quit
 * swaps the owner's own body back and returns the borrowed one. As the load may finish after the
 * buff has ended, a request number decides whether an arrival still counts.
 */
using Engine;
using NS_Actor;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>Where changed bodies come from and go back to.</summary>
    public interface IBodyModels
    {
        /// <summary>Calls back once with a model object, or null when it cannot be had.</summary>
        void GetAsync(string path, Action<GameObject?> done);
        /// <summary>
        /// The path has to be the one the model was requested with, so a borrower keeps it for as
        /// long as it holds the model.
        /// </summary>
        void Return(string path, GameObject model);
    }

    /// <summary>The hero asset cache.</summary>
    public sealed class HeroCacheBodyModels : IBodyModels
    {
        /// <summary>
        /// With no cache, done runs before this method returns, so a caller must have its state
        /// ready before it calls.
        /// </summary>
        public void GetAsync(string path, Action<GameObject?> done)
        {
            // without the cache (its configuration says why) the owner keeps its own body
            var cache = GlobalAssetCacheMgr.Instance.HeroCache;
            if (cache == null) done(null);
            else cache.GetAsync(path, done);
        }

        public void Return(string path, GameObject model) => GlobalAssetCacheMgr.Instance.HeroCache?.Return(path, model);
    }

    /// <summary>The owner takes another body for the buff's length; its own model waits under the scene's "Player".</summary>
    public class BuffChangeBody : BuffSkillProperty
    {
        /// <summary>
        /// Shared by every body change. Replacing it while a body is on loan would hand that body
        /// back to a source it did not come from.
        /// </summary>
        public static IBodyModels Models { get; set; } = new HeroCacheBodyModels();

        /// <summary>
        /// Passed to both the hide before a swap and the show after it, so that the two calls
        /// concern the same kind of hiding.
        /// </summary>
        public const int HideTypeBodyChange = 6;
        public const uint MissionBodyBuff = 80099, ENM_LOD_MODEL_HERO = 2004;
        public const string MSG_CHANGE_BODY = "MSG_CHANGE_BODY", MSG_MISSION_CHANGE_BODY = "MSG_MISSION_CHANGE_BODY";

        /// <summary>
        /// The object carrying the owner's animator at Init; it is parked during the change and put
        /// back at the quit.
        /// </summary>
        public GameObject? mRealBody;
        /// <summary>
        /// The borrowed body, held from its arrival until the quit returns it.
        /// </summary>
        public GameObject? mVirtualBody;
        public uint mResUID;
        public Transform? mRoot;
        /// <summary>
        /// True from the request until the quit, even when the load fails, whereas isLoadObjsuccess
        /// is true only while a body is held.
        /// </summary>
        public bool isTransHeroState;
        public bool isLoadObjsuccess;
        /// <summary>
        /// Kept after the request because the quit needs it to return the body.
        /// </summary>
        public string path1 = "";
        // the request whose arrival still counts; a stale one (its buff ended) goes back unused
        int m_request;

        public override void Init()
        {
            base.Init();
            mRoot = GameObject.Find("Player")?.transform;
            var owner = ActorOwner;
            var animator = owner?.GetAnimator();
            if (owner == null || animator == null) return;
            mRealBody = animator.gameObject;
            var res = ResBinData.Instance.GetResConfigByID(BuffCfg.resid);
            if (res.Invalid()) return;
            path1 = ModelLodMgr.Instance.GetCommonLodPath(string.Format(BuilderHelper.ModeFormat, res.szResFile), ENM_LOD_MODEL_HERO, false, owner.m_IsHero);
            // A repeated Init during a running change sends no second request.
            if (isTransHeroState) return;
            isTransHeroState = true;
            isLoadObjsuccess = false;
            // Set before the request, since the callback may run at once and clears this flag
            // itself.
            owner.m_loadingChangeBody = true;
            // Number and path are captured as locals, so the callback compares and returns what
            // this request asked for, whatever the fields hold by then.
            int request = ++m_request;
            string path = path1;
            Models.GetAsync(path, go => OnLoaded(request, path, go));
        }

        void OnLoaded(int request, string path, GameObject? go)
        {
            var owner = ActorOwner;
            // Example: request 1 is pending, the quit raises the number to 2 and a new Init asks
            // as 3; when answer 1 arrives, 1 != 3 and it is turned away. The loading flag is left
            // alone here, as it may belong to request 3.
            if (request != m_request || !isTransHeroState)
            {
                // arrived after its buff ended: back to the cache unused
                if (go != null) Models.Return(path, go);
                return;
            }
            if (owner != null) owner.m_loadingChangeBody = false;
            // A failed load leaves isLoadObjsuccess false, so the owner keeps its body and the
            // quit has nothing to swap.
            if (go == null) return;
            if (isLoadObjsuccess)
            {
                Models.Return(path, go);
                return;
            }
            // Set before the checks below, so that a body which cannot be swapped in is still
            // returned by the quit.
            isLoadObjsuccess = true;
            mVirtualBody = go;
            var res = ResBinData.Instance.GetResConfigByID(BuffCfg.resid);
            if (go.transform == null || owner == null || mRealBody == null)
            {
                ReleaseLogger.LogError("Buff", 2, "Admin", "变身模型资源异常,请相关策划检查配置 BuffId:{0} 、 ResId:{1} 、szResFile:{2}",
                    BuffID, BuffCfg.resid, string.Format(BuilderHelper.ModeFormat, res.Invalid() ? "" : res.szResFile));
                return;
            }
            HoldState(EnumActorState.eChangeBody, true);
            // Hidden for the length of the swap; AfterSwap shows the owner again once the render
            // data has been refreshed.
            owner.AvatarDataCtrl?.SetVisible(false, false, HideTypeBodyChange, false, false);
            Swap(go.transform, mRealBody.transform);
            owner.m_modelObj = go;
            owner.m_HeroTranbuffID = BuffID;
            AfterSwap(owner, true);
            Announce(owner);
        }

        // only the change into the new body resets the movement trigger; the way back leaves it as it is
        void AfterSwap(IActor owner, bool intoNewBody)
        {
            owner.AvatarDataCtrl?.RefreshRender();
            if (intoNewBody) owner.m_mocTrigger?.Reset();
            owner.ResetByBodyChange();
            owner.AvatarDataCtrl?.SetVisible(true, false, HideTypeBodyChange, false, false);
        }

        void Announce(IActor owner)
        {
            // The mission buff sends its own message to Lua first, then the general one like any
            // other body change.
            if (BuffID == MissionBodyBuff) LuaNotifier.Instance.dispatchCmd(MSG_MISSION_CHANGE_BODY, BuffID, owner);
            Messenger.Broadcast<uint, IActor>(MSG_CHANGE_BODY, BuffID, owner);
            LuaNotifier.Instance.dispatchCmd(MSG_CHANGE_BODY, BuffID, owner);
        }

        /// <summary><paramref name="source"/> takes the place of <paramref name="target"/>, which is parked under the root.</summary>
        void Swap(Transform source, Transform target)
        {
            // Parent and pose must be read before the target is moved, because afterwards
            // target.parent is the root. On the way back the roles are reversed, so the real body
            // takes over the pose the borrowed one has at that moment.
            source.SetParent(target.parent, false);
            source.localPosition = target.localPosition;
            source.localRotation = target.localRotation;
            source.localScale = target.localScale;
            target.SetParent(mRoot, false);
            target.localPosition = Vector3.Zero;
            BuilderHelper.InitModelObjComp(ActorOwner?.m_gameObject);
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            // Clearing the flag and raising the number both make a load still under way stale;
            // OnLoaded then returns that body by itself.
            isTransHeroState = false;
            m_request++;
            var owner = ActorOwner;
            if (owner != null) owner.m_loadingChangeBody = false;
            // No body arrived, so there is nothing to swap back or return.
            if (!isLoadObjsuccess)
            {
                Forget();
                return;
            }
            if (owner == null) ReleaseLogger.LogError("Buff", 2, "Admin", "变身退出，actorowner is null");
            else if (mRealBody != null && mVirtualBody != null)
            {
                owner.AvatarDataCtrl?.SetVisible(false, false, HideTypeBodyChange, false, false);
                // The same swap with the arguments exchanged: the owner's own body comes back and
                // the borrowed one goes under the root.
                Swap(mRealBody.transform, mVirtualBody.transform);
                owner.m_modelObj = mRealBody;
                AfterSwap(owner, false);
                HoldState(EnumActorState.eChangeBody, false);
                if (owner is NS_Player.IPlayer player)
                {
                    var animator = owner.GetAnimator();
                    if (animator == null) ReleaseLogger.LogError("Buff", 2, "Admin", "变身退出，animator is null");
                    else animator.SetBool("ReadyFight", owner.actorStateCtrl?.IsBitMaskState(EnumActorState.eReadyFight) ?? false);
                    owner.m_HeroTranbuffID = 0;
                    owner.m_IsMissChangeCloth = true;
                    player.RefreshExterior(true, false, null);
                }
                if (BuffCfg.Invalid()) ReleaseLogger.LogError("Buff", 2, "Admin", "变身退出，buff config is null");
                else Announce(owner);
            }
            // Done after the swap, when the body no longer stands in the owner's place, and also
            // when no swap took place.
            if (mVirtualBody != null) Models.Return(path1, mVirtualBody);
            Forget();
        }

        /// <summary>
        /// Leaves m_request as it is: starting the count again could let an old answer match a new
        /// request.
        /// </summary>
        void Forget()
        {
            mResUID = 0;
            mRealBody = mVirtualBody = null;
            isLoadObjsuccess = false;
        }
    }

    /// <summary>Tints the owner's skin (body and face) for the buff's length.</summary>
    public class BuffChangeTextureColor : BuffSkillProperty
    {
        public const string PropertyName = "_Color";
        const int FacePart = 9;

        /// <summary>
        /// _tmpColor only receives the colour a renderer had before its tint, on its way into
        /// _changeDic.
        /// </summary>
        public Color _targetColor, _tmpColor;
        /// <summary>
        /// The colour to give back, by renderer; the quit restores exactly these entries.
        /// </summary>
        public readonly Dictionary<Renderer, Color> _changeDic = new();

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner?.matOperationCtrl == null) return;
            base.Init();
            _changeDic.Clear();
            if (!HasParams(4)) return;
            // Parameters run from 0 to 255, colour channels from 0 to 1: 255, 51, 0, 255 becomes
            // 1, 0.2, 0, 1.
            _targetColor = new Color(P(0) / 255f, P(1) / 255f, P(2) / 255f, P(3) / 255f);
            var avatar = owner.AvatarDataCtrl;
            Tint(owner, avatar?.BodySkinMeshRender);
            Tint(owner, avatar?.GetMeshrenderer(FacePart));
        }

        void Tint(IActor owner, Renderer? renderer)
        {
            // a renderer serving as body and face is tinted once, so that its own colour is the one kept
            if (renderer == null || _changeDic.ContainsKey(renderer)) return;
            // Only a renderer whose change succeeded gets an entry, so the quit does not touch the
            // others.
            if (owner.matOperationCtrl!.ChangeSkinColor(renderer, PropertyName, _targetColor, out _tmpColor)) _changeDic[renderer] = _tmpColor;
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner?.matOperationCtrl == null) return;
            base.NeedExcuteIfQuit();
            // A renderer may be gone by the time the buff ends, hence the null check before its
            // colour is restored.
            foreach (var (renderer, color) in _changeDic)
                if (renderer != null) owner.matOperationCtrl.ChangeSkinColor(renderer, PropertyName, color, out _);
            _changeDic.Clear();
        }
    }

    /// <summary>Starts the owner's flash look.</summary>
    public class BuffFlashModel : BuffSkillProperty
    {
        public int m_modelFlashID = 1;

        public override void Init()
        {
            base.Init();
            var owner = ActorOwner;
            if (owner == null || !HasParams(1)) return;
            // Without a parameter the method has already returned, so the field's initial 1 starts
            // no flash.
            m_modelFlashID = P(0);
            owner.matOperationCtrl?.SetModelFlashID(owner, m_modelFlashID);
        }
    }

    /// <summary>Plays the screen's water wave around the owner.</summary>
    public class BuffWaterWave : BuffSkillProperty
    {
        public int m_waterWaveID = 1;

        public override void Init()
        {
            base.Init();
            var owner = ActorOwner;
            // No wave is played without a parameter to choose it.
            if (owner == null || !HasParams(1)) return;
            m_waterWaveID = P(0);
            WaterWaveSkill.PlayWaterWave(owner, m_waterWaveID, false);
        }
    }

    /// <summary>Hangs a tail ornament on the owner.</summary>
    public class BuffAddTail : BuffSkillProperty
    {
        /// <summary>
        /// 0 means that no tail was hung, and the quit then removes none.
        /// </summary>
        public int _moduleID;

        public override void Init()
        {
            base.Init();
            var tails = ActorOwner?.ActorTailCtrl;
            if (tails == null) return;
            _moduleID = 1;
            tails.AddTail(1);
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            var tails = ActorOwner?.ActorTailCtrl;
            if (tails != null && _moduleID != 0) tails.RemoveTail((uint)_moduleID);
            // Cleared so that a second quit does not remove a tail again.
            _moduleID = 0;
        }
    }
}
