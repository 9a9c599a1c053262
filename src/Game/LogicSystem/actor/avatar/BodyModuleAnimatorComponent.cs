using Engine;

namespace NS_Battle
{
    /// <summary>Drives a body module's animator (a tail's) by the owner's state names, through the module-action table.</summary>
    public class BodyModuleAnimatorComponent
    {
        /// <summary>(module, owner state) -> module state, shared by every module (empty answers are kept too). The
        /// module is part of the key: a tail and a wing answer the same owner state with states of their own.</summary>
        public static readonly Dictionary<(uint Module, string State), string> m_ActionDic = new();

        public uint ModuleID { get; set; }
        public Animator? m_Animator;
        public string m_CurStateName = "", m_TempStateName = "", m_FirstStateName = "";

        public void Init(uint moduleID, Animator animator)
        {
            ModuleID = moduleID;
            m_Animator = animator;
            m_CurStateName = "";
            m_FirstStateName = NS_DataCenter.ResBinData.Instance.GetModuleFirstActionByID(moduleID) ?? "";
        }

        public void CrossFadeAnimation(string stateName, float duration, int layer, float offset)
        {
            if (m_Animator == null) return;
            if (!m_ActionDic.TryGetValue((ModuleID, stateName), out var state))
            {
                state = NS_DataCenter.ResBinData.Instance.GetModuleActionByTwoKey(ModuleID, stateName) ?? "";
                m_ActionDic[(ModuleID, stateName)] = state;
            }
            m_TempStateName = string.IsNullOrEmpty(state) ? m_FirstStateName : state;
            m_Animator.CrossFade(m_TempStateName, duration, layer, offset);
            m_CurStateName = m_TempStateName;
        }

        public void UnInit()
        {
            ModuleID = 0;
            m_Animator = null;
            m_ActionDic.Clear();
        }
    }
}

namespace NS_Actor
{
    /// <summary>Keeps a mounted object's world rotation fixed after each frame's animation.</summary>
    public class RideNoSpin : MonoBehaviour
    {
        void LateUpdate() => transform.rotation = Quaternion.Identity;
    }

    /// <summary>Declared by the weapons' assets; it holds nothing.</summary>
    public class WeaponCtrl { }
}
