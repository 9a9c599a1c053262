using NS_Actor;
using NS_Beast;
using NS_Monster;

namespace NS_Level
{
    /// <summary>
    /// The monster and beast pools as the level objects use them (the monster and beast preloaders): parked actors
    /// taken out by role, handed back, emptied, and monster pre-creation planned.
    /// </summary>
    public interface ILevelObjectPools
    {
        IMonster? PopMonster(int roleId);
        void PushMonster(IMonster monster);
        void CleanMonsterPool();
        void PreCreateMonsters(Dictionary<int, int> monsters, bool isSrvControl, Callback<string>? callback, float multiple);
        IBeast? PopBeast(int roleId, IActor? owner);
        void PushBeast(IBeast beast, IActor? owner);
        void CleanBeastPool(bool force);
    }

    /// <summary>
    /// Until the preloaders are built: parked actors by role id, parked the way the pools park them (master id
    /// cleared, re-parented through the object manager, components off, listed once); pre-creation is only logged.
    /// </summary>
    public sealed class StandInLevelObjectPools : ILevelObjectPools
    {
        readonly Dictionary<int, List<IMonster>> m_monsters = new();
        readonly Dictionary<int, List<IBeast>> m_beasts = new();

        public IMonster? PopMonster(int roleId) => Pop(m_monsters, roleId);

        public void PushMonster(IMonster monster)
        {
            monster.SetMasterID(0);
            Park(m_monsters, monster);
        }

        public void CleanMonsterPool() => Clean(m_monsters);

        public void PreCreateMonsters(Dictionary<int, int> monsters, bool isSrvControl, Callback<string>? callback, float multiple)
            => ReleaseLogger.Log("LevelObjectMgr", 4, "Admin", "Stand-in pools: pre-create {0} monster kinds", monsters.Count);

        public IBeast? PopBeast(int roleId, IActor? owner) => Pop(m_beasts, roleId);

        public void PushBeast(IBeast beast, IActor? owner) => Park(m_beasts, beast);

        public void CleanBeastPool(bool force) => Clean(m_beasts);

        /// <summary>How many actors of the role are parked.</summary>
        public int ParkedCount(int roleId) => (m_monsters.TryGetValue(roleId, out var m) ? m.Count : 0) + (m_beasts.TryGetValue(roleId, out var b) ? b.Count : 0);

        static T? Pop<T>(Dictionary<int, List<T>> pool, int roleId) where T : IActor
        {
            if (!pool.TryGetValue(roleId, out var list) || list.Count == 0) return null;
            var a = list[^1];
            list.RemoveAt(list.Count - 1);
            return a;
        }

        static void Park<T>(Dictionary<int, List<T>> pool, T actor) where T : IActor
        {
            if (actor.m_gameObject == null)
            {
                actor.ClearData();
                return;
            }
            LevelObjectMgr.Instance.PushIObjectParent(actor);
            actor.DisableAllComponents();
            int role = actor.GetConfigID();
            if (!pool.TryGetValue(role, out var list)) pool[role] = list = new List<T>();
            if (!list.Contains(actor)) list.Add(actor);
        }

        static void Clean<T>(Dictionary<int, List<T>> pool) where T : IActor
        {
            foreach (var list in pool.Values)
                foreach (var a in list) a.ClearData();
            pool.Clear();
        }
    }
}
