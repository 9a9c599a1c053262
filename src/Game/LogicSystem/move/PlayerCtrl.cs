using Engine;
using NS_Actor;

/// <summary>The hero's per-frame driver on its logic object; bound to the hero when the hero is built.</summary>
public class PlayerCtrl : MonoBehaviour
{
    public IActor? m_actorOwner;
    public bool m_bEnabled = true;

    public void Init(IActor owner) => m_actorOwner = owner;

    public void SetEnable(bool b) => m_bEnabled = b;
}
