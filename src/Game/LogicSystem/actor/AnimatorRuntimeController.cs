using Engine;
using NS_Actor;

namespace NS_Battle
{
    /// <summary>
    /// The actor's animation driver. So far it forwards to the engine animator of the actor's model and keeps the
    /// body-module animators; runtime clip loading and its caches come with the runtime clips.
    /// </summary>
    public class AnimatorRuntimeController
    {
        public bool m_IsInit;
        public bool m_IsNeedUpdate;
        public int unloadStrategy;
        public bool hadSetHash;
        public readonly Dictionary<string, uint> m_path2uid = new(StringComparer.Ordinal);
        public readonly HashSet<string> currLoadingSet = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Action?> waitLoadingCallBackDic = new(StringComparer.Ordinal);
        public AnimatorOverrideController? overrideAnimator;
        IActor? m_actor;
        RuntimeAnimatorController? m_pendingController;
        uint m_controllerResId;
        readonly Dictionary<uint, Animator> m_bodyModules = new();
        // pending layer-weight blends, parallel: layer, target weight, speed
        public readonly List<int> m_weightLayerList = new();
        public readonly List<float> m_weightValueList = new(), m_weightSpeedList = new();

        Animator? Target => m_actor?.GetAnimator();

        public void Initialize(IActor actor)
        {
            m_actor = actor;
            m_IsInit = true;
        }

        public void Uninitialize()
        {
            m_bodyModules.Clear();
            m_weightLayerList.Clear();
            m_weightValueList.Clear();
            m_weightSpeedList.Clear();
            SetAnimatorControllerResId(0);
            m_pendingController = null;
            m_actor = null;
            m_IsInit = false;
            m_IsNeedUpdate = false;
        }

        public bool IsInit() => m_IsInit;

        public bool IsNeedUpdate() => m_IsNeedUpdate;

        public void Update()
        {
            if (m_IsInit && m_weightLayerList.Count > 0) UpdateWeightLayer(Time.deltaTime);
            else m_IsNeedUpdate = false;
        }

        /// <summary>Each pending blend moves its layer toward the target; within 0.1 it lands on the target exactly.</summary>
        public void UpdateWeightLayer(float deltaTime)
        {
            var a = Target;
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

        public void CrossFade(string name, float transitionDuration, int layer, float normalizedTime)
        {
            var a = Target;
            if (a == null) return;
            if (transitionDuration <= 0f) a.Play(name, layer, normalizedTime);
            else a.CrossFade(name, transitionDuration, layer, normalizedTime);
            foreach (var m in m_bodyModules.Values)
                if (m != null && m.runtimeAnimatorController != null) m.CrossFade(name, transitionDuration, layer, normalizedTime);
        }

        public void CrossFadeAnimation(string name) => CrossFade(name, 0.1f, -1, 0f);

        public void SetFloatParameter(string name, float value, float dampTime, float deltaTime) => Target?.SetFloat(name, value, dampTime, deltaTime);

        public void SetLayerWeight(int layer, float value) => Target?.SetLayerWeight(layer, value);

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

        public float GetLayerWeight(int layer) => Target?.GetLayerWeight(layer) ?? 0f;

        public void AddBodyModuleAnimator(uint moduleID, Animator animator) => m_bodyModules[moduleID] = animator;

        public void RemoveBodyModuleAnimator(uint moduleID) => m_bodyModules.Remove(moduleID);

        public int BodyModuleCount => m_bodyModules.Count;

        public void ReplaceAnimatorClip(string clipName, string clipPath) => Asked("ReplaceAnimatorClip " + clipName);

        public void ReplaceAnimatorClipUnLoad(string clipName, string clipPath) => Asked("ReplaceAnimatorClipUnLoad " + clipName);

        /// <summary>The controller installed later by <see cref="ResetSetupController"/>, with the resource that holds it.</summary>
        public void SetPreData(RuntimeAnimatorController? controller, uint resId)
        {
            m_pendingController = controller;
            SetAnimatorControllerResId(resId);
        }

        /// <summary>Keeps the controller's resource; the one kept before is released.</summary>
        public void SetAnimatorControllerResId(uint id)
        {
            if (m_controllerResId != 0 && m_controllerResId != id) Framework.GameKernel.ResourceMgr?.Unload(ref m_controllerResId);
            m_controllerResId = id;
        }

        public void ResetSetupController()
        {
            var a = Target;
            if (a != null && m_pendingController != null) a.runtimeAnimatorController = m_pendingController;
            var actor = m_actor;
            if (actor == null) return;
            Initialize(actor);
            actor.RefreshSelf(true);
        }

        static void Asked(string what) => ReleaseLogger.Log("Actor", 4, "Admin", "Runtime clips not built yet: " + what);
    }
}
