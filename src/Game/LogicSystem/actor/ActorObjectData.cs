using Engine;

namespace NS_Actor
{
    /// <summary>The link from an actor's scene object back to its actor; destroying the object releases its resource.</summary>
    public class ActorObjectData : MonoBehaviour
    {
        public IActor? m_actor;
        public uint resUID;

        public IActor? Actor => m_actor;

        /// <summary>The actor's model object.</summary>
        public GameObject? ModelRootGo
        {
            get => m_actor?.m_modelObj;
            set
            {
                if (m_actor != null) m_actor.m_modelObj = value;
            }
        }

        public void Init(IActor actor) => m_actor = actor;

        public ActorData? GetActorData() => m_actor?.GetActorData();

        void OnDestroy()
        {
            if (resUID == 0) return;
            Zorv.ResourceSys.CacheHooks.Unloader.Unload(ref resUID);
        }
    }
}
