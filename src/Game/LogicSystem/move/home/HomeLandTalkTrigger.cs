using Engine;
using NS_Actor;

/// <summary>A talk zone of the home: the talk button shows while the hero stands in it.</summary>
public class HomeLandTalkTrigger : MonoBehaviour
{
    public const string MSG_ON_TRIGGER_TALK_UI = "MSG_ON_TRIGGER_TALK_UI";

    void OnTriggerEnter(Collider other)
    {
        if (IsHero(other)) LuaNotifier.Instance.dispatchCmd(MSG_ON_TRIGGER_TALK_UI, true);
    }

    void OnTriggerExit(Collider other)
    {
        if (IsHero(other)) LuaNotifier.Instance.dispatchCmd(MSG_ON_TRIGGER_TALK_UI, false);
    }

    // other players and monsters walking through must not show the hero's button
    static bool IsHero(Collider other) => other.GetComponentInParent<ActorObjectData>(true)?.m_actor?.m_IsHero == true;
}
