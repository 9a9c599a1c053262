/*
 * Clones one loaded template and reuses the clones. PoolParent picks and tracks the instance in
 * Spawn and Despawn; the overrides here then switch a GameObject on or off and place it under the
 * holder. The base calls SpawnNew when no idle clone can be reused, and CreateInstance alone for
 * an untracked extra. ClearAll drops the template, after which CreateInstance logs an error and
 * returns null.
 */
using System.Numerics;
using Engine;
using Zorv.ResourceSys;

namespace Zorv_Pool
{
    /// <summary>
    /// A keyed pool of copies of one loaded template. Scene-object copies wait switched off under a holder parked
    /// far outside the world, so idle ones cost neither drawing nor physics.
    /// </summary>
    public class InstancePool<T> : PoolParent<T> where T : Engine.Object
    {
        public T? _asset;
        public uint ResUID;
        public Transform? m_parent;

        public InstancePool(string tag, T? asset, Transform? parent = null, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
            : base(tag, limitSetter, cullSetter, preSetter)
        {
            _asset = asset;
            if (typeof(T) != typeof(GameObject)) return;
            var holder = new GameObject(poolName);
            // Set before the parenting, whose true argument keeps the world position, so the
            // parent's own place does not shift the holder.
            holder.transform.position = UtilTool.VECTOR3_FARAWAY;
            if (parent != null) holder.transform.SetParent(parent, true);
            m_parent = holder.transform;
        }

        public override T CreateInstance()
        {
            // Counted before the template check, so an attempt that fails for want of a template
            // counts too.
            if (poolDebug != null) poolDebug.CreateTimes++;
            if (_asset == null)
            {
                Engine.Debug.LogError(string.Format("InstancePool {0} : The _asset is null! Please Check it!", poolName));
                return null!;
            }
            return Engine.Object.Instantiate(_asset);
        }

        public override T SpawnNew()
        {
            // Returning null leaves both lists as they were, which MakeIdle takes as the sign to
            // stop filling.
            if (bLimit && totalCount > limitAmount)
            {
                Engine.Debug.LogWarning(string.Format("InstancePool {0} ({1}): LIMIT REACHED! Not creating new instances! (Returning null)", poolName, typeName));
                return null!;
            }
            var ins = CreateInstance();
            if (ins == null) return null!;
            // With two instances tracked, the next name ends in 003. The number comes from the
            // current count, so it can recur after instances were destroyed.
            ins.name += (totalCount + 1).ToString("#000");
            _spawned.AddFirst(ins);
            // Left switched off because MakeIdle may file it as idle; Spawn switches it on when it
            // goes out.
            if (ins is GameObject go) Park(go, false, scale: false);
            return ins;
        }

        public override T Spawn()
        {
            var ins = base.Spawn();
            if (ins == null)
            {
                Engine.Debug.LogError(string.Format("InstancePool {0} : The instance is null!", poolName));
                return null!;
            }
            if (ins is GameObject go)
            {
                go.SetActive(true);
                if (m_parent == null) Engine.Debug.LogError(string.Format("InstancePool {0} : parent = null, check it!", poolName));
                else Park(go, null, scale: true);
            }
            return ins;
        }

        public override bool Despawn(T ins)
        {
            if (ins == null)
            {
                Engine.Debug.LogError(string.Format("InstancePool {0}-{1} can not despawn the null instance!", poolName, typeName));
                return false;
            }
            // False means the base destroyed the instance or found it already idle, so nothing
            // more is done to it.
            if (!base.Despawn(ins)) return false;
            if (ins is GameObject go)
            {
                go.SetActive(false);
                Park(go, null, scale: true);
            }
            return true;
        }

        // under the holder at local position zero (and scale one); a missing holder leaves the parent alone
        void Park(GameObject go, bool? active, bool scale)
        {
            if (active is { } on) go.SetActive(on);
            if (m_parent == null) return;
            var t = go.transform;
            t.SetParent(m_parent, false);
            t.localPosition = Vector3.Zero;
            if (scale) t.localScale = Vector3.One;
        }

        public override void DestroyInstance(T ins)
        {
            Engine.Object.Destroy(ins);
            if (poolDebug != null) poolDebug.DestroyTimes++;
        }

        /// <summary>
        /// Clones get no spawn or despawn message, whatever bSendMessage says.
        /// </summary>
        public override void SendMessage(bool isSpawn, T ins) { }

        public override void ClearAll()
        {
            // The base destroys the clones and runs the clear callbacks while the template and
            // holder are still set. A ResUID of 0 skips the unload.
            base.ClearAll();
            if (_asset != null)
            {
                if (ResUID != 0) CacheHooks.Unloader.Unload(ref ResUID);
                _asset = null;
            }
            if (m_parent != null) Engine.Object.Destroy(m_parent.gameObject);
            m_parent = null;
        }
    }
}
