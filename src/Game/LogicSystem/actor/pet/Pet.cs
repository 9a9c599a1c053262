using Engine;
using NS_Actor;

namespace NS_Pet
{
    /// <summary>A pet's record: the actor record with nothing added.</summary>
    public class PetData : IPetData { }

    /// <summary>The small companion that follows a player; it stands, runs and acts cute.</summary>
    public class Pet : IPet
    {
        public ulong m_ownerRoleID;
        public PetData? m_roleData;

        public override ActorData? GetActorData() => m_roleData;

        /// <summary>Binds the logic object; the record keeps whatever id and configuration it carries.</summary>
        public override GameObject? SetObject(ulong gid, GameObject go, int configID, ActorData actorData)
        {
            if (go == null) return null;
            gameObject = go;
            if (actorData is PetData data) m_roleData = data;
            else if (actorData == null) m_roleData = new PetData();
            InitComponents();
            return go;
        }

        public override void Stand() => PlayAction("Stand", 0, -1, 0);

        public override void Run() => PlayAction("Run", 0, -1, 0);

        public void ActCute() => PlayAction("maimeng", 0, -1, 0);
    }
}
