namespace NS_Actor
{
    /// <summary>
    /// The data record every actor carries: its global id and its attribute values by attribute id. Only the
    /// 32-bit values are held so far; the rest of the record comes with the actors.
    /// </summary>
    public class ActorData
    {
        /// <summary>Attribute id of the role configuration (model) id.</summary>
        public const uint U_ACTOR_BASE_MODE_ID_ATTR = 25;

        public ulong m_ulGID;

        readonly Dictionary<uint, int> m_dictIntAttribute = new();

        public ulong GetID() => m_ulGID;

        /// <summary>The stored value; 0 when the attribute is absent.</summary>
        public virtual int GetIntValue(uint key) => m_dictIntAttribute.GetValueOrDefault(key);

        public virtual void SetIntValue(uint key, int value) => m_dictIntAttribute[key] = value;

        public int GetConfigID() => GetIntValue(U_ACTOR_BASE_MODE_ID_ATTR);
    }

    /// <summary>Base of every actor; its id (from its data record) is the key skills, buffs, AI and levels use.</summary>
    public abstract class IActor
    {
        public bool m_IsHero;

        public virtual bool IsPlayer => false;

        public abstract ActorData GetActorData();

        /// <summary>Back to the standing action.</summary>
        public abstract void Stand();
    }
}

namespace NS_Player
{
    /// <summary>The data record of a player actor; the hero's is one of the data service's data objects.</summary>
    public abstract class IPlayerData : NS_Actor.ActorData
    {
        /// <summary>Releases what the record holds at the end of a game run.</summary>
        public virtual void UnInitialize() { }
    }

    /// <summary>An actor of the player kinds, the hero among them.</summary>
    public abstract class IPlayer : NS_Actor.IActor
    {
        public override bool IsPlayer => true;

        /// <summary>Rebuilds the model from the record's appearance; the callback runs when the model is ready.</summary>
        public abstract void RefreshExterior(int force, int ui, Action<IPlayer>? callback);
    }
}
