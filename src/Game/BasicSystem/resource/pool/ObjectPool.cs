/*
 * Supplies PoolParent with plain objects made by their parameterless constructor and turns the
 * pool's steps into hook calls. An object hears PoolInstance once after construction, PoolSpawn
 * and PoolDespawn as it goes out and comes back while bSendMessage is set, and PoolDestroy when
 * the pool drops it.
 */
namespace Zorv_Pool
{
    public interface IPoolInstance { void PoolInstance(); }

    public interface IPoolSpawn { void PoolSpawn(); }

    public interface IPoolDespawn { void PoolDespawn(); }

    public interface IPoolDestroy { void PoolDestroy(); }

    /// <summary>The keyed pool of plain objects; the objects hear of their life through the four hook interfaces.</summary>
    public class ObjectPool<T> : PoolParent<T> where T : class, new()
    {
        public ObjectPool(string tag, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
            : base(tag, limitSetter, cullSetter, preSetter) { }

        public override T CreateInstance()
        {
            var ins = new T();
            if (poolDebug != null) poolDebug.CreateTimes++;
            (ins as IPoolInstance)?.PoolInstance();
            return ins;
        }

        /// <summary>
        /// Applies no limit itself; PoolParent does so in Spawn, Despawn and Stock. The object
        /// enters _spawned, from where MakeIdle moves it when filling up.
        /// </summary>
        public override T SpawnNew()
        {
            var ins = CreateInstance();
            _spawned.AddFirst(ins);
            return ins;
        }

        public override void DestroyInstance(T ins)
        {
            if (poolDebug != null) poolDebug.DestroyTimes++;
            (ins as IPoolDestroy)?.PoolDestroy();
        }

        public override void SendMessage(bool isSpawn, T ins)
        {
            if (isSpawn) (ins as IPoolSpawn)?.PoolSpawn();
            else (ins as IPoolDespawn)?.PoolDespawn();
        }
    }
}
