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
        /// <summary>The monsters made ahead by the count rule of <paramref name="isSrvControl"/>; with
        /// <paramref name="clientTrees"/> they get the client's AI ahead as well.</summary>
        void PreCreateMonsters(Dictionary<int, int> monsters, bool isSrvControl, Callback<string>? callback, float multiple, bool clientTrees);
        IBeast? PopBeast(int roleId, IActor? owner);
        void PushBeast(IBeast beast, IActor? owner);
        void CleanBeastPool(bool force);
    }

    /// <summary>The level's pools are the monster and beast preloaders.</summary>
    public sealed class PreloadPools : ILevelObjectPools
    {
        public IMonster? PopMonster(int roleId) => MonsterPreload.Instance.PopIObjectInPool(roleId);

        public void PushMonster(IMonster monster)
        {
            if (monster is Monster m) MonsterPreload.Instance.PushIObjectInPool(m);
            else monster.ClearData();
        }

        public void CleanMonsterPool() => MonsterPreload.Instance.CleanObjectPool();

        public void PreCreateMonsters(Dictionary<int, int> monsters, bool isSrvControl, Callback<string>? callback, float multiple, bool clientTrees)
            => MonsterPreload.Instance.PreCreateObject(monsters, isSrvControl, callback, multiple, clientTrees);

        public IBeast? PopBeast(int roleId, IActor? owner) => BeastPreload.Instance.PopIObjectInPool(roleId, owner);

        public void PushBeast(IBeast beast, IActor? owner)
        {
            if (beast is Beast b) BeastPreload.Instance.PushIObjectInPool(b, owner);
            else beast.ClearData();
        }

        public void CleanBeastPool(bool force) => BeastPreload.Instance.CleanObjectPool(force);
    }
}
