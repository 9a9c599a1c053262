using Engine;
using NS_Actor;

namespace NS_Battle
{
    /// <summary>One request to play a state.</summary>
    public readonly record struct AnimationInfo(string stateName, float transitionDuration, int layer, float normalizedTime);

    public enum eAnimationClipUnLoadType
    {
        NODE = 1,
        USE_LRU = 2,
        USE_LRU_K = 3,
    }

    /// <summary>Constants of the runtime clips, and the clips that stay loaded for the life of the process.</summary>
    public static class AnimatorCommon
    {
        public const string FOLDER_NAME = "AnimatorOverride";
        public const int LRU_CAPACITY = 10;
        public const int LRU_K_CAPACITY = 10;
        public const double LRU_K_CACHE_INTERVAL = LRU_K<AnimationClip>.CACHE_INTERVAL;
        public const int LRU_K_CACHE_COUNT = LRU_K<AnimationClip>.CACHE_COUNT;
        /// <summary>More states than this that load on demand make the controller keep its clips by LRU-K.</summary>
        public const int LRU_K_STATE_COUNT = 25;

        /// <summary>Clip path to clip, shared by every actor and never emptied.</summary>
        public static readonly Dictionary<string, AnimationClip> unLoadClip = new(StringComparer.Ordinal);

        public static string GetOverridePath(string name) => FOLDER_NAME + "/" + name + "_override";

        public static string GetStateToMotionPath(string name) => FOLDER_NAME + "/" + name + "_map";
    }

    /// <summary>
    /// The actor's animation driver. The controller ships with placeholder slots; the clip of most base-layer states
    /// is loaded when the state is first played, put into an override of the controller, and kept in a small cache
    /// whose overflow unloads clips again. Body-module animators mirror every cross-fade.
    /// </summary>
    public class AnimatorRuntimeController
    {
        /// <summary>Shared by every controller.</summary>
        public static readonly Utility.SelfObjectPool<BodyModuleAnimatorComponent> BodyModuleAnimatorPool = new(50);

        Animator? _animator;
        AnimationInfo _currAnimationInfo;
        AnimatorOverrideController? _overrideAnimator;
        dataconfig.AnimatorControllerData? _controllerData;
        public bool m_IsInit;
        public bool m_IsNeedUpdate;
        IActor? m_actor;
        public eAnimationClipUnLoadType _unLoadType = eAnimationClipUnLoadType.USE_LRU;
        IMotionUnLoadStrategy<AnimationClip>? _unloadStrategy;
        public readonly HashSet<string> hadSetHash = new(StringComparer.Ordinal);
        RuntimeAnimatorController? controller;
        uint animatorControllerResId;
        // pending layer-weight blends, parallel: layer, target weight, speed
        public readonly List<int> m_weightLayerList = new();
        public readonly List<float> m_weightValueList = new(), m_weightSpeedList = new();
        readonly Dictionary<uint, BodyModuleAnimatorComponent> m_BodyModuleAnimatorDic = new();
        /// <summary>The latest request that came while its clip path was loading.</summary>
        public readonly Dictionary<string, AnimationInfo> waitLoadingCallBackDic = new(StringComparer.Ordinal);
        public readonly HashSet<string> currLoadingSet = new(StringComparer.Ordinal);
        public readonly Dictionary<string, uint> m_path2uid = new(StringComparer.Ordinal);
        readonly MotionUnLoadEvent<string> _unLoadEvent = new();
        // one per set-up: a load started before a teardown, or before the controller was replaced, is given back
        int m_life;

        /// <summary>The clock of the LRU-K policy (real seconds); tests set their own.</summary>
        public static Func<double>? Clock;

        public AnimatorRuntimeController() => _unLoadEvent.AddListener(RemoveAnimationClip);

        public AnimatorRuntimeController(IActor actor) : this() => Initialize(actor);

        public IMotionUnLoadStrategy<AnimationClip>? UnloadStrategy => _unloadStrategy;

        public AnimationInfo CurrentAnimation => _currAnimationInfo;

        public AnimatorOverrideController? OverrideAnimator => _overrideAnimator;

        public void Initialize(IActor actor)
        {
            // a second set-up (a replaced controller) gives the clips of the first back
            if (m_IsInit) ReleaseClips();
            m_actor = actor;
            _animator = actor.GetAnimator();
            if (_animator == null) return;
            hadSetHash.Clear();
            LoadRelevancyData();
            BuildUnLoadStrategy();
            m_IsInit = true;
            m_IsNeedUpdate = false;
        }

        void LoadRelevancyData()
        {
            var a = _animator!;
            var ctrl = a.runtimeAnimatorController;
            if (ctrl == null) return;
            // an override made here before is unwrapped: its slots hold the clips the new set-up gave back, and
            // wrapping it would let them play through every slot not yet filled (and nest once per set-up)
            if (ctrl is AnimatorOverrideController own && own == _overrideAnimator && own.runtimeAnimatorController != null)
                ctrl = own.runtimeAnimatorController;
            _overrideAnimator = new AnimatorOverrideController(ctrl) { name = ctrl.name };
            a.runtimeAnimatorController = _overrideAnimator;
            _controllerData = NS_DataCenter.ResBinData.Instance.GetAnimatorControllerConfig(ctrl.name, false);
            if (_controllerData == null)
            {
                string text = string.Format("状态机 [{0}] 的数据没找到 请找战斗策划", ctrl.name);
                Debug.LogError(text);
                ConsoleMgr.Instance?.ShowDialogLog(text);
                return;
            }
            _unLoadType = _controllerData.GetNotalwaysMotionCount() > AnimatorCommon.LRU_K_STATE_COUNT
                ? eAnimationClipUnLoadType.USE_LRU_K
                : eAnimationClipUnLoadType.USE_LRU;
        }

        void BuildUnLoadStrategy()
        {
            _unloadStrategy = _unLoadType == eAnimationClipUnLoadType.USE_LRU_K
                ? new LRU_K<AnimationClip>(AnimatorCommon.LRU_K_CAPACITY, _unLoadEvent, Clock)
                : new LRU<AnimationClip>(AnimatorCommon.LRU_CAPACITY, _unLoadEvent);
        }

        public bool IsInit() => m_IsInit;

        public bool IsNeedUpdate() => m_IsNeedUpdate;

        public static bool FilterLayer(int i) => i > 0;

        // ---- playing ----

        /// <summary>Plays a state: layers above 0 at once; the base layer through its clip, loaded on first use.</summary>
        public void CrossFade(string stateName, float transitionDuration, int layer, float normalizedTime)
        {
            if (stateName == "Stand" && _currAnimationInfo.stateName == "Stand") return;
            _currAnimationInfo = new AnimationInfo(stateName, transitionDuration, layer < 0 ? 0 : layer, normalizedTime);
            if (FilterLayer(layer)) CrossFadeAnimation(_currAnimationInfo);
            else LoadAnimation(_currAnimationInfo);
        }

        void LoadAnimation(AnimationInfo info)
        {
            var data = _controllerData;
            if (data == null)
            {
                // a controller the tables do not describe plays its own clips
                CrossFadeAnimation(info);
                return;
            }
            string state = info.stateName;
            if (!data.HadMotionKey(state))
            {
                if (!NS_DataCenter.ConfigTableHost.Current.IsReleaseVer)
                {
                    string text = "麻烦找战斗策划处理 配置表没有动画配置:" + state + " 状态机名字：" + data.animatorName;
                    if (data.animatorName.Contains("interaction", StringComparison.Ordinal)) Debug.LogWarning("双人动作没有idle动作，" + text);
                    else Debug.LogError(text);
                }
                return;
            }
            if (data.IsAlwaysMotion(state))
            {
                CrossFadeAnimation(info);
                return;
            }
            string path = data.FindMotionPath(state);
            var cache = _unloadStrategy!;
            if (!cache.IsContain(path))
            {
                if (string.IsNullOrEmpty(path)) return;
                if (currLoadingSet.Contains(path))
                {
                    waitLoadingCallBackDic[path] = info;
                    return;
                }
                currLoadingSet.Add(path);
                StartStateLoad(info, path);
                return;
            }
            if (hadSetHash.Add(state)) SetSlot(data.FindAgentName(state), cache.Get(path));
            CrossFadeAnimation(info);
        }

        /// <summary>Loads a base-layer state's clip now, caches it and puts it in its slot, as its first play would,
        /// without playing it: the state an actor made ahead of a fight plays first (the hero's run) then plays at once
        /// rather than loading in the fight.</summary>
        public void PrepareState(string state)
        {
            var data = _controllerData;
            if (!m_IsInit || data == null || _unloadStrategy == null || !data.HadMotionKey(state) || data.IsAlwaysMotion(state)) return;
            string path = data.FindMotionPath(state);
            if (string.IsNullOrEmpty(path) || _unloadStrategy.IsContain(path) || currLoadingSet.Contains(path)) return;
            uint id = AvatarAssets.Current.LoadSync<AnimationClip>(path, out var clip);
            if (clip == null || !clip)
            {
                // left to its first play, which loads it as before
                AvatarAssets.Current.Unload(id);
                return;
            }
            Cache(path, id, clip);
            if (hadSetHash.Add(state)) SetSlot(data.FindAgentName(state), clip);
            _animator?.PrepareClip(clip);
        }

        // apart from the caller, so that a cached state allocates no closure
        void StartStateLoad(AnimationInfo info, string path)
        {
            int life = m_life;
            AvatarAssets.Current.LoadAsync<AnimationClip>(path, (id, clip) => OnStateClipLoaded(life, info, path, id, clip));
        }

        void OnStateClipLoaded(int life, AnimationInfo info, string path, uint id, AnimationClip? clip)
        {
            if (!m_IsInit || life != m_life)
            {
                AvatarAssets.Current.Unload(id);
                return;
            }
            currLoadingSet.Remove(path);
            if (clip == null || !clip)
            {
                AvatarAssets.Current.Unload(id);
                waitLoadingCallBackDic.Remove(path);
                Debug.LogError("AnimatorRuntimeController: the clip \"" + path + "\" did not load");
                return;
            }
            Cache(path, id, clip);
            hadSetHash.Add(info.stateName);
            SetSlot(_controllerData!.FindAgentName(info.stateName), clip);
            CrossFadeAnimation(info);
            if (waitLoadingCallBackDic.Remove(path, out var waiting)) CrossFadeAnimation(waiting);
        }

        // The id is recorded after the clip enters the cache, as the clip plays even when the cache gives it up at once:
        // its id then stays recorded under its path, going back with the next load of that path or with the controller.
        void Cache(string path, uint id, AnimationClip clip)
        {
            var cache = _unloadStrategy!;
            if (cache.IsContain(path))
            {
                // a second copy of a held path is not needed
                if (id != 0 && (!m_path2uid.TryGetValue(path, out var held) || held != id)) AvatarAssets.Current.Unload(id);
                return;
            }
            cache.Add(path, clip);
            // a copy given up at once earlier is in no slot the new one does not take
            if (m_path2uid.Remove(path, out var earlier) && earlier != id) AvatarAssets.Current.Unload(earlier);
            m_path2uid[path] = id;
        }

        void SetSlot(string slot, AnimationClip? clip)
        {
            if (_overrideAnimator == null || string.IsNullOrEmpty(slot) || clip == null) return;
            _overrideAnimator[slot] = clip;
        }

        /// <summary>Plays the request when it is still the current one, and mirrors it on every body module.</summary>
        public void CrossFadeAnimation(AnimationInfo info)
        {
            var a = _animator;
            if (a == null || info.stateName != _currAnimationInfo.stateName) return;
            if (info.transitionDuration <= 0f) a.Play(info.stateName, info.layer, info.normalizedTime);
            else a.CrossFade(info.stateName, info.transitionDuration, info.layer, info.normalizedTime);
            // the pairs walked, not the value view (an object made at each actor's first cross-fade)
            foreach (var (_, m) in m_BodyModuleAnimatorDic)
                m.CrossFadeAnimation(info.stateName, info.transitionDuration, info.layer, info.normalizedTime);
        }

        // ---- clips put into named slots ----

        /// <summary>Puts the clip at <paramref name="clipPath"/> into the slot <paramref name="clipName"/>; a path already loading is dropped.</summary>
        public void ReplaceAnimatorClip(string clipName, string clipPath)
        {
            if (!m_IsInit || string.IsNullOrEmpty(clipPath)) return;
            var cache = _unloadStrategy!;
            if (cache.IsContain(clipPath))
            {
                SetSlot(clipName, cache.Get(clipPath));
                return;
            }
            if (currLoadingSet.Add(clipPath)) StartSlotLoad(clipName, clipPath, false);
        }

        // kept: the clip goes to the process-wide table instead of the cache
        void StartSlotLoad(string clipName, string clipPath, bool kept)
        {
            int life = m_life;
            AvatarAssets.Current.LoadAsync<AnimationClip>(clipPath, (id, clip) =>
            {
                if (!m_IsInit || life != m_life || clip == null || !clip)
                {
                    AvatarAssets.Current.Unload(id);
                    if (life == m_life) currLoadingSet.Remove(clipPath);
                    return;
                }
                currLoadingSet.Remove(clipPath);
                if (kept)
                {
                    AnimatorCommon.unLoadClip[clipPath] = clip;
                    SetSlot(clipName, clip);
                }
                else
                {
                    Cache(clipPath, id, clip);
                    SetSlot(clipName, clip);
                }
            });
        }

        /// <summary>As <see cref="ReplaceAnimatorClip"/>, but the clip is kept for the life of the process.</summary>
        public void ReplaceAnimatorClipUnLoad(string clipName, string clipPath)
        {
            if (!m_IsInit || string.IsNullOrEmpty(clipPath)) return;
            if (AnimatorCommon.unLoadClip.TryGetValue(clipPath, out var kept) && kept)
            {
                SetSlot(clipName, kept);
                return;
            }
            if (currLoadingSet.Add(clipPath)) StartSlotLoad(clipName, clipPath, true);
        }

        /// <summary>The cache dropped a path: its resource goes back.</summary>
        public void RemoveAnimationClip(string path)
        {
            if (!m_path2uid.Remove(path, out var id)) return;
            AvatarAssets.Current.Unload(id);
        }

        // ---- parameters and layers ----

        public void SetFloatParameter(string name, float value, float dampTime, float deltaTime) => _animator?.SetFloat(name, value, dampTime, deltaTime);

        public float GetLayerWeight(int layer) => _animator?.GetLayerWeight(layer) ?? 0f;

        public void SetLayerWeight(int layer, float value) => _animator?.SetLayerWeight(layer, value);

        /// <summary>Queues a blend of the layer's weight toward <paramref name="value"/>; a pending one for the layer is retargeted.</summary>
        public void SetLayerWeight(int layer, float value, float speed)
        {
            int i = m_weightLayerList.IndexOf(layer);
            if (i >= 0)
            {
                m_weightValueList[i] = value;
                m_weightSpeedList[i] = speed;
            }
            else
            {
                m_weightLayerList.Add(layer);
                m_weightValueList.Add(value);
                m_weightSpeedList.Add(speed);
            }
            m_IsNeedUpdate = true;
        }

        public void Update()
        {
            if (m_IsInit && m_weightLayerList.Count > 0) UpdateWeightLayer(Time.deltaTime);
            else m_IsNeedUpdate = false;
        }

        /// <summary>Each pending blend moves its layer toward the target; within 0.1 it lands on the target exactly.</summary>
        public void UpdateWeightLayer(float deltaTime)
        {
            var a = _animator;
            for (int i = 0; i < m_weightLayerList.Count;)
            {
                int layer = m_weightLayerList[i];
                float target = m_weightValueList[i];
                float w = a?.GetLayerWeight(layer) ?? 0f;
                w += m_weightSpeedList[i] * deltaTime * (target - w);
                if (MathF.Abs(w - target) < 0.1f)
                {
                    a?.SetLayerWeight(layer, target);
                    m_weightLayerList.RemoveAt(i);
                    m_weightValueList.RemoveAt(i);
                    m_weightSpeedList.RemoveAt(i);
                    continue;
                }
                a?.SetLayerWeight(layer, w);
                i++;
            }
        }

        // ---- body modules ----

        public void AddBodyModuleAnimator(uint moduleID, Animator bodyAnimator)
        {
            if (m_BodyModuleAnimatorDic.ContainsKey(moduleID)) return;
            var m = BodyModuleAnimatorPool.CreateObject<BodyModuleAnimatorComponent>();
            m.Init(moduleID, bodyAnimator);
            m_BodyModuleAnimatorDic[moduleID] = m;
        }

        public void RemoveBodyModuleAnimator(uint moduleID)
        {
            if (!m_BodyModuleAnimatorDic.Remove(moduleID, out var m)) return;
            m.UnInit();
            BodyModuleAnimatorPool.RecoverObject(m);
        }

        public int BodyModuleCount => m_BodyModuleAnimatorDic.Count;

        // ---- controller replacement and teardown ----

        /// <summary>The controller installed later by <see cref="ResetSetupController"/>, with the resource that holds it.</summary>
        public void SetPreData(RuntimeAnimatorController? ctrl, uint resId)
        {
            if (m_IsInit) Uninitialize();
            controller = ctrl;
            SetAnimatorControllerResId(resId);
        }

        /// <summary>Keeps the controller's resource; the one kept before is released.</summary>
        public void SetAnimatorControllerResId(uint id)
        {
            if (animatorControllerResId != 0 && animatorControllerResId != id) AvatarAssets.Current.Unload(animatorControllerResId);
            animatorControllerResId = id;
        }

        public void ResetSetupController()
        {
            var actor = m_actor;
            if (controller == null || actor == null) return;
            var a = actor.GetAnimator();
            if (a == null)
            {
                Debug.LogError("m_actor.GetAnimator == null, res info, configID:  " + ConfigId(actor) + ", path: " + actor.LogicResPath);
                return;
            }
            a.runtimeAnimatorController = controller;
            Initialize(actor);
            actor.RefreshSelf(true);
        }

        static int ConfigId(IActor actor) => actor.GetActorData()?.GetConfigID() ?? 0;

        // Unloads every cached clip whose resource is recorded and forgets the cache, the loads and the slots' states.
        void ReleaseClips()
        {
            m_life++;
            // the recorded ids are the cached clips' and those the cache gave up at once
            foreach (var id in m_path2uid.Values) AvatarAssets.Current.Unload(id);
            _unloadStrategy = null;
            m_path2uid.Clear();
            waitLoadingCallBackDic.Clear();
            currLoadingSet.Clear();
            hadSetHash.Clear();
        }

        public void Uninitialize()
        {
            var actor = m_actor;
            if (!m_IsInit)
            {
                if (actor != null)
                    ReleaseLogger.Log("Actor", 4, "Admin", "AnimatorRuntimeController.m_IsInit == false, res info, configID:  " + ConfigId(actor) + ", path: " + actor.LogicResPath);
                // the controller asset is held whether or not the clips were ever set up
                SetAnimatorControllerResId(0);
                controller = null;
                return;
            }
            controller = null;
            _overrideAnimator = null;
            _controllerData = null;
            ReleaseClips();
            m_actor = null;
            _animator = null;
            _currAnimationInfo = default;
            m_IsInit = false;
            m_IsNeedUpdate = false;
            m_weightLayerList.Clear();
            m_weightValueList.Clear();
            m_weightSpeedList.Clear();
            SetAnimatorControllerResId(0);
            foreach (var m in m_BodyModuleAnimatorDic.Values)
            {
                m.UnInit();
                BodyModuleAnimatorPool.RecoverObject(m);
            }
            m_BodyModuleAnimatorDic.Clear();
        }
    }
}
